using System.Numerics;
using MergeBattery.Engine;

namespace MergeBattery.Drawing;

/// <summary>Labels floating at world positions: projected to the canvas, centred, bold, with a dark shadow.</summary>
internal sealed class WorldTextPass
{
    static readonly Color Shadow = new(0.05f, 0.06f, 0.1f, 0.75f);

    public ITextDrawer Text { get; set; }

    public WorldTextPass(ITextDrawer text) => Text = text;

    /// <summary>Call in canvas space (one unit = one canvas pixel).</summary>
    public void Draw(Game game, Camera camera)
    {
        var texts = game.WorldTexts;
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t.isVisible) continue;
            var p = camera.WorldToScreenPoint(t.transform.position);
            if (p.Z <= camera.nearClipPlane) continue;
            var size = t.fontSize;
            var span = t.text.AsSpan();
            var extent = Text.Measure(span, size);
            var topLeft = new Vector2(p.X, p.Y) + t.screenOffset - extent * 0.5f;
            var shadowOffset = new Vector2(0, MathF.Max(2f, size * 0.08f));
            Text.Draw(span, topLeft + shadowOffset, size, Shadow.WithAlpha(Shadow.a * t.color.a));
            Text.Draw(span, topLeft, size, t.color);
        }
    }
}
