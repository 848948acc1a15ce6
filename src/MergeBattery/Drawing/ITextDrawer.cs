using System.Numerics;
using System.Text;
using Raylib_cs;
using EngineColor = MergeBattery.Engine.Rendering.Color;

namespace MergeBattery.Drawing;

/// <summary>
/// Draws short texts in canvas space. The bundled one uses raylib's built-in font; a TrueType
/// font plugs in here without touching the passes that draw labels.
/// </summary>
internal interface ITextDrawer
{
    /// <summary>Size in canvas pixels of <paramref name="text"/> at letter height <paramref name="size"/>.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float size);

    /// <summary>Draws <paramref name="text"/> with its top left at <paramref name="topLeft"/>, bold.</summary>
    void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, EngineColor color);

    void Unload();
}

/// <summary>raylib's built-in pixel font, emboldened by a second pass one step to the right.</summary>
internal sealed unsafe class DefaultFontTextDrawer : ITextDrawer
{
    readonly byte[] _utf8 = new byte[512];

    static float Spacing(float size) => size / 10f;

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        fixed (byte* p = _utf8)
        {
            Encode(text);
            var m = Raylib.MeasureTextEx(Raylib.GetFontDefault(), (sbyte*)p, size, Spacing(size));
            return new Vector2(m.X + size / 14f, m.Y);
        }
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, EngineColor color)
    {
        var font = Raylib.GetFontDefault();
        var c = Colors.ToRaylib(color);
        fixed (byte* p = _utf8)
        {
            Encode(text);
            Raylib.DrawTextEx(font, (sbyte*)p, topLeft, size, Spacing(size), c);
            Raylib.DrawTextEx(font, (sbyte*)p, topLeft + new Vector2(size / 14f, 0), size, Spacing(size), c);
        }
    }

    void Encode(ReadOnlySpan<char> text)
    {
        // Long texts are cut rather than grown: labels are short and this runs every frame.
        var max = _utf8.Length - 1;
        var n = Encoding.UTF8.GetByteCount(text) <= max
            ? Encoding.UTF8.GetBytes(text, _utf8)
            : Encoding.UTF8.GetBytes(text[..Math.Min(text.Length, max / 4)], _utf8);
        _utf8[n] = 0;
    }

    public void Unload() { }
}
