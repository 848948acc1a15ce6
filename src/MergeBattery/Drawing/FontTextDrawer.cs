using System.Numerics;
using System.Text;
using MergeBattery.UI;
using Raylib_cs;
using EngineColor = MergeBattery.Engine.Rendering.Color;

namespace MergeBattery.Drawing;

/// <summary>World labels in the UI's bold TrueType font (raylib's own font when the system has none).</summary>
internal sealed unsafe class FontTextDrawer : ITextDrawer
{
    readonly UIFonts _fonts;
    readonly byte[] _utf8 = new byte[512];

    public FontTextDrawer(UIFonts fonts) => _fonts = fonts;

    static float Spacing(float size) => size / 40f;

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        var font = _fonts.Pick(size, true);
        fixed (byte* p = _utf8)
        {
            Encode(text);
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
        }
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, EngineColor color)
    {
        var font = _fonts.Pick(size, true);
        fixed (byte* p = _utf8)
        {
            Encode(text);
            Raylib.DrawTextEx(font, (sbyte*)p, topLeft, size, Spacing(size), Colors.ToRaylib(color));
        }
    }

    void Encode(ReadOnlySpan<char> text)
    {
        // Labels are short; a long one is cut rather than grown, since this runs every frame.
        var max = _utf8.Length - 1;
        var n = Encoding.UTF8.GetByteCount(text) <= max
            ? Encoding.UTF8.GetBytes(text, _utf8)
            : Encoding.UTF8.GetBytes(text[..Math.Min(text.Length, max / 4)], _utf8);
        _utf8[n] = 0;
    }

    // The fonts belong to the UI renderer, which unloads them.
    public void Unload() { }
}
