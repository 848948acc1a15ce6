using System.Numerics;

namespace MergeBattery.Engine;

/// <summary>The colliders of one game and the queries over them.</summary>
public sealed partial class PhysicsWorld
{
    readonly List<Collider> _colliders = new();

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider c)
    {
        c._worldIndex = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        var i = c._worldIndex;
        if (i < 0 || i >= _colliders.Count || !ReferenceEquals(_colliders[i], c)) return;
        var last = _colliders[^1];
        _colliders[i] = last;
        last._worldIndex = i;
        _colliders.RemoveAt(_colliders.Count - 1);
        c._worldIndex = -1;
    }

    /// <summary>Nearest hit of a ray against active colliders on <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        hit = default;
        var best = float.PositiveInfinity;
        Collider? bestCollider = null;
        foreach (var c in _colliders)
        {
            if (!c.isActive || !Layers.InMask(c.gameObject.layer, layerMask)) continue;
            if (c.Raycast(ray, maxDistance, out var d) && d < best)
            {
                best = d;
                bestCollider = c;
            }
        }
        if (bestCollider is null) return false;
        hit = new RaycastHit(bestCollider, ray.GetPoint(best), best);
        return true;
    }

    /// <summary>
    /// Writes the active colliders overlapping a sphere into <paramref name="results"/> (at most its
    /// length) and returns how many were written. Allocates nothing.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider?[] results, int layerMask = Layers.AllLayers)
    {
        var n = 0;
        if (results.Length == 0 || radius < 0) return 0;
        foreach (var c in _colliders)
        {
            if (!c.isActive || !Layers.InMask(c.gameObject.layer, layerMask)) continue;
            if (!c.OverlapsSphere(center, radius)) continue;
            results[n++] = c;
            if (n == results.Length) break;
        }
        return n;
    }

    /// <summary>Every active collider overlapping a sphere, as a new array.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers)
    {
        var list = new List<Collider>();
        foreach (var c in _colliders)
        {
            if (c.isActive && Layers.InMask(c.gameObject.layer, layerMask) && c.OverlapsSphere(center, radius)) list.Add(c);
        }
        return list.ToArray();
    }
}
