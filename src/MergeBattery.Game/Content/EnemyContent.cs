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
    public const float RangedRangeSpread = E2.RangeSpread;
    public const int MaxRows = 8;

    // What a match needs to stay playable: enemies that walk onto the field at a pace it can be won at,
    // and waves that come within minutes.
    static readonly FieldRanges EnemyRanges = new()
    {
        ["MaxHealth"] = (1, 1_000_000),
        ["movespeed"] = (0.01f, 20),
        ["attackCooldown"] = (0.05f, 60),
        ["attackRange"] = (0.1f, 30),
        ["damage"] = (0, 1_000_000),
        ["XPValue"] = (0, 1_000_000),
        ["energyValue"] = (0, 10_000),
        ["attacksBetweenChest"] = (1, 100),
        ["chestPatternRepeatCount"] = (0, 100),
    };

    static readonly FieldRanges SideRanges = new()
    {
        ["maxHealth"] = (1, 10_000_000),
        ["poolSize"] = (0, 1000),
    };

    // Enemies come from beyond the board and in front of the wall, on the ground.
    static readonly FieldRanges SpawnRanges = new()
    {
        ["minSpawnPointX.x"] = WallX, ["minSpawnPointX.y"] = (-1, 2), ["minSpawnPointX.z"] = (5, 100),
        ["maxSpawnPointX.x"] = WallX, ["maxSpawnPointX.y"] = (-1, 2), ["maxSpawnPointX.z"] = (5, 100),
        ["startXOffset"] = WallX,
        ["xSpacing"] = (0.1f, 10),
    };

    static readonly FieldRanges WaveRanges = new()
    {
        ["waveFinishDuration"] = (0, 600),
        ["waveStartDelay"] = (0, 600),
    };

    /// <summary>The x the wall spans: where enemies must walk from to reach it.</summary>
    static NumberRange WallX => new(EnemiesSetup.BasePosition.X - EnemiesSetup.BaseColliderSize.X / 2, EnemiesSetup.BasePosition.X + EnemiesSetup.BaseColliderSize.X / 2);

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
        var baseHealth = playerBase.Float("maxHealth", SideRanges);
        var poolSize = root.Has("pool") ? root.Object("pool").Int("poolSize", 10, SideRanges) : 10;
        var spawn = ReadSpawn(root.Object("spawn"));

        var names = root.Strings("levelData");
        var levels = new List<LevelRecord>();
        for (var i = 0; i < names.Count; i++)
        {
            ContentNames.Check(FileName, $"levelData[{i}]", names[i]);
            var file = LevelFolder + "/" + names[i] + ".json";
            var levelPath = Path.Combine(dataDirectory, LevelFolder, names[i] + ".json");
            if (!File.Exists(levelPath)) throw new ContentException(FileName, $"levelData[{i}]", $"names '{names[i]}' but {file} does not exist");
            var level = JsonFields.Load(levelPath, file);
            levels.Add(ReadLevel(level, enemies));
            level.RefuseUnknownFields();
        }
        root.RefuseUnknownFields();

        return new EnemyContent { Enemies = enemies, Levels = levels, BaseMaxHealth = baseHealth, ShotPoolSize = poolSize, Spawn = spawn };
    }

    static EnemyTemplateRecord ReadEnemy(JsonFields f)
    {
        var behaviour = f.String("behaviour");
        var kind = EnemyKinds.Named(behaviour) ?? throw f.Fail("behaviour", $"must be one of {string.Join(", ", EnemyKinds.All)} (got '{behaviour}')");
        var look = f.String("look");
        if (EnemyKinds.Look(look) is not { } worn) throw f.Fail("look", $"must be one of {string.Join(", ", EnemyKinds.AllLooks.Select(l => l.Name))} (got '{look}')");
        if (worn.Kind != kind)
        {
            throw f.Fail("look", $"must be {string.Join(" or ", EnemyKinds.LooksOf(kind).Select(l => l.Name))} for behaviour {behaviour}: its animations need that model (got '{look}')");
        }

        var range = f.Float("attackRange", EnemyRanges);
        // Each enemy of such a kind draws its range up to the spread either side of the authored one.
        var spread = kind.RangeSpread;
        if (spread > 0 && range <= spread) throw f.Fail("attackRange", $"must be more than {Text(spread)} for behaviour {behaviour}, whose range is drawn up to {Text(spread)} either side of it");

        foreach (var field in ChestPatternFields)
        {
            if (!kind.ChestPattern && f.Has(field))
            {
                throw f.Fail(field, $"belongs to behaviour {string.Join(" or ", EnemyKinds.All.Where(k => k.ChestPattern))} only (this template is {behaviour})");
            }
        }
        var strikes = kind.ChestPattern ? f.Int("attacksBetweenChest", 4, EnemyRanges) : 4;
        var cycles = kind.ChestPattern ? f.Int("chestPatternRepeatCount", 3, EnemyRanges) : 3;

        return new EnemyTemplateRecord(
            f.Enum<EnemyType>("enemyType"),
            behaviour,
            look,
            f.Int("MaxHealth", EnemyRanges),
            f.Float("movespeed", EnemyRanges),
            f.Float("attackCooldown", EnemyRanges),
            range,
            f.Float("damage", EnemyRanges),
            f.Float("XPValue", EnemyRanges),
            f.Int("energyValue", EnemyRanges),
            strikes,
            cycles);
    }

    static string Text(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static readonly string[] ChestPatternFields = { "attacksBetweenChest", "chestPatternRepeatCount" };

    static SpawnSettings ReadSpawn(JsonFields f)
    {
        var min = f.Vector3("minSpawnPointX", SpawnRanges);
        var max = f.Vector3("maxSpawnPointX", SpawnRanges);
        var centre = f.Float("startXOffset", SpawnRanges);
        var spacing = f.Float("xSpacing", 2.7f, SpawnRanges);
        // The widest formation's outer columns must still stand in front of the wall.
        var reach = spacing * (MaxColumns / 2);
        var wall = WallX;
        if (centre - reach < wall.Min || centre + reach > wall.Max)
        {
            throw f.Fail("xSpacing", $"puts the outer columns of a {MaxColumns}-wide formation at {Text(centre - reach)} and {Text(centre + reach)}, beyond the wall (x {wall}): lower it or move startXOffset");
        }
        return new SpawnSettings(min, max, centre, spacing);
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
            if (isFormated && columns > MaxRangedColumns && EnemyKinds.Named(enemies.First(e => e.EnemyType == types[0]).Behaviour)!.Throws)
            {
                throw w.Fail("columnCount", $"must be at most {MaxRangedColumns} for a formation of {types[0]} (a thrower): wider blocks throw past the wall");
            }
            waves.Add(new WaveRecord(
                w.Float("waveFinishDuration", WaveRanges),
                w.Float("waveStartDelay", WaveRanges),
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
