namespace MergeBattery.Play;

/// <summary>
/// Fills the board with units at their top level, every kind of the roster in turn: the developer command
/// "Fill Board", and the crowded board the picking tests look at.
/// </summary>
public static class FullBoard
{
    /// <summary>
    /// Puts a top-level unit on every free cell, without animation: the cell at board index i gets the roster's
    /// definition (i + <paramref name="firstKind"/>) mod the roster's size. Returns how many were placed.
    /// </summary>
    public static int Fill(int firstKind = 0)
    {
        var grid = GridManager.Instance;
        var roster = UnitManager.Instance;
        if (grid == null || roster == null || roster.allUnitsData.Count == 0) return 0;
        var defs = roster.allUnitsData;
        var placed = 0;
        for (var i = 0; i < grid.gridCells.Count; i++)
        {
            var cell = grid.gridCells[i];
            if (cell == null || cell.isOccupied) continue;
            var def = defs[(((i + firstKind) % defs.Count) + defs.Count) % defs.Count];
            if (Place(def, cell) != null) placed++;
        }
        return placed;
    }

    /// <summary>A unit of <paramref name="def"/> standing on <paramref name="cell"/>, at <paramref name="level"/> or else its last level.</summary>
    internal static UnitBase? Place(UnitSO def, GridCell cell, SequenceLevel? level = null)
    {
        if (def.mainPrefab == null || def.currentStats.Count == 0) return null;
        var obj = GameObject.Instantiate(def.mainPrefab, cell.Transform.Position, System.Numerics.Quaternion.Identity);
        var unit = obj.GetComponent<UnitBase>();
        if (unit == null) return null;
        unit.SetupUnit(def, level ?? (SequenceLevel)(def.currentStats.Count - 1));
        cell.Occupy(unit);
        return unit;
    }
}
