using MergeBattery.Engine;
using Raylib_cs;

namespace MergeBattery.Drawing;

/// <summary>
/// One GPU mesh per primitive, made once, reshaped to the engine's unit conventions (unit-sized,
/// centred on the origin). Low facet counts on purpose: the look is flat-shaded low poly.
/// </summary>
internal sealed unsafe class PrimitiveMeshes
{
    readonly Mesh[] _meshes = new Mesh[Enum.GetValues<Primitive>().Length];

    public PrimitiveMeshes()
    {
        _meshes[(int)Primitive.Cube] = Raylib.GenMeshCube(1, 1, 1);
        _meshes[(int)Primitive.Sphere] = Raylib.GenMeshSphere(0.5f, 8, 12);
        _meshes[(int)Primitive.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);

        // raylib's cylinder and cone stand on y = 0; ours are centred.
        var cylinder = Raylib.GenMeshCylinder(0.5f, 1, 16);
        Bake(ref cylinder, static (x, y, z) => (x, y - 0.5f, z), normals: false);
        _meshes[(int)Primitive.Cylinder] = cylinder;
        var cone = Raylib.GenMeshCone(0.5f, 1, 16);
        Bake(ref cone, static (x, y, z) => (x, y - 0.5f, z), normals: false);
        _meshes[(int)Primitive.Cone] = cone;

        // raylib's torus lies in the x-y plane; ours in x-z. Tube radius 0.15, outer diameter 1.
        var torus = Raylib.GenMeshTorus(0.15f / 0.35f, 0.7f, 20, 8);
        Bake(ref torus, static (x, y, z) => (x, -z, y), normals: true);
        _meshes[(int)Primitive.Torus] = torus;
    }

    public ref readonly Mesh this[Primitive shape] => ref _meshes[(int)shape];

    delegate (float X, float Y, float Z) Reshape(float x, float y, float z);

    static void Bake(ref Mesh mesh, Reshape reshape, bool normals)
    {
        Apply(mesh.Vertices, mesh.VertexCount, reshape);
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
        if (normals && mesh.Normals != null)
        {
            Apply(mesh.Normals, mesh.VertexCount, reshape);
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, mesh.VertexCount * 3 * sizeof(float), 0);
        }
    }

    static void Apply(float* v, int count, Reshape reshape)
    {
        for (var i = 0; i < count; i++)
        {
            var p = v + i * 3;
            (p[0], p[1], p[2]) = reshape(p[0], p[1], p[2]);
        }
    }

    /// <summary>Frees the GPU buffers; call before the window closes.</summary>
    public void Unload()
    {
        for (var i = 0; i < _meshes.Length; i++)
        {
            if (_meshes[i].VaoId != 0) Raylib.UnloadMesh(_meshes[i]);
            _meshes[i] = default;
        }
    }
}
