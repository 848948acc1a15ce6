using System.Numerics;
using MergeBattery.Content;
using Units;

namespace MergeBattery.Game.Tests.Units.Kinds;

/// <summary>A shot as it left the launcher: when, where, how fast, and the shot itself.</summary>
public readonly record struct Launch(float Time, Vector3 Position, Vector3 Velocity, UnitProjectile Shot);

/// <summary>
/// One artillery unit of a kind, built the way the game builds it (its template, shipped look and shipped shot),
/// in a <see cref="CombatScene"/>, with a log of its firings (armed to not armed) and of the shots launched.
/// </summary>
public sealed class KindScene
{
    public const float Dt = CombatScene.Dt;

    public static readonly string[] KindNames = { nameof(Bombslinger), nameof(RollBlaster), nameof(BounceBlaster), nameof(TwinBlaster) };

    public static TheoryData<string> Kinds => new(KindNames);

    public readonly CombatScene s;
    public readonly UnitSO def;
    public readonly UnitBase unit;

    /// <summary>Game times of the frames in which the unit went from armed to not armed.</summary>
    public readonly List<float> fireTimes = new();
    public readonly List<Launch> launches = new();
    readonly HashSet<(UnitProjectile, int)> _seen = new();

    /// <summary>
    /// A unit of <paramref name="kind"/> at the origin, its level's cooldown <paramref name="fireRate"/>, set up and
    /// run past the launcher's first aim refresh, with no enemy yet. <paramref name="arrange"/> adds to the scene
    /// before the unit is set up (an audio manager, say).
    /// </summary>
    public KindScene(string kind, float fireRate = 1.5f, bool playing = true, float damage = 10f, float range = 10f, Action<Engine.Game>? arrange = null)
    {
        s = new CombatScene(playing: playing);
        arrange?.Invoke(s.game);
        def = Definition(s.game, kind, fireRate, damage, range);
        unit = s.Unit(def, Vector3.Zero);
        Run(0.3f);
    }

    public Engine.Game Game => s.game;
    public float Time => s.Time;
    public VisualReferenceUpdate Look => unit.CurrentVisual!;
    public UnitProjectile Template => unit.projectile!.GetComponent<UnitProjectile>()!;

    public static string LookOf(string kind) => (UnitKinds.Named(kind) ?? throw new ArgumentException(kind, nameof(kind))).Look.Name;

    /// <summary>A two-level definition of <paramref name="kind"/> on the kind's real template, given its shipped shot and launcher.</summary>
    public static UnitSO Definition(Engine.Game game, string kind, float fireRate = 1.5f, float damage = 10f, float range = 10f) => game.Run(() =>
    {
        var def = new UnitSO { name = kind + "_test", unitType = UnitSequenceType.S2, mainPrefab = UnitKinds.BuildTemplate(kind, "Unit_" + kind, Color.white) };
        for (var l = 0; l < 2; l++)
        {
            def.currentStats.Add(new UnitData
            {
                level = (SequenceLevel)l,
                damage = damage,
                range = range,
                fireRate = fireRate,
                visualReference = UnitLooks.Build(LookOf(kind), Color.white, l),
            });
        }
        ProjectileContent.Default.Apply(new[] { def });
        return def;
    });

    public TestEnemy Enemy(Vector3 position, float health = 10000f) => s.Enemy(position, health: health);

    /// <summary>One frame; then logs a firing and any new shot.</summary>
    public void Frame()
    {
        var armed = unit != null && unit.CanAttack;
        Game.Step(Dt);
        if (armed && !(unit != null && unit.CanAttack)) fireTimes.Add(Time);
        foreach (var b in Game.Physics.Bodies)
        {
            if (b == null || b.GameObject.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            var p = b.GetComponent<UnitProjectile>();
            // A pooled copy flies again after it is taken back: each hand-out is a new shot.
            var pooled = p != null ? p.GetComponent<PooledCopy>() : null;
            if (p != null && _seen.Add((p, pooled != null ? pooled.takes : 0))) launches.Add(new Launch(Time, p.Transform.Position, b.velocity, p));
        }
    }

    public void Run(float seconds)
    {
        var end = Time + seconds;
        while (Time < end - 1e-5f) Frame();
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (Game.Run(condition)) return i;
            Frame();
        }
        Assert.Fail("not reached in " + maxFrames + " frames: " + what);
        return maxFrames;
    }

    /// <summary>Steps to the unit's next firing and returns its time.</summary>
    public float UntilFire()
    {
        var n = fireTimes.Count;
        StepUntil(() => fireTimes.Count > n, what: "the unit fires");
        return fireTimes[n];
    }

    /// <summary>True when <paramref name="actual"/> is <paramref name="expected"/> seconds, give or take a frame.</summary>
    public static bool Near(float actual, float expected, int frames = 1) => MathF.Abs(actual - expected) <= frames * Dt + 1e-4f;

    /// <summary>
    /// True when <paramref name="actual"/> is not before <paramref name="expected"/> and at most
    /// <paramref name="lateFrames"/> frames after it: each scheduled step runs in the first frame that reaches it.
    /// </summary>
    public static bool NotBefore(float actual, float expected, int lateFrames) => actual >= expected - 1e-4f && actual <= expected + lateFrames * Dt + 1e-4f;

    /// <summary>Heading in degrees of a local rotation (0 along +z, positive toward +x).</summary>
    public static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
