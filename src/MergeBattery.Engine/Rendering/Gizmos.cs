using System.Numerics;

namespace MergeBattery.Engine.Rendering;

/// <summary>A component that draws developer outlines (shown by the developer overlay only).</summary>
public interface IDrawsGizmos
{
    void OnDrawGizmos(Gizmos gizmos);
}

/// <summary>Collects wire shapes for the developer overlay; reused every frame.</summary>
public sealed class Gizmos
{
    public enum Kind : byte { WireCube, WireSphere, Line }

    public readonly record struct Shape(Kind Kind, Vector3 A, Vector3 B, Color Color);

    readonly List<Shape> _shapes = new();

    public Color color = Color.white;
    public IReadOnlyList<Shape> Shapes => _shapes;

    internal void Clear() => _shapes.Clear();

    public void DrawWireCube(Vector3 center, Vector3 size) => _shapes.Add(new Shape(Kind.WireCube, center, size, color));

    public void DrawWireSphere(Vector3 center, float radius) => _shapes.Add(new Shape(Kind.WireSphere, center, new Vector3(radius), color));

    /// <summary>Asks every active component of the game that draws gizmos to add its shapes.</summary>
    public void Collect(Game game)
    {
        Clear();
        var roots = game.RootObjects;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
    }

    void Collect(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IDrawsGizmos g && !components[i].IsDestroyed) g.OnDrawGizmos(this);
        }
        for (var i = 0; i < go.transform.ChildCount; i++) Collect(go.transform.GetChild(i).GameObject);
    }
}
