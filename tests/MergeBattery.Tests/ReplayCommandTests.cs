/*
 * Runs the program through `ProgramRun` to make `.mbreplay` files, then plays them back with the
 * `replay` command and checks exit code, stderr and JSON report. `Recorded` supplies a genuine
 * recording, and `Swap` edits its bytes where a test needs one that differs in a known way. The
 * exit codes pinned here are 0 for a faithful playback, 4 for one that ran but came out
 * differently, and 2 for a file refused before play.
 */
using System.Text.Json;

namespace MergeBattery.Tests;

/// <summary>The program's replays: recording a run, playing it back headless, and what it refuses.</summary>
public class ReplayCommandTests
{
    /// <summary>What a match did, without the timings.</summary>
    static readonly string[] MatchKeys = ["frames", "outcome", "kills", "enemies", "matchSeconds", "board", "units", "picks", "cards", "level", "seed"];

    /// <summary>
    /// Joins the figures in one fixed order, so two reports compare as a single string and a
    /// failure shows which key differs. A key absent from the report throws.
    /// </summary>
    static string Figures(JsonElement report) => string.Join(" ", MatchKeys.Select(k => $"{k}={report.GetProperty(k)}"));

    /// <summary>
    /// The folder carries level and seed, so recordings of different pairs stay apart even in a
    /// shared directory. Exactly one replay must be there, so a new test should use a pair of its
    /// own.
    /// </summary>
    static string Recorded(int level, int seed, out JsonElement report)
    {
        var dir = Path.GetDirectoryName(ProgramRun.TempFile("x"))!;
        var folder = Path.Combine(dir, $"replays-{level}-{seed}");
        report = ProgramRun.Succeed("--headless", "--autoplay", "--level", level.ToString(), "--seed", seed.ToString(), "--record", folder).Report();
        return Assert.Single(Directory.GetFiles(folder, "*.mbreplay"));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(12, 5)]
    public void ARecordedMatch_PrintsTheSameFiguresAsUnrecorded_AndPlaysBackToTheSameHash(int level, int seed)
    {
        var file = Recorded(level, seed, out var recorded);
        var plain = ProgramRun.Succeed("--headless", "--autoplay", "--level", level.ToString(), "--seed", seed.ToString()).Report();
        // Recording must not change the match it records.
        Assert.Equal(Figures(plain), Figures(recorded));

        var run = ProgramRun.Start("replay", file, "--headless");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Stderr);
        var back = run.Report();
        Assert.True(back.GetProperty("same").GetBoolean());
        // Both hashes come from the playback's report; the outcome and kills below are checked
        // against the recording run's own report instead.
        Assert.Equal(back.GetProperty("recordedHash").GetString(), back.GetProperty("hash").GetString());
        Assert.Equal(recorded.GetProperty("outcome").GetString(), back.GetProperty("outcome").GetString());
        Assert.Equal(recorded.GetProperty("kills").GetInt32(), back.GetProperty("kills").GetInt32());
    }

    [Fact]
    public void AReplayThatPlaysDifferently_ExitsFour_SayingWhatDiffered()
    {
        var file = Recorded(2, 3, out _);
        var text = File.ReadAllBytes(file);
        var tampered = ProgramRun.TempFile("tampered.mbreplay");
        // The newline in the pattern keeps `seed=3` from matching a longer number such as
        // `seed=30`. The inputs stay as recorded but now meet another seed's match.
        File.WriteAllBytes(tampered, Swap(text, "seed=3\n", "seed=4\n"));
        var run = ProgramRun.Start("replay", tampered, "--headless");
        Assert.Equal(4, run.ExitCode);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("merge-battery: the replay played differently: ", line);
        Assert.False(run.Report().GetProperty("same").GetBoolean());
    }

    [Fact]
    public void AReplayOfAnotherVersion_IsRefusedNamingBoth_UnlessForced()
    {
        var file = Recorded(1, 4, out _);
        var other = ProgramRun.TempFile("other.mbreplay");
        // Puts text in front of the version already there: 1.2 would become 0.0.1-1.2.
        File.WriteAllBytes(other, Swap(File.ReadAllBytes(file), "game=", "game=0.0.1-"));
        var run = ProgramRun.Start("replay", other, "--headless");
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("made by Merge Battery 0.0.1-", line);
        Assert.Contains("this is Merge Battery ", line);
        Assert.Equal("", run.Stdout);
        // Only the version text was altered, so once forced the same file plays back faithfully.
        Assert.Equal(0, ProgramRun.Start("replay", other, "--headless", "--force").ExitCode);
    }

    [Theory]
    [InlineData("noise")]
    [InlineData("truncated")]
    [InlineData("missing")]
    [InlineData("folder")]
    public void AFileThatIsNoReplay_IsOneLine_ExitTwo(string what)
    {
        var path = ProgramRun.TempFile(what + ".mbreplay");
        // "missing" has no case: nothing is written at the path.
        switch (what)
        {
            case "noise":
                var bytes = new byte[100_000];
                // A fixed seed gives the same noise on every run.
                new Random(1).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "truncated":
                var whole = File.ReadAllBytes(Recorded(1, 6, out _));
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
        }
        var run = ProgramRun.Start("replay", path, "--headless");
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"merge-battery: cannot play {path}: ", line);
    }

    [Fact]
    public void Balance_WithRecord_KeepsEveryMatchByLevelSeedAndMode_AndEachPlaysBack()
    {
        var dir = Path.GetDirectoryName(ProgramRun.TempFile("x"))!;
        var folder = Path.Combine(dir, "balance-replays");
        ProgramRun.Succeed("balance", "--levels", "1", "--seeds", "2", "--out", Path.Combine(dir, "balance-out"), "--record", folder);
        // Sorted because the directory listing guarantees no order; "relaxed" then precedes "win"
        // within each seed, which the indexes below rely on.
        var files = Directory.GetFiles(folder, "*.mbreplay").Select(Path.GetFileName).Order().ToArray();
        // Each match twice: as the game is, and in relaxed mode.
        Assert.Equal(4, files.Length);
        Assert.StartsWith("level01-seed1-relaxed-", files[0]);
        Assert.StartsWith("level01-seed1-win", files[1]);
        Assert.StartsWith("level01-seed2-relaxed-", files[2]);
        Assert.StartsWith("level01-seed2-win", files[3]);
        foreach (var f in files) Assert.Equal(0, ProgramRun.Start("replay", Path.Combine(folder, f!), "--headless").ExitCode);
    }

    /// <summary>
    /// Replaces the first occurrence only, and the new text may differ in length. Fails when `from`
    /// is absent, so a test can't go on with an unedited replay.
    /// </summary>
    static byte[] Swap(byte[] data, string from, string to)
    {
        var f = System.Text.Encoding.UTF8.GetBytes(from);
        var i = data.AsSpan().IndexOf(f);
        Assert.True(i >= 0, from);
        return [.. data[..i], .. System.Text.Encoding.UTF8.GetBytes(to), .. data[(i + f.Length)..]];
    }
}
