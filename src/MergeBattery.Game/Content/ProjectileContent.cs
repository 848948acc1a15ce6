using ProjectileType = Units.UnitProjectile.ProjectileType;

namespace MergeBattery.Content;

/// <summary>One projectile template as authored: its look, physics shape and starting settings.</summary>
public sealed record ProjectileRecord(
    string Name,
    string Look,
    float ColliderRadius,
    ProjectileType ProjectileType,
    float BlastRadius,
    float BlastDamageFalloff,
    int BlastLayerMask,
    string? BlastEffect,
    bool CanBounce,
    int MaxBounces,
    float DamageReductionPerBounce,
    float BounceHeight,
    float BounceDuration,
    float BounceBlastRadius,
    float DotDamage,
    float DotDuration,
    float DotTickRate,
    float TorqueMultiplier);

/// <summary>
/// What an artillery kind launches and how its launcher aims, as authored, with the firing settings of its own
/// (<see cref="UnitKind.Settings"/>) that the entry gives, by field name: where one is not given, the kind's own
/// default stands.
/// </summary>
public sealed record LauncherRecord(
    string Unit,
    string Projectile,
    int ProjectileCount,
    float ArcHeight,
    float TimeToTarget,
    float AccuracyMargin,
    float RandomSpreadAngle,
    float TargetUpdateInterval,
    IReadOnlyDictionary<string, float> Own);

/// <summary>
/// A launcher authored in a unit definition's file (its "launcher" field), for the definition's kind: the shot it
/// names in the projectiles file, or the template it carries itself (<see cref="Own"/>).
/// </summary>
public sealed record UnitFileLauncher(LauncherRecord Launcher, ProjectileRecord? Own, JsonFields Fields);

/// <summary>
/// The authored projectiles and launchers, read and checked once: the shared ones of projectiles.json and those unit
/// definitions carry, a kind's launcher in one of the two places. A broken file stops the game with a
/// <see cref="ContentException"/> naming the file, the field and the rule. <see cref="Apply(IEnumerable{UnitSO})"/>
/// hands each artillery definition its projectile template and launcher settings in the running game.
/// </summary>
public sealed class ProjectileContent
{
    internal const string FileName = "projectiles.json";

    public required IReadOnlyList<ProjectileRecord> Projectiles { get; init; }
    public required IReadOnlyList<LauncherRecord> Launchers { get; init; }

    /// <summary>The shipped projectiles, read once per process with the rest of the content (they are immutable).</summary>
    public static ProjectileContent Default => ContentLibrary.Default.Projectiles;

    static readonly Dictionary<string, int> LayerNames = new(StringComparer.Ordinal)
    {
        ["Default"] = GameLayers.Default,
        ["Units"] = GameLayers.Units,
        ["Cells"] = GameLayers.Cells,
        ["Enemies"] = GameLayers.Enemies,
        ["Projectiles"] = GameLayers.Projectiles,
        ["Ground"] = GameLayers.Ground,
    };

    static readonly FieldRanges ProjectileRanges = new()
    {
        ["colliderRadius"] = (0.01f, 2),
        ["blastRadius"] = (0, 20),
        ["blastDamageFalloff"] = (0, 1),
        ["maxBounces"] = (0, 100),
        ["damageReductionPerBounce"] = (0, 1),
        ["bounceHeight"] = (0, 20),
        ["bounceDuration"] = (0.02f, 10),
        // Bounce blasts divide by this radius too.
        ["bounceBlastRadius"] = (0.01f, 20),
        ["dotDamage"] = (0, 1_000_000),
        ["dotDuration"] = (0, 60),
        ["dotTickRate"] = (0.01f, 10),
        ["torqueMultiplier"] = (0, 1000),
    };

    static readonly FieldRanges LauncherRanges = new()
    {
        ["projectileCount"] = (1, 20),
        ["arcHeight"] = (0, 50),
        // 0 or less aims by arcHeight instead of by flight time.
        ["timeToTarget"] = (-100, 20),
        ["accuracyMargin"] = (0, 20),
        ["randomSpreadAngle"] = (0, 180),
        ["targetUpdateInterval"] = (0, 10),
    };

    /// <summary>
    /// Reads projectiles.json and joins the launchers of <paramref name="fromUnits"/> (read with their definitions)
    /// to its own: every artillery kind has one launcher, here or in a unit file, and every projectile its own name.
    /// </summary>
    public static ProjectileContent Load(string directory, IReadOnlyList<UnitFileLauncher> fromUnits)
    {
        var path = Path.Combine(directory, FileName);
        if (!File.Exists(path)) throw new ContentException(FileName, "(file)", $"is missing from {directory}");
        var root = JsonFields.Load(path, FileName);

        var projectiles = new List<ProjectileRecord>();
        var shared = new Dictionary<string, ProjectileRecord>(StringComparer.Ordinal);
        var entries = root.Objects("projectiles");
        foreach (var p in entries)
        {
            var record = ReadProjectile(p);
            if (!shared.TryAdd(record.Name, record)) throw p.Fail("name", $"'{record.Name}' is used by an earlier projectile");
            projectiles.Add(record);
        }

        var launchers = new List<LauncherRecord>();
        // Where each kind's launcher was given, for the message when it is given again.
        var given = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var l in root.Objects("launchers", allowEmpty: true))
        {
            var record = ReadLauncher(l);
            if (given.ContainsKey(record.Unit)) throw l.Fail("unit", $"'{record.Unit}' already has a launcher");
            if (!shared.TryGetValue(record.Projectile, out var shot)) throw l.Fail("projectile", $"must name one of the projectiles (got '{record.Projectile}')");
            CheckArtilleryShot(l, shot, own: false);
            given[record.Unit] = $"{FileName} {l.Path}";
            launchers.Add(record);
        }

        // Names are unique across the shared projectiles and those the unit files carry.
        var places = shared.Keys.ToDictionary(n => n, _ => FileName, StringComparer.Ordinal);
        foreach (var u in fromUnits)
        {
            var kind = u.Launcher.Unit;
            if (given.TryGetValue(kind, out var where))
            {
                throw u.Fields.Fail("", $"gives {kind} a launcher, but {where} gives it one already (a kind has one launcher: keep one of the two)");
            }
            ProjectileRecord? shot;
            if (u.Own is { } own)
            {
                if (!places.TryAdd(own.Name, u.Fields.File)) throw u.Fields.Fail("projectile.name", $"'{own.Name}' is used by an earlier projectile (in {places[own.Name]})");
                projectiles.Add(own);
                shot = own;
            }
            else if (!shared.TryGetValue(u.Launcher.Projectile, out shot))
            {
                throw u.Fields.Fail("projectile", $"must name one of the projectiles of {FileName} or be a projectile of its own (got '{u.Launcher.Projectile}')");
            }
            CheckArtilleryShot(u.Fields, shot, own: u.Own != null);
            given[kind] = u.Fields.File;
            launchers.Add(u.Launcher);
        }
        foreach (var kind in UnitKinds.Artillery)
        {
            if (!given.ContainsKey(kind.Name))
            {
                throw root.Fail("launchers", $"has no launcher for {kind.Name} (every artillery kind needs one: what it launches and how it aims; here, or as the \"launcher\" of its unit definition in match.json's allUnitsData)");
            }
        }
        root.RefuseUnknownFields();
        return new ProjectileContent { Projectiles = projectiles, Launchers = launchers };
    }

    /// <summary>Every artillery kind explodes its shots, and blasts divide by their radius.</summary>
    static void CheckArtilleryShot(JsonFields launcher, ProjectileRecord shot, bool own)
    {
        if (shot.BlastRadius > 0) return;
        throw own
            ? launcher.Fail("projectile.blastRadius", "must be greater than 0 for an artillery shot")
            : launcher.Fail("projectile", $"names '{shot.Name}', whose blastRadius must be greater than 0 for an artillery shot");
    }

    /// <summary>
    /// The "launcher" of a unit definition's file, if it has one: the fields of a launchers entry but "unit" (it is the
    /// definition's kind), its "projectile" the name of a shared one or a projectile entry of its own.
    /// </summary>
    internal static UnitFileLauncher? ReadUnitLauncher(JsonFields unitFile, UnitKind kind)
    {
        if (!unitFile.Has("launcher")) return null;
        if (!kind.Launches)
        {
            throw unitFile.Fail("launcher", $"is for artillery kinds ({string.Join(", ", UnitKinds.Artillery.Select(k => k.Name))}); {kind.Name} launches nothing");
        }
        var f = unitFile.Object("launcher");
        ProjectileRecord? own = null;
        string name;
        if (f.IsObject("projectile"))
        {
            own = ReadProjectile(f.Object("projectile"));
            name = own.Name;
        }
        else
        {
            name = f.String("projectile");
        }
        return new UnitFileLauncher(ReadSettings(f, kind, name), own, f);
    }

    static ProjectileRecord ReadProjectile(JsonFields f)
    {
        var look = f.String("look");
        if (Array.IndexOf(ProjectileLooks.ShellNames, look) < 0) throw f.Fail("look", $"must be one of {string.Join(", ", ProjectileLooks.ShellNames)} (got '{look}')");
        var type = f.Enum("projectileType", ProjectileType.Direct);
        var blastRadius = f.Float("blastRadius", 0f, ProjectileRanges);
        if (blastRadius <= 0 && type is ProjectileType.Blast or ProjectileType.Bomb or ProjectileType.BlastArrow or ProjectileType.Bounce)
        {
            throw f.Fail("blastRadius", $"must be greater than 0 for a {type} projectile");
        }
        string? effect = null;
        if (f.Has("blastEffect"))
        {
            effect = f.String("blastEffect");
            if (Array.IndexOf(ProjectileLooks.EffectNames, effect) < 0) throw f.Fail("blastEffect", $"must be one of {string.Join(", ", ProjectileLooks.EffectNames)} (got '{effect}')");
        }
        return new ProjectileRecord(
            f.String("name"),
            look,
            f.Float("colliderRadius", 0.2f, ProjectileRanges),
            type,
            blastRadius,
            f.Float("blastDamageFalloff", 0.5f, ProjectileRanges),
            LayerMask(f, "blastLayerMask"),
            effect,
            f.Bool("canBounce", false),
            f.Int("maxBounces", 0, ProjectileRanges),
            f.Float("damageReductionPerBounce", 0f, ProjectileRanges),
            f.Float("bounceHeight", 2f, ProjectileRanges),
            f.Float("bounceDuration", 1f, ProjectileRanges),
            f.Float("bounceBlastRadius", 3f, ProjectileRanges),
            f.Float("dotDamage", 0f, ProjectileRanges),
            f.Float("dotDuration", 0f, ProjectileRanges),
            f.Float("dotTickRate", 0.5f, ProjectileRanges),
            f.Float("torqueMultiplier", 10f, ProjectileRanges));
    }

    static int LayerMask(JsonFields f, string field)
    {
        var mask = 0;
        var names = f.Strings(field);
        for (var i = 0; i < names.Count; i++)
        {
            if (!LayerNames.TryGetValue(names[i], out var layer))
            {
                throw new ContentException(f.File, (f.Path.Length == 0 ? field : f.Path + "." + field) + $"[{i}]", $"must be one of {string.Join(", ", LayerNames.Keys)} (got '{names[i]}')");
            }
            mask |= Layers.Mask(layer);
        }
        return mask;
    }

    static LauncherRecord ReadLauncher(JsonFields f)
    {
        var unit = f.String("unit");
        var kind = UnitKinds.Named(unit);
        if (kind is not { Launches: true })
        {
            throw f.Fail("unit", $"must be an artillery kind: one of {string.Join(", ", UnitKinds.Artillery.Select(k => k.Name))} (got '{unit}')");
        }
        return ReadSettings(f, kind, f.String("projectile"));
    }

    /// <summary>A launcher's aim and the kind's own firing settings, for <paramref name="kind"/> launching <paramref name="projectile"/>.</summary>
    static LauncherRecord ReadSettings(JsonFields f, UnitKind kind, string projectile)
    {
        return new LauncherRecord(
            kind.Name,
            projectile,
            f.Int("projectileCount", 1, LauncherRanges),
            f.Float("arcHeight", 1f, LauncherRanges),
            f.Float("timeToTarget", 1.5f, LauncherRanges),
            f.Float("accuracyMargin", 0f, LauncherRanges),
            f.Float("randomSpreadAngle", 0f, LauncherRanges),
            f.Float("targetUpdateInterval", 0.2f, LauncherRanges),
            OwnSettings(f, kind));
    }

    /// <summary>The kind's own firing settings the entry gives; another kind's setting given to it is an error, not ignored.</summary>
    static Dictionary<string, float> OwnSettings(JsonFields f, UnitKind kind)
    {
        var own = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var other in UnitKinds.All)
        {
            foreach (var s in other.Settings)
            {
                if (own.ContainsKey(s.Field) || !f.Has(s.Field)) continue;
                var mine = kind.Setting(s.Field);
                if (mine is null)
                {
                    var owners = UnitKinds.All.Where(k => k.Setting(s.Field) != null).Select(k => k.Name).ToList();
                    var who = owners.Count == 1 ? $"{owners[0]}, the one kind that {s.What}" : $"{string.Join(" and ", owners)}, the kinds that {s.What}";
                    throw f.Fail(s.Field, $"applies only to {who} (this launcher is for {kind.Name})");
                }
                var ranges = new FieldRanges { [mine.Field] = mine.Range };
                own[mine.Field] = mine.Whole ? f.Int(mine.Field, ranges) : f.Float(mine.Field, ranges);
            }
        }
        return own;
    }

    internal LauncherRecord? LauncherFor(string unitBehaviour)
    {
        foreach (var l in Launchers)
        {
            if (l.Unit == unitBehaviour) return l;
        }
        return null;
    }

    internal ProjectileRecord? ProjectileNamed(string name)
    {
        foreach (var p in Projectiles)
        {
            if (p.Name == name) return p;
        }
        return null;
    }

    /// <summary>Built templates per game: every unit of a kind shares one projectile template.</summary>
    sealed class Built
    {
        internal readonly Dictionary<ProjectileRecord, GameObject> templates = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>The template of projectile <paramref name="name"/> in the running game, built on first use.</summary>
    internal GameObject TemplateFor(string name)
    {
        var record = ProjectileNamed(name) ?? throw new ArgumentException($"no projectile named '{name}'", nameof(name));
        var built = ClassWide<Built>.Running;
        if (built.templates.TryGetValue(record, out var template) && template != null) return template;
        template = ProjectileTemplates.Build(record);
        built.templates[record] = template;
        return template;
    }

    /// <summary>
    /// Gives every artillery definition its kind's projectile template and launcher settings (on the unit
    /// template, so every unit summoned afterwards has them). Definitions of kinds without a launcher are left alone.
    /// </summary>
    internal void Apply(IEnumerable<UnitSO> definitions)
    {
        foreach (var def in definitions)
        {
            var unit = def.mainPrefab != null ? def.mainPrefab.GetComponent<UnitBase>() : null;
            if (unit != null) Apply(unit);
        }
    }

    /// <summary>
    /// Sets one unit's (or unit template's) projectile, launcher and firing settings; false when its kind has no
    /// launcher here. The kind's own copies of the shot's settings are taken from the projectile as authored, so
    /// what the kind writes into the shared template at set-up is what this file says.
    /// </summary>
    internal bool Apply(UnitBase unit)
    {
        var kind = UnitKinds.Of(unit);
        var launcher = kind is { Launches: true } ? LauncherFor(kind.Name) : null;
        if (kind is null || launcher is null) return false;
        var shot = ProjectileNamed(launcher.Projectile)!;
        var template = TemplateFor(launcher.Projectile);
        unit.projectile = template;
        if (unit.trajectory != null) Aim(unit.trajectory, launcher, template);
        kind.TakeShot(unit, new KindShot(shot, launcher, template));
        return true;
    }

    internal static void Aim(Trajectory t, LauncherRecord launcher, GameObject template)
    {
        t.projectilePrefab = template;
        t.projectileCount = launcher.ProjectileCount;
        t.arcHeight = launcher.ArcHeight;
        t.timeToTarget = launcher.TimeToTarget;
        t.accuracyMargin = launcher.AccuracyMargin;
        t.randomSpreadAngle = launcher.RandomSpreadAngle;
        t.targetUpdateInterval = launcher.TargetUpdateInterval;
    }
}
