using System.Numerics;

namespace MergeBattery.Engine.Maths;

/// <summary>Vector and rotation helpers in the game's left-handed frame (x right, y up, z forward).</summary>
public static class MathEx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler angles in degrees, applied about z first, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        // Most poses turn about one axis: a zero angle's turn is the identity, exactly, and costs a sine and a cosine.
        if (y == 0 && z == 0) return x == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        // No turn about y: the identity times the x turn is the x turn to the last bit, so skip both.
        if (y == 0) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Rotation that turns +z onto <paramref name="forward"/> and keeps +y as close to <paramref name="up"/> as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along the up hint: any right vector perpendicular to f will do.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    internal static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Euler angles in degrees (z, x, y order) of a rotation, each in [0, 360).</summary>
    internal static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of Euler(): R = Ry * Rx * Rz.
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector matrices: the forward axis is row 3, up is row 2.
        var sinX = -m.M32;
        sinX = Math.Clamp(sinX, -1f, 1f);
        float x = MathF.Asin(sinX), y, z;
        if (MathF.Abs(sinX) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    static float Wrap360(float a)
    {
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }

    /// <summary>Critically damped spring step toward <paramref name="target"/> (the usual smooth-damp).</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        var maxChange = maxSpeed * smoothTime;
        var sq = change.LengthSquared();
        if (sq > maxChange * maxChange)
        {
            change = change / MathF.Sqrt(sq) * maxChange;
        }
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never overshoot the target.
        if (Vector3.Dot(originalTo - current, output - originalTo) > 0)
        {
            output = originalTo;
            velocity = deltaTime > 0 ? (output - originalTo) / deltaTime : Vector3.Zero;
        }
        return output;
    }

    internal static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
        => SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

}

/// <summary>A ray: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>A plane given by a unit normal and the signed distance of the origin along it.</summary>
public readonly record struct WorldPlane(Vector3 Normal, float Distance)
{
    /// <summary>The plane with normal <paramref name="normal"/> through <paramref name="point"/>.</summary>
    public static WorldPlane Through(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new WorldPlane(n, -Vector3.Dot(n, point));
    }

    /// <summary>
    /// Intersects a ray with the plane. False when the ray is parallel to it or the hit lies
    /// behind the ray's origin; <paramref name="enter"/> is then 0 (parallel) or the negative distance.
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        var a = Vector3.Dot(ray.Direction, Normal);
        var num = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(a) < 1e-6f)
        {
            enter = 0;
            return false;
        }
        enter = num / a;
        return enter > 0;
    }
}
