using System.Numerics;
using MergeBattery.Engine;
using Raylib_cs;

namespace MergeBattery.Drawing;

/// <summary>Draws every visible <see cref="MeshRenderer"/> of a game with the lit shader.</summary>
internal sealed unsafe class SceneRenderer
{
    // Sun from high up, behind the viewer's left shoulder (toward the light, game frame).
    static readonly Vector3 SunToward = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.55f));

    readonly PrimitiveMeshes _meshes;
    readonly LitShader _shader;
    Material _material;

    public SceneRenderer()
    {
        _meshes = new PrimitiveMeshes();
        _shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>
    /// Shapes smaller than this on screen, in canvas pixels (twice window pixels at the default size),
    /// draw their coarse mesh: their facets cannot be told apart there.
    /// </summary>
    public const float CoarseBelowPixels = 48f;

    /// <summary>Draws of the last frame, and how many of them used the coarse meshes.</summary>
    public int LastDraws { get; private set; }
    public int LastCoarseDraws { get; private set; }

    /// <summary>Opaque renderers first, then translucent ones over them. Call inside the 3D pass.</summary>
    public void Draw(Game game, Camera camera)
    {
        _shader.SetScene(RaylibSpace.Direction(SunToward), RaylibSpace.Point(camera.transform.position), camera.backgroundColor);
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        // Canvas pixels per world unit at a depth of one unit.
        var pixelsPerUnit = Letterbox.Canvas.Y * 0.5f / MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f);
        var draws = 0;
        var coarse = 0;
        var renderers = game.Renderers;
        for (var pass = 0; pass < 2; pass++)
        {
            var translucent = pass == 1;
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.isVisible || (r.color.a < 0.999f) != translucent || r.color.a <= 0.001f) continue;
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(r.color);
                _shader.SetEmission(r.emission);
                var world = r.transform.localToWorldMatrix;
                var detail = DetailOf(world, eye, forward, pixelsPerUnit);
                if (detail == PrimitiveMeshes.Detail.Coarse) coarse++;
                draws++;
                Raylib.DrawMesh(_meshes.Get(r.shape, detail), _material, RaylibSpace.Model(world));
            }
        }
        LastDraws = draws;
        LastCoarseDraws = coarse;
    }

    /// <summary>The coarse mesh for what spans fewer than <see cref="CoarseBelowPixels"/> on screen.</summary>
    internal static PrimitiveMeshes.Detail DetailOf(in Matrix4x4 world, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        var size = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        var depth = Vector3.Dot(world.Translation - eye, forward);
        if (depth <= 0.1f) return PrimitiveMeshes.Detail.Full;
        return size * pixelsPerUnit / depth < CoarseBelowPixels ? PrimitiveMeshes.Detail.Coarse : PrimitiveMeshes.Detail.Full;
    }

    /// <summary>Particles of the playing effects, as small lit shapes. Call inside the 3D pass.</summary>
    public void DrawParticles(Game game)
    {
        var playing = game.Effects.Playing;
        for (var i = 0; i < playing.Count; i++)
        {
            var fx = playing[i];
            if (!fx.isActiveAndEnabled) continue;
            // Particles are small and many: always the coarse meshes.
            var mesh = _meshes.Get(fx.shape, PrimitiveMeshes.Detail.Coarse);
            _shader.SetEmission(fx.emission);
            var particles = fx.particles;
            for (var k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                var c = fx.ColorOf(p);
                if (c.a <= 0.01f || p.size <= 0.001f) continue;
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(c);
                var m = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateTranslation(p.position);
                Raylib.DrawMesh(mesh, _material, RaylibSpace.Model(m));
            }
        }
    }

    public void Unload()
    {
        // The material's shader is ours, not raylib's default: detach it before the material goes.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        _shader.Unload();
        _meshes.Unload();
    }
}
