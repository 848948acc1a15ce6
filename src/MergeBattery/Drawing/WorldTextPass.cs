using System.Numerics;
using MergeBattery.Engine;

namespace MergeBattery.Drawing;

/// <summary>Labels floating at world positions: projected to the canvas, centred, bold, with a dark shadow.</summary>
internal sealed class WorldTextPass
{
    static readonly Color Shadow = new(0.05f, 0.06f, 0.1f, 0.75f);
    static readonly Color Pill = new(0.08f, 0.1f, 0.2f, 0.6f);

    public ITextDrawer Text { get; set; }

    public WorldTextPass(ITextDrawer text) => Text = text;

    /// <summary>Call in canvas space (one unit = one canvas pixel).</summary>
    public void Draw(Game game, Camera camera)
    {
        var texts = game.WorldTexts;
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t.IsVisible) continue;
            var p = camera.WorldToScreenPoint(t.Transform.Position);
            if (p.Z <= camera.nearClipPlane) continue;
            var size = t.fontSize;
            var span = t.text.AsSpan();
            var extent = Text.Measure(span, size);
            var topLeft = new Vector2(p.X, p.Y) + t.screenOffset - extent * 0.5f;
            // A dark pill behind the letters keeps a label readable over bright tiles and grass.
            var pad = new Vector2(size * 0.35f, size * 0.12f);
            var pill = new Raylib_cs.Rectangle(topLeft - pad, extent + pad * 2f);
            Raylib_cs.Raylib.DrawRectangleRounded(pill, 1f, 8, Colors.ToRaylib(Pill.WithAlpha(Pill.A * t.color.A)));
            var shadowOffset = new Vector2(0, MathF.Max(2f, size * 0.08f));
            Text.Draw(span, topLeft + shadowOffset, size, Shadow.WithAlpha(Shadow.A * t.color.A));
            Text.Draw(span, topLeft, size, t.color);
        }
    }
}
