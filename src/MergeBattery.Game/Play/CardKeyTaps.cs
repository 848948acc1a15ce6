using MergeBattery.Controls;
using MergeBattery.Engine;

namespace MergeBattery.Play;

/// <summary>
/// Number keys on the card panel: key 1 picks the first card, 2 the second and so on, by tapping that card
/// through the pointer, so a key goes exactly the way a tap goes (a panel that refuses taps refuses it too).
/// The host calls <see cref="Stage"/> before each frame in place of its own pointer while it returns true.
/// </summary>
public sealed class CardKeyTaps
{
    readonly PointerTap _pointer = new();
    int _card = -1;

    /// <summary>Asks for a tap on the card at <paramref name="position"/> (0 for the first).</summary>
    internal void Press(int position)
    {
        if (_card < 0 && position >= 0) _card = position;
    }

    /// <summary>A tap is half made: its release comes next frame.</summary>
    internal bool Busy => _pointer.Busy;

    /// <summary>Stages this frame's half of the tap (down, then up); false when there is no tap to make.</summary>
    public bool Stage(Game game)
    {
        if (_card < 0) return false;
        if (_pointer.Release(game))
        {
            _card = -1;
            return true;
        }
        var panel = game.Run(static () => CardUpgradeUIManager.Instance);
        if (panel == null || !panel.IsOpen || _card >= panel.cardUpgradeUI.Length || panel.cardUpgradeUI[_card].upgradeButton is not { } button)
        {
            _card = -1;
            return false;
        }
        return _pointer.Press(game, button.RectTransform.ScreenPosition);
    }
}
