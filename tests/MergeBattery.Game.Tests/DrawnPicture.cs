using System.Numerics;

namespace MergeBattery.Game.Tests;

/// <summary>
/// What the camera shows at a screen point, found the way the window draws it: the nearest visible
/// shape (each primitive with its world transform, as the renderer draws it) under the point. Tells
/// which unit's pixels are drawn where, independent of the pick colliders.
/// </summary>
public sealed class DrawnPicture
{
    readonly Engine.Game _game;
    readonly Camera _camera;
    readonly Dictionary<MeshRenderer, UnitBase?> _owners = new();

    public DrawnPicture(Engine.Game game, Camera camera)
    {
        _game = game;
        _camera = camera;
    }

    /// <summary>The unit whose shape is drawn at <paramref name="screen"/> (canvas pixels); none for anything else.</summary>
    public UnitBase? UnitAt(Vector2 screen)
    {
        var ray = _camera.ScreenPointToRay(screen);
        var best = float.PositiveInfinity;
        MeshRenderer? nearest = null;
        var renderers = _game.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || r.color.A <= 0.001f) continue;
            if (Hit(r, ray, out var t) && t < best)
            {
                best = t;
                nearest = r;
            }
        }
        return nearest == null ? null : Owner(nearest);
    }

    /// <summary>Canvas points, on a grid of <paramref name="step"/> pixels, where <paramref name="unit"/> is drawn and not hidden.</summary>
    public List<Vector2> VisiblePoints(UnitBase unit, float step = 4f) => Sample(unit, step, p => ReferenceEquals(UnitAt(p), unit));

    /// <summary>Canvas points where <paramref name="unit"/> would be drawn with nothing else in the scene.</summary>
    public List<Vector2> PointsAlone(UnitBase unit, float step = 4f)
    {
        var renderers = new List<MeshRenderer>();
        unit.GameObject.GetComponentsInChildren(renderers);
        return Sample(unit, step, p =>
        {
            var ray = _camera.ScreenPointToRay(p);
            return renderers.Any(r => r.IsVisible && r.color.A > 0.001f && Hit(r, ray, out _));
        });
    }

    List<Vector2> Sample(UnitBase unit, float step, Func<Vector2, bool> keep)
    {
        var points = new List<Vector2>();
        var (min, max) = ScreenBounds(unit);
        for (var y = min.Y; y <= max.Y; y += step)
        {
            for (var x = min.X; x <= max.X; x += step)
            {
                var p = new Vector2(x, y);
                if (keep(p)) points.Add(p);
            }
        }
        return points;
    }

    /// <summary>The visible point nearest the middle of the unit's visible part: where a player aims for it.</summary>
    public static Vector2 CentreOf(List<Vector2> points)
    {
        var mean = Vector2.Zero;
        foreach (var p in points) mean += p;
        mean /= points.Count;
        var best = points[0];
        foreach (var p in points)
        {
            if (Vector2.DistanceSquared(p, mean) < Vector2.DistanceSquared(best, mean)) best = p;
        }
        return best;
    }

    /// <summary>Canvas rectangle around every shape of the unit (the corners of each shape's box, projected).</summary>
    public (Vector2 min, Vector2 max) ScreenBounds(UnitBase unit)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var renderers = new List<MeshRenderer>();
        unit.GameObject.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            var m = r.Transform.LocalToWorldMatrix;
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                var s = _camera.WorldToScreenPoint(Vector3.Transform(corner, m));
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        return (min, max);
    }

    UnitBase? Owner(MeshRenderer r)
    {
        if (_owners.TryGetValue(r, out var unit)) return unit;
        for (var t = r.Transform; t != null && unit == null; t = t.Parent) unit = t.GameObject.GetComponent<UnitBase>();
        _owners[r] = unit;
        return unit;
    }

    /// <summary>
    /// Distance along the ray to the shape, in world units. Found by stepping each shape's distance field in
    /// its own space, a way of its own, so a slip in the game's exact formulas shows.
    /// </summary>
    static bool Hit(MeshRenderer r, Ray ray, out float t)
    {
        t = 0;
        var m = r.Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.Transform(ray.Origin + ray.Direction, inv) - o;
        var len = d.Length();
        var dir = d / len;
        // Every shape lies inside the ball of radius 0.87 around its origin: start where the ray enters it.
        var b = Vector3.Dot(o, dir);
        var c = o.LengthSquared() - 0.76f;
        var disc = b * b - c;
        if (disc < 0) return false;
        var s = MathF.Max(0, -b - MathF.Sqrt(disc));
        var end = -b + MathF.Sqrt(disc);
        for (var i = 0; i < 200 && s <= end; i++)
        {
            var dist = Field(r.shape, o + dir * s);
            if (dist < 2e-4f)
            {
                t = s / len;
                return true;
            }
            // Scaled shapes bend the field a little: half steps never overshoot.
            s += MathF.Max(dist * 0.5f, 1e-4f);
        }
        return false;
    }

    static float Field(Primitive shape, Vector3 p)
    {
        switch (shape)
        {
            case Primitive.Cube:
                var q = Vector3.Abs(p) - new Vector3(0.5f);
                return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0);
            case Primitive.Sphere:
                return p.Length() - 0.5f;
            case Primitive.Cylinder:
                var w = new Vector2(new Vector2(p.X, p.Z).Length() - 0.5f, MathF.Abs(p.Y) - 0.5f);
                return Vector2.Max(w, Vector2.Zero).Length() + MathF.Min(MathF.Max(w.X, w.Y), 0);
            case Primitive.Cone:
                // Radius (0.5 - y) / 2 between y = -0.5 and 0.5: distance to the slanted side, the base, or both.
                var radial = new Vector2(p.X, p.Z).Length();
                var side = (radial - (0.5f - p.Y) * 0.5f) * (2f / MathF.Sqrt(5f));
                var inside = MathF.Max(side, MathF.Max(-0.5f - p.Y, p.Y - 0.5f));
                return inside;
            case Primitive.Torus:
                return new Vector2(new Vector2(p.X, p.Z).Length() - 0.35f, p.Y).Length() - 0.15f;
            case Primitive.Plane:
                var f = Vector3.Abs(p) - new Vector3(0.5f, 0, 0.5f);
                return Vector3.Max(f, Vector3.Zero).Length();
            default:
                return float.PositiveInfinity;
        }
    }
}
