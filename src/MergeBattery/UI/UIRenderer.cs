using System.Numerics;
using MergeBattery.Engine;
using MergeBattery.Engine.UI;
using Raylib_cs;
using EColor = MergeBattery.Engine.Rendering.Color;
using Image = MergeBattery.Engine.UI.Image;

namespace MergeBattery.UI;

/// <summary>
/// Draws a game's canvases with raylib. The host calls <see cref="Draw"/> once a frame after the 3D
/// pass, while drawing into the 1080 x 1920 canvas space (screen pixels, origin top left). Every
/// active canvas is drawn in sorting order, each graphic in hierarchy order. Text uses the layout the
/// engine made with this renderer's fonts, so it is rebuilt only when a text changes. Nothing here
/// allocates per frame.
/// </summary>
public sealed class UIRenderer : IDisposable
{
    readonly UIFonts _fonts;
    readonly bool _ownsFonts;
    readonly ShapeBatch _shapes = new();
    readonly SpritePainter _painter;
    readonly OutlineShader _outline = new();

    public UIRenderer(UIFonts fonts, bool ownsFonts = false) : this(fonts, ownsFonts, GameIconPainters.CreateTable()) { }

    /// <param name="icons">How each icon id looks.</param>
    internal UIRenderer(UIFonts fonts, bool ownsFonts, IconTable icons)
    {
        _fonts = fonts;
        _ownsFonts = ownsFonts;
        _painter = new SpritePainter(_shapes, icons);
    }

    /// <summary>Loads the game's fonts and makes a renderer that owns them (a missing font is said on <paramref name="errors"/>). Needs the window.</summary>
    public static UIRenderer Create(TextWriter? errors = null) => new(UIFonts.Load(errors), ownsFonts: true);

    public UIFonts Fonts => _fonts;

    /// <summary>Makes the game lay text out with these fonts (done by the first <see cref="Draw"/> too).</summary>
    public void Attach(Game game) => UIWorld.Of(game).textMeasurer = _fonts;

    /// <summary>Draws every canvas; <paramref name="pixelsPerUnit"/> is window pixels per canvas unit.</summary>
    public void Draw(Game game, float pixelsPerUnit = 1f)
    {
        var world = UIWorld.Of(game);
        if (!ReferenceEquals(world.textMeasurer, _fonts)) world.textMeasurer = _fonts;
        world.Build();
        _shapes.BeginFrame(pixelsPerUnit);
        var screen = game.ScreenSize;
        var list = world.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            switch (g)
            {
                case Image img: DrawImage(img, screen); break;
                case Text txt: DrawText(txt, screen); break;
            }
        }
        DrawFocusRing(game, screen);
    }

    static readonly Raylib_cs.Color RingDark = new(20, 24, 48, 230);
    static readonly Raylib_cs.Color RingBright = new(255, 236, 120, 255);

    /// <summary>The ring round the control keys and pads act on: a bright band on a dark one, so it shows on light and dark faces alike.</summary>
    static void DrawFocusRing(Game game, Vector2 screen)
    {
        var focus = UIFocus.Of(game);
        if (!focus.visible || focus.focused is not { } control || !control.IsActiveAndEnabled) return;
        var face = control.GetComponent<Graphic>();
        if (face == null || !face.IsActiveAndEnabled) return;
        var turned = BeginFrame(face.DrawState, screen, out var rect, out var scale);
        var unit = MathF.Abs(scale.Y);
        var gap = 14 * unit;
        var r = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        // Round faces get a round ring; the others follow their corners, a gap further out.
        var sprite = (face as Image)?.sprite;
        var corner = sprite == null ? 0f : sprite.Kind is SpriteKind.Circle or SpriteKind.Pill ? float.MaxValue : sprite.CornerRadius;
        var roundness = MathF.Min(1f, (corner * unit + gap) * 2 / MathF.Max(1f, MathF.Min(r.Width, r.Height)));
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 12, 16 * unit, RingDark);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X + 3 * unit, r.Y + 3 * unit, r.Width - 6 * unit, r.Height - 6 * unit), roundness, 12, 10 * unit, RingBright);
        EndFrame(turned);
    }

    /// <summary>
    /// Puts the graphic's frame on screen: returns its rectangle in screen pixels relative to the origin
    /// that drawing uses (turned frames draw about their pivot through the matrix stack).
    /// </summary>
    static bool BeginFrame(in UIDrawState ds, Vector2 screen, out Rectangle rect, out Vector2 scale)
    {
        ds.GetScreenFrame(screen, out var pivot, out var rotation, out scale);
        var r = ds.rect;
        var turned = MathF.Abs(rotation) > 0.01f;
        var origin = pivot;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, pivot.Y, 0);
            Rlgl.Rotatef(rotation, 0, 0, 1);
            origin = Vector2.Zero;
        }
        var x = origin.X + r.XMin * scale.X;
        var w = r.Width * scale.X;
        if (w < 0)
        {
            x += w;
            w = -w;
        }
        rect = new Rectangle(x, origin.Y - r.YMax * scale.Y, w, r.Height * scale.Y);
        return turned;
    }

    static void EndFrame(bool turned)
    {
        if (turned) Rlgl.PopMatrix();
    }

    void DrawImage(Image img, Vector2 screen)
    {
        var color = img.DrawColor;
        if (color.A <= 0.002f) return;
        ref readonly var ds = ref img.DrawState;
        var turned = BeginFrame(ds, screen, out var rect, out var scale);
        var unit = MathF.Abs(scale.Y);
        var sprite = img.sprite;
        if (img.preserveAspect && sprite is not null && sprite.Aspect > 0) rect = SquareIn(rect);

        if (img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360)
        {
            img.GetRadialArc(out var start, out var sweep);
            var c = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
            var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
            // Our arcs turn counter-clockwise with y up; raylib's angles grow clockwise on screen.
            if (img.FillAmount > 0)
            {
                var segs = Math.Clamp((int)(MathF.Abs(sweep) / 6f) + 2, 3, 64);
                Raylib.DrawCircleSector(c, radius, -start, -(start + sweep), segs, SpritePainter.ToRl(Tinted(sprite, color)));
            }
        }
        else if (img.type == ImageType.Filled)
        {
            var full = ds.rect;
            var part = img.GetFilledRect(full);
            if (part.Width > 0 && part.Height > 0)
            {
                // The shown part, in the same screen frame as the whole.
                var sx = rect.Width / MathF.Max(full.Width, 1e-4f);
                var sy = rect.Height / MathF.Max(full.Height, 1e-4f);
                var sub = new Rectangle(rect.X + (part.XMin - full.XMin) * sx, rect.Y + (full.YMax - part.YMax) * sy, part.Width * sx, part.Height * sy);
                _painter.Draw(sprite, sub, color, unit);
            }
        }
        else
        {
            _painter.Draw(sprite, rect, color, unit);
        }
        EndFrame(turned);
    }

    static EColor Tinted(Sprite? s, EColor c)
    {
        if (s is null) return c;
        var t = s.Tint;
        return new EColor(t.R * c.R, t.G * c.G, t.B * c.B, t.A * c.A);
    }

    static Rectangle SquareIn(Rectangle r)
    {
        var side = MathF.Min(r.Width, r.Height);
        return new Rectangle(r.X + (r.Width - side) * 0.5f, r.Y + (r.Height - side) * 0.5f, side, side);
    }

    void DrawText(Text t, Vector2 screen)
    {
        var color = t.DrawColor;
        if (color.A <= 0.002f) return;
        ref readonly var ds = ref t.DrawState;
        var layout = t.GetLayout(_fonts);
        if (layout.GlyphCount == 0) return;
        var turned = BeginFrame(ds, screen, out var rect, out var scale);
        var sx = scale.X;
        var sy = MathF.Abs(scale.Y);
        if (sy < 0.01f || MathF.Abs(sx) < 0.01f)
        {
            // Squeezed to nothing (a panel scaling in from 0).
            EndFrame(turned);
            return;
        }
        var left = rect.X;
        var top = rect.Y;
        var glyphs = layout.Glyphs;
        var alpha = color.A;

        if (t.shadow && t.shadowColor.A > 0)
        {
            // Two offsets make the shadow soft rather than a hard copy.
            var sc = t.shadowColor;
            DrawGlyphs(t, glyphs, left, top, sx, sy, 0, t.shadowDistance * 0.6f, sc.WithAlpha(sc.A * alpha * 0.6f), true, false);
            DrawGlyphs(t, glyphs, left, top, sx, sy, 0, t.shadowDistance * 1.2f, sc.WithAlpha(sc.A * alpha * 0.45f), true, false);
        }
        if (t.outline && t.outlineColor.A > 0)
        {
            var oc = t.outlineColor.WithAlpha(t.outlineColor.A * alpha);
            var d = t.outlineWidth / 48f;
            // The glyphs' outline in one pass where the atlas has room for it; inline sprites (and the
            // built-in pixel font) are outlined by eight offset copies. The copies are all one colour, so
            // their order does not matter.
            var onePass = !_fonts.IsFallback && d <= UIFonts.OutlineRoom && _outline.Ready;
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4f;
                DrawGlyphs(t, glyphs, left, top, sx, sy, MathF.Cos(a) * d, MathF.Sin(a) * d, oc, true, false, codepoints: !onePass);
            }
            if (onePass)
            {
                _outline.Begin();
                DrawGlyphs(t, glyphs, left, top, sx, sy, 0, 0, oc, true, false, sprite: false, outline: d);
                _outline.End();
            }
        }
        DrawGlyphs(t, glyphs, left, top, sx, sy, 0, 0, color, false, true);
        EndFrame(turned);
    }

    /// <summary>
    /// One pass over the glyphs. Offsets are fractions of each glyph's size. A flat pass (shadow,
    /// outline) draws every glyph and sprite in one colour; the main pass uses the rich-text colours.
    /// </summary>
    /// <param name="codepoints">False: the pass draws only the inline sprites.</param>
    /// <param name="sprite">False: the pass draws only the letters.</param>
    /// <param name="outline">Above 0: the letters are drawn through the outline shader, at that distance.</param>
    void DrawGlyphs(Text t, ReadOnlySpan<TextGlyph> glyphs, float left, float top, float sx, float sy,
        float dx, float dy, EColor color, bool flat, bool sprites, bool codepoints = true, bool sprite = true, float outline = 0f)
    {
        var rl = SpritePainter.ToRl(color);
        var textAlpha = color.A;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            var size = g.size * sy;
            var x = left + g.x * sx + dx * size;
            var y = top + g.y * sy + dy * size;
            if (g.sprite >= 0)
            {
                if (!sprite) continue;
                var s = t.GetInlineSprite(g.sprite);
                if (s is null) continue;
                var box = new Rectangle(x + g.size * 0.05f * sx, y, size, size);
                if (flat) _painter.DrawFlat(s, box, color, size);
                else if (sprites) _painter.Draw(s, box, EColor.white.WithAlpha(textAlpha), size);
                continue;
            }
            if (!codepoints || g.codepoint == ' ' || g.codepoint == '\n') continue;
            var c = rl;
            if (!flat && g.hasColor)
            {
                var gc = g.color;
                c = SpritePainter.ToRl(new EColor(gc.R, gc.G, gc.B, gc.A * textAlpha));
            }
            var bold = g.bold || !_fonts.HasRegular;
            var font = _fonts.Pick(size, bold);
            if (outline > 0f) _outline.Use(font, outline);
            Raylib.DrawTextCodepoint(font, g.codepoint, new Vector2(x, y), size, c);
            if (g.bold && _fonts.IsFallback)
            {
                // The pixel fallback font has no bold: thicken by a second copy.
                Raylib.DrawTextCodepoint(font, g.codepoint, new Vector2(x + MathF.Max(1, size / 24f), y), size, c);
            }
        }
    }

    public void Dispose()
    {
        _outline.Dispose();
        if (_ownsFonts) _fonts.Dispose();
    }
}
