using System.Numerics;

namespace MergeBattery.Engine.Input;

/// <summary>
/// Where a frame's keyboard and gamepad come from: the machine's devices, a script, a replay. Read once a
/// frame, before the frame runs; what it reports is everything the game learns from those devices.
/// </summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="frame"/> (cleared before the call) with what the devices did since the last read.</summary>
    void Read(DeviceFrame frame);
}

/// <summary>No keyboard and no gamepad.</summary>
public sealed class NoInputDevices : IInputBackend
{
    public void Read(DeviceFrame frame) { }
}

/// <summary>
/// One frame of the keyboard and the first gamepad: keys and buttons that went down since the last frame
/// (a press shorter than a frame included), those held now, the left stick. Bit sets, so reading and
/// filling it allocate nothing.
/// </summary>
public sealed class DeviceFrame
{
    /// <summary>Above every <see cref="Key"/> code.</summary>
    public const int KeyCodes = 512;
    const int Words = KeyCodes / 64;

    readonly ulong[] _keysPressed = new ulong[Words];
    readonly ulong[] _keysDown = new ulong[Words];
    uint _padPressed, _padDown;

    /// <summary>A gamepad is plugged in.</summary>
    public bool padConnected;
    /// <summary>The left stick, each axis from -1 to 1, y down.</summary>
    public Vector2 leftStick;

    /// <summary>The steps a pad's stick is read in (a 4096th): far finer than any use, and what keeps a replay of stick play small.</summary>
    public const float StickSteps = 4096f;

    /// <summary>An axis of a pad's stick as the game is shown it: to the nearest step.</summary>
    public static float StickReading(float axis) => float.IsFinite(axis) ? MathF.Round(axis * StickSteps) / StickSteps : 0f;

    internal void Clear()
    {
        Array.Clear(_keysPressed);
        Array.Clear(_keysDown);
        _padPressed = _padDown = 0;
        padConnected = false;
        leftStick = Vector2.Zero;
    }

    /// <summary>The key went down since the last frame; it may be up again already.</summary>
    public void PressKey(Key key) => Set(_keysPressed, key);

    /// <summary>The key is held now.</summary>
    public void HoldKey(Key key) => Set(_keysDown, key);

    public bool KeyPressed(Key key) => Get(_keysPressed, key);

    public bool KeyDown(Key key) => Get(_keysDown, key);

    public bool AnyKeyPressed
    {
        get
        {
            for (var i = 0; i < Words; i++)
            {
                if (_keysPressed[i] != 0) return true;
            }
            return false;
        }
    }

    public void PressPad(PadButton button) => _padPressed |= Bit(button);

    public void HoldPad(PadButton button) => _padDown |= Bit(button);

    public bool PadPressed(PadButton button) => (_padPressed & Bit(button)) != 0;

    public bool PadDown(PadButton button) => (_padDown & Bit(button)) != 0;

    public bool AnyPadPressed => _padPressed != 0;

    /// <summary>The first key pressed this frame in code order, or <see cref="Key.None"/>.</summary>
    internal Key FirstKeyPressed()
    {
        for (var i = 0; i < Words; i++)
        {
            var w = _keysPressed[i];
            if (w != 0) return (Key)(i * 64 + System.Numerics.BitOperations.TrailingZeroCount(w));
        }
        return Key.None;
    }

    /// <summary>The first pad button pressed this frame, or <see cref="PadButton.None"/>.</summary>
    public PadButton FirstPadPressed() => _padPressed == 0 ? PadButton.None : (PadButton)System.Numerics.BitOperations.TrailingZeroCount(_padPressed);

    /// <summary>The keys as bits, <see cref="KeyCodes"/> of them (bit k of word k / 64): those pressed, or those held (for a replay, which keeps what changed).</summary>
    public ReadOnlySpan<ulong> KeyBits(bool held) => held ? _keysDown : _keysPressed;

    /// <summary>Sets or clears one key of the pressed or the held set.</summary>
    public void SetKey(Key key, bool held, bool on)
    {
        var k = (int)key;
        if ((uint)k >= KeyCodes || k == 0) return;
        var bits = held ? _keysDown : _keysPressed;
        if (on) bits[k >> 6] |= 1UL << (k & 63);
        else bits[k >> 6] &= ~(1UL << (k & 63));
    }

    /// <summary>The pad's buttons as bits (bit b for <see cref="PadButton"/> b): those pressed, or those held.</summary>
    public uint PadBits(bool held) => held ? _padDown : _padPressed;

    /// <summary>Puts the pad's buttons back as bits; bits of no button are dropped.</summary>
    public void SetPadBits(uint pressed, uint held)
    {
        _padPressed = pressed & ~1u;
        _padDown = held & ~1u;
    }

    /// <summary>Makes <paramref name="into"/> the same frame (for whoever keeps frames, a replay).</summary>
    public void CopyTo(DeviceFrame into)
    {
        Array.Copy(_keysPressed, into._keysPressed, Words);
        Array.Copy(_keysDown, into._keysDown, Words);
        into._padPressed = _padPressed;
        into._padDown = _padDown;
        into.padConnected = padConnected;
        into.leftStick = leftStick;
    }

    static void Set(ulong[] bits, Key key)
    {
        var k = (int)key;
        if ((uint)k < KeyCodes && k != 0) bits[k >> 6] |= 1UL << (k & 63);
    }

    static bool Get(ulong[] bits, Key key)
    {
        var k = (int)key;
        return (uint)k < KeyCodes && (bits[k >> 6] & (1UL << (k & 63))) != 0;
    }

    static uint Bit(PadButton b) => (uint)b is > 0 and < 32 ? 1u << (int)b : 0;
}
