using System.Numerics;

namespace MergeBattery.Engine.UI;

/// <summary>
/// Conversions between world, viewport, screen and canvas points. Screen points are pixels of the
/// 1080 x 1920 reference screen, origin top left, y down (what the pointer and
/// <see cref="Camera.WorldToScreenPoint"/> give); canvas points have their origin at the lower left
/// and y up; viewport points run 0..1 from the lower left. The canvas covers the screen, so the
/// screen-canvas step is a flip.
/// </summary>
public static class UIUtility
{
    public static Vector2 ScreenToCanvas(Game game, Vector2 screen)
    {
        var s = game.ScreenSize;
        var r = UIRect.CanvasSize;
        return new Vector2(screen.X * r.X / s.X, (s.Y - screen.Y) * r.Y / s.Y);
    }

    internal static Vector2 CanvasToScreen(Game game, Vector2 canvas)
    {
        var s = game.ScreenSize;
        var r = UIRect.CanvasSize;
        return new Vector2(canvas.X * s.X / r.X, s.Y - canvas.Y * s.Y / r.Y);
    }

    internal static bool ScreenToLocal(Game game, in Matrix3x2 toCanvas, Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(toCanvas, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(ScreenToCanvas(game, screen), inv);
        return true;
    }

    /// <summary>
    /// A screen point in the local space of <paramref name="rect"/> (origin at its pivot, y up). The
    /// camera is accepted for the familiar call shape; a screen-covering canvas does not need it.
    /// </summary>
    internal static bool ScreenPointToLocalPointInRectangle(UIRect rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        _ = camera;
        return rect.ScreenToLocal(screenPoint, out localPoint);
    }

    internal static bool RectangleContainsScreenPoint(UIRect rect, Vector2 screenPoint) => rect.ContainsScreenPoint(screenPoint);

    /// <summary>World point to screen pixels through a camera. False when the point is behind the camera.</summary>
    public static bool WorldToScreenPoint(Camera camera, Vector3 world, out Vector2 screen)
    {
        var s = camera.WorldToScreenPoint(world);
        screen = new Vector2(s.X, s.Y);
        return s.Z > 0;
    }

    /// <summary>World point to viewport (0..1 from the lower left) through a camera; z is the depth.</summary>
    internal static Vector3 WorldToViewportPoint(Camera camera, Vector3 world) => camera.WorldToViewportPoint(world);

    /// <summary>Viewport point to canvas space (origin lower left, y up).</summary>
    internal static Vector2 ViewportToCanvas(Vector2 viewport) => viewport * UIRect.CanvasSize;

    /// <summary>Viewport point to screen pixels.</summary>
    internal static Vector2 ViewportToScreen(Game game, Vector2 viewport) => new(viewport.X * game.ScreenSize.X, (1 - viewport.Y) * game.ScreenSize.Y);

    /// <summary>
    /// A world point in the local space of <paramref name="rect"/> (origin at its pivot, y up), as seen
    /// by the camera. False when the point is behind the camera (the result is then meaningless).
    /// </summary>
    internal static bool WorldToLocalPointInRectangle(Camera camera, Vector3 world, UIRect rect, out Vector2 localPoint)
    {
        var front = WorldToScreenPoint(camera, world, out var screen);
        var ok = rect.ScreenToLocal(screen, out localPoint);
        return front && ok;
    }
}
