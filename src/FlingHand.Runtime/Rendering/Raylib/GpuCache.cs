/*
 * Turns the runtime's meshes and textures into raylib GPU resources, each looked up by id in one
 * of two dictionaries. A miss goes through Upload or Load, and the resulting handle struct is
 * stored for later calls. The atlas and colour helpers are static and leave the dictionaries
 * alone. Loading and disposing both need raylib's GL context, so Dispose has to run before the
 * window closes.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlColor = Raylib_cs.Color;

namespace FlingHand.Runtime.Rendering.Raylib;

/// <summary>
/// Uploads meshes and textures on first use and keeps them for the life of the window, so drawing
/// a frame allocates nothing. Meshes are immutable, so their id is a safe key.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private readonly Dictionary<int, RlMesh> _meshes = new();
    private readonly Dictionary<int, Texture2D> _textures = new();

    public int MeshCount => _meshes.Count;

    public RlMesh Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var m)) return m;
        m = Upload(mesh);
        _meshes[mesh.Id] = m;
        return m;
    }

    public Texture2D Get(Texture texture, Texture2D fallback)
    {
        if (_textures.TryGetValue(texture.Id, out var t)) return t;
        t = Load(texture, fallback);
        // A fallback result is stored under this id too, so a missing file is looked for once and
        // one that appears later is not picked up.
        _textures[texture.Id] = t;
        return t;
    }

    private static RlMesh Upload(Mesh mesh)
    {
        int n = mesh.VertexCount;
        var m = new RlMesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        // raylib frees these with its own allocator when the mesh is unloaded.
        m.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(mesh.Indices.Count * sizeof(ushort)));
        // Positions, normals, UVs and colours must each hold at least n entries. Vertex 2, for
        // example, fills Vertices 6 to 8, TexCoords 4 and 5, and Colors 8 to 11.
        for (int i = 0; i < n; i++)
        {
            var p = mesh.Positions[i];
            var nn = mesh.Normals[i];
            var uv = mesh.Uvs[i];
            var (r, g, b, a) = mesh.Colors[i].ToBytes();
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            m.Colors[i * 4] = r; m.Colors[i * 4 + 1] = g; m.Colors[i * 4 + 2] = b; m.Colors[i * 4 + 3] = a;
        }
        // Indices are 16-bit, so a mesh can address vertices 0 to 65535 only.
        for (int i = 0; i < mesh.Indices.Count; i++) m.Indices[i] = mesh.Indices[i];
        // The upload writes the GPU buffer ids into m, so the struct must be cached after this
        // call, not before.
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static Texture2D Load(Texture texture, Texture2D fallback)
    {
        Texture2D t;
        if (texture.Pixels != null)
        {
            // The image only borrows the pinned pixels for the upload; calling UnloadImage on it
            // would make raylib free managed memory.
            fixed (byte* px = texture.Pixels)
            {
                var image = new Image
                {
                    Data = px, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                t = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
        }
        else if (texture.Path != null && File.Exists(texture.Path)) t = Raylib_cs.Raylib.LoadTexture(texture.Path);
        else return fallback;
        // raylib reports a failed load as id 0.
        if (t.Id == 0) return fallback;
        if (texture.Filter == TextureFilter.Point)
        {
            Raylib_cs.Raylib.SetTextureFilter(t, Raylib_cs.TextureFilter.Point);
            return t;
        }
        // Mipmaps with trilinear filtering: a textured body seen small or at a slant no longer shimmers.
        Raylib_cs.Raylib.GenTextureMipmaps(ref t);
        // Trilinear filtering blends between mip levels, so a texture still at one level after
        // generation gets bilinear.
        Raylib_cs.Raylib.SetTextureFilter(t, t.Mipmaps > 1 ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear);
        return t;
    }

    /// <summary>A 128 × 64 atlas: a soft puff on the left, a hard disc on the right (its centre is solid white).</summary>
    public static Texture2D MakeParticleAtlas()
    {
        const int w = 128, h = 64;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool right = x >= 64;
                // Samples at pixel centres, mapping each 64-pixel half to -1..1: x = 0 and x = 64
                // both give -0.984.
                float dx = (x % 64 + 0.5f - 32) / 32f, dy = (y + 0.5f - 32) / 32f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a;
                byte shade = 255;
                // The clamp matters in the corners, where r exceeds 1 and a fractional power of a
                // negative number is NaN. At r = 0.5 the alpha is about 0.33.
                if (!right) a = MathF.Pow(MathF.Max(0, 1 - r), 1.6f);
                else
                {
                    // (1 - r) * 32 is the distance to the rim in pixels, so the edge fades over
                    // 1.5 pixels.
                    a = Math.Clamp((1 - r) * 32f / 1.5f, 0, 1);
                    // A darker rim gives coins an edge.
                    if (r > 0.78f) shade = 200;
                }
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = shade;
                px[i + 3] = (byte)(a * 255);
            }
        fixed (byte* p = px)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The atlas never enters the cache, so Dispose does not unload it and the caller owns
            // it.
            var t = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(t, Raylib_cs.TextureFilter.Bilinear);
            return t;
        }
    }

    public static RlColor ToColor(Rgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) Raylib_cs.Raylib.UnloadMesh(m);
        // raylib owns its default texture, which may be cached here as a fallback, so it is
        // skipped.
        foreach (var t in _textures.Values) if (t.Id != Rlgl.GetTextureIdDefault()) Raylib_cs.Raylib.UnloadTexture(t);
        _meshes.Clear();
        _textures.Clear();
    }
}
