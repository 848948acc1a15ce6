using System.ComponentModel;
using MergeBattery.Engine.UI;

namespace PowerUpSystem;

/// <summary>
/// A power-up card: it either summons a unit at once or adds a modifier to one stat, for every unit or for the
/// units of one definition, flat or in percent, for a while or for the rest of the match, stacking up to a limit.
/// </summary>
public sealed class PowerUpSO
{
    public enum PowerUpType
    {
        Global = 0,
        UnitSpecific = 1,
    }

    /// <summary><see cref="FireRate"/> is the time between shots: modifiers shorten it.</summary>
    public enum StatType
    {
        Damage = 0,
        FireRate = 1,
        Range = 2,
        ProjectileSpeed = 3,
        SpawnUnit = 4,
    }

    public enum ModifierType
    {
        Percentage = 0,
        Flat = 1,
    }

    public string name = "New PowerUp";

    // PowerUp Settings
    public string? powerUpName;
    public string? description;
    public Sprite? icon;
    public PowerUpType type = PowerUpType.Global;
    public StatType statToModify = StatType.Damage;
    public ModifierType modifierType = ModifierType.Percentage;
    [Description("For Percentage: Use values like 20 for 20% increase. For Flat: Use actual value to add.")]
    public float modifierValue;
    /// <summary>Seconds of game time the modifier lasts; 0 or less lasts until cleared.</summary>
    public float duration = -1f;
    public bool isStackable = true;
    public int maxStacks = 1;

    // Unit Specific Settings
    public UnitSO? targetUnitType;

    /// <summary>The value as it applies: as given for flat modifiers, a fraction for percentages.</summary>
    internal float GetActualModifierValue() => modifierType == ModifierType.Flat ? modifierValue : modifierValue / 100f;

    public override string ToString() => powerUpName ?? name;
}
