using MergeBattery.Engine.UI;
using StatType = PowerUpSystem.PowerUpSO.StatType;

/// <summary>
/// The card pictures: one icon per stat on a round medal (both given by <see cref="PowerUpStat"/>). A card for every
/// unit shows the stat's colour on the game's navy; a card for one unit definition shows white on that unit's own colour.
/// </summary>
public static class PowerUpLooks
{
    internal static GameIcon IconOf(StatType stat) => PowerUpStat.Of(stat).Icon;

    internal static Color ColorOf(StatType stat) => PowerUpStat.Of(stat).Color;

    /// <summary>A card for every unit: the stat's colour on navy.</summary>
    internal static Sprite ForAll(StatType stat) => new(IconOf(stat).Id()) { Tint = ColorOf(stat), Secondary = GameSprites.PanelNavy };

    /// <summary>A card for one definition: white on the unit's own colour.</summary>
    internal static Sprite ForUnit(StatType stat, Color unitColor) => new(IconOf(stat).Id()) { Tint = Color.white, Secondary = unitColor };
}
