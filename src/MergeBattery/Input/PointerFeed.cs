using System.Numerics;
using MergeBattery.Drawing;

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
        StageEdges(pointer, _lastCanvas, sample);
    }

    /// <summary>Headless: the sample is in canvas pixels already.</summary>
    public void StageCanvas(Pointer pointer, in PointerSample sample)
    {
        _lastCanvas = sample.Position;
        StageEdges(pointer, sample.Position, sample);
    }

    static void StageEdges(Pointer pointer, Vector2 at, in PointerSample sample)
    {
        if (sample.Changes <= 2)
        {
            pointer.Stage(at, sample.Down, sample.Pressed, sample.Released);
            return;
        }
        // Each change staged on its own, so the pointer queues every one of them.
        var down = sample.Changes % 2 == 0 ? sample.Down : !sample.Down;
        for (var i = 0; i < sample.Changes; i++)
        {
            down = !down;
            pointer.Stage(at, down, pressed: down, released: !down);
        }
    }
}
