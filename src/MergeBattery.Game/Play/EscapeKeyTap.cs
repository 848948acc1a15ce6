using System.Numerics;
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
    bool _asked;
    bool _down;
    Vector2 _at;

    internal void Press() => _asked = true;

    /// <summary>A tap is half made: its release comes next frame.</summary>
    internal bool Busy => _down;

    /// <summary>Stages this frame's half of the tap (down, then up); false when there is no tap to make.</summary>
    public bool Stage(Game game)
    {
        if (_down)
        {
            game.Pointer.Stage(_at, false, pressed: false, released: true);
            _down = false;
            return true;
        }
        if (!_asked) return false;
        _asked = false;
        var panel = game.FindObjectOfType<Settings>();
        var button = panel == null ? null : game.Run(panel, static p => p.EscapeButton());
        if (button == null) return false;
        _at = button.RectTransform.ScreenPosition;
        game.Pointer.Stage(_at, true, pressed: true, released: false);
        _down = true;
        return true;
    }
}
