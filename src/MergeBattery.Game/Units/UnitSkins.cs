using MergeBattery.Content;
using MergeBattery.Engine;

namespace MergeBattery.Units;

/// <summary>
/// The skin the game's unit definitions wear. The definitions outlive the scenes, so their looks are rebuilt only when
/// the skin changes: at a scene's build, from the choice saved in the shop, and when the shop puts another skin in use.
/// Only the level looks change; stats, templates and the definitions themselves stay the same objects. One per game,
/// reached through <see cref="Of"/>.
/// </summary>
public sealed class UnitSkins
{
    IReadOnlyList<UnitSO>? _definitions;
    ContentLibrary? _content;

    public static UnitSkins Of(Game game) => ClassWide<UnitSkins>.Of(game);

    /// <summary>The skin the definitions' looks are built in.</summary>
    internal SkinId Worn { get; private set; }

    /// <summary>Dresses <paramref name="definitions"/>, made from <paramref name="content"/>, in <paramref name="skin"/>; later changes go to them.</summary>
    internal void Dress(IReadOnlyList<UnitSO> definitions, ContentLibrary content, SkinId skin)
    {
        // Freshly made definitions wear their own colours.
        if (!ReferenceEquals(definitions, _definitions)) Worn = SkinId.Factory;
        _definitions = definitions;
        _content = content;
        Wear(skin);
    }

    /// <summary>Rebuilds the looks in <paramref name="skin"/> unless they already wear it; nothing before a scene dressed them.</summary>
    internal void Wear(SkinId skin)
    {
        if (_definitions is null || _content is null || skin == Worn) return;
        foreach (var def in _definitions)
        {
            var record = _content.Units.FirstOrDefault(u => u.Name == def.name);
            if (record is null) continue;
            var paint = UnitPaint.Of(record.Color, skin);
            foreach (var stats in def.currentStats) stats.visualReference = UnitLooks.Build(record.Look, paint, (int)stats.level);
        }
        Worn = skin;
    }
}
