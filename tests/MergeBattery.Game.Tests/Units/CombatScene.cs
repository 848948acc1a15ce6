using System.Numerics;
using MergeBattery.Content;
using Units;

namespace MergeBattery.Game.Tests.Units;

/// <summary>An enemy that only stands and takes hits; its death leaves it standing, like a death animation.</summary>
public sealed class TestEnemy : EnemyBase
{
    public float startHealth;

    /// <summary>Damage taken so far.</summary>
    public float Taken => startHealth - CurrentHealth;

    public override void Attack() { }

    protected override void Die() { }
}

/// <summary>Walks its object along a direction on the fixed step, as an enemy does.</summary>
public sealed class TestWalker : Behaviour
{
    public Vector3 velocity;

    protected override void FixedUpdate() => Transform.Position += velocity * Game.Time.fixedDeltaTime;
}

/// <summary>
/// A small combat scene on the real loop: a level manager, the ground (tag "Ground", a big box with its top at
/// y = 0), optionally the main camera with its shake, and helpers for enemies, shots and units.
/// </summary>
public sealed class CombatScene
{
    public const float Dt = 1 / 60f;

    public readonly Engine.Game game;
    public readonly LevelManager level;
    public readonly GameObject ground;
    public readonly Camera? camera;
    readonly HashSet<(UnitProjectile, int)> _seen = new();

    /// <summary>Game times at which new shots were first seen (right after the frame that launched them).</summary>
    public readonly List<float> launchTimes = new();

    public CombatScene(int seed = 1, bool playing = true, bool withCamera = false)
    {
        game = new Engine.Game(seed);
        var managers = new GameObject(game, "Managers");
        level = managers.AddComponent<LevelManager>();
        level.isPlaying = playing;
        ground = new GameObject(game, "Ground") { tag = GameLayers.GroundTag, layer = GameLayers.Ground };
        ground.transform.Position = new Vector3(0, -0.25f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 0.5f, 200);
        if (withCamera)
        {
            var cam = new GameObject(game, "Main Camera") { tag = GameLayers.MainCameraTag };
            cam.transform.Position = new Vector3(0, 15, -12);
            camera = cam.AddComponent<Camera>();
            cam.AddComponent<AddCamStack>();
        }
        Frame();
    }

    public float Time => game.Time.Time;

    public TestEnemy Enemy(Vector3 position, float radius = 0.5f, float health = 10000f, int layer = GameLayers.Enemies)
    {
        var go = new GameObject(game, "Enemy") { tag = GameLayers.EnemyTag, layer = layer };
        go.transform.Position = position;
        var col = go.AddComponent<SphereCollider>();
        col.radius = radius;
        var e = go.AddComponent<TestEnemy>();
        e.MaxHealth = (int)health;
        e.CurrentHealth = health;
        e.startHealth = health;
        return e;
    }

    /// <summary>A shot of <paramref name="template"/> at <paramref name="position"/>, flying at <paramref name="velocity"/>.</summary>
    public UnitProjectile Shot(GameObject template, Vector3 position, Vector3 velocity, float damage = 100f, bool gravity = true) => game.Run(() =>
    {
        var go = GameObject.Instantiate(template, position, Quaternion.Identity);
        var body = go.GetComponent<Rigidbody>()!;
        body.velocity = velocity;
        body.useGravity = gravity;
        var p = go.GetComponent<UnitProjectile>()!;
        p.damage = damage;
        return p;
    });

    /// <summary>A plain test shot template of <paramref name="type"/> blasting the enemy layer.</summary>
    public GameObject Template(UnitProjectile.ProjectileType type, float blastRadius = 3f, float falloff = 0.5f) => game.Run(() =>
    {
        var t = ProjectileTemplates.BuildPlain("TestShot", type, blastRadius, Layers.Mask(GameLayers.Enemies));
        t.GetComponent<UnitProjectile>()!.blastDamageFalloff = falloff;
        return t;
    });

    /// <summary>A Mortarix definition with one level of the given stats, its template given the shipped shell.</summary>
    public UnitSO MortarDefinition(float damage = 10f, float range = 10f, float fireRate = 1.5f, int levels = 2) => game.Run(() =>
    {
        var def = new UnitSO { name = "mortar_test", unitType = UnitSequenceType.S1, mainPrefab = UnitTemplates.BuildUnit<Mortarix>("Unit_mortar_test") };
        for (var l = 0; l < levels; l++)
        {
            def.currentStats.Add(new UnitData
            {
                level = (SequenceLevel)l,
                damage = damage,
                range = range,
                fireRate = fireRate,
                visualReference = UnitLooks.Build("mortar", Color.white, l),
            });
        }
        ProjectileContent.Default.Apply(new[] { def });
        return def;
    });

    public UnitBase Unit(UnitSO def, Vector3 position, SequenceLevel level = SequenceLevel.Level1) => game.Run(() =>
    {
        var go = GameObject.Instantiate(def.mainPrefab!, position, Quaternion.Identity);
        var unit = go.GetComponent<UnitBase>()!;
        unit.SetupUnit(def, level);
        return unit;
    });

    /// <summary>Live shots in the scene.</summary>
    public List<UnitProjectile> Shots()
    {
        var list = new List<UnitProjectile>();
        foreach (var b in game.Physics.Bodies)
        {
            if (b == null || !b.GameObject.ActiveInHierarchy || b.GameObject.IsDestroyed) continue;
            var p = b.GetComponent<UnitProjectile>();
            if (p != null) list.Add(p);
        }
        return list;
    }

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            game.Step(Dt);
            foreach (var p in Shots())
            {
                // A pooled copy flies again after it is taken back: each hand-out is a new shot.
                var pooled = p.GetComponent<PooledCopy>();
                if (_seen.Add((p, pooled != null ? pooled.takes : 0))) launchTimes.Add(game.Time.Time);
            }
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds)
    {
        var end = game.Time.Time + seconds;
        while (game.Time.Time < end - 1e-5f) Frame();
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (game.Run(condition)) return i;
            Frame();
        }
        Assert.Fail("not reached in " + maxFrames + " frames: " + what);
        return maxFrames;
    }
}
