using System.Numerics;
using MergeBattery.Engine;
using Raylib_cs;

namespace MergeBattery.Drawing;

/// <summary>Draws every visible <see cref="MeshRenderer"/> of a game with the lit shader, in batches.</summary>
internal sealed unsafe class SceneRenderer
{
    // Sun from high up, behind the viewer's left shoulder (toward the light, game frame).
    static readonly Vector3 SunToward = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.55f));

    readonly PrimitiveMeshes _meshes;
    readonly LitShader _shader;
    readonly MeshBatch _batch = new();
    float[] _keys = new float[256];
    int[] _order = new int[256];
    Material _material;

    public SceneRenderer()
    {
        _meshes = new PrimitiveMeshes();
        _shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        // Colours come with the vertices.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
    }

    /// <summary>
    /// Shapes smaller than this on screen, in canvas pixels (twice window pixels at the default size),
    /// draw their coarse mesh: their facets cannot be told apart there.
    /// </summary>
    public const float CoarseBelowPixels = 48f;

    /// <summary>Shapes of the last frame, how many of them used the coarse meshes, and the draws they took.</summary>
    public int LastShapes { get; private set; }
    public int LastCoarseShapes { get; private set; }
    public int LastDraws => _batch.LastDraws;

    /// <summary>
    /// Opaque renderers first, then translucent ones over them, then the particles of the playing
    /// effects. Call inside the 3D pass.
    /// </summary>
    public void Draw(Game game, Camera camera)
    {
        _batch.Begin(_material);
        _shader.SetScene(RaylibSpace.Direction(SunToward), RaylibSpace.Point(camera.Transform.Position), camera.backgroundColor, camera.sunColor, camera.skyAmbient, camera.groundAmbient);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        // Canvas pixels per world unit at a depth of one unit.
        var pixelsPerUnit = Letterbox.Canvas.Y * 0.5f / MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f);
        var draws = 0;
        var coarse = 0;
        var renderers = game.Renderers;
        // Opaque shapes near to far (by the far side of their bounds, so the ground comes last): the
        // depth test then turns most hidden pixels away before they are shaded.
        var opaque = 0;
        if (_keys.Length < renderers.Count)
        {
            _keys = new float[renderers.Count * 2];
            _order = new int[renderers.Count * 2];
        }
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || r.color.A < 0.999f) continue;
            var world = r.Transform.LocalToWorldMatrix;
            _keys[opaque] = Vector3.Dot(world.Translation - eye, forward) + SizeOf(world);
            _order[opaque++] = i;
        }
        Array.Sort(_keys, _order, 0, opaque);
        for (var k = 0; k < opaque; k++) Add(renderers[_order[k]], ref draws, ref coarse);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || r.color.A >= 0.999f || r.color.A <= 0.001f) continue;
            Add(r, ref draws, ref coarse);
        }

        void Add(MeshRenderer r, ref int draws, ref int coarse)
        {
            var world = r.Transform.LocalToWorldMatrix;
            var detail = DetailOf(world, eye, forward, pixelsPerUnit);
            if (detail == PrimitiveMeshes.Detail.Coarse) coarse++;
            draws++;
            var rows = RaylibSpace.ModelRows(world);
            _batch.Add(_meshes.Get(r.shape, detail), rows, MeshBatch.NormalRows(rows), Colors.ToRaylib(r.color), r.emission);
        }
        DrawParticles(game);
        _batch.End();
        LastShapes = draws;
        LastCoarseShapes = coarse;
    }

    /// <summary>The coarse mesh for what spans fewer than <see cref="CoarseBelowPixels"/> on screen.</summary>
    internal static PrimitiveMeshes.Detail DetailOf(in Matrix4x4 world, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        var size = SizeOf(world);
        var depth = Vector3.Dot(world.Translation - eye, forward);
        if (depth <= 0.1f) return PrimitiveMeshes.Detail.Full;
        return size * pixelsPerUnit / depth < CoarseBelowPixels ? PrimitiveMeshes.Detail.Coarse : PrimitiveMeshes.Detail.Full;
    }

    /// <summary>The largest axis of a unit shape under this matrix.</summary>
    static float SizeOf(in Matrix4x4 world)
    {
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    /// <summary>Particles of the playing effects, as small lit shapes.</summary>
    void DrawParticles(Game game)
    {
        var playing = game.Effects.Playing;
        for (var i = 0; i < playing.Count; i++)
        {
            var fx = playing[i];
            if (!fx.IsActiveAndEnabled) continue;
            // Particles are small and many: always the coarse meshes.
            ref readonly var mesh = ref _meshes.Get(fx.shape, PrimitiveMeshes.Detail.Coarse);
            var particles = fx.Particles;
            for (var k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                var c = fx.ColorOf(p);
                if (c.A <= 0.01f || p.size <= 0.001f) continue;
                var m = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateTranslation(p.position);
                // Scaled evenly: the normals need no matrix of their own.
                _batch.Add(mesh, RaylibSpace.ModelRows(m), Matrix4x4.Identity, Colors.ToRaylib(c), fx.emission);
            }
        }
    }

    public void Unload()
    {
        // The material's shader is ours, not raylib's default: detach it before the material goes.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        _shader.Unload();
        _batch.Unload();
        _meshes.Unload();
    }
}
