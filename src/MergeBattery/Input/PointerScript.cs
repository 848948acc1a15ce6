using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace MergeBattery.Input;

/// <summary>
/// A scripted pointer for tests and demos. One event a line, frames counted from 0:
/// <code>
/// frame x y down      pointer at (x, y), button down (1) or up (0), from this frame on
/// frame size w h      resize the window to w x h (ignored headless)
/// frame key K         press key K (one of <see cref="KeyNames"/>) at this frame, as a player would (ignored headless)
/// </code>
/// Blank lines and lines starting with # are skipped. The state holds until the next event;
/// a press or release is a change of the button, also between lines of the same frame.
/// </summary>
internal sealed class PointerScript : IPointerSource
{
    public readonly record struct Event(int Frame, Vector2 Position, bool Down);

    public readonly record struct Resize(int Frame, int Width, int Height);

    public readonly record struct KeyPress(int Frame, KeyboardKey Key);

    /// <summary>The keys a script can press: those the game answers to.</summary>
    public static readonly IReadOnlyDictionary<string, KeyboardKey> KeyNames = new Dictionary<string, KeyboardKey>(StringComparer.Ordinal)
    {
        ["B"] = KeyboardKey.B,
        ["L"] = KeyboardKey.L,
        ["O"] = KeyboardKey.O,
        ["P"] = KeyboardKey.P,
        ["S"] = KeyboardKey.S,
        ["F3"] = KeyboardKey.F3,
        ["Escape"] = KeyboardKey.Escape,
        ["1"] = KeyboardKey.One,
        ["2"] = KeyboardKey.Two,
        ["3"] = KeyboardKey.Three,
        ["4"] = KeyboardKey.Four,
        ["5"] = KeyboardKey.Five,
        ["6"] = KeyboardKey.Six,
        ["7"] = KeyboardKey.Seven,
        ["8"] = KeyboardKey.Eight,
        ["9"] = KeyboardKey.Nine,
    };

    readonly List<Event> _events;
    readonly List<Resize> _resizes;
    readonly List<KeyPress> _keys;
    int _next, _nextResize, _nextKey, _keysFrame = -1;
    Vector2 _position;
    bool _down;

    public PointerScript(List<Event> events, List<Resize> resizes, List<KeyPress>? keys = null)
    {
        _events = events;
        _resizes = resizes;
        _keys = keys ?? new List<KeyPress>();
    }

    public IReadOnlyList<Event> Events => _events;
    public IReadOnlyList<Resize> Resizes => _resizes;
    public IReadOnlyList<KeyPress> Keys => _keys;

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
        var last = -1;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{name} line {i + 1}";
            if (f.Length == 3 && f[1] == "key")
            {
                if (!int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var at))
                {
                    throw new UsageException($"{Where()}: the frame must be a whole number from 0, got '{f[0]}'");
                }
                if (at < last) throw new UsageException($"{Where()}: frames must not go back (frame {at} after {last})");
                last = at;
                if (!KeyNames.TryGetValue(f[2], out var key))
                {
                    throw new UsageException($"{Where()}: unknown key '{f[2]}' (one of {string.Join(", ", KeyNames.Keys)})");
                }
                keys.Add(new KeyPress(at, key));
                continue;
            }
            if (f.Length != 4) throw new UsageException($"{Where()}: expected 'frame x y down', 'frame size w h' or 'frame key K', got '{line}'");
            if (!int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            {
                throw new UsageException($"{Where()}: the frame must be a whole number from 0, got '{f[0]}'");
            }
            if (frame < last) throw new UsageException($"{Where()}: frames must not go back (frame {frame} after {last})");
            last = frame;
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
        return new PointerScript(events, resizes, keys);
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

    /// <summary>
    /// Whether the script presses <paramref name="key"/> at <paramref name="frame"/>. Frames are asked in order,
    /// any number of keys for each; a key pressed at a frame that was never asked about is dropped.
    /// </summary>
    public bool KeyPressed(int frame, KeyboardKey key)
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
