/*
 * Builds the boss's model out of primitive shapes, the state machine that picks its clips, and the
 * pose functions that move it. Each clip hands the model's transform and a time in seconds to one
 * pose function, which works out angles and offsets from that time alone and passes them to
 * BossPose, the one place that writes to the rig. BossPose finds joints by child index, so the
 * order in which BuildBoss creates them is part of the contract between the two. The clips report
 * back through events named by string, which must match methods of the relay component placed on
 * the animated model.
 */
using System.Numerics;
using MergeBattery.Engine.Tweens;

namespace MergeBattery.Content;

/// <summary>The boss, whose chest opens on a glowing core: model, poses and state machine.</summary>
public static partial class EnemyLooks
{
    internal static readonly Color BossRed = Color.FromHex(0x9E1F3F);
    internal static readonly Color BossArmour = Color.FromHex(0x4A1E6E);
    internal static readonly Color BossGold = Color.FromHex(0xF2B134);
    internal static readonly Color BossCore = Color.FromHex(0xFFB347);

    /// <summary>The boss is built at the brute's proportions and shown at this scale.</summary>
    internal const float BossScale = 2f;
    /// <summary>
    /// Shared by the build and by BossPose, which sets the body's height from it on each call, so
    /// the rest height and the animated height agree.
    /// </summary>
    const float BossBodyHeight = 1.0f;
    /// <summary>Glow of the chest core when shut and at the height of the display.</summary>
    internal const float CoreGlowShut = 0.25f;
    /// <summary>
    /// BossPose blends from the shut value to this one: glow 0 gives 0.25, 0.5 gives 1.225 and 1
    /// gives 2.2.
    /// </summary>
    internal const float CoreGlowOpen = 2.2f;

    /// <summary>
    /// Builds the boss under <paramref name="model"/>: a crimson, armoured giant with a crown of horns,
    /// great fists and a chest whose two doors swing open on a glowing core. Rig: the model's children
    /// are Body, LegL, LegR; the body's ArmL, ArmR, Head, Chest; the chest's DoorL, DoorR, Core.
    /// </summary>
    internal static void BuildBoss(Transform model)
    {
        // Joints come before the visible shapes because BossPose reads them by index: model 0 to 2
        // are Body, LegL, LegR, and body 0 to 3 are ArmL, ArmR, Head, Chest. A part added ahead of
        // them would be animated in their place.
        var body = Looks.NewChild(model, "Body", new Vector3(0, BossBodyHeight, 0)).transform;
        var legL = Looks.NewChild(model, "LegL", new Vector3(-0.28f, 0.62f, 0)).transform;
        var legR = Looks.NewChild(model, "LegR", new Vector3(0.28f, 0.62f, 0)).transform;
        var armL = Looks.NewChild(body, "ArmL", new Vector3(-0.6f, 0.28f, 0)).transform;
        var armR = Looks.NewChild(body, "ArmR", new Vector3(0.6f, 0.28f, 0)).transform;
        var head = Looks.NewChild(body, "Head", new Vector3(0, 0.6f, 0.02f)).transform;
        var chest = Looks.NewChild(body, "Chest", new Vector3(0, 0.05f, 0.4f)).transform;
        // The door joints are hinges at the outer edges. Each plate is 0.26 wide and sits 0.13
        // inward of its hinge, so the shut doors meet at the chest's middle and turning the joint
        // swings them outward.
        var doorL = Looks.NewChild(chest, "DoorL", new Vector3(-0.26f, 0, 0)).transform;
        var doorR = Looks.NewChild(chest, "DoorR", new Vector3(0.26f, 0, 0)).transform;
        // Has to stay the chest's third child, ahead of the frame, since BossPose scales and
        // lights child 2. Its size of 0.3 is repeated there as the base of the swell.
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
        // The factor mirrors x and the horn's tilt: side -1 puts a horn at x -0.26 tilted +34
        // degrees, side 1 at 0.26 tilted -34.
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

        // The shapes hang below the arm's origin, so turning the joint swings the whole arm from
        // the shoulder.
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
    internal static AnimatorController BuildBossController()
    {
        var c = new AnimatorController("Boss")
            .AddBool("IsAttacking")
            .AddTrigger("ChestAnimation")
            .AddTrigger("Death");
        // No transition leads back to Walk: once the boss has left it for a display or a strike,
        // it stands in Idle between actions.
        var walk = c.AddState("Walk", new AnimationClip("Boss_Walk", BossWalkLength, loop: true, pose: BossWalkPose));
        var chest = c.AddState("Chest", new AnimationClip("Boss_Chest", ChestLength, pose: BossChestPose).AddEvent(ChestLength, "OnChestAnimationComplete"));
        // The hit is reported at 0.75 s, when the pose has the fists at their lowest, and not at
        // the clip's end at 1.3 s.
        var attack = c.AddState("Attack", new AnimationClip("Boss_Attack", SlamLength, pose: BossSlamPose).AddEvent(SlamMoment, "OnAttackAnimationHit"));
        var idle = c.AddState("Idle", new AnimationClip("Boss_Idle", BossIdleLength, loop: true, pose: BossIdlePose));
        var death = c.AddState("Death", new AnimationClip("Boss_Death", BossDeathLength, pose: BossDeathPose).AddEvent(BossDeathLength, "OnDeath"));
        walk.AddTransition(chest).If("ChestAnimation");
        walk.AddTransition(attack).If("IsAttacking");
        idle.AddTransition(chest).If("ChestAnimation");
        idle.AddTransition(attack).If("IsAttacking");
        // If IsAttacking is still set at the end of the swing, the repeat below is eligible at the
        // same moment. This transition is added ahead of it, so keep the order when editing.
        attack.AddTransition(chest).If("ChestAnimation").AtExitTime(1f);
        // Re-entering the state replays the clip, so each further strike reports its own hit.
        // Clearing IsAttacking in mid-swing still lets that swing finish before Idle.
        attack.AddTransition(attack).If("IsAttacking").AtExitTime(1f);
        attack.AddTransition(idle).IfNot("IsAttacking").AtExitTime(1f);
        chest.AddTransition(attack).If("IsAttacking").AtExitTime(1f);
        chest.AddTransition(idle).IfNot("IsAttacking").AtExitTime(1f);
        c.AddAnyStateTransition(death).If("Death");
        return c;
    }

    /// <summary>
    /// Also the period of the sines in the walk pose, as BossIdleLength is for the idle pose, so
    /// the last frame of the loop meets the first.
    /// </summary>
    internal const float BossWalkLength = 1.1f;
    internal const float BossIdleLength = 1.6f;
    /// <summary>
    /// The chest pose is timed in absolute seconds and its last movement ends at 1.45 + 0.35 = 1.8,
    /// so a shorter clip would cut off the closing.
    /// </summary>
    internal const float ChestLength = 1.8f;
    internal const float SlamLength = 1.3f;
    /// <summary>Seconds into the slam when the fists come down.</summary>
    internal const float SlamMoment = 0.75f;
    /// <summary>
    /// Matches the end of the sinking in the death pose, 1.3 + 0.7 s, so OnDeath comes when the
    /// body has settled.
    /// </summary>
    internal const float BossDeathLength = 2.0f;

    static void BossWalkPose(Transform m, float t)
    {
        var s = MathF.Sin(t / BossWalkLength * MathF.Tau);
        // Its absolute value makes two bobs per cycle: highest (+0.05) as the legs pass each
        // other, lowest (-0.05) when they are furthest apart.
        var c = MathF.Cos(t / BossWalkLength * MathF.Tau);
        // Heavy stomps: a deep bob and a sway from side to side.
        BossPose(m, bob: 0.1f * MathF.Abs(c) - 0.05f, lean: 6f, sway: 5f * s, leg: 22f * s, armL: 18f * s, armR: -18f * s, spread: 14f, head: -4f);
    }

    static void BossIdlePose(Transform m, float t)
    {
        var b = MathF.Sin(t / BossIdleLength * MathF.Tau);
        // The glow breathes between 0 and 0.3, which BossPose turns into an emission of 0.25 to
        // about 0.84.
        BossPose(m, bob: 0.04f * b, lean: 4f, sway: 0, leg: 0, armL: 5f * b, armR: 5f * b, spread: 16f, head: -3f * b, glow: 0.15f * (b + 1));
    }

    static void BossChestPose(Transform m, float t)
    {
        // Rears back, throws its arms wide, the doors swing open on the blazing core, then it shuts again.
        var rise = OutQuad(MathEx.Clamp01(t / 0.35f));
        var fall = MathEx.Clamp01((t - 1.45f) / 0.35f);
        var wide = rise * (1 - fall);
        // The doors open from 0.15 to 0.45 s and shut from 1.35 to 1.65 s, inside the span of the
        // arm movement. At t = 0.3 the value is 0.5, which turns each door 52.5 degrees.
        var open = MathEx.Clamp01((t - 0.15f) / 0.3f) * (1 - MathEx.Clamp01((t - 1.35f) / 0.3f));
        var pulse = 0.5f + 0.5f * MathF.Sin((t - 0.45f) * 14f);
        // With the doors fully open the glow pulses between 0.7 and 1; multiplying by open keeps
        // it at 0 while they are shut.
        var glow = open * (0.7f + 0.3f * pulse);
        var shake = 3f * open * MathF.Sin(t * 40f);
        BossPose(m, bob: 0.05f * wide, lean: -14f * wide, sway: shake, leg: 0, armL: -70f * wide, armR: -70f * wide, spread: 16f + 50f * wide,
            head: -18f * wide, open: open, glow: glow);
    }

    static void BossSlamPose(Transform m, float t)
    {
        // Must stay below SlamMoment, as their difference is the divisor of the downswing.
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
            // Squaring makes the fists speed up into the blow: halfway through, at 0.65 s, the
            // arms have only come from -185 to -147.5 degrees.
            u *= u;
            arms = Lerp(-185f, -35f, u);
            lean = Lerp(-14f, 28f, u);
            bob = Lerp(0.08f, -0.16f, u);
        }
        else
        {
            // Eases back to arms -5, lean 4 and bob 0, the values the wind-up starts from, so
            // repeated strikes join without a jump.
            var u = OutQuad((t - SlamMoment) / (SlamLength - SlamMoment));
            arms = Lerp(-35f, -5f, u);
            lean = Lerp(28f, 4f, u);
            bob = Lerp(-0.16f, 0f, u);
        }
        // The head turns against the lean to keep the face up: at lean 28 it gets -11.2 degrees.
        BossPose(m, bob: bob, lean: lean, sway: 0, leg: 8f, armL: arms, armR: arms, spread: 10f, head: -lean * 0.4f);
    }

    static void BossDeathPose(Transform m, float t)
    {
        // Staggers, the core flickers out, and it crashes forward into the grass.
        var stagger = MathEx.Clamp01(t / 0.5f);
        var fall = Eases.Evaluate(Ease.InQuad, (t - 0.5f) / 0.7f);
        var sink = MathEx.Clamp01((t - 1.3f) / 0.7f);
        var flicker = (1 - stagger) * (0.5f + 0.5f * MathF.Sin(t * 50f));
        // The lean fades as the fall grows, because fallX then tips the whole model about its
        // origin instead of the body alone. Both arms end at -120 degrees.
        BossPose(m, bob: 0, lean: -10f * stagger * (1 - fall), sway: 8f * MathF.Sin(t * 9f) * (1 - fall), leg: -15f * fall,
            armL: -60f * stagger - 60f * fall, armR: -40f * stagger - 80f * fall, spread: 20f, head: 20f * fall,
            glow: flicker, fallX: 82f * fall, sink: 0.3f * sink);
    }

    /// <summary>Sets every animated value of the boss rig: limbs, chest doors and the core's glow and swell.</summary>
    static void BossPose(Transform m, float bob, float lean, float sway, float leg, float armL, float armR, float spread, float head,
        float open = 0, float glow = 0, float fallX = 0, float sink = 0)
    {
        // The model's own position, rotation and scale are overwritten on every call, so the
        // boss's turn and BossScale have to sit on a parent node.
        m.LocalPosition = new Vector3(0, -sink, 0);
        m.LocalRotation = MathEx.Euler(fallX, 0, 0);
        m.LocalScale = Vector3.One;
        // A rig with too few children is posed as far as its joints go, instead of failing on a
        // missing index.
        if (m.ChildCount < 3) return;
        var body = m.GetChild(0);
        body.LocalPosition = new Vector3(0, BossBodyHeight + bob, 0);
        body.LocalRotation = MathEx.Euler(lean, 0, sway);
        m.GetChild(1).LocalRotation = MathEx.Euler(leg, 0, 0);
        m.GetChild(2).LocalRotation = MathEx.Euler(-leg, 0, 0);
        if (body.ChildCount < 4) return;
        body.GetChild(0).LocalRotation = MathEx.Euler(armL, 0, spread);
        body.GetChild(1).LocalRotation = MathEx.Euler(armR, 0, -spread);
        body.GetChild(2).LocalRotation = MathEx.Euler(head, 0, 0);
        var chest = body.GetChild(3);
        if (chest.ChildCount < 3) return;
        // Poses that leave open at its default of 0 shut the doors, so a display broken off by
        // another state does not leave them ajar.
        chest.GetChild(0).LocalRotation = MathEx.Euler(0, -105f * open, 0);
        chest.GetChild(1).LocalRotation = MathEx.Euler(0, 105f * open, 0);
        var core = chest.GetChild(2);
        // At glow 1 the core swells from 0.3 to 0.435. The scale uses glow as given, while the
        // emission below clamps it to 0 to 1.
        core.LocalScale = new Vector3(0.3f * (1f + 0.45f * glow));
        var renderer = core.GameObject.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.emission = CoreGlowShut + (CoreGlowOpen - CoreGlowShut) * MathEx.Clamp01(glow);
    }
}
