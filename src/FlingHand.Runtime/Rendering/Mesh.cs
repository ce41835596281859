using System.Numerics;

namespace FlingHand.Runtime.Rendering;

/// <summary>
/// Triangle geometry in local space (metres): positions, normals, texture coordinates, vertex
/// colours and 16-bit indices. A mesh never changes once built, so every renderer may share it and
/// a backend uploads it once. Built-in shapes are shared instances.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    internal Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Rgba[] colors, ushort[] indices)
    {
        if (positions.Length > ushort.MaxValue) throw new ArgumentException($"Mesh '{name}' has more than {ushort.MaxValue} vertices.");
        if (normals.Length != positions.Length || uvs.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': vertex arrays differ in length.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': index count is not a multiple of 3.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        Id = Interlocked.Increment(ref _nextId);
        var b = new Bounds(positions.Length > 0 ? positions[0] : Vector3.Zero, positions.Length > 0 ? positions[0] : Vector3.Zero);
        foreach (var p in positions) b = b.Including(p);
        LocalBounds = b;
        ShadowMesh = this;
        foreach (var c in colors)
            if (c.ToBytes() != (255, 255, 255, 255)) { HasVertexColors = true; break; }
    }

    /// <summary>
    /// Whether the surface encloses its inside: every edge, its ends matched by position, is crossed
    /// once each way (a box, a sphere, a capped cylinder, parts of a combined mesh that are each
    /// closed). Seen from any side such a mesh shows the same outline with its back faces as with
    /// its front faces, so the shadow pass may draw one side only.
    /// </summary>
    public bool IsClosed
    {
        get
        {
            // Worked out on first use (only the shadow pass asks): 0 not yet, 1 open, 2 closed.
            if (_closed == 0) _closed = Encloses(Positions, Indices) ? 2 : 1;
            return _closed == 2;
        }
    }

    private int _closed;

    private static bool Encloses(IReadOnlyList<Vector3> positions, IReadOnlyList<ushort> indices)
    {
        if (indices.Count == 0) return false;
        // Faceted meshes repeat a corner once per face: weld by position first.
        var weld = new Dictionary<(int, int, int), int>(positions.Count);
        var id = new int[positions.Count];
        for (int i = 0; i < positions.Count; i++)
        {
            var p = positions[i];
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!weld.TryGetValue(key, out id[i])) weld[key] = id[i] = weld.Count;
        }
        // +1 for each crossing from the lower end to the higher, −1 the other way: all zero when closed.
        var balance = new Dictionary<(int, int), int>(indices.Count);
        for (int t = 0; t < indices.Count; t += 3)
            for (int e = 0; e < 3; e++)
            {
                int a = id[indices[t + e]], b = id[indices[t + (e + 1) % 3]];
                if (a == b) continue;
                var edge = a < b ? (a, b) : (b, a);
                balance[edge] = balance.GetValueOrDefault(edge) + (a < b ? 1 : -1);
            }
        foreach (var v in balance.Values)
            if (v != 0) return false;
        return balance.Count > 0;
    }

    /// <summary>Whether any vertex colour differs from white (as uploaded, 8 bits a channel).</summary>
    public bool HasVertexColors { get; }

    public string Name { get; }
    public int Id { get; }
    public IReadOnlyList<Vector3> Positions { get; }
    public IReadOnlyList<Vector3> Normals { get; }
    public IReadOnlyList<Vector2> Uvs { get; }
    public IReadOnlyList<Rgba> Colors { get; }
    public IReadOnlyList<ushort> Indices { get; }
    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;
    public Bounds LocalBounds { get; }

    /// <summary>
    /// The mesh drawn into the shadow map: a coarser stand-in for the round built-ins (a shadow's
    /// outline needs far fewer vertices than the lit surface), this mesh itself otherwise.
    /// </summary>
    public Mesh ShadowMesh { get; private set; }

    /// <summary>Sets a coarser mesh for shadows; returns this mesh.</summary>
    public Mesh WithShadowMesh(Mesh shadow)
    {
        ShadowMesh = shadow;
        return this;
    }

    /// <summary>A coarser mesh of the same size drawn where this one looks small on screen; none by default.</summary>
    public Mesh? LowDetail { get; private set; }

    /// <summary>Drawn with <see cref="LowDetail"/> when the mesh spans fewer than this many pixels of its viewport's height.</summary>
    public float LowDetailBelowPixels { get; private set; }

    /// <summary>Sets the coarser mesh for renderers spanning fewer than <paramref name="belowPixels"/> pixels; returns this mesh.</summary>
    public Mesh WithLowDetail(Mesh low, float belowPixels)
    {
        LowDetail = low;
        LowDetailBelowPixels = belowPixels;
        return this;
    }

    // Round shapes are low-poly on purpose: the look is faceted, and a software GL shades vertices
    // on one thread, so vertex counts decide the frame time of a crowded level.

    /// <summary>Cube of side 1 centred on the origin.</summary>
    public static Mesh Box => _box.Value;
    /// <summary>Sphere of diameter 1.</summary>
    public static Mesh Sphere => _sphere.Value;
    /// <summary>Capsule along y, 2 tall, diameter 1.</summary>
    public static Mesh Capsule => _capsule.Value;
    /// <summary>Cylinder along y, 2 tall, diameter 1.</summary>
    public static Mesh Cylinder => _cylinder.Value;
    /// <summary>Ground plane 10 × 10 in x and z, facing +y.</summary>
    public static Mesh Plane => _plane.Value;
    /// <summary>Square 1 × 1 in x and y, facing −z (toward a camera that looks along +z).</summary>
    public static Mesh Quad => _quad.Value;
    /// <summary>Cone 1 tall along +y with a base of diameter 1 at y = 0.</summary>
    public static Mesh Cone => _cone.Value;

    private static readonly Lazy<Mesh> _box = new(() => MeshBuilder.Box("Box", Vector3.One).ToMesh());
    // Below this height on screen the facets of the coarser round meshes are a few pixels wide,
    // so the two look alike; limbs of a crowd across the yard are well under it.
    private const float RoundLowDetailPixels = 48f;

    private static readonly Lazy<Mesh> _sphere = new(() => MeshBuilder.Sphere("Sphere", 0.5f, 12, 8).ToMesh()
        .WithShadowMesh(MeshBuilder.Sphere("Sphere (shadow)", 0.5f, 8, 5).ToMesh())
        .WithLowDetail(MeshBuilder.Sphere("Sphere (low)", 0.5f, 8, 6).ToMesh(), RoundLowDetailPixels));
    private static readonly Lazy<Mesh> _capsule = new(() => MeshBuilder.Capsule("Capsule", 0.5f, 2f, 12, 3).ToMesh()
        .WithShadowMesh(MeshBuilder.Capsule("Capsule (shadow)", 0.5f, 2f, 6, 1).ToMesh())
        .WithLowDetail(MeshBuilder.Capsule("Capsule (low)", 0.5f, 2f, 8, 2).ToMesh(), RoundLowDetailPixels));
    private static readonly Lazy<Mesh> _cylinder = new(() => MeshBuilder.Cylinder("Cylinder", 0.5f, 2f, 12).ToMesh()
        .WithShadowMesh(MeshBuilder.Cylinder("Cylinder (shadow)", 0.5f, 2f, 6).ToMesh())
        .WithLowDetail(MeshBuilder.Cylinder("Cylinder (low)", 0.5f, 2f, 8).ToMesh(), RoundLowDetailPixels));
    private static readonly Lazy<Mesh> _plane = new(() => MeshBuilder.Plane("Plane", 10f, 10f).ToMesh());
    private static readonly Lazy<Mesh> _quad = new(() => MeshBuilder.Quad("Quad", 1f, 1f).ToMesh());
    private static readonly Lazy<Mesh> _cone = new(() => MeshBuilder.Cone("Cone", 0.5f, 1f, 12).ToMesh());

    /// <summary>
    /// Merges several meshes, each placed by its own local matrix and tinted by its own colour, into
    /// one mesh: one upload and one draw call for a many-part prop.
    /// </summary>
    public static Mesh Combine(string name, params MeshPart[] parts)
    {
        var b = new MeshBuilder(name);
        foreach (var part in parts) b.Append(part.Mesh, part.Transform, part.Tint);
        return b.ToMesh();
    }
}

/// <summary>One piece of a combined mesh.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Rgba Tint)
{
    public MeshPart(Mesh mesh, Vector3 position, Vector3 scale, Rgba tint)
        : this(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position), tint) { }

    public MeshPart(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Rgba tint)
        : this(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint) { }
}
