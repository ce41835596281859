/*
 * Registers hats, melee weapons and shields, each assembled from simple meshes. Every factory
 * passes a collider size and a dress callback to Hat, Weapon or ShieldObject; that helper creates
 * the root with its physics, then lets the callback add the visible parts. Sizes and visuals are
 * given separately, so changing how an item looks does not change what it collides with.
 */
using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content.Templates;

/// <summary>
/// Hats, melee weapons and shields. Each is carried with a kinematic body and its collider off; the
/// enemy's death (or the hand) sets it free.
/// </summary>
public static class GearTemplates
{
    public static void Register(TemplateRegistry r)
    {
        r.Add("HatCap", _ => Hat("HatCap", new Vector3(0.32f, 0.12f, 0.32f), hat =>
        {
            Parts.Visual(hat, "Crown", Mesh.Sphere, Palette.ShirtBlue, new Vector3(0, 0.01f, 0), new Vector3(0.31f, 0.2f, 0.31f));
            // The brim reaches from z 0.07 to 0.23, so it sticks out on the positive z side only,
            // which makes that the front of the cap.
            Parts.Visual(hat, "Brim", Mesh.Box, Palette.ShirtBlue, new Vector3(0, -0.02f, 0.15f), new Vector3(0.24f, 0.025f, 0.16f));
        }));
        r.Add("HatHelmet", _ => Hat("HatHelmet", new Vector3(0.36f, 0.2f, 0.36f), hat =>
        {
            Parts.Visual(hat, "Shell", Mesh.Sphere, Palette.HeliBody, new Vector3(0, 0.0f, 0), new Vector3(0.36f, 0.26f, 0.36f));
            Parts.Visual(hat, "Rim", Mesh.Cylinder, Palette.HeliBody, new Vector3(0, -0.04f, 0), Parts.CylinderScale(0.4f, 0.03f));
        }));
        r.Add("HatTopHat", _ => Hat("HatTopHat", new Vector3(0.26f, 0.32f, 0.26f), hat =>
        {
            Parts.Visual(hat, "Crown", Mesh.Cylinder, Palette.Black, new Vector3(0, 0.14f, 0), Parts.CylinderScale(0.24f, 0.3f));
            // The band is 0.245 wide against 0.24 for the crown, just enough to show around it.
            Parts.Visual(hat, "Band", Mesh.Cylinder, Palette.ShirtRed, new Vector3(0, 0.03f, 0), Parts.CylinderScale(0.245f, 0.05f));
            Parts.Visual(hat, "Brim", Mesh.Cylinder, Palette.Black, new Vector3(0, -0.01f, 0), Parts.CylinderScale(0.4f, 0.02f));
        }));
        r.Add("HatCone", _ => Hat("HatCone", new Vector3(0.28f, 0.34f, 0.28f), hat =>
        {
            Parts.Visual(hat, "Cone", Mesh.Cone, Palette.ShirtOrange, new Vector3(0, -0.03f, 0), new Vector3(0.3f, 0.36f, 0.3f));
            Parts.Visual(hat, "Stripe", Mesh.Cylinder, Palette.ShirtWhite, new Vector3(0, 0.07f, 0), Parts.CylinderScale(0.21f, 0.04f));
        }));
        r.Add("HatPropeller", _ => Hat("HatPropeller", new Vector3(0.3f, 0.15f, 0.3f), hat =>
        {
            Parts.Visual(hat, "Cap", Mesh.Sphere, Palette.ShirtPurple, Vector3.Zero, new Vector3(0.3f, 0.18f, 0.3f));
            // The blade has its own child so that the rotator turns it without turning the cap.
            var spinner = Parts.Child(hat, "Spinner", new Vector3(0, 0.12f, 0));
            spinner.AddComponent(new Visuals.Rotator { rotationSpeed = 720f });
            Parts.Visual(spinner, "Blade", Mesh.Box, Palette.Gold, Vector3.Zero, new Vector3(0.5f, 0.015f, 0.06f));
        }));

        r.Add("Bat", _ => Weapon("Bat", new Vector3(0.07f, 0.8f, 0.07f), w =>
            Parts.Visual(w, "Mesh", Mesh.Capsule, Palette.Wood, Vector3.Zero, Parts.CapsuleScale(0.08f, 0.8f))));
        // Part positions are relative to the raised child made in Weapon, 0.9 * 0.35 = 0.315 above
        // the fist. The handle centre at -0.37 therefore ends up at -0.055, with the fist's origin
        // inside the handle.
        r.Add("Sword", _ => Weapon("Sword", new Vector3(0.08f, 0.9f, 0.03f), w =>
        {
            Parts.Visual(w, "Blade", Mesh.Box, Palette.Metal, new Vector3(0, 0.08f, 0), new Vector3(0.07f, 0.7f, 0.02f));
            Parts.Visual(w, "Guard", Mesh.Box, Palette.Gold, new Vector3(0, -0.28f, 0), new Vector3(0.22f, 0.04f, 0.05f));
            Parts.Visual(w, "Grip", Mesh.Cylinder, Palette.WoodDark, new Vector3(0, -0.37f, 0), Parts.CylinderScale(0.04f, 0.16f));
        }));
        r.Add("Hammer", _ => Weapon("Hammer", new Vector3(0.22f, 0.75f, 0.12f), w =>
        {
            Parts.Visual(w, "Handle", Mesh.Cylinder, Palette.WoodDark, Vector3.Zero, Parts.CylinderScale(0.05f, 0.75f));
            // The head sits near the far end: 0.75 * 0.35 + 0.32 puts it about 0.58 from the fist.
            Parts.Visual(w, "Head", Mesh.Box, Palette.MetalDark, new Vector3(0, 0.32f, 0), new Vector3(0.26f, 0.13f, 0.13f));
        }));

        r.Add("WoodShield", _ => ShieldObject("WoodShield", new Vector3(0.55f, 0.75f, 0.06f), s =>
        {
            Parts.Visual(s, "Board", Mesh.Box, Palette.Wood, Vector3.Zero, new Vector3(0.55f, 0.75f, 0.06f));
            // The bands are centred just beyond the board's face at z 0.03 and are slightly wider
            // than it, so they stand out instead of sinking into the wood.
            Parts.Visual(s, "BandTop", Mesh.Box, Palette.MetalDark, new Vector3(0, 0.22f, 0.035f), new Vector3(0.57f, 0.06f, 0.02f));
            Parts.Visual(s, "BandLow", Mesh.Box, Palette.MetalDark, new Vector3(0, -0.22f, 0.035f), new Vector3(0.57f, 0.06f, 0.02f));
        }));
        r.Add("MetalShield", _ => ShieldObject("MetalShield", new Vector3(0.7f, 0.7f, 0.06f), s =>
        {
            // Turned 90 degrees about x so that the cylinder's flat side faces along z, like the
            // wooden board.
            Parts.Visual(s, "Disc", Mesh.Cylinder, Palette.Metal, Vector3.Zero, Parts.CylinderScale(0.7f, 0.05f), new Vector3(90, 0, 0));
            Parts.Visual(s, "Boss", Mesh.Sphere, Palette.Gold, new Vector3(0, 0, 0.03f), new Vector3(0.16f, 0.16f, 0.1f));
        }));
    }

    /// <summary>
    /// Collisions are off on both the collider and the body, and the body is kinematic, so a worn
    /// hat does not push its wearer. These are separate settings, and all of them matter when the
    /// hat is to fall and collide.
    /// </summary>
    private static SceneObject Hat(string name, Vector3 size, Action<SceneObject> dress)
    {
        var hat = new SceneObject(name);
        hat.AddComponent(new BoxCollider { Size = size, Enabled = false });
        hat.AddComponent(new Body { Mass = 0.1f, IsKinematic = true, CollisionsEnabled = false });
        dress(hat);
        return hat;
    }

    /// <summary>
    /// The root's origin is the point held in the fist. The dress callback receives the raised
    /// child, not the root, so part positions count from the weapon's middle.
    /// </summary>
    private static SceneObject Weapon(string name, Vector3 size, Action<SceneObject> dress)
    {
        var w = new SceneObject(name);
        // Held in the fist, the weapon points forward and up.
        var grip = Parts.Child(w, "Grip", new Vector3(0, size.Y * 0.35f, 0));
        // The collider is on the root, so it needs the child's offset as its centre to cover the
        // meshes. For the bat it runs from -0.12 to 0.68, leaving 15 percent of the length behind
        // the fist.
        w.AddComponent(new BoxCollider { Size = size, Center = grip.Transform.LocalPosition, Enabled = false });
        w.AddComponent(new Body { Mass = 0.6f, IsKinematic = true, CollisionsEnabled = false });
        dress(grip);
        // The tilt is applied to the root, so collider and meshes turn together.
        w.Transform.LocalEulerDegrees = new Vector3(60, 0, 0);
        return w;
    }

    /// <summary>
    /// Unlike the hat and weapon helpers, this one tags the root as grabbable and adds a Shield
    /// component. The parts are centred on the root, with no offset for a grip.
    /// </summary>
    private static SceneObject ShieldObject(string name, Vector3 size, Action<SceneObject> dress)
    {
        var s = new SceneObject(name) { Tag = GameTags.CanGrab };
        s.AddComponent(new BoxCollider { Size = size, Enabled = false });
        s.AddComponent(new Body { Mass = 1f, IsKinematic = true, CollisionsEnabled = false });
        s.AddComponent(new Shield());
        dress(s);
        return s;
    }
}
