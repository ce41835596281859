using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Mesh"/> with a <see cref="Rendering.Material"/> at its object's
/// world pose, for every camera whose culling mask holds the object's layer. Disabling the
/// component (or deactivating the object) hides it.
/// </summary>
public sealed class MeshDrawer : Component
{
    private Material? _material;

    public MeshDrawer() { }

    public MeshDrawer(Mesh mesh, Material? material = null)
    {
        Mesh = mesh;
        _material = material;
    }

    public Mesh? Mesh { get; set; }

    /// <summary>The material; a white lit one of this renderer's own when none was given.</summary>
    public Material Material
    {
        get => _material ??= new Material();
        set => _material = value;
    }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>World-space box around the drawn mesh (empty at the object's position without a mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            var world = Transform.WorldMatrix;
            if (Mesh == null) return new Bounds(Transform.Position, Transform.Position);
            return Mesh.LocalBounds.Transformed(world);
        }
    }

    protected internal override void OnActivated() => Engine.RenderWorld().Renderers.Add(this);
    protected internal override void OnDeactivated() => Engine.RenderWorld().Renderers.Remove(this);
}
