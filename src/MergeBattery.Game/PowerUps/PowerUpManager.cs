using MergeBattery.Engine;
using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace PowerUpSystem;

/// <summary>
/// Keeps the match's modifiers, global and per unit definition, answers the units' stat queries, applies and
/// removes power-ups (telling the affected units to recompute), and deals the cards: a draw from the pool
/// without putting back until it is used up.
/// </summary>
public class PowerUpManager : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<PowerUpManager> instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    /// <summary>
    /// The live manager. With none registered it looks in the loaded scenes, and with none there either it makes
    /// one in the active scene: units can always ask.
    /// </summary>
    public static PowerUpManager Instance
    {
        get
        {
            if (TryGetInstance(out var found)) return found;
            var made = new GameObject("PowerUpManager").AddComponent<PowerUpManager>();
            // A scene being built wakes its objects later; the slot must hold this one from now on.
            S.instance.Set(made);
            return made;
        }
    }

    /// <summary>The live manager as <see cref="Instance"/> finds it, without making one.</summary>
    internal static bool TryGetInstance([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PowerUpManager? manager)
    {
        manager = S.instance.Value;
        if (manager != null) return true;
        manager = Game.Current.FindObjectOfType<PowerUpManager>();
        if (manager == null) return false;
        S.instance.Set(manager);
        return true;
    }

    internal ModifierSystem globalModifiers = new();
    internal Dictionary<UnitSO, ModifierSystem> unitTypeModifiers = new();
    /// <summary>The pool still to be dealt.</summary>
    public List<PowerUpSO> powerUps = new();
    /// <summary>Dealt since the pool was last refilled.</summary>
    internal List<PowerUpSO> usedPowerUps = new();

    protected override void Awake() => S.instance.Claim(this);

    protected override void Update()
    {
        globalModifiers.UpdateModifiers();
        foreach (var pair in unitTypeModifiers) pair.Value.UpdateModifiers();
    }

    /// <summary>The stat after the global modifiers, then the unit's definition's own on top of that.</summary>
    internal float GetModifiedValue(float baseValue, StatType statType, UnitBase? unit)
    {
        var v = globalModifiers.CalculateModifiedValue(baseValue, statType);
        if (unit != null && unit.UnitDataSO is { } definition && unitTypeModifiers.TryGetValue(definition, out var own))
        {
            v = own.CalculateModifiedValue(v, statType);
        }
        return v;
    }

    internal void ApplyPowerUp(PowerUpSO powerUp)
    {
        if (powerUp.statToModify == StatType.SpawnUnit)
        {
            // A summon records nothing; on a full board it does nothing.
            var roster = UnitManager.Instance;
            if (roster != null) roster.SpawnRandomUnit();
            return;
        }
        if (powerUp.type == PowerUpSO.PowerUpType.Global)
        {
            globalModifiers.AddModifier(powerUp);
            RecomputeAll();
            return;
        }
        var target = powerUp.targetUnitType;
        if (target == null) return;
        if (!unitTypeModifiers.TryGetValue(target, out var system))
        {
            system = new ModifierSystem(Game.Time);
            unitTypeModifiers[target] = system;
        }
        system.AddModifier(powerUp);
        RecomputeUnitsOf(target);
    }

    internal void RemovePowerUp(PowerUpSO powerUp)
    {
        if (powerUp.type == PowerUpSO.PowerUpType.Global)
        {
            globalModifiers.RemoveModifier(powerUp);
            RecomputeAll();
            return;
        }
        var target = powerUp.targetUnitType;
        if (target == null || !unitTypeModifiers.TryGetValue(target, out var system)) return;
        system.RemoveModifier(powerUp);
        RecomputeUnitsOf(target);
    }

    internal void ClearAllPowerUps()
    {
        globalModifiers.ClearAllModifiers();
        unitTypeModifiers.Clear();
        RecomputeAll();
    }

    /// <summary>
    /// Drops every unit-specific modifier of <paramref name="unitType"/>. Called whenever a unit is removed, so a
    /// merge or the bin takes the definition's power-ups from the units that remain too.
    /// </summary>
    internal void RemoveUnitTypeModifiers(UnitSO unitType)
    {
        if (!unitTypeModifiers.Remove(unitType)) return;
        RecomputeUnitsOf(unitType);
    }

    /// <summary>
    /// Deals one card: refills the pool from the used list when it is empty, then draws uniformly from it. None
    /// when nothing was ever authored.
    /// </summary>
    public PowerUpSO? GetPowerUp()
    {
        if (powerUps.Count == 0)
        {
            powerUps.AddRange(usedPowerUps);
            usedPowerUps.Clear();
        }
        if (powerUps.Count == 0) return null;
        var picked = powerUps[Game.Random.Range(0, powerUps.Count)];
        usedPowerUps.Add(picked);
        powerUps.Remove(picked);
        return picked;
    }

    /// <summary>True when <see cref="GetPowerUp"/> has something to deal.</summary>
    internal bool CanDeal => powerUps.Count > 0 || usedPowerUps.Count > 0;

    static void RecomputeAll()
    {
        var roster = UnitManager.Instance;
        if (roster == null) return;
        var units = roster.activeUnits;
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i] != null) units[i].UpdateModifiedStats();
        }
    }

    static void RecomputeUnitsOf(UnitSO definition)
    {
        var roster = UnitManager.Instance;
        if (roster == null) return;
        foreach (var unit in roster.GetUnitsOfType(definition)) unit.UpdateModifiedStats();
    }
}
