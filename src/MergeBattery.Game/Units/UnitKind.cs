using MergeBattery.Content;
using Units;
using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace MergeBattery.Units;

/// <summary>The model a unit kind is drawn as, one per level, by the name definitions give it.</summary>
public sealed record UnitLook(string Name, Func<UnitPaint, int, GameObject> Build);

/// <summary>
/// A firing setting that only some kinds have, authored on their launcher entry (a burst's length, say). Given
/// to another kind's launcher it is an error, not ignored.
/// </summary>
public sealed class KindSetting
{
    internal string Field { get; }
    public NumberRange Range { get; }
    /// <summary>Read as a whole number.</summary>
    internal bool Whole { get; }
    /// <summary>What the kinds that have it do, for the message when another kind is given it ("bursts").</summary>
    internal string What { get; }
    readonly Action<UnitBase, float> _write;

    KindSetting(string field, NumberRange range, bool whole, string what, Action<UnitBase, float> write)
    {
        Field = field;
        Range = range;
        Whole = whole;
        What = what;
        _write = write;
    }

    internal static KindSetting Number<T>(string field, float min, float max, string what, Action<T, float> write) where T : UnitBase =>
        new(field, (min, max), false, what, (u, v) => write((T)u, v));

    internal static KindSetting WholeNumber<T>(string field, int min, int max, string what, Action<T, int> write) where T : UnitBase =>
        new(field, (min, max), true, what, (u, v) => write((T)u, (int)v));

    internal void Write(UnitBase unit, float value) => _write(unit, value);
}

/// <summary>A kind's launcher entry and the shot it names, as authored, with that shot's template in the running game.</summary>
public readonly record struct KindShot(ProjectileRecord Shot, LauncherRecord Launcher, GameObject Template)
{
    public UnitProjectile Settings => Template.GetComponent<UnitProjectile>()!;

    /// <summary>Gives a further launcher of the unit (a second barrel's) the same template and aim.</summary>
    internal void Aim(Trajectory launcher) => ProjectileContent.Aim(launcher, Launcher, Template);
}

/// <summary>
/// One unit behaviour, described once: the name definitions give it, how its template is built, the look drawn
/// for it, whether it launches shots (then it needs a launcher entry in the projectiles file), the firing settings
/// only it has, what it copies from its shot as authored, and which power-up stats its attack does not read.
/// Made through <see cref="Artillery{T}"/> or <see cref="Launchless{T}"/> and listed in <see cref="UnitKinds"/>.
/// </summary>
public sealed class UnitKind
{
    /// <summary>The behaviour's class name, as definitions and launcher entries name it.</summary>
    public string Name { get; }
    public Type Behaviour { get; }
    internal UnitLook Look { get; }
    internal bool Launches { get; }
    public IReadOnlyList<KindSetting> Settings => _settings;
    /// <summary>Power-up stats whose modifiers do not touch this kind's attack.</summary>
    internal IReadOnlyList<StatType> IgnoredStats => _ignored;

    readonly KindSetting[] _settings;
    readonly StatType[] _ignored;

    readonly Func<string, GameObject> _template;
    readonly Action<UnitBase, KindShot>? _takeShot;

    UnitKind(Type behaviour, UnitLook look, bool launches, Func<string, GameObject> template, Action<UnitBase, KindShot>? takeShot,
        KindSetting[]? settings, StatType[]? ignored)
    {
        Name = behaviour.Name;
        Behaviour = behaviour;
        Look = look;
        Launches = launches;
        _template = template;
        _takeShot = takeShot;
        _settings = settings ?? Array.Empty<KindSetting>();
        _ignored = ignored ?? Array.Empty<StatType>();
    }

    /// <summary>
    /// A kind that lobs shots through its launcher. <paramref name="takeShot"/> copies what the kind keeps of its
    /// shot (it writes those into the shared template at set-up); <paramref name="equip"/> adds what else the
    /// template needs, right after its launcher (a second one, say).
    /// </summary>
    internal static UnitKind Artillery<T>(UnitLook look, Action<T, KindShot> takeShot, KindSetting[]? settings = null,
        Action<T>? equip = null, StatType[]? ignored = null) where T : UnitBase, new() =>
        new(typeof(T), look, true, name => UnitTemplates.BuildUnit<T>(name, launches: true, equip), (u, s) => takeShot((T)u, s), settings, ignored);

    /// <summary>A kind that launches nothing.</summary>
    internal static UnitKind Launchless<T>(UnitLook look, StatType[]? ignored = null) where T : UnitBase, new() =>
        new(typeof(T), look, false, name => UnitTemplates.BuildUnit<T>(name, launches: false, null), null, null, ignored);

    internal GameObject BuildTemplate(string name) => _template(name);

    internal bool Ignores(StatType stat) => Array.IndexOf(_ignored, stat) >= 0;

    /// <summary>Copies the kind's share of its shot and launcher entry, then the firing settings the entry gives.</summary>
    internal void TakeShot(UnitBase unit, KindShot shot)
    {
        _takeShot?.Invoke(unit, shot);
        foreach (var s in _settings)
        {
            if (shot.Launcher.Own.TryGetValue(s.Field, out var value)) s.Write(unit, value);
        }
    }

    internal KindSetting? Setting(string field)
    {
        foreach (var s in _settings)
        {
            if (s.Field == field) return s;
        }
        return null;
    }

    public override string ToString() => Name;
}
