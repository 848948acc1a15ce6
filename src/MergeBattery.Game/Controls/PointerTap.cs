using System.Numerics;
using MergeBattery.Engine;

namespace MergeBattery.Controls;

/// <summary>
/// The pointer's half of a key's tap: pressed at a point on one frame, released at the same point on the next,
/// as a quick click would be. Each kind of key tap chooses where; this stages it.
/// </summary>
internal sealed class PointerTap
{
    bool _down;
    Vector2 _at;

    /// <summary>Pressed, its release still to come.</summary>
    internal bool Busy => _down;

    /// <summary>Stages the press at <paramref name="at"/>; always true (a frame of the tap is staged).</summary>
    internal bool Press(Game game, Vector2 at)
    {
        _at = at;
        game.Pointer.Stage(at, true, pressed: true, released: false);
        _down = true;
        return true;
    }

    /// <summary>Stages the release of a tap pressed last frame; false when none is pressed.</summary>
    internal bool Release(Game game)
    {
        if (!_down) return false;
        game.Pointer.Stage(_at, false, pressed: false, released: true);
        _down = false;
        return true;
    }
}
