/*
 * Paints a sprite into a rectangle given in screen pixels, either at once through raylib or
 * through the batch handed in. Draw multiplies the sprite's colours by the caller's, then sends
 * icons to a routine found by id and the rest to Shape, which stacks layers from back to front.
 * DrawFlat does the same job in one colour. The pen shares the same batch, so the batch's
 * BeginFrame must have run in the frame before anything is drawn here.
 */
using System.Numerics;
using MergeBattery.Engine.UI;
using Raylib_cs;
using EColor = MergeBattery.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace MergeBattery.UI;

/// <summary>
/// Draws the procedural sprites with shapes: panels and buttons (rounded, shaded, with a raised lip
/// and a soft shadow), and icons through a table of painting routines by icon id.
/// </summary>
internal sealed class SpritePainter
{
    readonly ShapeBatch _b;
    readonly IconTable _icons;
    readonly IconPen _pen;

    public SpritePainter(ShapeBatch batch, IconTable icons)
    {
        _b = batch;
        _icons = icons;
        _pen = new IconPen(batch);
    }

    /// <summary>
    /// Clamping keeps the byte cast in range, and the added half rounds to nearest: 0.5 gives 127.5
    /// + 0.5 = 128.
    /// </summary>
    public static RlColor ToRl(EColor c) => new(
        (byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    static EColor Mul(EColor a, EColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    internal static EColor Shade(EColor c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);

    /// <summary>
    /// Moves each channel the fraction k of its way to white and keeps alpha: 0.4 with k = 0.5
    /// becomes 0.7.
    /// </summary>
    static EColor Lighten(EColor c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);

    /// <summary>Draws a sprite (a plain rectangle when null) into a screen rectangle. <paramref name="unit"/> is screen pixels per UI unit.</summary>
    public void Draw(Sprite? s, Rectangle r, EColor color, float unit)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (s is null)
        {
            Raylib.DrawRectangleRec(r, ToRl(color));
            return;
        }
        var main = Mul(s.Tint, color);
        var second = Mul(s.SecondaryOrDerived, color);
        if (s.IsIcon)
        {
            var box = Square(r);
            // A soft drop under every icon keeps it readable over the bright field.
            var shadow = new EColor(0, 0, 0, 0.22f * main.A);
            // The shadow goes first so the icon covers it, 5% of the box lower; the flat pass
            // makes the pen's highlights and second shades take the shadow colour too.
            Icon(s.Icon, new Rectangle(box.X, box.Y + box.Height * 0.05f, box.Width, box.Height), shadow, shadow, true);
            Icon(s.Icon, box, main, second, false);
            return;
        }
        Shape(s, r, main, second, unit);
    }

    /// <summary>The sprite's silhouette in one colour (text shadows and outlines of inline icons).</summary>
    public void DrawFlat(Sprite s, Rectangle r, EColor color, float unit)
    {
        if (s.IsIcon) Icon(s.Icon, Square(r), color, color, true);
        else _b.RoundedRect(r.X, r.Y, r.Width, r.Height, s.CornerRadius * unit, ToRl(color));
    }

    static Rectangle Square(Rectangle r)
    {
        // Centres the largest square that fits: 100 x 60 at the origin gives side 60 at x = 20, y
        // = 0.
        var side = MathF.Min(r.Width, r.Height);
        return new Rectangle(r.X + (r.Width - side) * 0.5f, r.Y + (r.Height - side) * 0.5f, side, side);
    }

    void Shape(Sprite s, Rectangle r, EColor main, EColor second, float unit)
    {
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        var radius = s.Kind switch
        {
            SpriteKind.Rect => 0f,
            SpriteKind.Pill => MathF.Min(w, h) * 0.5f,
            SpriteKind.Circle or SpriteKind.Ring or SpriteKind.Glow => MathF.Min(w, h) * 0.5f,
            _ => s.CornerRadius * unit,
        };
        if (s.Kind is SpriteKind.Circle or SpriteKind.Ring or SpriteKind.Glow)
        {
            // Round shapes keep their roundness in any rectangle.
            var side = MathF.Min(w, h);
            x += (w - side) * 0.5f;
            y += (h - side) * 0.5f;
            w = h = side;
        }
        var c = new Vector2(x + w * 0.5f, y + h * 0.5f);
        if (s.Kind == SpriteKind.Glow)
        {
            var inner = ToRl(main);
            // Same colour at zero alpha, so the glow fades out without changing hue on the way.
            var outer = ToRl(main.WithAlpha(0));
            Raylib.DrawCircleGradient((int)c.X, (int)c.Y, radius, inner, outer);
            return;
        }
        if (s.Kind == SpriteKind.Ring)
        {
            // Without an outline width the ring is a fifth of its radius thick: radius 50 gives an
            // inner radius of 40. A width beyond the radius gives a full disc.
            var thick = s.OutlineWidth > 0 ? s.OutlineWidth * unit : radius * 0.2f;
            Raylib.DrawRing(c, MathF.Max(0, radius - thick), radius, 0, 360, 48, ToRl(main));
            return;
        }

        var depth = s.Depth * unit;
        if (s.DropShadow)
        {
            var a = main.A;
            // The wider, fainter layer reaches 10 units below the lip and the next one 5, so their
            // overlap darkens towards the shape.
            _b.RoundedRect(x - 2 * unit, y + depth + 6 * unit, w + 4 * unit, h + 4 * unit, radius + 2 * unit, ToRl(new EColor(0, 0, 0, 0.10f * a)));
            _b.RoundedRect(x, y + depth + 3 * unit, w, h + 2 * unit, radius, ToRl(new EColor(0, 0, 0, 0.16f * a)));
        }
        if (s.OutlineWidth > 0)
        {
            var o = s.OutlineWidth * unit;
            // The extra depth in the height takes the outline around the lip as well, and radius +
            // o keeps its corners parallel to the face's. Only the alpha of main is multiplied in,
            // so the outline fades with the sprite but keeps its hue.
            _b.RoundedRect(x - o, y - o, w + 2 * o, h + 2 * o + depth, radius + o, ToRl(Mul(s.OutlineColor, new EColor(1, 1, 1, main.A))));
        }
        // The face drawn later covers all of this copy but a strip of depth pixels at the bottom,
        // which reads as the lip.
        if (depth > 0) _b.RoundedRect(x, y + depth, w, h, radius, ToRl(Shade(main, 0.68f)));

        var g = s.Gradient;
        // A gradient of 0.4 takes the top 20% of the way to white and the bottom to 80%
        // brightness.
        var top = g > 0 ? Lighten(main, g * 0.5f) : main;
        var bottom = g > 0 ? Shade(main, 1f - g * 0.5f) : main;
        if (s.Kind == SpriteKind.CardFrame)
        {
            _b.RoundedRect(x, y, w, h, radius, ToRl(top), ToRl(bottom));
            var band = h * 0.24f;
            _b.RoundedRect(x, y, w, band, radius, radius, 0, 0, ToRl(Lighten(second, 0.1f)), ToRl(second));
            // A thin inner frame line.
            var inset = 10 * unit;
            // A filled, translucent white panel below the band; taking 1.5 insets off the height
            // leaves one full inset free at the bottom.
            _b.RoundedRect(x + inset, y + band + inset * 0.5f, w - 2 * inset, h - band - inset * 1.5f, MathF.Max(0, radius - inset),
                ToRl(new EColor(1, 1, 1, 0.35f * main.A)));
            return;
        }
        _b.RoundedRect(x, y, w, h, radius, ToRl(top), ToRl(bottom));
        if (g > 0 && depth > 0 && h > 12 * unit)
        {
            // Gloss on the upper part of raised faces (buttons).
            var gloss = new EColor(1, 1, 1, 0.18f * main.A);
            // The cap at a quarter of the width leaves the gloss at least half the face wide.
            var inset = MathF.Min(radius * 0.35f + 4 * unit, w * 0.25f);
            _b.RoundedRect(x + inset, y + 4 * unit, w - 2 * inset, MathF.Min(h * 0.36f, 48 * unit), MathF.Max(0, radius - inset), ToRl(gloss), ToRl(gloss.WithAlpha(0.02f * main.A)));
        }
    }

    // ---- icons ----

    static readonly EColor Missing = new(1, 0, 1, 1);

    void Icon(IconId id, Rectangle box, EColor main, EColor second, bool flat)
    {
        var routine = _icons.Find(id);
        if (routine is null)
        {
            // An icon nobody paints shows up as a magenta frame instead of vanishing or stopping the game.
            var c = flat ? main : Missing.WithAlpha(main.A);
            Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, box.Width * 0.1f), ToRl(c));
            return;
        }
        // Begin replaces the box and colours left by the last icon but not the pen's shift, so a
        // routine that starts an outline must end it before returning.
        _pen.Begin(box, main, second, flat);
        routine(_pen);
    }
}
