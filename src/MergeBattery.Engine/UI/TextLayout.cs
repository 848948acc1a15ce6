namespace MergeBattery.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One placed glyph or inline sprite of a laid-out text.</summary>
public struct TextGlyph
{
    public int codepoint;
    /// <summary>Index into the sprite set, or -1 for a character.</summary>
    public int sprite;
    /// <summary>Top left of the glyph's box, in pixels from the text rectangle's top left, y down.</summary>
    public float x, y;
    /// <summary>Pixel size (the em; a sprite's box is size x size).</summary>
    public float size;
    internal float advance;
    public Color color;
    public bool hasColor;
    public bool bold;
}

/// <summary>
/// A text laid out in its rectangle: glyph boxes in pixels from the rectangle's top left (y down),
/// lines wrapped at spaces (or inside a word longer than the line), aligned per line and as a block.
/// Owned and reused by its <see cref="Text"/>; rebuilt only when the text or its layout inputs change.
/// </summary>
public sealed class TextLayout
{
    internal TextGlyph[] _glyphs = new TextGlyph[16];
    internal int[] _lineStarts = new int[4];
    float[] _lineWidths = new float[4];
    float[] _lineSizes = new float[4];

    public int GlyphCount { get; private set; }
    internal int LineCount { get; private set; }
    /// <summary>Widest line, pixels.</summary>
    internal float Width { get; private set; }
    /// <summary>Height of all lines, pixels.</summary>
    internal float Height { get; private set; }
    /// <summary>The size the text was laid out at (smaller than asked when shrunk to fit).</summary>
    internal float FontSize { get; private set; }

    public ReadOnlySpan<TextGlyph> Glyphs => _glyphs.AsSpan(0, GlyphCount);

    internal ref readonly TextGlyph this[int index] => ref _glyphs[index];

    internal void Build(ReadOnlySpan<RichGlyph> items, ITextMeasurer m, float baseSize, float requestedSize, bool bold,
        float rectWidth, float rectHeight, bool wrap, float lineSpacing, TextAnchor alignment)
    {
        FontSize = baseSize;
        var scale = requestedSize > 0 ? baseSize / requestedSize : 1f;
        if (_glyphs.Length < items.Length) _glyphs = new TextGlyph[Math.Max(items.Length, _glyphs.Length * 2)];
        var count = 0;
        LineCount = 0;
        AddLine(0);
        var pen = 0f;
        var lastSpace = -1;
        var lineStart = 0;
        var limit = wrap && rectWidth > 0 ? rectWidth + 0.01f : float.PositiveInfinity;

        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.codepoint == '\n' && it.sprite < 0)
            {
                lineStart = count;
                lastSpace = -1;
                pen = 0;
                AddLine(count);
                continue;
            }
            var size = it.sizeUnit switch
            {
                SizeUnit.Pixels => it.size * scale,
                SizeUnit.Relative => baseSize * it.size,
                SizeUnit.Offset => baseSize + it.size * scale,
                _ => baseSize,
            };
            if (size < 1) size = 1;
            var isBold = bold || it.bold;
            var adv = it.sprite >= 0 ? size * 1.1f : m.GetAdvance(it.codepoint, size, isBold);
            ref var g = ref _glyphs[count];
            g.codepoint = it.codepoint;
            g.sprite = it.sprite;
            g.size = size;
            g.advance = adv;
            g.color = it.color;
            g.hasColor = it.hasColor;
            g.bold = isBold;
            g.x = pen;
            pen += adv;
            var isSpace = it.sprite < 0 && it.codepoint == ' ';
            if (!isSpace && pen > limit && count > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // Move the word after the last space to a new line.
                    var first = lastSpace + 1;
                    var shift = _glyphs[first].x;
                    for (var k = first; k <= count; k++) _glyphs[k].x -= shift;
                    pen -= shift;
                    lineStart = first;
                }
                else
                {
                    // One word longer than the line: break inside it.
                    g.x = 0;
                    pen = adv;
                    lineStart = count;
                }
                lastSpace = -1;
                AddLine(lineStart);
            }
            else if (isSpace)
            {
                lastSpace = count;
            }
            count++;
        }
        GlyphCount = count;
        Arrange(m, baseSize, rectWidth, rectHeight, lineSpacing, alignment);
    }

    void AddLine(int start)
    {
        if (LineCount == _lineStarts.Length)
        {
            Array.Resize(ref _lineStarts, LineCount * 2);
            Array.Resize(ref _lineWidths, LineCount * 2);
            Array.Resize(ref _lineSizes, LineCount * 2);
        }
        _lineStarts[LineCount++] = start;
    }

    void Arrange(ITextMeasurer m, float baseSize, float rectWidth, float rectHeight, float lineSpacing, TextAnchor alignment)
    {
        var total = 0f;
        var widest = 0f;
        for (var l = 0; l < LineCount; l++)
        {
            var start = _lineStarts[l];
            var end = l + 1 < LineCount ? _lineStarts[l + 1] : GlyphCount;
            var size = 0f;
            var w = 0f;
            for (var k = start; k < end; k++)
            {
                ref readonly var g = ref _glyphs[k];
                if (g.size > size) size = g.size;
                // Trailing spaces do not count toward the width that alignment sees.
                if (g.sprite >= 0 || g.codepoint != ' ') w = g.x + g.advance;
            }
            if (size == 0) size = baseSize;
            _lineSizes[l] = size;
            _lineWidths[l] = w;
            if (w > widest) widest = w;
            total += m.GetLineHeight(size) * (l + 1 < LineCount ? lineSpacing : 1f);
        }
        Width = widest;
        Height = total;

        var h = (int)alignment % 3;
        var v = (int)alignment / 3;
        var top = v switch
        {
            0 => 0f,
            1 => (rectHeight - total) * 0.5f,
            _ => rectHeight - total,
        };
        for (var l = 0; l < LineCount; l++)
        {
            var start = _lineStarts[l];
            var end = l + 1 < LineCount ? _lineStarts[l + 1] : GlyphCount;
            var size = _lineSizes[l];
            var left = h switch
            {
                0 => 0f,
                1 => (rectWidth - _lineWidths[l]) * 0.5f,
                _ => rectWidth - _lineWidths[l],
            };
            var baseline = top + m.GetAscent(size);
            for (var k = start; k < end; k++)
            {
                ref var g = ref _glyphs[k];
                g.x += left;
                // Sprites sit a little below the baseline, like an icon beside digits.
                g.y = g.sprite >= 0 ? baseline - 0.85f * g.size : baseline - m.GetAscent(g.size);
            }
            top += m.GetLineHeight(size) * lineSpacing;
        }
    }
}
