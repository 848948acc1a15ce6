/*
 * These tests check that the drawing side and the game place the same things in the same spot, and
 * that pointer input survives the way from window or script into the game. A shared SceneProbe
 * supplies the game camera and its canvas points, and the renderer's and raylib's projections are
 * compared with them. Model matrices, the letterbox and its way back for the mouse are checked by
 * calculation. The pointer tests parse short scripts or build samples by hand, stage them through
 * PointerFeed, and then step the game, because the game's pointer shows a staged sample after the
 * step.
 */
using System.Numerics;
using MergeBattery.Drawing;
using MergeBattery.Engine;
using MergeBattery.Input;

namespace MergeBattery.Tests;

/// <summary>
/// The conversions between the game's left-handed world, raylib's right-handed one, the canvas and
/// the window: a wrong sign or a missing transpose here mirrors the scene or misplaces every click.
/// </summary>
public class DrawingSpaceTests
{
    static readonly SceneProbe Probe = new(seed: 3);

    public static TheoryData<float, float, float> WorldPoints => new()
    {
        { 0, 0, 0 }, { 6, 0, 0 }, { 0, 0, 6 }, { 6, 0.9f, 6 }, { 8.6f, 0.2f, -1.6f }, { -2, 3, 20 }, { 3, 0, 40 },
    };

    /// <summary>
    /// The game's own projection is the reference, and two independent paths must land within half
    /// a canvas pixel of it. If one assertion fails alone, the fault lies in that path; if both
    /// fail, look at the shared camera first.
    /// </summary>
    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void RendererProjection_AgreesWithTheGameCameraAndRaylib(float x, float y, float z)
    {
        var world = new Vector3(x, y, z);
        var engine = Probe.Canvas(world);
        var ours = RaylibSpace.CanvasPoint(Probe.Camera, world);
        Assert.NotNull(ours);
        Assert.True(Vector2.Distance(engine, ours!.Value) < 0.5f, $"renderer puts {world} at {ours}, the game camera at {engine}");

        // This half hands the camera pose and a converted world point to raylib's own projection,
        // so a pose that disagrees with the converted points shows up here even when CanvasPoint
        // is right.
        var (eye, target, up) = RaylibSpace.CameraPose(Probe.Camera);
        var camera = new Raylib_cs.Camera3D(eye, target, up, Probe.Camera.fieldOfView, Raylib_cs.CameraProjection.Perspective);
        var raylib = Raylib_cs.Raylib.GetWorldToScreenEx(RaylibSpace.Point(world), camera, 1080, 1920);
        Assert.True(Vector2.Distance(engine, raylib) < 0.5f, $"raylib puts {world} at {raylib}, the game camera at {engine}");
    }

    /// <summary>
    /// Parent and child are both rotated about all three axes, and the child is scaled unevenly, so
    /// a swapped axis, a wrong order of multiplication or a lost scale cannot cancel out.
    /// </summary>
    [Fact]
    public void ModelMatrix_PlacesMeshPointsWhereTheGameTransformDoes()
    {
        var game = new Game();
        var parent = new GameObject(game, "p");
        parent.transform.Position = new Vector3(1, 2, 3);
        parent.transform.Rotation = MathEx.Euler(20, 35, 10);
        var child = new GameObject("c", parent.transform);
        child.transform.LocalPosition = new Vector3(0.5f, -1, 2);
        child.transform.LocalRotation = MathEx.Euler(-15, 60, 5);
        child.transform.LocalScale = new Vector3(2, 0.5f, 1.5f);
        var model = RaylibSpace.Model(child.transform.LocalToWorldMatrix);
        var rows = RaylibSpace.ModelRows(child.transform.LocalToWorldMatrix);

        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f, -0.4f, 0.5f) })
        {
            // The expected point goes through the game's transform first and is converted to
            // raylib's frame last; the model matrix must give the same result for a point
            // converted first.
            var expected = RaylibSpace.Point(child.transform.TransformPoint(local));
            // The mesh vertex of a local point, read in raylib's frame, is that point with z negated.
            var m = RaylibSpace.Point(local);
            // The product is written out for column vectors, with the translation in M14, M24 and
            // M34. Vector3.Transform uses row vectors, so passing it this matrix would drop the
            // translation; the rows form below is made for it.
            var got = new Vector3(
                model.M11 * m.X + model.M12 * m.Y + model.M13 * m.Z + model.M14,
                model.M21 * m.X + model.M22 * m.Y + model.M23 * m.Z + model.M24,
                model.M31 * m.X + model.M32 * m.Y + model.M33 * m.Z + model.M34);
            Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"local {local}: expected {expected}, got {got}");
            // The batched shapes move their vertices on this side, through the row-vector form.
            var batched = Vector3.Transform(m, rows);
            Assert.True(Vector3.Distance(expected, batched) < 1e-4f, $"local {local}: expected {expected}, batched {batched}");
        }
        // Positive determinant: the model keeps the winding, so faces are not culled inside out.
        Assert.True(model.GetDeterminant() > 0);
        _ = game;
    }

    /// <summary>
    /// The smaller of the two window-to-canvas ratios sets the scale, and the spare space is
    /// halved. At 800 x 600 the ratios are 0.7407 and 0.3125, so the canvas is 337.5 wide and
    /// starts at (800 - 337.5) / 2 = 231.25.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(800, 600, 0.3125f, 231.25f, 0f)]
    [InlineData(1000, 3000, 0.9259259f, 0f, 611.1111f)]
    public void Letterbox_FitsTheCanvasAndMapsTheMouseBack(int width, int height, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(width, height);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.Origin.X, 2);
        Assert.Equal(oy, box.Origin.Y, 2);
        foreach (var canvas in new[] { Vector2.Zero, new Vector2(1080, 1920), new Vector2(321, 1234) })
        {
            var back = box.WindowToCanvas(box.CanvasToWindow(canvas));
            Assert.True(Vector2.Distance(canvas, back) < 1e-2f, $"{canvas} came back as {back}");
        }
        // The drawn rectangle may touch the right and bottom edges of the window but must not pass
        // them.
        var (x, y, w, h) = box.PixelRect();
        Assert.InRange(x + w, 0, width);
        Assert.InRange(y + h, 0, height);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    public void ZeroSizeWindow_IsNotUsable_AndKeepsTheLastPointerPosition(int width, int height)
    {
        var box = Letterbox.Fit(width, height);
        Assert.False(box.IsUsable);
        var game = new Game();
        var feed = new PointerFeed();
        // A 540 x 960 window shows the canvas at half scale, so the pointer at (100, 200) becomes
        // (200, 400) on the canvas.
        feed.Stage(game.Pointer, new PointerSample(new Vector2(100, 200), true, true, false), Letterbox.Fit(540, 960), Vector2.One);
        game.Step(0.016f);
        // This release comes through the unusable box. Its point (5, 5) has no meaning on the
        // canvas and must be dropped, while the release edge itself must still get through.
        feed.Stage(game.Pointer, new PointerSample(new Vector2(5, 5), false, false, true), box, Vector2.One);
        game.Step(0.016f);
        Assert.Equal(new Vector2(200, 400), game.Pointer.Position);
        Assert.True(game.Pointer.ReleasedThisFrame, "a release while minimised must still end the drag");
    }

    [Fact]
    public void PointerScript_HoldsStateBetweenEvents_AndReportsEdgesOnce()
    {
        // The comment line is skipped, and the two lines for frame 6 show that a release and a
        // resize can share a frame.
        var script = PointerScript.Parse(["# drag", "2 10 20 1", "4 30 40 1", "6 30 40 0", "6 size 300 400"], "test");
        var seen = new List<PointerSample>();
        for (var f = 0; f < 8; f++) seen.Add(script.Read(f));
        // The button stays down on frames 3 to 5, and the second line with down = 1 on frame 4
        // moves the pointer without counting as a new press.
        Assert.Equal([false, false, true, false, false, false, false, false], seen.Select(s => s.Pressed));
        Assert.Equal([false, false, false, false, false, false, true, false], seen.Select(s => s.Released));
        Assert.Equal(new Vector2(10, 20), seen[3].Position);
        Assert.Equal(new Vector2(30, 40), seen[7].Position);
        Assert.False(script.TryTakeResize(5, out _));
        Assert.True(script.TryTakeResize(6, out var resize));
        Assert.Equal((300, 400), (resize.Width, resize.Height));
    }

    [Fact]
    public void PointerScript_ClicksWithinOneFrame_EachReachTheGameAsAPressAndThenARelease()
    {
        // Five clicks between frames 2 and 3, each a press and a release on the same frame.
        var lines = new List<string> { "0 10 20 0" };
        // Ten state changes fall on frame 2, but a frame can report one edge at a time. The script
        // therefore has to queue them and hand out one per Read: press on 2, release on 3, and so
        // on to the last release on 11.
        for (var i = 0; i < 5; i++) lines.AddRange(["2 10 20 1", "2 10 20 0"]);
        var script = PointerScript.Parse(lines, "test");
        var game = new Game();
        var feed = new PointerFeed();
        var edges = new List<string>();
        for (var f = 0; f < 16; f++)
        {
            feed.StageCanvas(game.Pointer, script.Read(f));
            game.Step(0.016f);
            if (game.Pointer.PressedThisFrame) edges.Add("P" + f);
            if (game.Pointer.ReleasedThisFrame) edges.Add("R" + f);
        }
        Assert.Equal(["P2", "R3", "P4", "R5", "P6", "R7", "P8", "R9", "P10", "R11"], edges);
    }

    [Fact]
    public void PointerScript_KeyLines_PressTheirKeyAtTheirFrameOnly_AndLeaveThePointerAlone()
    {
        var script = PointerScript.Parse(["0 10 20 0", "3 key B", "3 key 2", "5 key Escape", "5 30 40 1"], "test");
        var pressed = new List<string>();
        for (var f = 0; f < 8; f++)
        {
            // Enum.GetValues returns the keys by numeric value, not in script order, which is why
            // Two is expected before B although the script names B first.
            foreach (var key in Enum.GetValues<Key>())
            {
                if (script.KeyPressed(f, key)) pressed.Add(f + key.ToString());
            }
            script.Read(f);
        }
        Assert.Equal(["3Two", "3B", "5Escape"], pressed);
        // The move on frame 5 shares its frame with the Escape line and must still be applied.
        Assert.Equal(new Vector2(30, 40), script.Read(8).Position);
    }

    [Theory]
    [InlineData("4 key Qu", "unknown key 'Qu'")]
    [InlineData("4 key", "expected 'frame x y down', 'frame size w h', 'frame key K', 'frame pad B' or 'frame stick x y'")]
    [InlineData("4 pad Z", "unknown pad button 'Z'")]
    [InlineData("4 stick 2 0", "the stick must be two numbers from -1 to 1")]
    [InlineData("4 stick x 0", "the stick must be two numbers from -1 to 1")]
    [InlineData("x key B", "the frame must be a whole number")]
    [InlineData("1 key B", "frames must not go back")]
    public void PointerScript_BadKeyLines_AreRefusedWithTheirLine(string line, string message)
    {
        var e = Assert.Throws<UsageException>(() => PointerScript.Parse(["2 1 1 0", line], "s.txt"));
        Assert.Contains("s.txt line 2", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void PointerScript_RejectsFramesGoingBack()
    {
        var e = Assert.Throws<UsageException>(() => PointerScript.Parse(["5 1 1 1", "3 1 1 0"], "s.txt"));
        Assert.Contains("s.txt line 2", e.Message);
    }
}
