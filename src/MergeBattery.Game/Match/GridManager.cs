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
    public int rows = 4;
    public int columns = 4;
    public float xSpacing = 2f;
    public float ySpacing = 2f;
    public Vector3 startPosition = Vector3.Zero;
    public GameObject? cellPrefab;
    public Vector3 visualSize = Vector3.One;

    // Generated Grid
    public GridCell?[,] gridArray = new GridCell?[0, 0];
    public List<GridCell> gridCells = new();

    protected override void Awake() => S.Instance.Claim(this);

    protected override void Start() => GenerateGrid();

    public void GenerateGrid()
    {
        while (transform.childCount > 0) DestroyImmediate(transform.GetChild(transform.childCount - 1).gameObject);
        gridCells.Clear();
        gridArray = new GridCell?[Math.Max(columns, 0), Math.Max(rows, 0)];
        if (cellPrefab == null) return;
        for (var c = 0; c < columns; c++)
        {
            for (var r = 0; r < rows; r++)
            {
                var pos = CellPosition(c, r);
                var obj = Instantiate(cellPrefab, pos, Quaternion.Identity, transform);
                // Parenting keeps the world position: cells never move with the board object.
                obj.transform.position = pos;
                obj.name = string.Format("Cell_{0}_{1}", c, r);
                var cell = obj.GetComponent<GridCell>();
                if (cell == null) continue;
                cell.x = c;
                cell.y = r;
                gridArray[c, r] = cell;
                gridCells.Add(cell);
            }
        }
    }

    Vector3 CellPosition(int c, int r) => new(startPosition.X + xSpacing * c, startPosition.Y, startPosition.Z + ySpacing * r);

    public GridCell? GetCellOfUnit(UnitBase? unit)
    {
        for (var i = 0; i < gridCells.Count; i++)
        {
            var cell = gridCells[i];
            if (cell != null && cell.currentUnit == unit && unit != null) return cell;
        }
        return null;
    }

    public GridCell? GetClosestUnoccupiedCell(Vector3 position, float maxRange)
    {
        GridCell? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < gridCells.Count; i++)
        {
            var cell = gridCells[i];
            if (cell == null || cell.isOccupied) continue;
            var d = Vector3.Distance(cell.transform.position, position);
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
