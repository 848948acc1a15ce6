/*
 * Paints sprites as layers of plain shapes, back to front, so each call covers part of the one
 * before. Draw multiplies the sprite's two colours by the caller's colour, then hands icons to
 * Icon and the rest to Shape; DrawFlat paints a silhouette in one given colour instead. Shape
 * works in screen pixels and scales its sizes by unit, while Icon works in fractions of a square
 * box. Icon stores that box in a field which helpers such as P, L and Box read, so they give right
 * results only after Icon has set it, and one painter can't handle two icons at once.
 */
using System.Numerics;
using MergeBattery.Engine.UI;
using Raylib_cs;
using EColor = MergeBattery.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace MergeBattery.Ui;

/// <summary>
/// Draws the procedural sprites with shapes: panels and buttons (rounded, shaded, with a raised lip
/// and a soft shadow) and the icon set. Icons are drawn in a square box in unit coordinates
/// (0..1, y down) so each reads as a small table of shapes.
/// </summary>
internal sealed class SpritePainter
{
    /// <summary>
    /// Shared with the renderer that passes it in. The renderer calls BeginFrame on it with the
    /// current pixel scale before any sprite is drawn; nothing here does that.
    /// </summary>
    readonly ShapeBatch _b;

    public SpritePainter(ShapeBatch batch) => _b = batch;

    /// <summary>
    /// Clamping comes first so the byte cast can't overflow, and adding 0.5 rounds to nearest: 0.5
    /// becomes 128, while 1 becomes 255.5 and truncates to 255.
    /// </summary>
    public static RlColor ToRl(EColor c) => new(
        (byte)(Math.Clamp(c.r, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.g, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.b, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.a, 0, 1) * 255 + 0.5f));

    /// <summary>
    /// Multiplies alpha too, so white leaves a colour unchanged and a half-transparent factor fades
    /// it. The result isn't clamped here; ToRl does that.
    /// </summary>
    static EColor Mul(EColor a, EColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>
    /// Scales towards black but keeps alpha, so darker parts fade together with the face they
    /// belong to.
    /// </summary>
    static EColor Shade(EColor c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);

    /// <summary>
    /// Moves each channel the fraction k of the way to white: 0.4 with k = 0.5 gives 0.7. Alpha is
    /// kept.
    /// </summary>
    static EColor Lighten(EColor c, float k) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);

    /// <summary>Draws a sprite (a plain rectangle when null) into a screen rectangle. <paramref name="unit"/> is screen pixels per UI unit.</summary>
    public void Draw(Sprite? s, Rectangle r, EColor color, float unit)
    {
        // Stops here on an empty or negative size, so the radii below, taken from the shorter
        // side, can't be negative.
        if (r.Width <= 0 || r.Height <= 0) return;
        if (s is null)
        {
            Raylib.DrawRectangleRec(r, ToRl(color));
            return;
        }
        // Both colours carry the caller's alpha. The shadow, gloss and highlight layers further
        // down scale their own alpha by main.a, so the whole sprite fades as one.
        var main = Mul(s.tint, color);
        var second = Mul(s.secondaryOrDerived, color);
        if (s.isIcon)
        {
            var box = Square(r);
            // A soft drop under every icon keeps it readable over the bright field.
            var shadow = new EColor(0, 0, 0, 0.22f * main.a);
            // Runs before the real icon so it stays underneath, shifted down by 5% of the box. The
            // flat flag leaves out inner details, and both colours are the shadow colour.
            Icon(s.kind, new Rectangle(box.X, box.Y + box.Height * 0.05f, box.Width, box.Height), shadow, shadow, true);
            Icon(s.kind, box, main, second, false);
            return;
        }
        // Only shapes need unit, for radii, depth and outlines. Icons take their whole scale from
        // the box.
        Shape(s, r, main, second, unit);
    }

    /// <summary>The sprite's silhouette in one colour (text shadows and outlines of inline icons).</summary>
    public void DrawFlat(Sprite s, Rectangle r, EColor color, float unit)
    {
        if (s.isIcon) Icon(s.kind, Square(r), color, color, true);
        else _b.RoundedRect(r.X, r.Y, r.Width, r.Height, s.cornerRadius * unit, ToRl(color));
    }

    static Rectangle Square(Rectangle r)
    {
        // Centres the largest square that fits: a 100 x 60 rectangle gives a side of 60, moved 20
        // to the right.
        var side = MathF.Min(r.Width, r.Height);
        return new Rectangle(r.X + (r.Width - side) * 0.5f, r.Y + (r.Height - side) * 0.5f, side, side);
    }

    void Shape(Sprite s, Rectangle r, EColor main, EColor second, float unit)
    {
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        // Corner radius in pixels. Pills and round kinds use half the shorter side, so a 200 x 60
        // pill gets 30; the fallback scales the sprite's own radius by unit.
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
            // Shrinks to a centred square. The radius computed above is still right, because it
            // already came from the shorter side.
            x += (w - side) * 0.5f;
            y += (h - side) * 0.5f;
            w = h = side;
        }
        var c = new Vector2(x + w * 0.5f, y + h * 0.5f);
        if (s.kind == SpriteKind.Glow)
        {
            var inner = ToRl(main);
            // Keeps the same red, green and blue at zero alpha, so the rim fades out without
            // shifting towards black.
            var outer = ToRl(main.WithAlpha(0));
            Raylib.DrawCircleGradient((int)c.X, (int)c.Y, radius, inner, outer);
            return;
        }
        if (s.kind == SpriteKind.Ring)
        {
            // Without an outline width the band is a fifth of the radius: 50 gives 10, so the
            // inner radius is 40. A band wider than the radius is held at an inner radius of 0,
            // which fills the disc.
            var thick = s.outlineWidth > 0 ? s.outlineWidth * unit : radius * 0.2f;
            Raylib.DrawRing(c, MathF.Max(0, radius - thick), radius, 0, 360, 48, ToRl(main));
            return;
        }

        // Height of the raised lip in pixels. From here the order matters: shadow, outline, lip,
        // face, then gloss, each partly hiding the last.
        var depth = s.depth * unit;
        if (s.dropShadow)
        {
            var a = main.a;
            // The wide, faint layer ends 10 units below the lip and the tighter, darker one 5
            // units below it, so the edge falls off in two steps.
            _b.RoundedRect(x - 2 * unit, y + depth + 6 * unit, w + 4 * unit, h + 4 * unit, radius + 2 * unit, ToRl(new EColor(0, 0, 0, 0.10f * a)));
            _b.RoundedRect(x, y + depth + 3 * unit, w, h + 2 * unit, radius, ToRl(new EColor(0, 0, 0, 0.16f * a)));
        }
        if (s.outlineWidth > 0)
        {
            var o = s.outlineWidth * unit;
            // A larger filled shape of which the later layers leave only a rim uncovered. Its
            // height includes depth so that the rim also goes round the lip, and its radius grows
            // by the same width to keep the corners parallel.
            _b.RoundedRect(x - o, y - o, w + 2 * o, h + 2 * o + depth, radius + o, ToRl(Mul(s.outlineColor, new EColor(1, 1, 1, main.a))));
        }
        // A darker copy of the face moved down by depth. The face then covers all but its lower
        // edge.
        if (depth > 0) _b.RoundedRect(x, y + depth, w, h, radius, ToRl(Shade(main, 0.68f)));

        var g = s.gradient;
        // Half the gradient goes each way: 0.4 lightens the top by 20% towards white and scales
        // the bottom by 0.8. Zero gives a single colour.
        var top = g > 0 ? Lighten(main, g * 0.5f) : main;
        var bottom = g > 0 ? Shade(main, 1f - g * 0.5f) : main;
        if (s.kind == SpriteKind.CardFrame)
        {
            _b.RoundedRect(x, y, w, h, radius, ToRl(top), ToRl(bottom));
            var band = h * 0.24f;
            // The header band takes the top 24% in the secondary colour. It repeats the body's
            // radius for two corners and passes 0 for the other two.
            _b.RoundedRect(x, y, w, band, radius, radius, 0, 0, ToRl(Lighten(second, 0.1f)), ToRl(second));
            // A thin inner frame line.
            var inset = 10 * unit;
            // Fills the area below the band with translucent white. It starts half an inset under
            // the band, and the 1.5 insets taken off the height make it end one inset above the
            // bottom edge.
            _b.RoundedRect(x + inset, y + band + inset * 0.5f, w - 2 * inset, h - band - inset * 1.5f, MathF.Max(0, radius - inset),
                ToRl(new EColor(1, 1, 1, 0.35f * main.a)));
            return;
        }
        _b.RoundedRect(x, y, w, h, radius, ToRl(top), ToRl(bottom));
        // Needs a gradient, a lip and enough height, since the gloss itself starts 4 units below
        // the top.
        if (g > 0 && depth > 0 && h > 12 * unit)
        {
            // Gloss on the upper part of raised faces (buttons).
            var gloss = new EColor(1, 1, 1, 0.18f * main.a);
            // Follows the corner rounding: radius 40 at unit 1 gives 18. The cap at a quarter of
            // the width leaves the gloss at least half the face on narrow buttons.
            var inset = MathF.Min(radius * 0.35f + 4 * unit, w * 0.25f);
            _b.RoundedRect(x + inset, y + 4 * unit, w - 2 * inset, MathF.Min(h * 0.36f, 48 * unit), MathF.Max(0, radius - inset), ToRl(gloss), ToRl(gloss.WithAlpha(0.02f * main.a)));
        }
    }

    // ---- icons ----

    Rectangle _box;

    /// <summary>
    /// Maps a point from the unit box to screen pixels: in a box at (100, 200) with side 50, P(0.5,
    /// 0.5) is (125, 225).
    /// </summary>
    Vector2 P(float u, float v) => new(_box.X + u * _box.Width, _box.Y + v * _box.Height);

    /// <summary>
    /// Converts a length using the width alone, which is enough because both callers of Icon pass
    /// square boxes.
    /// </summary>
    float L(float u) => u * _box.Width;

    /// <summary>
    /// With flat set, details are either skipped or painted in the main colour, leaving a plain
    /// silhouette. The second colour is used by Coin alone, and a kind with no case draws nothing.
    /// </summary>
    void Icon(SpriteKind kind, Rectangle box, EColor main, EColor second, bool flat)
    {
        _box = box;
        var m = ToRl(main);
        var s2 = ToRl(second);
        // In a flat pass the highlight equals the main colour, so a part that uses it can't stand
        // out from the silhouette.
        var hi = flat ? m : ToRl(new EColor(1, 1, 1, 0.5f * main.a));
        switch (kind)
        {
            case SpriteKind.Coin:
                _b.Circle(P(0.5f, 0.5f), L(0.48f), s2);
                // The face is smaller and sits 0.03 higher than the rim, so the rim shows 0.09 at
                // the bottom but only 0.03 at the top, like a thick edge.
                _b.Circle(P(0.5f, 0.47f), L(0.42f), m);
                if (!flat)
                {
                    Raylib.DrawRing(P(0.5f, 0.47f), L(0.28f), L(0.33f), 0, 360, 40, ToRl(Shade(main, 0.8f)));
                    Star(P(0.5f, 0.48f), L(0.2f), L(0.09f), ToRl(Shade(main, 0.82f)));
                    _b.Circle(P(0.33f, 0.3f), L(0.07f), hi);
                }
                break;
            case SpriteKind.Energy:
                // The copy enlarged by 16% is painted first and shows round the bolt as a dark
                // border.
                Bolt(0.5f, 0.5f, 1.16f, flat ? m : ToRl(Shade(main, 0.45f)));
                Bolt(0.5f, 0.5f, 1f, m);
                if (!flat) Bolt(0.46f, 0.36f, 0.42f, hi);
                break;
            case SpriteKind.Star:
                // The centre is below 0.5 because a five-pointed star reaches further above its
                // centre than below it.
                Star(P(0.5f, 0.54f), L(0.52f), L(0.24f), flat ? m : ToRl(Shade(main, 0.55f)));
                Star(P(0.5f, 0.54f), L(0.43f), L(0.19f), m);
                if (!flat) _b.Circle(P(0.42f, 0.42f), L(0.06f), hi);
                break;
            case SpriteKind.Heart:
                Heart(m);
                if (!flat) _b.Circle(P(0.3f, 0.32f), L(0.07f), hi);
                break;
            case SpriteKind.Gear:
                for (var k = 0; k < 8; k++)
                {
                    var a = k * MathF.PI / 4f;
                    var c = P(0.5f + MathF.Cos(a) * 0.36f, 0.5f + MathF.Sin(a) * 0.36f);
                    // The origin is half the tooth's size, so each tooth turns about its own
                    // centre. Raylib wants degrees here, while the sine and cosine above take
                    // radians.
                    Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, L(0.2f), L(0.2f)), new Vector2(L(0.1f), L(0.1f)), k * 45f, m);
                }
                _b.Circle(P(0.5f, 0.5f), L(0.34f), m);
                _b.Circle(P(0.5f, 0.5f), L(0.13f), flat ? m : ToRl(Shade(main, 0.55f)));
                break;
            case SpriteKind.Pause:
                _b.RoundedRect(P(0.2f, 0.14f).X, P(0.2f, 0.14f).Y, L(0.22f), L(0.72f), L(0.07f), m);
                _b.RoundedRect(P(0.58f, 0.14f).X, P(0.58f, 0.14f).Y, L(0.22f), L(0.72f), L(0.07f), m);
                break;
            case SpriteKind.Play:
                _b.Triangle(P(0.26f, 0.12f), P(0.26f, 0.88f), P(0.88f, 0.5f), m);
                break;
            case SpriteKind.Home:
                _b.Triangle(P(0.5f, 0.06f), P(0.02f, 0.5f), P(0.98f, 0.5f), m);
                Raylib.DrawRectangleRec(Box(0.66f, 0.12f, 0.12f, 0.26f), m);
                _b.RoundedRect(P(0.16f, 0.44f).X, P(0.16f, 0.44f).Y, L(0.68f), L(0.48f), L(0.05f), m);
                if (!flat) _b.RoundedRect(P(0.41f, 0.6f).X, P(0.41f, 0.6f).Y, L(0.18f), L(0.32f), L(0.04f), ToRl(Shade(main, 0.6f)));
                break;
            case SpriteKind.Retry:
                // Raylib's angles grow clockwise on screen, so this arc leaves an 80-degree gap
                // near the top for the arrowhead, which sits at the -60 end.
                Raylib.DrawRing(P(0.5f, 0.52f), L(0.25f), L(0.38f), -60f, 220f, 40, m);
                {
                    var a = -60f * MathF.PI / 180f;
                    var along = new Vector2(MathF.Sin(a), -MathF.Cos(a)); // backward along the arc
                    var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // 0.315 is the middle of the ring band, between 0.25 and 0.38, so the
                    // arrowhead is centred on the stroke and points into the gap.
                    var at = P(0.5f, 0.52f) + radial * L(0.315f);
                    _b.Triangle(at + radial * L(0.2f), at - radial * L(0.2f), at + along * L(0.24f), m);
                }
                break;
            case SpriteKind.Sound:
                Raylib.DrawRectangleRec(Box(0.1f, 0.36f, 0.2f, 0.28f), m);
                _b.Quad(P(0.28f, 0.36f), P(0.54f, 0.14f), P(0.54f, 0.86f), P(0.28f, 0.64f), m);
                Raylib.DrawRing(P(0.54f, 0.5f), L(0.16f), L(0.23f), -50f, 50f, 16, m);
                Raylib.DrawRing(P(0.54f, 0.5f), L(0.3f), L(0.37f), -50f, 50f, 20, m);
                break;
            case SpriteKind.Music:
                _b.Circle(P(0.3f, 0.76f), L(0.14f), m);
                _b.Circle(P(0.74f, 0.66f), L(0.14f), m);
                Raylib.DrawRectangleRec(Box(0.36f, 0.18f, 0.08f, 0.58f), m);
                Raylib.DrawRectangleRec(Box(0.8f, 0.08f, 0.08f, 0.58f), m);
                // The beam's ends line up with the outer edges of the two stems, 0.36 and 0.88.
                // Move them together.
                _b.Quad(P(0.36f, 0.18f), P(0.88f, 0.06f), P(0.88f, 0.22f), P(0.36f, 0.34f), m);
                break;
            case SpriteKind.Vibration:
                _b.RoundedRect(P(0.3f, 0.1f).X, P(0.3f, 0.1f).Y, L(0.4f), L(0.8f), L(0.09f), m);
                if (!flat) _b.RoundedRect(P(0.36f, 0.2f).X, P(0.36f, 0.2f).Y, L(0.28f), L(0.56f), L(0.03f), ToRl(Shade(main, 0.55f)));
                Raylib.DrawLineEx(P(0.18f, 0.3f), P(0.18f, 0.7f), L(0.06f), m);
                Raylib.DrawLineEx(P(0.07f, 0.38f), P(0.07f, 0.62f), L(0.06f), m);
                Raylib.DrawLineEx(P(0.82f, 0.3f), P(0.82f, 0.7f), L(0.06f), m);
                Raylib.DrawLineEx(P(0.93f, 0.38f), P(0.93f, 0.62f), L(0.06f), m);
                break;
            case SpriteKind.Arrow:
                // The shaft runs to 0.6, past the head's base at 0.52, so the overlap leaves no
                // seam.
                Raylib.DrawRectangleRec(Box(0.1f, 0.39f, 0.5f, 0.22f), m);
                _b.Triangle(P(0.52f, 0.14f), P(0.52f, 0.86f), P(0.92f, 0.5f), m);
                break;
            case SpriteKind.Shield:
                Shield(1f, flat ? m : ToRl(Shade(main, 0.6f)));
                Shield(0.8f, m);
                if (!flat) Shield(0.38f, hi);
                break;
            case SpriteKind.Trash:
                Raylib.DrawRectangleRec(Box(0.4f, 0.06f, 0.2f, 0.1f), m);
                _b.RoundedRect(P(0.14f, 0.14f).X, P(0.14f, 0.14f).Y, L(0.72f), L(0.12f), L(0.04f), m);
                _b.Quad(P(0.22f, 0.3f), P(0.78f, 0.3f), P(0.72f, 0.94f), P(0.28f, 0.94f), m);
                if (!flat)
                {
                    var d = ToRl(Shade(main, 0.6f));
                    Raylib.DrawLineEx(P(0.38f, 0.4f), P(0.4f, 0.84f), L(0.05f), d);
                    Raylib.DrawLineEx(P(0.5f, 0.4f), P(0.5f, 0.84f), L(0.05f), d);
                    Raylib.DrawLineEx(P(0.62f, 0.4f), P(0.6f, 0.84f), L(0.05f), d);
                }
                break;
            case SpriteKind.Close:
                Thick(P(0.2f, 0.2f), P(0.8f, 0.8f), 0.17f, m);
                Thick(P(0.8f, 0.2f), P(0.2f, 0.8f), 0.17f, m);
                break;
            case SpriteKind.Check:
                Thick(P(0.14f, 0.52f), P(0.4f, 0.78f), 0.17f, m);
                // Starts where the first stroke ends, and the round caps there fill the outside of
                // the bend.
                Thick(P(0.4f, 0.78f), P(0.88f, 0.24f), 0.17f, m);
                break;
            case SpriteKind.Plus:
                _b.RoundedRect(P(0.4f, 0.1f).X, P(0.4f, 0.1f).Y, L(0.2f), L(0.8f), L(0.06f), m);
                _b.RoundedRect(P(0.1f, 0.4f).X, P(0.1f, 0.4f).Y, L(0.8f), L(0.2f), L(0.06f), m);
                break;
            case SpriteKind.Cannon:
                {
                    const float turn = -30f;
                    var a = turn * MathF.PI / 180f;
                    // Unit vector along the barrel. With y pointing down, -30 degrees aims up and
                    // to the right, and the muzzle and bore are placed along it.
                    var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var barrel = P(0.5f, 0.5f);
                    Raylib.DrawRectanglePro(new Rectangle(barrel.X, barrel.Y, L(0.7f), L(0.3f)), new Vector2(L(0.35f), L(0.15f)), turn, m);
                    // A wider band at the muzzle and the bore.
                    var muzzle = barrel + dir * L(0.33f);
                    Raylib.DrawRectanglePro(new Rectangle(muzzle.X, muzzle.Y, L(0.12f), L(0.38f)), new Vector2(L(0.06f), L(0.19f)), turn, flat ? m : ToRl(Shade(main, 0.8f)));
                    if (!flat) _b.Circle(muzzle + dir * L(0.05f), L(0.09f), ToRl(Shade(main, 0.3f)));
                    _b.RoundedRect(P(0.1f, 0.78f).X, P(0.1f, 0.78f).Y, L(0.8f), L(0.14f), L(0.06f), flat ? m : ToRl(Shade(main, 0.7f)));
                    _b.Circle(P(0.38f, 0.68f), L(0.22f), flat ? m : ToRl(Shade(main, 0.55f)));
                    _b.Circle(P(0.38f, 0.68f), L(0.08f), flat ? m : hi);
                }
                break;
            case SpriteKind.Lock:
                // The half ring from 180 to 360 degrees is the upper half on screen. The two small
                // rectangles continue its band, 0.27 to 0.36 and its mirror, down into the body.
                Raylib.DrawRing(P(0.5f, 0.42f), L(0.14f), L(0.23f), 180f, 360f, 20, m);
                Raylib.DrawRectangleRec(Box(0.27f, 0.4f, 0.09f, 0.06f), m);
                Raylib.DrawRectangleRec(Box(0.64f, 0.4f, 0.09f, 0.06f), m);
                _b.RoundedRect(P(0.18f, 0.44f).X, P(0.18f, 0.44f).Y, L(0.64f), L(0.5f), L(0.08f), m);
                if (!flat) _b.Circle(P(0.5f, 0.66f), L(0.07f), ToRl(Shade(main, 0.5f)));
                break;
        }
    }

    Rectangle Box(float u, float v, float w, float h) => new(_box.X + u * _box.Width, _box.Y + v * _box.Height, w * _box.Width, h * _box.Height);

    void Thick(Vector2 a, Vector2 b, float width, RlColor c)
    {
        // The end points are already in pixels, but width is a fraction of the box. DrawLineEx
        // cuts its ends square, so a circle of half the width rounds each one.
        Raylib.DrawLineEx(a, b, L(width), c);
        _b.Circle(a, L(width) * 0.5f, c);
        _b.Circle(b, L(width) * 0.5f, c);
    }

    void Star(Vector2 c, float outer, float inner, RlColor color)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees, with even points on the outer radius and
            // odd ones on the inner. Both radii and the centre are in pixels.
            var a = (-90f + i * 36f) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        _b.Fan(c, pts, color);
    }

    /// <summary>A lightning bolt made of two overlapping triangles, scaled about (cu, cv).</summary>
    void Bolt(float cu, float cv, float k, RlColor color)
    {
        // Scales about the middle of the design and moves that middle to (cu, cv): at k = 1.16
        // centred on 0.5, u = 0.68 becomes about 0.709.
        Vector2 Q(float u, float v) => P(cu + (u - 0.5f) * k, cv + (v - 0.5f) * k);
        _b.Triangle(Q(0.68f, 0.02f), Q(0.16f, 0.6f), Q(0.56f, 0.6f), color);
        // This is the first triangle turned half a circle about (0.5, 0.5), so a change to one
        // needs the mirrored change in the other.
        _b.Triangle(Q(0.44f, 0.4f), Q(0.84f, 0.4f), Q(0.32f, 0.98f), color);
    }

    void Heart(RlColor color)
    {
        _b.Circle(P(0.3f, 0.36f), L(0.22f), color);
        _b.Circle(P(0.7f, 0.36f), L(0.22f), color);
        // Fills the dip between the two lobes and tapers to the tip. Its side corners at 0.09 and
        // 0.91 lie just inside the circles' outer edges.
        _b.Quad(P(0.09f, 0.44f), P(0.5f, 0.2f), P(0.91f, 0.44f), P(0.5f, 0.92f), color);
    }

    /// <summary>
    /// Unit-box points, clockwise on screen from the top centre. Shield reads exactly six, so its
    /// buffer and loop must change with this list.
    /// </summary>
    static readonly Vector2[] ShieldOutline =
    {
        new(0.5f, 0.04f), new(0.9f, 0.16f), new(0.86f, 0.56f), new(0.5f, 0.96f), new(0.14f, 0.56f), new(0.1f, 0.16f),
    };

    void Shield(float k, RlColor color)
    {
        Span<Vector2> pts = stackalloc Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            var p = ShieldOutline[i];
            // Shrinks each point towards the box centre: with k = 0.8, 0.9 becomes 0.82. Nested
            // calls with smaller k therefore share one centre and form the rim, face and
            // highlight.
            pts[i] = P(0.5f + (p.X - 0.5f) * k, 0.5f + (p.Y - 0.5f) * k);
        }
        _b.Fan(P(0.5f, 0.5f), pts, color);
    }
}
