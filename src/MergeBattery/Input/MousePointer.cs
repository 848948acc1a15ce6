using Raylib_cs;

namespace MergeBattery.Input;

/// <summary>The left mouse button (touch arrives as emulated mouse input).</summary>
internal sealed class MousePointer : IPointerSource
{
    public PointerSample Read(int frame) => new(
        Raylib.GetMousePosition(),
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonReleased(MouseButton.Left));
}
