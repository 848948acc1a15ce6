/*
 * Turns a string with inline style tags into a flat array of glyphs, each carrying its own
 * resolved colour, size and weight, so a reader of the array needs no knowledge of tags. Parse
 * walks the text once and offers each '<' to TryTag. An accepted tag changes the open styles or
 * emits a break or sprite, while a rejected one leaves its '<' to be emitted as an ordinary
 * character. Emit stamps the styles open at that moment onto each glyph. Sizes stay unresolved
 * here, as a number with a unit, because the text's own size is not known to the parser.
 */
using System.Globalization;

namespace MergeBattery.Engine.UI;

public enum SizeUnit : byte
{
    /// <summary>The text's own size.</summary>
    Inherit,
    /// <summary>Pixels (scaled with the text when it shrinks to fit).</summary>
    Pixels,
    /// <summary>A factor of the text's own size.</summary>
    Relative,
    /// <summary>Pixels added to the text's own size.</summary>
    Offset,
}

/// <summary>One parsed element of a text: a character, a line break or an inline sprite, with its style.</summary>
public struct RichGlyph
{
    /// <summary>Unicode codepoint; '\n' for a line break; 0 for a sprite.</summary>
    internal int codepoint;
    /// <summary>Index into the text's sprite set, or -1.</summary>
    public int sprite;
    /// <summary>
    /// Set by the innermost open colour tag, and white when hasColor is false. Check hasColor
    /// first, since an explicit white tag gives the same value.
    /// </summary>
    public Color color;
    /// <summary>False when the glyph takes the text's own colour.</summary>
    internal bool hasColor;
    /// <summary>
    /// Means nothing without sizeUnit: 1.5 is one and a half times the text's size under Relative
    /// but 1.5 pixels under Pixels. It is 0 under Inherit, and can be negative under Offset.
    /// </summary>
    public float size;
    internal SizeUnit sizeUnit;
    internal bool bold;
}

/// <summary>
/// Rich-text tags: &lt;color=#rrggbb&gt; (also #rgb, #rrggbbaa and a few names), &lt;b&gt;,
/// &lt;size=N&gt; (pixels, N% or a relative +N/-N), &lt;sprite=N&gt; (inline icon N of the text's
/// sprite set), &lt;br&gt;; &lt;i&gt; and &lt;u&gt; are accepted and ignored. Tags nest; a closing tag
/// without an opening one is dropped; anything that is not a known tag is printed as it stands.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Limits the styles remembered per stack, which keeps the stackalloc buffers in Parse small
    /// and fixed. Deeper tags are still counted, but their values are not stored.
    /// </summary>
    const int MaxDepth = 16;

    /// <summary>Parses <paramref name="text"/> into <paramref name="buffer"/> (grown when needed); returns the glyph count.</summary>
    internal static int Parse(string text, bool rich, ref RichGlyph[] buffer)
    {
        // One stack per style kind, so tags of different kinds may close in any order. Bold
        // carries no value and needs only a counter.
        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        Span<byte> units = stackalloc byte[MaxDepth];
        var colorDepth = 0;
        var sizeDepth = 0;
        var boldDepth = 0;
        var count = 0;
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (rich && ch == '<' && TryTag(text, i, out var end, out var tag))
            {
                switch (tag.kind)
                {
                    case TagKind.Bold: boldDepth++; break;
                    // The guard keeps a stray closing tag from driving the depth below zero, which
                    // would cancel the next opening tag.
                    case TagKind.BoldEnd: if (boldDepth > 0) boldDepth--; break;
                    case TagKind.Color:
                        if (colorDepth < MaxDepth) colors[colorDepth] = tag.color;
                        // Counts even when the value was not stored, so closing tags still pair
                        // up. With 17 colours open, the 17th shows the 16th's colour, and its
                        // closing tag returns to depth 16 without disturbing the outer ones.
                        colorDepth++;
                        break;
                    case TagKind.ColorEnd: if (colorDepth > 0) colorDepth--; break;
                    case TagKind.Size:
                        if (sizeDepth < MaxDepth)
                        {
                            sizes[sizeDepth] = tag.number;
                            units[sizeDepth] = (byte)tag.unit;
                        }
                        sizeDepth++;
                        break;
                    case TagKind.SizeEnd: if (sizeDepth > 0) sizeDepth--; break;
                    case TagKind.LineBreak:
                        Emit(ref buffer, ref count, '\n', -1, colors, colorDepth, sizes, units, sizeDepth, boldDepth);
                        break;
                    case TagKind.Sprite:
                        Emit(ref buffer, ref count, 0, (int)tag.number, colors, colorDepth, sizes, units, sizeDepth, boldDepth);
                        break;
                }
                i = end + 1;
                continue;
            }
            // Dropped in plain text too, so "\r\n" gives one line break, from the '\n' that
            // follows.
            if (ch == '\r')
            {
                i++;
                continue;
            }
            int cp = ch;
            // A surrogate pair becomes one glyph. The extra step here skips the low half, and the
            // common step below skips the high one. An unpaired surrogate is emitted as its own
            // code unit.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            if (cp == '\t') cp = ' ';
            Emit(ref buffer, ref count, cp, -1, colors, colorDepth, sizes, units, sizeDepth, boldDepth);
            i++;
        }
        // The buffer may be longer than this, and entries past the count can hold glyphs of an
        // earlier parse.
        return count;
    }

    /// <summary>
    /// Appends one glyph. It must write every field, because the buffer is reused and would
    /// otherwise show the style of an older text.
    /// </summary>
    static void Emit(ref RichGlyph[] buffer, ref int count, int cp, int sprite, Span<Color> colors, int colorDepth,
        Span<float> sizes, Span<byte> units, int sizeDepth, int boldDepth)
    {
        // Doubles the array, with a floor of 16 so that an empty buffer can grow at all. The
        // caller's reference is replaced, so older references to the array go stale.
        if (count == buffer.Length) Array.Resize(ref buffer, Math.Max(16, buffer.Length * 2));
        ref var g = ref buffer[count++];
        g.codepoint = cp;
        g.sprite = sprite;
        // Index of the innermost stored value: -1 with no tag open, and at most 15 however deep
        // the nesting goes.
        var c = Math.Min(colorDepth, MaxDepth) - 1;
        g.hasColor = c >= 0;
        g.color = c >= 0 ? colors[c] : Color.white;
        var s = Math.Min(sizeDepth, MaxDepth) - 1;
        g.size = s >= 0 ? sizes[s] : 0;
        g.sizeUnit = s >= 0 ? (SizeUnit)units[s] : SizeUnit.Inherit;
        g.bold = boldDepth > 0;
    }

    /// <summary>
    /// Ignored has no case in Parse, so such a tag vanishes from the output without changing any
    /// style.
    /// </summary>
    enum TagKind { Bold, BoldEnd, Color, ColorEnd, Size, SizeEnd, Sprite, LineBreak, Ignored }

    struct Tag
    {
        public TagKind kind;
        public Color color;
        public float number;
        public SizeUnit unit;
    }

    /// <summary>
    /// Reads the tag starting at the '&lt;' at start, with end set to the index of its '&gt;'. Use
    /// the outputs only when it returns true, since a rejected tag may leave them partly filled.
    /// </summary>
    static bool TryTag(string text, int start, out int end, out Tag tag)
    {
        tag = default;
        end = -1;
        for (var j = start + 1; j < text.Length; j++)
        {
            // Another '<' before any '>' means this one is plain text. In "a < b <b>" the first is
            // printed and the second still gets its own try.
            if (text[j] == '<') return false;
            if (text[j] == '>') { end = j; break; }
        }
        if (end < 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1).Trim();
        var closing = body.Length > 0 && body[0] == '/';
        if (closing) body = body[1..].Trim();
        var nameEnd = 0;
        while (nameEnd < body.Length && body[nameEnd] != '=' && body[nameEnd] != ' ') nameEnd++;
        var name = body[..nameEnd];
        var rest = body[nameEnd..].Trim();
        var value = ReadOnlySpan<char>.Empty;
        if (rest.Length > 0 && rest[0] == '=') value = Unquote(rest[1..].Trim());

        // Anything after the name rejects the tag, so "<b x>" is printed as text.
        if (Is(name, "b")) { tag.kind = closing ? TagKind.BoldEnd : TagKind.Bold; return rest.Length == 0; }
        if (Is(name, "i") || Is(name, "u")) { tag.kind = TagKind.Ignored; return rest.Length == 0; }
        if (Is(name, "br")) { tag.kind = TagKind.LineBreak; return !closing; }
        if (Is(name, "color"))
        {
            if (closing) { tag.kind = TagKind.ColorEnd; return true; }
            tag.kind = TagKind.Color;
            return TryColor(value, out tag.color);
        }
        if (Is(name, "size"))
        {
            if (closing) { tag.kind = TagKind.SizeEnd; return true; }
            tag.kind = TagKind.Size;
            return TrySize(value, out tag.number, out tag.unit);
        }
        if (Is(name, "sprite") && !closing)
        {
            tag.kind = TagKind.Sprite;
            // <sprite=3> or <sprite index=3>
            if (value.IsEmpty && rest.StartsWith("index", StringComparison.OrdinalIgnoreCase))
            {
                var eq = rest.IndexOf('=');
                if (eq > 0) value = Unquote(rest[(eq + 1)..].Trim());
            }
            // Negative indices are refused because -1 marks a glyph without a sprite. The upper
            // end is not checked against any sprite set here.
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0) return false;
            tag.number = index;
            return true;
        }
        return false;
    }

    static bool Is(ReadOnlySpan<char> name, string want) => name.Equals(want, StringComparison.OrdinalIgnoreCase);

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    /// <summary>
    /// Examples: "24" and "24px" give 24 Pixels, "50%" gives 0.5 Relative, "+50%" gives 1.5
    /// Relative, "-20%" gives 0.8 Relative, and "-4" gives -4 Offset.
    /// </summary>
    static bool TrySize(ReadOnlySpan<char> v, out float number, out SizeUnit unit)
    {
        unit = SizeUnit.Pixels;
        number = 0;
        if (v.IsEmpty) return false;
        var relative = false;
        var sign = 1f;
        if (v[0] == '+' || v[0] == '-')
        {
            relative = true;
            sign = v[0] == '-' ? -1f : 1f;
            v = v[1..];
        }
        var percent = v.Length > 0 && v[^1] == '%';
        if (percent) v = v[..^1];
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        // The sign was already taken off above, so a negative number here means a doubled sign
        // such as "--4".
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n < 0) return false;
        if (percent)
        {
            unit = SizeUnit.Relative;
            number = relative ? 1f + sign * n / 100f : n / 100f;
        }
        else if (relative)
        {
            unit = SizeUnit.Offset;
            number = sign * n;
        }
        else
        {
            number = n;
        }
        return true;
    }

    /// <summary>Parses #rgb, #rgba, #rrggbb, #rrggbbaa or a colour name.</summary>
    internal static bool TryColor(ReadOnlySpan<char> v, out Color color)
    {
        color = Color.white;
        if (v.IsEmpty) return false;
        if (v[0] == '#')
        {
            var hex = v[1..];
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var n)) return false;
            switch (hex.Length)
            {
                // Each short digit is scaled by 15, so f gives 1 and 8 gives about 0.53. The digit
                // count picks the layout, as the parsed number alone cannot tell "#00f" from
                // "#0000ff".
                case 3: color = new Color(((n >> 8) & 0xF) / 15f, ((n >> 4) & 0xF) / 15f, (n & 0xF) / 15f); return true;
                case 4: color = new Color(((n >> 12) & 0xF) / 15f, ((n >> 8) & 0xF) / 15f, ((n >> 4) & 0xF) / 15f, (n & 0xF) / 15f); return true;
                case 6: color = Color.FromHex(n); return true;
                // The lowest byte is alpha and the shift leaves rrggbb: ff000080 splits into
                // ff0000 and 128/255, about 0.5.
                case 8: color = Color.FromHex(n >> 8, (n & 0xFF) / 255f); return true;
                default: return false;
            }
        }
        if (Is(v, "white")) color = Color.white;
        else if (Is(v, "black")) color = Color.black;
        else if (Is(v, "red")) color = Color.red;
        else if (Is(v, "green")) color = Color.green;
        else if (Is(v, "blue")) color = Color.blue;
        else if (Is(v, "yellow")) color = Color.yellow;
        else if (Is(v, "cyan")) color = Color.cyan;
        else if (Is(v, "orange")) color = new Color(1f, 0.5f, 0f);
        else if (Is(v, "purple")) color = new Color(0.63f, 0.13f, 0.94f);
        else return false;
        return true;
    }
}
