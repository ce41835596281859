using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Rendering;

/// <summary>Where a shape lives: in the 3D scene (metres) or on the screen (pixels, origin bottom-left).</summary>
public enum ShapeSpace { World, Screen }

/// <summary>
/// A flat vector shape drawn in its object's local x/y plane. World shapes are placed by the
/// object's world matrix and drawn by every camera whose mask holds the object's layer; screen
/// shapes read the same matrix as pixels and are drawn over the 3D scene, before the overlays.
/// Colours are multiplied by the tint of every <see cref="ShapeGroup"/> above the shape.
/// </summary>
public abstract class VectorShape : Component
{
    public ShapeSpace Space { get; set; } = ShapeSpace.World;
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Shapes with a lower order are drawn first (in each space).</summary>
    public int SortOrder { get; set; }

    /// <summary>World shapes that ignore the depth buffer, drawn over the meshes.</summary>
    public bool AlwaysOnTop { get; set; }

    /// <summary>Product of the tints of the enabled shape groups above (and on) this object.</summary>
    public Rgba GroupTint
    {
        get
        {
            var tint = Rgba.White;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var comps = t.Owner.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is ShapeGroup g && g.Enabled && !g.IsDestroyed) tint *= g.Tint;
            }
            return tint;
        }
    }

    /// <summary>
    /// Adds the shape's triangles, already in world (or screen) coordinates, to <paramref name="into"/>.
    /// <paramref name="viewer"/> is the camera position, used by shapes that turn to face it.
    /// </summary>
    public void Tessellate(ShapeMesh into, Vector3 viewer)
    {
        var tint = GroupTint;
        if (tint.A <= 0 || Color.A <= 0 && !HasOwnColors) return;
        Build(into, Transform.WorldMatrix, tint, viewer);
    }

    /// <summary>Shapes whose colours do not come from <see cref="Color"/> (gradients).</summary>
    protected virtual bool HasOwnColors => false;

    protected abstract void Build(ShapeMesh into, in Matrix4x4 world, Rgba tint, Vector3 viewer);

    protected internal override void OnActivated() => Engine.RenderWorld().Shapes.Add(this);
    protected internal override void OnDeactivated() => Engine.RenderWorld().Shapes.Remove(this);
}

/// <summary>Multiplies the colour of every shape below it by <see cref="Tint"/> (fades, flashes).</summary>
public sealed class ShapeGroup : Component
{
    public Rgba Tint { get; set; } = Rgba.White;
}

/// <summary>A growing list of coloured triangles, reused from frame to frame.</summary>
public sealed class ShapeMesh
{
    private ShapeVertex[] _vertices = new ShapeVertex[1024];

    public int Count { get; private set; }
    public ReadOnlySpan<ShapeVertex> Vertices => _vertices.AsSpan(0, Count);
    public int TriangleCount => Count / 3;

    public void Clear() => Count = 0;

    public void Triangle(Vector3 a, Rgba ca, Vector3 b, Rgba cb, Vector3 c, Rgba cc)
    {
        if (Count + 3 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[Count++] = new ShapeVertex(a, ca);
        _vertices[Count++] = new ShapeVertex(b, cb);
        _vertices[Count++] = new ShapeVertex(c, cc);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        Triangle(a, color, b, color, c, color);
        Triangle(a, color, c, color, d, color);
    }
}

public readonly record struct ShapeVertex(Vector3 Position, Rgba Color);
