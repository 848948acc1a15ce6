using MergeBattery.Engine.UI;

namespace MergeBattery.UI;

/// <summary>Paints one icon with the pen, already set to the icon's box and colours.</summary>
internal delegate void IconRoutine(IconPen pen);

/// <summary>
/// The painting routine of each icon id, in an array indexed by the id so the lookup of every
/// frame is a bounds check and a load.
/// </summary>
internal sealed class IconTable
{
    readonly IconRoutine?[] _routines;

    public IconTable(IEnumerable<KeyValuePair<IconId, IconRoutine>> routines)
    {
        var list = routines.ToList();
        var size = 0;
        foreach (var (id, _) in list)
        {
            if (id.Value < 0) throw new ArgumentException($"{id} is negative: ids index the table", nameof(routines));
            size = Math.Max(size, id.Value + 1);
        }
        _routines = new IconRoutine?[size];
        foreach (var (id, routine) in list)
        {
            if (_routines[id.Value] is not null) throw new ArgumentException($"{id} has two routines", nameof(routines));
            _routines[id.Value] = routine;
        }
    }

    public static readonly IconTable Empty = new(Array.Empty<KeyValuePair<IconId, IconRoutine>>());

    /// <summary>The routine for an id, or null for one nobody paints.</summary>
    public IconRoutine? Find(IconId id) => (uint)id.Value < (uint)_routines.Length ? _routines[id.Value] : null;
}
