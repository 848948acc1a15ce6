using System.Diagnostics;
using System.Text.Json;
using MergeBattery.Analytics;

namespace MergeBattery.Tests;

public class AnalyticsJournalTests(Xunit.Abstractions.ITestOutputHelper output)
{
    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset now = now;
        public override DateTimeOffset GetUtcNow() => now;
    }

    static readonly DateTimeOffset T0 = new(2025, 5, 1, 10, 0, 0, TimeSpan.Zero);

    static string TempDir() => Directory.CreateTempSubdirectory("mb-journal-").FullName;

    [Fact]
    public void EveryEventKind_RoundTripsThroughTheFile_UnderTheLevelLastStarted()
    {
        var dir = TempDir();
        var clock = new FixedClock(T0);
        var sdk = new LocalPublisherSdk(new AnalyticsJournal(dir, clock, TextWriter.Null));
        sdk.MainMenuLoaded();
        sdk.GameplayStarted();
        sdk.LevelStarted(1);
        sdk.LevelFailed("");
        sdk.LevelStarted(1);
        clock.now = T0.AddMinutes(3);
        sdk.LevelCompleted();
        sdk.LevelStarted(2);
        sdk.TutorialStepStarted(4);
        sdk.TutorialStepFailed();
        sdk.TutorialStepCompleted();

        var lines = File.ReadAllLines(Path.Combine(dir, AnalyticsJournal.FileName));
        Assert.Equal(10, lines.Length);
        // The shape the README documents, to the byte: other tools read these lines.
        const string At = "{\"time\":\"2025-05-01T10:00:00.000Z\",";
        const string Later = "{\"time\":\"2025-05-01T10:03:00.000Z\",";
        Assert.Equal(new[]
        {
            At + "\"event\":\"mainMenuLoaded\",\"level\":null,\"reason\":null}",
            At + "\"event\":\"gameplayStarted\",\"level\":null,\"reason\":null}",
            At + "\"event\":\"levelStarted\",\"level\":1,\"reason\":null}",
            At + "\"event\":\"levelFailed\",\"level\":1,\"reason\":\"\"}",
            At + "\"event\":\"levelStarted\",\"level\":1,\"reason\":null}",
            Later + "\"event\":\"levelCompleted\",\"level\":1,\"reason\":null}",
            Later + "\"event\":\"levelStarted\",\"level\":2,\"reason\":null}",
            Later + "\"event\":\"tutorialStepStarted\",\"level\":null,\"reason\":null,\"step\":4}",
            Later + "\"event\":\"tutorialStepFailed\",\"level\":null,\"reason\":null}",
            Later + "\"event\":\"tutorialStepCompleted\",\"level\":null,\"reason\":null}",
        }, lines);
        using (var fail = JsonDocument.Parse(lines[3]))
        {
            var r = fail.RootElement;
            Assert.Equal("2025-05-01T10:00:00.000Z", r.GetProperty("time").GetString());
            Assert.Equal("levelFailed", r.GetProperty("event").GetString());
            Assert.Equal(1, r.GetProperty("level").GetInt32());
            Assert.Equal("", r.GetProperty("reason").GetString());
        }

        var summary = JournalSummary.Read(dir);
        Assert.Equal(0, summary.Unreadable);
        Assert.Equal(JournalEvents.All.Order(), summary.Events.Keys.Order());
        Assert.Equal(new[]
        {
            new LevelTally(1, 2, 1, 1, T0.AddMinutes(3)),
            new LevelTally(2, 1, 0, 0, T0.AddMinutes(3)),
        }, summary.Levels);
        Assert.Equal(0.5, summary.Levels[0].CompletionRate);
    }

    [Fact]
    public void ATornLastLineAndAForeignLine_AreCountedAndSkipped_AndTheNextEventStartsOnANewLine()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, AnalyticsJournal.FileName);
        new AnalyticsJournal(dir, new FixedClock(T0), TextWriter.Null).Write(JournalEvents.LevelStarted, 3);
        File.AppendAllText(path, "{\"note\":\"not ours\"}\n");
        File.AppendAllText(path, "{\"time\":\"2025-05-01T10:00:00.000Z\",\"event\":\"levelCompl");

        Assert.Equal(2, JournalSummary.Read(dir).Unreadable);

        // A new run appends after the torn line without gluing itself onto it.
        var sdk = new LocalPublisherSdk(new AnalyticsJournal(dir, new FixedClock(T0), TextWriter.Null));
        sdk.LevelStarted(3);
        sdk.LevelCompleted();
        var summary = JournalSummary.Read(dir);
        Assert.Equal(2, summary.Unreadable);
        Assert.Equal(new LevelTally(3, 2, 1, 0, T0), Assert.Single(summary.Levels));
    }

    [Fact]
    public void AtOneMegabyte_TheFileRollsOverToOneOlderFile_AndNoLineIsLostOnTheWay()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, AnalyticsJournal.FileName);
        var line = "{\"time\":\"2025-05-01T10:00:00.000Z\",\"event\":\"levelStarted\",\"level\":1,\"reason\":null}\n";
        // Room for exactly one more line of the same length.
        var fill = (int)(AnalyticsJournal.MaxBytes / line.Length) - 1;
        File.WriteAllText(path, string.Concat(Enumerable.Repeat(line, fill)));
        var journal = new AnalyticsJournal(dir, new FixedClock(T0), TextWriter.Null);

        // The first line that fits stays; the one that would cross the limit moves the file aside first.
        Assert.True(journal.Write(JournalEvents.LevelStarted, 2));
        Assert.False(File.Exists(journal.OlderFilePath));
        Assert.True(journal.Write(JournalEvents.LevelStarted, 2));
        Assert.True(File.Exists(journal.OlderFilePath));
        Assert.True(new FileInfo(journal.OlderFilePath).Length <= AnalyticsJournal.MaxBytes);
        Assert.Single(File.ReadAllLines(path));
        var summary = JournalSummary.Read(dir);
        Assert.Equal(fill + 2, summary.Levels.Sum(l => l.Started));

        // A second roll-over replaces the older file: two files at most.
        File.AppendAllText(path, string.Concat(Enumerable.Repeat(line, fill + 1)));
        Assert.True(journal.Write(JournalEvents.LevelStarted, 3));
        Assert.Equal(2, Directory.GetFiles(dir).Length);
        Assert.Single(File.ReadAllLines(path));
    }

    [Fact]
    public void AFolderThatCannotBeWritten_DropsEachEventWithOneLine_AndTheGameGoesOn()
    {
        var root = TempDir();
        // Root may write into a read-only folder, so the folder sits where no folder can be: under a file.
        var blocker = Path.Combine(root, "not-a-folder");
        File.WriteAllText(blocker, "");
        var folder = Path.Combine(blocker, "data");
        if (!OperatingSystem.IsWindows() && Environment.UserName != "root")
        {
            folder = Path.Combine(root, "read-only");
            Directory.CreateDirectory(folder);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        var errors = new StringWriter();
        var sdk = new LocalPublisherSdk(new AnalyticsJournal(folder, new FixedClock(T0), errors));

        sdk.LevelStarted(1);
        sdk.LevelFailed("");
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("levelStarted dropped", lines[0]);
        Assert.Contains("levelFailed dropped", lines[1]);
        Assert.False(File.Exists(Path.Combine(folder, AnalyticsJournal.FileName)));
    }

    [Fact]
    public void TheSdk_GetsReadyOnAPollAfterItsFrames_RaisingItsEventOnce_AndThenPollsForFree()
    {
        var sdk = new LocalPublisherSdk(null, readyFrames: 3);
        var raised = 0;
        sdk.Initialized += () => raised++;
        sdk.Poll();
        sdk.Poll();
        Assert.False(sdk.IsInitialized);
        sdk.Poll();
        Assert.True(sdk.IsInitialized);
        for (var i = 0; i < 100; i++) sdk.Poll();
        Assert.Equal(1, raised);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) sdk.Poll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void WritingAnEvent_TakesUnderAFifthOfAMillisecond()
    {
        var journal = new AnalyticsJournal(TempDir(), TimeProvider.System, TextWriter.Null);
        for (var i = 0; i < 20; i++) journal.Write(JournalEvents.LevelStarted, i);
        var times = new double[200];
        for (var i = 0; i < times.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            journal.Write(JournalEvents.LevelStarted, i);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        output.WriteLine($"write: median {times[times.Length / 2]:F4} ms, p99 {times[(int)(times.Length * 0.99)]:F4} ms");
        Assert.True(times[times.Length / 2] < 0.2, $"median {times[times.Length / 2]:F4} ms per event");
    }
}
