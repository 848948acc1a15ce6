/*
 * Ray picking against the drawn primitives, worked out in each shape's own space. Hit carries the
 * ray through the inverse of the world matrix and hands origin and step to one solver per shape,
 * so the solvers only know unit-sized shapes at the origin. Their t needs no conversion back,
 * since the step is left unnormalised; it is a world distance as long as the ray's direction has
 * length one. On a miss the out value can be left over from the working (negative or infinite), so
 * read it only after a true result.
 */
using System.Numerics;

namespace MergeBattery.Units;

/// <summary>Where a ray first meets one of the drawn primitives (each unit-sized on its origin, as drawn).</summary>
public static class ShapeRay
{
    /// <summary>Distance along the ray, in world units, to the shape drawn with <paramref name="world"/>; false when missed.</summary>
    internal static bool Hit(Primitive shape, in Matrix4x4 world, Ray ray, out float distance)
    {
        distance = 0;
        // A matrix that cannot be inverted, such as one with a zero scale, counts as a miss.
        if (!Matrix4x4.Invert(world, out var inv)) return false;
        var o = Vector3.Transform(ray.Origin, inv);
        // Not normalised: one step along d is one world unit along the ray.
        var d = Vector3.Transform(ray.Origin + ray.Direction, inv) - o;
        return shape switch
        {
            Primitive.Cube => Box(o, d, new Vector3(0.5f), out distance),
            Primitive.Sphere => Ball(o, d, out distance),
            Primitive.Cylinder => Round(o, d, cone: false, out distance),
            Primitive.Cone => Round(o, d, cone: true, out distance),
            Primitive.Plane => Flat(o, d, out distance),
            Primitive.Torus => Ring(o, d, out distance),
            _ => false,
        };
    }

    static float Axis(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    static bool Box(Vector3 o, Vector3 d, Vector3 half, out float t) => Slabs(o, d, half, out t, out _);

    /// <summary>
    /// Intersects the t ranges in which the ray lies between each pair of faces. From (0, 0, -2)
    /// along +Z with half 0.5, X and Y set no limit and Z gives enter 1.5, exit 2.5.
    /// </summary>
    static bool Slabs(Vector3 o, Vector3 d, Vector3 half, out float enter, out float exit)
    {
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            var oa = Axis(o, i);
            var da = Axis(d, i);
            var h = Axis(half, i);
            if (MathF.Abs(da) < 1e-12f)
            {
                // Parallel to this pair of faces: dividing by da would be meaningless, and the
                // start alone decides.
                if (oa < -h || oa > h) return false;
                continue;
            }
            var t1 = (-h - oa) / da;
            var t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        if (exit < 0) return false;
        // A start inside the box hits at distance 0.
        if (enter < 0) enter = 0;
        return true;
    }

    static bool Ball(Vector3 o, Vector3 d, out float t)
    {
        t = 0;
        var a = Vector3.Dot(d, d);
        var b = 2 * Vector3.Dot(o, d);
        // 0.25 is the squared radius of 0.5.
        var c = Vector3.Dot(o, o) - 0.25f;
        var disc = b * b - 4 * a * c;
        if (disc < 0) return false;
        // Only the nearer root is tried, so a start inside the ball is no hit.
        t = (-b - MathF.Sqrt(disc)) / (2 * a);
        return t >= 0;
    }

    /// <summary>Radius 0.5 over heights -0.5 to 0.5; a cone narrows to its tip at the top.</summary>
    static bool Round(Vector3 o, Vector3 d, bool cone, out float t)
    {
        // Infinity stands for no hit yet; Side and Cap only ever lower it.
        t = float.PositiveInfinity;
        // Side: x² + z² = r(y)², with r = 0.5 for a cylinder and (0.5 - y) / 2 for a cone.
        float a, b, c;
        if (cone)
        {
            var k = 0.5f - o.Y;
            a = d.X * d.X + d.Z * d.Z - 0.25f * d.Y * d.Y;
            b = 2 * (o.X * d.X + o.Z * d.Z) + 0.5f * k * d.Y;
            c = o.X * o.X + o.Z * o.Z - 0.25f * k * k;
        }
        else
        {
            a = d.X * d.X + d.Z * d.Z;
            b = 2 * (o.X * d.X + o.Z * d.Z);
            c = o.X * o.X + o.Z * o.Z - 0.25f;
        }
        // Along a cylinder's axis a is zero, and only the caps can be met.
        if (MathF.Abs(a) > 1e-12f)
        {
            var disc = b * b - 4 * a * c;
            if (disc >= 0)
            {
                var sq = MathF.Sqrt(disc);
                Side((-b - sq) / (2 * a), o, d, ref t);
                Side((-b + sq) / (2 * a), o, d, ref t);
            }
        }
        // The base, and a cylinder's top.
        Cap(-0.5f, o, d, ref t);
        if (!cone) Cap(0.5f, o, d, ref t);
        return !float.IsPositiveInfinity(t);
    }

    static void Side(float root, Vector3 o, Vector3 d, ref float t)
    {
        // The height test cuts the endless side to the shape and drops the cone's mirror image
        // above its tip.
        var y = o.Y + root * d.Y;
        if (root >= 0 && y >= -0.5f && y <= 0.5f && root < t) t = root;
    }

    static void Cap(float y, Vector3 o, Vector3 d, ref float t)
    {
        if (MathF.Abs(d.Y) < 1e-12f) return;
        var root = (y - o.Y) / d.Y;
        var x = o.X + root * d.X;
        var z = o.Z + root * d.Z;
        if (root >= 0 && x * x + z * z <= 0.25f && root < t) t = root;
    }

    static bool Flat(Vector3 o, Vector3 d, out float t)
    {
        t = 0;
        if (MathF.Abs(d.Y) < 1e-12f) return false;
        t = -o.Y / d.Y;
        var p = o + t * d;
        return t >= 0 && MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Z) <= 0.5f;
    }

    /// <summary>The drawn ring (tube radius 0.15 around a circle of 0.35), found by stepping its distance field.</summary>
    static bool Ring(Vector3 o, Vector3 d, out float t)
    {
        t = 0;
        if (!Slabs(o, d, new Vector3(0.5f, 0.15f, 0.5f), out var enter, out var exit)) return false;
        var len = d.Length();
        var dir = d / len;
        // The distance field measures local lengths, so t is scaled by len here and divided by it
        // again on a hit.
        var s = enter * len;
        var end = exit * len;
        for (var i = 0; i < 64 && s <= end; i++)
        {
            var p = o + dir * s;
            var dist = new Vector2(MathF.Sqrt(p.X * p.X + p.Z * p.Z) - 0.35f, p.Y).Length() - 0.15f;
            if (dist < 1e-4f)
            {
                t = s / len;
                return true;
            }
            // The surface is at least dist away, so this step cannot jump past it.
            s += dist;
        }
        return false;
    }
}
