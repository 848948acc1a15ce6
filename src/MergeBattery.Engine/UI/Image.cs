namespace MergeBattery.Engine.UI;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Fill origins for <see cref="FillMethod.Horizontal"/> (cast to int for <see cref="Image.fillOrigin"/>).</summary>
public enum OriginHorizontal { Left, Right }

public enum OriginVertical { Bottom, Top }

public enum Origin360 { Bottom, Right, Top, Left }

/// <summary>
/// A picture: a <see cref="Sprite"/> (a plain rectangle when none) tinted by <see cref="Graphic.color"/>.
/// Filled images show only <see cref="FillAmount"/> of themselves: a bar from one side, or a pie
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
    internal bool fillClockwise = true;
    /// <summary>Icons keep their square shape inside a rectangle of another shape.</summary>
    public bool preserveAspect;
    float _fillAmount = 1f;

    /// <summary>Shown fraction, 0..1 (clamped).</summary>
    public float FillAmount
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
                    ? new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height)
                    : new Rect(r.X, r.Y, r.Width * f, r.Height);
            case FillMethod.Vertical:
                return fillOrigin == (int)OriginVertical.Top
                    ? new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f)
                    : new Rect(r.X, r.Y, r.Width, r.Height * f);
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
    internal Rect GetDrawRect(Rect r)
    {
        if (!preserveAspect || sprite is null || sprite.Aspect <= 0) return r;
        var side = MathF.Min(r.Width, r.Height);
        return new Rect(r.Center.X - side * 0.5f, r.Center.Y - side * 0.5f, side, side);
    }
}
