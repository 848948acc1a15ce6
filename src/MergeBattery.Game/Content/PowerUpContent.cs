using PowerUpSystem;
using ModifierType = PowerUpSystem.PowerUpSO.ModifierType;
using PowerUpType = PowerUpSystem.PowerUpSO.PowerUpType;
using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace MergeBattery.Content;

/// <summary>One power-up card as authored. <see cref="TargetUnit"/> is the index of its unit in the roster's definitions.</summary>
public sealed record PowerUpRecord(
    string PowerUpName,
    string Description,
    PowerUpType Type,
    StatType Stat,
    ModifierType ModifierType,
    float ModifierValue,
    float Duration,
    bool IsStackable,
    int MaxStacks,
    int? TargetUnit);

/// <summary>
/// The authored pool of power-ups (powerups.json), read and checked once: it is never empty, so the card panel
/// always has something to deal. A broken file stops the game with a <see cref="ContentException"/> naming the
/// file, the field and the rule.
/// </summary>
public sealed class PowerUpContent
{
    internal const string FileName = "powerups.json";

    public required IReadOnlyList<PowerUpRecord> PowerUps { get; init; }

    static readonly FieldRanges Ranges = new()
    {
        // Percentages as 20 for 20 %; a card may take away, but never more than all.
        ["modifierValue"] = (-100, 10_000),
        // 0 or less lasts the whole match.
        ["duration"] = (-1000, 3600),
        ["maxStacks"] = (1, 100),
    };

    /// <summary>Reads the pool; <paramref name="unitNames"/> are the names of match.json's allUnitsData, in order.</summary>
    public static PowerUpContent Load(string directory, IReadOnlyList<string> unitNames)
    {
        var path = Path.Combine(directory, FileName);
        if (!File.Exists(path)) throw new ContentException(FileName, "(file)", $"is missing from {directory}");
        var root = JsonFields.Load(path, FileName);
        var list = new List<PowerUpRecord>();
        foreach (var p in root.Objects("powerUps")) list.Add(Read(p, unitNames));
        root.RefuseUnknownFields();
        return new PowerUpContent { PowerUps = list };
    }

    static PowerUpRecord Read(JsonFields f, IReadOnlyList<string> unitNames)
    {
        var type = f.Enum("type", PowerUpType.Global);
        var stat = f.Enum<StatType>("statToModify");
        // A summon has no amount; every other card needs one.
        var value = PowerUpStat.Of(stat).HasAmount ? f.Float("modifierValue", Ranges) : f.Float("modifierValue", 0f, Ranges);
        int? target = null;
        if (type == PowerUpType.UnitSpecific)
        {
            if (!f.Has("targetUnitType")) throw f.Fail("targetUnitType", "is required for a UnitSpecific power-up");
            var name = f.String("targetUnitType");
            var index = IndexOf(unitNames, name);
            if (index < 0) throw f.Fail("targetUnitType", $"must name a unit of match.json's allUnitsData: {string.Join(", ", unitNames)} (got '{name}')");
            target = index;
        }
        else if (f.Has("targetUnitType"))
        {
            throw f.Fail("targetUnitType", "is only for UnitSpecific power-ups (this one is Global)");
        }
        return new PowerUpRecord(
            f.String("powerUpName"),
            f.String("description"),
            type,
            stat,
            f.Enum("modifierType", ModifierType.Percentage),
            value,
            f.Float("duration", -1f, Ranges),
            f.Bool("isStackable", true),
            f.Int("maxStacks", 1, Ranges),
            target);
    }

    static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (var i = 0; i < names.Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>
    /// Makes the power-up assets for the running game's definitions (<paramref name="units"/>, in the order of
    /// <paramref name="unitRecords"/>), each with its card picture.
    /// </summary>
    internal List<PowerUpSO> CreatePowerUps(IReadOnlyList<UnitSO> units, IReadOnlyList<UnitDefinitionRecord> unitRecords)
    {
        var list = new List<PowerUpSO>(PowerUps.Count);
        foreach (var r in PowerUps)
        {
            var target = r.TargetUnit is { } t ? units[t] : null;
            list.Add(new PowerUpSO
            {
                name = r.PowerUpName,
                powerUpName = r.PowerUpName,
                description = r.Description,
                icon = r.TargetUnit is { } u ? PowerUpLooks.ForUnit(r.Stat, unitRecords[u].Color) : PowerUpLooks.ForAll(r.Stat),
                type = r.Type,
                statToModify = r.Stat,
                modifierType = r.ModifierType,
                modifierValue = r.ModifierValue,
                duration = r.Duration,
                isStackable = r.IsStackable,
                maxStacks = r.MaxStacks,
                targetUnitType = target,
            });
        }
        return list;
    }
}
