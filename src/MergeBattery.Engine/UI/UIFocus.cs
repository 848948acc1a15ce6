using System.Numerics;

namespace MergeBattery.Engine.UI;

/// <summary>
/// The control that keys and pads act on, and the rules for moving it. A control can have focus when a tap
/// on its middle would reach it: it is interactable and nothing that takes taps lies over it, so a panel
/// over a screen hides the screen's controls, as it does from the pointer. Moving by direction goes to the
/// nearest control that way; moving next and back goes in reading order (rows top to bottom, each left to
/// right). The desktop program draws a ring round <see cref="focused"/> while <see cref="visible"/>.
/// Nothing here allocates once the candidate list has grown.
/// </summary>
public sealed class UIFocus
{
    // Controls whose middles lie within this many canvas pixels of height read as one row.
    const float RowTolerance = 60;

    Game? _game;
    readonly List<Selectable> _candidates = new();

    public Selectable? focused;
    /// <summary>The ring shows (the player is on keys or a pad).</summary>
    public bool visible;

    public static UIFocus Of(Game game)
    {
        var f = ClassWide<UIFocus>.Of(game);
        f._game ??= game;
        return f;
    }

    Game Game => _game ?? throw new InvalidOperationException("UIFocus is reached through UIFocus.Of(game).");

    /// <summary>The controls that can have focus now (a reused list: read it, do not keep it).</summary>
    internal IReadOnlyList<Selectable> Candidates()
    {
        var world = Laid();
        _candidates.Clear();
        var list = world.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i].GameObject.GetComponent<Selectable>();
            if (s == null || Contains(_candidates, s) || !TakesTap(world, s)) continue;
            _candidates.Add(s);
        }
        SortReadingOrder(_candidates);
        return _candidates;
    }

    /// <summary>Whether a tap on the middle of <paramref name="control"/> reaches it now (lays the UI out first).</summary>
    public static bool TakesTap(Game game, Selectable control)
    {
        var world = UIWorld.Of(game);
        world.Build();
        return TakesTap(world, control);
    }

    static bool TakesTap(UIWorld world, Selectable control)
    {
        if (!control.IsInteractable()) return false;
        var hit = world.Raycast(control.RectTransform.ScreenPosition);
        for (var t = hit == null ? null : hit.Transform; t != null; t = t.Parent)
        {
            if (t == control.Transform) return true;
            // The first taker up the chain gets the press: it must be this control.
            if (Takes(t.GameObject)) return false;
        }
        return false;
    }

    static bool Takes(GameObject go)
    {
        var comps = go._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is (IPointerClickHandler or IPointerDownHandler) and Behaviour { IsActiveAndEnabled: true }) return true;
        }
        return false;
    }

    /// <summary>
    /// The layout of this frame: the one drawing made when there is one (what the player sees), else a fresh
    /// one. Laying the whole UI out is most of what keeping the focus costs.
    /// </summary>
    UIWorld Laid()
    {
        var world = UIWorld.Of(Game);
        if (world.BuiltFrame != Game.Time.FrameCount) world.Build();
        return world;
    }

    /// <summary>The focus if it can still have it, else the first candidate marked <see cref="Selectable.focusFirst"/>, else the first in reading order.</summary>
    public Selectable? Settle()
    {
        if (focused != null && focused.IsActiveAndEnabled && TakesTap(Laid(), focused)) return focused;
        return Pick(Candidates());
    }

    Selectable? Pick(IReadOnlyList<Selectable> all)
    {
        if (focused != null && Contains(all, focused)) return focused;
        focused = null;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].focusFirst)
            {
                focused = all[i];
                return focused;
            }
        }
        focused = all.Count > 0 ? all[0] : null;
        return focused;
    }

    /// <summary>Moves to the nearest candidate in <paramref name="direction"/> (screen axes, y down); stays when there is none.</summary>
    public void Move(Vector2 direction)
    {
        var all = Candidates();
        if (Pick(all) is not { } from) return;
        var origin = from.RectTransform.ScreenPosition;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c == from) continue;
            var d = c.RectTransform.ScreenPosition - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Straight ahead first: a control off to the side counts as twice as far.
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best != null) focused = best;
    }

    /// <summary>Moves <paramref name="step"/> places on in reading order (1 next, -1 back), round the ends.</summary>
    public void Step(int step)
    {
        var all = _candidates;
        if (Pick(Candidates()) is not { } from) return;
        var i = all.IndexOf(from);
        focused = all[((i + step) % all.Count + all.Count) % all.Count];
    }

    static bool Contains(IReadOnlyList<Selectable> all, Selectable s)
    {
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] == s) return true;
        }
        return false;
    }

    static void SortReadingOrder(List<Selectable> list)
    {
        // Insertion sort: a handful of controls, no allocation.
        for (var i = 1; i < list.Count; i++)
        {
            var s = list[i];
            var j = i;
            while (j > 0 && Before(s, list[j - 1]))
            {
                list[j] = list[j - 1];
                j--;
            }
            list[j] = s;
        }
    }

    static bool Before(Selectable a, Selectable b)
    {
        var pa = a.RectTransform.ScreenPosition;
        var pb = b.RectTransform.ScreenPosition;
        if (MathF.Abs(pa.Y - pb.Y) > RowTolerance) return pa.Y < pb.Y;
        return pa.X < pb.X;
    }
}
