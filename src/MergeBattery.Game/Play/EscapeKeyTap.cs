using MergeBattery.Controls;
using MergeBattery.Engine;

namespace MergeBattery.Play;

/// <summary>
/// The desktop's Esc: a tap on the settings panel's visible open, close or resume button, made through
/// the pointer, so it goes exactly the way a click goes (the squeeze, the click, the button's action).
/// When that button cannot take a click (the panel is animating, the card panel lies over the pause
/// button) Esc does nothing. The host calls <see cref="Stage"/> before each frame in place of its own
/// pointer while it returns true.
/// </summary>
public sealed class EscapeKeyTap
{
    readonly PointerTap _pointer = new();
    bool _asked;

    internal void Press() => _asked = true;

    /// <summary>A tap is half made: its release comes next frame.</summary>
    internal bool Busy => _pointer.Busy;

    /// <summary>Stages this frame's half of the tap (down, then up); false when there is no tap to make.</summary>
    public bool Stage(Game game)
    {
        if (_pointer.Release(game)) return true;
        if (!_asked) return false;
        _asked = false;
        var panel = game.FindObjectOfType<Settings>();
        var button = panel == null ? null : game.Run(panel, static p => p.EscapeButton());
        if (button == null) return false;
        return _pointer.Press(game, button.RectTransform.ScreenPosition);
    }
}
