using System.Numerics;

/// <summary>
/// A unit's pick collider, shaped exactly like the look it shows: a ray meets it where one of the look's drawn
/// parts is, as it stands, turns and bounces. On a crowded board the nearest hit is therefore the unit whose
/// pixels are under the pointer; a box would hand a tall unit's top to the unit behind it. For overlap
/// queries and the physics step it is the ball <see cref="Collider.center"/>, <see cref="radius"/>, which holds
/// every look.
/// </summary>
public sealed class LookCollider : Collider
{
    /// <summary>Radius of the ball around every look, in the unit's own space.</summary>
    public float radius = 1f;

    // The drawn parts, gathered afresh for each ray: a merge swaps the look under the unit. Room for the
    // largest look from the start (copies keep it), so a press never grows the list.
    readonly List<MeshRenderer> _parts = new(64);

    Vector3 WorldCenter => Transform.TransformPoint(center);

    float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override (Vector3 center, float radius) Bounds => (WorldCenter, WorldRadius);

    public override bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        if (!MeetsBall(ray, WorldCenter, WorldRadius)) return false;
        _parts.Clear();
        GameObject.GetComponentsInChildren(_parts);
        var best = float.PositiveInfinity;
        for (var i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            // What is not drawn cannot be pressed.
            if (!part.IsVisible || part.color.A <= 0.001f) continue;
            if (ShapeRay.Hit(part.shape, part.Transform.LocalToWorldMatrix, ray, out var t) && t < best) best = t;
        }
        _parts.Clear();
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        distance = best;
        return true;
    }

    static bool MeetsBall(Ray ray, Vector3 c, float r)
    {
        var oc = ray.Origin - c;
        var b = Vector3.Dot(oc, ray.Direction);
        var cc = oc.LengthSquared() - r * r;
        return cc <= 0 || (b < 0 && b * b >= cc);
    }

    public override bool OverlapsSphere(Vector3 sphereCenter, float radius)
    {
        var reach = WorldRadius + radius;
        return Vector3.DistanceSquared(WorldCenter, sphereCenter) <= reach * reach;
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        var offset = p - c;
        var length = offset.Length();
        return length <= r ? p : c + offset * (r / length);
    }
}
