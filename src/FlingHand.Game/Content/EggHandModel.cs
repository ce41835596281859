using System.Numerics;
using FlingHand.Game.Content.Templates;
using FlingHand.Game.Exchange;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Animation;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content;

/// <summary>
/// An egg hand built from primitives: a cartoon hand (palm, four two-jointed fingers and a thumb)
/// bursting out of a cracked egg. The cup of the shell wraps the wrist; the lid sits on a hinge at
/// the back of the crack and carries the egg's ornament; <see cref="EggHandAnimations"/> poses the
/// lid, the fingers and the whole egg. Frame as the standard hand's: +z toward the fingertips, +y the
/// back of the hand, thumb on −x, metres before the hand's own scale.
/// </summary>
public static class EggHandModel
{
    public const string EggPart = "Egg", LidPart = "Lid", LidPopPart = "LidPop", PalmPart = "Palm", ThumbPart = "Thumb";
    public const int FingerCount = 4;

    /// <summary>Where the egg's centre sits: the wrist inside the cup, the palm at the crack.</summary>
    public static readonly Vector3 EggCentre = new(0, 0, 0.04f);

    /// <summary>The egg is smaller than the bare hand's reach, so the fingers show past it in play.</summary>
    public const float ModelScale = 0.72f;

    public static string Finger(int f, int joint) => $"F{f}_{joint}";

    /// <summary>The model of <paramref name="hand"/> as a template (a fresh tree each time).</summary>
    public static ObjectTemplate Template(NewHandSkin hand) => new("EggHand_" + hand.id, engine => Build(engine, hand.look, hand.id));

    public static SceneObject Build(Engine engine, EggLook look, string name)
    {
        var root = new SceneObject("EggHand_" + name);
        root.Transform.LocalScale = new Vector3(ModelScale);
        var egg = root.CreateChild(EggPart, EggCentre);
        var shellMaterial = new Material(Rgba.White) { Name = "EggShell" };
        var skin = new Material(look.Skin) { Name = "EggSkin" };
        var accent = new Material(look.Accent) { Name = "EggAccent" };

        // Meshes are immutable: one pair per look and game, however often the model is built.
        var session = Core.GameSession.Of(engine);
        egg.AddComponent(new MeshDrawer(session.Cached($"egg-mesh/cup/{name}/{look.GetHashCode()}", () => Cup(look)), shellMaterial));
        BuildHand(egg, skin, look);

        var (r, _, top, _) = EggShellMesh.Proportions(look.Shape);
        float crack = EggShellMesh.Proportions(look.Shape).Cut;
        var hinge = new Vector3(0, EggShellMesh.RadiusAt(look.Shape, crack), crack);
        var lid = egg.CreateChild(LidPart, hinge);
        var lidShape = lid.CreateChild(LidPopPart).CreateChild("Shell", -hinge);
        lidShape.AddComponent(new MeshDrawer(session.Cached($"egg-mesh/lid/{name}/{look.GetHashCode()}", () => Lid(look)), shellMaterial));
        Ornament(lidShape, look, accent, r, top);

        var model = root.AddComponent(new TryModel());
        var animator = root.AddComponent(new AnimationController { Rig = root.Transform });
        animator.Graph = EggHandAnimations.For(engine);
        model.animator = animator;
        return root;
    }

    /// <summary>The cup with its pattern's dots baked in, so it draws as one mesh.</summary>
    private static Mesh Cup(EggLook look)
    {
        var parts = new List<MeshPart> { new(EggShellMesh.Cup(look), Matrix4x4.Identity, Rgba.White) };
        AddDots(parts, look, bottom: true);
        return Mesh.Combine("EggCup", parts.ToArray());
    }

    private static Mesh Lid(EggLook look)
    {
        var parts = new List<MeshPart> { new(EggShellMesh.Lid(look), Matrix4x4.Identity, Rgba.White) };
        AddDots(parts, look, bottom: false);
        return Mesh.Combine("EggLid", parts.ToArray());
    }

    // Spots, stars and patches sit on the shell as flattened beads, crisp at any distance.
    private static void AddDots(List<MeshPart> parts, EggLook look, bool bottom)
    {
        var (count, size, flat) = look.Pattern switch
        {
            EggPattern.Spots => (7, 0.022f, 0.35f),
            EggPattern.Stars => (12, 0.010f, 0.6f),
            EggPattern.Patches => (4, 0.05f, 0.28f),
            _ => (0, 0f, 0f),
        };
        var (_, a, b, cut) = EggShellMesh.Proportions(look.Shape);
        for (int i = 0; i < count; i++)
        {
            // A fixed scatter (golden angle around, staggered heights), the same for every copy.
            float angle = i * 2.39996f + (bottom ? 0f : 1.1f);
            float f = (i + 0.5f) / count;
            float z = bottom ? -a * 0.85f + (cut - 0.012f + a * 0.85f) * f : cut + 0.014f + (b * 0.8f - cut - 0.014f) * f;
            float rr = EggShellMesh.RadiusAt(look.Shape, z);
            var p = new Vector3(MathF.Cos(angle) * rr, MathF.Sin(angle) * rr, z);
            var n = Vector3.Normalize(new Vector3(p.X, p.Y, z * 0.4f));
            var turn = MathUtil.LookRotation(n, MathF.Abs(n.Z) > 0.9f ? Vector3.UnitY : Vector3.UnitZ);
            var m = Matrix4x4.CreateScale(size, size, size * flat) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(p);
            parts.Add(new MeshPart(Mesh.Sphere, m, look.Accent));
        }
    }

    private static void BuildHand(SceneObject egg, Material skin, EggLook look)
    {
        // Local to the egg: the palm rises out of the crack.
        var palm = Parts.Child(egg, PalmPart, new Vector3(0, 0, 0.03f));
        Parts.Visual(palm, "PalmMesh", Mesh.Sphere, skin, new Vector3(0, 0, 0.035f), new Vector3(0.072f, 0.034f, 0.08f));
        Parts.Visual(palm, "Wrist", Mesh.Capsule, skin, new Vector3(0, 0, -0.01f), Parts.CapsuleScale(0.05f, 0.07f), new Vector3(90, 0, 0));
        float fat = look.Shape == EggShape.Squat ? 1.15f : 1f;
        float[] x = { -0.025f, -0.008f, 0.009f, 0.025f };
        float[] len = { 0.046f, 0.052f, 0.048f, 0.037f };
        for (int f = 0; f < FingerCount; f++)
        {
            var j1 = Parts.Child(palm, Finger(f, 1), new Vector3(x[f], 0.002f, 0.068f - MathF.Abs(x[f]) * 0.3f));
            Bone(j1, skin, 0.021f * fat, len[f]);
            var j2 = Parts.Child(j1, Finger(f, 2), new Vector3(0, 0, len[f]));
            Bone(j2, skin, 0.018f * fat, len[f] * 0.8f);
        }
        var t1 = Parts.Child(palm, ThumbPart + "_1", new Vector3(-0.032f, -0.004f, 0.02f), new Vector3(10, -40, -30));
        Bone(t1, skin, 0.022f * fat, 0.032f);
        var t2 = Parts.Child(t1, ThumbPart + "_2", new Vector3(0, 0, 0.032f));
        Bone(t2, skin, 0.019f * fat, 0.026f);
    }

    private static void Bone(SceneObject joint, Material skin, float diameter, float length) =>
        Parts.Visual(joint, "Bone", Mesh.Capsule, skin, new Vector3(0, 0, length / 2f), Parts.CapsuleScale(diameter, length + diameter), new Vector3(90, 0, 0));

    /// <summary>The ornament on top of the lid (egg coordinates; the lid's tip is at z = <paramref name="top"/>).</summary>
    private static void Ornament(SceneObject lid, EggLook look, Material accent, float r, float top)
    {
        var white = new Material(Rgba.White) { Name = "EggWhite" };
        var dark = new Material(new Rgba(0.08f, 0.08f, 0.1f)) { Name = "EggDark" };
        Vector3 OnShell(float z, float angleDeg, float lift = 0f)
        {
            float a = angleDeg * MathF.PI / 180f;
            float rr = EggShellMesh.RadiusAt(look.Shape, z) + lift;
            return new Vector3(MathF.Cos(a) * rr, MathF.Sin(a) * rr, z);
        }
        float hi = top * 0.62f;
        switch (look.Crown)
        {
            case EggCrown.Eyes:
                foreach (float side in new[] { -1f, 1f })
                {
                    var at = OnShell(hi, 90 + side * 28, -0.004f);
                    Parts.Visual(lid, "Eye", Mesh.Sphere, white, at, new Vector3(0.028f));
                    Parts.Visual(lid, "Pupil", Mesh.Sphere, dark, at * 1.08f + new Vector3(0, 0.004f, 0.004f), new Vector3(0.014f));
                }
                break;
            case EggCrown.Spikes:
                for (int i = 0; i < 4; i++)
                {
                    float z = top * (0.15f + 0.22f * i);
                    Parts.Visual(lid, "Spike", Mesh.Cone, accent, OnShell(z, 90, -0.004f), new Vector3(0.024f, 0.03f, 0.024f), new Vector3(-20, 0, 0));
                }
                break;
            case EggCrown.Bow:
                Parts.Visual(lid, "BowL", Mesh.Sphere, accent, new Vector3(-0.024f, 0.01f, top * 0.98f), new Vector3(0.04f, 0.016f, 0.028f), new Vector3(0, 0, 20));
                Parts.Visual(lid, "BowR", Mesh.Sphere, accent, new Vector3(0.024f, 0.01f, top * 0.98f), new Vector3(0.04f, 0.016f, 0.028f), new Vector3(0, 0, -20));
                Parts.Visual(lid, "Knot", Mesh.Sphere, accent, new Vector3(0, 0.01f, top * 0.99f), new Vector3(0.018f));
                break;
            case EggCrown.Antenna:
                Parts.Visual(lid, "Stalk", Mesh.Cylinder, dark, new Vector3(0, 0, top + 0.02f), Parts.CylinderScale(0.005f, 0.045f), new Vector3(90, 0, 0));
                Parts.Visual(lid, "Ball", Mesh.Sphere, accent, new Vector3(0, 0, top + 0.045f), new Vector3(0.02f));
                break;
            case EggCrown.Horns:
                foreach (float side in new[] { -1f, 1f })
                    Parts.Visual(lid, "Horn", Mesh.Cone, accent, OnShell(hi, 90 + side * 55, -0.006f), new Vector3(0.02f, 0.036f, 0.02f), new Vector3(-60, 0, side * -35));
                break;
            case EggCrown.Crown:
                Parts.Visual(lid, "Band", Mesh.Cylinder, accent, new Vector3(0, 0, top * 0.8f), Parts.CylinderScale(EggShellMesh.RadiusAt(look.Shape, top * 0.8f) * 2.15f, 0.012f), new Vector3(90, 0, 0));
                for (int i = 0; i < 5; i++)
                    Parts.Visual(lid, "Point", Mesh.Cone, accent, OnShell(top * 0.8f, i * 72 + 90, 0.002f) + new Vector3(0, 0, 0.012f), new Vector3(0.014f, 0.022f, 0.014f), new Vector3(90, 0, 0));
                break;
            case EggCrown.Icicles:
                for (int i = 0; i < 7; i++)
                {
                    float angle = i * 360f / 7;
                    var at = OnShell(EggShellMesh.CrackAt(look.Shape, angle * MathF.PI / 180f) + 0.004f, angle, 0.002f);
                    Parts.Visual(lid, "Icicle", Mesh.Cone, accent, at, new Vector3(0.012f, 0.024f, 0.012f), new Vector3(-90, 0, 0));
                }
                break;
            case EggCrown.Ears:
                foreach (float side in new[] { -1f, 1f })
                    Parts.Visual(lid, "Ear", Mesh.Sphere, accent, OnShell(hi, 90 + side * 60, 0.004f), new Vector3(0.034f, 0.034f, 0.014f), new Vector3(0, side * 30, 0));
                break;
            case EggCrown.Bolts:
                foreach (float side in new[] { -1f, 1f })
                    Parts.Visual(lid, "Bolt", Mesh.Cylinder, accent, OnShell(top * 0.35f, 90 + side * 90, 0.004f), Parts.CylinderScale(0.02f, 0.014f), new Vector3(0, 0, 90));
                Parts.Visual(lid, "Light", Mesh.Sphere, new Material(look.Accent, lit: false) { Name = "EggLight" }, new Vector3(0, 0, top + 0.006f), new Vector3(0.022f));
                break;
            case EggCrown.Feather:
                Parts.Visual(lid, "Plume", Mesh.Sphere, accent, new Vector3(0, 0.02f, top + 0.01f), new Vector3(0.014f, 0.05f, 0.016f), new Vector3(-35, 0, 0));
                break;
        }
    }
}
