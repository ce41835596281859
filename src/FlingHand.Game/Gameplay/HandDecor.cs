/*
 * Builds a skin's accessory out of primitive meshes attached to the hand's root and finger joints.
 * HandDecor.Apply removes the pieces of the previous skin, then picks a set by the skin's
 * HandLook; Ring and Find locate joints by name, and Piece creates each mesh object. The shared
 * name in DecorName links the two halves: what Piece creates under it, the next Apply finds and
 * destroys.
 */
using System.Collections.Immutable;
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Gameplay;

/// <summary>What a hand wears besides its colours: rings, a glove's cuff, armour plates, robot parts, stripes.</summary>
public enum HandAccessory { None, Ring, Rings, Glove, Armour, Robot, Stripes }

/// <summary>A skin's accessory and the colour it is made of.</summary>
public readonly record struct HandLook(HandAccessory Accessory, Rgba Accent)
{
    public static readonly HandLook Plain = new(HandAccessory.None, Rgba.White);
}

/// <summary>
/// Dresses a hand model (the frame of the standard hand: +z to the fingertips, +y the back, joints
/// named "Index1".."Pinky3") with its skin's accessory, replacing whatever the previous skin wore.
/// </summary>
public static class HandDecor
{
    /// <summary>
    /// Doubles as the removal mark. A piece under another name would survive a change of skin, and
    /// a hand part with this name would be destroyed.
    /// </summary>
    public const string DecorName = "Decor";
    /// <summary>
    /// Prefixes of joint names: "Index" + "1" gives "Index1". The thumb is not listed, so the loops
    /// below leave it bare.
    /// </summary>
    private static readonly ImmutableArray<string> Fingers = ImmutableArray.Create("Index", "Middle", "Ring", "Pinky");

    public static void Apply(SceneObject handRoot, HandSkin? skin)
    {
        // ToList finishes the walk before the first Destroy, so the hierarchy does not change
        // while it is being enumerated.
        foreach (var old in handRoot.SelfAndDescendants().Where(o => o.Name == DecorName && !o.IsDestroyed).ToList()) old.Destroy();
        // Comes after the removal, so a null skin or None strips the hand bare.
        if (skin == null || skin.look.Accessory == HandAccessory.None) return;
        var accent = new Material(skin.look.Accent) { Name = skin.id + "/accent" };
        switch (skin.look.Accessory)
        {
            case HandAccessory.Ring:
                // "Ring1" is the first joint of the ring finger, not a piece of jewellery.
                Ring(handRoot, "Ring1", accent, gem: true);
                break;
            case HandAccessory.Rings:
                // Puts a band on four fingers, with the gem on the middle one.
                foreach (var f in Fingers) Ring(handRoot, f + "1", accent, gem: f == "Middle");
                break;
            case HandAccessory.Glove:
                Piece(handRoot, Mesh.Cylinder, accent, new Vector3(0, -0.002f, 0.006f), new Vector3(0.094f, 0.01f, 0.052f), new Vector3(90, 0, 0));
                Piece(handRoot, Mesh.Box, accent, new Vector3(0, 0.016f, 0.05f), new Vector3(0.05f, 0.005f, 0.04f));
                break;
            case HandAccessory.Armour:
                Piece(handRoot, Mesh.Box, accent, new Vector3(0, 0.018f, 0.046f), new Vector3(0.072f, 0.008f, 0.066f));
                foreach (var f in Fingers)
                    if (Find(handRoot, f + "1") is { } j) Piece(j, Mesh.Box, accent, new Vector3(0, 0.011f, 0.018f), new Vector3(0.021f, 0.006f, 0.028f));
                break;
            case HandAccessory.Robot:
                Piece(handRoot, Mesh.Box, accent, new Vector3(0, 0.017f, 0.046f), new Vector3(0.06f, 0.006f, 0.06f));
                // Four studs, one for each sign of x at z 0.022 and 0.07, which are 0.024 either
                // side of the plate's centre at z 0.046.
                foreach (var (x, z) in new[] { (-0.024f, 0.022f), (0.024f, 0.022f), (-0.024f, 0.07f), (0.024f, 0.07f) })
                    Piece(handRoot, Mesh.Sphere, accent, new Vector3(x, 0.021f, z), new Vector3(0.009f));
                // Has its own unlit material, so the light stays red whatever the accent colour.
                var eye = new Material(new Rgba(1f, 0.2f, 0.15f), lit: false) { Name = skin.id + "/light" };
                Piece(handRoot, Mesh.Sphere, eye, new Vector3(0, 0.022f, 0.046f), new Vector3(0.014f));
                // Joints 2 and 3 of four fingers, "Index2" to "Pinky3", give up to eight spheres;
                // a joint the model lacks is skipped.
                foreach (var f in Fingers)
                    for (int k = 2; k <= 3; k++)
                        if (Find(handRoot, f + k) is { } j) Piece(j, Mesh.Sphere, accent, Vector3.Zero, new Vector3(0.022f));
                break;
            case HandAccessory.Stripes:
                foreach (float z in new[] { 0.028f, 0.05f, 0.072f })
                    Piece(handRoot, Mesh.Box, accent, new Vector3(0, 0.0165f, z), new Vector3(0.078f, 0.003f, 0.007f));
                break;
        }
    }

    /// <summary>
    /// Does nothing when the joint is missing, so a simpler hand model loses the ring and raises no
    /// error. The 90 degree turn about x lays the cylinder's y axis along the finger, making 0.004
    /// the band's width.
    /// </summary>
    private static void Ring(SceneObject handRoot, string joint, Material accent, bool gem)
    {
        if (Find(handRoot, joint) is not { } j) return;
        Piece(j, Mesh.Cylinder, accent, new Vector3(0, 0, 0.02f), new Vector3(0.025f, 0.004f, 0.025f), new Vector3(90, 0, 0));
        if (gem) Piece(j, Mesh.Sphere, accent, new Vector3(0, 0.012f, 0.02f), new Vector3(0.009f));
    }

    /// <summary>
    /// Takes the first exact name match and passes over destroyed objects that the walk may still
    /// meet; null when none is left.
    /// </summary>
    private static SceneObject? Find(SceneObject root, string name) => root.SelfAndDescendants().FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    /// <summary>
    /// Position, scale and turn are relative to the parent, so a piece on a joint follows that
    /// finger. Without euler the rotation stays as created.
    /// </summary>
    private static void Piece(SceneObject parent, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var o = parent.CreateChild(DecorName, position);
        o.Transform.LocalScale = scale;
        if (euler is { } e) o.Transform.LocalEulerDegrees = e;
        o.AddComponent(new MeshDrawer(mesh, material));
    }
}
