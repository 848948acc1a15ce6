using System.Numerics;
using MergeBattery.Drawing;
using MergeBattery.Engine;

namespace MergeBattery.Input;

/// <summary>
/// Turns a frame's window-pixel pointer into canvas pixels through the letterbox and stages it on
/// the game's pointer. Real and scripted input take this same path.
/// </summary>
internal sealed class PointerFeed
{
    Vector2 _lastCanvas;

    public Vector2 LastCanvasPosition => _lastCanvas;

    /// <param name="screenToRender">Render pixels per window-coordinate unit (above 1 on high-density screens).</param>
    public void Stage(Pointer pointer, in PointerSample sample, Letterbox box, Vector2 screenToRender)
    {
        // With no canvas on screen (minimised) the position cannot be mapped; the button still counts,
        // so a drag that ends there still ends.
        if (box.IsUsable) _lastCanvas = box.WindowToCanvas(sample.Position * screenToRender);
        pointer.Stage(_lastCanvas, sample.Down, sample.Pressed, sample.Released);
    }

    /// <summary>Headless: the sample is in canvas pixels already.</summary>
    public void StageCanvas(Pointer pointer, in PointerSample sample)
    {
        _lastCanvas = sample.Position;
        pointer.Stage(sample.Position, sample.Down, sample.Pressed, sample.Released);
    }
}
