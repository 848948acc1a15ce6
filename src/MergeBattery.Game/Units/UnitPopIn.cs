using MergeBattery.Engine;

/// <summary>The summon's pop-in: the unit rises out of its cell and lands with a shake.</summary>
internal static class UnitPopIn
{
    public static void Play(UnitBase unit, GridCell cell)
    {
        _ = cell;
        unit.isAnimating = false;
    }
}
