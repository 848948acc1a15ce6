/*
 * Lays out the match board and looks cells up for picking up and dropping units. Start builds the
 * grid once Awake has claimed the shared instance, filling an array indexed by column and row and
 * a flat list of the same cells. The lookups scan the list and read the occupancy that the cells
 * themselves hold, so moving a unit changes nothing here.
 */
using System.Numerics;

/// <summary>The board: builds the cells and answers which cell holds a unit and which free cell is nearest.</summary>
public class GridManager : Behaviour, IDrawsGizmos
{
    sealed class Statics
    {
        public readonly InstanceSlot<GridManager> Instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static GridManager? Instance => S.Instance.Value;

    // Grid Settings
    internal int rows = 4;
    internal int columns = 4;
    public float xSpacing = 2f;
    internal float ySpacing = 2f;
    internal Vector3 startPosition = Vector3.Zero;
    internal GameObject? cellPrefab;
    internal Vector3 visualSize = Vector3.One;

    // Generated Grid
    internal GridCell?[,] gridArray = new GridCell?[0, 0];
    internal List<GridCell> gridCells = new();

    protected override void Awake() => S.Instance.Claim(this);

    protected override void Start() => GenerateGrid();

    /// <summary>
    /// Can run again: old children go first, and at once, because the loop ends only when the child
    /// count reaches 0.
    /// </summary>
    internal void GenerateGrid()
    {
        while (Transform.ChildCount > 0) DestroyImmediate(Transform.GetChild(Transform.ChildCount - 1).GameObject);
        gridCells.Clear();
        // Negative sizes give an empty array; without a prefab each slot stays null.
        gridArray = new GridCell?[Math.Max(columns, 0), Math.Max(rows, 0)];
        if (cellPrefab == null) return;
        for (var c = 0; c < columns; c++)
        {
            for (var r = 0; r < rows; r++)
            {
                var pos = CellPosition(c, r);
                var obj = Instantiate(cellPrefab, pos, Quaternion.Identity, Transform);
                // Parenting keeps the world position: cells never move with the board object.
                obj.transform.Position = pos;
                obj.name = string.Format("Cell_{0}_{1}", c, r);
                var cell = obj.GetComponent<GridCell>();
                // A prefab without a GridCell leaves its object in the scene but its slot null and
                // unlisted.
                if (cell == null) continue;
                cell.x = c;
                cell.y = r;
                gridArray[c, r] = cell;
                gridCells.Add(cell);
            }
        }
    }

    /// <summary>
    /// Rows run along Z, so ySpacing is a depth: with the defaults, column 2, row 3 lies at (4, 0,
    /// 6).
    /// </summary>
    Vector3 CellPosition(int c, int r) => new(startPosition.X + xSpacing * c, startPosition.Y, startPosition.Z + ySpacing * r);

    internal GridCell? GetCellOfUnit(UnitBase? unit)
    {
        for (var i = 0; i < gridCells.Count; i++)
        {
            var cell = gridCells[i];
            // Free cells hold null, so a null unit must not match them.
            if (cell != null && cell.currentUnit == unit && unit != null) return cell;
        }
        return null;
    }

    /// <summary>
    /// Height counts in the distance, maxRange itself is within reach, and a tie keeps the earlier
    /// cell.
    /// </summary>
    internal GridCell? GetClosestUnoccupiedCell(Vector3 position, float maxRange)
    {
        GridCell? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < gridCells.Count; i++)
        {
            var cell = gridCells[i];
            if (cell == null || cell.isOccupied) continue;
            var d = Vector3.Distance(cell.Transform.Position, position);
            if (d < bestDistance && d <= maxRange)
            {
                best = cell;
                bestDistance = d;
            }
        }
        return best;
    }

    public void OnDrawGizmos(Gizmos gizmos)
    {
        gizmos.color = Color.cyan;
        for (var c = 0; c < columns; c++)
        {
            for (var r = 0; r < rows; r++) gizmos.DrawWireCube(CellPosition(c, r), visualSize);
        }
    }
}
