using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MergeBattery.UI;

/// <summary>
/// Filled 2D shapes with per-vertex colours, written straight into raylib's batch as triangles on the
/// shapes texture. (raylib's own fans send quads with a repeated corner, which a software driver sets up
/// as two triangles each.) Vertices are put in the winding raylib culls by, whatever order the caller
/// gives. Allocates nothing.
/// </summary>
internal sealed class ShapeBatch
{
    uint _texture;
    Vector2 _uv;
    float _pixelsPerUnit = 1f;

    /// <summary>
    /// Reads the shapes texture; call once per frame before drawing. Curves get as many segments as
    /// their size in window pixels needs (<paramref name="pixelsPerUnit"/> per canvas unit), so a small
    /// window sends no more triangles than it can show.
    /// </summary>
    public void BeginFrame(float pixelsPerUnit = 1f)
    {
        _pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
        var t = Raylib.GetShapesTexture();
        var r = Raylib.GetShapesTextureRectangle();
        _texture = t.Id;
        _uv = t.Width > 0 ? new Vector2((r.X + r.Width * 0.5f) / t.Width, (r.Y + r.Height * 0.5f) / t.Height) : Vector2.Zero;
    }

    void Begin(int triangles)
    {
        Rlgl.CheckRenderBatchLimit(triangles * 3);
        Rlgl.SetTexture(_texture);
        Rlgl.Begin((int)DrawMode.Triangles);
    }

    static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void V(Vector2 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(_uv.X, _uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void Tri(Vector2 a, RlColor ca, Vector2 b, RlColor cb, Vector2 c, RlColor cc)
    {
        // raylib's front faces run counter-clockwise on screen (negative cross product with y down).
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0)
        {
            (b, c) = (c, b);
            (cb, cc) = (cc, cb);
        }
        V(a, ca);
        V(b, cb);
        V(c, cc);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        Begin(1);
        Tri(a, color, b, color, c, color);
        End();
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RlColor color)
    {
        Begin(2);
        Tri(a, color, b, color, c, color);
        Tri(a, color, c, color, d, color);
        End();
    }

    /// <summary>A convex (or star-shaped about <paramref name="centre"/>) polygon, as a fan.</summary>
    public void Fan(Vector2 centre, ReadOnlySpan<Vector2> points, RlColor color)
    {
        if (points.Length < 2) return;
        Begin(points.Length);
        for (var i = 0; i < points.Length; i++)
        {
            var next = points[(i + 1) % points.Length];
            Tri(centre, color, points[i], color, next, color);
        }
        End();
    }

    /// <summary>A rectangle with its own radius per corner and a vertical gradient from top to bottom colour.</summary>
    public void RoundedRect(float x, float y, float w, float h, float rTL, float rTR, float rBR, float rBL, RlColor top, RlColor bottom)
    {
        if (w < 0.5f || h < 0.5f || (top.A == 0 && bottom.A == 0)) return;
        var maxR = MathF.Min(w, h) * 0.5f;
        rTL = Math.Clamp(rTL, 0, maxR);
        rTR = Math.Clamp(rTR, 0, maxR);
        rBR = Math.Clamp(rBR, 0, maxR);
        rBL = Math.Clamp(rBL, 0, maxR);
        int sTL = Segments(rTL * _pixelsPerUnit), sTR = Segments(rTR * _pixelsPerUnit), sBR = Segments(rBR * _pixelsPerUnit), sBL = Segments(rBL * _pixelsPerUnit);
        Begin(sTL + sTR + sBR + sBL + 4);
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        var cc = Mix(top, bottom, 0.5f);
        var first = Vector2.Zero;
        var prev = Vector2.Zero;
        var hasPrev = false;
        Corner(x + rTL, y + rTL, rTL, 180f, sTL);
        Corner(x + w - rTR, y + rTR, rTR, 270f, sTR);
        Corner(x + w - rBR, y + h - rBR, rBR, 0f, sBR);
        Corner(x + rBL, y + h - rBL, rBL, 90f, sBL);
        Tri(centre, cc, prev, At(prev.Y), first, At(first.Y));
        End();

        RlColor At(float py) => Mix(top, bottom, (py - y) / h);

        void Corner(float cx, float cy, float r, float startDeg, int segs)
        {
            for (var j = 0; j <= segs; j++)
            {
                var a = (startDeg + 90f * (segs == 0 ? 0 : j / (float)segs)) * MathF.PI / 180f;
                var p = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
                if (hasPrev) Tri(centre, cc, prev, At(prev.Y), p, At(p.Y));
                else first = p;
                prev = p;
                hasPrev = true;
                if (r <= 0) break;
            }
        }
    }

    public void RoundedRect(float x, float y, float w, float h, float r, RlColor top, RlColor bottom)
        => RoundedRect(x, y, w, h, r, r, r, r, top, bottom);

    public void RoundedRect(float x, float y, float w, float h, float r, RlColor color)
        => RoundedRect(x, y, w, h, r, r, r, r, color, color);

    public void Circle(Vector2 c, float r, RlColor color)
    {
        if (r <= 0) return;
        RoundedRect(c.X - r, c.Y - r, 2 * r, 2 * r, r, color);
    }

    /// <summary>Segments of a quarter circle of radius <paramref name="r"/> window pixels.</summary>
    static int Segments(float r) => r <= 0 ? 0 : Math.Clamp((int)(r / 5f) + 3, 3, 18);

    public static RlColor Mix(RlColor a, RlColor b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new RlColor(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }
}
