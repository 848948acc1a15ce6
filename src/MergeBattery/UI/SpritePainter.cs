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

    public static RlColor ToRl(EColor c) => new(
        (byte)(Math.Clamp(c.r, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.g, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.b, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.a, 0, 1) * 255 + 0.5f));

    static EColor Mul(EColor a, EColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    internal static EColor Shade(EColor c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);

    static EColor Lighten(EColor c, float k) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);

    /// <summary>Draws a sprite (a plain rectangle when null) into a screen rectangle. <paramref name="unit"/> is screen pixels per UI unit.</summary>
    public void Draw(Sprite? s, Rectangle r, EColor color, float unit)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (s is null)
        {
            Raylib.DrawRectangleRec(r, ToRl(color));
            return;
        }
        var main = Mul(s.tint, color);
        var second = Mul(s.secondaryOrDerived, color);
        if (s.isIcon)
        {
            var box = Square(r);
            // A soft drop under every icon keeps it readable over the bright field.
            var shadow = new EColor(0, 0, 0, 0.22f * main.a);
            Icon(s.icon, new Rectangle(box.X, box.Y + box.Height * 0.05f, box.Width, box.Height), shadow, shadow, true);
            Icon(s.icon, box, main, second, false);
            return;
        }
        Shape(s, r, main, second, unit);
    }

    /// <summary>The sprite's silhouette in one colour (text shadows and outlines of inline icons).</summary>
    public void DrawFlat(Sprite s, Rectangle r, EColor color, float unit)
    {
        if (s.isIcon) Icon(s.icon, Square(r), color, color, true);
        else _b.RoundedRect(r.X, r.Y, r.Width, r.Height, s.cornerRadius * unit, ToRl(color));
    }

    static Rectangle Square(Rectangle r)
    {
        var side = MathF.Min(r.Width, r.Height);
        return new Rectangle(r.X + (r.Width - side) * 0.5f, r.Y + (r.Height - side) * 0.5f, side, side);
    }

    void Shape(Sprite s, Rectangle r, EColor main, EColor second, float unit)
    {
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        var radius = s.kind switch
        {
            SpriteKind.Rect => 0f,
            SpriteKind.Pill => MathF.Min(w, h) * 0.5f,
            SpriteKind.Circle or SpriteKind.Ring or SpriteKind.Glow => MathF.Min(w, h) * 0.5f,
            _ => s.cornerRadius * unit,
        };
        if (s.kind is SpriteKind.Circle or SpriteKind.Ring or SpriteKind.Glow)
        {
            // Round shapes keep their roundness in any rectangle.
            var side = MathF.Min(w, h);
            x += (w - side) * 0.5f;
            y += (h - side) * 0.5f;
            w = h = side;
        }
        var c = new Vector2(x + w * 0.5f, y + h * 0.5f);
        if (s.kind == SpriteKind.Glow)
        {
            var inner = ToRl(main);
            var outer = ToRl(main.WithAlpha(0));
            Raylib.DrawCircleGradient((int)c.X, (int)c.Y, radius, inner, outer);
            return;
        }
        if (s.kind == SpriteKind.Ring)
        {
            var thick = s.outlineWidth > 0 ? s.outlineWidth * unit : radius * 0.2f;
            Raylib.DrawRing(c, MathF.Max(0, radius - thick), radius, 0, 360, 48, ToRl(main));
            return;
        }

        var depth = s.depth * unit;
        if (s.dropShadow)
        {
            var a = main.a;
            _b.RoundedRect(x - 2 * unit, y + depth + 6 * unit, w + 4 * unit, h + 4 * unit, radius + 2 * unit, ToRl(new EColor(0, 0, 0, 0.10f * a)));
            _b.RoundedRect(x, y + depth + 3 * unit, w, h + 2 * unit, radius, ToRl(new EColor(0, 0, 0, 0.16f * a)));
        }
        if (s.outlineWidth > 0)
        {
            var o = s.outlineWidth * unit;
            _b.RoundedRect(x - o, y - o, w + 2 * o, h + 2 * o + depth, radius + o, ToRl(Mul(s.outlineColor, new EColor(1, 1, 1, main.a))));
        }
        if (depth > 0) _b.RoundedRect(x, y + depth, w, h, radius, ToRl(Shade(main, 0.68f)));

        var g = s.gradient;
        var top = g > 0 ? Lighten(main, g * 0.5f) : main;
        var bottom = g > 0 ? Shade(main, 1f - g * 0.5f) : main;
        if (s.kind == SpriteKind.CardFrame)
        {
            _b.RoundedRect(x, y, w, h, radius, ToRl(top), ToRl(bottom));
            var band = h * 0.24f;
            _b.RoundedRect(x, y, w, band, radius, radius, 0, 0, ToRl(Lighten(second, 0.1f)), ToRl(second));
            // A thin inner frame line.
            var inset = 10 * unit;
            _b.RoundedRect(x + inset, y + band + inset * 0.5f, w - 2 * inset, h - band - inset * 1.5f, MathF.Max(0, radius - inset),
                ToRl(new EColor(1, 1, 1, 0.35f * main.a)));
            return;
        }
        _b.RoundedRect(x, y, w, h, radius, ToRl(top), ToRl(bottom));
        if (g > 0 && depth > 0 && h > 12 * unit)
        {
            // Gloss on the upper part of raised faces (buttons).
            var gloss = new EColor(1, 1, 1, 0.18f * main.a);
            var inset = MathF.Min(radius * 0.35f + 4 * unit, w * 0.25f);
            _b.RoundedRect(x + inset, y + 4 * unit, w - 2 * inset, MathF.Min(h * 0.36f, 48 * unit), MathF.Max(0, radius - inset), ToRl(gloss), ToRl(gloss.WithAlpha(0.02f * main.a)));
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
            var c = flat ? main : Missing.WithAlpha(main.a);
            Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, box.Width * 0.1f), ToRl(c));
            return;
        }
        _pen.Begin(box, main, second, flat);
        routine(_pen);
    }
}
