/*
 * Keeps the list of live units and puts new ones on the grid. A summon counts the free cells,
 * draws an index below that count, walks the grid again to find that cell, and passes it to
 * CreateUnit, which copies the prefab, occupies the cell and registers the unit. The lookup and
 * level label methods walk the same list, so they reach a unit only between RegisterUnit and
 * UnregisterUnit.
 */
using System.Numerics;

/// <summary>The roster: the definitions summoning draws from and every live unit.</summary>
public class UnitManager : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<UnitManager> Instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static UnitManager? Instance => S.Instance.Value;

    public List<UnitSO> allUnitsData = new();
    internal List<UnitBase> activeUnits = new();

    internal IReadOnlyList<UnitBase> ActiveUnits => activeUnits;

    protected override void Awake() => S.Instance.Claim(this);

    /// <summary>
    /// Compares by reference, so registering the same unit twice leaves one entry and null is
    /// ignored.
    /// </summary>
    internal void RegisterUnit(UnitBase unit)
    {
        if (unit is null) return;
        foreach (var u in activeUnits)
        {
            if (ReferenceEquals(u, unit)) return;
        }
        activeUnits.Add(unit);
    }

    internal void UnregisterUnit(UnitBase unit)
    {
        for (var i = 0; i < activeUnits.Count; i++)
        {
            if (ReferenceEquals(activeUnits[i], unit))
            {
                // Returning straight after the removal means the shifted indexes are never read;
                // one match is enough because RegisterUnit refuses duplicates.
                activeUnits.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>
    /// Matches the definition object itself, while the label methods compare the kind. The list is
    /// new on each call, so a caller can register or unregister units while looping over it.
    /// </summary>
    internal List<UnitBase> GetUnitsOfType(UnitSO unitType)
    {
        var list = new List<UnitBase>();
        foreach (var u in activeUnits)
        {
            if (u != null && ReferenceEquals(u.UnitDataSO, unitType)) list.Add(u);
        }
        return list;
    }

    internal void ShowLevelText(UnitBase unit)
    {
        for (var i = 0; i < activeUnits.Count; i++)
        {
            var u = activeUnits[i];
            if (u == null || u.UnitDataSO is null || unit.UnitDataSO is null) continue;
            if (u.UnitDataSO.unitType != unit.UnitDataSO.unitType) continue;
            if (u.levelText != null) u.levelText.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// While <paramref name="held"/> is over another unit of its kind (within three quarters of a cell of
    /// it both ways), that unit's label stands down: the two would print over one another.
    /// </summary>
    internal void KeepLevelTextClear(UnitBase held, float cellX, float cellZ)
    {
        // Also switches labels on: a unit of the held kind that is far enough away gets its label
        // shown, even if it was hidden before.
        if (held.UnitDataSO is null) return;
        var at = held.Transform.Position;
        for (var i = 0; i < activeUnits.Count; i++)
        {
            var u = activeUnits[i];
            if (u == null || ReferenceEquals(u, held) || u.levelText == null || u.UnitDataSO is null) continue;
            if (u.UnitDataSO.unitType != held.UnitDataSO.unitType) continue;
            var p = u.Transform.Position;
            // Distance on one axis is enough to show the label. With cells 2 wide both ways the
            // limit is 1.5: offsets of 1 and 1 hide it, offsets of 1.6 and 0 show it.
            var show = MathF.Abs(p.X - at.X) >= 0.75f * cellX || MathF.Abs(p.Z - at.Z) >= 0.75f * cellZ;
            var label = u.levelText.GameObject;
            if (label.ActiveSelf != show) label.SetActive(show);
        }
    }

    internal void HideLevelText()
    {
        for (var i = 0; i < activeUnits.Count; i++)
        {
            var u = activeUnits[i];
            if (u == null || u.levelText == null) continue;
            u.levelText.GameObject.SetActive(false);
        }
    }

    /// <summary>Summons a random definition onto a random free cell, with the pop-in; false when nothing was placed.</summary>
    internal bool SpawnRandomUnit()
    {
        var grid = GridManager.Instance;
        if (grid == null || allUnitsData.Count == 0) return false;
        var free = CountFreeCells(grid);
        if (free == 0) return false;
        // The index must stay below the count just taken, or FreeCellAt throws; with 3 free cells
        // it may be 0, 1 or 2. Nothing may occupy a cell between the count and this lookup.
        var cell = FreeCellAt(grid, Game.Random.Range(0, free));
        var data = allUnitsData[Game.Random.Range(0, allUnitsData.Count)];
        var unit = CreateUnit(data, cell);
        if (unit == null) return false;
        UnitPopIn.Play(unit, cell);
        return true;
    }

    /// <summary>Summons the definition at <paramref name="unitIndex"/> without animation.</summary>
    internal void SpawnSpecificUnit(int unitIndex)
    {
        if (unitIndex < 0 || unitIndex >= allUnitsData.Count) return;
        var grid = GridManager.Instance;
        if (grid == null) return;
        var free = CountFreeCells(grid);
        if (free == 0) return;
        var cell = FreeCellAt(grid, Game.Random.Range(0, free));
        CreateUnit(allUnitsData[unitIndex], cell);
    }

    UnitBase? CreateUnit(UnitSO data, GridCell cell)
    {
        if (data.mainPrefab == null) return null;
        var obj = Instantiate(data.mainPrefab, cell.Transform.Position, Quaternion.Identity);
        var unit = obj.GetComponent<UnitBase>();
        if (unit == null) return null;
        unit.SetupUnit(data, SequenceLevel.Level1);
        // Occupying and registering come after both null checks, so a failed summon leaves the
        // cell free and the list unchanged.
        cell.Occupy(unit);
        RegisterUnit(unit);
        return unit;
    }

    /// <summary>Whether a summon has somewhere to land.</summary>
    internal bool HasFreeCell()
    {
        var grid = GridManager.Instance;
        return grid != null && CountFreeCells(grid) > 0;
    }

    static int CountFreeCells(GridManager grid)
    {
        var n = 0;
        foreach (var c in grid.gridCells)
        {
            if (c != null && !c.isOccupied) n++;
        }
        return n;
    }

    /// <summary>
    /// Only free cells use up the index. For taken, free, taken, free and index 1, the first free
    /// cell lowers it to 0 and the fourth cell is returned.
    /// </summary>
    static GridCell FreeCellAt(GridManager grid, int index)
    {
        foreach (var c in grid.gridCells)
        {
            if (c == null || c.isOccupied) continue;
            if (index-- == 0) return c;
        }
        throw new InvalidOperationException("free cell index out of range");
    }
}
