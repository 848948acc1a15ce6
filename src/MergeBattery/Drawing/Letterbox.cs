using System.Numerics;
using MergeBattery.Engine;

namespace MergeBattery.Drawing;

/// <summary>
/// Where the 1080 x 1920 reference canvas sits in a window: scaled by <see cref="Scale"/> and
/// centred, with bars filling the rest. Sizes are render (framebuffer) pixels.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Origin, Vector2 Size)
{
    public static Vector2 Canvas => Game.ReferenceSize;

    /// <summary>False for a zero-size (minimised) render area: nothing can be drawn or mapped.</summary>
    public bool IsUsable => Scale > 0f;

    public static Letterbox Fit(int renderWidth, int renderHeight)
    {
        if (renderWidth <= 0 || renderHeight <= 0) return default;
        var s = MathF.Min(renderWidth / Canvas.X, renderHeight / Canvas.Y);
        var size = Canvas * s;
        var origin = new Vector2((renderWidth - size.X) * 0.5f, (renderHeight - size.Y) * 0.5f);
        return new Letterbox(s, origin, size);
    }

    public Vector2 WindowToCanvas(Vector2 window) => IsUsable ? (window - Origin) / Scale : Vector2.Zero;

    public Vector2 CanvasToWindow(Vector2 canvas) => Origin + canvas * Scale;

    /// <summary>The canvas rectangle in whole pixels (x, y from the top left), for viewports and scissors.</summary>
    public (int X, int Y, int Width, int Height) PixelRect()
    {
        var x = (int)MathF.Round(Origin.X);
        var y = (int)MathF.Round(Origin.Y);
        var w = Math.Max(1, (int)MathF.Round(Origin.X + Size.X) - x);
        var h = Math.Max(1, (int)MathF.Round(Origin.Y + Size.Y) - y);
        return (x, y, w, h);
    }
}
