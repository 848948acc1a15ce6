using System.Numerics;
using Raylib_cs;
using EColor = MergeBattery.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace MergeBattery.UI;

/// <summary>
/// What an icon routine draws with: the icon's square box in unit coordinates (0..1, y down), its
/// colours, and a few shapes. One pen is reused for every icon, so painting allocates nothing.
/// </summary>
internal sealed class IconPen
{
    Rectangle _box;
    Vector2 _shift;
    (EColor main, RlColor m, RlColor second, RlColor hi, bool flat) _beforeOutline;

    public IconPen(ShapeBatch shapes) => this.Shapes = shapes;

    public ShapeBatch Shapes { get; }
    /// <summary>The main colour, for shades of it.</summary>
    public EColor Main { get; private set; }
    /// <summary>The second colour, for shades of it.</summary>
    public EColor SecondColor { get; private set; }
    /// <summary>The main colour, ready to draw.</summary>
    public RlColor M { get; private set; }
    /// <summary>The second colour (rims).</summary>
    public RlColor Second { get; private set; }
    /// <summary>The highlight: half-white, or the main colour in a flat pass.</summary>
    public RlColor Hi { get; private set; }
    /// <summary>A one-colour pass (shadows, outlines): details drawn in a shade fall back to the main colour.</summary>
    public bool Flat { get; private set; }
    public Rectangle Bounds => _box;

    public void Begin(Rectangle box, EColor main, EColor second, bool flat)
    {
        _box = box;
        this.Main = main;
        SecondColor = second;
        this.Flat = flat;
        M = SpritePainter.ToRl(main);
        this.Second = SpritePainter.ToRl(second);
        Hi = flat ? M : SpritePainter.ToRl(new EColor(1, 1, 1, 0.5f * main.A));
    }

    /// <summary>A darker shade of the main colour.</summary>
    public RlColor Shade(float k) => SpritePainter.ToRl(SpritePainter.Shade(Main, k));

    /// <summary>A darker (below 1) or lighter (above 1) shade of the second colour, or the main colour in a flat pass.</summary>
    public RlColor SecondShade(float k) => Flat ? M : SpritePainter.ToRl(SpritePainter.Shade(SecondColor, k));

    /// <summary>A shade of the main colour, or the main colour itself in a flat pass.</summary>
    public RlColor ShadeOrFlat(float k) => Flat ? M : Shade(k);

    public Vector2 P(float u, float v) => new(_box.X + u * _box.Width + _shift.X, _box.Y + v * _box.Height + _shift.Y);

    public float L(float u) => u * _box.Width;

    public Rectangle Box(float u, float v, float w, float h) => new(_box.X + u * _box.Width + _shift.X, _box.Y + v * _box.Height + _shift.Y, w * _box.Width, h * _box.Height);

    /// <summary>
    /// Until <see cref="EndOutline"/>, everything is drawn flat in <paramref name="color"/>, shifted by <see cref="Shift"/>:
    /// a shape drawn in a ring of shifts around itself gets an outline.
    /// </summary>
    public void BeginOutline(RlColor color)
    {
        _beforeOutline = (Main, M, Second, Hi, Flat);
        M = Second = Hi = color;
        Flat = true;
    }

    /// <summary>Where the outline pass draws, in unit coordinates of the box.</summary>
    public void Shift(float du, float dv) => _shift = new Vector2(du * _box.Width, dv * _box.Height);

    public void EndOutline()
    {
        (Main, M, Second, Hi, Flat) = _beforeOutline;
        _shift = Vector2.Zero;
    }

    /// <summary>A rounded rectangle from its top-left corner in unit coordinates.</summary>
    public void Rounded(float u, float v, float w, float h, float r, RlColor c) =>
        Shapes.RoundedRect(P(u, v).X, P(u, v).Y, L(w), L(h), L(r), c);

    /// <summary>A thick line with round ends.</summary>
    public void Thick(Vector2 a, Vector2 b, float width, RlColor c)
    {
        Raylib.DrawLineEx(a, b, L(width), c);
        Shapes.Circle(a, L(width) * 0.5f, c);
        Shapes.Circle(b, L(width) * 0.5f, c);
    }

    /// <summary>A five-pointed star, point up.</summary>
    public void Star(Vector2 c, float outer, float inner, RlColor color)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = (-90f + i * 36f) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        Shapes.Fan(c, pts, color);
    }
}
