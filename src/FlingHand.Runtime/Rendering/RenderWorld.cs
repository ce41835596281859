using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Rendering;

/// <summary>
/// Everything of one engine that draws: live (active and enabled) cameras, renderers, lights,
/// shapes, texts, particle effects and outlines. Components join when activated and leave when
/// deactivated, so the renderer never searches the object tree.
/// </summary>
public sealed class RenderWorld
{
    public RenderWorld()
    {
        CameraSet = new CameraSet(Cameras);
    }

    public RenderOptions Settings { get; } = new();
    public RenderStats Stats { get; } = new();
    public CameraSet CameraSet { get; }

    internal List<Camera> Cameras { get; } = new();
    internal List<MeshDrawer> Renderers { get; } = new();
    internal List<Light> Lights { get; } = new();
    internal List<VectorShape> Shapes { get; } = new();
    internal List<WorldText> Texts { get; } = new();
    internal List<ParticleEffect> Particles { get; } = new();
    internal List<Outline> Outlines { get; } = new();

    public int RendererCount => Renderers.Count;

    /// <summary>The light marked main, or the first light when none is.</summary>
    public Light? MainLight
    {
        get
        {
            foreach (var l in Lights) if (l.IsMain) return l;
            return Lights.Count > 0 ? Lights[0] : null;
        }
    }
}

/// <summary>Per-engine access to the rendering state.</summary>
public static class RenderingEngineExtensions
{
    public static RenderWorld RenderWorld(this Engine engine)
    {
        var w = engine.Services.Get<RenderWorld>();
        if (w == null)
        {
            w = new RenderWorld();
            engine.Services.Set(w);
        }
        return w;
    }

    public static CameraSet Cameras(this Engine engine) => engine.RenderWorld().CameraSet;
    public static RenderOptions RenderOptions(this Engine engine) => engine.RenderWorld().Settings;
    public static RenderStats RenderStats(this Engine engine) => engine.RenderWorld().Stats;
}
