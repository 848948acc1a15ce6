using System.Numerics;
using MergeBattery.Engine;
using MergeBattery.Input;

namespace MergeBattery.Tests;

/// <summary>A window fact that sends real input through the X server (XTest); on CI it always runs.</summary>
public sealed class XTestFactAttribute : FactAttribute
{
    public XTestFactAttribute()
    {
        if (WindowEnvironment.SkipReason is { } reason) Skip = reason;
        else if (!WindowEnvironment.OnCi && XDevice.Unavailable is { } missing) Skip = "needs XTest to send real clicks: " + missing;
    }
}

/// <summary>
/// Taps shorter than a frame: a laptop's tap-to-click sends its press and release back to back, which
/// raylib's once-a-frame button and key states never show.
/// </summary>
[Collection("window")]
public class QuickTapTests
{
    static readonly SceneProbe Probe = new(5);

    /// <summary>The pointer gets both halves of a click that came and went between two frames, in order.</summary>
    [Theory]
    [InlineData(false, "down up", "P0 R1")]
    [InlineData(false, "down up down up", "P0 R1 P2 R3")]
    [InlineData(false, "down up down", "P0 R1 P2")]
    [InlineData(true, "up down", "R0 P1")]
    // A repeat of the button's state is no change; what raylib already saw comes once.
    [InlineData(false, "down down up up", "P0 R1")]
    [InlineData(false, "", "")]
    public void ButtonEvents_WithinOneFrame_ReachThePointer_OneEdgeAFrame(bool heldBefore, string events, string expected)
    {
        var changes = new ButtonChanges();
        var game = new Game();
        var pointer = game.Pointer;
        var feed = new PointerFeed();
        var at = new Vector2(100, 200);
        if (heldBefore)
        {
            changes.Record(true);
            feed.StageCanvas(pointer, MousePointer.Sample(at, true, true, false, changes.Take(true)));
            game.Step(0.016f);
        }
        var down = heldBefore;
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            changes.Record(e == "down");
            down = e == "down";
        }
        // raylib's own state at the frame: the last event's, with no edge when it ends where it began.
        var sample = MousePointer.Sample(at, down, down && !heldBefore, !down && heldBefore, changes.Take(down));
        var seen = new List<string>();
        for (var frame = 0; frame < 6; frame++)
        {
            feed.StageCanvas(pointer, frame == 0 ? sample : MousePointer.Sample(at, down, false, false, changes.Take(down)));
            game.Step(0.016f);
            if (pointer.PressedThisFrame) seen.Add("P" + frame);
            if (pointer.ReleasedThisFrame) seen.Add("R" + frame);
        }
        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Equal(down, pointer.IsDown);
    }

    [Fact]
    public void ARelease_RaylibGotWithoutAnEvent_DoesNotSwallowTheNextQuickClicksPress()
    {
        var changes = new ButtonChanges();
        var game = new Game();
        var feed = new PointerFeed();
        var at = new Vector2(100, 200);
        var seen = new List<string>();
        void Frame(int frame, bool down, bool pressed, bool released)
        {
            feed.StageCanvas(game.Pointer, MousePointer.Sample(at, down, pressed, released, changes.Take(down)));
            game.Step(0.016f);
            if (game.Pointer.PressedThisFrame) seen.Add("P" + frame);
            if (game.Pointer.ReleasedThisFrame) seen.Add("R" + frame);
        }
        changes.Record(true);
        Frame(0, true, true, false);
        // Released as the window lost its focus, say: raylib's state has it, no event came.
        Frame(1, false, false, true);
        changes.Record(true);
        changes.Record(false);
        Frame(2, false, false, false);
        Frame(3, false, false, false);
        Assert.Equal("P0 R1 P2 R3", string.Join(' ', seen));
    }

    /// <summary>Game data for taps only: energy for every summon at one price, and no wave for ten minutes.</summary>
    static string SummonAllYouLike()
    {
        var dir = ProgramRun.QuietContentDir();
        var file = Path.Combine(dir, "match.json");
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        node["GameStartEnergyCount"] = 10_000;
        node["needEnergyIncrease"] = 0;
        File.WriteAllText(file, node.ToJsonString());
        return dir;
    }

    /// <summary>
    /// Runs the first level in a window and, once the summon button is drawn, makes <paramref name="act"/>'s
    /// taps; then closes the window and returns the closing report.
    /// </summary>
    static System.Text.Json.JsonElement PlayWithRealInput(Action<XDevice, nint, Vector2> act, params string[] more)
    {
        using var x = XDevice.Open();
        var data = Path.GetDirectoryName(ProgramRun.TempFile("x"))!;
        using var run = ProgramRun.Launch(["--seed", "5", "--data-dir", data, "--level", "1", "--frames", "1000000", "--content-dir", SummonAllYouLike(), .. more]);
        var window = x.WaitForWindow(run.Process, TimeSpan.FromSeconds(60));
        // Placed in a corner of its own, above any other test's window.
        x.Place(window, 0, 0);
        var summon = SceneProbe.Window(Probe.SummonButton, 540, 960);
        // A point of the button's orange body, beside its caption.
        var body = SceneProbe.Window(Probe.SummonButton + new Vector2(-170, -60), 540, 960);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!IsOrange(x.Pixel(window, (int)body.X, (int)body.Y)))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the summon button was never drawn");
            Assert.False(run.Process.HasExited, "the program ended early");
            Thread.Sleep(50);
        }
        act(x, window, summon);
        // Time for the last taps to go through: the pointer takes one edge a frame.
        Thread.Sleep(500);
        x.Close(window);
        var result = run.Finish();
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\nstderr:\n{result.Stderr}");
        Assert.False(result.Stderr.Contains("raylib", StringComparison.Ordinal), $"raylib complained:\n{result.Stderr}");
        return result.Report();
    }

    static bool IsOrange(int rgb) =>
        rgb >= 0 && ColorCheck.Distance(((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb), GameSprites.ButtonOrange) < 0.08f && (rgb >> 16 & 0xFF) > 150;

    [XTestFact]
    public void ZeroLengthClicks_OnSummon_EachSummonAUnit_AndOnAUnit_PickItUp()
    {
        var cell = Probe.Window(Probe.Cells[5].Transform.Position + new Vector3(0, 0.9f, 0), 540, 960);
        var report = PlayWithRealInput((x, window, summon) =>
        {
            // Enough to fill the board, so the cell tapped next holds a unit; every other click is held
            // for a while, as a mouse's is, and must count once too.
            for (var i = 0; i < 16; i++)
            {
                if (i % 2 == 0) x.Tap(window, (int)summon.X, (int)summon.Y);
                else x.Click(window, (int)summon.X, (int)summon.Y, TimeSpan.FromMilliseconds(40));
                Thread.Sleep(120);
            }
            Thread.Sleep(500);
            x.Tap(window, (int)cell.X, (int)cell.Y);
        });
        Assert.Equal(16, report.GetProperty("units").GetDouble());
        Assert.Equal(1, report.GetProperty("picks").GetDouble());
        // Held by the click (a second click drops it): its cell stays its own, the board still full.
        Assert.Equal(0xFFFF, report.GetProperty("board").GetDouble());
    }

    [XTestFact]
    public void ZeroLengthKeyTaps_OfTheSpawnCommand_EachSpawnAUnit()
    {
        // F5 (XK_F5): the developer's "Spawn".
        const ulong keysymF5 = 0xFFC2;
        const int taps = 12;
        var report = PlayWithRealInput((x, window, summon) =>
        {
            for (var i = 0; i < taps; i++)
            {
                x.TapKey(window, keysymF5);
                Thread.Sleep(120);
            }
        }, "--dev");
        Assert.Equal(taps, report.GetProperty("units").GetDouble());
    }
}
