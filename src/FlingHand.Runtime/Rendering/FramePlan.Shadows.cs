using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Rendering;

/// <summary>
/// The main light's shadow map, planned per frame: which renderers cast, and a light box fitted
/// around them. An orthographic light throws each caster's shadow onto its own footprint in light
/// space, so the map only has to cover the casters' footprints; everything outside it is lit.
/// </summary>
public sealed partial class FramePlan
{
    /// <summary>Metres a caster may stand up-light of the view and still throw a shadow into it.</summary>
    public const float ShadowReachUpLight = 30f;

    /// <summary>A floor: at least this wide both ways and at most this fraction of its width high.</summary>
    private const float FloorMinWidth = 2f, FloorFlatness = 0.1f;

    private readonly List<ShadowCandidate> _candidates = new(PreparedRenderers);
    private readonly BatchBuilder _shadowBuilder = new();

    private readonly record struct ShadowCandidate(MeshDrawer Renderer, Bounds World, Bounds Light, bool Floor);

    public bool ShadowsOn { get; private set; }

    /// <summary>World to light space: a rotation only, so light-space boxes stay exact under it.</summary>
    public Matrix4x4 ShadowView { get; private set; }
    public Matrix4x4 ShadowProjection { get; private set; }

    /// <summary>Side of the square shadow texture in texels (the most a frame may use).</summary>
    public int ShadowMapSize { get; private set; }

    /// <summary>Texels of the shadow texture this frame draws and reads, from its corner.</summary>
    public int ShadowWidth { get; private set; }
    public int ShadowHeight { get; private set; }

    /// <summary>Metres one shadow texel covers.</summary>
    public float ShadowTexelSize { get; private set; }

    /// <summary>Shadow map texels read per shaded point: 9 (soft edge), 4 (bilinear) or 1 (hard).</summary>
    public int ShadowTaps { get; private set; }

    /// <summary>Whether the frame reads the shadow map drawn by the frame before (see <see cref="RenderOptions.ShadowsOneFrameBehind"/>).</summary>
    public bool ShadowsOneFrameBehind { get; private set; }

    /// <summary>Metres along the light from the near to the far side of the light box.</summary>
    public float ShadowDepthRange { get; private set; }

    /// <summary>The renderers drawn into the shadow map this frame.</summary>
    public List<MeshDrawer> ShadowCasters { get; } = new(PreparedRenderers);

    /// <summary>Shadow casters grouped by mesh (the depth pass ignores materials).</summary>
    public List<MeshBatch> ShadowBatches { get; } = new(BatchBuilder.Prepared);

    private void BuildShadows(RenderWorld world, RenderOptions settings)
    {
        ShadowCasters.Clear();
        _candidates.Clear();
        _shadowBuilder.Reset(ShadowBatches);
        ShadowWidth = ShadowHeight = 0;
        var light = world.MainLight;
        ShadowsOn = settings.ShadowsEnabled && HasMainLight && light != null && light.Enabled && light.Shadows != LightShadows.None;
        if (!ShadowsOn) return;
        ShadowMapSize = settings.ShadowMapSize;
        ShadowTaps = settings.ShadowTaps;
        ShadowsOneFrameBehind = settings.ShadowsOneFrameBehind;

        var dir = MainLight.Direction;
        var rotation = MathUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var toLight = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        ShadowView = toLight;

        var cam = world.CameraSet.Main ?? (Cameras.Count > 0 ? Cameras[0].Camera : null);
        var region = ViewRegion(cam, settings.ShadowDistance, toLight);
        CollectCandidates(world, cam, toLight, region);

        // Fit the box around what casts, clipped to what the view can show.
        float x0 = float.MaxValue, y0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, z1 = float.MinValue;
        foreach (var c in _candidates)
        {
            if (c.Floor && !ShadowsSomethingBelow(world, cam, toLight, c)) continue;
            ShadowCasters.Add(c.Renderer);
            _shadowBuilder.Add(ShadowBatches, c.Renderer, c.Renderer.Mesh!.ShadowMesh, byMaterial: false);
            x0 = MathF.Min(x0, c.Light.Min.X); y0 = MathF.Min(y0, c.Light.Min.Y); z0 = MathF.Min(z0, c.Light.Min.Z);
            x1 = MathF.Max(x1, c.Light.Max.X); y1 = MathF.Max(y1, c.Light.Max.Y); z1 = MathF.Max(z1, c.Light.Max.Z);
        }
        if (ShadowCasters.Count == 0)
        {
            // Nothing can throw a shadow: no map to draw and none to read.
            ShadowsOn = false;
            return;
        }
        x0 = MathF.Max(x0, region.Min.X); y0 = MathF.Max(y0, region.Min.Y);
        x1 = MathF.Min(x1, region.Max.X); y1 = MathF.Min(y1, region.Max.Y);
        FitLightBox(settings, x0, y0, x1, y1, z0, z1);
    }

    /// <summary>
    /// The light-space box around the part of the main view within the shadow distance: receivers
    /// outside it are not seen, so no shadow needs to reach them.
    /// </summary>
    private Bounds ViewRegion(Camera? cam, float shadowDistance, in Matrix4x4 toLight)
    {
        if (cam == null) return Bounds.FromCenterSize(Vector3.Zero, new Vector3(shadowDistance)).Transformed(toLight);
        float near = cam.NearClip, far = MathF.Max(near, MathF.Min(shadowDistance, cam.FarClip));
        float aspect = (float)WindowWidth / WindowHeight;
        float tan = cam.Orthographic ? 0 : MathF.Tan(cam.FieldOfView * MathUtil.RadiansPerDegree / 2);
        var t = cam.Transform;
        Vector3 pos = t.Position, forward = t.Forward, up = t.Up, right = t.Right;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            float d = (i & 4) == 0 ? near : far;
            float halfH = cam.Orthographic ? cam.OrthographicHalfHeight : tan * d, halfW = halfH * aspect;
            var corner = pos + forward * d + right * ((i & 1) == 0 ? -halfW : halfW) + up * ((i & 2) == 0 ? -halfH : halfH);
            var l = Vector3.Transform(corner, toLight);
            min = Vector3.Min(min, l);
            max = Vector3.Max(max, l);
        }
        return new Bounds(min, max);
    }

    /// <summary>Lit renderers drawn by the main view whose shadow could fall into the view region.</summary>
    private void CollectCandidates(RenderWorld world, Camera? cam, in Matrix4x4 toLight, in Bounds region)
    {
        foreach (var r in world.Renderers)
        {
            if (!r.Enabled || !r.CastShadows || r.Mesh == null || !r.Material.Lit) continue;
            if (cam != null && !cam.Draws(r.Object.Layer)) continue;
            var b = r.Bounds;
            var l = b.Transformed(toLight);
            if (!OverlapsAcross(l, region) || l.Max.Z < region.Min.Z - ShadowReachUpLight || l.Min.Z > region.Max.Z) continue;
            var size = b.Size;
            float width = MathF.Min(size.X, size.Z);
            _candidates.Add(new ShadowCandidate(r, b, l, width >= FloorMinWidth && size.Y <= FloorFlatness * width));
        }
    }

    /// <summary>
    /// A floor (ground, water, a wide slab) only matters as a caster over something lower than it:
    /// a bridge over water, a roof over the street. Lying lowest, it would fill the map for nothing.
    /// </summary>
    private static bool ShadowsSomethingBelow(RenderWorld world, Camera? cam, in Matrix4x4 toLight, in ShadowCandidate floor)
    {
        float bottom = floor.World.Min.Y - 0.01f;
        foreach (var r in world.Renderers)
        {
            if (!r.Enabled || !r.ReceiveShadows || r.Mesh == null || !r.Material.Lit || ReferenceEquals(r, floor.Renderer)) continue;
            if (cam != null && !cam.Draws(r.Object.Layer)) continue;
            var b = r.Bounds;
            if (b.Max.Y >= bottom) continue;
            if (OverlapsAcross(b.Transformed(toLight), floor.Light)) return true;
        }
        return false;
    }

    private static bool OverlapsAcross(in Bounds a, in Bounds b) =>
        a.Max.X >= b.Min.X && a.Min.X <= b.Max.X && a.Max.Y >= b.Min.Y && a.Min.Y <= b.Max.Y;

    /// <summary>
    /// Texels keep their world size and sit on a fixed grid, so a still shadow stays put while the
    /// box grows and shrinks around moving casters; only past the texture's size do texels double.
    /// </summary>
    private void FitLightBox(RenderOptions settings, float x0, float y0, float x1, float y1, float z0, float z1)
    {
        float texel = settings.ShadowTexelSize;
        int max = ShadowMapSize;
        // Two texels of margin: the filtered lookup reads a texel to each side.
        while ((x1 - x0) / texel + 4 > max || (y1 - y0) / texel + 4 > max) texel *= 2;
        x0 = MathF.Floor(x0 / texel - 2) * texel;
        y0 = MathF.Floor(y0 / texel - 2) * texel;
        int w = Math.Clamp((int)MathF.Ceiling((x1 - x0) / texel) + 2, 8, max);
        int h = Math.Clamp((int)MathF.Ceiling((y1 - y0) / texel) + 2, 8, max);
        ShadowWidth = w;
        ShadowHeight = h;
        ShadowTexelSize = texel;

        float n = z0 - 0.1f, f = z1 + 0.1f;
        ShadowDepthRange = f - n;
        float right = x0 + w * texel, top = y0 + h * texel;
        ShadowProjection = new Matrix4x4(
            2 / (right - x0), 0, 0, 0,
            0, 2 / (top - y0), 0, 0,
            0, 0, 2 / (f - n), 0,
            -(right + x0) / (right - x0), -(top + y0) / (top - y0), -(f + n) / (f - n), 1);
    }
}
