namespace MergeBattery.Content;

/// <summary>One level's stats as authored.</summary>
public sealed record UnitLevelRecord(SequenceLevel Level, float Health, float Damage, float Range, float FireRate);

/// <summary>
/// A unit definition as authored: kind, behaviour, look and per-level stats. <see cref="Name"/> is its id (what
/// the game and the power-ups refer to it by); <see cref="DisplayName"/> is what the player reads, the id unless given.
/// </summary>
public sealed record UnitDefinitionRecord(string File, string Name, UnitSequenceType UnitType, string Behaviour, string Look, Color Color, IReadOnlyList<UnitLevelRecord> Levels, string DisplayName);

/// <summary>Tunable numbers of a match that the scene carries.</summary>
public sealed record MatchSettings(int StartEnergy, int StartSummonCost, int NeedEnergyIncrease, float XpIncreasePercentage, float MergeCheckRadius, float SmoothReturnSpeed, float TrashDestroyRadius);

/// <summary>
/// The authored content, read and checked once at start. A broken file stops the game with a
/// <see cref="ContentException"/> naming the file, the field and the rule.
/// </summary>
public sealed class ContentLibrary
{
    public required IReadOnlyList<UnitDefinitionRecord> Units { get; init; }
    public required MatchSettings Match { get; init; }
    public required ProjectileContent Projectiles { get; init; }
    public required EnemyContent Enemies { get; init; }
    public required PowerUpContent PowerUps { get; init; }
    public required SoundContent Sounds { get; init; }
    internal GameConfig Config { get; init; } = GameConfig.None;
    /// <summary>A hash of the data files read (every .json under the folder): a replay names the data it was played with.</summary>
    public string Hash { get; init; } = "";

    /// <summary>Where the shipped data files are.</summary>
    internal static string DefaultDirectory => Path.Combine(ProgramFolder.Resources, "Content", "Data");

    static ContentLibrary? s_default;
    static readonly object Gate = new();

    /// <summary>The shipped content, read once per process (it is immutable).</summary>
    public static ContentLibrary Default
    {
        get
        {
            // The lock makes a second thread wait for the first load instead of reading the files
            // again. If Load throws, s_default stays null and the next access tries again.
            lock (Gate) return s_default ??= Load(DefaultDirectory);
        }
    }

    /// <summary>
    /// Keyed by the JSON field name that Load passes along with this table, so renaming a field
    /// means changing both places.
    /// </summary>
    static readonly FieldRanges MatchRanges = new()
    {
        ["GameStartEnergyCount"] = (0, 10_000),
        ["GameStartNeedEnergyToSummon"] = (0, 10_000),
        ["needEnergyIncrease"] = (0, 1000),
        ["xpIncreasePercentage"] = (0, 1000),
        // Below the spacing of the cells, so a drop never merges with a neighbour's neighbour.
        ["mergeCheckRadius"] = (0.01f, 0.99f),
        ["smoothReturnSpeed"] = (0.001f, 5),
        ["trashDestroyRadius"] = (0.01f, 10),
    };

    /// <summary>
    /// Applied to every level record of a unit; the keys must match the field names read in
    /// ReadUnit.
    /// </summary>
    static readonly FieldRanges UnitRanges = new()
    {
        ["health"] = (0, 1_000_000),
        ["damage"] = (0, 1_000_000),
        ["range"] = (0.1f, 100),
        ["fireRate"] = (0.05f, 60),
    };

    public static ContentLibrary Load(string directory)
    {
        var matchFile = Path.Combine(directory, "match.json");
        if (!File.Exists(matchFile)) throw new ContentException("match.json", "(file)", $"is missing from {directory}");
        var match = JsonFields.Load(matchFile, "match.json");
        var names = match.Strings("allUnitsData");
        var units = new List<UnitDefinitionRecord>();
        var launchers = new List<UnitFileLauncher>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < names.Count; i++)
        {
            ContentNames.Check("match.json", $"allUnitsData[{i}]", names[i]);
            if (!seen.Add(names[i])) throw new ContentException("match.json", $"allUnitsData[{i}]", $"lists '{names[i]}' twice");
            var file = "units/" + names[i] + ".json";
            var path = Path.Combine(directory, "units", names[i] + ".json");
            if (!File.Exists(path)) throw new ContentException("match.json", $"allUnitsData[{i}]", $"names '{names[i]}' but {file} does not exist");
            var unit = JsonFields.Load(path, file);
            units.Add(ReadUnit(unit, launchers));
            unit.RefuseUnknownFields();
        }
        var settings = new MatchSettings(
            match.Int("GameStartEnergyCount", MatchRanges),
            match.Int("GameStartNeedEnergyToSummon", MatchRanges),
            match.Int("needEnergyIncrease", 2, MatchRanges),
            match.Float("xpIncreasePercentage", 10f, MatchRanges),
            match.Float("mergeCheckRadius", 0.5f, MatchRanges),
            match.Float("smoothReturnSpeed", 0.15f, MatchRanges),
            match.Float("trashDestroyRadius", 1f, MatchRanges));
        var library = new ContentLibrary
        {
            Units = units,
            Match = settings,
            Projectiles = ProjectileContent.Load(directory, launchers),
            Enemies = EnemyContent.Load(directory),
            PowerUps = PowerUpContent.Load(directory, names),
            Sounds = SoundContent.Load(directory),
            Config = GameConfig.Load(directory),
            Hash = HashOf(directory),
        };
        match.RefuseUnknownFields();
        return library;
    }

    /// <summary>SHA-256 of each data file's path and text (line ends as LF, so a checkout's line ends do not count), first 16 digits.</summary>
    static string HashOf(string directory)
    {
        var files = Directory.GetFiles(directory, "*.json", SearchOption.AllDirectories)
            .Select(f => (Name: Path.GetRelativePath(directory, f).Replace('\\', '/'), Path: f))
            .OrderBy(f => f.Name, StringComparer.Ordinal);
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        foreach (var (name, path) in files)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(name + "\n"));
            var bytes = File.ReadAllBytes(path);
            hash.AppendData(bytes.Where(b => b != (byte)'\r').ToArray());
            hash.AppendData("\0"u8);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }

    /// <summary>Reads a definition; the launcher its file may carry for its kind joins <paramref name="launchers"/>.</summary>
    static UnitDefinitionRecord ReadUnit(JsonFields f, List<UnitFileLauncher> launchers)
    {
        var behaviour = f.String("behaviour");
        var kind = UnitKinds.Named(behaviour) ?? throw f.Fail("behaviour", $"must be one of {string.Join(", ", UnitKinds.Names)} (got '{behaviour}')");
        var look = f.String("look");
        if (UnitKinds.Look(look) is null) throw f.Fail("look", $"must be one of {string.Join(", ", UnitLooks.Names)} (got '{look}')");
        var stats = f.Objects("currentStats");
        var levels = new List<UnitLevelRecord>();
        foreach (var s in stats)
        {
            levels.Add(new UnitLevelRecord(
                s.Enum<SequenceLevel>("level"),
                s.Float("health", 0f, UnitRanges),
                s.Float("damage", UnitRanges),
                s.Float("range", UnitRanges),
                s.Float("fireRate", UnitRanges)));
        }
        // A unit of level L uses the record for L, so every level up to the last needs exactly one.
        for (var l = 0; l < levels.Count; l++)
        {
            var count = levels.Count(r => (int)r.Level == l);
            if (count == 0) throw f.Fail("currentStats", $"has no record for {(SequenceLevel)l} (every level from Level1 to the last needs one)");
            if (count > 1) throw f.Fail("currentStats", $"has {count} records for {(SequenceLevel)l}");
        }
        var name = f.String("name");
        var record = new UnitDefinitionRecord(f.File, name, UnitType(f), behaviour, look, f.Color("color"), levels, f.String("displayName", name));
        if (ProjectileContent.ReadUnitLauncher(f, kind) is { } launcher) launchers.Add(launcher);
        return record;
    }

    static UnitSequenceType UnitType(JsonFields f)
    {
        var name = f.String("unitType");
        return KindIds.TryUnitType(name, out var type) ? type : throw f.Fail("unitType", KindIds.UnitRule(name));
    }

    /// <summary>Makes the definitions with their templates in the running game (templates belong to one game).</summary>
    internal List<UnitSO> CreateUnitDefinitions()
    {
        var list = new List<UnitSO>();
        foreach (var u in Units)
        {
            var def = new UnitSO { name = u.Name, displayName = u.DisplayName, unitType = u.UnitType, mainPrefab = UnitKinds.BuildTemplate(u.Behaviour, "Unit_" + u.Name, u.Color) };
            foreach (var l in u.Levels.OrderBy(r => r.Level))
            {
                def.currentStats.Add(new UnitData
                {
                    level = l.Level,
                    health = l.Health,
                    damage = l.Damage,
                    range = l.Range,
                    fireRate = l.FireRate,
                    visualReference = UnitLooks.Build(u.Look, u.Color, (int)l.Level),
                });
            }
            list.Add(def);
        }
        Projectiles.Apply(list);
        return list;
    }
}
