/*
 * Builds models as trees of nodes: NewChild makes a bare node under a parent, and Part calls it,
 * then sizes and turns that node and gives it a MeshRenderer. Both return the node, so a caller
 * can hang further nodes on it. Fixed colours sit beside them as a palette.
 */
using System.Numerics;

namespace MergeBattery.Art;

/// <summary>Building blocks of the procedural low-poly models: coloured primitives under a parent.</summary>
public static class Looks
{
    internal static GameObject Part(Transform parent, string name, Primitive shape, Vector3 localPosition, Vector3 localScale, Color color, Vector3? euler = null, float emission = 0)
    {
        var go = NewChild(parent, name);
        // Relative to the parent: under one scaled to 0.8, a part at height 1.2 stands 0.96 above
        // it.
        go.transform.LocalPosition = localPosition;
        go.transform.LocalScale = localScale;
        // Without euler the node keeps its initial rotation; (0, 0, 90) lays an upright cylinder
        // on its side.
        if (euler is { } e) go.transform.LocalRotation = MathEx.Euler(e);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        r.emission = emission;
        return go;
    }

    /// <summary>An empty node under <paramref name="parent"/> (a template's child stays a template's child).</summary>
    internal static GameObject NewChild(Transform parent, string name, Vector3 localPosition = default)
    {
        var go = new GameObject(name, parent);
        go.transform.LocalPosition = localPosition;
        return go;
    }

    public static readonly Color Grass = Color.FromHex(0x7CCB5B);
    internal static readonly Color GrassDark = Color.FromHex(0x5DAE45);
    internal static readonly Color Path = Color.FromHex(0xE3C48D);
    internal static readonly Color Stone = Color.FromHex(0xA7A9B5);
    internal static readonly Color StoneDark = Color.FromHex(0x7D7F8C);
    internal static readonly Color Wood = Color.FromHex(0x9A6A3F);
    internal static readonly Color Gold = Color.FromHex(0xF6C445);
    public static readonly Color Tile = Color.FromHex(0xC7D3E3);
    internal static readonly Color TileEdge = Color.FromHex(0x6E7F99);
}
