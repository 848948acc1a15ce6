/*
 * The tests start the program with a command line and judge it by its exit code, its stderr and
 * the JSON report it prints at the end. Runs that should work go through ProgramRun.Succeed, or
 * through Start with an exit code check when the environment is changed. Refused command lines,
 * scripts and displays end with code 2 where the code is pinned, and broken game data with 3.
 * Fixed seeds make the counts of units, picks and cards repeatable, so a change to the game's
 * balance or its use of random numbers can move the expected figures.
 */
namespace MergeBattery.Tests;

/// <summary>The program without a window: the command line, the closing JSON line, errors.</summary>
public class HeadlessTests
{
    /// <summary>
    /// TempFile is called just for the folder it puts its files in; the name x is thrown away.
    /// </summary>
    static string DataDir() => Path.GetDirectoryName(ProgramRun.TempFile("x"))!;

    /// <summary>
    /// At 60 frames a second, 170 frames last 2.83 s, just short of the first wave. Raising the
    /// count would bring enemies into the measurement, and zero bytes per frame could no longer be
    /// expected.
    /// </summary>
    [Fact]
    public void HeadlessRun_PrintsEveryFigure_AndAllocatesNothingPerFrame()
    {
        // The first wave starts 3 s into the match (after the loading screen): until then the loop runs in steady state.
        var run = ProgramRun.Succeed("--headless", "--frames", "170", "--seed", "2", "--level", "1");
        var report = run.Report();
        foreach (var key in new[] { "frames", "wallSeconds", "updateMsMedian", "updateMsP99", "drawMsMedian", "drawMsP99", "bytesAllocatedPerFrame", "units", "picks" })
        {
            Assert.True(report.TryGetProperty(key, out _), $"key {key} missing from {report}");
        }
        Assert.Equal(170, report.GetProperty("frames").GetInt32());
        // Nothing is drawn without a window, yet the draw figures must be present and zero, so
        // that a reader of the report finds the same keys.
        Assert.Equal(0, report.GetProperty("drawMsMedian").GetDouble());
        Assert.Equal(0, report.GetProperty("drawMsP99").GetDouble());
        Assert.Equal(0, report.GetProperty("bytesAllocatedPerFrame").GetDouble());
        Assert.Equal("", run.Stderr);
    }

    // A young generation of 1 MB, as on a machine with a small cache (this one's starts at about 17 MB):
    // the start's garbage or a match's own, over about a megabyte, would meet a collection in the match.
    static readonly Dictionary<string, string?> SmallYoungGeneration = new() { ["DOTNET_GCgen0size"] = "0x100000" };

    /// <summary>
    /// Levels are counted from the content beside the test assembly, so a new level file joins the
    /// garbage collection test without a change here.
    /// </summary>
    static int AuthoredLevels => Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content", "Data", "levels"), "*.json").Length;

    [Fact]
    public void NoLevel_MeetsAGarbageCollection_WhileItsMatchIsPlayed()
    {
        var levels = AuthoredLevels;
        // Without this floor, a content folder that was copied incompletely would shorten the loop
        // and the test would pass having checked little.
        Assert.True(levels >= 20, $"{levels} levels found");
        var failures = new List<string>();
        for (var level = 1; level <= levels; level++)
        {
            var run = ProgramRun.Start(["--headless", "--autoplay", "--level", level.ToString(), "--seed", "1"], SmallYoungGeneration);
            Assert.True(run.ExitCode == 0, run.Stderr);
            var report = run.Report();
            // A match that ended within its warm-up would measure nothing.
            Assert.True(report.GetProperty("frames").GetInt32() > 1000, $"level {level}: {report}");
            // Failures are gathered instead of asserted at once, so one run names every level that
            // met a collection.
            if (report.GetProperty("gcCount").GetInt32() != 0) failures.Add($"level {level}: {report}");
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void MatchesInARow_CollectBehindTheLoadingScreens_NeverInAMatch()
    {
        // Each reload leaves a whole scene of garbage: it is collected behind the loading screen.
        var run = ProgramRun.Start(["--headless", "--autoplay", "--matches", "4", "--seed", "3", "--data-dir", DataDir()], SmallYoungGeneration);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var report = run.Report();
        // The count of matches proves that the reloads took place; with fewer of them, a gcCount
        // of zero would say little.
        Assert.Equal(4, report.GetProperty("matches").GetInt32());
        Assert.Equal(0, report.GetProperty("gcCount").GetInt32());
    }

    [Fact]
    public void HeadlessScript_UsesCanvasPixels()
    {
        // The probe uses the same seed as the run below, so the unit it measures stands where the
        // program will place it. The aim is 0.9 above the unit's position, at its body and not at
        // the ground.
        var probe = new SceneProbe(seed: 4);
        var at = probe.Canvas(probe.Units[0].Transform.Position + new System.Numerics.Vector3(0, 0.9f, 0));
        var script = ProgramRun.TempFile("input.txt");
        const int s = SceneProbe.SetupFrames;
        // A 1080 x 1920 "window" is the canvas itself.
        File.WriteAllLines(script, [.. probe.SetupScript(1080, 1920), $"{s + 5} {at.X:F1} {at.Y:F1} 1", $"{s + 15} {at.X:F1} {at.Y:F1} 0"]);
        // The last script line is at s + 15, which leaves frames after the release for the drag to
        // end before the report is made.
        var frames = SceneProbe.LoadFrames + s + 30;
        var report = ProgramRun.Succeed("--headless", "--frames", frames.ToString(), "--seed", "4", "--level", "1", "--input-script", script).Report();
        Assert.Equal(2, report.GetProperty("units").GetDouble());
        // The button is held for ten frames, which must count as one pick and not one per frame.
        Assert.Equal(1, report.GetProperty("picks").GetDouble());
    }

    [Fact]
    public void ClicksShorterThanAFrame_OnSummon_EachCount()
    {
        // Five clicks whose press and release land on the same frame once summoned nothing.
        var probe = new SceneProbe(seed: 4);
        var at = probe.SummonButton;
        var script = ProgramRun.TempFile("input.txt");
        var lines = new List<string>();
        // Press and release share frame 10 on purpose. Invariant formatting keeps a point as the
        // decimal mark; a comma from the machine's culture would not read as a number.
        for (var i = 0; i < 5; i++) lines.AddRange([FormattableString.Invariant($"10 {at.X:F1} {at.Y:F1} 1"), FormattableString.Invariant($"10 {at.X:F1} {at.Y:F1} 0")]);
        File.WriteAllLines(script, lines);
        var report = ProgramRun.Succeed("--headless", "--frames", (SceneProbe.LoadFrames + 60).ToString(), "--seed", "4", "--level", "1", "--input-script", script).Report();
        // The starting energy pays for two summons; the other clicks find too little.
        Assert.Equal(2, report.GetProperty("units").GetDouble());
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--screenshot")]
    [InlineData("--headless")]
    [InlineData("--seed")]
    [InlineData("--data-dir")]
    [InlineData("--dev")]
    [InlineData("--input-script")]
    [InlineData("--window-size")]
    [InlineData("--autoplay")]
    [InlineData("--level")]
    [InlineData("--content-dir")]
    [InlineData("--help")]
    public void Help_ListsEachOptionWithADescription(string option)
    {
        var run = ProgramRun.Succeed("--help");
        // An option counts as listed when it opens a line or follows a comma as the second name of
        // another, so a mention inside some description does not pass.
        var line = run.Stdout.Split('\n').FirstOrDefault(l => l.TrimStart().StartsWith(option, StringComparison.Ordinal) || l.Contains(", " + option, StringComparison.Ordinal));
        Assert.True(line != null, $"--help does not list {option}:\n{run.Stdout}");
        // The text after the option is split at double spaces and the last column is taken as the
        // description. From "--frames N  Stop early" that leaves "Stop early"; a lone "N" fails,
        // since three letters in a row are needed.
        var description = line![(line.IndexOf(option, StringComparison.Ordinal) + option.Length)..].Trim();
        Assert.Matches(@"[A-Za-z]{3,}", description.Split("  ", StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "");
    }

    /// <summary>
    /// Each row pairs a command line with the text its error must contain. Where a folder has to be
    /// impossible to make, its path runs through a plain file, which fails whatever rights the user
    /// has.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--frames", "0", "--headless"], "--frames" },
        { ["--frames", "ten"], "ten" },
        { ["--headless"], "--frames" },
        { ["--headless", "--frames", "5", "--screenshot", "x.png"], "--screenshot" },
        { ["--window-size", "540by960"], "--window-size" },
        { ["--input-script", "/no/such/script.txt"], "/no/such/script.txt" },
        { ["--no-such-option"], "--no-such-option" },
        { ["--headless", "--frames", "5", "--data-dir", ""], "--data-dir" },
        { ["--frames", "5", "--screenshot", ""], "--screenshot" },
        // A folder that cannot be made is found before the first frame, not after the last.
        { ["--frames", "5", "--screenshot", Path.Combine(Written("plain-file", "x"), "shots", "x.png")], "cannot be made" },
        { ["--headless", "--frames", "5", "--input-script", "/dev/zero"], "not a regular file" },
        { ["--headless", "--frames", "5", "--input-script", Written("empty-script.txt", "")], "empty" },
        // Progress that cannot be saved would be lost at the end: said before the first frame.
        { ["--headless", "--frames", "5", "--data-dir", Path.Combine(Written("plain-file-data", "x"), "data")], "cannot save progress" },
        { ["--headless", "--frames", "5", "--data-dir", Written("data-is-a-file", "x")], "not a folder" },
    };

    /// <summary>
    /// Returns the path so that a row can create its file in the same expression that names it.
    /// </summary>
    static string Written(string name, string text)
    {
        var path = ProgramRun.TempFile(name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void InputScriptThatIsAFifo_IsRefusedAtOnce_InsteadOfWaitingForAWriter()
    {
        if (OperatingSystem.IsWindows()) return;
        var fifo = ProgramRun.TempFile("script.fifo");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [fifo])) mk.WaitForExit();
        // Opening a fifo for reading blocks until someone opens it for writing, and nobody does
        // here. A program that tried would hang, so the time limit is kept short.
        var run = ProgramRun.Start(["--headless", "--frames", "5", "--input-script", fifo], timeoutSeconds: 30);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("not a regular file", run.Stderr);
    }

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void BadCommandLine_FailsWithOneLineNamingTheProblem(string[] args, string named)
    {
        var run = ProgramRun.Start(args);
        Assert.NotEqual(0, run.ExitCode);
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line means no stack trace and no second complaint, and the empty stdout below means
        // that no report was printed for a run that did not happen.
        Assert.True(lines.Length == 1, $"expected one line on stderr, got:\n{run.Stderr}");
        Assert.Contains(named, lines[0]);
        Assert.Equal("", run.Stdout);
    }

    /// <summary>
    /// In order: the down value is missing, the frame is not a number, down is neither 0 nor 1, x
    /// is not a number, and a window width is zero.
    /// </summary>
    public static TheoryData<string> BadScriptLines => new()
    {
        "5 100 200",
        "five 100 200 1",
        "5 100 200 2",
        "5 x 200 1",
        "5 size 0 100",
    };

    [Theory]
    [MemberData(nameof(BadScriptLines))]
    public void BadInputScript_NamesTheFileAndLine(string badLine)
    {
        var script = ProgramRun.TempFile("bad.txt");
        File.WriteAllLines(script, ["# a comment", "1 10 10 0", badLine]);
        var run = ProgramRun.Start("--headless", "--frames", "5", "--input-script", script);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"{script} line 3", run.Stderr);
    }

    [Fact]
    public void NoDisplay_FailsWithAClearMessage_InsteadOfCrashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Both variables are cleared, since either one could lead to a display.
        var run = ProgramRun.Start(["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("DISPLAY", run.Stderr);
        Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void UnreachableDisplay_FailsWithAClearMessage_InsteadOfCrashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The variable is set but no server is expected at that number, so the check has to try
        // the connection and not just look for a value.
        var run = ProgramRun.Start(["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = ":987" });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(":987", run.Stderr);
    }

    [Fact]
    public void BrokenGameData_StopsWithOneLineNamingFileFieldAndRule()
    {
        // The edit goes into a copy, so other tests keep reading intact content.
        var dir = ProgramRun.CopyContent();
        var unit = Path.Combine(dir, "units", "mortarix.json");
        // Replace does nothing if the text is not found. Should the data stop using "Level1" here,
        // the run would start normally and the exit code check would fail.
        File.WriteAllText(unit, File.ReadAllText(unit).Replace("\"Level1\"", "\"Level7\""));
        var run = ProgramRun.Start("--headless", "--frames", "5", "--content-dir", dir, "--data-dir", DataDir());
        Assert.Equal(3, run.ExitCode);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("units/mortarix.json: currentStats[0].level: must be one of Level1", line);
        Assert.Equal("", run.Stdout);
    }

    /// <summary>
    /// No frame count is given: autoplay ends the run when the match is over.
    /// </summary>
    [Fact]
    public void HeadlessAutoplay_PlaysOneMatchToItsEnd_AndReportsIt()
    {
        var run = ProgramRun.Succeed("--headless", "--autoplay", "--level", "1", "--seed", "2", "--data-dir", DataDir());
        var report = run.Report();
        Assert.Contains(report.GetProperty("outcome").GetString(), new[] { "win", "lose" });
        Assert.Equal(1, report.GetProperty("level").GetDouble());
        Assert.True(report.GetProperty("enemies").GetDouble() > 0);
        Assert.True(report.GetProperty("matchSeconds").GetDouble() > 10);
        Assert.True(report.GetProperty("kills").GetDouble() <= report.GetProperty("enemies").GetDouble());
        // Level 1's ten brutes pay 100 XP, one bar: it fills on the last kill, which ends the match before a card is offered.
        Assert.Equal("win", report.GetProperty("outcome").GetString());
        Assert.Equal(0, report.GetProperty("cards").GetDouble());
    }

    [Fact]
    public void HeadlessAutoplay_MatchesInARow_ReportTheirGameTimeTogether_AndTheSlowestPace()
    {
        var report = ProgramRun.Succeed("--headless", "--autoplay", "--matches", "2", "--level", "1", "--seed", "2", "--data-dir", DataDir()).Report();
        Assert.Equal(2, report.GetProperty("matches").GetDouble());
        var last = report.GetProperty("matchSeconds").GetDouble();
        var total = report.GetProperty("matchSecondsTotal").GetDouble();
        // Both matches count, and no more game time than the run's frames hold.
        Assert.True(total >= last + 10, $"total {total} s, last match {last} s");
        Assert.True(total <= report.GetProperty("frames").GetDouble() / 60, $"total {total} s in {report.GetProperty("frames").GetDouble()} frames");
        // Even the slowest match plays faster than real time headless.
        var slowest = report.GetProperty("slowestMatchTimesRealTime").GetDouble();
        Assert.True(slowest > 1, $"slowest match {slowest} x real time");
    }

    [Theory]
    // Level 4 and then 5 both pick cards; the last level, won on seed 4, and then level 1's layout again, which picks none.
    [InlineData(4, 5, false)]
    [InlineData(20, 4, true)]
    public void HeadlessAutoplay_MatchesInARow_CountTheLastMatchsCards_AndAllOfThemApart(int level, int seed, bool secondPicksNone)
    {
        // The first match of a longer run plays as a run of that one match does.
        System.Text.Json.JsonElement Run(int matches) => ProgramRun.Succeed("--headless", "--autoplay", "--matches", matches.ToString(), "--level", level.ToString(), "--seed", seed.ToString(), "--data-dir", DataDir()).Report();
        // Both runs share level and seed, so the second differs by one more match. "cards" covers
        // the last match alone, hence the first run's count plus the second run's must equal
        // "cardsTotal" of the second.
        var one = Run(1);
        var two = Run(2);
        static double Get(System.Text.Json.JsonElement r, string key) => r.GetProperty(key).GetDouble();
        Assert.True(Get(one, "cards") >= 2, $"the first match picked {Get(one, "cards")} cards");
        Assert.Equal(Get(one, "cards"), Get(one, "cardsTotal"));
        if (secondPicksNone) Assert.Equal(0, Get(two, "cards"));
        else Assert.True(Get(two, "cards") >= 1, $"the second match picked {Get(two, "cards")} cards");
        Assert.Equal(Get(one, "cards") + Get(two, "cards"), Get(two, "cardsTotal"));
    }

    [Fact]
    public void HeadlessAutoplay_PicksACardEachTimeTheBarFills_AndReportsHowMany()
    {
        // Level 4 pays over 300 XP: at least two full bars before its last kill.
        var report = ProgramRun.Succeed("--headless", "--autoplay", "--level", "4", "--seed", "5", "--data-dir", DataDir()).Report();
        // The win is checked first because a lost match may end before enough XP has been paid for
        // two bars.
        Assert.Equal("win", report.GetProperty("outcome").GetString());
        Assert.True(report.GetProperty("cards").GetDouble() >= 2, $"cards {report.GetProperty("cards").GetDouble()}");
    }
}
