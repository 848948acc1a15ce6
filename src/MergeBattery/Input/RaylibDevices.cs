using Raylib_cs;

namespace MergeBattery.Input;

/// <summary>
/// The keyboard and the first gamepad plugged in, read from raylib once a frame. A key counts as pressed when
/// raylib's queue of presses holds it (a press and release between two frames) or it is down now and was
/// not last frame. Pads are looked for every frame, so one plugged in mid-match is used at once; one pulled
/// out simply reports nothing more.
/// </summary>
internal sealed class RaylibDevices : IInputBackend
{
    // raylib's MAX_GAMEPADS.
    const int Pads = 4;

    static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly PadButton[] Buttons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();

    readonly KeyTaps _taps = new();
    readonly bool[] _keyWasDown = new bool[DeviceFrame.KeyCodes];
    readonly bool[] _padWasDown = new bool[32];
    int _pad = -1;

    public void Read(DeviceFrame frame)
    {
        _taps.Collect();
        foreach (var key in Keys)
        {
            var code = (int)key;
            var down = Raylib.IsKeyDown((KeyboardKey)code);
            if (down) frame.HoldKey(key);
            if (_taps.Queued(code) || down && !_keyWasDown[code]) frame.PressKey(key);
            _keyWasDown[code] = down;
        }

        var pad = FindPad();
        if (pad != _pad) Array.Clear(_padWasDown);
        _pad = pad;
        if (pad < 0) return;
        frame.padConnected = true;
        foreach (var button in Buttons)
        {
            var code = (int)button;
            var down = Raylib.IsGamepadButtonDown(pad, (GamepadButton)code);
            if (down) frame.HoldPad(button);
            if (Raylib.IsGamepadButtonPressed(pad, (GamepadButton)code) || down && !_padWasDown[code]) frame.PressPad(button);
            _padWasDown[code] = down;
        }
        frame.leftStick = new System.Numerics.Vector2(
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
    }

    int FindPad()
    {
        // The pad in use keeps its place while it stays plugged in.
        if (_pad >= 0 && Raylib.IsGamepadAvailable(_pad)) return _pad;
        for (var i = 0; i < Pads; i++)
        {
            if (Raylib.IsGamepadAvailable(i)) return i;
        }
        return -1;
    }
}
