/// <summary>One board cell: its grid coordinates and the unit standing on it (or on its way to it).</summary>
public class GridCell : Behaviour
{
    public int x;
    public int y;
    internal bool isOccupied;
    internal UnitBase? currentUnit;

    /// <summary>Frees the cell.</summary>
    internal void Clear()
    {
        currentUnit = null;
        isOccupied = false;
    }

    /// <summary>Marks the cell as holding <paramref name="unit"/>.</summary>
    internal void Occupy(UnitBase unit)
    {
        isOccupied = true;
        currentUnit = unit;
    }
}
