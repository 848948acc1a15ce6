using MergeBattery.Content;

namespace MergeBattery.Enemies;

/// <summary>A model an enemy template can wear, by the name templates give it: the kind whose rig it fits, and its body.</summary>
public sealed record EnemyLook(string Name, EnemyKind Kind, EnemyTemplates.Body Body);

/// <summary>
/// One enemy behaviour, described once: the name templates give it, how its template's rig is built (model,
/// animator and the relay its clips call), and what the content checks of it: whether each enemy draws its own
/// range around the authored one, whether it throws, whether it has a chest pattern. Listed in <see cref="EnemyKinds"/>
/// with the looks that fit it.
/// </summary>
public sealed class EnemyKind
{
    /// <summary>The behaviour's class name, as templates name it.</summary>
    public string Name { get; }
    public Type Behaviour { get; }
    /// <summary>How far either side of the authored range each enemy draws its own (0: it keeps the authored one).</summary>
    internal float RangeSpread { get; }
    /// <summary>It throws shots at the base from where it stands, so a formation of it may not be too wide.</summary>
    internal bool Throws { get; }
    /// <summary>Its templates author a chest pattern (strikes between displays, and cycles).</summary>
    internal bool ChestPattern { get; }

    readonly Func<GameObject, EnemyTemplateRecord, EnemyLook, EnemyBase> _build;

    EnemyKind(Type behaviour, Func<GameObject, EnemyTemplateRecord, EnemyLook, EnemyBase> build, float rangeSpread, bool throws, bool chestPattern)
    {
        Name = behaviour.Name;
        Behaviour = behaviour;
        _build = build;
        RangeSpread = rangeSpread;
        Throws = throws;
        ChestPattern = chestPattern;
    }

    /// <summary><paramref name="build"/> adds behaviour <typeparamref name="T"/> and its rig to a template's root.</summary>
    public static EnemyKind Of<T>(Func<GameObject, EnemyTemplateRecord, EnemyLook, T> build, float rangeSpread = 0f, bool throws = false,
        bool chestPattern = false) where T : EnemyBase =>
        new(typeof(T), build, rangeSpread, throws, chestPattern);

    /// <summary>Adds the behaviour and its rig, wearing <paramref name="look"/>, to <paramref name="root"/>.</summary>
    public EnemyBase Build(GameObject root, EnemyTemplateRecord record, EnemyLook look) => _build(root, record, look);

    public override string ToString() => Name;
}
