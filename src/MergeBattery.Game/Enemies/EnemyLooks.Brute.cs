/*
 * Assembles the brute from primitives hung on a few pivot nodes and animates it with pose
 * functions that depend only on the clip time. BuildBrute creates the node tree, and
 * BuildBruteController ties each state to a clip whose pose function works out angles and offsets
 * and passes them through Pose to the shared RigPose. RigPose finds the pivots by child index, so
 * the order in which the builder creates them is a contract between the two. Game code steers the
 * controller through IsAttacking, Death1 and Death2, and hears back through the clip events
 * OnAttack and OnDeath.
 */
using System.Numerics;
using MergeBattery.Engine.Tweens;

namespace MergeBattery.Content;

/// <summary>The melee brute and its armoured kind: model, poses and state machine.</summary>
public static partial class EnemyLooks
{
    internal static readonly Color BruteRed = Color.FromHex(0xC73A4B);
    internal static readonly Color BruteBelly = Color.FromHex(0xF0937F);
    internal static readonly Color BruteArm = Color.FromHex(0xA52F47);
    /// <summary>
    /// Also tints the spiked ball, at 0.7 of its brightness, so a change here recolours the
    /// thrower's ball too.
    /// </summary>
    internal static readonly Color BrutePurple = Color.FromHex(0x6E2F86);
    public static readonly Color Horn = Color.FromHex(0xF4E4C4);
    public static readonly Color Pupil = Color.FromHex(0x1B1B2F);
    internal static readonly Color Club = Color.FromHex(0x8A5A33);
    internal static readonly Color ArmouredSkin = Color.FromHex(0x8E2C5E);
    internal static readonly Color ArmourSteel = Color.FromHex(0x9AA3B5);

    /// <summary>
    /// Shared by the builder and Pose, so the first animated frame does not shift the body from
    /// where it was built.
    /// </summary>
    const float BodyHeight = 0.95f;

    /// <summary>
    /// Builds the brute's parts under <paramref name="model"/> (the node that carries the animator). The armoured
    /// brute is the same rig in darker colours with a helmet and shoulder plates, so a tougher kind reads at a glance.
    /// </summary>
    internal static void BuildBrute(Transform model, bool armoured = false)
    {
        var skin = armoured ? ArmouredSkin : BruteRed;
        var limb = armoured ? ArmouredSkin.Scaled(0.85f) : BruteArm;
        // Pivots come before any visible part because RigPose takes the model's children 0 to 2 as
        // Body, LegL, LegR and the body's as ArmL, ArmR, Head. A Torso added to the body ahead of
        // ArmL would swing in the arm's place. The legs hang from the model rather than the body,
        // so bob and lean leave them alone.
        var body = Looks.NewChild(model, "Body", new Vector3(0, BodyHeight, 0)).transform;
        var legL = Looks.NewChild(model, "LegL", new Vector3(-0.24f, 0.6f, 0)).transform;
        var legR = Looks.NewChild(model, "LegR", new Vector3(0.24f, 0.6f, 0)).transform;
        var armL = Looks.NewChild(body, "ArmL", new Vector3(-0.52f, 0.22f, 0)).transform;
        var armR = Looks.NewChild(body, "ArmR", new Vector3(0.52f, 0.22f, 0)).transform;
        var head = Looks.NewChild(body, "Head", new Vector3(0, 0.52f, 0.04f)).transform;

        Looks.Part(body, "Torso", Primitive.Sphere, Vector3.Zero, new Vector3(1.0f, 0.95f, 0.82f), skin);
        Looks.Part(body, "Belly", Primitive.Sphere, new Vector3(0, -0.08f, 0.28f), new Vector3(0.62f, 0.6f, 0.32f), BruteBelly);
        Looks.Part(body, "Belt", Primitive.Torus, new Vector3(0, -0.3f, 0), new Vector3(0.95f, 0.35f, 0.8f), BrutePurple);

        Looks.Part(head, "Skull", Primitive.Sphere, Vector3.Zero, new Vector3(0.62f, 0.56f, 0.58f), skin);
        foreach (var side in new[] { -1f, 1f })
        {
            Looks.Part(head, "Eye", Primitive.Sphere, new Vector3(0.13f * side, 0.06f, 0.24f), new Vector3(0.17f), Color.white);
            Looks.Part(head, "Pupil", Primitive.Sphere, new Vector3(0.13f * side, 0.06f, 0.32f), new Vector3(0.08f), Pupil);
            // Multiplying the roll by side mirrors it: the left horn gets +28 degrees and the
            // right one -28, so both tip outward.
            Looks.Part(head, "Horn", Primitive.Cone, new Vector3(0.2f * side, 0.3f, -0.02f), new Vector3(0.14f, 0.32f, 0.14f), Horn, new Vector3(0, 0, -28f * side));
            Looks.Part(head, "Tusk", Primitive.Cone, new Vector3(0.09f * side, -0.16f, 0.24f), new Vector3(0.06f, 0.12f, 0.06f), Horn);
        }
        Looks.Part(head, "Brow", Primitive.Cube, new Vector3(0, 0.16f, 0.25f), new Vector3(0.4f, 0.06f, 0.08f), BrutePurple);
        if (armoured)
        {
            Looks.Part(head, "Helmet", Primitive.Sphere, new Vector3(0, 0.14f, -0.02f), new Vector3(0.68f, 0.42f, 0.64f), ArmourSteel);
            foreach (var side in new[] { -1f, 1f })
            {
                // Fixed to the body instead of the arms, so the plates stay on the shoulders while
                // the arms swing.
                Looks.Part(body, "Pauldron", Primitive.Sphere, new Vector3(0.5f * side, 0.3f, 0), new Vector3(0.38f, 0.26f, 0.4f), ArmourSteel);
            }
        }

        foreach (var arm in new[] { armL, armR })
        {
            Looks.Part(arm, "Arm", Primitive.Cylinder, new Vector3(0, -0.26f, 0), new Vector3(0.2f, 0.52f, 0.2f), limb);
            Looks.Part(arm, "Hand", Primitive.Sphere, new Vector3(0, -0.56f, 0), new Vector3(0.25f), limb);
        }
        // The club hangs from the right hand, pointing forward.
        Looks.Part(armR, "Handle", Primitive.Cylinder, new Vector3(0, -0.58f, 0.26f), new Vector3(0.1f, 0.55f, 0.1f), Club, new Vector3(90f, 0, 0));
        Looks.Part(armR, "ClubHead", Primitive.Sphere, new Vector3(0, -0.58f, 0.58f), new Vector3(0.3f, 0.3f, 0.36f), Club.Scaled(0.85f));
        Looks.Part(armR, "Spike", Primitive.Cone, new Vector3(0, -0.4f, 0.6f), new Vector3(0.08f, 0.14f, 0.08f), Horn);

        foreach (var leg in new[] { legL, legR })
        {
            Looks.Part(leg, "Leg", Primitive.Cylinder, new Vector3(0, -0.22f, 0), new Vector3(0.25f, 0.44f, 0.25f), BrutePurple);
            Looks.Part(leg, "Foot", Primitive.Cube, new Vector3(0, -0.48f, 0.07f), new Vector3(0.3f, 0.14f, 0.42f), BrutePurple.Scaled(0.75f));
        }
    }

    /// <summary>
    /// The melee state machine: walk until "IsAttacking", strike (the strike moment calls OnAttack),
    /// then stand until the next strike; either death from any state, each ending with OnDeath.
    /// </summary>
    internal static AnimatorController BuildBruteController()
    {
        var c = new AnimatorController("E1")
            .AddBool("IsAttacking")
            .AddTrigger("Death1")
            .AddTrigger("Death2");
        var walk = c.AddState("Walk", new AnimationClip("E1_Walk", WalkLength, loop: true, pose: WalkPose));
        // The event time is also where AttackPose switches from swing to recovery, so moving
        // StrikeMoment keeps the hit and the picture together.
        var attack = c.AddState("Attack", new AnimationClip("E1_Attack", AttackLength, pose: AttackPose).AddEvent(StrikeMoment, "OnAttack"));
        var idle = c.AddState("Idle", new AnimationClip("E1_Idle", IdleLength, loop: true, pose: IdlePose));
        var death1 = c.AddState("Death1", new AnimationClip("E1_Death1", Death1Length, pose: Death1Pose).AddEvent(Death1Length, "OnDeath"));
        var death2 = c.AddState("Death2", new AnimationClip("E1_Death2", Death2Length, pose: Death2Pose).AddEvent(Death2Length, "OnDeath"));
        // No exit time here or on the idle transition, so a strike can cut into either loop
        // partway. No transition leads back to Walk.
        walk.AddTransition(attack).If("IsAttacking");
        // A strike asked for while the last one winds down starts as soon as that one ends.
        attack.AddTransition(attack).If("IsAttacking").AtExitTime(1f);
        // Clearing the flag mid-swing does not cut the strike short; the brute goes idle only when
        // the clip has run out.
        attack.AddTransition(idle).IfNot("IsAttacking").AtExitTime(1f);
        idle.AddTransition(attack).If("IsAttacking");
        c.AddAnyStateTransition(death1).If("Death1");
        c.AddAnyStateTransition(death2).If("Death2");
        return c;
    }

    internal const float WalkLength = 0.7f;
    /// <summary>
    /// Also times the thrower's idle, in both its clip and its pose.
    /// </summary>
    internal const float IdleLength = 1.4f;
    /// <summary>
    /// Must stay above StrikeMoment, which in turn must stay above AttackPose's 0.33 wind-up, since
    /// the differences are divisors there.
    /// </summary>
    internal const float AttackLength = 0.9f;
    /// <summary>Seconds into the strike when the club lands.</summary>
    internal const float StrikeMoment = 0.45f;
    /// <summary>
    /// Both death lengths match literals in the poses: the sinking ends at 0.6 + 0.4 = 1.0 in
    /// Death1Pose and at 0.3 + 0.8 = 1.1 in Death2Pose. A shorter clip would raise OnDeath before
    /// the body has finished sinking. The thrower's deaths use the same lengths.
    /// </summary>
    internal const float Death1Length = 1.0f;
    internal const float Death2Length = 1.1f;

    static void WalkPose(Transform m, float t)
    {
        var s = MathF.Sin(t / WalkLength * MathF.Tau);
        var c = MathF.Cos(t / WalkLength * MathF.Tau);
        // The absolute cosine lifts the body twice per cycle: highest at t = 0 and 0.35, when the
        // legs pass each other, and lowest at 0.175, when they are 28 degrees out each way.
        Pose(m, bob: 0.06f * MathF.Abs(c), lean: 6f, leg: 28f * s, armL: 24f * s, armR: -20f - 14f * s, head: -4f);
    }

    static void IdlePose(Transform m, float t)
    {
        var b = MathF.Sin(t / IdleLength * MathF.Tau);
        // At t = 0 the sine is zero, giving lean 4 and right arm -18, the values AttackPose starts
        // from and returns to. Change them together or the club jumps between the clips.
        Pose(m, bob: 0.03f * b, lean: 4f, leg: 0, armL: 4f * b, armR: -18f + 3f * b, head: -2f * b);
    }

    static void AttackPose(Transform m, float t)
    {
        const float windUp = 0.33f;
        float armR, lean;
        if (t <= windUp)
        {
            var u = OutQuad(t / windUp);
            armR = Lerp(-18f, -172f, u);
            lean = Lerp(4f, -12f, u);
        }
        else if (t <= StrikeMoment)
        {
            // Squaring the progress makes the club speed up until it lands. At t = 0.39, u is 0.5,
            // then 0.25, so the arm is at -172 + 124 * 0.25 = -141 degrees, with three quarters of
            // the swing left for the last 0.06 seconds.
            var u = (t - windUp) / (StrikeMoment - windUp);
            u *= u;
            armR = Lerp(-172f, -48f, u);
            lean = Lerp(-12f, 20f, u);
        }
        else
        {
            var u = OutQuad((t - StrikeMoment) / (AttackLength - StrikeMoment));
            armR = Lerp(-48f, -18f, u);
            lean = Lerp(20f, 4f, u);
        }
        // Arms and head inherit the body's lean, so the left arm's -lean cancels it and the head
        // keeps half: at lean 20 the head tilts 10 degrees overall.
        Pose(m, bob: 0, lean: lean, leg: 6f, armL: -lean, armR: armR, head: -lean * 0.5f);
    }

    static void Death1Pose(Transform m, float t)
    {
        // Topples backward, then sinks a little into the grass.
        var fall = Eases.Evaluate(Ease.InQuad, t / 0.55f);
        var sink = MathEx.Clamp01((t - 0.6f) / 0.4f);
        Pose(m, bob: 0, lean: 0, leg: -10f * fall, armL: -120f * fall, armR: -130f * fall, head: 20f * fall,
            fallX: -86f * fall, sink: 0.25f * sink);
    }

    static void Death2Pose(Transform m, float t)
    {
        // Spins round, shrinks and sinks away.
        var u = MathEx.Clamp01(t / Death2Length);
        var shrink = MathEx.Clamp01((t - 0.3f) / 0.8f);
        // The spin eases out over one and a half turns: halfway through, OutQuad gives 0.75,
        // already 405 of the 540 degrees. Scale ends at 0.3, not zero.
        Pose(m, bob: 0, lean: 10f * u, leg: 0, armL: -90f * u, armR: -90f * u, head: 0,
            spinY: 540f * OutQuad(u), sink: 0.6f * shrink, scale: 1f - 0.7f * shrink);
    }

    /// <summary>Sets every animated value of the rig, so a pose never inherits a leftover from another clip.</summary>
    static void Pose(Transform m, float bob, float lean, float leg, float armL, float armR, float head,
        float fallX = 0, float spinY = 0, float sink = 0, float scale = 1)
        => RigPose(m, BodyHeight, bob, lean, leg, armL, armR, head, fallX, spinY, sink, scale);
}
