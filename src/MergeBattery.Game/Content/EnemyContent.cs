using System.Numerics;

namespace MergeBattery.Content;

/// <summary>An enemy template as authored: its kind, behaviour, look and numbers; the chest pattern is the boss's.</summary>
public sealed record EnemyTemplateRecord(EnemyType EnemyType, string Behaviour, string Look, int MaxHealth, float Movespeed,
    float AttackCooldown, float AttackRange, float Damage, float XPValue, int EnergyValue,
    int AttacksBetweenChest = 4, int ChestPatternRepeatCount = 3);

/// <summary>One wave as authored.</summary>
public sealed record WaveRecord(float WaveFinishDuration, float WaveStartDelay, bool IsFormated, int RowCount, int ColumnCount, IReadOnlyList<EnemyType> EnemyTypes)
{
    public int EnemyCount => IsFormated ? RowCount * ColumnCount : EnemyTypes.Count;
}

/// <summary>One level as authored: its file, display name and waves.</summary>
public sealed record LevelRecord(string File, string Name, IReadOnlyList<WaveRecord> Waves)
{
    public int EnemyCount => Waves.Sum(w => w.EnemyCount);
}

/// <summary>Where enemies come from: the spawn corners and the formation's centre line and column spacing.</summary>
public sealed record SpawnSettings(Vector3 MinSpawnPointX, Vector3 MaxSpawnPointX, float StartXOffset, float XSpacing);

/// <summary>
/// The authored enemy side of a match, read and checked once: enemy templates, the base's health, the
/// shot pool, the spawn area and the levels. A broken file stops the game with a
/// <see cref="ContentException"/> naming the file, the field and the rule.
/// </summary>
public sealed class EnemyContent
{
    public const string FileName = "enemies.json";
    public const string LevelFolder = "levels";
    /// <summary>Formations wider than this stand beside the base, out of reach of it.</summary>
    public const int MaxColumns = 5;
    /// <summary>
    /// A thrown shot lands as far to the side of the base as its thrower stands from the world's centre
    /// line: the outer columns of a wider block of throwers would throw past the ends of the wall.
    /// </summary>
    public const int MaxRangedColumns = 3;
    /// <summary>How far a thrower's own range may lie from its template's.</summary>
    public const float RangedRangeSpread = 1f;
    public const int MaxRows = 8;

    public required IReadOnlyList<EnemyTemplateRecord> Enemies { get; init; }
    public required IReadOnlyList<LevelRecord> Levels { get; init; }
    public required float BaseMaxHealth { get; init; }
    public required int ShotPoolSize { get; init; }
    public required SpawnSettings Spawn { get; init; }

    static EnemyContent? s_default;
    static readonly object Gate = new();

    /// <summary>The shipped enemy content, read once per process (it is immutable).</summary>
    public static EnemyContent Default
    {
        get
        {
            lock (Gate) return s_default ??= Load(ContentLibrary.DefaultDirectory);
        }
    }

    public EnemyTemplateRecord? Template(EnemyType type) => Enemies.FirstOrDefault(e => e.EnemyType == type);

    public static EnemyContent Load(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) throw new ContentException(FileName, "(file)", $"is missing from {dataDirectory}");
        var root = JsonFields.Load(path, FileName);

        var enemies = new List<EnemyTemplateRecord>();
        foreach (var e in root.Objects("enemies"))
        {
            var record = ReadEnemy(e);
            if (enemies.Any(x => x.EnemyType == record.EnemyType)) throw e.Fail("enemyType", $"{record.EnemyType} has a template already (one template per kind)");
            enemies.Add(record);
        }

        var playerBase = root.Object("playerBase");
        var baseHealth = playerBase.Float("maxHealth", min: 1);
        var poolSize = root.Has("pool") ? root.Object("pool").Int("poolSize", 10, min: 0) : 10;
        var spawn = ReadSpawn(root.Object("spawn"));

        var names = root.Strings("levelData");
        var levels = new List<LevelRecord>();
        for (var i = 0; i < names.Count; i++)
        {
            var file = LevelFolder + "/" + names[i] + ".json";
            var levelPath = Path.Combine(dataDirectory, LevelFolder, names[i] + ".json");
            if (!File.Exists(levelPath)) throw new ContentException(FileName, $"levelData[{i}]", $"names '{names[i]}' but {file} does not exist");
            levels.Add(ReadLevel(JsonFields.Load(levelPath, file), enemies));
        }

        return new EnemyContent { Enemies = enemies, Levels = levels, BaseMaxHealth = baseHealth, ShotPoolSize = poolSize, Spawn = spawn };
    }

    static EnemyTemplateRecord ReadEnemy(JsonFields f)
    {
        var behaviour = f.String("behaviour");
        if (!EnemyTemplates.IsKnownBehaviour(behaviour)) throw f.Fail("behaviour", $"must be one of {string.Join(", ", EnemyTemplates.Behaviours)} (got '{behaviour}')");
        var look = f.String("look");
        if (Array.IndexOf(EnemyTemplates.LookNames, look) < 0) throw f.Fail("look", $"must be one of {string.Join(", ", EnemyTemplates.LookNames)} (got '{look}')");
        var fits = EnemyTemplates.LooksFor(behaviour);
        if (Array.IndexOf(fits, look) < 0) throw f.Fail("look", $"must be {string.Join(" or ", fits)} for behaviour {behaviour}: its animations need that model (got '{look}')");

        var range = f.Float("attackRange", min: 0.1f);
        // Each thrower draws its range up to 1 either side of the authored one.
        if (behaviour == "E2" && range <= RangedRangeSpread) throw f.Fail("attackRange", $"must be more than {RangedRangeSpread} for behaviour E2, whose range is drawn up to {RangedRangeSpread} either side of it");

        var isBoss = behaviour == EnemyTemplates.BossBehaviour;
        foreach (var field in BossOnlyFields)
        {
            if (!isBoss && f.Has(field)) throw f.Fail(field, $"belongs to behaviour {EnemyTemplates.BossBehaviour} only (this template is {behaviour})");
        }
        var strikes = isBoss ? f.Int("attacksBetweenChest", 4, min: 1) : 4;
        var cycles = isBoss ? f.Int("chestPatternRepeatCount", 3, min: 0) : 3;

        return new EnemyTemplateRecord(
            f.Enum<EnemyType>("enemyType"),
            behaviour,
            look,
            f.Int("MaxHealth", min: 1),
            f.Float("movespeed", min: 0.01f),
            f.Float("attackCooldown", min: 0.05f),
            range,
            f.Float("damage", min: 0),
            f.Float("XPValue", min: 0),
            f.Int("energyValue", min: 0),
            strikes,
            cycles);
    }

    static readonly string[] BossOnlyFields = { "attacksBetweenChest", "chestPatternRepeatCount" };

    static SpawnSettings ReadSpawn(JsonFields f)
    {
        var min = f.Vector3("minSpawnPointX", new Vector3(float.NaN));
        var max = f.Vector3("maxSpawnPointX", new Vector3(float.NaN));
        if (float.IsNaN(min.X)) throw f.Fail("minSpawnPointX", "is required");
        if (float.IsNaN(max.X)) throw f.Fail("maxSpawnPointX", "is required");
        return new SpawnSettings(min, max, f.Float("startXOffset"), f.Float("xSpacing", 2.7f, min: 0.1f));
    }

    static LevelRecord ReadLevel(JsonFields f, List<EnemyTemplateRecord> enemies)
    {
        var name = f.String("name", Path.GetFileNameWithoutExtension(f.File));
        var waves = new List<WaveRecord>();
        foreach (var w in f.Objects("waves"))
        {
            var isFormated = w.Bool("isFormated", false);
            var rows = isFormated ? w.Int("rowCount", min: 1, max: MaxRows) : w.Int("rowCount", 0, min: 0);
            var columns = isFormated ? w.Int("columnCount", min: 1, max: MaxColumns) : w.Int("columnCount", 0, min: 0);
            var typeNames = w.Strings("enemyTypes", allowEmpty: true);
            if (typeNames.Count == 0)
            {
                throw w.Fail("enemyTypes", isFormated
                    ? "must name the formation's enemy kind (its first entry is used for every enemy)"
                    : "must not be empty (a scattered wave releases one enemy per entry)");
            }
            var types = new List<EnemyType>();
            for (var i = 0; i < typeNames.Count; i++)
            {
                var field = $"{w.Path}.enemyTypes[{i}]";
                if (!Enum.TryParse<EnemyType>(typeNames[i], ignoreCase: false, out var type) || !Enum.IsDefined(type) || int.TryParse(typeNames[i], out _))
                {
                    throw new ContentException(f.File, field, $"must be one of {string.Join(", ", Enum.GetNames<EnemyType>())} (got '{typeNames[i]}')");
                }
                if (!enemies.Any(e => e.EnemyType == type)) throw new ContentException(f.File, field, $"names {type}, which has no enemy template in {FileName}");
                types.Add(type);
            }
            if (isFormated && columns > MaxRangedColumns && enemies.First(e => e.EnemyType == types[0]).Behaviour == "E2")
            {
                throw w.Fail("columnCount", $"must be at most {MaxRangedColumns} for a formation of {types[0]} (a thrower): wider blocks throw past the wall");
            }
            waves.Add(new WaveRecord(
                w.Float("waveFinishDuration", min: 0),
                w.Float("waveStartDelay", min: 0),
                isFormated, rows, columns, types));
        }
        return new LevelRecord(f.File, name, waves);
    }

    /// <summary>The levels as the level manager holds them (fresh objects: a scene may not share them with another).</summary>
    public List<LevelData> CreateLevels()
    {
        var list = new List<LevelData>();
        foreach (var l in Levels)
        {
            var level = new LevelData { name = l.Name };
            foreach (var w in l.Waves)
            {
                level.waves.Add(new Wave
                {
                    waveFinishDuration = w.WaveFinishDuration,
                    waveStartDelay = w.WaveStartDelay,
                    isFormated = w.IsFormated,
                    rowCount = w.RowCount,
                    columnCount = w.ColumnCount,
                    enemyTypes = new List<EnemyType>(w.EnemyTypes),
                });
            }
            list.Add(level);
        }
        return list;
    }
}
