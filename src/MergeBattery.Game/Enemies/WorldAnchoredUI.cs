using System.Numerics;
using MergeBattery.Engine;
using MergeBattery.Engine.UI;

/// <summary>
/// Keeps a UI rectangle over this object's world position as the main camera sees it, so a bar or a
/// label made of UI parts hangs over a scene object. The object carries its own canvas; the target is
/// a centre-anchored rectangle of that canvas.
/// </summary>
public sealed class WorldAnchoredUI : Behaviour
{
    public UIRect? target;
    /// <summary>Offset on the canvas, in canvas pixels (y up).</summary>
    internal Vector2 canvasOffset;

    protected override void OnEnable() => Place();

    protected override void Update() => Place();

    internal void Place()
    {
        var cam = Game.MainCamera;
        if (target == null || cam == null) return;
        var s = cam.WorldToScreenPoint(Transform.Position);
        var canvas = UIUtility.ScreenToCanvas(Game, new Vector2(s.X, s.Y));
        target.anchoredPosition = canvas - Game.ReferenceSize * 0.5f + canvasOffset;
    }
}
