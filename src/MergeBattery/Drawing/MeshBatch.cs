using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MergeBattery.Drawing;

/// <summary>
/// Many small lit shapes in a few draws. Each shape's vertices are moved to the world here and
/// appended, with its colour and emission, to a streaming mesh that is drawn when full or at the
/// end. Under software OpenGL every draw costs several microseconds of state setup and a stored
/// copy of the uniforms for the rasteriser, so a thousand draws cost more than their triangles.
/// Shapes keep their order, so translucent ones still blend over what came before them. The
/// streaming meshes share one staging area on this side (a mesh is filled, sent and drawn before
/// the next is filled), and are small, so that what the driver holds follows what is drawn.
/// </summary>
internal sealed unsafe class MeshBatch
{
    /// <summary>Vertices per streaming mesh (16-bit indices reach 65,535).</summary>
    public const int MaxVertices = 16384;
    /// <summary>Flat faces have at least three vertices each, so triangles never outnumber vertices.</summary>
    public const int MaxTriangles = MaxVertices;

    readonly Vector3* _positions = (Vector3*)NativeMemory.Alloc(MaxVertices, (nuint)sizeof(Vector3));
    readonly Vector3* _normals = (Vector3*)NativeMemory.Alloc(MaxVertices, (nuint)sizeof(Vector3));
    readonly Vector2* _extras = (Vector2*)NativeMemory.Alloc(MaxVertices, (nuint)sizeof(Vector2));
    readonly Raylib_cs.Color* _colors = (Raylib_cs.Color*)NativeMemory.Alloc(MaxVertices, 4);
    readonly ushort* _indices = (ushort*)NativeMemory.Alloc(MaxTriangles * 3, sizeof(ushort));
    bool _freed;

    Mesh[] _meshes = new Mesh[8];
    int _made;
    int _current;
    int _vertices;
    int _triangles;
    Material _material;

    /// <summary>Draws of the last frame (streaming meshes sent to the driver).</summary>
    public int LastDraws { get; private set; }

    /// <summary>Call inside the 3D pass; the material's shader must read colour and emission from the vertices.</summary>
    public void Begin(Material material)
    {
        _material = material;
        _current = 0;
        _vertices = 0;
        _triangles = 0;
        LastDraws = 0;
    }

    /// <summary>
    /// Appends one shape: its mesh (read in raylib's frame) through a row-vector model matrix, and its
    /// normals through <paramref name="normalRows"/> (the inverse transpose; any uniform scale is fine,
    /// the shader normalises).
    /// </summary>
    public void Add(in Mesh shape, in Matrix4x4 modelRows, in Matrix4x4 normalRows, Raylib_cs.Color color, float emission)
    {
        var vc = shape.VertexCount;
        var tc = shape.TriangleCount;
        if (vc > MaxVertices || tc > MaxTriangles) throw new ArgumentException($"a shape of {vc} vertices does not fit a streaming mesh", nameof(shape));
        if (_vertices + vc > MaxVertices || _triangles + tc > MaxTriangles) Flush();
        var baseVertex = _vertices;
        var from = (Vector3*)shape.Vertices;
        var to = _positions + baseVertex;
        var fromNormal = (Vector3*)shape.Normals;
        var toNormal = _normals + baseVertex;
        var colors = _colors + baseVertex;
        var extra = _extras + baseVertex;
        var glow = new Vector2(emission, 0);
        for (var i = 0; i < vc; i++)
        {
            to[i] = Vector3.Transform(from[i], modelRows);
            toNormal[i] = Vector3.TransformNormal(fromNormal[i], normalRows);
            colors[i] = color;
            extra[i] = glow;
        }
        var fromIndex = shape.Indices;
        var toIndex = _indices + _triangles * 3;
        for (var i = 0; i < tc * 3; i++) toIndex[i] = (ushort)(fromIndex[i] + baseVertex);
        _vertices += vc;
        _triangles += tc;
    }

    /// <summary>The matrix that carries normals along with <paramref name="modelRows"/>.</summary>
    public static Matrix4x4 NormalRows(in Matrix4x4 modelRows)
    {
        var linear = modelRows with { M41 = 0, M42 = 0, M43 = 0 };
        // A shape squashed flat has no inverse: its normals then follow the model itself.
        return Matrix4x4.Invert(linear, out var inverse) ? Matrix4x4.Transpose(inverse) : linear;
    }

    /// <summary>Draws what is left; call before the 3D pass ends.</summary>
    public void End() => Flush();

    ref Mesh Current()
    {
        if (_current == _made)
        {
            // A mesh drawn this frame is still read by the rasteriser: a new one rather than a wait.
            if (_made == _meshes.Length) Array.Resize(ref _meshes, _made * 2);
            _meshes[_made++] = Make();
        }
        return ref _meshes[_current];
    }

    Mesh Make()
    {
        // The staging area stands in for the mesh's own arrays: raylib sizes the buffers from it.
        var mesh = new Mesh(MaxVertices, MaxTriangles)
        {
            Vertices = (float*)_positions,
            TexCoords = (float*)_extras,
            Normals = (float*)_normals,
            Colors = (byte*)_colors,
            Indices = _indices,
        };
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    void Flush()
    {
        if (_triangles == 0) return;
        ref var m = ref Current();
        Raylib.UpdateMeshBuffer(m, 0, _positions, _vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(m, 1, _extras, _vertices * sizeof(Vector2), 0);
        Raylib.UpdateMeshBuffer(m, 2, _normals, _vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(m, 3, _colors, _vertices * 4, 0);
        Raylib.UpdateMeshBuffer(m, 6, _indices, _triangles * 3 * sizeof(ushort), 0);
        m.TriangleCount = _triangles;
        Raylib.DrawMesh(m, _material, Matrix4x4.Identity);
        LastDraws++;
        _current++;
        _vertices = 0;
        _triangles = 0;
    }

    /// <summary>Frees the GPU buffers; call before the window closes.</summary>
    public void Unload()
    {
        for (var i = 0; i < _made; i++)
        {
            // The arrays are the shared staging area, freed once below.
            var m = _meshes[i];
            m.Vertices = null;
            m.TexCoords = null;
            m.Normals = null;
            m.Colors = null;
            m.Indices = null;
            Raylib.UnloadMesh(m);
        }
        _made = 0;
        if (_freed) return;
        _freed = true;
        NativeMemory.Free(_positions);
        NativeMemory.Free(_normals);
        NativeMemory.Free(_extras);
        NativeMemory.Free(_colors);
        NativeMemory.Free(_indices);
    }
}
