namespace MergeBattery.Engine.Rendering;

/// <summary>The procedural shapes a renderer can draw; each is unit-sized and centred on its origin.</summary>
public enum Primitive
{
    /// <summary>1 x 1 x 1 box.</summary>
    Cube,
    /// <summary>Sphere of diameter 1.</summary>
    Sphere,
    /// <summary>Cylinder of diameter 1 and height 1 along y.</summary>
    Cylinder,
    /// <summary>Cone of base diameter 1 and height 1 along y, tip up.</summary>
    Cone,
    /// <summary>Flat 1 x 1 square in the x-z plane, facing up.</summary>
    Plane,
    /// <summary>Ring of outer diameter 1 in the x-z plane.</summary>
    Torus,
}

/// <summary>Draws one primitive with its object's world transform, in one flat colour.</summary>
public sealed class MeshRenderer : Component
{
    public Primitive shape;
    public Color color = Color.white;
    /// <summary>Adds to the lit colour: glows and effects.</summary>
    public float emission;
    internal bool enabled = true;

    public bool IsVisible => enabled && !_destroyed && _gameObject is not null && _gameObject.ActiveInHierarchy;

    // Where it stands in the game's list, so that leaving it costs no search.
    internal int _rendererIndex = -1;

    internal override void OnAttachedToScene() => Game.AddRenderer(this);

    internal override void OnDetachedFromScene() => Game.RemoveRenderer(this);
}
