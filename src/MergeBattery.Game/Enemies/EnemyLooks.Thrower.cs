using System.Numerics;
using MergeBattery.Engine.Tweens;

namespace MergeBattery.Content;

/// <summary>The ranged thrower and the spiked ball it throws: model, poses and state machine.</summary>
public static partial class EnemyLooks
{
    internal static readonly Color ThrowerPurple = Color.FromHex(0xA77BDB);
    internal static readonly Color ThrowerBelly = Color.FromHex(0xE2CCF7);
    internal static readonly Color ThrowerDark = Color.FromHex(0x6B45A8);
    internal static readonly Color ThrowerBand = Color.FromHex(0xF0596E);

    const float ThrowerBodyHeight = 0.9f;
    /// <summary>Size of the spiked ball the thrower holds (the shot itself is a little bigger).</summary>
    internal const float HeldBallSize = 0.36f;

    /// <summary>What the thrower's builder hands back: the hand the shots leave from and the ball held in it.</summary>
    public sealed record ThrowerParts(Transform Hand, GameObject SpikeBall);

    /// <summary>
    /// Builds the thrower under <paramref name="model"/>: a lighter purple, slimmer creature with a
    /// bandana and long ears, holding a spiked ball in its right hand. Same rig order as the brute; the
    /// right arm's first child is the hand, the hand's first child the ball.
    /// </summary>
    internal static ThrowerParts BuildThrower(Transform model)
    {
        var body = Looks.NewChild(model, "Body", new Vector3(0, ThrowerBodyHeight, 0)).transform;
        var legL = Looks.NewChild(model, "LegL", new Vector3(-0.2f, 0.58f, 0)).transform;
        var legR = Looks.NewChild(model, "LegR", new Vector3(0.2f, 0.58f, 0)).transform;
        var armL = Looks.NewChild(body, "ArmL", new Vector3(-0.42f, 0.2f, 0)).transform;
        var armR = Looks.NewChild(body, "ArmR", new Vector3(0.42f, 0.2f, 0)).transform;
        var head = Looks.NewChild(body, "Head", new Vector3(0, 0.5f, 0.02f)).transform;
        var hand = Looks.NewChild(armR, "Hand", new Vector3(0, -0.5f, 0.04f)).transform;
        var ball = Looks.NewChild(hand, "SpikeBall", new Vector3(0, -0.08f, 0.08f));
        BuildSpikeBall(ball.transform, HeldBallSize);

        Looks.Part(body, "Torso", Primitive.Sphere, Vector3.Zero, new Vector3(0.78f, 0.88f, 0.66f), ThrowerPurple);
        Looks.Part(body, "Belly", Primitive.Sphere, new Vector3(0, -0.1f, 0.22f), new Vector3(0.5f, 0.55f, 0.28f), ThrowerBelly);
        Looks.Part(body, "Sash", Primitive.Cube, new Vector3(0, 0.02f, 0.05f), new Vector3(0.2f, 0.9f, 0.7f), ThrowerBand, new Vector3(0, 0, 38f));
        Looks.Part(body, "Pouch", Primitive.Sphere, new Vector3(-0.3f, -0.3f, 0.12f), new Vector3(0.22f, 0.2f, 0.18f), ThrowerDark);

        Looks.Part(head, "Skull", Primitive.Sphere, Vector3.Zero, new Vector3(0.54f, 0.5f, 0.5f), ThrowerPurple);
        Looks.Part(head, "Bandana", Primitive.Torus, new Vector3(0, 0.12f, 0), new Vector3(0.56f, 0.3f, 0.52f), ThrowerBand);
        foreach (var side in new[] { -1f, 1f })
        {
            Looks.Part(head, "Eye", Primitive.Sphere, new Vector3(0.11f * side, 0.02f, 0.21f), new Vector3(0.18f), Color.white);
            Looks.Part(head, "Pupil", Primitive.Sphere, new Vector3(0.11f * side, 0.02f, 0.29f), new Vector3(0.09f), Pupil);
            Looks.Part(head, "Ear", Primitive.Cone, new Vector3(0.3f * side, 0.1f, -0.02f), new Vector3(0.12f, 0.36f, 0.1f), ThrowerDark, new Vector3(0, 0, -70f * side));
        }

        foreach (var arm in new[] { armL, armR })
        {
            Looks.Part(arm, "Arm", Primitive.Cylinder, new Vector3(0, -0.24f, 0), new Vector3(0.16f, 0.48f, 0.16f), ThrowerPurple.Scaled(0.9f));
        }
        Looks.Part(armL, "Hand", Primitive.Sphere, new Vector3(0, -0.5f, 0), new Vector3(0.2f), ThrowerPurple.Scaled(0.9f));
        Looks.Part(hand, "Palm", Primitive.Sphere, Vector3.Zero, new Vector3(0.2f), ThrowerPurple.Scaled(0.9f));

        foreach (var leg in new[] { legL, legR })
        {
            Looks.Part(leg, "Leg", Primitive.Cylinder, new Vector3(0, -0.22f, 0), new Vector3(0.2f, 0.44f, 0.2f), ThrowerDark);
            Looks.Part(leg, "Foot", Primitive.Cube, new Vector3(0, -0.48f, 0.06f), new Vector3(0.24f, 0.12f, 0.36f), ThrowerDark.Scaled(0.75f));
        }
        return new ThrowerParts(hand, ball);
    }

    /// <summary>
    /// The thrower's state machine: walk (a ball in the hand) until "IsAttacking", throw, then stand
    /// until the next throw; either death from any state, each ending with OnDeath. The throw's release
    /// hides the held ball (OnSpikeBall) and launches the shot (OnAttack); a new ball is in the hand
    /// (OnSpikeBallEnd) before the arm is down again, and walking starts with one in it, so a thrower
    /// that died mid-throw comes back from its pool holding a ball.
    /// </summary>
    internal static AnimatorController BuildThrowerController()
    {
        var c = new AnimatorController("E2")
            .AddBool("IsAttacking")
            .AddTrigger("Death1")
            .AddTrigger("Death2");
        var walk = c.AddState("Walk", new AnimationClip("E2_Walk", ThrowerWalkLength, loop: true, pose: ThrowerWalkPose).AddEvent(0f, "OnSpikeBallEnd"));
        var throwClip = new AnimationClip("E2_Throw", ThrowLength, pose: ThrowPose)
            .AddEvent(ReleaseMoment, "OnSpikeBall")
            .AddEvent(ReleaseMoment, "OnAttack")
            .AddEvent(PickUpMoment, "OnSpikeBallEnd");
        var attack = c.AddState("Throw", throwClip);
        var idle = c.AddState("Idle", new AnimationClip("E2_Idle", IdleLength, loop: true, pose: ThrowerIdlePose));
        var death1 = c.AddState("Death1", new AnimationClip("E2_Death1", Death1Length, pose: ThrowerDeath1Pose).AddEvent(Death1Length, "OnDeath"));
        var death2 = c.AddState("Death2", new AnimationClip("E2_Death2", Death2Length, pose: ThrowerDeath2Pose).AddEvent(Death2Length, "OnDeath"));
        walk.AddTransition(attack).If("IsAttacking");
        attack.AddTransition(attack).If("IsAttacking").AtExitTime(1f);
        attack.AddTransition(idle).IfNot("IsAttacking").AtExitTime(1f);
        idle.AddTransition(attack).If("IsAttacking");
        c.AddAnyStateTransition(death1).If("Death1");
        c.AddAnyStateTransition(death2).If("Death2");
        return c;
    }

    internal const float ThrowerWalkLength = 0.6f;
    internal const float ThrowLength = 1.0f;
    /// <summary>Seconds into the throw when the ball leaves the hand.</summary>
    internal const float ReleaseMoment = 0.55f;
    /// <summary>Seconds into the throw when a new ball is in the hand.</summary>
    internal const float PickUpMoment = 0.85f;

    static void ThrowerPose(Transform m, float bob, float lean, float leg, float armL, float armR, float head,
        float fallX = 0, float spinY = 0, float sink = 0, float scale = 1)
        => RigPose(m, ThrowerBodyHeight, bob, lean, leg, armL, armR, head, fallX, spinY, sink, scale);

    static void ThrowerWalkPose(Transform m, float t)
    {
        var s = MathF.Sin(t / ThrowerWalkLength * MathF.Tau);
        var c = MathF.Cos(t / ThrowerWalkLength * MathF.Tau);
        // A quick, light trot with the ball held up at the chest.
        ThrowerPose(m, bob: 0.07f * MathF.Abs(c), lean: 8f, leg: 32f * s, armL: 30f * s, armR: -55f - 8f * s, head: -5f);
    }

    static void ThrowerIdlePose(Transform m, float t)
    {
        var b = MathF.Sin(t / IdleLength * MathF.Tau);
        ThrowerPose(m, bob: 0.03f * b, lean: 3f, leg: 0, armL: 5f * b, armR: -40f + 6f * b, head: -3f * b);
    }

    static void ThrowPose(Transform m, float t)
    {
        const float windUp = 0.4f;
        const float settle = 0.8f;
        float armR, lean;
        if (t <= windUp)
        {
            // The ball goes back over the shoulder.
            var u = OutQuad(t / windUp);
            armR = Lerp(-40f, -215f, u);
            lean = Lerp(3f, -12f, u);
        }
        else if (t <= ReleaseMoment)
        {
            // The whip forward: fastest at the release.
            var u = (t - windUp) / (ReleaseMoment - windUp);
            u *= u;
            armR = Lerp(-215f, -120f, u);
            lean = Lerp(-12f, 16f, u);
        }
        else if (t <= settle)
        {
            var u = OutQuad((t - ReleaseMoment) / (settle - ReleaseMoment));
            armR = Lerp(-120f, -20f, u);
            lean = Lerp(16f, 8f, u);
        }
        else
        {
            var u = OutQuad((t - settle) / (ThrowLength - settle));
            armR = Lerp(-20f, -40f, u);
            lean = Lerp(8f, 3f, u);
        }
        ThrowerPose(m, bob: 0, lean: lean, leg: 10f, armL: 0.8f * lean, armR: armR, head: -lean * 0.4f);
    }

    static void ThrowerDeath1Pose(Transform m, float t)
    {
        var fall = Eases.Evaluate(Ease.InQuad, t / 0.5f);
        var sink = MathEx.Clamp01((t - 0.6f) / 0.4f);
        ThrowerPose(m, bob: 0, lean: 0, leg: -12f * fall, armL: -130f * fall, armR: -140f * fall, head: 24f * fall,
            fallX: -84f * fall, sink: 0.25f * sink);
    }

    static void ThrowerDeath2Pose(Transform m, float t)
    {
        var u = MathEx.Clamp01(t / Death2Length);
        var shrink = MathEx.Clamp01((t - 0.3f) / 0.8f);
        ThrowerPose(m, bob: 0, lean: 12f * u, leg: 0, armL: -100f * u, armR: -100f * u, head: 0,
            spinY: -540f * OutQuad(u), sink: 0.6f * shrink, scale: 1f - 0.7f * shrink);
    }

    /// <summary>A dark spiked ball.</summary>
    internal static void BuildSpikeBall(Transform parent, float size)
    {
        Looks.Part(parent, "Ball", Primitive.Sphere, Vector3.Zero, new Vector3(size), BrutePurple.Scaled(0.7f));
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var a in axes)
        {
            var rot = MathEx.LookRotation(a, MathF.Abs(a.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY) * MathEx.Euler(90f, 0, 0);
            var spike = Looks.Part(parent, "Spike", Primitive.Cone, a * size * 0.55f, new Vector3(size * 0.3f, size * 0.4f, size * 0.3f), Horn);
            spike.transform.LocalRotation = rot;
        }
    }
}
