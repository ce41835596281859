/*
 * Registers build functions for movable props, a fixed block and trigger pickups, and assembles
 * them from a root object plus primitive meshes. Register stores one lambda per name, and nothing
 * is built until the registry runs it, so palette colours and effect lookups are resolved at build
 * time. Grabbable and Pickup make the two kinds of root: a physics body with the grab tag, or a
 * trigger sphere. Colliders sit on the root while meshes hang on children, which lets pickups spin
 * and bob without moving their trigger.
 */
using FlingHand.Game.Gameplay.Pickups;
using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Visuals;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content.Templates;

/// <summary>Crates, planks, balls, blocks and the pickups (coins, keys, gems).</summary>
public static class PropTemplates
{
    /// <summary>
    /// The names given here are the lookup keys for these templates, so renaming one breaks
    /// whatever asks for it by the old name.
    /// </summary>
    public static void Register(TemplateRegistry r)
    {
        r.Add("Crate", _ => Crate("Crate", 1f));
        r.Add("SmallCrate", _ => Crate("SmallCrate", 0.6f));
        r.Add("Plank", _ =>
        {
            // The collider and the mesh below repeat the same 2 x 0.15 x 0.4 size; change both
            // together or the plank will touch things where it is not drawn.
            var o = Grabbable("Plank", 1f);
            o.AddComponent(new BoxCollider { Size = new Vector3(2f, 0.15f, 0.4f) });
            Parts.Visual(o, "Mesh", Mesh.Box, Palette.Wood, Vector3.Zero, new Vector3(2f, 0.15f, 0.4f));
            // Slightly larger than the plank so it is not hidden inside it: the top lies at 0.001
            // + 0.076 = 0.077 against the plank's 0.075, and the ends stick out 0.005.
            Parts.Visual(o, "Stripe", Mesh.Box, Palette.WoodDark, new Vector3(0, 0.001f, 0), new Vector3(2.01f, 0.152f, 0.05f));
            return o;
        });
        r.Add("Ball", _ =>
        {
            var o = Grabbable("Ball", 1f);
            // Radius 0.4 matches the mesh scale of 0.8, which is a diameter. The band's 0.805
            // keeps it just outside the ball's surface.
            o.AddComponent(new SphereCollider { Radius = 0.4f, Material = new SurfaceMaterial(0.5f, 0.5f, 0.6f) { Name = "Bouncy" } });
            Parts.Visual(o, "Mesh", Mesh.Sphere, Palette.Rubber, Vector3.Zero, new Vector3(0.8f));
            Parts.Visual(o, "Band", Mesh.Cylinder, Palette.ShirtWhite, Vector3.Zero, Parts.CylinderScale(0.805f, 0.12f));
            return o;
        });
        r.Add("Block", _ =>
        {
            // Built without Body, Grabbable or the grab tag, unlike the crates, plank and ball, so
            // it has a collider but nothing here makes it movable.
            var o = new SceneObject("Block");
            o.AddComponent(new BoxCollider { Size = Vector3.One });
            Parts.Visual(o, "Mesh", Mesh.Box, Palette.Stone, Vector3.Zero, Vector3.One);
            return o;
        });

        r.Add("Coin", _ =>
        {
            var o = Pickup("Coin", 0.45f);
            // The effect is looked up when a coin is built, not when Register runs, so the effect
            // templates may be registered after these.
            o.AddComponent(new LevelCoin { pickupFxPrefab = r.Find(EffectTemplates.CoinPickupEffect) });
            var spin = Parts.Child(o, "Spin", Vector3.Zero);
            spin.AddComponent(new Rotator { rotationSpeed = 120f });
            // The quarter turn about X stands the disc on its rim, so the spin about the vertical
            // shows face and edge in turn. The trigger radius of 0.45 is twice the disc's own
            // radius, which makes the coin easier to collect than it looks.
            Parts.Visual(spin, "Disc", Mesh.Cylinder, Palette.Gold, Vector3.Zero, Parts.CylinderScale(0.45f, 0.07f), new Vector3(90, 0, 0));
            return o;
        });
        r.Add("Key", _ =>
        {
            var o = Pickup("Key", 0.5f);
            o.AddComponent(new LevelKey { pickupFxPrefab = r.Find(EffectTemplates.CoinPickupEffect) });
            var spin = Parts.Child(o, "Spin", Vector3.Zero);
            spin.AddComponent(new Rotator { rotationSpeed = 90f });
            // The parts overlap so the key reads as one piece: the bow reaches down to 0.09 and
            // the shaft up to 0.13, and both bits start at x = 0.02, inside the shaft's half width
            // of 0.03.
            Parts.Visual(spin, "Bow", Mesh.Cylinder, Palette.Gold, new Vector3(0, 0.2f, 0), Parts.CylinderScale(0.22f, 0.06f), new Vector3(90, 0, 0));
            Parts.Visual(spin, "Shaft", Mesh.Box, Palette.Gold, new Vector3(0, -0.08f, 0), new Vector3(0.06f, 0.42f, 0.06f));
            Parts.Visual(spin, "Bit1", Mesh.Box, Palette.Gold, new Vector3(0.07f, -0.22f, 0), new Vector3(0.1f, 0.05f, 0.06f));
            Parts.Visual(spin, "Bit2", Mesh.Box, Palette.Gold, new Vector3(0.06f, -0.12f, 0), new Vector3(0.08f, 0.05f, 0.06f));
            return o;
        });
        r.Add("Gem", _ =>
        {
            var o = Pickup("Gem", 0.45f);
            o.AddComponent(new Gem());
            // Bobbing and spinning sit on two nested nodes, so the two components drive different
            // transforms and do not overwrite each other.
            var bob = Parts.Child(o, "Bob", Vector3.Zero);
            bob.AddComponent(new SineMove { duration = 1.6f, values = new Vector3(0, 0.12f, 0) });
            var spin = Parts.Child(bob, "Spin", Vector3.Zero);
            spin.AddComponent(new Rotator { rotationSpeed = 90f });
            Parts.Visual(spin, "Top", Mesh.Cone, Palette.GemCyan, Vector3.Zero, new Vector3(0.45f, 0.22f, 0.45f));
            Parts.Visual(spin, "Bottom", Mesh.Cone, Palette.GemCyan, Vector3.Zero, new Vector3(0.45f, 0.35f, 0.45f), new Vector3(180, 0, 0));
            return o;
        });
    }

    /// <summary>
    /// Root shared by the movable props. It has no collider; the caller must add one that fits its
    /// shape.
    /// </summary>
    private static SceneObject Grabbable(string name, float mass)
    {
        var o = new SceneObject(name) { Tag = GameTags.CanGrab };
        o.AddComponent(new Body { Mass = mass, AngularDrag = 0.3f });
        o.AddComponent(new Grabbable());
        return o;
    }

    /// <summary>
    /// Builds a cube of the given edge length. Mass has two steps rather than following volume: 1
    /// from size 1 upwards, 0.7 below, so the 0.6 crate weighs 0.7.
    /// </summary>
    private static SceneObject Crate(string name, float size)
    {
        var o = Grabbable(name, size >= 1f ? 1f : 0.7f);
        o.AddComponent(new BoxCollider { Size = new Vector3(size) });
        Parts.Visual(o, "Mesh", Mesh.Box, Palette.Wood, Vector3.Zero, new Vector3(size));
        // Beam length f and thickness t. For size 1, t = 0.12 puts beam centres at (1 - 0.12) / 2
        // = 0.44, so their outer faces reach 0.5, the crate's own surface; f = 1.004 lets the ends
        // stand out by 0.002.
        float f = size * 1.004f, t = size * 0.12f;
        // Dark frame along the edges reads as a crate from any side.
        foreach (var (x, y) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            // Four sign pairs times three directions give the cube's twelve edges. The zero
            // coordinate is the axis the beam runs along.
            Parts.Visual(o, "EdgeZ", Mesh.Box, Palette.WoodDark, new Vector3(x * (size - t) / 2, y * (size - t) / 2, 0), new Vector3(t, t, f));
            Parts.Visual(o, "EdgeX", Mesh.Box, Palette.WoodDark, new Vector3(0, x * (size - t) / 2, y * (size - t) / 2), new Vector3(f, t, t));
            Parts.Visual(o, "EdgeY", Mesh.Box, Palette.WoodDark, new Vector3(x * (size - t) / 2, 0, y * (size - t) / 2), new Vector3(t, f, t));
        }
        return o;
    }

    /// <summary>
    /// Root for collectables: a trigger reports overlaps instead of pushing things away, and no
    /// Body is added.
    /// </summary>
    private static SceneObject Pickup(string name, float radius)
    {
        var o = new SceneObject(name);
        o.AddComponent(new SphereCollider { Radius = radius, IsTrigger = true });
        return o;
    }
}
