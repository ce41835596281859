/*
 * Generates the geometry behind the shared shapes and combined props that Mesh offers. Each static
 * generator starts a new builder, lays down vertices face by face or row by row, joins them by
 * index and returns the builder still open, so a caller can add more before ToMesh turns it into a
 * Mesh. Every vertex goes through AddVertex, which keeps the lists in step, and every triangle
 * through AddTriangle, which reads the stored normals to settle the winding. A vertex must
 * therefore be added before any triangle that names it.
 */
using System.Numerics;

namespace FlingHand.Runtime.Rendering;

/// <summary>
/// Collects vertices and triangles and turns them into a <see cref="Mesh"/>. Triangles are wound
/// so their front faces the side the vertex normals point to; the builder enforces it, so
/// generators only need correct normals.
/// </summary>
public sealed class MeshBuilder
{
    private readonly string _name;
    /// <summary>
    /// The four vertex lists are parallel: entry i of each describes vertex i. Only AddVertex
    /// writes them, all four together, and the Mesh constructor rejects arrays of differing length.
    /// </summary>
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Rgba> _col = new();
    private readonly List<ushort> _idx = new();

    public MeshBuilder(string name) => _name = name;

    public int VertexCount => _pos.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Rgba? color = null)
    {
        // At most 65535 vertices fit, so the highest index is 65534 and the ushort casts in
        // AddTriangle lose nothing. The Mesh constructor enforces the same limit.
        if (_pos.Count >= ushort.MaxValue) throw new InvalidOperationException($"Mesh '{_name}' is too large for 16-bit indices.");
        _pos.Add(position);
        // Normalizing a zero vector would give NaN, so a missing normal becomes +y. Callers may
        // pass normals of any other length, as Append does.
        _nrm.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY);
        _uv.Add(uv);
        _col.Add(color ?? Rgba.White);
        return _pos.Count - 1;
    }

    /// <summary>Adds a triangle, swapping two corners if needed so it faces along its normals.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        // The sum of the corner normals stands for the side the triangle faces, which also works
        // where the three differ on a curved surface. If the dot product below is exactly 0, as
        // for a triangle without area, the given order is kept and the triangle is still added.
        var n = _nrm[a] + _nrm[b] + _nrm[c];
        var cross = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
        // Our screen has x right and y up while the view looks along +z, so a front face is wound
        // clockwise in the right-handed sense: its cross product points away from its normal.
        if (Vector3.Dot(cross, n) > 0) (b, c) = (c, b);
        _idx.Add((ushort)a);
        _idx.Add((ushort)b);
        _idx.Add((ushort)c);
    }

    /// <summary>
    /// Corners must follow one another around the outline, because both triangles share the
    /// diagonal from a to c. Each triangle gets its winding separately.
    /// </summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Appends another mesh placed by <paramref name="transform"/> and tinted by <paramref name="tint"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Rgba tint)
    {
        // Taken before any vertex is added: the appended mesh's indices count from 0 and must be
        // shifted past the vertices already here.
        int start = _pos.Count;
        Matrix4x4.Invert(transform, out var inv);
        // The inverse transpose keeps normals perpendicular to a surface under uneven scale. With
        // scale (2, 1, 1), a normal along (1, 1, 0) becomes (0.5, 1, 0), which AddVertex then
        // brings back to unit length. A mirroring transform reverses the winding, and AddTriangle
        // turns it back.
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = 0; i < mesh.VertexCount; i++)
            AddVertex(Vector3.Transform(mesh.Positions[i], transform), Vector3.TransformNormal(mesh.Normals[i], normalMatrix),
                mesh.Uvs[i], mesh.Colors[i] * tint);
        for (int i = 0; i < mesh.Indices.Count; i += 3)
            AddTriangle(start + mesh.Indices[i], start + mesh.Indices[i + 1], start + mesh.Indices[i + 2]);
    }

    /// <summary>
    /// Passes copies of the lists, so adding to the builder later leaves the finished mesh
    /// unchanged. The builder is not emptied; a second call gives a separate mesh with its own Id.
    /// </summary>
    public Mesh ToMesh() => new(_name, _pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), _col.ToArray(), _idx.ToArray());

    // ---- primitives ----

    public static MeshBuilder Box(string name, Vector3 size)
    {
        var b = new MeshBuilder(name);
        var h = size / 2;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Any axis perpendicular to n will do for u; the cross product then gives the third.
            // For size (2, 4, 6) the +x face has its centre at (1, 0, 0), du = (0, 2, 0) and dv =
            // (0, 0, 3). Each face has its own four vertices, 24 in all, so normals stay flat and
            // edges sharp.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            int i0 = b.AddVertex(c - du - dv, n, new Vector2(0, 0));
            int i1 = b.AddVertex(c + du - dv, n, new Vector2(1, 0));
            int i2 = b.AddVertex(c + du + dv, n, new Vector2(1, 1));
            int i3 = b.AddVertex(c - du + dv, n, new Vector2(0, 1));
            b.AddQuad(i0, i1, i2, i3);
        }
        return b;
    }

    public static MeshBuilder Sphere(string name, float radius, int segments, int rings)
    {
        var b = new MeshBuilder(name);
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column repeats the position of the first so that u can run from 0 to 1
            // without wrapping back. A row thus holds segments + 1 vertices, the layout
            // GridTriangles expects.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        GridTriangles(b, 0, segments, rings);
        return b;
    }

    /// <summary>Capsule along y: total height <paramref name="height"/>, hemispheres of <paramref name="radius"/>.</summary>
    public static MeshBuilder Capsule(string name, float radius, float height, int segments, int capRings)
    {
        var b = new MeshBuilder(name);
        // Half the length of the straight part. When height is less than two radii this is 0, and
        // the shape is a sphere two radii tall, not one of the given height.
        float half = MathF.Max(0, height / 2 - radius);
        int rows = capRings * 2 + 1;
        for (int r = 0; r <= rows; r++)
        {
            // Rings 0..capRings are the top cap, capRings+1..rows the bottom cap (shifted down).
            bool top = r <= capRings;
            // Rings capRings and capRings + 1 both lie at the equator angle but at different
            // heights, so the grid row between them forms the straight side. For radius 0.5,
            // height 2 and capRings 3, ring 3 is at y = 0.5 and ring 4 at y = -0.5. capRings must
            // be at least 1, as it is the divisor.
            float phi = top ? MathF.PI / 2 * r / capRings : MathF.PI / 2 + MathF.PI / 2 * (r - capRings - 1) / capRings;
            float yOff = top ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = n * radius + new Vector3(0, yOff, 0);
                b.AddVertex(p, n, new Vector2(s / (float)segments, 0.5f - p.Y / height));
            }
        }
        GridTriangles(b, 0, segments, rows);
        return b;
    }

    public static MeshBuilder Cylinder(string name, float radius, float height, int segments)
    {
        var b = new MeshBuilder(name);
        float h = height / 2;
        int start = b.VertexCount;
        for (int r = 0; r <= 1; r++)
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                // Side normals are purely radial. The caps add their own rim vertices with
                // vertical normals, which keeps the rim a hard edge.
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.AddVertex(n * radius + new Vector3(0, r == 0 ? h : -h, 0), n, new Vector2(s / (float)segments, r));
            }
        GridTriangles(b, start, segments, 1);
        Cap(b, radius, h, Vector3.UnitY, segments);
        Cap(b, radius, -h, -Vector3.UnitY, segments);
        return b;
    }

    public static MeshBuilder Cone(string name, float radius, float height, int segments)
    {
        var b = new MeshBuilder(name);
        float slope = radius / height;
        for (int s = 0; s < segments; s++)
        {
            float t0 = 2 * MathF.PI * s / segments, t1 = 2 * MathF.PI * (s + 1) / segments, tm = (t0 + t1) / 2;
            // Tilting by radius / height makes the normal perpendicular to the slanted side. For
            // radius 0.5 and height 1, (1, 0.5, 0) dotted with the slant (-0.5, 1, 0) is 0.
            Vector3 N(float t) => Vector3.Normalize(new Vector3(MathF.Cos(t), slope, MathF.Sin(t)));
            int a = b.AddVertex(new Vector3(MathF.Cos(t0) * radius, 0, MathF.Sin(t0) * radius), N(t0), new Vector2(s / (float)segments, 0));
            int c = b.AddVertex(new Vector3(MathF.Cos(t1) * radius, 0, MathF.Sin(t1) * radius), N(t1), new Vector2((s + 1) / (float)segments, 0));
            // The tip is added once per segment, with the normal of the segment's middle angle,
            // since no single normal would suit all sides.
            int tip = b.AddVertex(new Vector3(0, height, 0), N(tm), new Vector2((s + 0.5f) / segments, 1));
            b.AddTriangle(a, c, tip);
        }
        Cap(b, radius, 0, -Vector3.UnitY, segments);
        return b;
    }

    public static MeshBuilder Plane(string name, float width, float depth)
    {
        var b = new MeshBuilder(name);
        float w = width / 2, d = depth / 2;
        int i0 = b.AddVertex(new Vector3(-w, 0, -d), Vector3.UnitY, new Vector2(0, 0));
        int i1 = b.AddVertex(new Vector3(w, 0, -d), Vector3.UnitY, new Vector2(1, 0));
        int i2 = b.AddVertex(new Vector3(w, 0, d), Vector3.UnitY, new Vector2(1, 1));
        int i3 = b.AddVertex(new Vector3(-w, 0, d), Vector3.UnitY, new Vector2(0, 1));
        b.AddQuad(i0, i1, i2, i3);
        return b;
    }

    public static MeshBuilder Quad(string name, float width, float height)
    {
        var b = new MeshBuilder(name);
        float w = width / 2, h = height / 2;
        // Facing -z, with v equal to 0 along the top edge and 1 along the bottom.
        var n = -Vector3.UnitZ;
        int i0 = b.AddVertex(new Vector3(-w, -h, 0), n, new Vector2(0, 1));
        int i1 = b.AddVertex(new Vector3(w, -h, 0), n, new Vector2(1, 1));
        int i2 = b.AddVertex(new Vector3(w, h, 0), n, new Vector2(1, 0));
        int i3 = b.AddVertex(new Vector3(-w, h, 0), n, new Vector2(0, 0));
        b.AddQuad(i0, i1, i2, i3);
        return b;
    }

    /// <summary>
    /// Adds a flat disc as a fan around a centre vertex. The same corner order serves upward and
    /// downward caps, because AddTriangle swaps corners to suit n.
    /// </summary>
    private static void Cap(MeshBuilder b, float radius, float y, Vector3 n, int segments)
    {
        int center = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2 * MathF.PI * s / segments;
            b.AddVertex(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius), n,
                new Vector2(0.5f + MathF.Cos(theta) / 2, 0.5f + MathF.Sin(theta) / 2));
        }
        for (int s = 0; s < segments; s++) b.AddTriangle(center, first + s, first + s + 1);
    }

    /// <summary>
    /// Joins (rows + 1) rows of segments + 1 vertices, stored row after row from start without
    /// gaps. With start 0 and 12 segments, the cell at r = 1, s = 2 has a = 15 and c = 28, giving
    /// triangles (15, 16, 29) and (15, 29, 28).
    /// </summary>
    private static void GridTriangles(MeshBuilder b, int start, int segments, int rows)
    {
        int stride = segments + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * stride + s, c = a + stride;
                // Skip the degenerate triangles at the poles.
                if (b._pos[a] != b._pos[a + 1]) b.AddTriangle(a, a + 1, c + 1);
                // Each test guards the triangle that uses that row's edge. In a sphere's top row
                // all positions coincide, so only this second triangle is added there.
                if (b._pos[c] != b._pos[c + 1]) b.AddTriangle(a, c + 1, c);
            }
    }
}
