using System.Numerics;
using FlingHand.Game.Content.Templates;
using FlingHand.Game.Gameplay;
using FlingHand.Game.UI.Shop;
using FlingHand.Runtime.Animation;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content;

/// <summary>
/// The small 3D hand of a shop button: a rounded plate (dark, lighter once owned, framed in gold
/// while chosen) with a relaxed hand on it turned three-quarters toward the player, so the fingers,
/// the back of the hand and any accessory read at a glance. Units are canvas units / 100: the
/// plate is 2.8 × 2.6 like the page slot it covers.
/// </summary>
public static class ShopHandModel
{
    public static readonly Vector2 PlateSize = new(2.8f, 2.6f);
    private const float PlateRadius = 0.34f;
    private const float FrameBorder = 0.1f;

    public static readonly Rgba PlateColor = new(0.18f, 0.23f, 0.4f);
    public static readonly Rgba OwnedColor = new(0.27f, 0.35f, 0.6f);
    public static readonly Rgba FrameColor = new(1f, 0.78f, 0.2f);

    private static readonly Lazy<Mesh> PlateMesh = new(() => Plate(PlateSize, PlateRadius));
    private static readonly Lazy<Mesh> FrameMesh = new(() => Plate(PlateSize + new Vector2(2 * FrameBorder), PlateRadius + FrameBorder));

    /// <summary>Builds the button under <paramref name="parent"/>; the caller links it to its page button.</summary>
    public static HandSkinsShopButton Build(SceneObject parent, string name, HandSkin? skin, Engine engine)
    {
        var root = parent.CreateChild(name);
        var frame = root.CreateChild("Selected", new Vector3(0, 0, 0.3f));
        Flat(frame, FrameMesh.Value, FrameColor);
        frame.SetEnabled(false);
        var face = root.CreateChild("Face", new Vector3(0, 0, 0.2f));
        Flat(face, PlateMesh.Value, PlateColor);
        var owned = root.CreateChild("Owned", new Vector3(0, 0, 0.19f));
        Flat(owned, PlateMesh.Value, OwnedColor);
        owned.SetEnabled(false);

        // Three-quarters: turned and tipped so neither the palm's edge nor only the sleeve faces the player.
        var holder = root.CreateChild("HandHolder", new Vector3(0.08f, 0.2f, -0.6f));
        holder.Transform.LocalEulerDegrees = new Vector3(10, 30, -16);
        holder.Transform.LocalScale = new Vector3(6.2f);
        var hand = holder.CreateChild("hand", new Vector3(0, -0.05f, 0));
        hand.Transform.LocalEulerDegrees = new Vector3(-90, 0, 0);
        var parts = new GravityGunPointer();
        HandModel.Build(hand, parts);
        // A short sleeve: on a small plate the hand, not the forearm, is what tells the skins apart.
        if (parts.sleeveMesh != null) parts.sleeveMesh.Transform.LocalScale = new Vector3(1, 1, 0.42f);
        var animator = hand.AddComponent(new AnimationController());
        animator.Rig = hand.Transform;
        animator.Graph = HandAnimations.For(engine);

        var button = root.AddComponent(new HandSkinsShopButton
        {
            skin = skin,
            selectedState = frame.Transform,
            activeState = owned.Transform,
            handMesh = parts.handMesh,
            sleeveMesh = parts.sleeveMesh,
            model = hand,
            turn = holder.Transform,
            touchArea = root.AddComponent(new FlatRectCollider { Size = PlateSize }),
            valueString = skin?.id ?? "",
        });
        button.handParts.AddRange(parts.extraHandMeshes);
        // The buttons stand apart from the preview's light and shadow map; the plates are unlit anyway.
        foreach (var drawer in root.FindComponentsDownward<MeshDrawer>(includeInactive: true)) drawer.CastShadows = false;
        return button;
    }

    private static void Flat(SceneObject o, Mesh mesh, Rgba color) =>
        o.AddComponent(new MeshDrawer(mesh, new Material(color, lit: false) { Name = o.Name }) { CastShadows = false, ReceiveShadows = false });

    /// <summary>A thin rounded rectangle: two crossed boxes and a disc in each corner.</summary>
    public static Mesh Plate(Vector2 size, float radius)
    {
        var along = MathUtil.FromEulerDegrees(90, 0, 0);
        float x = size.X / 2 - radius, y = size.Y / 2 - radius;
        var disc = new Vector3(2 * radius, 0.01f, 2 * radius);
        return Mesh.Combine("Plate",
            new MeshPart(Mesh.Box, Vector3.Zero, new Vector3(size.X - 2 * radius, size.Y, 0.02f), Rgba.White),
            new MeshPart(Mesh.Box, Vector3.Zero, new Vector3(size.X, size.Y - 2 * radius, 0.02f), Rgba.White),
            new MeshPart(Mesh.Cylinder, new Vector3(-x, -y, 0), along, disc, Rgba.White),
            new MeshPart(Mesh.Cylinder, new Vector3(x, -y, 0), along, disc, Rgba.White),
            new MeshPart(Mesh.Cylinder, new Vector3(-x, y, 0), along, disc, Rgba.White),
            new MeshPart(Mesh.Cylinder, new Vector3(x, y, 0), along, disc, Rgba.White));
    }
}
