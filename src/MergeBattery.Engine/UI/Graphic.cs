using System.Numerics;

namespace MergeBattery.Engine.UI;

/// <summary>Where and how a graphic was laid out by the last <see cref="UIWorld.Build"/>.</summary>
public struct UIDrawState
{
    /// <summary>Local rectangle (origin at the pivot, y up).</summary>
    public Rect rect;
    /// <summary>Local space to canvas space (origin lower left, y up, canvas pixels).</summary>
    internal Matrix3x2 toCanvas;
    /// <summary>Product of the enclosing canvas groups' alphas.</summary>
    internal float groupAlpha;
    internal bool groupInteractable;
    internal bool blocksRaycasts;
    public int sortingOrder;

    /// <summary>
    /// The frame in screen pixels (y down) for drawing: the pivot's screen point, the turn in degrees
    /// (clockwise on screen, as raylib turns) and the scale along the local axes.
    /// </summary>
    public readonly void GetScreenFrame(Vector2 screenSize, out Vector2 pivotOnScreen, out float rotationDegrees, out Vector2 scale)
    {
        var ref_ = UIRect.CanvasSize;
        var kx = screenSize.X / ref_.X;
        var ky = screenSize.Y / ref_.Y;
        pivotOnScreen = new Vector2(toCanvas.M31 * kx, screenSize.Y - toCanvas.M32 * ky);
        var sx = MathF.Sqrt(toCanvas.M11 * toCanvas.M11 + toCanvas.M12 * toCanvas.M12);
        var sy = MathF.Sqrt(toCanvas.M21 * toCanvas.M21 + toCanvas.M22 * toCanvas.M22);
        // A mirrored frame (negative determinant) shows as a negative x scale.
        if (toCanvas.M11 * toCanvas.M22 - toCanvas.M12 * toCanvas.M21 < 0) sx = -sx;
        scale = new Vector2(sx * kx, sy * ky);
        // The turn is read off the y axis, which a mirrored x leaves alone.
        rotationDegrees = toCanvas.M21 == 0 && toCanvas.M22 >= 0 ? 0 : -MathF.Atan2(-toCanvas.M21, toCanvas.M22) * MathEx.Rad2Deg;
    }
}

/// <summary>
/// Base of everything a canvas draws. Drawn in hierarchy order (a later sibling on top of an
/// earlier one, children on top of their parent) when its object is active and it is enabled.
/// The drawn alpha is <see cref="color"/>'s alpha times every enclosing canvas group's alpha.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Whether this graphic catches taps (blocks what lies below it and reports a press to its handlers).</summary>
    public bool raycastTarget = true;

    /// <summary>Tint a control puts on its target graphic (pressed, disabled), multiplied with <see cref="color"/>.</summary>
    internal Color _stateTint = Color.white;
    internal UIRect? _rect;
    internal UIDrawState _drawState;

    /// <summary>The tint set by a button, slider or toggle for its current state.</summary>
    internal Color StateTint => _stateTint;

    /// <summary>The layout of the last <see cref="UIWorld.Build"/> that drew this graphic.</summary>
    public ref readonly UIDrawState DrawState => ref _drawState;

    public float Alpha
    {
        get => color.A;
        set => color = color with { A = value };
    }

    /// <summary>This object's rectangle (made when missing).</summary>
    public UIRect RectTransform
    {
        get
        {
            if (_rect == null)
            {
                _rect = GetComponent<UIRect>();
                if (_rect == null) _rect = GameObject.AddComponent<UIRect>();
            }
            return _rect;
        }
    }

    /// <summary>The colour to draw with: <see cref="color"/>, the state tint and the groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color;
            var t = _stateTint;
            return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * _drawState.groupAlpha);
        }
    }

    protected override void Awake() => _ = RectTransform;

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _stateTint = Color.white;
        _drawState = default;
    }

    /// <summary>Whether a screen point hits this graphic as laid out by the last build.</summary>
    internal bool HitTest(Game game, Vector2 screenPoint)
        => UIUtility.ScreenToLocal(game, _drawState.toCanvas, screenPoint, out var local) && _drawState.rect.Contains(local);
}
