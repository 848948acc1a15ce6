/*
 * Checks the analytics journal from both ends: the SDK and AnalyticsJournal append one JSON line
 * per event to a file, and JournalSummary reads the folder back into tallies per level. Tests work
 * in a fresh temporary folder, mostly with a fixed clock so that lines can be compared exactly.
 * Some write damaged, oversized or special files by hand and expect the reader to skip or refuse
 * them and the writer to drop events without throwing. Others cover the roll-over to one older
 * file, the folder syncs that go with it, and the cost of polling and writing.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using MergeBattery.Analytics;

namespace MergeBattery.Tests;

public class AnalyticsJournalTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Time stands still until a test sets the field. In the initializer the name on the right is
    /// the constructor parameter, while GetUtcNow reads the field, so later changes take effect.
    /// </summary>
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
        // The journal's error text goes to a null writer here; tests that care about it pass a
        // StringWriter.
        var sdk = new LocalPublisherSdk(new AnalyticsJournal(dir, clock, TextWriter.Null));
        sdk.MainMenuLoaded();
        sdk.GameplayStarted();
        sdk.LevelStarted(1);
        // Failing and completing take no level argument, so the SDK must remember the 1 from the
        // last start. An empty reason is kept as an empty string, distinct from the null of events
        // that have none.
        sdk.LevelFailed("");
        sdk.LevelStarted(1);
        clock.now = T0.AddMinutes(3);
        sdk.LevelCompleted();
        sdk.LevelStarted(2);
        // Level 2 is running at this point, yet the tutorial lines below carry a null level, and
        // the step number appears on the started line alone.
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
        // Levels are started three times, so the ten lines hold eight kinds. Comparing with the
        // full list makes a newly added event kind fail here until it is written above.
        Assert.Equal(JournalEvents.All.Order(), summary.Events.Keys.Order());
        // The numbers are level, started, completed and failed, followed by the time of the latest
        // event. Level 1 was started twice and completed once, which gives the rate of 1 / 2
        // below.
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
        // No closing quote and no line end, as when a run stops in the middle of a write.
        File.AppendAllText(path, "{\"time\":\"2025-05-01T10:00:00.000Z\",\"event\":\"levelCompl");

        Assert.Equal(2, JournalSummary.Read(dir).Unreadable);

        // A new run appends after the torn line without gluing itself onto it.
        var sdk = new LocalPublisherSdk(new AnalyticsJournal(dir, new FixedClock(T0), TextWriter.Null));
        sdk.LevelStarted(3);
        sdk.LevelCompleted();
        var summary = JournalSummary.Read(dir);
        // Still 2: had the new start been joined to the torn text, its line would be lost and
        // level 3 would show one start instead of two.
        Assert.Equal(2, summary.Unreadable);
        Assert.Equal(new LevelTally(3, 2, 1, 0, T0), Assert.Single(summary.Levels));
    }

    /// <summary>
    /// A well-formed line without a line end, so the cases below decide for themselves how lines
    /// are separated.
    /// </summary>
    const string Good = "{\"time\":\"2025-05-01T10:00:00.000Z\",\"event\":\"levelStarted\",\"level\":1,\"reason\":null}";

    /// <summary>
    /// The surrogate cases are valid JSON syntax whose escapes cannot become a proper string, so
    /// they must count as unreadable without stopping the lines around them. The invalid byte sits
    /// in the reason, where it does not cost the line: cutting the last five characters removes the
    /// null and the brace, and a quoted bad byte takes their place. A last line without a line end
    /// still counts if it is complete.
    /// </summary>
    public static TheoryData<string, byte[], int, int> OddLines => new()
    {
        // what, file, readable lines, unreadable lines
        { "a lone surrogate as the event", Encoding.UTF8.GetBytes(Good + "\n{\"time\":\"2025-05-01T10:00:00.000Z\",\"event\":\"\\ud800\",\"level\":1}\n" + Good + "\n"), 2, 1 },
        { "a lone surrogate as the time", Encoding.UTF8.GetBytes("{\"time\":\"\\udc00\",\"event\":\"levelStarted\",\"level\":1}\n" + Good), 1, 1 },
        { "a byte-order mark, Windows line ends", [0xef, 0xbb, 0xbf, .. Encoding.UTF8.GetBytes(Good + "\r\n" + Good + "\r\n")], 2, 0 },
        { "invalid UTF-8 in the reason", [.. Encoding.UTF8.GetBytes(Good[..^5] + "\""), 0xff, .. "\"}\n"u8], 1, 0 },
        { "no line end at the end", Encoding.UTF8.GetBytes(Good + "\n" + Good), 2, 0 },
    };

    [Theory]
    [MemberData(nameof(OddLines))]
    public void LinesTheGameDidNotWrite_AreCountedAsUnreadable_WhileItsOwnAreRead(string what, byte[] file, int readable, int unreadable)
    {
        var dir = TempDir();
        File.WriteAllBytes(Path.Combine(dir, AnalyticsJournal.FileName), file);
        var summary = JournalSummary.Read(dir);
        // Assert.True is used in place of Assert.Equal so that the case's description shows up on
        // failure.
        Assert.True(readable == summary.Events.Values.Sum(), what);
        Assert.Equal(unreadable, summary.Unreadable);
    }

    [Fact]
    public void AHugeLine_IsSkippedAsUnreadable_WithoutBeingHeldInMemory()
    {
        var dir = TempDir();
        using (var f = File.Create(Path.Combine(dir, AnalyticsJournal.FileName)))
        {
            f.Write(Encoding.UTF8.GetBytes(Good + "\n{\"event\":\""));
            var chunk = new byte[1 << 20];
            chunk.AsSpan().Fill((byte)'a');
            // Fifty chunks of 1 MiB form one JSON string with no line break, so a reader that
            // buffers whole lines would have to hold all of it.
            for (var i = 0; i < 50; i++) f.Write(chunk);
            f.Write(Encoding.UTF8.GetBytes("\"}\n" + Good + "\n"));
        }

        // The counter covers the current thread alone, which works because Read does its work on
        // the calling thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var summary = JournalSummary.Read(dir);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2, summary.Events[JournalEvents.LevelStarted]);
        Assert.Equal(1, summary.Unreadable);
        // The shift binds tighter than the comparison, so the limit is 4 MiB, less than a tenth of
        // the line.
        Assert.True(allocated < 4 << 20, $"{allocated} bytes allocated to read a 50 MB line");
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/full")]
    [InlineData("/dev/urandom")]
    [InlineData("folder")]
    [InlineData("too large")]
    public async Task AJournalThatIsNotAPlainFileOrTooLarge_IsRefusedAtOnce_NamingIt(string kind)
    {
        if (OperatingSystem.IsWindows() && kind is not ("folder" or "too large")) return;
        var dir = TempDir();
        var path = Path.Combine(dir, AnalyticsJournal.FileName);
        // The older file is readable, so returning its tallies and passing over the bad current
        // file would fail the test.
        File.WriteAllText(Path.Combine(dir, AnalyticsJournal.OlderFileName), Good + "\n");
        if (kind == "too large")
        {
            // Sparse: no disk space taken.
            using var f = File.Create(path);
            f.SetLength(JournalSummary.MaxFileBytes + 1);
        }
        else
        {
            MakeSpecial(path, kind);
        }

        // A FIFO blocks an open for reading until a writer comes; the devices never end.
        var read = Task.Factory.StartNew(() => JournalSummary.Read(dir), TaskCreationOptions.LongRunning);
        // The wait gives up with a TimeoutException, which is not an IOException, so a read that
        // hangs fails here instead of blocking the run. LongRunning keeps a stuck read off the
        // thread pool's shared threads.
        var e = await Assert.ThrowsAnyAsync<IOException>(() => read.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Contains(path, e.Message);
        Assert.Contains(kind == "too large" ? "more than" : "not a regular file", e.Message);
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
        // The filled lines plus the two writes: the reader must add up the older and the current
        // file.
        Assert.Equal(fill + 2, summary.Levels.Sum(l => l.Started));

        // A second roll-over replaces the older file: two files at most.
        File.AppendAllText(path, string.Concat(Enumerable.Repeat(line, fill + 1)));
        Assert.True(journal.Write(JournalEvents.LevelStarted, 3));
        Assert.Equal(2, Directory.GetFiles(dir).Length);
        Assert.Single(File.ReadAllLines(path));
    }

    [Fact]
    public void MakingOrRollingTheFile_SyncsTheFolderOnceItsNamesAreInPlace_PlainAppendsDoNot()
    {
        var dir = TempDir();
        var line = "{\"time\":\"2025-05-01T10:00:00.000Z\",\"event\":\"levelStarted\",\"level\":1,\"reason\":null}\n";
        // Three lines to a file: the fourth rolls it over.
        var journal = new AnalyticsJournal(dir, new FixedClock(T0), TextWriter.Null, maxBytes: line.Length * 3);
        var synced = new List<(int write, string folder, long current, bool older)>();
        var write = 0;
        // Replaces the real folder sync with a recorder that notes which write caused it and what
        // was on disk at that moment. A missing current file is noted as -1, which fails the
        // length check below.
        journal.SyncFolder = f =>
        {
            synced.Add((write, f, File.Exists(journal.FilePath) ? new FileInfo(journal.FilePath).Length : -1, File.Exists(journal.OlderFilePath)));
            return true;
        };

        // The loop uses the captured variable, so the recorder sees the number of the write in
        // progress. Writes 2, 3, 5 and 6 are plain appends and must add nothing to the list.
        for (write = 1; write <= 6; write++) Assert.True(journal.Write(JournalEvents.LevelStarted, 1));

        // The first write made the file (and, first in the run, the parent keeps the folder's name);
        // the fourth moved it aside and made a new one.
        Assert.Equal(new[] { (1, dir), (1, Path.GetDirectoryName(dir)!), (4, dir) }, synced.Select(s => (s.write, s.folder)));
        // One line's length at the time of each sync shows that the new file already had its line,
        // so the sync comes after the write and not before it.
        Assert.All(synced, s => Assert.Equal(line.Length, s.current));
        Assert.Equal(new[] { false, false, true }, synced.Select(s => s.older));
    }

    [Fact]
    public void AFolderThatCannotBeWritten_DropsEachEventWithOneLine_AndTheGameGoesOn()
    {
        var root = TempDir();
        // Root may write into a read-only folder, so the folder sits where no folder can be: under a file.
        var blocker = Path.Combine(root, "not-a-folder");
        File.WriteAllText(blocker, "");
        var folder = Path.Combine(blocker, "data");
        // An ordinary Unix user gets a folder that can be read and entered but not written, which
        // tests a refused file rather than a missing folder.
        if (!OperatingSystem.IsWindows() && Environment.UserName != "root")
        {
            folder = Path.Combine(root, "read-only");
            Directory.CreateDirectory(folder);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        var errors = new StringWriter();
        var sdk = new LocalPublisherSdk(new AnalyticsJournal(folder, new FixedClock(T0), errors));

        // Neither call may throw. This kind of failure is reported anew for each event, unlike a
        // special file in the journal's place, which is reported once.
        sdk.LevelStarted(1);
        sdk.LevelFailed("");
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("levelStarted dropped", lines[0]);
        Assert.Contains("levelFailed dropped", lines[1]);
        Assert.False(File.Exists(Path.Combine(folder, AnalyticsJournal.FileName)));
    }

    /// <summary>Puts something that is not a plain file where the journal goes (Unix only but the folder).</summary>
    internal static void MakeSpecial(string path, string kind)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo":
                // Waits for the command to end, so the FIFO exists before the caller goes on.
                using (var mk = Process.Start("mkfifo", [path])) mk.WaitForExit();
                break;
            // Here the kind is itself a device path, and the journal's name becomes a link to it.
            // Code that looked at the link without following it would not see the device.
            default: File.CreateSymbolicLink(path, kind); break;
        }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/full")]
    [InlineData("/dev/null")]
    [InlineData("folder")]
    public async Task ASpecialFileWhereTheJournalGoes_TurnsTheJournalOffWithOneLine_AndLeavesItAlone(string kind)
    {
        if (OperatingSystem.IsWindows() && kind != "folder") return;
        var dir = TempDir();
        var path = Path.Combine(dir, AnalyticsJournal.FileName);
        MakeSpecial(path, kind);
        var errors = new StringWriter();
        var journal = new AnalyticsJournal(dir, new FixedClock(T0), errors);

        // A FIFO could block an open for reading: the whole run of events must end all the same.
        var written = await Task.Factory.StartNew(() => new[]
        {
            journal.Write(JournalEvents.MainMenuLoaded),
            journal.Write(JournalEvents.LevelStarted, 1),
            journal.Write(JournalEvents.LevelFailed, 1, ""),
        }, TaskCreationOptions.LongRunning).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(new[] { false, false, false }, written);
        // Three failed writes but one message: the first finds the special file and the journal
        // then stays off.
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("not a regular file", line);
        Assert.Contains(path, line);
        // The directory flag must be set for the folder case and clear for the others. Together
        // with the missing older file, this shows that the journal neither replaced the object nor
        // moved it aside.
        Assert.Equal(kind == "folder" ? FileAttributes.Directory : 0, File.GetAttributes(path) & FileAttributes.Directory);
        Assert.False(File.Exists(journal.OlderFilePath));
    }

    [Fact]
    public void AGameWhoseJournalIsAFifo_PlaysItsMatch_WithOneLineAboutIt()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = TempDir();
        MakeSpecial(Path.Combine(dir, AnalyticsJournal.FileName), "fifo");
        // Runs the real program, so this also covers startup and exit with a journal that is off.
        // The fixed seed goes with the expected win, and stderr must hold the one message and
        // nothing else.
        var run = ProgramRun.Start("--headless", "--autoplay", "--level", "1", "--seed", "2", "--data-dir", dir);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal("win", run.Report().GetProperty("outcome").GetString());
        Assert.Contains("not a regular file", Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void TheSdk_GetsReadyOnAPollAfterItsFrames_RaisingItsEventOnce_AndThenPollsForFree()
    {
        // Works without a journal. With three ready frames, the first two polls leave the SDK
        // uninitialised and the third one raises the event.
        var sdk = new LocalPublisherSdk(null, readyFrames: 3);
        var raised = 0;
        sdk.Initialized += () => raised++;
        sdk.Poll();
        sdk.Poll();
        Assert.False(sdk.IsInitialized);
        sdk.Poll();
        Assert.True(sdk.IsInitialized);
        // These polls check that the event is not raised again, and they also run the ready path
        // before its allocations are counted.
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
        // Unmeasured writes first, so that creating the file and compiling the code do not count.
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
        // The median is the one figure that is judged, so a few writes slowed by the disk or the
        // scheduler do not fail the test. The 99th percentile is printed for information.
        Assert.True(times[times.Length / 2] < 0.2, $"median {times[times.Length / 2]:F4} ms per event");
    }
}
