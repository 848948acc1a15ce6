using System.Numerics;

namespace MergeBattery.Engine.Physics;

/// <summary>
/// Moving-ball tests. A sweep runs from <c>end - motion</c> to <c>end</c>; t is the fraction of the
/// motion at first contact (0 when touching at the start) and endOverlap tells whether the shapes
/// still touch at the end.
/// </summary>
internal static class Sweeps
{
    internal static bool SphereSphere(Vector3 end, Vector3 motion, float r, Vector3 c, float otherRadius, out float t, out bool endOverlap)
    {
        var rr = r + otherRadius;
        endOverlap = Vector3.DistanceSquared(end, c) <= rr * rr;
        t = 0;
        var m = end - motion - c;
        var cc = m.LengthSquared() - rr * rr;
        if (cc <= 0) return true;
        return RaySphereEntry(m, motion, rr, out t);
    }

    internal static bool SphereBoxOverlap(Vector3 c, float r, Vector3 boxCenter, Quaternion boxRotation, Vector3 half)
    {
        var local = Vector3.Transform(c - boxCenter, Quaternion.Conjugate(boxRotation));
        return DistanceSquaredToBox(local, half) <= r * r;
    }

    internal static bool SphereBox(Vector3 end, Vector3 motion, float r, Vector3 boxCenter, Quaternion boxRotation, Vector3 half, out float t, out bool endOverlap)
    {
        var inv = Quaternion.Conjugate(boxRotation);
        var o1 = Vector3.Transform(end - boxCenter, inv);
        var d = Vector3.Transform(motion, inv);
        var o0 = o1 - d;
        var r2 = r * r;
        endOverlap = DistanceSquaredToBox(o1, half) <= r2;
        t = 0;
        if (DistanceSquaredToBox(o0, half) <= r2) return true;

        // The ball meets the box when its centre enters the box grown by r with rounded edges.
        if (!SegmentBoxEntry(o0, d, half + new Vector3(r), out var tEnter)) return false;
        var p = o0 + d * tEnter;
        var outside = (MathF.Abs(p.X) > half.X ? 1 : 0) + (MathF.Abs(p.Y) > half.Y ? 1 : 0) + (MathF.Abs(p.Z) > half.Z ? 1 : 0);
        if (outside <= 1)
        {
            t = tEnter;
            return true;
        }

        // Entered near an edge or corner: the rounded box is the union of three slabs, twelve edge
        // cylinders and eight corner balls; the first entry into any of them is the contact.
        var best = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var grow = new Vector3(axis == 0 ? r : 0, axis == 1 ? r : 0, axis == 2 ? r : 0);
            if (SegmentBoxEntry(o0, d, half + grow, out var ts) && ts < best) best = ts;
        }
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sy = -1; sy <= 1; sy += 2)
            {
                for (var sz = -1; sz <= 1; sz += 2)
                {
                    var corner = new Vector3(sx * half.X, sy * half.Y, sz * half.Z);
                    if (RaySphereEntry(o0 - corner, d, r, out var tc) && tc < best) best = tc;
                }
            }
        }
        for (var axis = 0; axis < 3; axis++)
        {
            for (var su = -1; su <= 1; su += 2)
            {
                for (var sv = -1; sv <= 1; sv += 2)
                {
                    if (SegmentEdgeCylinderEntry(o0, d, half, axis, su, sv, r, out var te) && te < best) best = te;
                }
            }
        }
        if (best > 1f) return false;
        t = best;
        return true;
    }

    /// <summary>Oriented boxes overlap (separating axis test over the 15 candidate axes).</summary>
    internal static bool BoxBox(Vector3 ca, Quaternion qa, Vector3 ha, Vector3 cb, Quaternion qb, Vector3 hb)
    {
        Span<Vector3> a = stackalloc Vector3[3];
        Span<Vector3> b = stackalloc Vector3[3];
        a[0] = Vector3.Transform(Vector3.UnitX, qa);
        a[1] = Vector3.Transform(Vector3.UnitY, qa);
        a[2] = Vector3.Transform(Vector3.UnitZ, qa);
        b[0] = Vector3.Transform(Vector3.UnitX, qb);
        b[1] = Vector3.Transform(Vector3.UnitY, qb);
        b[2] = Vector3.Transform(Vector3.UnitZ, qb);
        Span<float> ea = stackalloc float[] { ha.X, ha.Y, ha.Z };
        Span<float> eb = stackalloc float[] { hb.X, hb.Y, hb.Z };
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        const float Eps = 1e-6f;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(a[i], b[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + Eps;
            }
        }
        var dw = cb - ca;
        Span<float> t = stackalloc float[] { Vector3.Dot(dw, a[0]), Vector3.Dot(dw, a[1]), Vector3.Dot(dw, a[2]) };
        for (var i = 0; i < 3; i++)
        {
            var rb = eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j];
            var tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                var rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                var tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }

    static float DistanceSquaredToBox(Vector3 p, Vector3 half)
    {
        var q = Vector3.Clamp(p, -half, half);
        return Vector3.DistanceSquared(p, q);
    }

    /// <summary>First t in [0, 1] where o + t·d enters a ball of radius r at the origin (o outside it).</summary>
    static bool RaySphereEntry(Vector3 o, Vector3 d, float r, out float t)
    {
        t = 0;
        var a = d.LengthSquared();
        if (a < 1e-20f) return false;
        var b = Vector3.Dot(o, d);
        var c = o.LengthSquared() - r * r;
        if (c <= 0) return true;
        if (b >= 0) return false;
        var disc = b * b - a * c;
        if (disc < 0) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return t <= 1f;
    }

    /// <summary>First t in [0, 1] where o + t·d is inside the box of half extents h around the origin.</summary>
    static bool SegmentBoxEntry(Vector3 o, Vector3 d, Vector3 h, out float t)
    {
        float tmin = 0, tmax = 1;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var ha = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha)
                {
                    t = 0;
                    return false;
                }
                continue;
            }
            var inv = 1f / da;
            var t1 = (-ha - oa) * inv;
            var t2 = (ha - oa) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax)
            {
                t = 0;
                return false;
            }
        }
        t = tmin;
        return true;
    }

    /// <summary>First side entry of o + t·d into the cylinder of radius r around one box edge.</summary>
    static bool SegmentEdgeCylinderEntry(Vector3 o, Vector3 d, Vector3 half, int axis, int su, int sv, float r, out float t)
    {
        t = 0;
        // u and v are the two axes across the edge; k runs along it.
        float ou, ov, du, dv, eu, ev, ok, dk, hk;
        switch (axis)
        {
            case 0: ou = o.Y; ov = o.Z; du = d.Y; dv = d.Z; eu = su * half.Y; ev = sv * half.Z; ok = o.X; dk = d.X; hk = half.X; break;
            case 1: ou = o.X; ov = o.Z; du = d.X; dv = d.Z; eu = su * half.X; ev = sv * half.Z; ok = o.Y; dk = d.Y; hk = half.Y; break;
            default: ou = o.X; ov = o.Y; du = d.X; dv = d.Y; eu = su * half.X; ev = sv * half.Y; ok = o.Z; dk = d.Z; hk = half.Z; break;
        }
        var mu = ou - eu;
        var mv = ov - ev;
        var a = du * du + dv * dv;
        if (a < 1e-20f) return false;
        var b = mu * du + mv * dv;
        var c = mu * mu + mv * mv - r * r;
        if (c <= 0 || b >= 0) return false;
        var disc = b * b - a * c;
        if (disc < 0) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t > 1f) return false;
        var k = ok + dk * t;
        return k >= -hk && k <= hk;
    }
}
