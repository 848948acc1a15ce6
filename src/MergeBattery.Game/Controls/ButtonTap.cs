using MergeBattery.Engine;
using MergeBattery.Engine.UI;

namespace MergeBattery.Controls;

/// <summary>
/// A key's or pad's press of a button: a tap on its middle made through the pointer, so it goes exactly the
/// way a click goes (the squeeze, the click, the button's own rules). A control that a tap would not reach
/// now (covered, not interactable) is not tapped. The host stages the tap in place of its own pointer while
/// <see cref="Stage"/> returns true.
/// </summary>
public sealed class ButtonTap
{
    readonly PointerTap _pointer = new();
    Selectable? _asked;

    internal void Press(Selectable control) => _asked ??= control;

    /// <summary>A tap is half made: its release comes next frame.</summary>
    internal bool Busy => _pointer.Busy;

    /// <summary>Stages this frame's half of the tap (down, then up); false when there is no tap to make.</summary>
    public bool Stage(Game game)
    {
        if (_pointer.Release(game)) return true;
        var control = _asked;
        _asked = null;
        if (control == null || !control.IsActiveAndEnabled || !UIFocus.TakesTap(game, control)) return false;
        return _pointer.Press(game, control.RectTransform.ScreenPosition);
    }
}
