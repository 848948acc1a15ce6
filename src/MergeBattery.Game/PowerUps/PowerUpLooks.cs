using MergeBattery.Engine;
using MergeBattery.Engine.UI;
using StatType = PowerUpSystem.PowerUpSO.StatType;

/// <summary>
/// The card pictures: one icon per stat on a round medal. A card for every unit shows the stat's colour on the
/// game's navy; a card for one unit definition shows white on that unit's own colour.
/// </summary>
public static class PowerUpLooks
{
    public static readonly Color DamageRed = Color.FromHex(0xFF5A4E);
    public static readonly Color FireRateAmber = Color.FromHex(0xFFB22E);
    public static readonly Color RangeGreen = Color.FromHex(0x5BE37A);
    public static readonly Color SpeedCyan = Color.FromHex(0x39DDF7);
    public static readonly Color SummonGold = Color.FromHex(0xFFD23F);

    public static GameIcon IconOf(StatType stat) => stat switch
    {
        StatType.Damage => GameIcon.Sword,
        StatType.FireRate => GameIcon.Stopwatch,
        StatType.Range => GameIcon.Crosshair,
        StatType.ProjectileSpeed => GameIcon.Shell,
        StatType.SpawnUnit => GameIcon.Summon,
        _ => throw new ArgumentOutOfRangeException(nameof(stat), stat, "not a stat"),
    };

    public static Color ColorOf(StatType stat) => stat switch
    {
        StatType.Damage => DamageRed,
        StatType.FireRate => FireRateAmber,
        StatType.Range => RangeGreen,
        StatType.ProjectileSpeed => SpeedCyan,
        _ => SummonGold,
    };

    /// <summary>A card for every unit: the stat's colour on navy.</summary>
    public static Sprite ForAll(StatType stat) => new(IconOf(stat).Id()) { tint = ColorOf(stat), secondary = GameSprites.PanelNavy };

    /// <summary>A card for one definition: white on the unit's own colour.</summary>
    public static Sprite ForUnit(StatType stat, Color unitColor) => new(IconOf(stat).Id()) { tint = Color.white, secondary = unitColor };
}
