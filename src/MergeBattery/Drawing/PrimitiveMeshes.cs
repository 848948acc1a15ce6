/*
 * Generates the vertices, normals and indices of six primitives at two detail levels and keeps the
 * uploaded meshes until Unload. The constructor passes a shape function to Build, which runs it
 * against a fresh Builder; the function hands corner lists to Face, which derives normals and
 * triangles, and Build mirrors the result into raylib's frame and uploads it. Get then serves the
 * stored meshes, whose CPU-side arrays MeshBatch.Add reads when it copies a shape. Construction
 * and Unload both need the OpenGL context to be alive.
 */
using System.Numerics;
using Raylib_cs;

namespace MergeBattery.Drawing;

/// <summary>
/// The GPU meshes of the primitives, made once, in the engine's unit conventions (unit-sized,
/// centred on the origin, the torus and plane lying in x-z). Flat-shaded low poly: every face has its
/// own vertices and normal, shared by its corners through indices. Each primitive comes in two levels
/// of detail; the coarse one serves shapes that are small on screen, where facets cannot be told apart
/// and vertex work is the cost under software OpenGL.
/// </summary>
internal sealed unsafe class PrimitiveMeshes
{
    /// <summary>
    /// The numeric values matter: Get adds them to the slot index, so Full must stay 0 and Coarse 1
    /// to match what Set writes.
    /// </summary>
    public enum Detail { Full, Coarse }

    /// <summary>
    /// Two neighbouring slots per primitive, full then coarse: the primitive with value 3 owns
    /// slots 6 and 7. This relies on the Primitive values running from 0 without gaps.
    /// </summary>
    readonly Mesh[] _meshes = new Mesh[Enum.GetValues<Primitive>().Length * 2];

    public PrimitiveMeshes()
    {
        for (var d = 0; d < 2; d++)
        {
            var coarse = d == 1;
            // Cube and plane have the same geometry at both levels but are still built twice, so
            // that each slot owns its buffers and Unload can free slot by slot without freeing
            // anything twice.
            Set(Primitive.Cube, coarse, Build(Cube));
            Set(Primitive.Plane, coarse, Build(Plane));
            Set(Primitive.Sphere, coarse, Build(b => Sphere(b, coarse ? 5 : 8, coarse ? 8 : 12)));
            Set(Primitive.Cylinder, coarse, Build(b => Cylinder(b, coarse ? 8 : 16, cone: false)));
            Set(Primitive.Cone, coarse, Build(b => Cylinder(b, coarse ? 8 : 16, cone: true)));
            Set(Primitive.Torus, coarse, Build(b => Torus(b, coarse ? 10 : 20, coarse ? 6 : 8)));
        }
    }

    void Set(Primitive shape, bool coarse, Mesh mesh) => _meshes[(int)shape * 2 + (coarse ? 1 : 0)] = mesh;

    /// <summary>
    /// Returns a reference into the array rather than a copy of the struct; after Unload the slot
    /// holds an empty mesh.
    /// </summary>
    public ref readonly Mesh Get(Primitive shape, Detail detail) => ref _meshes[(int)shape * 2 + (int)detail];

    // ---- building ----

    sealed class Builder
    {
        public readonly List<Vector3> positions = new();
        public readonly List<Vector3> normals = new();
        public readonly List<ushort> indices = new();

        /// <summary>A flat face: its corners in counter-clockwise order seen from outside.</summary>
        public void Face(ReadOnlySpan<Vector3> corners)
        {
            // The normal comes from the first three corners, so a face must be flat and convex and
            // have at least three of them.
            var n = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
            // If the first two corners of a quad coincide, this cross product is zero; the
            // triangle of corners 0, 2 and 3 still gives the normal.
            if (n.LengthSquared() < 1e-12f && corners.Length > 3) n = Vector3.Cross(corners[2] - corners[0], corners[3] - corners[0]);
            if (n.LengthSquared() < 1e-12f) return; // a degenerate sliver at a pole
            n = Vector3.Normalize(n);
            // Taken before the corners are added, so it is the index of this face's first vertex.
            var first = (ushort)positions.Count;
            foreach (var c in corners)
            {
                positions.Add(c);
                normals.Add(n);
            }
            // A fan around the first corner: n corners give n - 2 triangles, so a quad becomes (0,
            // 1, 2) and (0, 2, 3).
            for (var i = 1; i + 1 < corners.Length; i++)
            {
                indices.Add(first);
                indices.Add((ushort)(first + i));
                indices.Add((ushort)(first + i + 1));
            }
        }
    }

    static Mesh Build(Action<Builder> shape)
    {
        var b = new Builder();
        shape(b);
        // Face adds indices in threes, so the division is exact. Indices are 16-bit, and
        // MeshBatch.Add accepts at most 16,384 vertices per shape, which is the tighter limit for
        // a finer mesh.
        var mesh = new Mesh(b.positions.Count, b.indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        // Mesh data lives in raylib's frame (the drawing boundary maps it through S·M·S): negate z, and
        // reverse each triangle, since the mirror turns the winding over.
        for (var i = 0; i < b.positions.Count; i++)
        {
            v[i] = b.positions[i] * new Vector3(1, 1, -1);
            n[i] = b.normals[i] * new Vector3(1, 1, -1);
        }
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i + 2 < b.indices.Count; i += 3)
        {
            // Swapping the last two indices does the reversal: (0, 2, 3) is stored as (0, 3, 2).
            idx[i] = b.indices[i];
            idx[i + 1] = b.indices[i + 2];
            idx[i + 2] = b.indices[i + 1];
        }
        // False asks for static buffers, since the geometry does not change after this.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    static void Cube(Builder b)
    {
        Span<Vector3> q = stackalloc Vector3[4];
        for (var axis = 0; axis < 3; axis++)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                var n = Axis(axis) * side;
                // Taking the next two axes cyclically keeps u × w equal to the positive axis (Y ×
                // Z = X).
                var u = Axis((axis + 1) % 3);
                var w = Axis((axis + 2) % 3);
                // On the negative side the outward normal flips, so u and w trade places to keep
                // the corners counter-clockwise from outside.
                if (side < 0) (u, w) = (w, u);
                var c = n * 0.5f;
                q[0] = c - u * 0.5f - w * 0.5f;
                q[1] = c + u * 0.5f - w * 0.5f;
                q[2] = c + u * 0.5f + w * 0.5f;
                q[3] = c - u * 0.5f + w * 0.5f;
                b.Face(q);
            }
        }
    }

    static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    static void Plane(Builder b)
    {
        Span<Vector3> q = stackalloc Vector3[4];
        // This order gives a normal of +Y, so the plane faces up only.
        q[0] = new Vector3(-0.5f, 0, -0.5f);
        q[1] = new Vector3(-0.5f, 0, 0.5f);
        q[2] = new Vector3(0.5f, 0, 0.5f);
        q[3] = new Vector3(0.5f, 0, -0.5f);
        b.Face(q);
    }

    static Vector3 OnSphere(int ring, int rings, int seg, int segs)
    {
        // Ring 0 is the top pole and ring == rings the bottom one; the radius is 0.5.
        var theta = MathF.PI * ring / rings;
        var phi = 2 * MathF.PI * seg / segs;
        return 0.5f * new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
    }

    static void Sphere(Builder b, int rings, int segs)
    {
        Span<Vector3> q = stackalloc Vector3[4];
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segs; s++)
            {
                q[0] = OnSphere(r, rings, s, segs);
                // At the last segment s + 1 equals segs, a full turn, which lands back on the
                // start up to rounding; no index has to wrap because faces share no vertices.
                q[1] = OnSphere(r, rings, s + 1, segs);
                q[2] = OnSphere(r + 1, rings, s + 1, segs);
                q[3] = OnSphere(r + 1, rings, s, segs);
                // At a pole two corners of the quad fall together, so the first and last rows are
                // passed as triangles. The full sphere thus has 24 triangles and 72 quads, 360
                // vertices in all, against 144 for the coarse one.
                if (r == 0) b.Face(q[1..]);
                else if (r == rings - 1) b.Face([q[0], q[1], q[2]]);
                else b.Face(q);
            }
        }
    }

    static void Cylinder(Builder b, int sides, bool cone)
    {
        Span<Vector3> q = stackalloc Vector3[4];
        Span<Vector3> cap = stackalloc Vector3[sides];
        // Doubled below, this scales the upper rim: 1 keeps the cylinder's radius, 0 draws both
        // upper corners into the cone's tip at y = 0.5.
        var top = cone ? 0f : 0.5f;
        for (var s = 0; s < sides; s++)
        {
            var a0 = 2 * MathF.PI * s / sides;
            var a1 = 2 * MathF.PI * (s + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * 0.5f;
            var p1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * 0.5f;
            q[0] = p0 with { Y = -0.5f };
            q[1] = p0 * (top * 2) + new Vector3(0, 0.5f, 0);
            q[2] = p1 * (top * 2) + new Vector3(0, 0.5f, 0);
            q[3] = p1 with { Y = -0.5f };
            // With q[1] and q[2] both at the tip, three corners describe the cone's side.
            if (cone) b.Face([q[0], q[1], q[3]]);
            else b.Face(q);
        }
        // The base, and the lid of a cylinder.
        for (var s = 0; s < sides; s++)
        {
            var a = 2 * MathF.PI * s / sides;
            cap[s] = new Vector3(MathF.Cos(a) * 0.5f, -0.5f, MathF.Sin(a) * 0.5f);
        }
        b.Face(cap);
        if (cone) return;
        for (var s = 0; s < sides; s++)
        {
            // The angle runs backwards here because the lid is seen from above: the base's order
            // would make its normal point down.
            var a = -2 * MathF.PI * s / sides;
            cap[s] = new Vector3(MathF.Cos(a) * 0.5f, 0.5f, MathF.Sin(a) * 0.5f);
        }
        b.Face(cap);
    }

    static Vector3 OnTorus(int ring, int rings, int side, int sides)
    {
        // The radii add up to 0.5, so the ring spans one unit across, with a hole of radius 0.2.
        const float major = 0.35f, minor = 0.15f;
        var u = 2 * MathF.PI * ring / rings;
        var v = 2 * MathF.PI * side / sides;
        var r = major + minor * MathF.Cos(v);
        return new Vector3(r * MathF.Cos(u), minor * MathF.Sin(v), r * MathF.Sin(u));
    }

    static void Torus(Builder b, int rings, int sides)
    {
        Span<Vector3> q = stackalloc Vector3[4];
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                q[0] = OnTorus(i, rings, j, sides);
                q[1] = OnTorus(i, rings, j + 1, sides);
                q[2] = OnTorus(i + 1, rings, j + 1, sides);
                q[3] = OnTorus(i + 1, rings, j, sides);
                b.Face(q);
            }
        }
    }

    /// <summary>Frees the GPU buffers; call before the window closes.</summary>
    public void Unload()
    {
        for (var i = 0; i < _meshes.Length; i++)
        {
            // Skips slots that hold no uploaded mesh; clearing the slot afterwards makes a second
            // Unload harmless.
            if (_meshes[i].VaoId != 0) Raylib.UnloadMesh(_meshes[i]);
            _meshes[i] = default;
        }
    }
}
