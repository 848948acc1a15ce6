using System.Numerics;
using System.Runtime.CompilerServices;

namespace MergeBattery.Engine.Physics;

/// <summary>Layer numbers and masks. Layer 2 is the one rays ignore.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>: what rays and queries meet unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    internal const int AllLayers = -1;

    public static int Mask(int layer) => 1 << layer;

    internal static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}

/// <summary>A nearest-hit result of a ray cast.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    internal Transform Transform => Collider.Transform;
}

/// <summary>A physics shape on an object, found by ray casts and overlap queries, reporting trigger contacts.</summary>
public abstract class Collider : Component
{
    internal bool enabled = true;
    public bool isTrigger;
    /// <summary>Offset of the shape from the object's origin, in local space.</summary>
    public Vector3 center;
    internal int _worldIndex = -1;
    // The layer bucket the world filed it in.
    internal int _bucketLayer;

    internal bool IsActive => enabled && !_destroyed && _gameObject is not null && _gameObject.ActiveInHierarchy;

    // The body found for the world's hierarchy version in _bodyVersion; -1 when not looked up.
    Rigidbody? _body;
    int _bodyVersion = -1;

    /// <summary>The body that moves this collider: the nearest on its object or above it.</summary>
    internal Rigidbody? AttachedRigidbody
        => _worldIndex >= 0 && _gameObject is not null ? CachedBody(_gameObject._game.Physics._hierarchyVersion) : FindBody();

    /// <summary>The body, looked up again only after a re-parenting or a body came or went in the world.</summary>
    internal Rigidbody? CachedBody(int version)
    {
        if (_bodyVersion != version)
        {
            _body = FindBody();
            _bodyVersion = version;
        }
        return _body;
    }

    Rigidbody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    internal override void OnAttachedToScene()
    {
        _bodyVersion = -1;
        Game.Physics.Add(this);
    }

    internal override void OnDetachedFromScene()
    {
        Game.Physics.Remove(this);
        _body = null;
        _bodyVersion = -1;
    }

    // The shape in the world, worked out for the transform's matrix version in _shapeVersion (-1: not yet)
    // and the shape's own fields it was worked out from: most shapes stand still between steps.
    int _shapeVersion = -1;
    Vector3 _shapeCenter;

    /// <summary>
    /// True when the shape in the world must be worked out again for the transform as it stands now (its
    /// matrix is made current first) or for a new <see cref="center"/>; a subclass adds its own fields.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected bool ShapeStale(Transform t)
    {
        _ = ref t.LocalToWorld;
        return _shapeVersion != t._matrixVersion || _shapeCenter != center;
    }

    /// <summary>Marks the shape worked out for the transform and centre as they stand.</summary>
    private protected void ShapeMade(Transform t)
    {
        _shapeVersion = t._matrixVersion;
        _shapeCenter = center;
    }

    internal override void ResetCopiedEngineState()
    {
        _worldIndex = -1;
        _body = null;
        _bodyVersion = -1;
        _shapeVersion = -1;
    }

    /// <summary>Distance along the ray to the first point of the shape, or false when missed (or behind).</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out float distance);

    /// <summary>True when the shape overlaps a sphere.</summary>
    public abstract bool OverlapsSphere(Vector3 sphereCenter, float radius);

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 p);

    /// <summary>World-space bounding sphere, for broad tests.</summary>
    public abstract (Vector3 center, float radius) Bounds { get; }
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    float _shapeRadius;
    Vector3 _worldCenter;
    float _worldRadius;

    internal Vector3 WorldCenter
    {
        get
        {
            Refresh();
            return _worldCenter;
        }
    }

    internal float WorldRadius
    {
        get
        {
            Refresh();
            return _worldRadius;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Refresh()
    {
        var t = Transform;
        if (ShapeStale(t) || _shapeRadius != radius) Remake(t);
    }

    void Remake(Transform t)
    {
        _worldCenter = Vector3.Transform(center, t.LocalToWorld);
        var s = Vector3.Abs(t.LossyScale);
        _worldRadius = radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        ShapeMade(t);
        _shapeRadius = radius;
    }

    public override (Vector3 center, float radius) Bounds => (WorldCenter, WorldRadius);

    public override bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        var oc = ray.Origin - c;
        var b = Vector3.Dot(oc, ray.Direction);
        var cc = oc.LengthSquared() - r * r;
        var disc = b * b - cc;
        distance = 0;
        if (disc < 0) return false;
        var sq = MathF.Sqrt(disc);
        var t = -b - sq;
        if (t < 0) t = -b + sq; // origin inside: the exit point
        if (t < 0 || t > maxDistance) return false;
        distance = t;
        return true;
    }

    public override bool OverlapsSphere(Vector3 sphereCenter, float radius)
    {
        var rr = WorldRadius + radius;
        return Vector3.DistanceSquared(WorldCenter, sphereCenter) <= rr * rr;
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        var c = WorldCenter;
        var d = p - c;
        var len = d.Length();
        var r = WorldRadius;
        return len <= r ? p : c + d / len * r;
    }
}

/// <summary>An oriented box: <see cref="size"/> in local space, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    Vector3 _shapeSize;
    Vector3 _worldCenter, _worldHalf;
    Quaternion _worldRotation;
    float _reach;
    bool _solid;

    /// <summary>The box in the world at once: its middle, its turn and its half extents.</summary>
    internal void GetWorldBox(out Vector3 worldCenter, out Quaternion worldRotation, out Vector3 worldHalfSize)
    {
        Refresh();
        worldCenter = _worldCenter;
        worldRotation = _worldRotation;
        worldHalfSize = _worldHalf;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Refresh()
    {
        var t = Transform;
        if (ShapeStale(t) || _shapeSize != size) Remake(t);
    }

    void Remake(Transform t)
    {
        ref readonly var m = ref t.LocalToWorld;
        _worldCenter = Vector3.Transform(center, m);
        _worldRotation = t.Rotation;
        _worldHalf = Vector3.Abs(t.LossyScale * size) * 0.5f;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        _solid = MathF.Abs(Vector3.Dot(x, Vector3.Cross(y, z))) > 1e-12f;
        var half = size * 0.5f;
        _reach = x.Length() * MathF.Abs(half.X) + y.Length() * MathF.Abs(half.Y) + z.Length() * MathF.Abs(half.Z);
        ShapeMade(t);
        _shapeSize = size;
    }

    public override (Vector3 center, float radius) Bounds
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale) * size * 0.5f;
            return (Transform.TransformPoint(center), s.Length());
        }
    }

    public override bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        if (!Transform.TryGetWorldToLocal(out var inv)) return false;
        var o = Vector3.Transform(ray.Origin, inv) - center;
        var dWorldEnd = Vector3.Transform(ray.Origin + ray.Direction, inv) - center;
        var d = dWorldEnd - o; // local direction; its scale keeps t in world units
        var half = size * 0.5f;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        var t = tmin >= 0 ? tmin : tmax;
        if (t < 0 || t > maxDistance) return false;
        distance = t;
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        if (!Transform.TryGetWorldToLocal(out var inv)) return Transform.Position;
        var m = Transform.LocalToWorldMatrix;
        var local = Vector3.Transform(p, inv) - center;
        var half = size * 0.5f;
        var clamped = Vector3.Clamp(local, -half, half);
        return Vector3.Transform(clamped + center, m);
    }

    public override bool OverlapsSphere(Vector3 sphereCenter, float radius)
    {
        // Far from the ball around the box, it cannot touch: that spares most queries the inverse.
        // Not for a box squashed flat, where the exact test falls back on the object's position.
        Refresh();
        if (_solid)
        {
            var d = Vector3.Distance(_worldCenter, sphereCenter);
            // Padded well past the rounding of the exact test below.
            var far = MathF.Max(MathF.Abs(sphereCenter.X), MathF.Max(MathF.Abs(sphereCenter.Y), MathF.Abs(sphereCenter.Z)));
            if (d > (_reach + MathF.Abs(radius)) * (1f + 1e-4f) + far * 1e-5f + 1e-5f) return false;
        }
        var q = ClosestPoint(sphereCenter);
        return Vector3.DistanceSquared(q, sphereCenter) <= radius * radius;
    }
}
