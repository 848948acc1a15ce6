namespace MergeBattery.Engine.UI;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Fill origins for <see cref="FillMethod.Horizontal"/> (cast to int for <see cref="Image.fillOrigin"/>).</summary>
public enum OriginHorizontal { Left, Right }

public enum OriginVertical { Bottom, Top }

public enum Origin360 { Bottom, Right, Top, Left }

/// <summary>
/// A picture: a <see cref="Sprite"/> (a plain rectangle when none) tinted by <see cref="Graphic.color"/>.
/// Filled images show only <see cref="fillAmount"/> of themselves: a bar from one side, or a pie
/// swept from an edge (cooldowns). Images catch taps by default.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Side the fill grows from: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin;
    /// <summary>Radial fills sweep clockwise from the origin when set.</summary>
    public bool fillClockwise = true;
    /// <summary>Icons keep their square shape inside a rectangle of another shape.</summary>
    public bool preserveAspect;
    float _fillAmount = 1f;

    /// <summary>Shown fraction, 0..1 (clamped).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : MathEx.Clamp01(value);
    }

    /// <summary>The part of <paramref name="r"/> a bar fill shows (the whole of it when not a bar fill).</summary>
    public Rect GetFilledRect(Rect r)
    {
        if (type != ImageType.Filled) return r;
        var f = _fillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                return fillOrigin == (int)OriginHorizontal.Right
                    ? new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height)
                    : new Rect(r.x, r.y, r.width * f, r.height);
            case FillMethod.Vertical:
                return fillOrigin == (int)OriginVertical.Top
                    ? new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f)
                    : new Rect(r.x, r.y, r.width, r.height * f);
            default:
                return r;
        }
    }

    /// <summary>
    /// A radial fill as an arc: start angle and signed sweep in degrees, counter-clockwise from +x in
    /// y-up space (so a clockwise sweep is negative).
    /// </summary>
    public void GetRadialArc(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = (Origin360)fillOrigin switch
        {
            Origin360.Right => 0f,
            Origin360.Top => 90f,
            Origin360.Left => 180f,
            _ => 270f,
        };
        sweepDegrees = 360f * _fillAmount * (fillClockwise ? -1f : 1f);
    }

    /// <summary>Where the sprite is drawn inside <paramref name="r"/>: a centred square when the aspect is kept.</summary>
    public Rect GetDrawRect(Rect r)
    {
        if (!preserveAspect || sprite is null || sprite.aspect <= 0) return r;
        var side = MathF.Min(r.width, r.height);
        return new Rect(r.center.X - side * 0.5f, r.center.Y - side * 0.5f, side, side);
    }
}
