using System.Numerics;
using MergeBattery.Engine;

namespace MergeBattery.Play;

/// <summary>
/// The heaviest scene the game should meet, for benchmarks: a full board of firing units of every
/// kind, a crowd of enemies of every kind walking down the field and a sky full of shells. A driver keeps it in
/// steady state: enemies that reach the base walk in again from the far end, shells about to land
/// are thrown up again, shots that left the field go back to their pool, and nobody dies.
/// </summary>
public sealed class StressScene
{
    public const int Units = 16;
    public const int Enemies = 150;
    internal const int Shells = 300;

    public GameSession Session { get; }
    internal StressDriver Driver { get; }

    public StressScene(int seed = 1, int units = Units, int enemies = Enemies, int shells = Shells)
    {
        Session = new GameSession(new SessionOptions { Seed = seed, Level = 1, InMemoryPrefs = true });
        var game = Session.Game;
        if (!Session.StepUntil(() => LevelManager.Instance != null && LevelManager.Instance.isPlaying, 600))
        {
            throw new InvalidOperationException("the stress scene's match did not start");
        }
        Driver = game.Run(() => Build(game, units, enemies, shells));
    }

    static StressDriver Build(Game game, int units, int enemies, int shells)
    {
        // The level's own waves would add to the crowd: the stress scene brings its own.
        if (WaveManager.Instance != null) WaveManager.Instance.StopWaveCoroutine(false);
        // Nor may the base fall: a lost match would freeze the field.
        var playerBase = game.FindObjectOfType<TestPlayer>();
        if (playerBase != null) playerBase.currentHealth = float.MaxValue;

        var roster = UnitManager.Instance!;
        var defs = roster.allUnitsData;
        var grid = GridManager.Instance!;
        for (var i = 0; i < units && i < grid.gridCells.Count; i++)
        {
            var cell = grid.gridCells[i];
            var def = defs[i % defs.Count];
            var unit = GameObject.Instantiate(def.mainPrefab!, cell.Transform.Position, Quaternion.Identity).GetComponent<UnitBase>()!;
            unit.SetupUnit(def, (SequenceLevel)(i / defs.Count % Math.Max(1, def.currentStats.Count)));
            cell.Occupy(unit);
        }

        var pool = EnemyPoolManager.Instance!;
        var target = WaveManager.Instance!.target;
        var rnd = game.Random;
        var walkers = new List<EnemyBase>();
        var shotsInTheAir = 0;
        for (var i = 0; i < enemies; i++)
        {
            // Every kind in the field: mostly brutes, a third throwers, a few bosses.
            var kind = i % 30 == 29 ? EnemyType.E3 : i % 3 == 1 ? EnemyType.E2 : EnemyType.E1;
            shotsInTheAir += pool.ShotsInTheAirOf(kind);
            var e = pool.GetEnemiesByType(kind);
            e.MaxHealth = 1_000_000;
            e.CurrentHealth = e.MaxHealth;
            e.Transform.Position = new Vector3(rnd.Range(-0.5f, 6.5f), 0, rnd.Range(2f, 40f));
            e.SetTarget(target);
            e.GameObject.SetActive(true);
            e.MoveToward();
            walkers.Add(e);
        }
        // The crowd is the stress scene's own, not a level's: its throwers' shots are readied here, as a level's are.
        pool.WarmShots(shotsInTheAir);

        var flying = new List<Rigidbody>();
        var template = FindShellTemplate(defs);
        if (template != null)
        {
            for (var i = 0; i < shells; i++)
            {
                var s = GameObject.Instantiate(template, new Vector3(rnd.Range(-2f, 8f), rnd.Range(10f, 30f), rnd.Range(-2f, 40f)), Quaternion.Identity);
                var body = s.GetComponent<Rigidbody>()!;
                body.velocity = new Vector3(rnd.Range(-1f, 1f), rnd.Range(2f, 8f), rnd.Range(-1f, 1f));
                flying.Add(body);
            }
        }

        var driver = new GameObject("StressDriver").AddComponent<StressDriver>();
        driver.enemies = walkers;
        driver.shells = flying;
        driver.target = target;
        return driver;
    }

    static GameObject? FindShellTemplate(List<UnitSO> defs)
    {
        foreach (var d in defs)
        {
            var u = d.mainPrefab!.GetComponent<UnitBase>();
            if (u != null && u.projectile != null) return u.projectile;
        }
        return null;
    }

    public void Step() => Session.Step(1 / 60f);
}

/// <summary>Keeps the stress scene in steady state without allocating.</summary>
public sealed class StressDriver : Behaviour
{
    public List<EnemyBase> enemies = new();
    internal List<Rigidbody> shells = new();
    public GameObject? target;

    protected override void Update()
    {
        var rnd = Game.Random;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e == null) continue;
            e.CurrentHealth = e.MaxHealth;
            if (!e.isMoving || e.Transform.Position.Z < -1.5f)
            {
                e.Transform.Position = new Vector3(rnd.Range(-0.5f, 6.5f), 0, rnd.Range(34f, 40f));
                e.MoveToward();
            }
        }
        for (var i = 0; i < shells.Count; i++)
        {
            var s = shells[i];
            // Thrown up again before they reach the tallest enemy, so the sky stays full.
            if (s == null || s.Transform.Position.Y > 7f || s.velocity.Y > 0) continue;
            s.Transform.Position = s.Transform.Position with { Y = rnd.Range(20f, 30f) };
            s.velocity = new Vector3(rnd.Range(-1f, 1f), rnd.Range(2f, 8f), rnd.Range(-1f, 1f));
        }
    }
}
