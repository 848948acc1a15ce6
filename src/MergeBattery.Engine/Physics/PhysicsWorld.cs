using System.Numerics;

namespace MergeBattery.Engine;

/// <summary>The colliders of one game and the queries over them.</summary>
public sealed partial class PhysicsWorld
{
    readonly List<Collider> _colliders = new();
    // Colliders by layer, so a query over a few layers skips the rest. Rebuilt lazily after any add
    // or remove; once a frame the layers are checked, and a change rebuilds them too.
    readonly List<Collider>[] _byLayer = CreateBuckets();
    bool _bucketsStale = true;
    bool _checkLayers;

    internal IReadOnlyList<Collider> Colliders => _colliders;

    static List<Collider>[] CreateBuckets()
    {
        var b = new List<Collider>[32];
        for (var i = 0; i < b.Length; i++) b[i] = new List<Collider>();
        return b;
    }

    /// <summary>Start of a frame: layers may have changed since the buckets were made.</summary>
    internal void BeginFrame() => _checkLayers = true;

    void EnsureBuckets()
    {
        if (_checkLayers && !_bucketsStale)
        {
            for (var i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c._bucketLayer == (c.GameObject.layer & 31)) continue;
                _bucketsStale = true;
                break;
            }
        }
        _checkLayers = false;
        if (!_bucketsStale) return;
        foreach (var b in _byLayer) b.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c._bucketLayer = c.GameObject.layer & 31;
            _byLayer[c._bucketLayer].Add(c);
        }
        _bucketsStale = false;
    }

    internal void Add(Collider c)
    {
        c._worldIndex = _colliders.Count;
        _colliders.Add(c);
        _bucketsStale = true;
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
        _bucketsStale = true;
    }

    /// <summary>Nearest hit of a ray against active colliders on <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        hit = default;
        var best = float.PositiveInfinity;
        Collider? bestCollider = null;
        EnsureBuckets();
        for (var layer = 0; layer < 32; layer++)
        {
            if ((layerMask & (1 << layer)) == 0) continue;
            var bucket = _byLayer[layer];
            for (var i = 0; i < bucket.Count; i++)
            {
                var c = bucket[i];
                if (!c.IsActive) continue;
                if (c.Raycast(ray, maxDistance, out var d) && d < best)
                {
                    best = d;
                    bestCollider = c;
                }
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
        EnsureBuckets();
        for (var layer = 0; layer < 32; layer++)
        {
            if ((layerMask & (1 << layer)) == 0) continue;
            var bucket = _byLayer[layer];
            for (var i = 0; i < bucket.Count; i++)
            {
                var c = bucket[i];
                if (!c.IsActive || !c.OverlapsSphere(center, radius)) continue;
                results[n++] = c;
                if (n == results.Length) return n;
            }
        }
        return n;
    }

    /// <summary>Every active collider overlapping a sphere, as a new array.</summary>
    internal Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers)
    {
        var list = new List<Collider>();
        EnsureBuckets();
        for (var layer = 0; layer < 32; layer++)
        {
            if ((layerMask & (1 << layer)) == 0) continue;
            foreach (var c in _byLayer[layer])
            {
                if (c.IsActive && c.OverlapsSphere(center, radius)) list.Add(c);
            }
        }
        return list.ToArray();
    }
}
