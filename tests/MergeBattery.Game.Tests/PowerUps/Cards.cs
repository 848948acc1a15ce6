/*
 * Builds power-ups in memory for the tests, with Card filling in the fields and the other methods
 * narrowing it to common cases.
 */
using PowerUpSystem;
using ModifierType = PowerUpSystem.PowerUpSO.ModifierType;
using PowerUpType = PowerUpSystem.PowerUpSO.PowerUpType;
using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace MergeBattery.Game.Tests.PowerUps;

/// <summary>Power-ups made for a test.</summary>
public static class Cards
{
    /// <summary>
    /// Passing a unit is what makes the card unit-specific; without one it is global. The default
    /// duration of -1 means it never runs out, and with maxStacks at 1 a second pick adds nothing
    /// even though the card is stackable.
    /// </summary>
    public static PowerUpSO Card(StatType stat, float value, ModifierType kind = ModifierType.Percentage, float duration = -1f,
        bool stackable = true, int maxStacks = 1, UnitSO? unit = null, string? name = null) => new()
        {
            name = name ?? $"{stat} {value}{(kind == ModifierType.Percentage ? "%" : "")}",
            powerUpName = name ?? $"{stat} {value}",
            description = "test card",
            type = unit != null ? PowerUpType.UnitSpecific : PowerUpType.Global,
            statToModify = stat,
            modifierType = kind,
            modifierValue = value,
            duration = duration,
            isStackable = stackable,
            maxStacks = maxStacks,
            targetUnitType = unit,
        };

    public static PowerUpSO Damage(float percent, UnitSO? unit = null, float duration = -1f, int maxStacks = 1) =>
        Card(StatType.Damage, percent, unit: unit, duration: duration, maxStacks: maxStacks);

    public static PowerUpSO Summon() => Card(StatType.SpawnUnit, 0, name: "summon");
}
