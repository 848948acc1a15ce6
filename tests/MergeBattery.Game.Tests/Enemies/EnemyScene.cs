/*
 * Sets up a match for enemy tests and drives its loop by hand, one frame of 1/60 s at a time. The
 * constructor builds the camera, the managers and the base; a test then makes a template, copies
 * it, spawns the copy, calls StartMatch and steps on with Frame, Seconds or StepUntil. The pool
 * and the wave spawner stay null until BuildPool and BuildWaves are called. Methods that create or
 * change scene objects do so inside game.Run. Walker is the probe: it keeps a record of its steps
 * that tests read afterwards.
 */
using System.Numerics;
using MergeBattery.Content;
using MergeBattery.Scenes;

namespace MergeBattery.Game.Tests.Enemies;

/// <summary>Stands in for an enemy kind: logs its attacks and its smoothed speed each step; dies without an animation.</summary>
public sealed class Walker : EnemyBase
{
    /// <summary>
    /// GameClock at each attack, in seconds; the difference of two neighbouring entries is the
    /// cooldown as it was played.
    /// </summary>
    public List<double> attacks = new();
    /// <summary>The fixed step of each attack.</summary>
    public List<long> attackSteps = new();
    /// <summary>
    /// Grows together with walking, one entry per logged fixed step, so the same index in both
    /// lists means the same step.
    /// </summary>
    public List<float> speeds = new();
    public List<bool> walking = new();
    /// <summary>
    /// Stays -1 until the first logged step without movement, so a value of 0 or more means that
    /// the enemy has stopped.
    /// </summary>
    public double stoppedAt = -1;

    public override void Attack()
    {
        attacks.Add(GameClock);
        // A whole number of steps lets a test compare cooldowns exactly, where clock times need a
        // tolerance.
        attackSteps.Add(Game.Time.FixedStepCount);
    }

    protected override void FixedUpdate()
    {
        // The base step runs first, so the values logged below are the ones this step leaves
        // behind.
        base.FixedUpdate();
        // Steps outside a match or without a target are not logged, so index 0 of both lists is
        // the first step of play.
        if (!IsPlaying || currentTarget == null) return;
        speeds.Add(averageSpeed);
        walking.Add(isMoving);
        if (!isMoving && stoppedAt < 0) stoppedAt = GameClock;
    }
}

/// <summary>
/// A small enemy scene on the real loop at 60 frames a second: camera, match controller, level
/// manager and the real base; on request the HUD, an enemy pool and a wave spawner.
/// </summary>
public sealed class EnemyScene
{
    /// <summary>
    /// Frames and fixed steps of 0.02 s do not line up: three frames cover two and a half steps, so
    /// a single frame may run no fixed step at all.
    /// </summary>
    public const float Dt = 1 / 60f;
    public static readonly Vector3 SpawnMin = new(-0.5f, 0f, 34f);
    public static readonly Vector3 SpawnMax = new(6.5f, 0f, 40f);

    public readonly Engine.Game game;
    public GameManager gm = null!;
    public LevelManager level = null!;
    public TestPlayer playerBase = null!;
    public GamePlayScreenManager? hud;
    public EnemyPoolManager? pool;
    public WaveManager? waves;
    /// <summary>The flags of every match end, in order.</summary>
    public readonly List<bool> ends = new();
    public int waveClears;

    public EnemyScene(int seed = 1, float baseHealth = 1000f, bool withHud = false)
    {
        game = new Engine.Game(seed);
        game.Run(() => Build(baseHealth, withHud));
    }

    void Build(float baseHealth, bool withHud)
    {
        MatchSetup.BuildCamera();
        gm = new GameObject("GameManager").AddComponent<GameManager>();
        level = new GameObject("LevelManager").AddComponent<LevelManager>();
        playerBase = EnemiesSetup.BuildPlayerBase(baseHealth);
        // As the game scene does: the match's numbers before anything that counts or shows them.
        var state = MatchSetup.BuildState();
        if (withHud) hud = HudSetup.Build(new GameSceneParts { State = state }, null);
        // The list keeps repeats, so a match that ended twice would show up as two entries.
        GameManager.OnGameEnd += ends.Add;
        WaveManager.OnWaveClear += () => waveClears++;
    }

    public static int BaseMask => Layers.Mask(EnemiesSetup.PlayerBaseLayer);

    /// <summary>The z at which an enemy's reach sphere first touches the base's wall.</summary>
    public static float ReachZ(float attackRange) => EnemiesSetup.BasePosition.Z + EnemiesSetup.BaseColliderSize.Z / 2 + attackRange;

    public static EnemyTemplateRecord E1Record(int health = 60, float speed = 1.5f, float cooldown = 1.6f, float range = 1f, float damage = 10f, float xp = 10f, int energy = 3)
        => new(EnemyType.E1, "E1", "brute", health, speed, cooldown, range, damage, xp, energy);

    public E1 E1Template(EnemyTemplateRecord? record = null) => game.Run(() =>
    {
        // Without a record the default one is used. The cast needs a record whose kind is built as
        // an E1; another kind throws here.
        return (E1)EnemyTemplates.BuildEnemy(record ?? E1Record(), BaseMask, EnemyTemplates.BuildRewardLabels());
    });

    /// <summary>
    /// With the defaults a walker in reach attacks every 0.5 / 0.02 = 25 fixed steps.
    /// </summary>
    public Walker WalkerTemplate(float speed = 1.5f, float range = 1f, float cooldown = 0.5f, EnemyType kind = EnemyType.E3, int health = 100) => game.Run(() =>
    {
        var root = GameObject.CreateTemplate("Walker");
        root.layer = GameLayers.Enemies;
        root.tag = GameLayers.EnemyTag;
        var w = root.AddComponent<Walker>();
        w.enemyType = kind;
        w.movespeed = speed;
        w.attackRange = range;
        w.attackCooldown = cooldown;
        w.playerMask = BaseMask;
        w.MaxHealth = health;
        w.CurrentHealth = health;
        var labels = EnemyTemplates.BuildRewardLabels();
        w.xpText = labels.Xp;
        w.energyText = labels.Energy;
        root.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1);
        return w;
    });

    /// <summary>A copy of a template standing at <paramref name="position"/>, reset, not yet shown.</summary>
    public T Copy<T>(T template, Vector3 position) where T : EnemyBase => game.Run(() =>
    {
        var go = GameObject.Instantiate(template.GameObject, position, Quaternion.Identity);
        var e = go.GetComponent<T>()!;
        e.ResetEnemyProperties();
        // The copy is handed out hidden; Spawn shows it once it has a place and a target.
        go.SetActive(false);
        return e;
    });

    /// <summary>Places, targets and shows an enemy the way the wave spawner does.</summary>
    public T Spawn<T>(T enemy, Vector3 position) where T : EnemyBase => game.Run(() =>
    {
        // The walking direction depends on where the enemy stands relative to its target, so both
        // are set before MoveToward is called.
        enemy.Transform.Position = position;
        enemy.SetTarget(playerBase.GameObject);
        enemy.GameObject.SetActive(true);
        enemy.MoveToward();
        return enemy;
    });

    public EnemyPoolManager BuildPool(int poolSize = 10, params EnemyBase[] templates) => game.Run(() =>
    {
        var go = new GameObject("EnemyPoolManager");
        // The object stays inactive while the fields are filled and is switched on last, so that
        // whatever the manager does on activation finds its parents, templates and pool size in
        // place.
        go.SetActive(false);
        var p = go.AddComponent<EnemyPoolManager>();
        p.enemyParent = new GameObject("Enemies").transform;
        p.projParent = new GameObject("EnemyShots").transform;
        p.initialEnemyPosition = EnemiesSetup.ParkedEnemyPosition;
        p.initialProjPosition = EnemiesSetup.ParkedShotPosition;
        p.enemies.AddRange(templates);
        p.projectilePrefab = EnemyTemplates.BuildShot();
        p.projectilePartical = EnemyTemplates.BuildShotTrail();
        p.poolSize = poolSize;
        go.SetActive(true);
        pool = p;
        return p;
    });

    public WaveManager BuildWaves(params LevelData[] levels) => game.Run(() =>
    {
        // Levels are appended, so a second call adds to those of the first. They are in place
        // before the wave manager is created.
        level.levelData.AddRange(levels);
        var w = new GameObject("WaveManager").AddComponent<WaveManager>();
        w.target = playerBase.GameObject;
        w.minSpawnPointX = SpawnMin;
        w.maxSpawnPointX = SpawnMax;
        w.startXOffset = 3f;
        w.xSpacing = 2.7f;
        waves = w;
        return w;
    });

    /// <summary>
    /// Each enemy has its own entry in the list: a count of 3 gives the kind three times, a count
    /// of 0 an empty list.
    /// </summary>
    public static Wave Scattered(int count, float duration, float delay, EnemyType kind = EnemyType.E1)
        => new() { waveFinishDuration = duration, waveStartDelay = delay, enemyTypes = Enumerable.Repeat(kind, count).ToList() };

    /// <summary>
    /// The kind is listed once whatever the size of the formation; rows and columns are passed
    /// separately.
    /// </summary>
    public static Wave Formation(int rows, int columns, float delay, EnemyType kind = EnemyType.E1)
        => new() { isFormated = true, rowCount = rows, columnCount = columns, waveStartDelay = delay, waveFinishDuration = 5, enemyTypes = { kind } };

    public static LevelData Level(params Wave[] waves)
    {
        var l = new LevelData();
        l.waves.AddRange(waves);
        return l;
    }

    /// <summary>Enemies of the pool that are in the field now.</summary>
    public List<EnemyBase> ActiveEnemies()
    {
        var list = new List<EnemyBase>();
        // Without a pool the answer is an empty list, not an error.
        if (pool == null) return list;
        var parent = pool.enemyParent!;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var e = parent.GetChild(i).GameObject.GetComponent<EnemyBase>();
            // Pooled enemies that are switched off can be children of the same parent, so being a
            // child is not enough to count as in the field.
            if (e != null && e.GameObject.ActiveSelf) list.Add(e);
        }
        return list;
    }

    public void StartMatch() => game.Run(() =>
    {
        gm.StartGame();
    });

    public float Time => game.Time.Time;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) game.Step(Dt);
    }

    /// <summary>
    /// Rounds to whole frames: 2.1 s gives 126. Truncating could lose a frame when the division
    /// lands just below a whole number.
    /// </summary>
    public void Seconds(float seconds) => Frame((int)MathF.Round(seconds / Dt));

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            // Tested before each frame, so the result is the number of frames stepped, and 0 when
            // the condition holds already.
            if (game.Run(condition)) return i;
            Frame();
        }
        Assert.Fail("condition not reached in " + maxFrames + " frames: " + what);
        // Assert.Fail throws, so this line only gives the method a value on every path.
        return maxFrames;
    }
}
