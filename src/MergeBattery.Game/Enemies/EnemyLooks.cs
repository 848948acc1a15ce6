using System.Numerics;
using MergeBattery.Engine;

namespace MergeBattery.Content;

/// <summary>
/// The enemies' procedural models and their animations: the melee brute, a warm red, purple-legged
/// creature with horns and a club; the ranged thrower, lighter purple, with a spiked ball in its hand;
/// the boss, twice their size, with a chest that opens on a glowing core. Each rig is a few pivot nodes
/// in a fixed order, so the poses find their limbs by index without searching or allocating: the
/// model's children are Body, LegL, LegR; the body's first children are ArmL, ArmR, Head.
/// </summary>
public static class EnemyLooks
{
    public static readonly Color BruteRed = Color.FromHex(0xC73A4B);
    public static readonly Color BruteBelly = Color.FromHex(0xF0937F);
    public static readonly Color BruteArm = Color.FromHex(0xA52F47);
    public static readonly Color BrutePurple = Color.FromHex(0x6E2F86);
    public static readonly Color Horn = Color.FromHex(0xF4E4C4);
    public static readonly Color Pupil = Color.FromHex(0x1B1B2F);
    public static readonly Color Club = Color.FromHex(0x8A5A33);
    public static readonly Color ArmouredSkin = Color.FromHex(0x8E2C5E);
    public static readonly Color ArmourSteel = Color.FromHex(0x9AA3B5);

    const float BodyHeight = 0.95f;

    /// <summary>
    /// Builds the brute's parts under <paramref name="model"/> (the node that carries the animator). The armoured
    /// brute is the same rig in darker colours with a helmet and shoulder plates, so a tougher kind reads at a glance.
    /// </summary>
    public static void BuildBrute(Transform model, bool armoured = false)
    {
        var skin = armoured ? ArmouredSkin : BruteRed;
        var limb = armoured ? ArmouredSkin.Scaled(0.85f) : BruteArm;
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
            Looks.Part(head, "Horn", Primitive.Cone, new Vector3(0.2f * side, 0.3f, -0.02f), new Vector3(0.14f, 0.32f, 0.14f), Horn, new Vector3(0, 0, -28f * side));
            Looks.Part(head, "Tusk", Primitive.Cone, new Vector3(0.09f * side, -0.16f, 0.24f), new Vector3(0.06f, 0.12f, 0.06f), Horn);
        }
        Looks.Part(head, "Brow", Primitive.Cube, new Vector3(0, 0.16f, 0.25f), new Vector3(0.4f, 0.06f, 0.08f), BrutePurple);
        if (armoured)
        {
            Looks.Part(head, "Helmet", Primitive.Sphere, new Vector3(0, 0.14f, -0.02f), new Vector3(0.68f, 0.42f, 0.64f), ArmourSteel);
            foreach (var side in new[] { -1f, 1f })
            {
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
    public static AnimatorController BuildBruteController()
    {
        var c = new AnimatorController("E1")
            .AddBool("IsAttacking")
            .AddTrigger("Death1")
            .AddTrigger("Death2");
        var walk = c.AddState("Walk", new AnimationClip("E1_Walk", WalkLength, loop: true, pose: WalkPose));
        var attack = c.AddState("Attack", new AnimationClip("E1_Attack", AttackLength, pose: AttackPose).AddEvent(StrikeMoment, "OnAttack"));
        var idle = c.AddState("Idle", new AnimationClip("E1_Idle", IdleLength, loop: true, pose: IdlePose));
        var death1 = c.AddState("Death1", new AnimationClip("E1_Death1", Death1Length, pose: Death1Pose).AddEvent(Death1Length, "OnDeath"));
        var death2 = c.AddState("Death2", new AnimationClip("E1_Death2", Death2Length, pose: Death2Pose).AddEvent(Death2Length, "OnDeath"));
        walk.AddTransition(attack).If("IsAttacking");
        // A strike asked for while the last one winds down starts as soon as that one ends.
        attack.AddTransition(attack).If("IsAttacking").AtExitTime(1f);
        attack.AddTransition(idle).IfNot("IsAttacking").AtExitTime(1f);
        idle.AddTransition(attack).If("IsAttacking");
        c.AddAnyStateTransition(death1).If("Death1");
        c.AddAnyStateTransition(death2).If("Death2");
        return c;
    }

    public const float WalkLength = 0.7f;
    public const float IdleLength = 1.4f;
    public const float AttackLength = 0.9f;
    /// <summary>Seconds into the strike when the club lands.</summary>
    public const float StrikeMoment = 0.45f;
    public const float Death1Length = 1.0f;
    public const float Death2Length = 1.1f;

    static void WalkPose(Transform m, float t)
    {
        var s = MathF.Sin(t / WalkLength * MathF.Tau);
        var c = MathF.Cos(t / WalkLength * MathF.Tau);
        Pose(m, bob: 0.06f * MathF.Abs(c), lean: 6f, leg: 28f * s, armL: 24f * s, armR: -20f - 14f * s, head: -4f);
    }

    static void IdlePose(Transform m, float t)
    {
        var b = MathF.Sin(t / IdleLength * MathF.Tau);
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
        Pose(m, bob: 0, lean: lean, leg: 6f, armL: -lean, armR: armR, head: -lean * 0.5f);
    }

    static void Death1Pose(Transform m, float t)
    {
        // Topples backward, then sinks a little into the grass.
        var fall = InQuad(Clamp01(t / 0.55f));
        var sink = Clamp01((t - 0.6f) / 0.4f);
        Pose(m, bob: 0, lean: 0, leg: -10f * fall, armL: -120f * fall, armR: -130f * fall, head: 20f * fall,
            fallX: -86f * fall, sink: 0.25f * sink);
    }

    static void Death2Pose(Transform m, float t)
    {
        // Spins round, shrinks and sinks away.
        var u = Clamp01(t / Death2Length);
        var shrink = Clamp01((t - 0.3f) / 0.8f);
        Pose(m, bob: 0, lean: 10f * u, leg: 0, armL: -90f * u, armR: -90f * u, head: 0,
            spinY: 540f * OutQuad(u), sink: 0.6f * shrink, scale: 1f - 0.7f * shrink);
    }

    /// <summary>Sets every animated value of the rig, so a pose never inherits a leftover from another clip.</summary>
    static void Pose(Transform m, float bob, float lean, float leg, float armL, float armR, float head,
        float fallX = 0, float spinY = 0, float sink = 0, float scale = 1)
        => RigPose(m, BodyHeight, bob, lean, leg, armL, armR, head, fallX, spinY, sink, scale);

    /// <summary>The pose of a two-armed rig (Body, LegL, LegR; the body's ArmL, ArmR, Head) whose body stands at <paramref name="bodyHeight"/>.</summary>
    static void RigPose(Transform m, float bodyHeight, float bob, float lean, float leg, float armL, float armR, float head,
        float fallX = 0, float spinY = 0, float sink = 0, float scale = 1)
    {
        m.localPosition = new Vector3(0, -sink, 0);
        m.localRotation = MathEx.Euler(fallX, spinY, 0);
        m.localScale = new Vector3(scale);
        if (m.childCount < 3) return;
        var body = m.GetChild(0);
        body.localPosition = new Vector3(0, bodyHeight + bob, 0);
        body.localRotation = MathEx.Euler(lean, 0, 0);
        m.GetChild(1).localRotation = MathEx.Euler(leg, 0, 0);
        m.GetChild(2).localRotation = MathEx.Euler(-leg, 0, 0);
        if (body.childCount < 3) return;
        body.GetChild(0).localRotation = MathEx.Euler(armL, 0, 8f);
        body.GetChild(1).localRotation = MathEx.Euler(armR, 0, -8f);
        body.GetChild(2).localRotation = MathEx.Euler(head, 0, 0);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
    static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    static float OutQuad(float t) => 1 - (1 - t) * (1 - t);
    static float InQuad(float t) => t * t;

    // ---- the ranged thrower ----

    public static readonly Color ThrowerPurple = Color.FromHex(0xA77BDB);
    public static readonly Color ThrowerBelly = Color.FromHex(0xE2CCF7);
    public static readonly Color ThrowerDark = Color.FromHex(0x6B45A8);
    public static readonly Color ThrowerBand = Color.FromHex(0xF0596E);

    const float ThrowerBodyHeight = 0.9f;
    /// <summary>Size of the spiked ball the thrower holds (the shot itself is a little bigger).</summary>
    public const float HeldBallSize = 0.36f;

    /// <summary>What the thrower's builder hands back: the hand the shots leave from and the ball held in it.</summary>
    public sealed record ThrowerParts(Transform Hand, GameObject SpikeBall);

    /// <summary>
    /// Builds the thrower under <paramref name="model"/>: a lighter purple, slimmer creature with a
    /// bandana and long ears, holding a spiked ball in its right hand. Same rig order as the brute; the
    /// right arm's first child is the hand, the hand's first child the ball.
    /// </summary>
    public static ThrowerParts BuildThrower(Transform model)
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
    public static AnimatorController BuildThrowerController()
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

    public const float ThrowerWalkLength = 0.6f;
    public const float ThrowLength = 1.0f;
    /// <summary>Seconds into the throw when the ball leaves the hand.</summary>
    public const float ReleaseMoment = 0.55f;
    /// <summary>Seconds into the throw when a new ball is in the hand.</summary>
    public const float PickUpMoment = 0.85f;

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
        var fall = InQuad(Clamp01(t / 0.5f));
        var sink = Clamp01((t - 0.6f) / 0.4f);
        ThrowerPose(m, bob: 0, lean: 0, leg: -12f * fall, armL: -130f * fall, armR: -140f * fall, head: 24f * fall,
            fallX: -84f * fall, sink: 0.25f * sink);
    }

    static void ThrowerDeath2Pose(Transform m, float t)
    {
        var u = Clamp01(t / Death2Length);
        var shrink = Clamp01((t - 0.3f) / 0.8f);
        ThrowerPose(m, bob: 0, lean: 12f * u, leg: 0, armL: -100f * u, armR: -100f * u, head: 0,
            spinY: -540f * OutQuad(u), sink: 0.6f * shrink, scale: 1f - 0.7f * shrink);
    }

    // ---- the boss ----

    public static readonly Color BossRed = Color.FromHex(0x9E1F3F);
    public static readonly Color BossArmour = Color.FromHex(0x4A1E6E);
    public static readonly Color BossGold = Color.FromHex(0xF2B134);
    public static readonly Color BossCore = Color.FromHex(0xFFB347);

    /// <summary>The boss is built at the brute's proportions and shown at this scale.</summary>
    public const float BossScale = 2f;
    const float BossBodyHeight = 1.0f;
    /// <summary>Glow of the chest core when shut and at the height of the display.</summary>
    public const float CoreGlowShut = 0.25f;
    public const float CoreGlowOpen = 2.2f;

    /// <summary>
    /// Builds the boss under <paramref name="model"/>: a crimson, armoured giant with a crown of horns,
    /// great fists and a chest whose two doors swing open on a glowing core. Rig: the model's children
    /// are Body, LegL, LegR; the body's ArmL, ArmR, Head, Chest; the chest's DoorL, DoorR, Core.
    /// </summary>
    public static void BuildBoss(Transform model)
    {
        var body = Looks.NewChild(model, "Body", new Vector3(0, BossBodyHeight, 0)).transform;
        var legL = Looks.NewChild(model, "LegL", new Vector3(-0.28f, 0.62f, 0)).transform;
        var legR = Looks.NewChild(model, "LegR", new Vector3(0.28f, 0.62f, 0)).transform;
        var armL = Looks.NewChild(body, "ArmL", new Vector3(-0.6f, 0.28f, 0)).transform;
        var armR = Looks.NewChild(body, "ArmR", new Vector3(0.6f, 0.28f, 0)).transform;
        var head = Looks.NewChild(body, "Head", new Vector3(0, 0.6f, 0.02f)).transform;
        var chest = Looks.NewChild(body, "Chest", new Vector3(0, 0.05f, 0.4f)).transform;
        var doorL = Looks.NewChild(chest, "DoorL", new Vector3(-0.26f, 0, 0)).transform;
        var doorR = Looks.NewChild(chest, "DoorR", new Vector3(0.26f, 0, 0)).transform;
        Looks.Part(chest, "Core", Primitive.Sphere, new Vector3(0, 0, -0.04f), new Vector3(0.3f), BossCore, emission: CoreGlowShut);

        Looks.Part(body, "Torso", Primitive.Sphere, Vector3.Zero, new Vector3(1.15f, 1.05f, 0.9f), BossRed);
        Looks.Part(body, "Pauldrons", Primitive.Cube, new Vector3(0, 0.34f, 0), new Vector3(1.3f, 0.18f, 0.62f), BossArmour);
        Looks.Part(body, "Belt", Primitive.Torus, new Vector3(0, -0.34f, 0), new Vector3(1.08f, 0.4f, 0.9f), BossArmour);
        Looks.Part(body, "Buckle", Primitive.Cube, new Vector3(0, -0.34f, 0.44f), new Vector3(0.2f, 0.14f, 0.06f), BossGold);
        // The chest's frame, around the doors.
        Looks.Part(chest, "Frame", Primitive.Torus, new Vector3(0, 0, -0.02f), new Vector3(0.66f, 0.6f, 0.66f), BossGold, new Vector3(90f, 0, 0));
        Looks.Part(doorL, "Plate", Primitive.Cube, new Vector3(0.13f, 0, 0.02f), new Vector3(0.26f, 0.5f, 0.06f), BossArmour.Scaled(1.25f));
        Looks.Part(doorR, "Plate", Primitive.Cube, new Vector3(-0.13f, 0, 0.02f), new Vector3(0.26f, 0.5f, 0.06f), BossArmour.Scaled(1.25f));
        Looks.Part(doorL, "Rivet", Primitive.Sphere, new Vector3(0.2f, 0, 0.06f), new Vector3(0.06f), BossGold);
        Looks.Part(doorR, "Rivet", Primitive.Sphere, new Vector3(-0.2f, 0, 0.06f), new Vector3(0.06f), BossGold);

        Looks.Part(head, "Skull", Primitive.Sphere, Vector3.Zero, new Vector3(0.66f, 0.6f, 0.6f), BossRed);
        Looks.Part(head, "Jaw", Primitive.Cube, new Vector3(0, -0.2f, 0.14f), new Vector3(0.44f, 0.14f, 0.32f), BossRed.Scaled(0.8f));
        Looks.Part(head, "Brow", Primitive.Cube, new Vector3(0, 0.13f, 0.26f), new Vector3(0.46f, 0.08f, 0.1f), BossArmour);
        foreach (var side in new[] { -1f, 1f })
        {
            Looks.Part(head, "Eye", Primitive.Sphere, new Vector3(0.13f * side, 0.04f, 0.25f), new Vector3(0.14f), BossCore, emission: 0.8f);
            Looks.Part(head, "Horn", Primitive.Cone, new Vector3(0.26f * side, 0.3f, -0.02f), new Vector3(0.17f, 0.46f, 0.17f), Horn, new Vector3(0, 0, -34f * side));
            Looks.Part(head, "Tusk", Primitive.Cone, new Vector3(0.13f * side, -0.2f, 0.3f), new Vector3(0.07f, 0.16f, 0.07f), Horn);
        }
        for (var i = 0; i < 3; i++)
        {
            Looks.Part(head, "Crown", Primitive.Cone, new Vector3(-0.12f + 0.12f * i, 0.34f, 0.06f), new Vector3(0.08f, 0.2f, 0.08f), BossGold);
        }

        foreach (var arm in new[] { armL, armR })
        {
            Looks.Part(arm, "Arm", Primitive.Cylinder, new Vector3(0, -0.28f, 0), new Vector3(0.26f, 0.56f, 0.26f), BossRed.Scaled(0.9f));
            Looks.Part(arm, "Bracer", Primitive.Torus, new Vector3(0, -0.46f, 0), new Vector3(0.36f, 0.4f, 0.36f), BossGold);
            Looks.Part(arm, "Fist", Primitive.Sphere, new Vector3(0, -0.64f, 0.02f), new Vector3(0.4f), BossArmour);
            Looks.Part(arm, "Knuckles", Primitive.Cone, new Vector3(0, -0.66f, 0.2f), new Vector3(0.1f, 0.14f, 0.1f), Horn, new Vector3(90f, 0, 0));
        }

        foreach (var leg in new[] { legL, legR })
        {
            Looks.Part(leg, "Leg", Primitive.Cylinder, new Vector3(0, -0.24f, 0), new Vector3(0.32f, 0.48f, 0.32f), BossArmour);
            Looks.Part(leg, "Foot", Primitive.Cube, new Vector3(0, -0.52f, 0.08f), new Vector3(0.38f, 0.16f, 0.5f), BossArmour.Scaled(0.7f));
        }
    }

    /// <summary>
    /// The boss's state machine: walk until the chest display is asked for ("ChestAnimation"), the
    /// display (its end calls OnChestAnimationComplete), strikes while "IsAttacking" (the landing calls
    /// OnAttackAnimationHit), standing in between; a display asked for during a strike follows its
    /// swing. "Death" from any state, ending with OnDeath.
    /// </summary>
    public static AnimatorController BuildBossController()
    {
        var c = new AnimatorController("Boss")
            .AddBool("IsAttacking")
            .AddTrigger("ChestAnimation")
            .AddTrigger("Death");
        var walk = c.AddState("Walk", new AnimationClip("Boss_Walk", BossWalkLength, loop: true, pose: BossWalkPose));
        var chest = c.AddState("Chest", new AnimationClip("Boss_Chest", ChestLength, pose: BossChestPose).AddEvent(ChestLength, "OnChestAnimationComplete"));
        var attack = c.AddState("Attack", new AnimationClip("Boss_Attack", SlamLength, pose: BossSlamPose).AddEvent(SlamMoment, "OnAttackAnimationHit"));
        var idle = c.AddState("Idle", new AnimationClip("Boss_Idle", BossIdleLength, loop: true, pose: BossIdlePose));
        var death = c.AddState("Death", new AnimationClip("Boss_Death", BossDeathLength, pose: BossDeathPose).AddEvent(BossDeathLength, "OnDeath"));
        walk.AddTransition(chest).If("ChestAnimation");
        walk.AddTransition(attack).If("IsAttacking");
        idle.AddTransition(chest).If("ChestAnimation");
        idle.AddTransition(attack).If("IsAttacking");
        attack.AddTransition(chest).If("ChestAnimation").AtExitTime(1f);
        attack.AddTransition(attack).If("IsAttacking").AtExitTime(1f);
        attack.AddTransition(idle).IfNot("IsAttacking").AtExitTime(1f);
        chest.AddTransition(attack).If("IsAttacking").AtExitTime(1f);
        chest.AddTransition(idle).IfNot("IsAttacking").AtExitTime(1f);
        c.AddAnyStateTransition(death).If("Death");
        return c;
    }

    public const float BossWalkLength = 1.1f;
    public const float BossIdleLength = 1.6f;
    public const float ChestLength = 1.8f;
    public const float SlamLength = 1.3f;
    /// <summary>Seconds into the slam when the fists come down.</summary>
    public const float SlamMoment = 0.75f;
    public const float BossDeathLength = 2.0f;

    static void BossWalkPose(Transform m, float t)
    {
        var s = MathF.Sin(t / BossWalkLength * MathF.Tau);
        var c = MathF.Cos(t / BossWalkLength * MathF.Tau);
        // Heavy stomps: a deep bob and a sway from side to side.
        BossPose(m, bob: 0.1f * MathF.Abs(c) - 0.05f, lean: 6f, sway: 5f * s, leg: 22f * s, armL: 18f * s, armR: -18f * s, spread: 14f, head: -4f);
    }

    static void BossIdlePose(Transform m, float t)
    {
        var b = MathF.Sin(t / BossIdleLength * MathF.Tau);
        BossPose(m, bob: 0.04f * b, lean: 4f, sway: 0, leg: 0, armL: 5f * b, armR: 5f * b, spread: 16f, head: -3f * b, glow: 0.15f * (b + 1));
    }

    static void BossChestPose(Transform m, float t)
    {
        // Rears back, throws its arms wide, the doors swing open on the blazing core, then it shuts again.
        var rise = OutQuad(Clamp01(t / 0.35f));
        var fall = Clamp01((t - 1.45f) / 0.35f);
        var wide = rise * (1 - fall);
        var open = Clamp01((t - 0.15f) / 0.3f) * (1 - Clamp01((t - 1.35f) / 0.3f));
        var pulse = 0.5f + 0.5f * MathF.Sin((t - 0.45f) * 14f);
        var glow = open * (0.7f + 0.3f * pulse);
        var shake = 3f * open * MathF.Sin(t * 40f);
        BossPose(m, bob: 0.05f * wide, lean: -14f * wide, sway: shake, leg: 0, armL: -70f * wide, armR: -70f * wide, spread: 16f + 50f * wide,
            head: -18f * wide, open: open, glow: glow);
    }

    static void BossSlamPose(Transform m, float t)
    {
        const float windUp = 0.55f;
        float arms, lean, bob;
        if (t <= windUp)
        {
            // Both fists up over the head.
            var u = OutQuad(t / windUp);
            arms = Lerp(-5f, -185f, u);
            lean = Lerp(4f, -14f, u);
            bob = 0.08f * u;
        }
        else if (t <= SlamMoment)
        {
            var u = (t - windUp) / (SlamMoment - windUp);
            u *= u;
            arms = Lerp(-185f, -35f, u);
            lean = Lerp(-14f, 28f, u);
            bob = Lerp(0.08f, -0.16f, u);
        }
        else
        {
            var u = OutQuad((t - SlamMoment) / (SlamLength - SlamMoment));
            arms = Lerp(-35f, -5f, u);
            lean = Lerp(28f, 4f, u);
            bob = Lerp(-0.16f, 0f, u);
        }
        BossPose(m, bob: bob, lean: lean, sway: 0, leg: 8f, armL: arms, armR: arms, spread: 10f, head: -lean * 0.4f);
    }

    static void BossDeathPose(Transform m, float t)
    {
        // Staggers, the core flickers out, and it crashes forward into the grass.
        var stagger = Clamp01(t / 0.5f);
        var fall = InQuad(Clamp01((t - 0.5f) / 0.7f));
        var sink = Clamp01((t - 1.3f) / 0.7f);
        var flicker = (1 - stagger) * (0.5f + 0.5f * MathF.Sin(t * 50f));
        BossPose(m, bob: 0, lean: -10f * stagger * (1 - fall), sway: 8f * MathF.Sin(t * 9f) * (1 - fall), leg: -15f * fall,
            armL: -60f * stagger - 60f * fall, armR: -40f * stagger - 80f * fall, spread: 20f, head: 20f * fall,
            glow: flicker, fallX: 82f * fall, sink: 0.3f * sink);
    }

    /// <summary>Sets every animated value of the boss rig: limbs, chest doors and the core's glow and swell.</summary>
    static void BossPose(Transform m, float bob, float lean, float sway, float leg, float armL, float armR, float spread, float head,
        float open = 0, float glow = 0, float fallX = 0, float sink = 0)
    {
        m.localPosition = new Vector3(0, -sink, 0);
        m.localRotation = MathEx.Euler(fallX, 0, 0);
        m.localScale = Vector3.One;
        if (m.childCount < 3) return;
        var body = m.GetChild(0);
        body.localPosition = new Vector3(0, BossBodyHeight + bob, 0);
        body.localRotation = MathEx.Euler(lean, 0, sway);
        m.GetChild(1).localRotation = MathEx.Euler(leg, 0, 0);
        m.GetChild(2).localRotation = MathEx.Euler(-leg, 0, 0);
        if (body.childCount < 4) return;
        body.GetChild(0).localRotation = MathEx.Euler(armL, 0, spread);
        body.GetChild(1).localRotation = MathEx.Euler(armR, 0, -spread);
        body.GetChild(2).localRotation = MathEx.Euler(head, 0, 0);
        var chest = body.GetChild(3);
        if (chest.childCount < 3) return;
        chest.GetChild(0).localRotation = MathEx.Euler(0, -105f * open, 0);
        chest.GetChild(1).localRotation = MathEx.Euler(0, 105f * open, 0);
        var core = chest.GetChild(2);
        core.localScale = new Vector3(0.3f * (1f + 0.45f * glow));
        var renderer = core.gameObject.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.emission = CoreGlowShut + (CoreGlowOpen - CoreGlowShut) * Clamp01(glow);
    }

    // ---- the enemy shot ----

    /// <summary>A dark spiked ball.</summary>
    public static void BuildSpikeBall(Transform parent, float size)
    {
        Looks.Part(parent, "Ball", Primitive.Sphere, Vector3.Zero, new Vector3(size), BrutePurple.Scaled(0.7f));
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var a in axes)
        {
            var rot = MathEx.LookRotation(a, MathF.Abs(a.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY) * MathEx.Euler(90f, 0, 0);
            var spike = Looks.Part(parent, "Spike", Primitive.Cone, a * size * 0.55f, new Vector3(size * 0.3f, size * 0.4f, size * 0.3f), Horn);
            spike.transform.localRotation = rot;
        }
    }
}
