using MergeBattery.Engine;
using MergeBattery.UI;

namespace MergeBattery.Drawing;

/// <summary>The canvas UI over the 3D view, through the UI renderer.</summary>
internal sealed class UIOverlayPass : IOverlayPass
{
    readonly UIRenderer _renderer;

    public UIOverlayPass(UIRenderer renderer) => _renderer = renderer;

    public void Draw(Game game, Letterbox box) => _renderer.Draw(game, box.Scale);

    public void Unload() => _renderer.Dispose();
}
