using System.Numerics;

/// <summary>
/// Lights where the held unit would land: a free cell, a unit it would merge with (with the level
/// the merge makes), or the bin. Each also shows its own sign, so none is told by its colour alone:
/// a tick for a move, the level for a merge, a cross for the bin. Made once with the board and only
/// moved and recoloured while dragging.
/// </summary>
public class DropHighlight : Behaviour
{
    internal static readonly Color MoveColor = Color.FromHex(0x4ADE80);
    internal static readonly Color MergeColor = Looks.Gold;
    internal static readonly Color BinColor = Color.FromHex(0xEF4444);

    /// <summary>The move's and the bin's signs.</summary>
    public const string MoveSign = "\u2713";
    public const string BinSign = "\u2715";
    const float SignSize = 58f;

    // Just above a cell's top face, so the glow is not hidden inside the tile.
    const float TileLift = 0.15f;

    internal MeshRenderer? tile;
    internal MeshRenderer? binGlow;
    internal WorldText? resultLabel;
    internal WorldText? moveSign;
    internal WorldText? binSign;

    /// <summary>What a release now would do, as last shown.</summary>
    public DropKind Kind { get; private set; }

    // Labels for every level, made once so showing one allocates nothing.
    static readonly string[] LevelLabels = MakeLevelLabels();

    static string[] MakeLevelLabels()
    {
        var levels = Enum.GetValues<SequenceLevel>();
        var labels = new string[levels.Length];
        for (var i = 0; i < levels.Length; i++) labels[i] = UnitBase.LevelLabel(levels[i]);
        return labels;
    }

    internal void Show(DropKind drop, GridCell? moveCell, UnitBase? mergeTarget, Trash? bin)
    {
        Kind = drop;
        var tileAt = drop switch
        {
            DropKind.Move when moveCell != null => moveCell.Transform.Position,
            DropKind.Merge when mergeTarget != null => mergeTarget.Transform.Position,
            _ => (Vector3?)null,
        };
        if (tile != null)
        {
            tile.GameObject.SetActive(tileAt != null);
            if (tileAt is { } p)
            {
                tile.Transform.Position = new Vector3(p.X, TileLift, p.Z);
                tile.color = drop == DropKind.Merge ? MergeColor : MoveColor;
            }
        }
        if (resultLabel != null)
        {
            var showLabel = drop == DropKind.Merge && mergeTarget != null && tileAt != null;
            resultLabel.GameObject.SetActive(showLabel);
            if (showLabel && MergeManager.TryGetNextLevel(mergeTarget!, out var next))
            {
                resultLabel.text = LevelLabels[Math.Min(next, LevelLabels.Length - 1)];
            }
        }
        if (moveSign != null) moveSign.GameObject.SetActive(drop == DropKind.Move && tileAt != null);
        if (binGlow != null)
        {
            var overBin = drop == DropKind.Bin && bin != null;
            binGlow.GameObject.SetActive(overBin);
            if (overBin) binGlow.Transform.Position = bin!.Transform.Position;
            if (binSign != null) binSign.GameObject.SetActive(overBin);
        }
    }

    internal void Hide() => Show(DropKind.FlyBack, null, null, null);

    static WorldText Sign(Transform parent, string name, Vector3 at, string sign, Color color)
    {
        var text = Looks.NewChild(parent, name, at).AddComponent<WorldText>();
        text.fontSize = SignSize;
        text.color = color;
        text.text = sign;
        return text;
    }

    /// <summary>Builds the highlight, hidden.</summary>
    public static DropHighlight Build()
    {
        var go = new GameObject("DropHighlight");
        var h = go.AddComponent<DropHighlight>();
        var t = go.transform;
        h.tile = Looks.Part(t, "Tile", Primitive.Plane, Vector3.Zero, new Vector3(1.8f, 1f, 1.8f), MoveColor, emission: 0.5f).GetComponent<MeshRenderer>();
        var label = Looks.NewChild(h.tile!.Transform, "ResultLevel", new Vector3(0, 0.05f, -0.5f));
        h.resultLabel = label.AddComponent<WorldText>();
        h.resultLabel.fontSize = 46f;
        h.resultLabel.color = MergeColor;
        h.resultLabel.text = LevelLabels[0];
        // The signs sit where the merge's level does, on the near side: the held unit hovers over the rest.
        h.moveSign = Sign(h.tile.Transform, "MoveSign", new Vector3(0, 0.05f, -0.5f), MoveSign, Color.FromHex(0xBBF7D0));
        h.binGlow = Looks.Part(t, "BinGlow", Primitive.Cylinder, Vector3.Zero, new Vector3(2.4f, 0.06f, 2.4f), BinColor, emission: 0.6f).GetComponent<MeshRenderer>();
        h.binSign = Sign(h.binGlow!.Transform, "BinSign", new Vector3(0, 1f, -0.45f), BinSign, Color.FromHex(0xFECACA));
        h.Hide();
        return h;
    }
}
