/*
 * Runs the journal and balance subcommands, and the autoplay runs that feed the journal, as
 * separate program runs through ProgramRun, then checks exit code, console text and files. Tests
 * that need files take a folder from NewDir, pass it as --data-dir or --out, and read
 * analytics.jsonl, balance.md or balance.png back from it. Refusals share one contract: exit code
 * 2 and a single stderr line that starts with "merge-battery: ".
 */
namespace MergeBattery.Tests;

/// <summary>The subcommands as a player or CI runs them.</summary>
public class ToolCommandTests
{
    /// <summary>
    /// Only the folder of the temp path is used. Callers count on it holding no earlier output: the
    /// test for a missing journal fails if an analytics.jsonl is already there.
    /// </summary>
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

        // Not JSON, and added only after the journal's own lines were checked. The command must
        // count it as skipped and still tabulate the rest.
        File.AppendAllText(Path.Combine(dir, "analytics.jsonl"), "garbage\n");
        var table = ProgramRun.Succeed("journal", "--data-dir", dir).Stdout;
        // The row for level 1 after one won match; \s+ leaves the column widths free to change.
        Assert.Matches(@"│\s+1\s+│\s+1\s+│\s+1\s+│\s+0\s+│\s+100%\s+│", table);
        Assert.Contains("Unreadable lines skipped: 1", table);
    }

    [Fact]
    public void AnAutoplayRunFromTheHomeScreen_JournalsTheMenuBeforeTheLevelItStarts()
    {
        var dir = NewDir();
        // Without --level the run starts at the home screen, so the menu event has to come first.
        ProgramRun.Succeed("--headless", "--autoplay", "--seed", "2", "--data-dir", dir);
        // Each line is parsed, so a single malformed journal line fails the test here.
        var events = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString())
            .ToArray();
        Assert.Equal(new[] { "mainMenuLoaded", "levelStarted" }, events.Take(2));
        // Take(2) looks at the start only; this rules out a second menu event later in the run.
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
        // One level times two seeds.
        Assert.Contains("2 matches", run.Stdout);
        var md = File.ReadAllText(Path.Combine(dir, "balance.md"));
        Assert.Contains("| 1 | Meadow Road | 10 | 2 | 100% |", md);
        Assert.Contains("Relaxed: win rate", md);
        Assert.Contains("Curve: level 1 won at least 95%; from level 2 on, the median match leaves the base under its full 300, and from level 5 on under 200;", md);
        var png = File.ReadAllBytes(Path.Combine(dir, "balance.png"));
        // The start of the PNG signature: this proves the file type, not what the plot shows.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
    }

    [Fact]
    public void TheBalanceCommand_OnWorkerProcesses_WritesTheSameTableAsInOneProcess()
    {
        // Plays 2 levels times 3 seeds, 6 matches, into a fresh folder; only the worker count
        // differs between calls.
        string Table(string workers)
        {
            var dir = NewDir();
            var run = ProgramRun.Succeed("balance", "--levels", "1,20", "--seeds", "3", "--workers", workers, "--out", dir);
            Assert.Contains("6 matches", run.Stdout);
            return File.ReadAllText(Path.Combine(dir, "balance.md"));
        }
        var one = Table("1");
        // Compared as whole text, so neither row order nor any figure may depend on which worker
        // finishes first.
        Assert.Equal(one, Table("4"));
        Assert.Contains("| 20 | Last Stand |", one);
    }

    [Fact]
    public void TheJournalCommand_OnAJournalThatIsAFifo_SaysSoOnOneLine_InsteadOfWaiting()
    {
        // Returning early counts as a pass, so on Windows nothing is checked.
        if (OperatingSystem.IsWindows()) return;
        var dir = NewDir();
        AnalyticsJournalTests.MakeSpecial(Path.Combine(dir, "analytics.jsonl"), "fifo");
        // Opening a FIFO to read blocks until something opens it to write, and nothing does here.
        // The timeout keeps a regression from hanging the suite.
        var run = ProgramRun.Start(["journal", "--data-dir", dir], timeoutSeconds: 30);
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("merge-battery: ", line);
        Assert.Contains("not a regular file", line);
    }

    [Fact]
    public void TheBalanceCommand_FlagsMatchesThatDidNotEnd_InItsTableAndReport()
    {
        // Brutes that cannot hurt the base and take hours to kill: the match runs to the cap.
        var content = ProgramRun.CopyContent();
        var enemies = Path.Combine(content, "enemies.json");
        // The parser rejects comments by default, so they are skipped; the rewritten file no
        // longer has them.
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(enemies), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // Only the first enemy entry changes. Keys are case-sensitive: a misspelt one would be
        // added beside the real one and leave the enemy as it was.
        node["enemies"]![0]!["MaxHealth"] = 1_000_000;
        node["enemies"]![0]!["damage"] = 0;
        File.WriteAllText(enemies, node.ToJsonString());
        var dir = NewDir();
        var run = ProgramRun.Succeed("balance", "--levels", "1", "--seeds", "1", "--out", dir, "--content-dir", content);
        var header = run.Stdout.Split('\n').First(l => l.Contains("Level", StringComparison.Ordinal));
        Assert.Contains("Unfinished", header);
        Assert.Contains("1 of 1", run.Stdout);
        // Lines are trimmed and joined with spaces so that the sentence is found even when the
        // console output wraps it. The markdown below is searched unjoined.
        Assert.Contains("Unfinished, still going when the 1200 s a match may last ran out: level 1: 1 of 1 matches", string.Join(" ", run.Stdout.Split('\n', StringSplitOptions.TrimEntries)));
        var md = File.ReadAllText(Path.Combine(dir, "balance.md"));
        // An unfinished match counts as played but not as won: 1 match, 0%.
        Assert.Contains("| 1 | Meadow Road | 10 | 1 (1 unfinished) | 0% |", md);
        Assert.Contains("Unfinished, still going when the 1200 s a match may last ran out: level 1: 1 of 1 matches", md);
    }

    /// <summary>
    /// Makes a plain file to stand where the command needs a folder.
    /// </summary>
    static string Written(string name)
    {
        var path = ProgramRun.TempFile(name);
        File.WriteAllText(path, "x");
        return path;
    }

    /// <summary>
    /// Takes the report's file name with a folder, and returns the parent to pass as --out.
    /// </summary>
    static string WithFolder(string folder, string name)
    {
        Directory.CreateDirectory(Path.Combine(folder, name));
        return folder;
    }

    /// <summary>
    /// Pairs arguments with text the error line must contain. The files and folders some rows need
    /// are made while this list is built, before the test body runs.
    /// </summary>
    public static TheoryData<string[], string> BadSubcommandArgumentLists()
    {
        // Two seeds from 2147483647 would end at 2147483648, one past the largest int. A billion
        // seeds over 20 levels gives 20000000000 matches, which an int cannot hold either, yet the
        // message must show the number unwrapped.
        var data = new TheoryData<string[], string>
        {
            { ["balance", "--levels", "0-2"], "--levels" },
            { ["balance", "--seeds", "0"], "--seeds" },
            { ["balance", "--first-seed", "0"], "--first-seed" },
            { ["balance", "--seeds", "2", "--first-seed", "2147483647"], "--first-seed" },
            // Too many matches to hold: refused before an array is made or a number wraps.
            { ["balance", "--levels", "1", "--seeds", "2147483647"], "2147483647 matches" },
            { ["balance", "--seeds", "1000000000"], "20000000000 matches" },
            { ["balance", "--levels", "1", "--workers", "0"], "--workers" },
            { ["balance", "--levels", "1", "--workers", "2147483647"], "--workers" },
            // A report that cannot be written is found before the matches, not after.
            { ["balance", "--levels", "1", "--seeds", "1", "--out", ""], "--out" },
            { ["balance", "--levels", "1", "--seeds", "1", "--out", Written("plain")], "not a folder" },
            { ["balance", "--levels", "1", "--seeds", "1", "--out", Path.Combine(Written("plain"), "report")], "cannot be written" },
            { ["balance", "--levels", "1", "--seeds", "1", "--out", WithFolder(NewDir(), "balance.md")], "balance.md is a folder" },
            { ["journal", "--frames", "3"], "--frames" },
            { ["journal", "--data-dir", ""], "--data-dir" },
            { ["journal", "--data-dir", " "], "--data-dir" },
        };
        // Not even root may make files there.
        if (OperatingSystem.IsLinux()) data.Add(["balance", "--levels", "1", "--seeds", "1", "--out", "/sys"], "cannot be written");
        return data;
    }

    [Theory]
    [MemberData(nameof(BadSubcommandArgumentLists))]
    public void BadSubcommandArguments_StopWithOneLine_BeforeAnyMatch(string[] args, string named)
    {
        var run = ProgramRun.Start(args);
        // Written as a condition so that a failure shows the program's stderr.
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}\n{run.Stderr}");
        // Empty entries are dropped so the final newline does not count as a second line; a stack
        // trace would.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("merge-battery: ", line);
        Assert.Contains(named, line);
        // No progress bar, no table: nothing was played.
        Assert.Equal("", run.Stdout);
    }
}
