using System.Numerics;

namespace MergeBattery.Engine.Rendering;

/// <summary>
/// A short label that floats at its object's world position (drawn over the 3D view, facing the
/// screen, at a fixed pixel size). Shown while its object is active.
/// </summary>
public sealed class WorldText : Component
{
    public string text = "";
    public Color color = Color.white;
    /// <summary>Height of the letters in reference-canvas pixels.</summary>
    public float fontSize = 44f;
    /// <summary>Offset in canvas pixels from the projected point (negative y is up).</summary>
    public Vector2 screenOffset;
    internal bool enabled = true;

    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    public bool IsVisible => enabled && !_destroyed && _gameObject is not null && _gameObject.ActiveInHierarchy && color.A > 0.001f && text.Length > 0;

    internal override void OnAttachedToScene() => Game._worldTexts.Add(this);

    internal override void OnDetachedFromScene() => Game._worldTexts.Remove(this);
}
