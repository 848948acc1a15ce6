/*
 * Places rects, images and the canvas through UIFactory and checks where the UI says they are and
 * in what order they draw. Canvas space here is 1080 x 1920 with its origin at the lower left, so
 * the centre is (540, 960), while screen points have y running down. Sizes and positions are read
 * straight after the fields are written, with no frame between. The draw list and an image's
 * screen frame are read only after UIWorld.Build.
 */
using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Engine.Tests.UI;

public class UIRectTests
{
    // Parent: 400 x 200 at the canvas centre. Expected: the child's corners in canvas space (origin lower left, y up).
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected canvas rect
        { "centred fixed size", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), Rect.MinMax(490, 935, 590, 985) },
        { "offset from centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(30, -20), new(100, 50), Rect.MinMax(520, 915, 620, 965) },
        { "pivot lower left at centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), Vector2.Zero, new(100, 50), Rect.MinMax(540, 960, 640, 1010) },
        { "stretch fills parent", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Rect.MinMax(340, 860, 740, 1060) },
        { "stretch with inset", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), Rect.MinMax(350, 865, 730, 1055) },
        { "top-right corner, pivot top right", new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(80, 40), Rect.MinMax(650, 1010, 730, 1050) },
        { "bottom strip", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 5), new(0, 30), Rect.MinMax(340, 865, 740, 895) },
        { "left half, pivot left", new(0, 0), new(0.5f, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero, Rect.MinMax(340, 860, 540, 1060) },
        { "fill bar at 25%", new(0, 0), new(0.25f, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Rect.MinMax(340, 860, 440, 1060) },
    };

    /// <summary>
    /// Trace of the "top-right corner" row: the parent's top right is (740, 1060), the offset of
    /// -10, -10 puts the pivot at (730, 1050), and with the pivot in the child's own top right
    /// corner the 80 x 40 box ends there, giving 650 to 730 by 1010 to 1050. sizeDelta adds to the
    /// anchor span: the inset row gets 400 - 20 = 380 wide.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ChildRect_FollowsAnchorsPivotAndSize(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, Rect expected)
    {
        var f = new UIFixture();
        var parent = UIFactory.CreateRect("parent", f.canvas, new Vector2(400, 200));
        var child = UIFactory.CreateRect("child", parent, Vector2.Zero);
        child.anchorMin = anchorMin;
        child.anchorMax = anchorMax;
        child.pivot = pivot;
        child.anchoredPosition = anchoredPosition;
        child.sizeDelta = sizeDelta;

        // Rect is measured from the child's pivot and Position is that pivot in canvas space, so
        // their sum is the lower left corner: -50 + 540 = 490 in the first row. This holds only
        // because nothing here is scaled or turned.
        var r = child.Rect;
        var p = child.Position;
        var actual = new Rect(p.X + r.X, p.Y + r.Y, r.Width, r.Height);
        AssertRect(expected, actual, name);
    }

    [Fact]
    public void Canvas_IsTheWholeReferenceScreen_WhateverItsFields()
    {
        var f = new UIFixture();
        var rt = f.canvas.RectTransform;
        // Either write would shrink or shift an ordinary rect; the canvas must ignore both.
        rt.sizeDelta = new Vector2(5, 5);
        rt.anchoredPosition = new Vector2(300, 300);
        Assert.Equal(new Vector2(1080, 1920), rt.Size);
        Assert.Equal(new Vector2(540, 960), rt.Position);
    }

    [Fact]
    public void ScaleAndRotation_ComeFromTheTransform_AndChildrenInheritThem()
    {
        var f = new UIFixture();
        var button = UIFactory.CreateRect("button", f.canvas, new Vector2(200, 100));
        var label = UIFactory.CreateRect("label", button, new Vector2(100, 40), new Vector2(50, 0));
        button.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The label's centre sits 50 units right of the button's pivot, halved by the squeeze.
        Assert.Equal(new Vector2(565, 960), label.Position);
        // Half the squeezed width is 50, so 45 and 55 lie on either side of the edge. A hit test
        // that ignored the scale would accept both, since the plain half width is 100.
        Assert.True(button.ContainsScreenPoint(UIFixture.Screen(45, 0)));
        Assert.False(button.ContainsScreenPoint(UIFixture.Screen(55, 0)), "the squeezed button is 100 wide");

        // The squeeze is undone first so that the label is its full 50 units from the pivot again,
        // which the turn carries to 960 + 50 = 1010.
        button.Transform.LocalScale = Vector3.One;
        button.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var p = label.Position;
        // A quarter turn counter-clockwise moves +x to +y.
        Assert.Equal(540, p.X, 3);
        Assert.Equal(1010, p.Y, 3);
        // 90 above the centre is inside the turned half width of 100 but outside the unturned half
        // height of 50, so only a hit test that follows the rotation passes.
        Assert.True(button.ContainsScreenPoint(UIFixture.Screen(0, 90)), "turned upright, the button is 200 tall");
    }

    [Fact]
    public void LocalAndScreenPositionSetters_MoveThePivotThere()
    {
        var f = new UIFixture();
        var parent = UIFactory.CreateStretched("full", f.canvas);
        var child = UIFactory.CreateRect("child", parent, new Vector2(50, 50));
        child.anchorMin = child.anchorMax = new Vector2(0, 1); // anchored at the top left
        // LocalPosition counts from the parent's pivot at (540, 960), not from the child's anchor:
        // 540 + 100 = 640 and 960 - 200 = 760.
        child.LocalPosition = new Vector2(100, -200);
        Assert.Equal(new Vector2(100, -200), child.LocalPosition);
        Assert.Equal(new Vector2(640, 760), child.Position);

        // Screen y runs down from the top, so 20 becomes 1920 - 20 = 1900 in canvas space.
        child.ScreenPosition = new Vector2(10, 20);
        Assert.Equal(new Vector2(10, 1900), child.Position);
        Assert.Equal(new Vector2(10, 20), child.ScreenPosition);
        Assert.Equal(new Vector2(10, -20), child.anchoredPosition); // 20 below the top-left anchor
    }

    [Fact]
    public void SetSizeWithCurrentAnchors_KeepsAnchors()
    {
        var f = new UIFixture();
        var parent = UIFactory.CreateRect("parent", f.canvas, new Vector2(400, 1250));
        var stretched = UIFactory.CreateStretched("inner", parent);
        // The inner rect's height is not set here. It must reach 1700 by following its stretched
        // anchors, which also shows that setting its width leaves the vertical axis alone.
        parent.SetSizeWithCurrentAnchors(RectAxis.Vertical, 1700);
        stretched.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        Assert.Equal(new Vector2(400, 1700), parent.Size);
        Assert.Equal(new Vector2(300, 1700), stretched.Size);
    }

    [Fact]
    public void SiblingOrder_IsDrawOrder()
    {
        var f = new UIFixture();
        var a = UIFactory.CreateImage("a", f.canvas, new Vector2(10, 10), null, Color.white);
        var b = UIFactory.CreateImage("b", f.canvas, new Vector2(10, 10), null, Color.white);
        f.World.Build();
        Assert.Equal(new Graphic[] { a, b }, f.World.DrawList);
        // Moving a to the end of its siblings must move it to the end of the draw list, which is
        // read again after another Build.
        a.RectTransform.SetAsLastSibling();
        f.World.Build();
        Assert.Equal(new Graphic[] { b, a }, f.World.DrawList);
    }

    /// <summary>
    /// Compares the lower left corner and the size, each within 0.001, to allow for float rounding.
    /// The row's name leads the message because all rows share one assertion.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, string because)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"{because}: expected {expected}, got {actual}");
    }
}

/// <summary>
/// The pivot is expected at (640, 910) in every row: 540 + 100 across and, with screen y running
/// down, 960 - 50. Scale and turn act about the pivot, so they must not move it.
/// </summary>
public class DrawFrameTests
{
    // A 200 x 100 image at canvas offset (100, 50) from the centre, scaled and turned by its transform.
    [Theory]
    [InlineData(1f, 1f, 0f, 0f, 1f, 1f)]
    [InlineData(0.9f, 1f, 0f, 0f, 0.9f, 1f)]      // the bar squash: x only
    [InlineData(1f, 1f, 30f, -30f, 1f, 1f)]       // +30 about z (counter-clockwise) is -30 for raylib, whose angles run clockwise on screen
    [InlineData(-1f, 1f, 0f, 0f, -1f, 1f)]        // mirrored
    public void ScreenFrame_GivesPivotTurnAndScaleForDrawing(float sx, float sy, float degrees, float screenDegrees, float scaleX, float scaleY)
    {
        var f = new UIFixture();
        var img = UIFactory.CreateImage("img", f.canvas, new Vector2(200, 100), null, Color.white, new Vector2(100, 50));
        img.Transform.LocalScale = new Vector3(sx, sy, 1);
        img.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        f.World.Build();
        // The target has the canvas's own size, so no extra screen scaling enters the expected
        // numbers. The mirrored row must keep its negative x scale and not come back as a half
        // turn.
        img.DrawState.GetScreenFrame(new Vector2(1080, 1920), out var pivot, out var turn, out var scale);
        Assert.Equal(640, pivot.X, 3);
        Assert.Equal(910, pivot.Y, 3);
        Assert.Equal(screenDegrees, turn, 3);
        Assert.Equal(scaleX, scale.X, 3);
        Assert.Equal(scaleY, scale.Y, 3);
    }
}
