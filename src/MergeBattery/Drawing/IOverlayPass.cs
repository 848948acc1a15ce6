using MergeBattery.Engine;

namespace MergeBattery.Drawing;

/// <summary>
/// What is drawn over the 3D view and the world labels: the canvas UI. It is called once a frame
/// in canvas space (one unit = one reference-canvas pixel, origin top left, clipped to the canvas);
/// the letterbox it is given tells where the canvas sits in the window, for scissor rectangles.
/// </summary>
internal interface IOverlayPass
{
    void Draw(Game game, Letterbox box);

    void Unload();
}

/// <summary>Draws nothing: the stand-in until the canvas UI renderer is wired in.</summary>
internal sealed class NoOverlayPass : IOverlayPass
{
    public void Draw(Game game, Letterbox box) { }

    public void Unload() { }
}
