/*
 * Checks rich text from markup to placed glyphs: parsing tags into per-glyph styles, wrapping and
 * aligning lines, caching layouts, shrinking to fit and looking up inline sprites. Parser tests
 * call RichText.Parse directly through small helpers, while layout tests create a Text on a
 * fixture and pass a fixed-width measurer to GetLayout, so positions can be worked out by hand.
 */
using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Starts with an empty array, so the parser has to replace it through the ref parameter. The
    /// buffer can be longer than the result, so only the first n entries are valid.
    /// </summary>
    static RichGlyph[] Parse(string s, bool rich = true)
    {
        var buffer = Array.Empty<RichGlyph>();
        var n = RichText.Parse(s, rich, ref buffer);
        return buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>
    /// Turns glyphs back into readable text. A sprite index of 0 or more marks an inline sprite,
    /// shown as its number in brackets; other glyphs are printed from their code point.
    /// </summary>
    static string Chars(RichGlyph[] g) => string.Concat(g.Select(x => x.sprite >= 0 ? $"[{x.sprite}]" : char.ConvertFromUtf32(x.codepoint)));

    [Fact]
    public void RewardLabel_ParsesDigitsThenTheInlineSprite()
    {
        var g = Parse("+10 <sprite=0>");
        Assert.Equal("+10 [0]", Chars(g));
        Assert.All(g, x => Assert.False(x.hasColor));
        Assert.Equal(0, g[^1].codepoint);
    }

    [Theory]
    [InlineData("<color=#ff0000>red</color>", 1f, 0f, 0f, 1f)]
    [InlineData("<color=#00FF0080>half</color>", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("<color=\"#00f\">blue</color>", 0f, 0f, 1f, 1f)]
    [InlineData("<color=yellow>gold</color>", 1f, 0.92f, 0.016f, 1f)]
    public void ColorTag_ColoursItsRunOnly(string s, float r, float g, float b, float a)
    {
        // The added "x" lies outside the tag, so one parse covers both the coloured run and the
        // return to no colour. In the second row the last two hex digits, 80, are the alpha: 128 /
        // 255.
        var glyphs = Parse(s + "x");
        Assert.All(glyphs[..^1], x =>
        {
            Assert.True(x.hasColor);
            Assert.Equal(r, x.color.R, 3);
            Assert.Equal(g, x.color.G, 3);
            Assert.Equal(b, x.color.B, 3);
            Assert.Equal(a, x.color.A, 3);
        });
        Assert.False(glyphs[^1].hasColor, "text after the closing tag takes the label's colour");
    }

    [Fact]
    public void NestedTags_StackAndUnwind()
    {
        // Colour and bold overlap with size and an inner colour, and each letter marks one
        // stretch, so every opening and closing tag can be checked by the letter after it.
        var g = Parse("a<color=#ff0000>b<b>c<size=150%>d<color=#0000ff>e</color>f</size>g</b>h</color>i<size=30>j</size>");
        Assert.Equal("abcdefghij", Chars(g));
        // Works only while each letter occurs once; a repeated one would make ToDictionary throw.
        var byChar = g.ToDictionary(x => (char)x.codepoint);
        Assert.False(byChar['a'].hasColor);
        Assert.Equal(Color.red, byChar['b'].color);
        Assert.False(byChar['b'].bold);
        Assert.True(byChar['c'].bold);
        Assert.Equal((SizeUnit.Relative, 1.5f), (byChar['d'].sizeUnit, byChar['d'].size));
        Assert.Equal(Color.blue, byChar['e'].color);
        // Closing blue brings back the enclosing red, not the label's default, and leaves the 150%
        // size in force.
        Assert.Equal(Color.red, byChar['f'].color);
        Assert.Equal(SizeUnit.Relative, byChar['f'].sizeUnit);
        Assert.Equal(SizeUnit.Inherit, byChar['g'].sizeUnit);
        Assert.True(byChar['g'].bold);
        Assert.False(byChar['h'].bold);
        Assert.Equal(Color.red, byChar['h'].color);
        Assert.False(byChar['i'].hasColor);
        Assert.Equal((SizeUnit.Pixels, 30f), (byChar['j'].sizeUnit, byChar['j'].size));
    }

    [Theory]
    [InlineData("a < b", "a < b")]
    [InlineData("<unknown>x", "<unknown>x")]
    [InlineData("<color=nope>x</color>", "<color=nope>x")]
    [InlineData("</b>x", "x")]
    [InlineData("<sprite=-1>", "<sprite=-1>")]
    [InlineData("<sprite index=2>!", "[2]!")]
    [InlineData("one<br>two", "one\ntwo")]
    [InlineData("<i>x</i>", "x")]
    public void MalformedOrUnknownTags_PrintAsTheyStand(string s, string shown)
    {
        // Unknown or invalid opening tags stay visible, but a known closing tag is swallowed even
        // with nothing to close, so "<color=nope>x</color>" loses only its ending. Accepted forms
        // such as br and i are covered here too.
        Assert.Equal(shown, Chars(Parse(s)));
    }

    [Fact]
    public void RichTextOff_PrintsTagsLiterally()
    {
        Assert.Equal("<b>x</b>", Chars(Parse("<b>x</b>", rich: false)));
    }

    // Fixed-width measurer: each glyph is half the size wide; lines are 1.2 x size tall.
    [Theory]
    [InlineData("aaaa bbbb", 200f, TextAnchor.UpperLeft, 8, 160f, 0f)]       // 9 glyphs x 20 = 180 fits in 200: one line
    [InlineData("aaaa bbbb cc", 200f, TextAnchor.UpperLeft, 10, 0f, 48f)]     // "cc" wraps to the second line
    [InlineData("aaaa bbbb cc", 200f, TextAnchor.UpperLeft, 5, 100f, 0f)]     // "bbbb" stays on the first
    [InlineData("aaaaaaaaaaaa", 200f, TextAnchor.UpperLeft, 10, 0f, 48f)]     // one long word breaks inside it
    [InlineData("ab", 200f, TextAnchor.MiddleCenter, 0, 80f, 46f)]           // centred: (200 - 40) / 2, (140 - 48) / 2
    [InlineData("ab", 200f, TextAnchor.LowerRight, 0, 160f, 92f)]
    [InlineData("aaaa bbbb cc", 200f, TextAnchor.UpperRight, 10, 160f, 48f)] // each line aligns by its own width
    public void Layout_WrapsAtSpacesAndAligns(string s, float width, TextAnchor align, int probe, float x, float y)
    {
        var f = new UIFixture();
        var t = UIFactory.CreateText("t", f.canvas, new Vector2(width, 140), s, 40, Color.white, align);
        var g = t.GetLayout(FixedWidthTextMeasurer.Instance)[probe];
        Assert.Equal(x, g.x, 3);
        Assert.Equal(y, g.y, 3);
    }

    [Fact]
    public void Layout_IsRebuiltOnlyWhenSomethingItDependsOnChanges()
    {
        var f = new UIFixture();
        var t = UIFactory.CreateText("t", f.canvas, new Vector2(400, 100), "+10 <sprite=0>", 40, Color.white);
        var m = FixedWidthTextMeasurer.Instance;
        var first = t.GetLayout(m);
        var count = first.GlyphCount;
        t.Value = "+10 <sprite=0>";
        t.color = Color.red;
        // Assigning equal text or a new colour keeps the same layout object, since neither moves a
        // glyph.
        Assert.Same(first, t.GetLayout(m));
        Assert.Equal(5, count);
        // The sprite sits after "+10 " and is as wide as it is tall, plus a gap.
        Assert.Equal(44f, first[4].advance, 3);

        t.Value = "+25";
        Assert.Equal(3, t.GetLayout(m).GlyphCount);
        t.RectTransform.sizeDelta = new Vector2(20, 100);
        // A width of 20 holds one glyph, so "+25" breaks into three lines.
        Assert.Equal(3, t.GetLayout(m).LineCount);
    }

    [Fact]
    public void BestFit_ShrinksUntilTheTextFits()
    {
        var f = new UIFixture();
        // At size 80 the twelve glyphs need 480 x 96. Width is the tighter limit: 12 half-size
        // glyphs fit in 200 only up to about size 33.
        var t = UIFactory.CreateText("t", f.canvas, new Vector2(200, 60), "twelve chars", 80, Color.white);
        t.bestFit = true;
        // With wrapping off the text cannot fit by breaking into lines, so shrinking is the only
        // way.
        t.wrap = false;
        t.minFontSize = 10;
        var layout = t.GetLayout(FixedWidthTextMeasurer.Instance);
        Assert.True(layout.FontSize < 80);
        Assert.True(layout.Width <= 200 && layout.Height <= 60, $"{layout.Width} x {layout.Height} at {layout.FontSize}");
    }

    /// <summary>
    /// The tests compare these by reference, so each has to remain a single shared instance.
    /// </summary>
    static readonly Sprite Bolt = new(new IconId(7));
    static readonly Sprite Coin = new(new IconId(8));
    static readonly Sprite Gem = new(new IconId(9));

    [Fact]
    public void InlineSprite_ResolvesAgainstTheTextsOwnSet_ElseTheGamesSet()
    {
        var f = new UIFixture();
        var t = UIFactory.CreateText("t", f.canvas, new Vector2(300, 60), "<sprite=0> <sprite=1>", 40, Color.white);
        Assert.Null(t.GetInlineSprite(0));

        f.World.inlineSprites = new[] { Bolt, Coin };
        Assert.Same(Bolt, t.GetInlineSprite(0));
        Assert.Same(Coin, t.GetInlineSprite(1));

        // A text's own set replaces the game's whole: an index past it is nothing, not the game's icon.
        t.spriteSet = new[] { Gem };
        Assert.Same(Gem, t.GetInlineSprite(0));
        Assert.Null(t.GetInlineSprite(1));
        t.spriteSet = null;
        Assert.Same(Bolt, t.GetInlineSprite(0));

        // The set belongs to one game.
        var other = new UIFixture();
        var u = UIFactory.CreateText("u", other.canvas, new Vector2(300, 60), "<sprite=0>", 40, Color.white);
        Assert.Null(u.GetInlineSprite(0));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    public void InlineSprite_OutsideTheSet_IsNothing(int index)
    {
        var f = new UIFixture();
        f.World.inlineSprites = new[] { Bolt, Coin };
        var t = UIFactory.CreateText("t", f.canvas, new Vector2(300, 60), "<sprite=2>", 40, Color.white);
        // The index is passed straight in, whatever the text says. With two sprites only 0 and 1
        // are valid, and 2 is the first one past the end.
        Assert.Null(t.GetInlineSprite(index));
    }
}
