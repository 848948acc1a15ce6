using System.Numerics;

/// <summary>
/// The board cursor of keys and pads: a frame round one cell, or round the bin, which sits past the board's
/// right end on its front row. Shown only while the player plays with keys or a pad; it moves one cell a
/// step and stops at the board's edges.
/// </summary>
public class BoardCursor : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<BoardCursor> Instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static BoardCursor? Instance => S.Instance.Value;

    internal static readonly Color FrameColor = Color.FromHex(0xFFD21F);

    // Just above the drop highlight, so the frame shows round a lit cell too.
    const float Lift = 0.2f;

    internal int column = 1;
    internal int row = 1;
    /// <summary>On the bin rather than a cell.</summary>
    internal bool onBin;
    public Trash? trash;
    public GameObject? look;

    protected override void Awake() => S.Instance.Claim(this);

    /// <summary>Shows or hides the frame.</summary>
    public bool Shown
    {
        get => look != null && look.ActiveSelf;
        set
        {
            if (look != null && look.ActiveSelf != value) look.SetActive(value);
        }
    }

    /// <summary>The cell under the cursor; null on the bin or with no board.</summary>
    public GridCell? Cell
    {
        get
        {
            var grid = GridManager.Instance;
            if (onBin || grid == null) return null;
            var cells = grid.gridArray;
            return column < cells.GetLength(0) && row < cells.GetLength(1) ? cells[column, row] : null;
        }
    }

    /// <summary>The world point under the cursor: the cell's middle, or the bin's.</summary>
    public Vector3 Spot
    {
        get
        {
            if (onBin && trash != null) return trash.Transform.Position;
            var cell = Cell;
            return cell != null ? cell.Transform.Position : Vector3.Zero;
        }
    }

    /// <summary>One step across (<paramref name="dx"/>, right) or along (<paramref name="dy"/>, away from the base) the board.</summary>
    internal void Move(int dx, int dy)
    {
        var grid = GridManager.Instance;
        if (grid == null) return;
        if (onBin)
        {
            // Back onto the board at the cell nearest the bin.
            if (dx < 0 || dy > 0)
            {
                onBin = false;
                column = grid.columns - 1;
                row = 0;
            }
            return;
        }
        var toBin = trash != null && (dx > 0 && column == grid.columns - 1 || dy < 0 && row == 0 && column == grid.columns - 1);
        if (toBin)
        {
            onBin = true;
            return;
        }
        column = Math.Clamp(column + dx, 0, grid.columns - 1);
        row = Math.Clamp(row + dy, 0, grid.rows - 1);
    }

    protected override void Update() => Place();

    void Place()
    {
        if (look == null || !look.ActiveSelf) return;
        var at = Spot;
        look.transform.Position = new Vector3(at.X, Lift, at.Z);
        // A slow breath, on real time so it goes on while the game is paused.
        var s = (onBin ? 1.45f : 1f) * (1f + 0.05f * MathF.Sin(Game.Time.UnscaledTime * 5f));
        look.transform.LocalScale = new Vector3(s, 1, s);
    }

    /// <summary>The cursor with its frame, hidden.</summary>
    public static BoardCursor Build(Trash? trash)
    {
        var go = new GameObject("BoardCursor");
        var cursor = go.AddComponent<BoardCursor>();
        cursor.trash = trash;
        var look = Looks.NewChild(go.transform, "Frame");
        const float size = 2.05f, bar = 0.24f, height = 0.12f;
        var t = look.transform;
        Looks.Part(t, "Front", Primitive.Cube, new Vector3(0, 0, -size / 2), new Vector3(size + bar, height, bar), FrameColor, emission: 0.9f);
        Looks.Part(t, "Back", Primitive.Cube, new Vector3(0, 0, size / 2), new Vector3(size + bar, height, bar), FrameColor, emission: 0.9f);
        Looks.Part(t, "Left", Primitive.Cube, new Vector3(-size / 2, 0, 0), new Vector3(bar, height, size - bar), FrameColor, emission: 0.9f);
        Looks.Part(t, "Right", Primitive.Cube, new Vector3(size / 2, 0, 0), new Vector3(bar, height, size - bar), FrameColor, emission: 0.9f);
        cursor.look = look;
        look.SetActive(false);
        return cursor;
    }
}
