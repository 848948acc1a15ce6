using System.Numerics;
using MergeBattery.Engine.UI;

namespace MergeBattery.Engine.Tests.UI;

public class ConversionTests
{
    static Camera MakeCamera(Game game)
    {
        var go = new GameObject(game, "cam") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        go.transform.Position = new Vector3(0, 10, -10);
        go.transform.LookAt(Vector3.Zero);
        return cam;
    }

    [Fact]
    public void WorldPoint_LandsOnTheCanvasWhereTheCameraSeesIt()
    {
        var f = new UIFixture();
        var cam = MakeCamera(f.game);
        // The point the camera looks at is the screen centre.
        Assert.True(UIUtility.WorldToScreenPoint(cam, Vector3.Zero, out var centre));
        Assert.Equal(540, centre.X, 2);
        Assert.Equal(960, centre.Y, 2);

        var full = UIFactory.CreateStretched("full", f.canvas);
        Assert.True(UIUtility.WorldToLocalPointInRectangle(cam, Vector3.Zero, full, out var local));
        Assert.Equal(Vector2.Zero, Round(local));

        // A point to the right and higher up lands right of and above the centre in y-up canvas space.
        Assert.True(UIUtility.WorldToLocalPointInRectangle(cam, new Vector3(2, 1, 0), full, out local));
        Assert.True(local.X > 0 && local.Y > 0, local.ToString());

        // A world-anchored label placed at that screen point reads it back.
        var label = UIFactory.CreateText("label", full, new Vector2(200, 60), "+10 <sprite=0>", 40, Color.white);
        UIUtility.WorldToScreenPoint(cam, new Vector3(2, 1, 0), out var screen);
        label.RectTransform.ScreenPosition = screen;
        Assert.Equal(Round(local), Round(label.RectTransform.LocalPosition));
        var viewport = UIUtility.WorldToViewportPoint(cam, new Vector3(2, 1, 0));
        Assert.Equal(Round(label.RectTransform.Position), Round(UIUtility.ViewportToCanvas(new Vector2(viewport.X, viewport.Y))));

        Assert.False(UIUtility.WorldToScreenPoint(cam, new Vector3(0, 20, -30), out _), "behind the camera");
    }

    [Theory]
    [InlineData(540f, 960f, 10f)]   // the centre, straight ahead
    [InlineData(0f, 0f, 100f)]      // top left corner, far away
    [InlineData(1080f, 1500f, 0.5f)]
    [InlineData(-200f, 2400f, 3f)]  // off screen still has a place in the world
    public void ScreenToWorldPoint_IsSeenBackAtThatScreenPointAndDepth(float x, float y, float depth)
    {
        var f = new UIFixture();
        var cam = MakeCamera(f.game);
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
        // It lies on the ray through that screen point.
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f * MathF.Max(1, depth), "on the ray");
    }

    [Fact]
    public void ScreenPointToLocalPoint_IsRelativeToThePivot_YUp()
    {
        var f = new UIFixture();
        var r = UIFactory.CreateRect("r", f.canvas, new Vector2(200, 100), new Vector2(100, 100));
        r.pivot = new Vector2(0, 0);
        Assert.True(UIUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(640 + 10, 860 - 20), null, out var local));
        Assert.Equal(new Vector2(10, 20), Round(local));
        Assert.True(UIUtility.RectangleContainsScreenPoint(r, new Vector2(650, 840)));
        Assert.False(UIUtility.RectangleContainsScreenPoint(r, new Vector2(630, 840)));
    }

    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
