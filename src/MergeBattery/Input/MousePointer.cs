using Raylib_cs;

namespace MergeBattery.Input;

/// <summary>
/// The left mouse button (touch arrives as emulated mouse input). raylib keeps only the button's state at
/// each frame, so a click shorter than a frame shows neither edge here; its automation-event recorder
/// records from the same per-frame states and misses it too (measured under X with XTest clicks: 0 of 5
/// sub-frame clicks seen by either, 3 of 3 longer ones by both). What edges do arrive are queued by the
/// game's pointer, one a frame.
/// </summary>
internal sealed class MousePointer : IPointerSource
{
    public PointerSample Read(int frame) => new(
        Raylib.GetMousePosition(),
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonReleased(MouseButton.Left));
}
