using StatType = PowerUpSystem.PowerUpSO.StatType;

/// <summary>
/// One stat a power-up can change, described once: its card picture (icon, and the colour a card for every unit
/// shows it in), whether a card of it needs an amount, and what the built-in player thinks a card of it is worth
/// for each level of the units it helps (a summon is weighed by the room on the board instead).
/// </summary>
public sealed record PowerUpStat(StatType Stat, GameIcon Icon, Color Color, bool HasAmount, float CardWeight)
{
    static readonly PowerUpStat Damage = new(StatType.Damage, GameIcon.Sword, Color.FromHex(0xFF5A4E), true, 1f);
    static readonly PowerUpStat FireRate = new(StatType.FireRate, GameIcon.Stopwatch, Color.FromHex(0xFFB22E), true, 1f);
    static readonly PowerUpStat Range = new(StatType.Range, GameIcon.Crosshair, Color.FromHex(0x5BE37A), true, 0.5f);
    static readonly PowerUpStat ProjectileSpeed = new(StatType.ProjectileSpeed, GameIcon.Shell, Color.FromHex(0x39DDF7), true, 0.3f);
    static readonly PowerUpStat SpawnUnit = new(StatType.SpawnUnit, GameIcon.Summon, Color.FromHex(0xFFD23F), false, 0f);

    /// <summary>No discard arm: a stat added to <see cref="StatType"/> does not compile until it is described here.</summary>
    public static PowerUpStat Of(StatType stat) => stat switch
    {
        StatType.Damage => Damage,
        StatType.FireRate => FireRate,
        StatType.Range => Range,
        StatType.ProjectileSpeed => ProjectileSpeed,
        StatType.SpawnUnit => SpawnUnit,
    };
}
