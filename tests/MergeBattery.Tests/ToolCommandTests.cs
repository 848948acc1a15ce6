namespace MergeBattery.Tests;

/// <summary>The subcommands as a player or CI runs them.</summary>
public class ToolCommandTests
{
    static string NewDir() => Path.GetDirectoryName(ProgramRun.TempFile("x"))!;

    [Fact]
    public void AnAutoplayRun_JournalsItsMatch_AndTheJournalCommandTabulatesIt()
    {
        var dir = NewDir();
        var report = ProgramRun.Succeed("--headless", "--autoplay", "--level", "1", "--seed", "2", "--data-dir", dir).Report();
        Assert.Equal("win", report.GetProperty("outcome").GetString());
        var lines = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
        Assert.Contains(lines, l => l.Contains("\"event\":\"levelStarted\",\"level\":1,"));
        Assert.Contains(lines, l => l.Contains("\"event\":\"levelCompleted\",\"level\":1,"));
        // Straight into the level: no menu was shown, so none is reported.
        Assert.DoesNotContain(lines, l => l.Contains("\"event\":\"mainMenuLoaded\""));

        File.AppendAllText(Path.Combine(dir, "analytics.jsonl"), "garbage\n");
        var table = ProgramRun.Succeed("journal", "--data-dir", dir).Stdout;
        Assert.Matches(@"│\s+1\s+│\s+1\s+│\s+1\s+│\s+0\s+│\s+100%\s+│", table);
        Assert.Contains("Unreadable lines skipped: 1", table);
    }

    [Fact]
    public void AnAutoplayRunFromTheHomeScreen_JournalsTheMenuBeforeTheLevelItStarts()
    {
        var dir = NewDir();
        ProgramRun.Succeed("--headless", "--autoplay", "--seed", "2", "--data-dir", dir);
        var events = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString())
            .ToArray();
        Assert.Equal(new[] { "mainMenuLoaded", "levelStarted" }, events.Take(2));
        Assert.Single(events, e => e == "mainMenuLoaded");
    }

    [Fact]
    public void TheJournalCommand_OnAFolderWithoutAJournal_SaysSo()
    {
        var run = ProgramRun.Succeed("journal", "--data-dir", NewDir());
        Assert.Contains("No analytics journal", run.Stdout);
    }

    [Fact]
    public void TheBalanceCommand_WritesItsTableAndPlot()
    {
        var dir = NewDir();
        var run = ProgramRun.Succeed("balance", "--levels", "1", "--seeds", "2", "--out", dir);
        Assert.Contains("2 matches", run.Stdout);
        var md = File.ReadAllText(Path.Combine(dir, "balance.md"));
        Assert.Contains("| 1 | Meadow Road | 10 | 2 | 100% |", md);
        var png = File.ReadAllBytes(Path.Combine(dir, "balance.png"));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
    }

    [Fact]
    public void TheJournalCommand_OnAJournalThatIsAFifo_SaysSoOnOneLine_InsteadOfWaiting()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = NewDir();
        AnalyticsJournalTests.MakeSpecial(Path.Combine(dir, "analytics.jsonl"), "fifo");
        var run = ProgramRun.Start(["journal", "--data-dir", dir], timeoutSeconds: 30);
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("merge-battery: ", line);
        Assert.Contains("not a regular file", line);
    }

    [Theory]
    [InlineData("journal", "--data-dir", "")]
    [InlineData("journal", "--data-dir", " ")]
    [InlineData("balance", "--levels", "0-2")]
    [InlineData("balance", "--seeds", "0")]
    [InlineData("journal", "--frames", "3")]
    public void BadSubcommandArguments_StopWithUsage(params string[] args)
    {
        var run = ProgramRun.Start(args);
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("merge-battery: ", run.Stderr);
        Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
