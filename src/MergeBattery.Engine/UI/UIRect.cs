using System.Numerics;

namespace MergeBattery.Engine.UI;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle like the usual engines do:
/// anchors (fractions of the parent), a pivot (fraction of the own rectangle), the pivot's offset
/// from the anchor reference point, and the size beyond the anchors' span.
/// <para>
/// UI space is y-up, in canvas pixels (like the layouts the game's numbers were written for): a
/// rectangle's local space has its origin at its pivot; the canvas space has its origin at the
/// canvas's lower-left corner. Screen points (pointer, camera) are y-down from the top left; the
/// conversions below do the flip.
/// </para>
/// <para>
/// Position and size live here only: the object's <see cref="Transform.LocalPosition"/> is unused
/// for UI. Its <see cref="Transform.LocalScale"/> (x, y) and rotation about z are applied around the
/// pivot and inherited by children, so scale tweens and the button squeeze work on transforms.
/// </para>
/// An object in a UI tree without a UIRect takes its parent's rectangle unchanged. An object with a
/// <see cref="Canvas"/> is a root: its rectangle is the whole canvas whatever its fields say.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>The pivot's offset from the anchor reference point (the anchors' span interpolated by the pivot).</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size beyond the anchors' span; with both anchors at one point it is the size.</summary>
    public Vector2 sizeDelta = new(100, 100);

    internal Canvas? _canvas;

    internal override void OnAttachedToScene()
    {
        var c = GameObject.GetComponent<Canvas>();
        if (c != null) _canvas = c;
    }

    internal bool IsCanvasRoot => _canvas != null;

    /// <summary>The UIRect of the nearest ancestor that has one, or null.</summary>
    internal UIRect? ParentRect
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
            {
                var r = p.GameObject.GetComponent<UIRect>();
                if (r != null) return r;
            }
            return null;
        }
    }

    // ---- layout ----

    internal static Vector2 CanvasSize => Game.ReferenceSize;

    internal static Rect RootRect => new(-CanvasSize.X * 0.5f, -CanvasSize.Y * 0.5f, CanvasSize.X, CanvasSize.Y);

    internal static Matrix3x2 RootMatrix => Matrix3x2.CreateTranslation(CanvasSize.X * 0.5f, CanvasSize.Y * 0.5f);

    /// <summary>Lays this rectangle out inside a parent frame: its own local rectangle and its local-to-canvas matrix.</summary>
    internal void ComputeIn(in Rect parent, in Matrix3x2 parentToCanvas, out Rect rect, out Matrix3x2 toCanvas)
    {
        if (IsCanvasRoot)
        {
            rect = RootRect;
            toCanvas = RootMatrix;
            return;
        }
        var pos = PivotInParent(parent, out var size);
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        toCanvas = LocalMatrix(pos) * parentToCanvas;
    }

    Vector2 PivotInParent(in Rect parent, out Vector2 size)
    {
        var ps = parent.Size;
        var aMin = parent.Min + anchorMin * ps;
        var aMax = parent.Min + anchorMax * ps;
        size = aMax - aMin + sizeDelta;
        return AnchorReference(aMin, aMax) + anchoredPosition;
    }

    Vector2 AnchorReference(Vector2 aMin, Vector2 aMax) => aMin + (aMax - aMin) * pivot;

    Matrix3x2 LocalMatrix(Vector2 pos)
    {
        var t = Transform;
        var s = t.LocalScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        var q = t.LocalRotation;
        if (q.X != 0 || q.Y != 0 || q.Z != 0)
        {
            // Only the turn about z shows on a flat canvas.
            var x = Vector3.Transform(Vector3.UnitX, q);
            m *= Matrix3x2.CreateRotation(MathF.Atan2(x.Y, x.X));
        }
        m.M31 = pos.X;
        m.M32 = pos.Y;
        return m;
    }

    /// <summary>The parent's frame, computed now (the canvas when there is no parent rectangle).</summary>
    void GetParentFrame(out Rect rect, out Matrix3x2 toCanvas)
    {
        var parent = ParentRect;
        if (parent == null)
        {
            rect = RootRect;
            toCanvas = RootMatrix;
            return;
        }
        parent.GetFrame(out rect, out toCanvas);
    }

    /// <summary>This rectangle's local rectangle and local-to-canvas matrix, computed now from the chain of parents.</summary>
    public void GetFrame(out Rect rect, out Matrix3x2 toCanvas)
    {
        if (IsCanvasRoot)
        {
            rect = RootRect;
            toCanvas = RootMatrix;
            return;
        }
        GetParentFrame(out var pr, out var pm);
        ComputeIn(pr, pm, out rect, out toCanvas);
    }

    /// <summary>The rectangle in its own local space (origin at the pivot, y up), computed now.</summary>
    public Rect Rect
    {
        get
        {
            GetFrame(out var r, out _);
            return r;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    internal void SetSizeWithCurrentAnchors(RectAxis axis, float value)
    {
        GetParentFrame(out var pr, out _);
        var span = (anchorMax - anchorMin) * pr.Size;
        if (axis == RectAxis.Horizontal) sizeDelta.X = value - span.X;
        else sizeDelta.Y = value - span.Y;
    }

    /// <summary>The pivot's position in the parent's local space (origin at the parent's pivot, y up).</summary>
    public Vector2 LocalPosition
    {
        get
        {
            if (IsCanvasRoot) return Vector2.Zero;
            GetParentFrame(out var pr, out _);
            return PivotInParent(pr, out _);
        }
        set
        {
            if (IsCanvasRoot) return;
            GetParentFrame(out var pr, out _);
            anchoredPosition += value - PivotInParent(pr, out _);
        }
    }

    /// <summary>The pivot's position in canvas space (origin at the canvas's lower left, y up).</summary>
    public Vector2 Position
    {
        get
        {
            GetFrame(out _, out var m);
            return new Vector2(m.M31, m.M32);
        }
        set
        {
            if (IsCanvasRoot) return;
            GetParentFrame(out _, out var pm);
            if (!Matrix3x2.Invert(pm, out var inv)) return;
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    /// <summary>The pivot's position in screen pixels (origin top left, y down).</summary>
    public Vector2 ScreenPosition
    {
        get => UIUtility.CanvasToScreen(Game, Position);
        set => Position = UIUtility.ScreenToCanvas(Game, value);
    }

    /// <summary>Anchors at the parent's corners and no extra size: fills the parent.</summary>
    public void Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>Screen point (y down) to this rectangle's local space (origin at the pivot, y up).</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        GetFrame(out _, out var m);
        return UIUtility.ScreenToLocal(Game, m, screenPoint, out localPoint);
    }

    /// <summary>True when the screen point lies inside the rectangle as drawn (scale and rotation included).</summary>
    internal bool ContainsScreenPoint(Vector2 screenPoint)
    {
        GetFrame(out var r, out var m);
        return UIUtility.ScreenToLocal(Game, m, screenPoint, out var local) && r.Contains(local);
    }

    /// <summary>The four corners in screen pixels: bottom left, top left, top right, bottom right.</summary>
    internal void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        GetFrame(out var r, out var m);
        corners[0] = UIUtility.CanvasToScreen(Game, Vector2.Transform(new Vector2(r.XMin, r.YMin), m));
        corners[1] = UIUtility.CanvasToScreen(Game, Vector2.Transform(new Vector2(r.XMin, r.YMax), m));
        corners[2] = UIUtility.CanvasToScreen(Game, Vector2.Transform(new Vector2(r.XMax, r.YMax), m));
        corners[3] = UIUtility.CanvasToScreen(Game, Vector2.Transform(new Vector2(r.XMax, r.YMin), m));
    }

    // ---- draw order (later siblings draw on top) ----

    public int GetSiblingIndex()
    {
        var p = Transform.Parent;
        return p == null ? 0 : p._children.IndexOf(Transform);
    }

    public void SetSiblingIndex(int index)
    {
        var p = Transform.Parent;
        if (p == null) return;
        var list = p._children;
        if (!list.Remove(Transform)) return;
        list.Insert(Math.Clamp(index, 0, list.Count), Transform);
    }

    internal void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
}
