using System.Numerics;

namespace MergeBattery.Tests;

/// <summary>The program in a real window: what it draws, where, and what a click there does.</summary>
[Collection("window")]
public class WindowTests
{
    const int Seed = 5;
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test, and stepping the
    /// probe through its set-up once is enough. The tests only read from it; stepping it further
    /// would move it away from the state the child runs are compared with.
    /// </summary>
    static readonly SceneProbe Probe = new(Seed);

    /// <summary>
    /// Each call makes a new data folder, so nothing saved by one run reaches the next. The seed
    /// must stay the probe's, or units would land on other cells.
    /// </summary>
    static string[] Args(params string[] more) =>
        ["--seed", Seed.ToString(), "--data-dir", Path.GetDirectoryName(ProgramRun.TempFile("x"))!, "--level", "1", .. more];

    const int S = SceneProbe.SetupFrames;
    // Script frames count from the game scene coming up; a run's frame count includes the load.
    const int L = SceneProbe.LoadFrames;

    /// <summary>
    /// Runs the program for the given number of frames and loads its screenshot, whose size must
    /// equal the requested window. With no script given, only the summon taps are played, so the
    /// board matches Probe.
    /// </summary>
    static PngImage Screenshot(int frames, int width, int height, string? script = null)
    {
        // The size is passed on because script positions are window pixels: the summon button lies
        // elsewhere in each window size.
        script ??= DragScript(Vector2.Zero, Vector2.Zero, -1, -1, width, height);
        var file = ProgramRun.TempFile("shot.png");
        var extra = new List<string> { "--frames", frames.ToString(), "--screenshot", file, "--window-size", $"{width}x{height}" };
        if (script != null) extra.AddRange(["--input-script", script]);
        ProgramRun.Succeed(Args([.. extra]));
        var image = PngImage.Load(file);
        Assert.Equal((width, height), (image.Width, image.Height));
        return image;
    }

    /// <summary>The field, every cell and every starter unit are drawn where the game camera puts them.</summary>
    static void AssertBoardDrawn(PngImage image)
    {
        int w = image.Width, h = image.Height;
        var tile = SceneProbe.PartColor(Probe.Cells[0].GameObject, "Top");
        Assert.Equal(16, Probe.Cells.Count);
        foreach (var cell in Probe.Cells)
        {
            var centre = cell.Transform.Position + new Vector3(0, 0.13f, 0);
            if (cell.isOccupied) continue;
            // A unit on the cell in front stands between the camera and this tile's centre.
            if (cell.y > 0 && Probe.Grid.gridArray[cell.x, cell.y - 1]!.isOccupied) continue;
            ColorCheck.AssertShows(image, Probe.Window(centre, w, h), tile, $"free cell {cell.GameObject.name}");
        }
        Assert.NotEmpty(Probe.Units);
        foreach (var unit in Probe.Units)
        {
            ColorCheck.AssertShowsAny(image, Probe.Window(unit.Transform.Position + new Vector3(0, 0.6f, 0), w, h), SceneProbe.PartColors(unit.GameObject), $"unit {unit.GameObject.name}", 0.1f);
        }
        // Grass between the board and the wall, and the road beyond the board.
        ColorCheck.AssertShows(image, Probe.Window(new Vector3(1f, 0, -1.5f), w, h), Looks.Grass, "grass in front of the board");
        ColorCheck.AssertShows(image, Probe.Window(new Vector3(3f, 0, 12f), w, h), Looks.Path, "road beyond the board");
    }

    [WindowFact]
    public void Window_RendersFieldCellsAndUnits_WhereTheCameraPutsThem()
    {
        var image = Screenshot(L + S + 10, 540, 960);
        AssertBoardDrawn(image);

        // The top of the canvas shows whatever the camera looks at there: open sky or far field.
        var ray = Probe.Camera.ScreenPointToRay(new Vector2(540, 8));
        var top = SceneProbe.Window(new Vector2(540, 8), 540, 960);
        if (Probe.Session.Game.Physics.Raycast(ray, out _, float.PositiveInfinity))
        {
            var px = image[(int)top.X, (int)top.Y];
            Assert.True(px.G > px.B, $"far field expected at the top, got ({px.R}, {px.G}, {px.B})");
        }
        else
        {
            ColorCheck.AssertShows(image, top, Probe.Camera.backgroundColor, "sky at the top", 0.1f);
        }
    }

    [WindowTheory]
    [InlineData(800, 600)]   // wide: bars left and right
    [InlineData(720, 1600)]  // tall: bars above and below
    public void OtherWindowSize_DrawsTheCanvasLetterboxed(int width, int height)
    {
        var image = Screenshot(L + S + 10, width, height);
        AssertBoardDrawn(image);
        // The canvas origin in window pixels also gives the bar sizes: its X is the width of the
        // left bar, its Y the height of the top one.
        var inside = SceneProbe.Window(new Vector2(0, 0), width, height);
        // Cross-multiplying compares the window's shape with the canvas's 1080:1920. For 800 by
        // 600 the scale is 0.3125, the left bar is 231.25 wide and the sample is at (115.6, 300).
        // For 720 by 1600 the scale is 2/3, the top bar is 160 high and the sample is at (360,
        // 80).
        var bar = width * 1920 > height * 1080 ? new Vector2(inside.X / 2, height / 2f) : new Vector2(width / 2f, inside.Y / 2);
        var px = image[(int)bar.X, (int)bar.Y];
        Assert.True(px.R + px.G + px.B < 90, $"letterbox bar at ({bar.X:F0}, {bar.Y:F0}) should be dark, got ({px.R}, {px.G}, {px.B})");
    }

    /// <summary>The summon taps of the set-up, then a press, a little drag and a release (none with pressFrame -1).</summary>
    static string DragScript(Vector2 from, Vector2 by, int pressFrame, int releaseFrame, int width = 540, int height = 960, params string[] extraLines)
    {
        var lines = new List<string>(Probe.SetupScript(width, height));
        if (pressFrame >= 0) lines.Add($"{pressFrame} {from.X:F1} {from.Y:F1} 1");
        // Moves the held pointer evenly towards the end point. With a press at frame 140, a
        // release at 160 and by = (12, -8), frame 150 gets an offset of (6, -4). With both frames
        // at -1 the loop does not run.
        for (var f = pressFrame + 1; f < releaseFrame; f++)
        {
            var t = (f - pressFrame) / (float)(releaseFrame - pressFrame);
            var p = from + by * t;
            lines.Add($"{f} {p.X:F1} {p.Y:F1} 1");
        }
        if (pressFrame >= 0 && releaseFrame >= 0) lines.Add($"{releaseFrame} {(from + by).X:F1} {(from + by).Y:F1} 0");
        lines.AddRange(extraLines);
        // Lines are put in frame order, since the added ones may fall anywhere. List.Sort is not
        // stable, so two lines for the same frame may change places.
        lines.Sort((a, b) => FrameOf(a).CompareTo(FrameOf(b)));
        var file = ProgramRun.TempFile("input.txt");
        File.WriteAllLines(file, lines);
        return file;
    }

    /// <summary>
    /// Lines starting with # carry no frame number and sort to the front.
    /// </summary>
    static int FrameOf(string line) => line.StartsWith('#') ? -1 : int.Parse(line.Split(' ')[0]);

    public static TheoryData<int, int, bool> PressCases => new()
    {
        { 540, 960, true },
        { 540, 960, false },
        { 800, 600, true },
        { 800, 600, false },
    };

    [WindowTheory]
    [MemberData(nameof(PressCases))]
    public void PressAtDrawnUnit_PicksItUp_PressOnGrassDoesNot(int width, int height, bool onUnit)
    {
        var target = onUnit
            ? Probe.Units[0].Transform.Position + new Vector3(0, 0.9f, 0)
            : new Vector3(3f, 0f, 12f);
        var at = Probe.Window(target, width, height);
        var script = DragScript(at, new Vector2(12, -8), pressFrame: S + 10, releaseFrame: S + 30, width, height);
        var report = ProgramRun.Succeed(Args("--frames", (L + S + 40).ToString(), "--window-size", $"{width}x{height}", "--input-script", script)).Report();
        var picks = report.GetProperty("picks").GetDouble();
        if (onUnit) Assert.True(picks >= 1, $"a press on the unit at window ({at.X:F0}, {at.Y:F0}) picked nothing");
        else Assert.Equal(0, picks);
    }

    [WindowFact]
    public void ResizeDuringDrag_KeepsDrawingAndEndsTheDrag()
    {
        var unit = Probe.Units[0].Transform.Position + new Vector3(0, 0.9f, 0);
        var before = Probe.Window(unit, 540, 960);
        var after = Probe.Window(unit, 700, 700);
        // Off the board once it has let go: a pointer resting on a unit shows the unit's card over the cells.
        var away = Probe.Window(new Vector3(3f, 0f, 12f), 700, 700);
        var script = ProgramRun.TempFile("input.txt");
        File.WriteAllLines(script,
        [
            .. Probe.SetupScript(540, 960),
            $"{S + 10} {before.X:F1} {before.Y:F1} 1",
            $"{S + 20} size 700 700",
            $"{S + 22} {after.X:F1} {after.Y:F1} 1",
            $"{S + 40} {after.X:F1} {after.Y:F1} 0",
            $"{S + 50} {away.X:F1} {away.Y:F1} 0",
        ]);
        var file = ProgramRun.TempFile("shot.png");
        var report = ProgramRun.Succeed(Args("--frames", (L + S + 80).ToString(), "--screenshot", file, "--input-script", script)).Report();
        Assert.True(report.GetProperty("picks").GetDouble() >= 1, "the drag never started");
        Assert.Equal(Probe.Units.Count, report.GetProperty("units").GetDouble());
        var image = PngImage.Load(file);
        Assert.Equal((700, 700), (image.Width, image.Height));
        AssertBoardDrawn(image);
    }

    /// <summary>Game data in which the first kill comes within seconds and fills the XP bar.</summary>
    static string FirstKillFillsTheBar()
    {
        var dir = ProgramRun.CopyContent();
        // With 100 XP for each enemy a single kill is enough. The edits below bring the first wave
        // at once and give the units the reach and damage to kill early.
        Edit(Path.Combine(dir, "enemies.json"), n =>
        {
            foreach (var e in n["enemies"]!.AsArray()) e!["XPValue"] = 100;
        });
        Edit(Path.Combine(dir, "levels", "level01.json"), n => n["waves"]![0]!["waveStartDelay"] = 0);
        foreach (var unit in Directory.GetFiles(Path.Combine(dir, "units")))
        {
            Edit(unit, n =>
            {
                foreach (var level in n["currentStats"]!.AsArray())
                {
                    level!["range"] = 60;
                    level["damage"] = 500;
                }
            });
        }
        return dir;
    }

    /// <summary>
    /// Rewrites the file in place, so it is meant for copies from CopyContent. Comments in the JSON
    /// are skipped when parsing and are therefore gone from the written file.
    /// </summary>
    static void Edit(string file, Action<System.Text.Json.Nodes.JsonNode> edit)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        edit(node);
        File.WriteAllText(file, node.ToJsonString());
    }

    [WindowFact]
    public void AFullXpBar_InTheWindow_DimsTheMatch_AndShowsThreeCards()
    {
        var script = DragScript(Vector2.Zero, Vector2.Zero, -1, -1);
        var file = ProgramRun.TempFile("cards.png");
        // The 420 frames after the set-up leave time for an enemy to appear and be killed and for
        // the cards to come up.
        ProgramRun.Succeed(Args("--frames", (L + S + 420).ToString(), "--screenshot", file, "--input-script", script, "--content-dir", FirstKillFillsTheBar()));
        var image = PngImage.Load(file);
        // Canvas points: the cards stand in a row across the middle, each a cream body under a navy title band.
        for (var i = 0; i < CardSetup.CardCount; i++)
        {
            // Cards are centred on the canvas middle: indexes 0, 1 and 2 give 540 minus the
            // spacing, 540, and 540 plus the spacing.
            var x = 540 + (i - 1) * CardSetup.CardSpacing;
            ColorCheck.AssertShows(image, SceneProbe.Window(new Vector2(x - 130, 940 + 230), 540, 960), GameSprites.PanelCream, $"card {i} body", 0.04f);
            // A 540 by 960 window is exactly half the canvas, so canvas points are simply halved
            // here; 940 - 225 = 715 becomes row 357.
            var band = image[(int)(x / 2), (940 - 225) / 2];
            Assert.True(band.B > band.R + 30 && band.R + band.G + band.B < 300, $"card {i} title band: ({band.R}, {band.G}, {band.B})");
        }
        // The gold heading over the row (canvas y 490).
        var gold = 0;
        // Scans window rows 215 to 274 and columns 50 to 489 and counts strongly yellow pixels, so
        // the check does not depend on where single letters fall.
        for (var y = 430 / 2; y < 550 / 2; y++)
        {
            for (var x = 100 / 2; x < 980 / 2; x++)
            {
                var px = image[x, y];
                if (px.R > 200 && px.G > 160 && px.B < 120) gold++;
            }
        }
        Assert.True(gold > 1500, $"{gold} gold pixels in the heading");
        // The backdrop dims what lies under it: the base's wall below the cards.
        var wall = image[270, 700];
        Assert.True(wall.R + wall.G + wall.B < 150, $"the wall under the backdrop should be dim, got ({wall.R}, {wall.G}, {wall.B})");
    }

    [WindowFact]
    public void TappingTheSummonButton_InTheWindow_PutsUnitsOnTheBoard()
    {
        var script = DragScript(Vector2.Zero, Vector2.Zero, -1, -1);
        // The run stops as soon as the set-up frames are over, with no further input after the two
        // taps.
        var report = ProgramRun.Succeed(Args("--frames", (L + S).ToString(), "--input-script", script)).Report();
        Assert.Equal(2, report.GetProperty("units").GetDouble());
        Assert.Equal(Probe.Units.Count, report.GetProperty("units").GetDouble());
    }

    [WindowFact]
    public void SteadyFrames_AllocateNothing_EvenDuringADrag()
    {
        var at = Probe.Window(Probe.Units[1].Transform.Position + new Vector3(0, 0.9f, 0), 540, 960);
        // Picked up before the measured frames start, still held when the run ends.
        var script = DragScript(at, new Vector2(60, -120), pressFrame: S + 20, releaseFrame: S + 200);
        // No wave comes during the run: spawning may allocate, steady frames may not.
        var report = ProgramRun.Succeed(Args("--frames", (L + S + 150).ToString(), "--dev", "--input-script", script, "--content-dir", ProgramRun.QuietContentDir())).Report();
        Assert.True(report.GetProperty("picks").GetDouble() >= 1, "the drag never started");
        Assert.Equal(0, report.GetProperty("bytesAllocatedPerFrame").GetDouble());
        var (draw, drawP99) = (report.GetProperty("drawMsMedian").GetDouble(), report.GetProperty("drawMsP99").GetDouble());
        var update = report.GetProperty("updateMsMedian").GetDouble();
        var wallMs = report.GetProperty("wallSeconds").GetDouble() * 1000;
        Assert.True(draw > 0 && draw <= drawP99, $"draw median {draw} ms, p99 {drawP99} ms");
        // Rasterising the field and the HUD costs more than stepping a quiet match.
        Assert.True(draw > update, $"draw median {draw} ms, update median {update} ms");
        // At least half of the frames measured (all but the warm-up's, past the load) drew for the median
        // or longer, and all of that fits in the run.
        var measured = S + 150 - Running.FrameStats.WarmUpFrames;
        Assert.True(measured / 2 * draw <= wallMs, $"{measured / 2} frames of {draw} ms do not fit in {wallMs} ms");
    }

    [WindowFact]
    public void ResizesPastWhatTheDriverAllows_AreClamped_AndTheRunCarriesOn()
    {
        // Unclamped, the first crashed the process natively and the second ended in an X error.
        var script = ProgramRun.TempFile("input.txt");
        // Two oversized requests are followed by an ordinary one. The screenshot must have the
        // last size, which shows that the program still obeys resizes afterwards.
        File.WriteAllLines(script, ["0 size 32767 32767", "3 size 99999 99999", "6 size 300 400"]);
        var file = ProgramRun.TempFile("shot.png");
        ProgramRun.Succeed(Args("--frames", (L + 12).ToString(), "--screenshot", file, "--input-script", script));
        var image = PngImage.Load(file);
        Assert.Equal((300, 400), (image.Width, image.Height));
    }

    [WindowFact]
    public void Text_IsDrawnWithTheFontShippedBesideTheProgram_NotTheSystems()
    {
        // The same face on every system: a fresh Windows has none of the fonts a Linux desktop has.
        Assert.True(File.Exists(UI.UIFonts.ShippedFont(bold: true)), "the build copies no bold font beside the program");
        var report = ProgramRun.Succeed(Args("--frames", "3")).Report();
        Assert.Equal("shipped", report.GetProperty("font").GetString());
    }
}
