using System.Globalization;
using System.Numerics;
using System.Text;

namespace MergeBattery.Input;

/// <summary>
/// A scripted pointer, keyboard and gamepad for tests and demos. One event a line, frames counted from 0:
/// <code>
/// frame x y down      pointer at (x, y), button down (1) or up (0), from this frame on
/// frame size w h      resize the window to w x h (ignored headless)
/// frame key K         press key K (one of <see cref="KeyNames"/>) at this frame, as a player would
/// frame pad B         press pad button B (one of <see cref="PadNames"/>) at this frame; the first pad line plugs a pad in
/// frame pad unplug    pull the pad out (and "plug" puts it back)
/// frame stick x y     the pad's left stick at (x, y), each -1 to 1 with y down, from this frame on
/// </code>
/// Blank lines and lines starting with # are skipped. The state holds until the next event;
/// a press or release is a change of the button, also between lines of the same frame. A key or pad
/// button is down for the frame it is pressed in only.
/// </summary>
internal sealed class PointerScript : IPointerSource
{
    public readonly record struct Event(int Frame, Vector2 Position, bool Down);

    public readonly record struct Resize(int Frame, int Width, int Height);

    public readonly record struct KeyPress(int Frame, Key Key);

    /// <summary>A pad line: a button pressed, or (with <see cref="PadButton.None"/>) the pad plugged in or out.</summary>
    public readonly record struct PadEvent(int Frame, PadButton Button, bool Plugged = true);

    public readonly record struct StickMove(int Frame, Vector2 Value);

    /// <summary>The keys a script can press: every key the game can bind, by name, and the digits by themselves.</summary>
    public static readonly IReadOnlyDictionary<string, Key> KeyNames = MakeKeyNames();

    public static readonly IReadOnlyDictionary<string, PadButton> PadNames =
        Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToDictionary(b => b.ToString(), StringComparer.Ordinal);

    static Dictionary<string, Key> MakeKeyNames()
    {
        var names = Enum.GetValues<Key>().Where(k => k != Key.None).ToDictionary(k => k.ToString(), StringComparer.Ordinal);
        for (var d = 0; d <= 9; d++) names[d.ToString(CultureInfo.InvariantCulture)] = Key.Zero + d;
        return names;
    }

    readonly List<Event> _events;
    readonly List<Resize> _resizes;
    readonly List<KeyPress> _keys;
    readonly List<PadEvent> _pads;
    readonly List<StickMove> _sticks;
    int _next, _nextResize, _nextKey, _keysFrame = -1, _nextPad, _nextStick;
    Vector2 _position;
    bool _down;

    public PointerScript(List<Event> events, List<Resize> resizes, List<KeyPress>? keys = null, List<PadEvent>? pads = null, List<StickMove>? sticks = null)
    {
        _events = events;
        _resizes = resizes;
        _keys = keys ?? new List<KeyPress>();
        _pads = pads ?? new List<PadEvent>();
        _sticks = sticks ?? new List<StickMove>();
    }

    public IReadOnlyList<Event> Events => _events;
    public IReadOnlyList<Resize> Resizes => _resizes;
    public IReadOnlyList<KeyPress> Keys => _keys;
    public IReadOnlyList<PadEvent> Pads => _pads;

    /// <summary>Far above any script written by hand or recorded; a larger file is not a script.</summary>
    public const long MaxFileBytes = 16 << 20;

    public static PointerScript Load(string path)
    {
        string text;
        try
        {
            // Never a plain read: a FIFO would block the start and /dev/zero would never end.
            var bytes = MergeBattery.Engine.Files.BoundedFile.ReadAllBytes(path, MaxFileBytes);
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read the input script {path}: {e.Message}");
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return Parse(text.ReplaceLineEndings("\n").Split('\n'), path);
    }

    public static PointerScript Parse(IReadOnlyList<string> lines, string name)
    {
        var events = new List<Event>();
        var resizes = new List<Resize>();
        var keys = new List<KeyPress>();
        var pads = new List<PadEvent>();
        var sticks = new List<StickMove>();
        var last = -1;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{name} line {i + 1}";
            if (f.Length == 3 && f[1] is "key" or "pad")
            {
                if (!int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var at))
                {
                    throw new UsageException($"{Where()}: the frame must be a whole number from 0, got '{f[0]}'");
                }
                if (at < last) throw new UsageException($"{Where()}: frames must not go back (frame {at} after {last})");
                last = at;
                if (f[1] == "pad")
                {
                    if (f[2] is "plug" or "unplug") pads.Add(new PadEvent(at, PadButton.None, f[2] == "plug"));
                    else if (PadNames.TryGetValue(f[2], out var button)) pads.Add(new PadEvent(at, button));
                    else throw new UsageException($"{Where()}: unknown pad button '{f[2]}' (one of {string.Join(", ", PadNames.Keys)}, or plug, unplug)");
                    continue;
                }
                if (!KeyNames.TryGetValue(f[2], out var key))
                {
                    throw new UsageException($"{Where()}: unknown key '{f[2]}' (one of {string.Join(", ", KeyNames.Keys)})");
                }
                keys.Add(new KeyPress(at, key));
                continue;
            }
            if (f.Length != 4) throw new UsageException($"{Where()}: expected 'frame x y down', 'frame size w h', 'frame key K', 'frame pad B' or 'frame stick x y', got '{line}'");
            if (!int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            {
                throw new UsageException($"{Where()}: the frame must be a whole number from 0, got '{f[0]}'");
            }
            if (frame < last) throw new UsageException($"{Where()}: frames must not go back (frame {frame} after {last})");
            last = frame;
            if (f[1] == "stick")
            {
                if (!float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var sx) || !float.TryParse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var sy)
                    || !(MathF.Abs(sx) <= 1) || !(MathF.Abs(sy) <= 1))
                {
                    throw new UsageException($"{Where()}: the stick must be two numbers from -1 to 1, got '{f[2]} {f[3]}'");
                }
                sticks.Add(new StickMove(frame, new Vector2(sx, sy)));
                continue;
            }
            if (f[1] == "size")
            {
                if (!int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || w < 1
                    || !int.TryParse(f[3], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || h < 1)
                {
                    throw new UsageException($"{Where()}: the size must be two whole numbers from 1, got '{f[2]} {f[3]}'");
                }
                resizes.Add(new Resize(frame, w, h));
                continue;
            }
            if (!float.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                || !float.IsFinite(x) || !float.IsFinite(y))
            {
                throw new UsageException($"{Where()}: x and y must be numbers, got '{f[1]} {f[2]}'");
            }
            if (f[3] is not ("0" or "1")) throw new UsageException($"{Where()}: down must be 0 or 1, got '{f[3]}'");
            events.Add(new Event(frame, new Vector2(x, y), f[3] == "1"));
        }
        return new PointerScript(events, resizes, keys, pads, sticks);
    }

    /// <summary>
    /// The pointer for <paramref name="frame"/>; call once per frame, in order. Several lines for one frame
    /// can press and release within it (clicks shorter than a frame): every change is reported, and the
    /// game's pointer takes them one frame each.
    /// </summary>
    public PointerSample Read(int frame)
    {
        bool pressed = false, released = false;
        var changes = 0;
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            if (e.Down != _down) changes++;
            if (e.Down && !_down) pressed = true;
            if (!e.Down && _down) released = true;
            _position = e.Position;
            _down = e.Down;
        }
        return new PointerSample(_position, _down, pressed, released, changes > 2 ? changes : 0);
    }

    /// <summary>A resize due at <paramref name="frame"/>, if any; call once per frame, in order.</summary>
    public bool TryTakeResize(int frame, out Resize resize)
    {
        resize = default;
        var found = false;
        while (_nextResize < _resizes.Count && _resizes[_nextResize].Frame <= frame)
        {
            resize = _resizes[_nextResize++];
            found = true;
        }
        return found;
    }

    bool _padPlugged, _padStarted;
    Vector2 _stick;

    /// <summary>
    /// Puts the script's keys, pad buttons and stick for <paramref name="frame"/> into <paramref name="into"/>;
    /// call once per frame, in order. A script with pad lines has a pad plugged in from its first frame.
    /// </summary>
    public void ReadDevices(int frame, DeviceFrame into)
    {
        if (frame != _keysFrame)
        {
            while (_nextKey < _keys.Count && _keys[_nextKey].Frame < frame) _nextKey++;
            _keysFrame = frame;
        }
        for (var i = _nextKey; i < _keys.Count && _keys[i].Frame == frame; i++)
        {
            into.PressKey(_keys[i].Key);
            into.HoldKey(_keys[i].Key);
        }
        if (!_padStarted)
        {
            // Plugged in from the start, unless the first pad line is the one that plugs it in.
            _padStarted = true;
            _padPlugged = _pads.Count > 0 && !(_pads[0].Button == PadButton.None && _pads[0].Plugged);
        }
        while (_nextPad < _pads.Count && _pads[_nextPad].Frame < frame) _nextPad++;
        for (var i = _nextPad; i < _pads.Count && _pads[i].Frame == frame; i++)
        {
            var e = _pads[i];
            if (e.Button == PadButton.None)
            {
                _padPlugged = e.Plugged;
                continue;
            }
            // Pressing a button of a pad that is not there does nothing.
            if (!_padPlugged) continue;
            into.PressPad(e.Button);
            into.HoldPad(e.Button);
        }
        while (_nextStick < _sticks.Count && _sticks[_nextStick].Frame <= frame) _stick = _sticks[_nextStick++].Value;
        if (!_padPlugged) return;
        into.padConnected = true;
        into.leftStick = _stick;
    }

    /// <summary>
    /// Whether the script presses <paramref name="key"/> at <paramref name="frame"/>. Frames are asked in order,
    /// any number of keys for each; a key pressed at a frame that was never asked about is dropped.
    /// </summary>
    public bool KeyPressed(int frame, Key key)
    {
        if (frame != _keysFrame)
        {
            // Skip the presses of frames gone by, then look only at this frame's.
            while (_nextKey < _keys.Count && _keys[_nextKey].Frame < frame) _nextKey++;
            _keysFrame = frame;
        }
        for (var i = _nextKey; i < _keys.Count && _keys[i].Frame == frame; i++)
        {
            if (_keys[i].Key == key) return true;
        }
        return false;
    }
}
