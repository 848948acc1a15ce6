namespace MergeBattery.Engine.UI;

/// <summary>
/// A label. Rich text (see <see cref="RichText"/>) is parsed when the text changes, and laid out
/// when the text, its size or its rectangle change; drawing reuses the layout. Texts do not catch
/// taps by default (a label on a button passes the tap to the button anyway).
/// </summary>
public sealed class Text : Graphic
{
    string _text = "";
    /// <summary>Pixel size of the em.</summary>
    public float fontSize = 48;
    internal TextAnchor alignment = TextAnchor.MiddleCenter;
    internal bool bold = true;
    public bool richText = true;
    /// <summary>Wrap lines at the rectangle's width; otherwise lines run past it.</summary>
    public bool wrap = true;
    public float lineSpacing = 1f;
    /// <summary>Shrink the size (down to <see cref="minFontSize"/>) until the text fits its rectangle.</summary>
    public bool bestFit;
    public float minFontSize = 16;
    /// <summary>Soft drop shadow under the glyphs.</summary>
    public bool shadow = true;
    public Color shadowColor = new(0, 0, 0, 0.4f);
    /// <summary>Shadow offset, as a fraction of the size, downward.</summary>
    public float shadowDistance = 0.06f;
    public bool outline;
    public Color outlineColor = new(0.1f, 0.1f, 0.2f, 1f);
    /// <summary>Outline thickness in pixels at size 48 (scales with the size).</summary>
    public float outlineWidth = 3f;
    /// <summary>Icons for &lt;sprite=N&gt;; the UI world's <see cref="UIWorld.inlineSprites"/> when unset.</summary>
    public IReadOnlyList<Sprite>? spriteSet;

    RichGlyph[] _items = Array.Empty<RichGlyph>();
    int _itemCount;
    bool _parsed;
    bool _parsedRich;
    TextLayout? _layout;
    LayoutKey _key;

    public Text() => raycastTarget = false;

    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(value, _text, StringComparison.Ordinal))
            {
                _text = value;
                return;
            }
            _text = value;
            _parsed = false;
        }
    }

    /// <summary>Parsed glyphs of the current text (parsed now if it changed).</summary>
    internal ReadOnlySpan<RichGlyph> Parsed
    {
        get
        {
            EnsureParsed();
            return _items.AsSpan(0, _itemCount);
        }
    }

    /// <summary>The sprite that &lt;sprite=index&gt; draws, or null when out of range.</summary>
    public Sprite? GetInlineSprite(int index)
    {
        var set = spriteSet ?? UIWorld.Of(Game).inlineSprites;
        return index >= 0 && index < set.Count ? set[index] : null;
    }

    void EnsureParsed()
    {
        if (_parsed && _parsedRich == richText) return;
        _itemCount = RichText.Parse(_text, richText, ref _items);
        _parsed = true;
        _parsedRich = richText;
        _key = default;
    }

    /// <summary>The layout in the rectangle of the last build (or the current one), with the game's measurer.</summary>
    internal TextLayout Layout => GetLayout(UIWorld.Of(Game).textMeasurer);

    /// <summary>Lays the text out in its rectangle with a measurer; cached until something it depends on changes.</summary>
    public TextLayout GetLayout(ITextMeasurer measurer)
    {
        var r = _drawState.rect;
        if (r.Width == 0 && r.Height == 0 && _rect != null) r = RectTransform.Rect;
        return GetLayout(measurer, r.Width, r.Height);
    }

    internal TextLayout GetLayout(ITextMeasurer measurer, float width, float height)
    {
        EnsureParsed();
        var key = new LayoutKey(measurer, fontSize, width, height, alignment, bold, wrap, lineSpacing, bestFit, minFontSize);
        if (_layout is not null && key == _key) return _layout;
        _layout ??= new TextLayout();
        var items = _items.AsSpan(0, _itemCount);
        var size = fontSize;
        _layout.Build(items, measurer, size, fontSize, bold, width, height, wrap, lineSpacing, alignment);
        if (bestFit)
        {
            while (size > minFontSize && !Fits(_layout, width, height))
            {
                size = MathF.Max(minFontSize, size - MathF.Max(1f, size * 0.05f));
                _layout.Build(items, measurer, size, fontSize, bold, width, height, wrap, lineSpacing, alignment);
            }
        }
        _key = key;
        return _layout;
    }

    bool Fits(TextLayout l, float width, float height) => l.Height <= height + 0.01f && (wrap ? l.LineCount <= 1 || l.Width <= width + 0.01f : l.Width <= width + 0.01f);

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _items = Array.Empty<RichGlyph>();
        _itemCount = 0;
        _parsed = false;
        _layout = null;
        _key = default;
    }

    readonly record struct LayoutKey(ITextMeasurer? Measurer, float Size, float Width, float Height, TextAnchor Alignment,
        bool Bold, bool Wrap, float LineSpacing, bool BestFit, float MinSize);
}
