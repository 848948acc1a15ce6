using System.Numerics;
using Raylib_cs;

namespace MergeBattery.Input;

/// <summary>
/// The left mouse button (touch arrives as emulated mouse input). raylib keeps only the button's state at
/// each frame, so a click shorter than a frame shows neither edge there; where the button's events can be
/// counted as they come (<see cref="MouseButtonEvents"/>), such a click is a press and a release of the
/// same frame, which the game's pointer then takes one a frame.
/// </summary>
internal sealed class MousePointer(ButtonChanges? events) : IPointerSource
{
    public PointerSample Read(int frame)
    {
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        return Sample(
            Raylib.GetMousePosition(),
            down,
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            events?.Take(down) ?? default);
    }

    /// <summary>A frame the pointer is not read (a key's tap or the built-in player has it): its clicks are not kept for later.</summary>
    public void Skip() => events?.Take(Raylib.IsMouseButtonDown(MouseButton.Left));

    /// <summary>raylib's view of the frame with what the events showed between the two frames.</summary>
    public static PointerSample Sample(Vector2 position, bool down, bool pressed, bool released, ButtonFrame seen) =>
        new(position, down, pressed || seen.Pressed, released || seen.Released, seen.Changes > 2 ? seen.Changes : 0);
}
