/*
 * Checks how sprites fill a rectangle when an image keeps its aspect: shape kinds stretch over all
 * of it, while icons stay square and centred. It also checks that an icon sprite cannot be made
 * without an id.
 */
using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Engine.Tests.UI;

public class SpriteTests
{
    public static TheoryData<SpriteKind> Shapes()
    {
        var d = new TheoryData<SpriteKind>();
        foreach (var k in Enum.GetValues<SpriteKind>())
        {
            // Icon is left out because constructing a sprite from that kind alone throws; other
            // kinds join the theory as soon as they are in the enum.
            if (k != SpriteKind.Icon) d.Add(k);
        }
        return d;
    }

    static Image Kept(Sprite s)
    {
        var f = new UIFixture();
        var img = UIFactory.CreateImage("img", f.canvas, new Vector2(300, 100), s, Color.white);
        img.preserveAspect = true;
        return img;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shape_StretchesOverItsRectangle_EvenWhenTheAspectIsKept(SpriteKind kind)
    {
        var s = new Sprite(kind);
        Assert.False(s.IsIcon);
        var r = new Rect(0, 0, 300, 100);
        Assert.Equal(r, Kept(s).GetDrawRect(r));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(1000)]
    public void Icon_OfAnyId_KeepsItsSquareInTheMiddle(int id)
    {
        var s = new Sprite(new IconId(id));
        Assert.True(s.IsIcon);
        Assert.Equal(new IconId(id), s.Icon);
        // The square takes the shorter side, 100, and is centred: (300 - 100) / 2 puts its left
        // edge at 100.
        Assert.Equal(new Rect(100, 0, 100, 100), Kept(s).GetDrawRect(new Rect(0, 0, 300, 100)));
    }

    [Fact]
    public void IconKind_WithoutAnId_IsRefused()
    {
        Assert.Throws<ArgumentException>(() => new Sprite(SpriteKind.Icon));
    }
}
