using System.Numerics;

namespace MergeBattery.Game.Tests.Units.Flames;

/// <summary>Damage an enemy took in one frame, at that frame's game time.</summary>
public readonly record struct Hit(float Time, float Amount);

/// <summary>
/// A combat scene for flamethrowers: units with the shipped flamer look, standing enemies whose damage is
/// recorded frame by frame, and the attack's start and end times. It starts a second into the game, since
/// the first attack waits out a cooldown counted from time 0.
/// </summary>
public sealed class FlameScene
{
    public const float Dt = CombatScene.Dt;

    public readonly CombatScene scene;
    readonly List<(TestEnemy enemy, List<Hit> hits)> _tracked = new();
    readonly Dictionary<TestEnemy, float> _health = new();
    readonly List<(Burnzo unit, List<(float start, float end)> attacks)> _flamers = new();
    UnitSO? _definition;

    public FlameScene(bool playing = true)
    {
        scene = new CombatScene(playing: playing);
        Run(1f);
    }

    public Engine.Game Game => scene.game;
    public float Time => scene.Time;

    /// <summary>A flamethrower definition with the shipped look and level stats that differ (and must not matter).</summary>
    public UnitSO Definition() => Game.Run(() =>
    {
        if (_definition != null) return _definition;
        var def = new UnitSO { name = "burnzo_test", unitType = UnitSequenceType.S6, mainPrefab = UnitTemplates.BuildUnit<Burnzo>("Unit_burnzo_test") };
        for (var l = 0; l < 3; l++)
        {
            def.currentStats.Add(new UnitData
            {
                level = (SequenceLevel)l,
                damage = 8 * (l + 1),
                range = 6 + l,
                fireRate = 2.5f - 0.1f * l,
                visualReference = UnitLooks.Build("flamer", Color.FromHex(0xFACC15), l),
            });
        }
        return _definition = def;
    });

    public Burnzo Flamer(Vector3 position, SequenceLevel level = SequenceLevel.Level1)
    {
        var unit = (Burnzo)scene.Unit(Definition(), position, level);
        _flamers.Add((unit, new List<(float, float)>()));
        return unit;
    }

    public TestEnemy Enemy(Vector3 position, float health = 100000f)
    {
        var e = scene.Enemy(position, health: health);
        _tracked.Add((e, new List<Hit>()));
        _health[e] = e.CurrentHealth;
        return e;
    }

    public List<Hit> HitsOf(TestEnemy enemy)
    {
        foreach (var (e, hits) in _tracked)
        {
            if (ReferenceEquals(e, enemy)) return hits;
        }
        throw new ArgumentException("not a tracked enemy");
    }

    /// <summary>The attacks of a unit so far, as (start, end) game times; a running one ends at +infinity.</summary>
    public List<(float start, float end)> AttacksOf(Burnzo unit)
    {
        foreach (var (u, attacks) in _flamers)
        {
            if (ReferenceEquals(u, unit)) return attacks;
        }
        throw new ArgumentException("not a flamethrower of this scene");
    }

    public static Burnzo.DoTEffect? BurnOf(EnemyBase enemy) => enemy.Game.Run(enemy, static e => Burnzo.activeDoTEffects.TryGetValue(e, out var b) ? b : null);

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Game.Step(Dt);
            var now = Game.Time.Time;
            foreach (var (e, hits) in _tracked)
            {
                var before = _health[e];
                if (e.CurrentHealth < before) hits.Add(new Hit(now, before - e.CurrentHealth));
                _health[e] = e.CurrentHealth;
            }
            foreach (var (u, attacks) in _flamers)
            {
                var running = attacks.Count > 0 && float.IsPositiveInfinity(attacks[^1].end);
                // The attack starts in the update and may end in the same frame's delayed calls.
                var startedNow = u.lastAttackTime == now && (attacks.Count == 0 || attacks[^1].start != now);
                if (startedNow)
                {
                    if (running) attacks[^1] = (attacks[^1].start, now);
                    attacks.Add((now, float.PositiveInfinity));
                    running = true;
                }
                if (running && !u.isAttacking) attacks[^1] = (attacks[^1].start, now);
            }
        }
    }

    public void Run(float seconds)
    {
        var end = Game.Time.Time + seconds;
        while (Game.Time.Time < end - 1e-5f) Frame();
    }

    public int StepUntil(Func<bool> condition, int maxFrames = 900, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (Game.Run(condition)) return i;
            Frame();
        }
        Assert.Fail("not reached in " + maxFrames + " frames: " + what);
        return maxFrames;
    }
}
