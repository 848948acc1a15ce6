using System.Numerics;

namespace MergeBattery.Content;

/// <summary>An enemy template as authored: its kind, behaviour, look and numbers; the chest pattern is the boss's.</summary>
public sealed record EnemyTemplateRecord(EnemyType EnemyType, string Behaviour, string Look, int MaxHealth, float Movespeed,
    float AttackCooldown, float AttackRange, float Damage, float XPValue, int EnergyValue,
    int AttacksBetweenChest = 4, int ChestPatternRepeatCount = 3);

/// <summary>One wave as authored.</summary>
public sealed record WaveRecord(float WaveFinishDuration, float WaveStartDelay, bool IsFormated, int RowCount, int ColumnCount, IReadOnlyList<EnemyType> EnemyTypes)
{
    internal int EnemyCount => IsFormated ? RowCount * ColumnCount : EnemyTypes.Count;
}

/// <summary>One level as authored: its file, display name, waves and the look of its field.</summary>
public sealed record LevelRecord(string File, string Name, IReadOnlyList<WaveRecord> Waves, MergeBattery.Art.ThemeId Theme = MergeBattery.Art.ThemeId.Day)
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
    internal const string FileName = "enemies.json";
    internal const string LevelFolder = "levels";
    /// <summary>Formations wider than this stand beside the base, out of reach of it.</summary>
    internal const int MaxColumns = 5;
    /// <summary>
    /// A thrown shot lands as far to the side of the base as its thrower stands from the world's centre
    /// line: the outer columns of a wider block of throwers would throw past the ends of the wall.
    /// </summary>
    internal const int MaxRangedColumns = 3;
    internal const int MaxRows = 8;

    /// <summary>
    /// The longest a match may take, in seconds of game time: every enemy must be able to reach the wall
    /// by then, and an autoplay or balance match still going then stops as unfinished.
    /// </summary>
    public const int MaxMatchSeconds = 20 * 60;

    // Each number on a playable scale; whether the enemies arrive within a match is checked per level.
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
        ["minSpawnPointX.x"] = WallX,
        ["minSpawnPointX.y"] = (-1, 2),
        ["minSpawnPointX.z"] = (5, 100),
        ["maxSpawnPointX.x"] = WallX,
        ["maxSpawnPointX.y"] = (-1, 2),
        ["maxSpawnPointX.z"] = (5, 100),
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

    internal EnemyTemplateRecord? Template(EnemyType type) => Enemies.FirstOrDefault(e => e.EnemyType == type);

    public static EnemyContent Load(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) throw new ContentException(FileName, "(file)", $"is missing from {dataDirectory}");
        var root = JsonFields.Load(path, FileName);

        var enemies = new List<EnemyTemplateRecord>();
        foreach (var e in root.Objects("enemies"))
        {
            var record = ReadEnemy(e);
            if (enemies.Any(x => x.EnemyType == record.EnemyType)) throw e.Fail("enemyType", $"{KindIds.Name(record.EnemyType)} has a template already (one template per kind)");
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
        CheckArrivals(levels, enemies, spawn);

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
            Type(f, "enemyType"),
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

    static EnemyType Type(JsonFields f, string field)
    {
        var name = f.String(field);
        return KindIds.TryEnemyType(name, out var type) ? type : throw f.Fail(field, KindIds.EnemyRule(name));
    }

    static string Text(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string Whole(float seconds) => MathF.Ceiling(seconds).ToString(System.Globalization.CultureInfo.InvariantCulture);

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
                if (!KindIds.TryEnemyType(typeNames[i], out var type)) throw new ContentException(f.File, field, KindIds.EnemyRule(typeNames[i]));
                if (!enemies.Any(e => e.EnemyType == type)) throw new ContentException(f.File, field, $"names {KindIds.Name(type)}, which has no enemy template in {FileName}");
                types.Add(type);
            }
            if (isFormated && columns > MaxRangedColumns && EnemyKinds.Named(enemies.First(e => e.EnemyType == types[0]).Behaviour)!.Throws)
            {
                throw w.Fail("columnCount", $"must be at most {MaxRangedColumns} for a formation of {KindIds.Name(types[0])} (a thrower): wider blocks throw past the wall");
            }
            waves.Add(new WaveRecord(
                w.Float("waveFinishDuration", WaveRanges),
                w.Float("waveStartDelay", WaveRanges),
                isFormated, rows, columns, types));
        }
        return new LevelRecord(f.File, name, waves, f.Enum("theme", MergeBattery.Art.ThemeId.Day));
    }

    /// <summary>One enemy as a level sets it down at the latest: when, and how far it then walks as if at its full speed.</summary>
    readonly record struct Arrival(LevelRecord Level, int Wave, EnemyTemplateRecord Template, float SetDown, float Distance)
    {
        public float Walk => Distance / Template.Movespeed;
    }

    /// <summary>
    /// Refuses a level with an enemy that could reach the wall only after <see cref="MaxMatchSeconds"/>,
    /// whatever the draw: set down last, at the far end of where its wave puts enemies, at the widest angle,
    /// with the shortest range it can have. That enemy could not hurt the base within a match, and only
    /// units that outreach the field could fight it in time. A pace too slow for any level is the
    /// enemy's fault, otherwise the level's waits are.
    /// </summary>
    static void CheckArrivals(List<LevelRecord> levels, List<EnemyTemplateRecord> enemies, SpawnSettings spawn)
    {
        var arrivals = new List<Arrival>();
        foreach (var level in levels) Arrivals(level, enemies, spawn, arrivals);
        foreach (var a in arrivals)
        {
            if (a.SetDown + a.Walk <= MaxMatchSeconds) continue;
            var t = a.Template;
            if (a.SetDown < MaxMatchSeconds && FirstSetDown + a.Walk > MaxMatchSeconds)
            {
                // The pace every level that sends this enemy needs, where a pace can help.
                var needed = arrivals.Where(x => x.Template == t && x.SetDown < MaxMatchSeconds).Max(x => x.Distance / (MaxMatchSeconds - x.SetDown));
                throw new ContentException(FileName, $"enemies[{enemies.IndexOf(t)}].movespeed",
                    $"at {Text(t.Movespeed)} the enemy takes {Whole(a.Walk)} s to walk to the wall from where {a.Level.File} waves[{a.Wave}] sets it down, longer than the {MaxMatchSeconds} s a match may last (every level that sends it needs at least {Text(MathF.Ceiling(needed * 1000) / 1000)})");
            }
            throw new ContentException(a.Level.File, $"waves[{a.Wave}]",
                $"its enemies can reach the wall as late as {Whole(a.SetDown + a.Walk)} s into the match (set down at {Whole(a.SetDown)} s, then a {Whole(a.Walk)} s walk), after the {MaxMatchSeconds} s a match may last: shorten this wave's waits or those before it");
        }
    }

    /// <summary>The earliest an enemy is ever set down: a first wave with no start delay.</summary>
    const float FirstSetDown = 1f;

    static void Arrivals(LevelRecord level, List<EnemyTemplateRecord> enemies, SpawnSettings spawn, List<Arrival> into)
    {
        const float Frame = 1f / 60f;
        var baseX = EnemiesSetup.BasePosition.X;
        var clock = 0f;
        for (var k = 0; k < level.Waves.Count; k++)
        {
            var w = level.Waves[k];
            var setDown = clock + w.WaveStartDelay + FirstSetDown;
            float farZ, y, farX;
            if (w.IsFormated)
            {
                // Rows stand 2 apart away from the base; the outer columns s x (columns / 2) either side of the centre line.
                farZ = spawn.MinSpawnPointX.Z + 2f * (w.RowCount - 1);
                y = spawn.MinSpawnPointX.Y;
                farX = MathF.Abs(spawn.StartXOffset - baseX) + spawn.XSpacing * (w.ColumnCount / 2);
                clock = setDown + w.RowCount * (w.ColumnCount + 1) * Frame;
            }
            else
            {
                farZ = MathF.Max(spawn.MinSpawnPointX.Z, spawn.MaxSpawnPointX.Z);
                y = spawn.MaxSpawnPointX.Y;
                farX = MathF.Max(MathF.Abs(spawn.MinSpawnPointX.X - baseX), MathF.Abs(spawn.MaxSpawnPointX.X - baseX));
                clock = setDown + w.WaveFinishDuration + Frame;
            }
            var offset = new Vector3(farX, y - EnemiesSetup.BasePosition.Y, farZ - EnemiesSetup.BasePosition.Z);
            var count = w.IsFormated ? 1 : w.EnemyTypes.Count;
            for (var i = 0; i < count; i++)
            {
                // A formation stands complete at once; a scattered wave sets its entries down one by one over its duration.
                var at = w.IsFormated ? clock : setDown + w.WaveFinishDuration * i / count;
                var t = enemies.First(e => e.EnemyType == w.EnemyTypes[i]);
                into.Add(new Arrival(level, k, t, at, WalkDistance(t, farZ, offset)));
            }
        }
    }

    /// <summary>
    /// How far <paramref name="t"/> walks from <paramref name="fromZ"/> until the wall is in its reach, over the
    /// depth share of its heading to the base (it walks along the depth axis at that share of its speed).
    /// </summary>
    static float WalkDistance(EnemyTemplateRecord t, float fromZ, Vector3 offsetFromBase)
    {
        // A thrower may stop short of its range by its spread.
        var range = t.AttackRange - (EnemyKinds.Named(t.Behaviour)?.RangeSpread ?? 0f);
        var stopZ = EnemiesSetup.BasePosition.Z + EnemiesSetup.BaseColliderSize.Z / 2 + range;
        if (fromZ <= stopZ) return 0f;
        var depthShare = MathF.Abs(offsetFromBase.Z) / offsetFromBase.Length();
        return (fromZ - stopZ) / depthShare;
    }

    /// <summary>The levels as the level manager holds them (fresh objects: a scene may not share them with another).</summary>
    internal List<LevelData> CreateLevels()
    {
        var list = new List<LevelData>();
        foreach (var l in Levels)
        {
            var level = new LevelData { name = l.Name, theme = l.Theme };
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
