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

    /// <summary>Opaque renderers first, then translucent ones over them. Call inside the 3D pass.</summary>
    public void Draw(Game game, Camera camera)
    {
        _shader.SetScene(RaylibSpace.Direction(SunToward), RaylibSpace.Point(camera.transform.position), camera.backgroundColor);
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
                Raylib.DrawMesh(_meshes[r.shape], _material, RaylibSpace.Model(r.transform.localToWorldMatrix));
            }
        }
    }

    /// <summary>Particles of the playing effects, as small lit shapes. Call inside the 3D pass.</summary>
    public void DrawParticles(Game game)
    {
        var playing = game.Effects.Playing;
        for (var i = 0; i < playing.Count; i++)
        {
            var fx = playing[i];
            if (!fx.isActiveAndEnabled) continue;
            var mesh = _meshes[fx.shape];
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
