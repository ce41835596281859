using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Rendering;

/// <summary>
/// Renderers drawn together in one instanced call: same mesh, same look (colour, texture, lit) and
/// same shadow receiving. Materials that look the same batch together even when they are different
/// objects; <see cref="Material"/> is the first renderer's.
/// </summary>
public sealed class MeshBatch
{
    public Mesh Mesh { get; internal set; } = null!;
    public Material? Material { get; internal set; }
    public bool ReceiveShadows { get; internal set; }
    public List<MeshDrawer> Renderers { get; } = new(BatchBuilder.RenderersPerBatch);
}

/// <summary>
/// Groups renderers into batches without allocating: batches are pooled and made ahead for a busy
/// level, so a new mesh or colour appearing in play (shards, a dropped crate) finds one ready.
/// </summary>
internal sealed class BatchBuilder
{
    /// <summary>Batches made ahead, and renderers each batch holds before its list grows.</summary>
    public const int Prepared = 128, RenderersPerBatch = 64;

    private readonly Dictionary<(Mesh, Rgba, Texture?, bool, bool), MeshBatch> _index = new(Prepared);
    private readonly List<MeshBatch> _pool = new(Prepared);
    private int _used;

    public BatchBuilder()
    {
        for (int i = 0; i < Prepared; i++) _pool.Add(new MeshBatch());
    }

    public void Reset(List<MeshBatch> batches)
    {
        for (int i = 0; i < _used; i++) _pool[i].Renderers.Clear();
        _used = 0;
        _index.Clear();
        batches.Clear();
    }

    /// <summary>
    /// Adds <paramref name="r"/> drawn with <paramref name="mesh"/> (its own mesh or a stand-in) to its
    /// batch; a new batch goes to the end of <paramref name="batches"/>.
    /// </summary>
    public void Add(List<MeshBatch> batches, MeshDrawer r, Mesh mesh, bool byMaterial)
    {
        var m = r.Material;
        var key = byMaterial ? (mesh, m.Color, m.Texture, m.Lit, r.ReceiveShadows) : (mesh, default, null, false, false);
        if (!_index.TryGetValue(key, out var batch))
        {
            if (_used == _pool.Count) _pool.Add(new MeshBatch());
            batch = _pool[_used++];
            batch.Mesh = key.Item1;
            batch.Material = byMaterial ? m : null;
            batch.ReceiveShadows = key.Item5;
            _index[key] = batch;
            batches.Add(batch);
        }
        batch.Renderers.Add(r);
    }
}

/// <summary>One camera's share of a frame: matrices, viewport and what it sees.</summary>
public sealed class CameraPass
{
    public Camera Camera { get; internal set; } = null!;
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Vector3 Position { get; internal set; }
    public Quaternion Rotation { get; internal set; }

    /// <summary>Viewport in window pixels, origin bottom-left.</summary>
    public (float x, float y, float width, float height) Rect { get; internal set; }
    public CameraClear Clear { get; internal set; }
    public Rgba ClearColor { get; internal set; }

    // Sized for a busy level from the start: growing a list mid-play allocates.
    /// <summary>Visible meshes, nearest first.</summary>
    public List<MeshDrawer> Meshes { get; } = new(FramePlan.PreparedRenderers);

    /// <summary>The visible meshes grouped for drawing, in order of their nearest member.</summary>
    public List<MeshBatch> Batches { get; } = new(BatchBuilder.Prepared);

    /// <summary>
    /// The batch after which a backend hands the pass's first part to the GL (−1: none). Software GL
    /// shades a scene only once it is handed over; handing over the nearer half of a busy pass lets
    /// its threads shade that half while the rest is still being sent.
    /// </summary>
    public int SplitAfterBatch { get; internal set; } = -1;
    internal BatchBuilder Builder { get; } = new();
    public List<VectorShape> Shapes { get; } = new(FramePlan.PreparedSmall);
    public List<WorldText> Texts { get; } = new(FramePlan.PreparedSmall);
    public List<ParticleEffect> Particles { get; } = new(FramePlan.PreparedSmall);
    public List<Outline> Outlines { get; } = new(FramePlan.PreparedSmall);

    internal void Reset()
    {
        Builder.Reset(Batches);
        SplitAfterBatch = -1;
        Meshes.Clear(); Shapes.Clear(); Texts.Clear(); Particles.Clear(); Outlines.Clear();
    }
}

/// <summary>A directional light as the shader sees it: direction of travel and colour × intensity.</summary>
public readonly record struct DirectionalLight(Vector3 Direction, Vector3 Color);

/// <summary>
/// Everything one frame draws, decided without any graphics calls: cameras in depth order with
/// their visible objects, lights, the shadow caster set and its light matrix, screen shapes and
/// overlays in order. Lists are reused from frame to frame.
/// </summary>
public sealed partial class FramePlan
{
    public const int MaxFillLights = 3;

    /// <summary>Room made ahead for visible renderers, and for shapes, texts, effects and outlines.</summary>
    internal const int PreparedRenderers = 1024, PreparedSmall = 64;

    private readonly List<CameraPass> _pool = new();
    private readonly List<(float depth, MeshDrawer r)> _sortBuffer = new(PreparedRenderers);
    private static readonly Comparison<(float depth, MeshDrawer r)> NearestFirst = static (a, b) => a.depth.CompareTo(b.depth);
    private static readonly Comparison<VectorShape> ByOrder = static (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }
    public int SceneWidth { get; private set; }
    public int SceneHeight { get; private set; }
    public float RenderScale { get; private set; } = 1f;

    /// <summary>Outline band samples: directions and samples along each.</summary>
    public int OutlineDirections { get; private set; }
    public int OutlineRings { get; private set; }
    public TextureFilter UpscaleFilter { get; private set; }
    public Rgba Ambient { get; private set; }
    public DirectionalLight MainLight { get; private set; }
    public bool HasMainLight { get; private set; }
    public DirectionalLight[] FillLights { get; } = new DirectionalLight[MaxFillLights];
    public int FillLightCount { get; private set; }

    public List<CameraPass> Cameras { get; } = new();
    public List<VectorShape> ScreenShapes { get; } = new(PreparedSmall);
    public List<IScreenOverlay> Overlays { get; } = new(PreparedSmall);

    /// <summary>Fills the plan for the engine's current state and a window of the given size.</summary>
    public void Build(Engine engine, int windowWidth, int windowHeight)
    {
        var world = engine.RenderWorld();
        var settings = world.Settings;
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        RenderScale = settings.RenderScale;
        OutlineDirections = settings.OutlineDirections;
        OutlineRings = settings.OutlineRings;
        UpscaleFilter = settings.UpscaleFilter;
        (SceneWidth, SceneHeight) = settings.SceneSize(WindowWidth, WindowHeight);
        Ambient = settings.Ambient;

        BuildLights(world);
        BuildCameras(world);
        BuildShadows(world, settings);
        BuildScreenShapes(world);
        BuildOverlays(engine);
    }

    private void BuildLights(RenderWorld world)
    {
        HasMainLight = false;
        FillLightCount = 0;
        var main = world.MainLight;
        foreach (var l in world.Lights)
        {
            if (!l.Enabled) continue;
            var dl = new DirectionalLight(Vector3.Normalize(l.Direction), new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity);
            if (l == main && !HasMainLight)
            {
                MainLight = dl;
                HasMainLight = true;
            }
            else if (FillLightCount < MaxFillLights) FillLights[FillLightCount++] = dl;
        }
    }

    private void BuildCameras(RenderWorld world)
    {
        Cameras.Clear();
        foreach (var cam in world.Cameras)
        {
            if (!cam.Enabled) continue;
            // Stable insertion by depth: equal depths keep the order they were created in.
            int at = Cameras.Count;
            while (at > 0 && Cameras[at - 1].Camera.Depth > cam.Depth) at--;
            var pass = Rent(Cameras.Count);
            pass.Camera = cam;
            Cameras.Insert(at, pass);
        }
        foreach (var pass in Cameras) FillPass(world, pass);
    }

    private CameraPass Rent(int index)
    {
        while (_pool.Count <= index) _pool.Add(new CameraPass());
        var p = _pool[index];
        p.Reset();
        return p;
    }

    private void FillPass(RenderWorld world, CameraPass pass)
    {
        var cam = pass.Camera;
        // Cameras measure against the window; the plan's window may differ from the engine screen.
        var v = cam.Viewport;
        pass.Rect = (v.X * WindowWidth, v.Y * WindowHeight, MathF.Max(1, v.Width * WindowWidth), MathF.Max(1, v.Height * WindowHeight));
        pass.View = cam.ViewMatrix;
        pass.Projection = cam.Projection(pass.Rect.width / pass.Rect.height);
        pass.Position = cam.Transform.Position;
        pass.Rotation = cam.Transform.Rotation;
        pass.Clear = cam.Clear;
        pass.ClearColor = cam.ClearColor;
        var frustum = new Frustum(pass.View * pass.Projection);
        var forward = cam.Transform.Forward;
        // Pixels of viewport height per metre: at unit depth for perspective, flat for orthographic.
        float pixelsPerMetre = pass.Rect.height / (cam.Orthographic
            ? 2 * cam.OrthographicHalfHeight
            : 2 * MathF.Tan(cam.FieldOfView * MathUtil.RadiansPerDegree / 2));

        _sortBuffer.Clear();
        foreach (var r in world.Renderers)
        {
            if (!r.Enabled || r.Mesh == null || !cam.Draws(r.Object.Layer)) continue;
            var b = r.Bounds;
            if (!frustum.Intersects(b))
            {
                world.Stats.MeshesCulled++;
                continue;
            }
            _sortBuffer.Add((Vector3.Dot(b.Center - pass.Position, forward), r));
        }
        _sortBuffer.Sort(NearestFirst);
        foreach (var (depth, r) in _sortBuffer)
        {
            pass.Meshes.Add(r);
            pass.Builder.Add(pass.Batches, r, DetailFor(r, depth, cam.Orthographic, pixelsPerMetre), byMaterial: true);
        }
        pass.SplitAfterBatch = HalfwayBatch(pass.Batches);

        foreach (var s in world.Shapes)
            if (s.Enabled && s.Space == ShapeSpace.World && cam.Draws(s.Object.Layer)) pass.Shapes.Add(s);
        pass.Shapes.Sort(ByOrder);
        foreach (var t in world.Texts)
            if (t.Enabled && t.Text.Length > 0 && cam.Draws(t.Object.Layer)) pass.Texts.Add(t);
        foreach (var p in world.Particles)
            if (p.Enabled && p.AliveCount > 0 && cam.Draws(p.Object.Layer)) pass.Particles.Add(p);
        foreach (var o in world.Outlines)
            if (o.Enabled && cam.Draws(o.Object.Layer)) pass.Outlines.Add(o);
    }

    /// <summary>Below this many triangles a pass goes to the GL in one piece.</summary>
    internal const int SplitMinTriangles = 2000;

    /// <summary>The batch by which half the pass's triangles are sent, −1 for a small pass or a single batch.</summary>
    internal static int HalfwayBatch(List<MeshBatch> batches)
    {
        long total = 0;
        foreach (var b in batches) total += (long)b.Mesh.TriangleCount * b.Renderers.Count;
        if (total < SplitMinTriangles) return -1;
        long sent = 0;
        for (int i = 0; i < batches.Count - 1; i++)
        {
            sent += (long)batches[i].Mesh.TriangleCount * batches[i].Renderers.Count;
            if (sent * 2 >= total) return i;
        }
        return -1;
    }

    /// <summary>The renderer's mesh, or its low-detail stand-in when its bounds span few pixels.</summary>
    private static Mesh DetailFor(MeshDrawer r, float depth, bool orthographic, float pixelsPerMetre)
    {
        var mesh = r.Mesh!;
        if (mesh.LowDetail == null) return mesh;
        float size = r.Bounds.Size.Length();
        // Depth of the centre; a box reaching past the near side counts as large.
        float pixels = orthographic ? size * pixelsPerMetre : depth <= size / 2 ? float.MaxValue : size * pixelsPerMetre / depth;
        return pixels < mesh.LowDetailBelowPixels ? mesh.LowDetail : mesh;
    }

    private void BuildScreenShapes(RenderWorld world)
    {
        ScreenShapes.Clear();
        foreach (var s in world.Shapes)
            if (s.Enabled && s.Space == ShapeSpace.Screen) ScreenShapes.Add(s);
        ScreenShapes.Sort(ByOrder);
    }

    private void BuildOverlays(Engine engine)
    {
        Overlays.Clear();
        foreach (var o in engine.Overlays)
        {
            // Stable insertion: overlays of equal order keep the order they were added in.
            int at = Overlays.Count;
            while (at > 0 && Overlays[at - 1].Order > o.Order) at--;
            Overlays.Insert(at, o);
        }
    }

    /// <summary>Draw submissions this plan costs (the same count for every backend).</summary>
    internal void CountInto(RenderStats stats)
    {
        stats.SceneWidth = SceneWidth;
        stats.SceneHeight = SceneHeight;
        stats.ShadowsDrawn = ShadowsOn;
        int calls = 0;
        if (ShadowsOn)
        {
            stats.ShadowCastersDrawn = ShadowCasters.Count;
            stats.ShadowMapWidth = ShadowWidth;
            stats.ShadowMapHeight = ShadowHeight;
            calls += ShadowBatches.Count;
            foreach (var b in ShadowBatches) stats.Triangles += b.Mesh.TriangleCount * b.Renderers.Count;
        }
        foreach (var pass in Cameras)
        {
            stats.CamerasDrawn++;
            stats.MeshesDrawn += pass.Meshes.Count;
            calls += pass.Batches.Count;
            foreach (var b in pass.Batches) stats.Triangles += b.Mesh.TriangleCount * b.Renderers.Count;
            stats.ShapesDrawn += pass.Shapes.Count;
            if (pass.Shapes.Count > 0) calls++;
            stats.TextsDrawn += pass.Texts.Count;
            if (pass.Texts.Count > 0) calls++;
            bool alpha = false, additive = false;
            foreach (var p in pass.Particles)
                for (int e = 0; e < p.EmitterCount; e++)
                {
                    int n = p.Particles(e).Length;
                    stats.ParticlesDrawn += n;
                    if (n == 0) continue;
                    if (p.EmitterSettings(e).Additive) additive = true; else alpha = true;
                }
            calls += (alpha ? 1 : 0) + (additive ? 1 : 0);
            foreach (var o in pass.Outlines)
            {
                _outlineBuffer.Clear();
                o.CollectRenderers(_outlineBuffer);
                if (_outlineBuffer.Count == 0) continue;
                stats.OutlinesDrawn++;
                calls += _outlineBuffer.Count + 1; // the silhouette meshes, then the band
            }
        }
        if (RenderScale < 1f) calls++;
        stats.ShapesDrawn += ScreenShapes.Count;
        if (ScreenShapes.Count > 0) calls++;
        stats.DrawCalls = calls;
    }

    private readonly List<MeshDrawer> _outlineBuffer = new(PreparedSmall);
}
