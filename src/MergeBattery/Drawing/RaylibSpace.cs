using System.Numerics;

namespace MergeBattery.Drawing;

/// <summary>
/// The one boundary between the game's left-handed world and raylib's right-handed one: z is
/// negated (S = diag(1, 1, -1)), and matrices go from System.Numerics' row-vector layout to
/// raylib's column-vector layout (a transpose). Everything that crosses to raylib goes through here.
/// </summary>
public static class RaylibSpace
{
    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>
    /// The raylib model matrix of an object's local-to-world matrix: S·M·S, transposed. Meshes are
    /// symmetric in z, so reading them in raylib's frame leaves them unchanged and keeps the winding.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 w) => new(
        w.M11, w.M21, -w.M31, w.M41,
        w.M12, w.M22, -w.M32, w.M42,
        -w.M13, -w.M23, w.M33, -w.M43,
        w.M14, w.M24, -w.M34, w.M44);

    /// <summary>
    /// The same S·M·S in System.Numerics' row-vector layout, for moving mesh vertices (read in raylib's
    /// frame) to raylib's world on this side: <c>Vector3.Transform(v, ModelRows(w))</c>.
    /// </summary>
    public static Matrix4x4 ModelRows(in Matrix4x4 w) => new(
        w.M11, w.M12, -w.M13, w.M14,
        w.M21, w.M22, -w.M23, w.M24,
        -w.M31, -w.M32, w.M33, -w.M34,
        w.M41, w.M42, -w.M43, w.M44);

    /// <summary>Eye, target and up of a camera in raylib's frame.</summary>
    public static (Vector3 Eye, Vector3 Target, Vector3 Up) CameraPose(Camera camera)
    {
        var t = camera.Transform;
        var eye = t.Position;
        return (Point(eye), Point(eye + t.Forward), Direction(t.Up));
    }

    /// <summary>raylib's look-at view matrix (column-vector layout, as raylib reads it).</summary>
    public static Matrix4x4 View(Vector3 eye, Vector3 target, Vector3 up)
    {
        var z = Vector3.Normalize(eye - target);
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        var y = Vector3.Cross(z, x);
        return new Matrix4x4(
            x.X, x.Y, x.Z, -Vector3.Dot(x, eye),
            y.X, y.Y, y.Z, -Vector3.Dot(y, eye),
            z.X, z.Y, z.Z, -Vector3.Dot(z, eye),
            0, 0, 0, 1);
    }

    /// <summary>OpenGL perspective projection (column-vector layout) for the canvas aspect, not the window's.</summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
    {
        var top = near * MathF.Tan(fovYDegrees * 0.5f * MathEx.Deg2Rad);
        var right = top * aspect;
        return new Matrix4x4(
            near / right, 0, 0, 0,
            0, near / top, 0, 0,
            0, 0, -(far + near) / (far - near), -2f * far * near / (far - near),
            0, 0, -1, 0);
    }

    public static Matrix4x4 Projection(Camera camera) =>
        Projection(camera.fieldOfView, Letterbox.Canvas.X / Letterbox.Canvas.Y, camera.nearClipPlane, camera.farClipPlane);

    /// <summary>
    /// Canvas pixel of a world point through the matrices the renderer uses; agrees with
    /// <see cref="Camera.WorldToScreenPoint"/> (the tests hold the two together). Null behind the camera.
    /// </summary>
    public static Vector2? CanvasPoint(Camera camera, Vector3 world)
    {
        var (eye, target, up) = CameraPose(camera);
        var clip = Apply(Projection(camera), Apply(View(eye, target, up), new Vector4(Point(world), 1)));
        if (clip.W <= 0) return null;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var c = Letterbox.Canvas;
        return new Vector2((ndc.X + 1) * 0.5f * c.X, (1 - ndc.Y) * 0.5f * c.Y);
    }

    /// <summary>Column-vector product m·v for a matrix in raylib's layout.</summary>
    static Vector4 Apply(in Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);
}
