using System.Numerics;

/// <summary>
/// Ready-made, hidden enemies of every kind and enemy shots with their trailing effects, built when the
/// scene is created so that waves never wait for objects to be built. An empty pool wakes one more
/// object on the spot; it joins the queue when it comes back, so a pool grows to the most of its kind
/// in play at once and never shrinks. The ones it wakes were copied behind the loading screen too, as
/// many as the level sends of the kind, and left asleep (<see cref="GameObject.InstantiateAsleep"/>):
/// a copy joins the scene and wakes (a thrower draws its range) at the moment it is first needed, as
/// one made then would, so the match plays the same; only the copying, the match's garbage, moved out. The shot queues start with <see cref="poolSize"/> shots, or with as
/// many as the throwers of the busiest level can have in the air at once when that is more, so no shot is
/// built mid-fight (and every scene starts with the same objects, whichever level it plays).
/// </summary>
public class EnemyPoolManager : Behaviour
{
    /// <summary>Enemies built per kind at start at the least (<see cref="poolSize"/> is for shots).</summary>
    internal const int EnemiesPerKind = 10;

    sealed class Statics
    {
        public readonly InstanceSlot<EnemyPoolManager> Instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static EnemyPoolManager? Instance => S.Instance.Value;

    internal Vector3 initialEnemyPosition;
    internal Transform? enemyParent;
    public List<EnemyBase> enemies = new();
    internal Dictionary<EnemyType, EnemyBase> enemiesDictionary;
    internal Dictionary<EnemyType, Queue<EnemyBase>> enemiesPoolDict;
    internal Vector3 initialProjPosition;
    internal Transform? projParent;
    internal Projectile? projectilePrefab;
    internal GameObject? projectilePartical;
    public int poolSize = 10;
    internal Queue<Projectile> projectilePool = new();
    internal Queue<GameObject> projectileParticalPool = new();
    // Copies not woken yet, by kind.
    readonly Dictionary<EnemyType, Queue<EnemyBase>> _asleep = new();

    public EnemyPoolManager()
    {
        enemiesDictionary = new Dictionary<EnemyType, EnemyBase>();
        enemiesPoolDict = new Dictionary<EnemyType, Queue<EnemyBase>>();
    }

    protected override void Awake()
    {
        // A second manager would only build a second set of enemies nobody asks for.
        if (!S.Instance.Claim(this)) return;
        FiilUpPool();
    }

    void FiilUpPool()
    {
        foreach (var template in enemies)
        {
            if (template == null) continue;
            if (!enemiesPoolDict.ContainsKey(template.enemyType)) enemiesPoolDict[template.enemyType] = new Queue<EnemyBase>();
            enemiesDictionary.TryAdd(template.enemyType, template);
        }
        var current = LevelManager.Instance != null ? LevelManager.Instance.GetLevelCurrentData() : null;
        var kinds = enemiesPoolDict.Count;
        for (var i = 0; i < kinds && i < enemies.Count; i++)
        {
            var template = enemies[i];
            for (var n = 0; n < EnemiesPerKind; n++) enemiesPoolDict[template.enemyType].Enqueue(BuildEnemy(template));
            var asleep = EnemiesOf(current, template.enemyType) - EnemiesPerKind;
            if (asleep <= 0) continue;
            var queue = new Queue<EnemyBase>(asleep);
            for (var n = 0; n < asleep; n++)
            {
                queue.Enqueue(GameObject.InstantiateAsleep(template.GameObject, initialEnemyPosition, Quaternion.Identity).GetComponent<EnemyBase>()!);
            }
            _asleep[template.enemyType] = queue;
        }

        projectilePool = new Queue<Projectile>();
        projectileParticalPool = new Queue<GameObject>();
        var most = 0;
        var levels = LevelManager.Instance;
        if (levels != null)
        {
            foreach (var level in levels.levelData) most = Math.Max(most, ShotsInTheAir(level));
        }
        WarmShots(Math.Max(poolSize, most));
    }

    /// <summary>Builds parked shots, each with its trail, until both queues hold at least <paramref name="count"/>.</summary>
    internal void WarmShots(int count)
    {
        if (projectilePrefab == null || projectilePartical == null) return;
        while (projectilePool.Count < count || projectileParticalPool.Count < count)
        {
            if (projectilePool.Count < count) projectilePool.Enqueue(BuildProjectile());
            if (projectileParticalPool.Count < count) projectileParticalPool.Enqueue(BuildPartical());
        }
    }

    /// <summary>
    /// The most shots that <paramref name="level"/>'s throwers can have in the air at once: every thrower of the level
    /// in play together, each with as many shots as its cooldown lets it throw during one flight.
    /// </summary>
    internal int ShotsInTheAir(LevelData? level)
    {
        if (level == null) return 0;
        var shots = 0;
        foreach (var wave in level.waves)
        {
            if (wave.isFormated)
            {
                if (wave.enemyTypes.Count > 0) shots += wave.rowCount * wave.columnCount * ShotsInTheAirOf(wave.enemyTypes[0]);
                continue;
            }
            foreach (var type in wave.enemyTypes) shots += ShotsInTheAirOf(type);
        }
        return shots;
    }

    /// <summary>How many enemies of <paramref name="type"/> the waves of <paramref name="level"/> send in all.</summary>
    internal static int EnemiesOf(LevelData? level, EnemyType type)
    {
        if (level == null) return 0;
        var n = 0;
        foreach (var wave in level.waves)
        {
            if (wave.isFormated)
            {
                if (wave.enemyTypes.Count > 0 && wave.enemyTypes[0] == type) n += wave.EnemyCount;
                continue;
            }
            foreach (var t in wave.enemyTypes)
            {
                if (t == type) n++;
            }
        }
        return n;
    }

    /// <summary>The most shots one enemy of <paramref name="type"/> can have in the air at once: 0 unless it throws.</summary>
    internal int ShotsInTheAirOf(EnemyType type)
    {
        if (!enemiesDictionary.TryGetValue(type, out var template) || template is not E2) return 0;
        var flight = 1f / Projectile.FlightRate;
        return template.attackCooldown > 0 ? (int)MathF.Ceiling(flight / template.attackCooldown) : 1;
    }

    protected override void Start()
    {
        Transform.Position = Vector3.Zero;
        if (projParent != null) projParent.Position = Vector3.Zero;
        if (enemyParent != null) enemyParent.Position = Vector3.Zero;
    }

    EnemyBase BuildEnemy(EnemyBase template)
    {
        var obj = Instantiate(template.GameObject, initialEnemyPosition, Quaternion.Identity);
        var enemy = obj.GetComponent<EnemyBase>()!;
        enemy.ResetEnemyProperties();
        obj.SetActive(false);
        obj.transform.SetParent(enemyParent, true);
        return enemy;
    }

    /// <summary>What <see cref="BuildEnemy"/> does after the copying, in its order.</summary>
    EnemyBase Wake(EnemyBase enemy)
    {
        var obj = enemy.GameObject;
        obj.Wake();
        enemy.ResetEnemyProperties();
        obj.SetActive(false);
        obj.transform.SetParent(enemyParent, true);
        return enemy;
    }

    Projectile BuildProjectile()
    {
        var obj = Instantiate(projectilePrefab!.GameObject, initialProjPosition, Quaternion.Identity);
        obj.transform.SetParent(projParent, true);
        obj.SetActive(false);
        return obj.GetComponent<Projectile>()!;
    }

    GameObject BuildPartical()
    {
        var obj = Instantiate(projectilePartical!, initialProjPosition, Quaternion.Identity);
        obj.SetActive(false);
        obj.transform.SetParent(projParent, true);
        return obj;
    }

    /// <summary>The oldest pooled enemy of a kind (hidden, reset, parked), or a new one when the pool is empty.</summary>
    internal EnemyBase GetEnemiesByType(EnemyType type)
    {
        if (enemiesPoolDict.TryGetValue(type, out var queue) && queue.Count > 0) return queue.Dequeue();
        if (_asleep.TryGetValue(type, out var asleep) && asleep.Count > 0) return Wake(asleep.Dequeue());
        // Waves only name kinds that have a template; the load-time checks make sure of it.
        return BuildEnemy(enemiesDictionary[type]);
    }

    internal void ReturnEnemy(EnemyBase e)
    {
        e.ResetEnemyProperties();
        e.GameObject.SetActive(false);
        e.Transform.Position = initialEnemyPosition;
        if (!enemiesPoolDict.TryGetValue(e.enemyType, out var queue))
        {
            queue = new Queue<EnemyBase>();
            enemiesPoolDict[e.enemyType] = queue;
        }
        queue.Enqueue(e);
    }

    internal Projectile? GetPooledProjectile()
    {
        if (projectilePool.Count > 0) return projectilePool.Dequeue();
        return projectilePrefab != null ? BuildProjectile() : null;
    }

    internal GameObject? GetPooledProjectilePartical()
    {
        if (projectileParticalPool.Count > 0) return projectileParticalPool.Dequeue();
        return projectilePartical != null ? BuildPartical() : null;
    }

    internal void ReturnProjectile(Projectile proj)
    {
        proj.GameObject.SetActive(false);
        proj.Transform.Position = initialProjPosition;
        projectilePool.Enqueue(proj);
    }

    internal void ReturnProjectilePartical(GameObject partical)
    {
        partical.SetActive(false);
        projectileParticalPool.Enqueue(partical);
    }
}
