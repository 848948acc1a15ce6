using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace MergeBattery.Replays;

/// <summary>
/// The fields an input record can carry, one bit each in its field mask: the pointer (the engine's
/// <see cref="FrameInput"/>) and the keyboard and pad as the input layer read them (the engine's
/// <see cref="DeviceFrame"/>). A device state the engine gains takes the next bit here, and one case each in
/// <see cref="ReplayCodec.WriteInput"/> and <see cref="ReplayEventReader.Next"/>.
/// </summary>
[Flags]
public enum ReplayFields : uint
{
    /// <summary>The pointer's position: x and y, each as <see cref="ReplayCodec"/>'s coordinate code.</summary>
    PointerPosition = 1,
    /// <summary>The pointer's button: one byte, down (1), pressed this frame (2), released this frame (4).</summary>
    PointerButtons = 2,
    /// <summary>A developer command run before the frame: one byte, its number in <see cref="ReplayCodec.Commands"/>.</summary>
    Command = 4,
    /// <summary>Whether the input layer read the keys and pad before the frame: one byte, 1 or 0 (from format 2 on, as all below).</summary>
    DevicesRead = 8,
    /// <summary>The keys that changed: a count, then each as held (512) plus its code, in rising order (varints).</summary>
    Keys = 16,
    /// <summary>The pad: one byte, plugged in (1) or not (0), then its pressed and its held buttons as bits (varints).</summary>
    Pad = 32,
    /// <summary>The pad's left stick: x and y, each in the stick's steps as a change from the last such axis (even code), or 1 then the float's 4 bytes.</summary>
    Stick = 64,
}

/// <summary>
/// The replay file. Text lines for the header (<c>key=value</c>, then a blank line), a binary body,
/// text lines for the footer ending in <c>end</c>:
/// <code>
/// merge-battery replay 1
/// game=1.0.0 ...
///
/// [frames, step bytes, events, event bytes, packed bytes: 5 x u32 LE][deflate(steps + events)]
/// outcome=win ...
/// end
/// </code>
/// Steps: one code per frame: 0 the step of the frame before, an even code a whole number of
/// microseconds (zigzag change, shifted up one), 1 then the float's 4 bytes. Events: per record, the frames since
/// the last record (varint), the field mask (varint), then each field the mask names, in bit order.
/// Only what changed is written, so a frame nobody touched costs one step code. Format 1 (the pointer
/// alone) reads as it was: its records never name the keys or the pad.
/// </summary>
public static class ReplayCodec
{
    internal const int FormatVersion = 2;
    /// <summary>The oldest format this game still reads.</summary>
    internal const int OldestFormatVersion = 1;
    const string Magic = "merge-battery replay ";

    /// <summary>Larger than any recording of hours of play; anything bigger is not one.</summary>
    public const long MaxFileBytes = 16 << 20;
    /// <summary>Twelve hours at 60 frames per second.</summary>
    internal const int MaxFrames = 60 * 3600 * 12;
    /// <summary>Records in a frame at most: its input and the developer commands (one per key).</summary>
    const int MaxEventsPerFrame = 8;
    const int MaxHeaderLines = 4096;
    /// <summary>The recorded frames of twelve hours of busy play fit several times over.</summary>
    const long MaxUnpackedBytes = 64 << 20;
    /// <summary>Pointer positions further off the canvas than this are not a pointer.</summary>
    internal const float MaxCoordinate = 1_000_000f;
    /// <summary>Pointer positions are kept in sixteenths of a canvas pixel.</summary>
    internal const float CoordinateSteps = 16f;
    /// <summary>A stick's axis goes from -1 to 1: one far past that is not a stick.</summary>
    internal const float MaxStick = 16f;
    /// <summary>A step longer than an hour is not a frame.</summary>
    const float MaxStep = 3600f;

    /// <summary>The developer commands a replay can hold, by number (from 1).</summary>
    internal static readonly string[] Commands = ["", "Spawn", "Load", "Fill Board", "Apply PowerUp", "Remove All PowerUps"];

    internal static int CommandNumber(string name) => Math.Max(0, Array.IndexOf(Commands, name));

    /// <summary>A window's measured frame time to the whole microsecond, the step a replay keeps in one or two bytes.</summary>
    public static float ToMicroseconds(float seconds)
        => float.IsFinite(seconds) && seconds >= 0 && seconds <= MaxStep ? (float)(Math.Round(seconds * 1e6) / 1e6) : seconds;

    // ---- varints ----

    internal static void WriteVarint(byte[] buffer, ref int at, ulong value)
    {
        while (value >= 0x80)
        {
            buffer[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[at++] = (byte)value;
    }

    internal static bool TryReadVarint(ReadOnlySpan<byte> data, ref int at, out ulong value)
    {
        value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (at >= data.Length) return false;
            var b = data[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return true;
        }
        return false;
    }

    static ulong Zig(long v) => (ulong)((v << 1) ^ (v >> 63));

    static long Unzig(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    // ---- steps ----

    /// <summary>What the step coding carries from one frame to the next.</summary>
    public struct StepState
    {
        internal uint lastBits;
        internal long lastMicros;
    }

    /// <summary>Most bytes one step takes.</summary>
    internal const int MaxStepBytes = 10;

    internal static void WriteStep(byte[] buffer, ref int at, float step, ref StepState s)
    {
        var bits = BitConverter.SingleToUInt32Bits(step);
        if (bits == s.lastBits)
        {
            buffer[at++] = 0;
            return;
        }
        s.lastBits = bits;
        // The same microseconds as the last such step would read as code 0, the last step: that one goes whole.
        if (IsMicroseconds(step, out var micros) && micros != s.lastMicros)
        {
            WriteVarint(buffer, ref at, Zig(micros - s.lastMicros) << 1);
            s.lastMicros = micros;
            return;
        }
        buffer[at++] = 1;
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(at), bits);
        at += 4;
    }

    internal static bool TryReadStep(ReadOnlySpan<byte> data, ref int at, ref StepState s, out float step)
    {
        step = 0;
        if (!TryReadVarint(data, ref at, out var code)) return false;
        if (code == 0)
        {
            step = BitConverter.UInt32BitsToSingle(s.lastBits);
            return true;
        }
        if (code == 1)
        {
            if (at + 4 > data.Length) return false;
            s.lastBits = BinaryPrimitives.ReadUInt32LittleEndian(data[at..]);
            at += 4;
            step = BitConverter.UInt32BitsToSingle(s.lastBits);
            return true;
        }
        if ((code & 1) != 0) return false;
        var micros = s.lastMicros + Unzig(code >> 1);
        if (micros < 0 || micros > MaxStep * 1e6) return false;
        s.lastMicros = micros;
        step = (float)(micros / 1e6);
        s.lastBits = BitConverter.SingleToUInt32Bits(step);
        return true;
    }

    static bool IsMicroseconds(float step, out long micros)
    {
        micros = 0;
        if (!float.IsFinite(step) || step < 0 || step > MaxStep) return false;
        micros = (long)Math.Round(step * 1e6);
        return BitConverter.SingleToUInt32Bits((float)(micros / 1e6)) == BitConverter.SingleToUInt32Bits(step);
    }

    // ---- events ----

    /// <summary>What the event coding carries from one record to the next.</summary>
    public struct EventState
    {
        public int frame;
        public FrameInput input;
        public long lastX, lastY;
        /// <summary>The keys and pad as last written (made on first use; a recorder makes it ahead).</summary>
        public DeviceFrame? devices;
        internal bool devicesRead;
        public long lastStickX, lastStickY;
    }

    /// <summary>Most bytes one record takes: the pointer's 20 or so, every key of both sets changed (two bytes each), the pad's 20.</summary>
    internal const int MaxEventBytes = 64 + 2 * 2 * DeviceFrame.KeyCodes;



    /// <summary>
    /// Writes the frame's input as the fields that changed since the last; nothing when none did.
    /// <paramref name="devices"/> is what the input layer read before the frame, null when it did not read.
    /// </summary>
    internal static bool WriteInput(byte[] buffer, ref int at, int frame, in FrameInput now, DeviceFrame? devices, ref EventState s)
    {
        var last = s.input;
        var was = s.devices ??= new DeviceFrame();
        ReplayFields fields = 0;
        if (!now.pointerPosition.Equals(last.pointerPosition)) fields |= ReplayFields.PointerPosition;
        if (Buttons(now) != Buttons(last)) fields |= ReplayFields.PointerButtons;
        if ((devices != null) != s.devicesRead) fields |= ReplayFields.DevicesRead;
        var keyChanges = 0;
        if (devices != null)
        {
            keyChanges = KeyChanges(devices.KeyBits(false), was.KeyBits(false)) + KeyChanges(devices.KeyBits(true), was.KeyBits(true));
            if (keyChanges > 0) fields |= ReplayFields.Keys;
            if (devices.padConnected != was.padConnected || devices.PadBits(false) != was.PadBits(false) || devices.PadBits(true) != was.PadBits(true)) fields |= ReplayFields.Pad;
            if (Bits(devices.leftStick.X) != Bits(was.leftStick.X) || Bits(devices.leftStick.Y) != Bits(was.leftStick.Y)) fields |= ReplayFields.Stick;
        }
        if (fields == 0) return false;
        WriteVarint(buffer, ref at, (ulong)(frame - s.frame));
        WriteVarint(buffer, ref at, (ulong)fields);
        if ((fields & ReplayFields.PointerPosition) != 0)
        {
            WriteStepped(buffer, ref at, now.pointerPosition.X, CoordinateSteps, ref s.lastX);
            WriteStepped(buffer, ref at, now.pointerPosition.Y, CoordinateSteps, ref s.lastY);
        }
        if ((fields & ReplayFields.PointerButtons) != 0) buffer[at++] = Buttons(now);
        if ((fields & ReplayFields.DevicesRead) != 0) buffer[at++] = devices != null ? (byte)1 : (byte)0;
        if ((fields & ReplayFields.Keys) != 0)
        {
            WriteVarint(buffer, ref at, (ulong)keyChanges);
            WriteKeyChanges(buffer, ref at, devices!.KeyBits(false), was.KeyBits(false), 0);
            WriteKeyChanges(buffer, ref at, devices.KeyBits(true), was.KeyBits(true), DeviceFrame.KeyCodes);
        }
        if ((fields & ReplayFields.Pad) != 0)
        {
            buffer[at++] = devices!.padConnected ? (byte)1 : (byte)0;
            WriteVarint(buffer, ref at, devices.PadBits(false));
            WriteVarint(buffer, ref at, devices.PadBits(true));
        }
        if ((fields & ReplayFields.Stick) != 0)
        {
            WriteStepped(buffer, ref at, devices!.leftStick.X, DeviceFrame.StickSteps, ref s.lastStickX);
            WriteStepped(buffer, ref at, devices.leftStick.Y, DeviceFrame.StickSteps, ref s.lastStickY);
        }
        s.frame = frame;
        s.input = now;
        s.devicesRead = devices != null;
        devices?.CopyTo(was);
        return true;
    }

    static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    static int KeyChanges(ReadOnlySpan<ulong> now, ReadOnlySpan<ulong> was)
    {
        var n = 0;
        for (var i = 0; i < now.Length; i++) n += BitOperations.PopCount(now[i] ^ was[i]);
        return n;
    }

    static void WriteKeyChanges(byte[] buffer, ref int at, ReadOnlySpan<ulong> now, ReadOnlySpan<ulong> was, int offset)
    {
        for (var i = 0; i < now.Length; i++)
        {
            var changed = now[i] ^ was[i];
            while (changed != 0)
            {
                var bit = BitOperations.TrailingZeroCount(changed);
                changed &= changed - 1;
                WriteVarint(buffer, ref at, (ulong)(offset + i * 64 + bit));
            }
        }
    }

    internal static void WriteCommand(byte[] buffer, ref int at, int frame, int command, ref EventState s)
    {
        WriteVarint(buffer, ref at, (ulong)(frame - s.frame));
        WriteVarint(buffer, ref at, (ulong)ReplayFields.Command);
        buffer[at++] = (byte)command;
        s.frame = frame;
    }

    internal static byte Buttons(in FrameInput i) => (byte)((i.pointerDown ? 1 : 0) | (i.pointerPressed ? 2 : 0) | (i.pointerReleased ? 4 : 0));

    /// <summary>
    /// A value in whole steps (<paramref name="steps"/> to the unit) as a change from the last such value, or the float
    /// itself (code 1) when it is none (-0 included, kept to the bit).
    /// </summary>
    static void WriteStepped(byte[] buffer, ref int at, float value, float steps, ref long last)
    {
        var q = value * steps;
        if (float.IsFinite(q) && MathF.Abs(q) < 1 << 24 && q == MathF.Round(q) && Bits(value) != 0x8000_0000u)
        {
            var whole = (long)q;
            WriteVarint(buffer, ref at, Zig(whole - last) << 1);
            last = whole;
            return;
        }
        buffer[at++] = 1;
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(at), Bits(value));
        at += 4;
    }

    internal static bool TryReadStepped(ReadOnlySpan<byte> data, ref int at, ref long last, float steps, float max, out float value)
    {
        value = 0;
        if (!TryReadVarint(data, ref at, out var code)) return false;
        if (code == 1)
        {
            if (at + 4 > data.Length) return false;
            value = BitConverter.UInt32BitsToSingle(BinaryPrimitives.ReadUInt32LittleEndian(data[at..]));
            at += 4;
        }
        else
        {
            if ((code & 1) != 0) return false;
            var whole = last + Unzig(code >> 1);
            if (Math.Abs(whole) >= 1 << 24) return false;
            last = whole;
            value = whole / steps;
        }
        return float.IsFinite(value) && MathF.Abs(value) <= max;
    }

    // ---- the file ----

    internal static byte[] Write(Replay replay)
    {
        var text = new StringBuilder();
        text.Append(Magic).Append(FormatVersion.ToString(CultureInfo.InvariantCulture)).Append('\n');
        var h = replay.Header;
        Line(text, "game", h.GameVersion);
        Line(text, "commit", h.Commit ?? "unknown");
        Line(text, "content", h.Content);
        Line(text, "seed", h.Seed);
        Line(text, "start", h.DirectStart ? "level" : "home");
        Line(text, "hints", h.HintsSuppressed ? "off" : "on");
        Line(text, "window", h.Headless ? "none" : "yes");
        Line(text, "canvas", $"{h.CanvasWidth}x{h.CanvasHeight}");
        Line(text, "recorded", h.Recorded);
        foreach (var (key, value) in h.Prefs)
        {
            switch (value)
            {
                case int i: Line(text, "pref.i." + Escape(key), i); break;
                case float f: Line(text, "pref.f." + Escape(key), BitConverter.SingleToUInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture)); break;
                case string s: Line(text, "pref.s." + Escape(key), Escape(s)); break;
            }
        }
        text.Append('\n');

        var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(replay.Steps);
            deflate.Write(replay.Events);
        }
        var body = new byte[20];
        BinaryPrimitives.WriteInt32LittleEndian(body, replay.Frames);
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(4), replay.Steps.Length);
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(8), replay.EventCount);
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(12), replay.Events.Length);
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(16), (int)packed.Length);

        var foot = new StringBuilder();
        var f2 = replay.Footer;
        Line(foot, "outcome", f2.Outcome.ToString().ToLowerInvariant());
        Line(foot, "match", f2.Match);
        Line(foot, "level", f2.Level);
        Line(foot, "matchStart", f2.MatchStartFrame);
        var m = f2.Figures;
        Line(foot, "frame", m.Frame);
        Line(foot, "energy", m.Energy);
        Line(foot, "kills", m.Kills);
        Line(foot, "baseHealth", BitConverter.SingleToUInt32Bits(m.BaseHealth).ToString("x8", CultureInfo.InvariantCulture) + " " + m.BaseHealth.ToString("R", CultureInfo.InvariantCulture));
        Line(foot, "board", m.BoardText);
        Line(foot, "hash", m.Hash.ToString("x16", CultureInfo.InvariantCulture));
        if (f2.Crash != null) Line(foot, "crash", Escape(f2.Crash));
        foot.Append("end\n");

        var utf8 = new UTF8Encoding(false);
        var file = new MemoryStream();
        file.Write(utf8.GetBytes(text.ToString()));
        file.Write(body);
        packed.Position = 0;
        packed.CopyTo(file);
        file.Write(utf8.GetBytes(foot.ToString()));
        return file.ToArray();
    }

    static void Line(StringBuilder b, string key, string value) => b.Append(key).Append('=').Append(value).Append('\n');

    static void Line(StringBuilder b, string key, int value) => Line(b, key, value.ToString(CultureInfo.InvariantCulture));

    static string Escape(string s) => s.Replace("%", "%25", StringComparison.Ordinal).Replace("\n", "%0A", StringComparison.Ordinal).Replace("\r", "%0D", StringComparison.Ordinal).Replace("=", "%3D", StringComparison.Ordinal);

    static string Unescape(string s) => s.Replace("%3D", "=", StringComparison.Ordinal).Replace("%0D", "\r", StringComparison.Ordinal).Replace("%0A", "\n", StringComparison.Ordinal).Replace("%25", "%", StringComparison.Ordinal);

    /// <summary>Reads and checks a whole replay; anything that is not one throws <see cref="ReplayFormatException"/>, one line.</summary>
    public static Replay Read(ReadOnlySpan<byte> data)
    {
        var at = 0;
        if (data.IsEmpty) throw Broken("it is not a replay file (it is empty)");
        if (!data.StartsWith(Encoding.ASCII.GetBytes(Magic))) throw Broken("it is not a replay file");
        var first = ReadLine(data, ref at)!;
        if (!int.TryParse(first.AsSpan(Magic.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var version)) throw Broken("it is not a replay file");
        if (version is < OldestFormatVersion or > FormatVersion) throw Broken($"it is in replay format {version}; this game reads formats {OldestFormatVersion} to {FormatVersion}");

        var header = new ReplayHeader();
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var lines = 0; ; lines++)
        {
            if (lines > MaxHeaderLines) throw Broken("its header does not end");
            var line = ReadLine(data, ref at) ?? throw Broken("it is cut short in its header");
            if (line.Length == 0) break;
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) throw Broken($"its header has a line that is not key=value: '{Clip(line)}'");
            var key = line[..eq];
            var value = line[(eq + 1)..];
            if (key.StartsWith("pref.", StringComparison.Ordinal)) ReadPref(header, key, value);
            else fields[key] = value;
        }
        header.GameVersion = Required(fields, "game");
        header.Commit = Required(fields, "commit") is var c && c != "unknown" ? c : null;
        header.Content = Required(fields, "content");
        header.Seed = Int(fields, "seed", int.MinValue, int.MaxValue);
        header.DirectStart = Choice(fields, "start", "level", "home");
        header.HintsSuppressed = Choice(fields, "hints", "off", "on");
        header.Headless = Choice(fields, "window", "none", "yes");
        var canvas = Required(fields, "canvas").Split('x');
        if (canvas.Length != 2 || !int.TryParse(canvas[0], NumberStyles.None, CultureInfo.InvariantCulture, out header.CanvasWidth)
            || !int.TryParse(canvas[1], NumberStyles.None, CultureInfo.InvariantCulture, out header.CanvasHeight))
        {
            throw Broken("its canvas is not WxH");
        }
        header.Recorded = fields.GetValueOrDefault("recorded", "");

        if (at + 20 > data.Length) throw Broken("it is cut short before its recorded frames");
        var frames = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        var stepBytes = BinaryPrimitives.ReadInt32LittleEndian(data[(at + 4)..]);
        var events = BinaryPrimitives.ReadInt32LittleEndian(data[(at + 8)..]);
        var eventBytes = BinaryPrimitives.ReadInt32LittleEndian(data[(at + 12)..]);
        var packedBytes = BinaryPrimitives.ReadInt32LittleEndian(data[(at + 16)..]);
        at += 20;
        if (frames < 0 || frames > MaxFrames) throw Broken($"it claims {(uint)frames} frames; a replay holds at most {MaxFrames}");
        if (events < 0 || events > (long)frames * MaxEventsPerFrame) throw Broken($"it claims {(uint)events} inputs for {frames} frames");
        if (stepBytes < frames || stepBytes > (long)frames * MaxStepBytes) throw Broken($"it claims {(uint)stepBytes} bytes of time steps for {frames} frames");
        if (eventBytes < 0 || eventBytes > (long)events * MaxEventBytes) throw Broken($"it claims {(uint)eventBytes} bytes of inputs for {events} inputs");
        if (packedBytes < 0 || packedBytes > data.Length - at) throw Broken("it is cut short in its recorded frames");
        // Packing shrinks a recording a few times, never a thousand: a claim beyond that is not one, and is not made room for.
        if ((long)stepBytes + eventBytes > Math.Min(MaxUnpackedBytes, 1100L * packedBytes + 1024)) throw Broken($"it claims {(long)stepBytes + eventBytes} bytes of recorded frames from {packedBytes} packed");

        var raw = new byte[stepBytes + eventBytes];
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(data.Slice(at, packedBytes).ToArray()), CompressionMode.Decompress);
            inflate.ReadExactly(raw);
            if (inflate.ReadByte() >= 0) throw Broken("its recorded frames hold more than it claims");
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw Broken("its recorded frames are damaged");
        }
        at += packedBytes;

        var footer = new ReplayFooter();
        fields.Clear();
        for (var lines = 0; ; lines++)
        {
            if (lines > MaxHeaderLines) throw Broken("its footer does not end");
            var line = ReadLine(data, ref at) ?? throw Broken("it is cut short in its footer (the game may have been stopped while writing it)");
            if (line == "end") break;
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) throw Broken($"its footer has a line that is not key=value: '{Clip(line)}'");
            fields[line[..eq]] = line[(eq + 1)..];
        }
        footer.Outcome = Required(fields, "outcome") switch
        {
            "win" => ReplayOutcome.Win,
            "lose" => ReplayOutcome.Lose,
            "unfinished" => ReplayOutcome.Unfinished,
            "crash" => ReplayOutcome.Crash,
            var o => throw Broken($"its outcome '{Clip(o)}' is none of win, lose, unfinished, crash"),
        };
        footer.Match = Int(fields, "match", 0, MaxFrames);
        footer.Level = Int(fields, "level", 0, 1_000_000);
        footer.MatchStartFrame = Int(fields, "matchStart", 0, frames);
        var m = new MatchFigures
        {
            Frame = Int(fields, "frame", 0, MaxFrames),
            Energy = Int(fields, "energy", int.MinValue, int.MaxValue),
            Kills = Int(fields, "kills", 0, int.MaxValue),
        };
        var health = Required(fields, "baseHealth").Split(' ')[0];
        if (!uint.TryParse(health, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var healthBits)) throw Broken("its base health is not a number");
        m.BaseHealth = BitConverter.UInt32BitsToSingle(healthBits);
        if (!MatchFigures.TryParseBoard(Required(fields, "board"), out m.BoardLow, out m.BoardHigh, out m.Cells)) throw Broken("its board is not a row of cells");
        footer.Figures = m;
        if (!ulong.TryParse(Required(fields, "hash"), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hash)) throw Broken("its hash is not a number");
        if (hash != m.Hash) throw Broken("its final state does not match its hash");
        if (fields.TryGetValue("crash", out var crash)) footer.Crash = Unescape(crash);
        if (m.Frame != frames) throw Broken($"it ends at frame {m.Frame} but holds {frames} frames");

        var replay = new Replay
        {
            Header = header,
            Footer = footer,
            Steps = raw[..stepBytes],
            Events = raw[stepBytes..],
            EventCount = events,
        };
        Check(replay);
        return replay;
    }

    /// <summary>Walks every step and input once, so a playback meets nothing it cannot play.</summary>
    static void Check(Replay replay)
    {
        var steps = replay.Steps.AsSpan();
        var at = 0;
        var s = new StepState();
        for (var frame = 1; frame <= replay.Frames; frame++)
        {
            if (!TryReadStep(steps, ref at, ref s, out var step)) throw Broken($"its time step of frame {frame} is damaged");
            if (!float.IsFinite(step) || step < 0 || step > MaxStep) throw Broken($"its time step of frame {frame} is out of range ({step.ToString(CultureInfo.InvariantCulture)} s)");
        }
        if (at != steps.Length) throw Broken("its time steps run on past its last frame");
        var reader = new ReplayEventReader(replay);
        var inputFrame = -1;
        while (reader.Next(out var e))
        {
            if (e.HasInput)
            {
                if (e.Frame == inputFrame) throw Broken($"it has two inputs for frame {e.Frame}");
                inputFrame = e.Frame;
            }
        }
    }

    static void ReadPref(ReplayHeader header, string key, string value)
    {
        if (key.Length < 8 || key[6] != '.') throw Broken($"its saved value '{Clip(key)}' is of no known type");
        var name = Unescape(key[7..]);
        switch (key[5])
        {
            case 'i' when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i):
                header.Prefs[name] = i;
                break;
            case 'f' when uint.TryParse(value, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits):
                header.Prefs[name] = BitConverter.UInt32BitsToSingle(bits);
                break;
            case 's':
                header.Prefs[name] = Unescape(value);
                break;
            default:
                throw Broken($"its saved value '{Clip(name)}' cannot be read");
        }
    }

    static string Required(Dictionary<string, string> fields, string key)
        => fields.TryGetValue(key, out var v) ? v : throw Broken($"it lacks its '{key}' line");

    static int Int(Dictionary<string, string> fields, string key, int min, int max)
    {
        var text = Required(fields, key);
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            throw Broken($"its {key} '{Clip(text)}' is not a whole number from {min} to {max}");
        }
        return (int)v;
    }

    static bool Choice(Dictionary<string, string> fields, string key, string yes, string no)
    {
        var v = Required(fields, key);
        return v == yes ? true : v == no ? false : throw Broken($"its {key} '{Clip(v)}' is neither {yes} nor {no}");
    }

    /// <summary>The next line (without its end) of UTF-8 text, at most a few kilobytes; null at the end of the data.</summary>
    static string? ReadLine(ReadOnlySpan<byte> data, ref int at)
    {
        if (at >= data.Length) return null;
        var rest = data[at..];
        var end = rest.IndexOf((byte)'\n');
        if (end < 0 || end > 16 * 1024) throw Broken(end < 0 ? "it is cut short" : "it has a line of more than 16 KB");
        at += end + 1;
        var line = rest[..end];
        foreach (var b in line)
        {
            if (b < 0x20 && b != '\t') throw Broken("it holds binary data where text belongs");
        }
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(line);
        }
        catch (DecoderFallbackException)
        {
            throw Broken("it holds binary data where text belongs");
        }
    }

    static string Clip(string s) => s.Length > 40 ? s[..40] + "..." : s;

    internal static ReplayFormatException Broken(string why) => new(why);
}

/// <summary>One record of a replay: a frame's input, or a command run before it.</summary>
public readonly struct ReplayEvent
{
    public readonly int Frame;
    internal readonly ReplayFields Fields;
    /// <summary>The whole pointer as it stands after this record (fields it does not name are as before).</summary>
    public readonly FrameInput Input;
    internal readonly int Command;
    /// <summary>Whether the input layer read the keys and pad before this frame, as it stands after this record.</summary>
    internal readonly bool DevicesRead;
    /// <summary>The keys and pad as they stand after this record: the reader's own, good until its next <see cref="ReplayEventReader.Next"/>.</summary>
    public readonly DeviceFrame? Devices;

    public ReplayEvent(int frame, ReplayFields fields, in FrameInput input, int command, bool devicesRead = false, DeviceFrame? devices = null)
    {
        Frame = frame;
        Fields = fields;
        Input = input;
        Command = command;
        DevicesRead = devicesRead;
        Devices = devices;
    }

    internal bool HasInput => (Fields & ~ReplayFields.Command) != 0;

    internal bool HasDevices => (Fields & (ReplayFields.DevicesRead | ReplayFields.Keys | ReplayFields.Pad | ReplayFields.Stick)) != 0;
}

/// <summary>Reads a replay's records in order, checking each (a broken one throws <see cref="ReplayFormatException"/>).</summary>
public sealed class ReplayEventReader(Replay replay)
{
    const ReplayFields Known = ReplayFields.PointerPosition | ReplayFields.PointerButtons | ReplayFields.Command
        | ReplayFields.DevicesRead | ReplayFields.Keys | ReplayFields.Pad | ReplayFields.Stick;

    readonly byte[] _data = replay.Events;
    readonly DeviceFrame _devices = new();
    readonly int _count = replay.EventCount;
    readonly int _frames = replay.Frames;
    int _at, _read;
    ReplayCodec.EventState _s;

    public bool Next(out ReplayEvent e)
    {
        e = default;
        if (_read == _count)
        {
            if (_at != _data.Length) throw ReplayCodec.Broken("its inputs run on past the count it claims");
            return false;
        }
        var data = _data.AsSpan();
        if (!ReplayCodec.TryReadVarint(data, ref _at, out var gap) || !ReplayCodec.TryReadVarint(data, ref _at, out var mask))
        {
            throw ReplayCodec.Broken($"its input {_read + 1} of {_count} is cut short");
        }
        if (gap > (ulong)(_frames - _s.frame)) throw ReplayCodec.Broken($"its input {_read + 1} is for a frame past its last ({_frames})");
        var frame = _s.frame + (int)gap;
        if (frame < 1) throw ReplayCodec.Broken($"its input {_read + 1} is for frame {frame}, before the first");
        var fields = (ReplayFields)mask;
        if (mask == 0 || mask > uint.MaxValue || (fields & ~Known) != 0) throw ReplayCodec.Broken($"its input at frame {frame} names fields this game does not know ({mask})");
        if ((fields & ReplayFields.Command) != 0 && fields != ReplayFields.Command) throw ReplayCodec.Broken($"its input at frame {frame} mixes a command with device state");
        var input = _s.input;
        var command = 0;
        if ((fields & ReplayFields.PointerPosition) != 0)
        {
            if (!ReplayCodec.TryReadStepped(data, ref _at, ref _s.lastX, ReplayCodec.CoordinateSteps, ReplayCodec.MaxCoordinate, out var x) || !ReplayCodec.TryReadStepped(data, ref _at, ref _s.lastY, ReplayCodec.CoordinateSteps, ReplayCodec.MaxCoordinate, out var y))
            {
                throw ReplayCodec.Broken($"its pointer at frame {frame} is damaged or off any screen");
            }
            input.pointerPosition = new Vector2(x, y);
        }
        if ((fields & ReplayFields.PointerButtons) != 0)
        {
            if (_at >= data.Length || data[_at] > 7) throw ReplayCodec.Broken($"its pointer button at frame {frame} is damaged");
            var b = data[_at++];
            input.pointerDown = (b & 1) != 0;
            input.pointerPressed = (b & 2) != 0;
            input.pointerReleased = (b & 4) != 0;
        }
        if ((fields & ReplayFields.Command) != 0)
        {
            if (_at >= data.Length || data[_at] == 0 || data[_at] >= ReplayCodec.Commands.Length) throw ReplayCodec.Broken($"its command at frame {frame} is none this game knows");
            command = data[_at++];
        }
        if ((fields & ReplayFields.DevicesRead) != 0)
        {
            if (_at >= data.Length || data[_at] > 1) throw ReplayCodec.Broken($"its key and pad reading at frame {frame} is damaged");
            _s.devicesRead = data[_at++] == 1;
        }
        if ((fields & ReplayFields.Keys) != 0) ReadKeys(data, frame);
        if ((fields & ReplayFields.Pad) != 0)
        {
            if (_at >= data.Length || data[_at] > 1) throw ReplayCodec.Broken($"its pad at frame {frame} is damaged");
            _devices.padConnected = data[_at++] == 1;
            if (!ReplayCodec.TryReadVarint(data, ref _at, out var pressed) || !ReplayCodec.TryReadVarint(data, ref _at, out var held)
                || pressed > uint.MaxValue || held > uint.MaxValue || ((pressed | held) & 1) != 0)
            {
                throw ReplayCodec.Broken($"its pad buttons at frame {frame} are damaged or no buttons");
            }
            _devices.SetPadBits((uint)pressed, (uint)held);
        }
        if ((fields & ReplayFields.Stick) != 0)
        {
            if (!ReplayCodec.TryReadStepped(data, ref _at, ref _s.lastStickX, DeviceFrame.StickSteps, ReplayCodec.MaxStick, out var x) || !ReplayCodec.TryReadStepped(data, ref _at, ref _s.lastStickY, DeviceFrame.StickSteps, ReplayCodec.MaxStick, out var y))
            {
                throw ReplayCodec.Broken($"its pad stick at frame {frame} is damaged or out of range");
            }
            _devices.leftStick = new Vector2(x, y);
        }
        _s.frame = frame;
        _s.input = input;
        _read++;
        e = new ReplayEvent(frame, fields, input, command, _s.devicesRead, _devices);
        return true;
    }

    void ReadKeys(ReadOnlySpan<byte> data, int frame)
    {
        if (!ReplayCodec.TryReadVarint(data, ref _at, out var count) || count == 0 || count > 2 * DeviceFrame.KeyCodes)
        {
            throw ReplayCodec.Broken($"its keys at frame {frame} are damaged");
        }
        var last = -1L;
        for (var i = 0UL; i < count; i++)
        {
            // Rising codes: each key of each set changes once at most, and a key 0 is none.
            if (!ReplayCodec.TryReadVarint(data, ref _at, out var code) || (long)code <= last || code >= 2 * DeviceFrame.KeyCodes || code % DeviceFrame.KeyCodes == 0)
            {
                throw ReplayCodec.Broken($"its keys at frame {frame} are damaged or no keys");
            }
            last = (long)code;
            var held = code >= DeviceFrame.KeyCodes;
            var key = (Key)(int)(code % DeviceFrame.KeyCodes);
            var wasOn = (_devices.KeyBits(held)[(int)key >> 6] & (1UL << ((int)key & 63))) != 0;
            _devices.SetKey(key, held, !wasOn);
        }
    }
}
