using System.Collections.Immutable;
using System.Numerics;
using FlingHand.Game.Content.Templates;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content;

/// <summary>
/// The player's right hand built from primitives: a rounded palm, four fingers and a thumb of three
/// joints each ("Index1".."Index3", … "Thumb3", posed by <see cref="HandAnimations"/>), a sleeve and
/// a shirt cuff. Frame of the hand object: +z toward the fingertips, +y the back of the hand, the
/// thumb on −x; units are metres of a real hand before the hand's own scale.
/// </summary>
public static class HandModel
{
    public static readonly ImmutableArray<string> Fingers = ["Index", "Middle", "Ring", "Pinky"];

    /// <summary>Knuckle position (x, z), segment lengths and width of each finger.</summary>
    private static readonly ImmutableArray<(float X, float Z, float L1, float L2, float L3, float Width)> FingerShape =
    [
        (-0.0285f, 0.086f, 0.040f, 0.025f, 0.020f, 0.0195f),
        (-0.0095f, 0.090f, 0.044f, 0.028f, 0.021f, 0.0200f),
        (0.0095f, 0.088f, 0.041f, 0.026f, 0.020f, 0.0190f),
        (0.0275f, 0.080f, 0.032f, 0.020f, 0.017f, 0.0165f),
    ];

    public static readonly Vector3 ThumbBase = new(-0.030f, -0.006f, 0.022f);

    public static void Build(SceneObject hand, GravityGunPointer gun)
    {
        var skin = new Material(new Rgba(0.95f, 0.78f, 0.65f)) { Name = "Hand" };
        var palm = hand.CreateChild("Palm");
        gun.handMesh = palm.AddComponent(new MeshDrawer(PalmMesh.Value, skin));

        for (int f = 0; f < Fingers.Length; f++)
        {
            var (x, z, l1, l2, l3, width) = FingerShape[f];
            var joint = Parts.Child(hand, Fingers[f] + "1", new Vector3(x, 0.002f, z));
            float[] lengths = { l1, l2, l3 };
            for (int s = 0; s < 3; s++)
            {
                float d = width * (1f - 0.08f * s);
                gun.extraHandMeshes.Add(Segment(joint, skin, d, lengths[s]));
                if (s < 2) joint = Parts.Child(joint, Fingers[f] + (s + 2), new Vector3(0, 0, lengths[s]));
            }
            if (f == 0) gun.AimStart = Parts.Child(joint, "AimStart", new Vector3(0, 0, l3 + 0.006f)).Transform;
        }

        // The thumb leaves the heel of the palm toward the index side; its pose turns it in or out.
        var thumb = Parts.Child(hand, "Thumb1", ThumbBase);
        gun.extraHandMeshes.Add(Segment(thumb, skin, 0.026f, 0.036f));
        thumb = Parts.Child(thumb, "Thumb2", new Vector3(0, 0, 0.036f));
        gun.extraHandMeshes.Add(Segment(thumb, skin, 0.022f, 0.030f));
        thumb = Parts.Child(thumb, "Thumb3", new Vector3(0, 0, 0.030f));
        gun.extraHandMeshes.Add(Segment(thumb, skin, 0.020f, 0.024f));

        var sleeve = hand.CreateChild("Sleeve");
        gun.sleeveMesh = sleeve.AddComponent(new MeshDrawer(SleeveMesh.Value, new Material(new Rgba(0.23f, 0.43f, 0.85f)) { Name = "Sleeve" }));
        Parts.Visual(hand, "Cuff", Mesh.Cylinder, Palette.ShirtWhite, new Vector3(0, -0.002f, -0.016f), Parts.CylinderScale(0.088f, 0.026f), new Vector3(90, 0, 0));
    }

    /// <summary>One finger bone: a capsule from its joint to the next, rounded over both joints.</summary>
    private static MeshDrawer Segment(SceneObject joint, Material skin, float diameter, float length) =>
        Parts.Visual(joint, "Bone", Mesh.Capsule, skin, new Vector3(0, 0, length / 2f), Parts.CapsuleScale(diameter, length + diameter), new Vector3(90, 0, 0));

    private static readonly Quaternion AlongZ = MathUtil.FromEulerDegrees(90, 0, 0);

    // Flat back, rounded edges, a knuckle ridge and the ball of the thumb: one mesh, so a skin
    // recolours the palm with a single material.
    private static readonly Lazy<Mesh> PalmMesh = new(() => Mesh.Combine("Palm",
        new MeshPart(Mesh.Box, new Vector3(0, 0, 0.046f), new Vector3(0.074f, 0.026f, 0.080f), Rgba.White),
        new MeshPart(Mesh.Sphere, new Vector3(0, -0.001f, 0.048f), new Vector3(0.084f, 0.034f, 0.094f), Rgba.White),
        new MeshPart(Mesh.Capsule, new Vector3(0, 0.001f, 0.084f), MathUtil.FromEulerDegrees(0, 0, 90), new Vector3(0.024f, 0.036f, 0.024f), Rgba.White),
        new MeshPart(Mesh.Sphere, new Vector3(-0.022f, -0.008f, 0.028f), new Vector3(0.036f, 0.026f, 0.05f), Rgba.White),
        new MeshPart(Mesh.Cylinder, new Vector3(0, -0.002f, 0.002f), AlongZ, new Vector3(0.062f, 0.014f, 0.03f), Rgba.White)));

    // A sleeve that widens toward the elbow, with a seam ring, as one mesh for the sleeve material.
    private static readonly Lazy<Mesh> SleeveMesh = new(() => Mesh.Combine("Sleeve",
        new MeshPart(Mesh.Cylinder, new Vector3(0, -0.004f, -0.075f), AlongZ, new Vector3(0.084f, 0.06f, 0.078f), Rgba.White),
        new MeshPart(Mesh.Cylinder, new Vector3(0, -0.008f, -0.2f), AlongZ, new Vector3(0.098f, 0.07f, 0.09f), Rgba.White),
        new MeshPart(Mesh.Cylinder, new Vector3(0, -0.006f, -0.132f), AlongZ, new Vector3(0.094f, 0.008f, 0.086f), new Rgba(0.82f, 0.82f, 0.82f))));
}
