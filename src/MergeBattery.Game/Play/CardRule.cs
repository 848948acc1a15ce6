using PowerUpSystem;
using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace MergeBattery.Play;

/// <summary>
/// How the built-in player picks a power-up card: the one that helps its board most. A stat card is worth the
/// levels of the units it helps (not those whose kind ignores the stat: the flamethrower all, the twin cannon fire
/// rate), less when it only lasts a while, when a merge will take it away, or when it cannot stack any higher; a
/// summon is worth most while the board has room.
/// </summary>
public static class CardRule
{
    /// <summary>The position of the best card on the panel; the first of equals wins.</summary>
    internal static int Best(CardUpgradeUIManager panel)
    {
        var best = 0;
        var bestScore = float.NegativeInfinity;
        for (var i = 0; i < panel.cardUpgradeUI.Length; i++)
        {
            var powerUp = panel.cardUpgradeUI[i].powerUpSO;
            var score = powerUp != null ? Score(powerUp) : float.NegativeInfinity;
            if (score > bestScore)
            {
                best = i;
                bestScore = score;
            }
        }
        return best;
    }

    internal static float Score(PowerUpSO powerUp)
    {
        var roster = UnitManager.Instance;
        var grid = GridManager.Instance;
        if (roster == null) return 0;
        if (powerUp.statToModify == StatType.SpawnUnit)
        {
            var free = 0;
            if (grid != null)
            {
                foreach (var c in grid.gridCells)
                {
                    if (!c.isOccupied) free++;
                }
            }
            // A free unit is worth a level-1 unit on every second free cell: plenty early, nothing on a full board.
            return free == 0 ? 0 : 1.5f + 0.25f * free;
        }
        var helped = 0f;
        foreach (var u in roster.activeUnits)
        {
            if (u == null || UnitKinds.Of(u) is { } kind && kind.Ignores(powerUp.statToModify)) continue;
            if (powerUp.type == PowerUpSO.PowerUpType.UnitSpecific && !ReferenceEquals(u.UnitDataSO, powerUp.targetUnitType)) continue;
            helped += (int)u.currentLevel + 1;
        }
        if (helped == 0) return 0;
        var weight = PowerUpStat.Of(powerUp.statToModify).CardWeight;
        if (powerUp.duration > 0) weight *= 0.5f;
        if (powerUp.type == PowerUpSO.PowerUpType.UnitSpecific) weight *= 0.7f;
        if (AtItsLimit(powerUp)) weight *= 0.05f;
        return helped * weight;
    }

    /// <summary>True when picking it again would add nothing but a fresh timer.</summary>
    static bool AtItsLimit(PowerUpSO powerUp)
    {
        if (!PowerUpManager.TryGetInstance(out var manager)) return false;
        ModifierSystem? system = manager.globalModifiers;
        if (powerUp.type == PowerUpSO.PowerUpType.UnitSpecific)
        {
            system = powerUp.targetUnitType != null && manager.unitTypeModifiers.TryGetValue(powerUp.targetUnitType, out var own) ? own : null;
        }
        var active = system?.Find(powerUp);
        return active != null && (!powerUp.isStackable || active.currentStacks >= powerUp.maxStacks);
    }
}
