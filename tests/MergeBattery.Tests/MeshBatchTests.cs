using System.Numerics;
using MergeBattery.Drawing;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MergeBattery.Tests;

/// <summary>The 3D shapes drawn many to a draw: what the batch moves on this side must land where the driver would have put it.</summary>
[Collection("window")]
public class MeshBatchTests
{
    public static TheoryData<Matrix4x4> Models => new()
    {
        Matrix4x4.CreateScale(2f, 0.5f, 1.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(1, 2, 3),
        Matrix4x4.CreateScale(0.1f, 4f, 0.1f) * Matrix4x4.CreateRotationZ(1.1f),
        Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0, 0, -5), // mirrored
    };

    /// <summary>Normals stay square to the faces under uneven scale: a plain model matrix would tilt them and light the face wrongly.</summary>
    [Theory]
    [MemberData(nameof(Models))]
    public void NormalRows_KeepNormalsSquareToTheTransformedFace(Matrix4x4 model)
    {
        var normalRows = MeshBatch.NormalRows(model);
        var normal = Vector3.Normalize(new Vector3(1, 2, -0.5f));
        // Two directions lying in the face.
        var u = Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitX));
        var v = Vector3.Cross(normal, u);
        var n = Vector3.Normalize(Vector3.TransformNormal(normal, normalRows));
        Assert.InRange(Vector3.Dot(n, Vector3.Normalize(Vector3.TransformNormal(u, model))), -1e-4f, 1e-4f);
        Assert.InRange(Vector3.Dot(n, Vector3.Normalize(Vector3.TransformNormal(v, model))), -1e-4f, 1e-4f);
        // Still the outside: a point pushed along the normal moves away from the face.
        var outward = Vector3.TransformNormal(normal, model);
        Assert.True(Vector3.Dot(n, outward) > 0, "the normal turned inward");
    }

    [Fact]
    public void NormalRows_OfAShapeSquashedFlat_IsFinite()
    {
        var n = Vector3.TransformNormal(Vector3.UnitY, MeshBatch.NormalRows(Matrix4x4.CreateScale(1, 0, 1)));
        Assert.True(float.IsFinite(n.X) && float.IsFinite(n.Y) && float.IsFinite(n.Z));
    }

    /// <summary>
    /// More cubes than one streaming mesh holds: the batch goes on in further draws, and the first
    /// and the last cube both show (a wrong index offset would scatter or drop the later meshes' shapes).
    /// </summary>
    [WindowFact]
    public void PastTheIndexLimit_TheBatchSplits_AndDrawsEveryShape()
    {
        const int Size = 256, Side = 60;
        var file = ProgramRun.TempFile("batch.png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "batch");
        var camera = new Camera3D(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
        Vector2 first, last;
        int draws, perCube;
        try
        {
            var target = Raylib.LoadRenderTexture(Size, Size);
            var meshes = new PrimitiveMeshes();
            var shader = new LitShader();
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader.Shader;
            var batch = new MeshBatch();
            ref readonly var cube = ref meshes.Get(MergeBattery.Engine.Rendering.Primitive.Cube, PrimitiveMeshes.Detail.Full);
            perCube = cube.VertexCount;
            Assert.True(Side * Side * perCube > MeshBatch.MaxVertices, "the cubes must not fit one mesh");

            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            Raylib.BeginMode3D(camera);
            shader.SetScene(Vector3.Normalize(new Vector3(0.2f, 0.5f, 1f)), camera.Position, new Engine.Rendering.Color(0, 0, 0, 1), new(0.58f, 0.55f, 0.48f), new(0.50f, 0.55f, 0.62f), new(0.30f, 0.28f, 0.27f));
            batch.Begin(material);
            Vector3 At(int i) => new((i % Side - Side / 2f + 0.5f) * 0.1f, (i / Side - Side / 2f + 0.5f) * 0.1f, 0);
            for (var i = 0; i < Side * Side; i++)
            {
                var model = Matrix4x4.CreateScale(0.06f) * Matrix4x4.CreateTranslation(At(i));
                batch.Add(cube, model, Matrix4x4.Identity, new RlColor(230, 40, 30, 255), 0f);
            }
            batch.End();
            draws = batch.LastDraws;
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            first = Raylib.GetWorldToScreenEx(At(0), camera, Size, Size);
            last = Raylib.GetWorldToScreenEx(At(Side * Side - 1), camera, Size, Size);

            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            Assert.True(Raylib.ExportImage(image, file));
            Raylib.UnloadImage(image);
            batch.Unload();
            shader.Unload();
            meshes.Unload();
            Raylib.UnloadRenderTexture(target);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        var perMesh = MeshBatch.MaxVertices / perCube;
        Assert.Equal((Side * Side + perMesh - 1) / perMesh, draws);
        var png = PngImage.Load(file);
        foreach (var (name, p) in new[] { ("first", first), ("last", last) })
        {
            var px = png[(int)p.X, (int)p.Y];
            Assert.True(px.R > 80 && px.R > px.G * 2 && px.R > px.B * 2, $"the {name} cube is missing at {p}: ({px.R}, {px.G}, {px.B})");
        }
    }
}
