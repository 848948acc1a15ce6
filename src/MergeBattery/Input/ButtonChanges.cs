namespace MergeBattery.Input;

/// <summary>What a button did between two frames: whether it went down, whether it went up, how often it changed.</summary>
internal readonly record struct ButtonFrame(bool Pressed, bool Released, int Changes);

/// <summary>
/// One button's presses and releases counted as the window system delivers them, one event at a time,
/// so a press and a release that fall between the same two frames both count (raylib's button state,
/// read once a frame, shows neither).
/// </summary>
internal sealed class ButtonChanges
{
    bool _down, _pressed, _released;
    int _changes;

    /// <summary>One event: the button is now down or up (a repeat of its state changes nothing).</summary>
    public void Record(bool down)
    {
        if (down == _down) return;
        _down = down;
        _changes++;
        if (down) _pressed = true;
        else _released = true;
    }

    /// <summary>
    /// What happened since the last take, and a fresh start for the next frame from the button's state as
    /// raylib has it now: a change that reached raylib some other way does not leave the count out of step.
    /// </summary>
    public ButtonFrame Take(bool downNow)
    {
        var frame = new ButtonFrame(_pressed, _released, _changes);
        _pressed = _released = false;
        _changes = 0;
        _down = downNow;
        return frame;
    }
}
