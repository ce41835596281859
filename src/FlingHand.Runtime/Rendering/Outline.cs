using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Rendering;

public enum OutlineMode
{
    /// <summary>Around the whole silhouette, also where other objects hide it.</summary>
    OutlineAll,
    /// <summary>Only where the object is not hidden.</summary>
    OutlineVisible,
}

/// <summary>
/// Draws a coloured band around the silhouette of every mesh renderer on this object and below it.
/// <see cref="Color"/> may be brighter than 1 (a glow); it is mapped with <see cref="Rgba.ToDisplay"/>.
/// <see cref="Width"/> is in pixels of a 1920-pixel-tall screen, scaled to the window.
/// </summary>
public sealed class Outline : Component
{
    public const float ReferenceHeight = 1920f;

    public OutlineMode Mode { get; set; } = OutlineMode.OutlineAll;
    public Rgba Color { get; set; } = Rgba.White;
    public float Width { get; set; } = 6f;

    /// <summary>Band width in window pixels for a window <paramref name="screenHeight"/> pixels tall (at least 1).</summary>
    public float PixelWidth(int screenHeight) => MathF.Max(1f, Width * screenHeight / ReferenceHeight);

    /// <summary>Adds the live mesh renderers this outline surrounds.</summary>
    public void CollectRenderers(List<MeshDrawer> into) => Collect(Object, into);

    // Walks by index: the renderer calls this every frame and must not allocate.
    private static void Collect(SceneObject o, List<MeshDrawer> into)
    {
        if (!o.EnabledSelf || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshDrawer r && r.Enabled && !r.IsDestroyed && r.Mesh != null) into.Add(r);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.ChildAt(i).Owner, into);
    }

    protected internal override void OnActivated() => Engine.RenderWorld().Outlines.Add(this);
    protected internal override void OnDeactivated() => Engine.RenderWorld().Outlines.Remove(this);
}
