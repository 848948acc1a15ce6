using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using MergeBattery.Play;
using MergeBattery.Replays;

namespace MergeBattery.Game.Tests.Replays;

/// <summary>What the replay file holds, and what it does with files that are not replays.</summary>
public sealed class ReplayFileTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("replay-files-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A short match of the built-in player, recorded on window-like steps and cut off unfinished.</summary>
    static readonly Lazy<byte[]> Valid = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("replay-valid-").FullName;
        var s = new GameSession(new SessionOptions
        {
            Seed = 4,
            Level = 2,
            InMemoryPrefs = true,
            Headless = true,
            Recording = new ReplayRecording { GameVersion = "test", Shelf = new ReplayShelf(folder) },
        });
        var bot = new AutoPlayer(s);
        var steps = new GameRandom(2);
        for (var i = 0; i < 900; i++)
        {
            bot.StageInput();
            s.Step(ReplayCodec.ToMicroseconds(steps.Range(0.012f, 0.022f)));
        }
        s.RunDevCommand("Spawn");
        s.Step(1 / 60f);
        s.Shutdown();
        var bytes = File.ReadAllBytes(s.Replay!.LastFile!);
        Directory.Delete(folder, recursive: true);
        return bytes;
    });

    static Replay ValidReplay => ReplayCodec.Read(Valid.Value);

    [Fact]
    public void AValidFile_ReadsBack_WithItsHeaderFooterAndInputs()
    {
        var r = ValidReplay;
        Assert.Equal("test", r.Header.GameVersion);
        Assert.Equal(4, r.Header.Seed);
        Assert.True(r.Header.DirectStart);
        Assert.True(r.Header.HintsSuppressed);
        Assert.Equal(1, r.Header.Prefs["CURRENT_LEVEL"]);
        Assert.Equal(ReplayOutcome.Unfinished, r.Footer.Outcome);
        Assert.Equal(901, r.Frames);
        Assert.Equal(2, r.Footer.Level);
        var reader = new ReplayEventReader(r);
        var commands = 0;
        var presses = 0;
        while (reader.Next(out var e))
        {
            if (e.Command == ReplayCodec.CommandNumber("Spawn")) commands++;
            if (e.HasInput && e.Input.pointerPressed) presses++;
        }
        Assert.Equal(1, commands);
        Assert.True(presses >= 3, $"the built-in player's taps and drags are in the file ({presses} presses)");
        // Written again, it is the same file.
        Assert.Equal(Valid.Value, ReplayCodec.Write(r));
    }

    [Fact]
    public void TimeSteps_KeepEveryFloat_ToTheBit()
    {
        float[] steps = [1 / 60f, 1 / 60f, 0.016667f, 0.016f, 0.033334f, 1 / 60f, 0f, 0.1f, 2.5f, 1e-9f, 0.016667f, float.Epsilon, 1 / 30f];
        var buffer = new byte[steps.Length * ReplayCodec.MaxStepBytes];
        var at = 0;
        var write = new ReplayCodec.StepState();
        foreach (var s in steps) ReplayCodec.WriteStep(buffer, ref at, s, ref write);
        var read = new ReplayCodec.StepState();
        var pos = 0;
        foreach (var s in steps)
        {
            Assert.True(ReplayCodec.TryReadStep(buffer, ref pos, ref read, out var back));
            Assert.Equal(BitConverter.SingleToUInt32Bits(s), BitConverter.SingleToUInt32Bits(back));
        }
        Assert.Equal(at, pos);
    }

    [Fact]
    public void AMeasuredHundredSecondMatch_FitsInTwentyKilobytes()
    {
        // A busy player: the pointer moves every other frame, a press or release every half second, on jittering steps.
        var replay = Synthetic(frames: 6000, (frame, input) =>
        {
            if (frame % 2 == 0) input.pointerPosition += new System.Numerics.Vector2(frame % 7 - 3, frame % 5 - 2) * 1.875f;
            input.pointerPressed = frame % 30 == 0;
            input.pointerReleased = frame % 30 == 15;
            input.pointerDown = frame % 30 < 15;
            return input;
        });
        var bytes = ReplayCodec.Write(replay);
        Assert.True(bytes.Length <= 20 * 1024, $"{bytes.Length} bytes");
        Assert.Equal(6000, ReplayCodec.Read(bytes).Frames);
    }

    /// <summary>A replay of <paramref name="frames"/> frames whose input is made by <paramref name="input"/>, on steps of 16.6 to 16.8 ms.</summary>
    static Replay Synthetic(int frames, Func<int, FrameInput, FrameInput> input)
    {
        var steps = new byte[frames * ReplayCodec.MaxStepBytes];
        var events = new byte[frames * ReplayCodec.MaxEventBytes];
        int s = 0, e = 0, count = 0;
        var stepState = new ReplayCodec.StepState();
        var eventState = new ReplayCodec.EventState();
        var now = new FrameInput { pointerPosition = new(540, 960) };
        var jitter = new GameRandom(1);
        for (var f = 1; f <= frames; f++)
        {
            ReplayCodec.WriteStep(steps, ref s, ReplayCodec.ToMicroseconds(jitter.Range(0.0166f, 0.0168f)), ref stepState);
            now = input(f, now);
            if (ReplayCodec.WriteInput(events, ref e, f, now, ref eventState)) count++;
        }
        var v = ValidReplay;
        return new Replay
        {
            Header = v.Header,
            Footer = new ReplayFooter { Outcome = ReplayOutcome.Unfinished, Figures = v.Footer.Figures with { Frame = frames } },
            Steps = steps[..s],
            Events = events[..e],
            EventCount = count,
        };
    }

    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>The offset of the five numbers that open the body.</summary>
    static int BodyAt(byte[] file) => file.AsSpan().IndexOf("\n\n"u8) + 2;

    /// <summary>The valid file with some of its body's numbers (frames, step bytes, inputs, input bytes, packed bytes) changed.</summary>
    static byte[] WithBodyNumbers(params (int Index, int Value)[] changes)
    {
        var file = (byte[])Valid.Value.Clone();
        foreach (var (index, value) in changes) BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(BodyAt(file) + 4 * index), value);
        return file;
    }

    static byte[] WithEvents(byte[] events, int count)
    {
        var v = ValidReplay;
        return ReplayCodec.Write(new Replay { Header = v.Header, Footer = v.Footer, Steps = v.Steps, Events = events, EventCount = count });
    }

    static byte[] Replace(string from, string to) => ReplaceBytes(Valid.Value, Text(from), Text(to));

    static byte[] ReplaceBytes(byte[] data, byte[] from, byte[] to)
    {
        var i = data.AsSpan().IndexOf(from);
        Assert.True(i >= 0, "the valid file holds " + Encoding.UTF8.GetString(from));
        return [.. data[..i], .. to, .. data[(i + from.Length)..]];
    }

    public static TheoryData<string, Func<byte[]>, string> Hostile()
    {
        var noise = new byte[4096];
        new Random(5).NextBytes(noise);
        return new()
        {
            { "binary noise", () => noise, "not a replay file" },
            { "an empty file's worth", () => [], "not a replay file" },
            { "the magic line then noise", () => [.. Text("merge-battery replay 1\n"), .. noise], "binary data" },
            { "another format version", () => Replace("merge-battery replay 1\n", "merge-battery replay 99\n"), "format 99" },
            { "a header without its end", () => Text("merge-battery replay 1\n" + string.Concat(Enumerable.Repeat("x=1\n", 5000))), "header does not end" },
            { "a missing seed", () => Replace("seed=4\n", "sown=4\n"), "'seed'" },
            { "a billion frames claimed", () => WithBodyNumbers((0, 1_000_000_000)), "frames" },
            { "a billion inputs claimed", () => WithBodyNumbers((2, 1_000_000_000)), "inputs" },
            { "a negative size", () => WithBodyNumbers((3, -5)), "bytes of inputs" },
            { "more unpacked than packing can make", () => WithBodyNumbers((0, 2_000_000), (1, 19_000_000), (2, 0), (3, 0)), "packed" },
            { "more unpacked than claimed", () => WithBodyNumbers((1, ValidReplay.Steps.Length + 50)), "damaged" },
            { "packed bytes past the end", () => WithBodyNumbers((4, int.MaxValue)), "cut short" },
            { "a footer that does not match its hash", () => Replace("kills=", "kills=1"), "hash" },
            { "a footer cut off", () => Valid.Value[..^4], "cut short" },
            { "an unknown outcome", () => Replace("outcome=unfinished", "outcome=maybe"), "outcome" },
            { "an input past the last frame (a huge frame number)", () => WithEvents([0xFF, 0xFF, 0xFF, 0x0F, 1, 0, 0], 1), "past its last" },
            { "frames going back (a gap that wraps)", () => WithEvents([0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 1, 0, 0], 1), "past its last" },
            { "two inputs for one frame", () => WithEvents([5, 2, 1, 0, 2, 0], 2), "two inputs" },
            { "a pointer off any screen", () => WithEvents([5, 1, 1, 0, 0, 0x80, 0x7F, 0], 1), "off any screen" },
            { "a pointer that is not a number", () => WithEvents([5, 1, 1, 0, 0, 0xC0, 0x7F, 0], 1), "off any screen" },
            { "a button byte out of range", () => WithEvents([5, 2, 0xF0], 1), "button" },
            { "an unknown command", () => WithEvents([5, 4, 99], 1), "command" },
            { "a field this game does not know", () => WithEvents([5, 0x40, 0], 1), "fields" },
            { "inputs cut short", () => WithEvents([5, 1, 1], 1), "damaged" },
            { "fewer inputs than claimed", () => WithEvents([5, 2, 1], 3), "cut short" },
        };
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AHostileFile_IsRefusedInOneLine(string what, Func<byte[]> file, string says)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(file()));
        Assert.Contains(says, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.False(string.IsNullOrWhiteSpace(what));
    }

    [Fact]
    public void EveryCutOfAValidFile_IsRefusedInOneLine_Quickly()
    {
        var valid = Valid.Value;
        var clock = Stopwatch.StartNew();
        for (var length = 0; length < valid.Length; length += Math.Max(1, length / 40))
        {
            var e = Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(valid.AsSpan(0, length)));
            Assert.DoesNotContain('\n', e.Message);
        }
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{clock.Elapsed}");
    }

    [Fact]
    public void EveryByteOfAValidFile_FlippedInTurn_ReadsOrIsRefusedInOneLine()
    {
        var valid = Valid.Value;
        var rng = new Random(3);
        for (var i = 0; i < valid.Length; i += 3)
        {
            var file = (byte[])valid.Clone();
            file[i] ^= (byte)(1 << rng.Next(8));
            try
            {
                var r = ReplayCodec.Read(file);
                // A flip the reader cannot see (a text it keeps as is) still makes a replay it can walk.
                var reader = new ReplayEventReader(r);
                while (reader.Next(out _)) { }
            }
            catch (ReplayFormatException e)
            {
                Assert.DoesNotContain('\n', e.Message);
            }
        }
    }

    [Fact]
    public void TheShelf_KeepsTheNewestFifty()
    {
        var shelf = new ReplayShelf(_folder);
        for (var i = 0; i < 53; i++) Assert.NotNull(shelf.Put(Valid.Value, $"20250101-{i:000000}-level01-win"));
        var files = shelf.Files();
        Assert.Equal(ReplayShelf.DefaultKeep, files.Count);
        Assert.EndsWith("20250101-000052-level01-win.mbreplay", files[0]);
        Assert.EndsWith("20250101-000003-level01-win.mbreplay", files[^1]);
        Assert.Empty(Directory.GetFiles(_folder, "*.part"));
        var recent = shelf.Recent(4);
        Assert.Equal(4, recent.Count);
        Assert.All(recent, r => Assert.Equal(2, r.Level));
    }

    [Fact]
    public void TheCrashLog_KeepsTheLastFew()
    {
        var shelf = new ReplayShelf(_folder);
        for (var i = 0; i < 8; i++)
        {
            try
            {
                throw new InvalidOperationException($"fault {i}");
            }
            catch (InvalidOperationException e)
            {
                shelf.LogCrash(new DateTimeOffset(2025, 1, 1, 0, 0, i, TimeSpan.Zero), "test", e, $"r{i}.mbreplay");
            }
        }
        var log = File.ReadAllText(Path.Combine(_folder, ReplayShelf.CrashLogName));
        Assert.DoesNotContain("fault 2", log);
        for (var i = 3; i < 8; i++) Assert.Contains($"fault {i}", log);
        Assert.Contains("r7.mbreplay", log);
    }
}
