/*
 * Checks how the grid lays out its cells and answers questions about them: the closest free cell,
 * the cell a unit stands in, and the gizmos drawn for the board. Each test builds its own
 * MatchFixture, which comes with a generated 4 by 4 grid. A test that changes the grid's fields
 * has to call GenerateGrid afterwards, as the cells are made there.
 */
using System.Numerics;

namespace MergeBattery.Game.Tests;

public class BoardTests
{
    [Fact]
    public void DefaultBoard_Has16CellsInColumnOrder_NamedAndSpacedFromTheOrigin()
    {
        var f = new MatchFixture();
        var cells = f.Grid.gridCells;
        Assert.Equal(16, cells.Count);
        for (var i = 0; i < cells.Count; i++)
        {
            // Rows run fastest: i = 6 gives column 1, row 2, so Cell_1_2 at (2, 0, 4).
            int c = i / 4, r = i % 4;
            Assert.Equal($"Cell_{c}_{r}", cells[i].Name);
            Assert.Equal((c, r), (cells[i].x, cells[i].y));
            Assert.Equal(new Vector3(2 * c, 0, 2 * r), cells[i].Transform.Position);
            Assert.Same(cells[i], f.Grid.gridArray[c, r]);
        }
    }

    [Fact]
    public void Generation_UsesWorldPositions_AndRegenerationReplacesTheOldCellsAtOnce()
    {
        var f = new MatchFixture();
        // The grid object is moved well away, yet the cells are expected at places counted from
        // startPosition alone.
        f.Grid.Transform.Position = new Vector3(50, 3, 50);
        var old = f.Grid.gridCells[0];
        f.Grid.columns = 2;
        f.Grid.rows = 3;
        f.Grid.xSpacing = 1.5f;
        f.Grid.startPosition = new Vector3(1, 0, 1);
        f.Grid.GenerateGrid();
        // The variable still holds its reference; it is the engine's == that reports a destroyed
        // object as null, so this can't be an Assert.Null.
        Assert.True(old == null, "old cells are destroyed at once");
        Assert.Equal(6, f.Grid.gridCells.Count);
        // No frame passes in between, so the 16 old children must be gone as soon as GenerateGrid
        // returns.
        Assert.Equal(6, f.Grid.Transform.ChildCount);
        Assert.Equal("Cell_1_2", f.Grid.gridCells[5].Name);
        // Index 5 is column 1, row 2 with three rows: x = 1 + 1 * 1.5 = 2.5, and z = 1 + 2 * 2 = 5
        // with the row spacing left at 2.
        Assert.Equal(new Vector3(2.5f, 0, 5), f.Grid.gridCells[5].Transform.Position);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 0)]
    [InlineData(-1, 4)]
    public void EmptyDimensions_MakeNoCells_AndQueriesAnswerNone(int columns, int rows)
    {
        var f = new MatchFixture();
        f.Grid.columns = columns;
        f.Grid.rows = rows;
        // The fixture's 16 cells exist before this call, so a zero or negative size must also
        // clear the old ones.
        f.Grid.GenerateGrid();
        Assert.Empty(f.Grid.gridCells);
        Assert.Null(f.Grid.GetClosestUnoccupiedCell(Vector3.Zero, 100));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 10f, "Cell_0_0")]    // halfway between (0,0) and (1,0): the earlier cell
    [InlineData(0f, 0f, 1f, 10f, "Cell_0_0")]    // halfway between (0,0) and (0,1)
    [InlineData(0.5f, 0f, 0f, 0.5f, "Cell_0_0")] // exactly at max range: inclusive
    [InlineData(0.51f, 0f, 0f, 0.5f, null)]      // beyond range from every cell
    [InlineData(0f, 0.6f, 0f, 0.5f, null)]       // height counts
    public void ClosestUnoccupiedCell_TiesAndRange(float x, float y, float z, float range, string? expected)
    {
        var f = new MatchFixture();
        var cell = f.Grid.GetClosestUnoccupiedCell(new Vector3(x, y, z), range);
        Assert.Equal(expected, cell?.Name);
    }

    [Fact]
    public void ClosestUnoccupiedCell_NeverReturnsAnOccupiedCell()
    {
        var f = new MatchFixture();
        f.Place(f.s1, 0, 0);
        // The point is 0.2 from the occupied Cell_0_0 and 1.8 from Cell_0_1, so range 5 reaches
        // the free neighbour and range 0.5 reaches none.
        Assert.Equal("Cell_0_1", f.Grid.GetClosestUnoccupiedCell(new Vector3(0, 0, 0.2f), 5)!.Name);
        Assert.Null(f.Grid.GetClosestUnoccupiedCell(new Vector3(0, 0, 0.2f), 0.5f));
    }

    [Fact]
    public void CellOfUnit_FindsItsCell_AndNoneForAUnitOffTheBoardOrDestroyed()
    {
        var f = new MatchFixture();
        var u = f.Place(f.s1, 2, 1);
        Assert.Equal("Cell_2_1", f.Grid.GetCellOfUnit(u)!.Name);
        var loose = GameObject.Instantiate(f.s1.mainPrefab!, new Vector3(20, 0, 20), Quaternion.Identity).GetComponent<UnitBase>()!;
        Assert.Null(f.Grid.GetCellOfUnit(loose));
        GameObject.DestroyImmediate(loose.GameObject);
        // A destroyed unit equals null, and so does the currentUnit of an empty cell; the lookup
        // must not take that for a match.
        Assert.Null(f.Grid.GetCellOfUnit(loose));
    }

    [Fact]
    public void Gizmos_DrawOneCyanBoxPerCellAndTheBinSphere()
    {
        var f = new MatchFixture();
        var g = new Gizmos();
        g.Collect(f.game);
        Assert.Equal(16, g.Shapes.Count(s => s.Kind == Gizmos.Kind.WireCube && s.Color == Color.cyan));
        var sphere = Assert.Single(g.Shapes, s => s.Kind == Gizmos.Kind.WireSphere);
        Assert.Equal(MatchSetup.TrashPosition, sphere.A);
    }
}
