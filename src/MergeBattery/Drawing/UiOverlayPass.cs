using MergeBattery.Engine;
using MergeBattery.Ui;

namespace MergeBattery.Drawing;

/// <summary>The canvas UI over the 3D view, through the UI renderer.</summary>
internal sealed class UiOverlayPass : IOverlayPass
{
    readonly UiRenderer _renderer;

    public UiOverlayPass(UiRenderer renderer) => _renderer = renderer;

    public void Draw(Game game, Letterbox box) => _renderer.Draw(game);

    public void Unload() => _renderer.Dispose();
}
