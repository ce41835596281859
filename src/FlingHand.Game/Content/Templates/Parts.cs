using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content.Templates;

/// <summary>Small helpers for building object trees from primitives.</summary>
internal static class Parts
{
    public static SceneObject Child(SceneObject parent, string name, Vector3 position, Vector3? eulerDegrees = null)
    {
        var c = parent.CreateChild(name, position);
        if (eulerDegrees is { } e) c.Transform.LocalEulerDegrees = e;
        return c;
    }

    /// <summary>A child object drawing <paramref name="mesh"/>, scaled and placed in the parent's frame.</summary>
    public static MeshDrawer Visual(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? eulerDegrees = null)
    {
        var c = Child(parent, name, position, eulerDegrees);
        c.Transform.LocalScale = scale;
        return c.AddComponent(new MeshDrawer(mesh, material));
    }

    /// <summary>Scale of the built-in capsule (2 tall, diameter 1) for a capsule of the given size.</summary>
    public static Vector3 CapsuleScale(float diameter, float length) => new(diameter, length / 2f, diameter);

    /// <summary>Scale of the built-in cylinder (2 tall, diameter 1).</summary>
    public static Vector3 CylinderScale(float diameter, float length) => new(diameter, length / 2f, diameter);
}
