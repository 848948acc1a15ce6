using System.Numerics;

namespace MergeBattery.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's +z. Screen points are reference-canvas
/// pixels (1080 x 1920, origin top left), the same space the pointer reports.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public Color backgroundColor = new(0.45f, 0.7f, 0.95f);
    /// <summary>The light on the world this camera draws: the sun's colour, and the ambient from above and from below.</summary>
    public Color sunColor = new(0.58f, 0.55f, 0.48f);
    public Color skyAmbient = new(0.50f, 0.55f, 0.62f);
    public Color groundAmbient = new(0.30f, 0.28f, 0.27f);
    /// <summary>Whether this camera draws the 3D scene (off for a camera that only draws the UI).</summary>
    public bool drawsWorld = true;
    /// <summary>Whether this camera draws the canvases (the UI camera).</summary>
    public bool drawsCanvases;
    /// <summary>Cameras drawn over this one, in order, when this is the main camera.</summary>
    public readonly List<Camera?> cameraStack = new();

    internal override void OnAttachedToScene() => Game._cameras.Add(this);

    internal override void OnDetachedFromScene() => Game._cameras.Remove(this);

    Vector2 Screen => Game.ScreenSize;

    /// <summary>The ray from the camera through a screen point, of unit direction.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = Screen;
        var ndcX = 2f * screen.X / size.X - 1f;
        var ndcY = 1f - 2f * screen.Y / size.Y;
        var tan = MathF.Tan(fieldOfView * 0.5f * MathEx.Deg2Rad);
        var aspect = size.X / size.Y;
        var local = new Vector3(ndcX * tan * aspect, ndcY * tan, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Screen point of a world point: x, y in canvas pixels, z the depth along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = Screen;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tan = MathF.Tan(fieldOfView * 0.5f * MathEx.Deg2Rad);
        var aspect = size.X / size.Y;
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        var ndcX = local.X / (local.Z * tan * aspect);
        var ndcY = local.Y / (local.Z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (1f - ndcY) * 0.5f * size.Y, local.Z);
    }

    /// <summary>
    /// World point at a screen point (x, y in canvas pixels) and a depth z along the view axis: the
    /// inverse of <see cref="WorldToScreenPoint"/>.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = Screen;
        var ndcX = 2f * screen.X / size.X - 1f;
        var ndcY = 1f - 2f * screen.Y / size.Y;
        var tan = MathF.Tan(fieldOfView * 0.5f * MathEx.Deg2Rad);
        var aspect = size.X / size.Y;
        var local = new Vector3(ndcX * tan * aspect * screen.Z, ndcY * tan * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Viewport point (0..1, origin bottom left, like the usual engines) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var size = Screen;
        return new Vector3(s.X / size.X, 1f - s.Y / size.Y, s.Z);
    }
}
