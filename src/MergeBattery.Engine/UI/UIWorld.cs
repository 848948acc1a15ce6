using System.Numerics;

namespace MergeBattery.Engine.UI;

/// <summary>
/// The UI of one game: its canvases, the text measurer, and the layout pass that both drawing and
/// tap routing use. <see cref="Build"/> walks every active canvas in sorting order and lays out
/// every active rectangle, recording the graphics to draw in draw order; it reuses its buffers and
/// allocates nothing once they have grown.
/// </summary>
public sealed class UIWorld
{
    Game? _game;
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    readonly List<Graphic> _drawList = new();
    int _nextRegistration;
    int _builtFrame = -1;

    /// <summary>Measures glyphs for text layout; the desktop program sets one backed by its fonts.</summary>
    public ITextMeasurer textMeasurer = FixedWidthTextMeasurer.Instance;

    /// <summary>
    /// What &lt;sprite=N&gt; draws in texts that bring no set of their own; the game puts its icons
    /// here. Empty until then: such sprites keep their room in the line but draw nothing.
    /// </summary>
    public IReadOnlyList<Sprite> inlineSprites = Array.Empty<Sprite>();

    /// <summary>Made on first use through <see cref="Of"/>; one per game.</summary>
    public UIWorld() { }

    public static UIWorld Of(Game game)
    {
        var w = ClassWide<UIWorld>.Of(game);
        w._game ??= game;
        return w;
    }

    public Game Game => _game ?? throw new InvalidOperationException("UIWorld is reached through UIWorld.Of(game).");

    /// <summary>The event system that routes taps (the first one enabled).</summary>
    public EventSystem? EventSystem { get; internal set; }

    internal IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The graphics of the last <see cref="Build"/>, in draw order (first drawn first).</summary>
    public IReadOnlyList<Graphic> DrawList => _drawList;

    /// <summary>Frame number of the last build (game frame count).</summary>
    internal int BuiltFrame => _builtFrame;

    internal void Register(Canvas c)
    {
        c._registrationIndex = _nextRegistration++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Lays out every active canvas and records the draw list. Call before drawing or hit testing.</summary>
    public void Build()
    {
        _drawList.Clear();
        SortCanvases();
        for (var i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            var go = c.GameObject;
            // Groups above a canvas still apply to it.
            var parent = go.transform.Parent;
            var groups = parent == null ? GroupState.Open : GroupState.Of(parent.GameObject);
            var root = UIRect.RootRect;
            var rootMatrix = UIRect.RootMatrix;
            Visit(go.transform, root, rootMatrix, groups, c.sortingOrder, true);
        }
        _builtFrame = _game is null ? -1 : _game.Time.FrameCount;
    }

    void SortCanvases()
    {
        _sorted.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            // Insertion sort: few canvases, stable, no allocation.
            var j = _sorted.Count;
            _sorted.Add(c);
            while (j > 0 && Before(c, _sorted[j - 1]))
            {
                _sorted[j] = _sorted[j - 1];
                j--;
            }
            _sorted[j] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a._registrationIndex < b._registrationIndex);

    void Visit(Transform t, in Rect parentRect, in Matrix3x2 parentMatrix, GroupState groups, int order, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go._components;
        UIRect? rect = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (c is UIRect r) { if (rect == null) rect = r; }
            else if (c is Canvas && !isRoot) return; // a nested canvas draws on its own
            else if (c is CanvasGroup g && g.IsActiveAndEnabled) groups = groups.With(g);
        }

        Rect own;
        Matrix3x2 m;
        if (rect == null)
        {
            own = parentRect;
            m = parentMatrix;
        }
        else
        {
            rect.ComputeIn(parentRect, parentMatrix, out own, out m);
        }

        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            g._drawState.rect = own;
            g._drawState.toCanvas = m;
            g._drawState.groupAlpha = groups.Alpha;
            g._drawState.groupInteractable = groups.Interactable;
            g._drawState.blocksRaycasts = groups.BlocksRaycasts;
            g._drawState.sortingOrder = order;
            _drawList.Add(g);
        }

        var children = t._children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], own, m, groups, order, false);
    }

    /// <summary>
    /// The topmost graphic under a screen point that catches taps, from the last build: raycast
    /// targets only, outside groups that block no raycasts. Null when the point hits no UI.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var game = this.Game;
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (!g.raycastTarget || !g._drawState.blocksRaycasts) continue;
            if (g._destroyed || !g.IsActiveAndEnabled) continue;
            if (g.HitTest(game, screenPoint)) return g;
        }
        return null;
    }

    /// <summary>Builds, then raycasts: whether a tap at this point would land on UI now.</summary>
    internal bool IsOverUI(Vector2 screenPoint)
    {
        Build();
        return Raycast(screenPoint) != null;
    }
}
