/*
 * Assembles a humanoid enemy: a root with one capsule and body for the living enemy, and under it
 * a jointed rig that the animation controller moves. Build creates the rig from the hips outward,
 * since Part needs the parent's body to attach each joint, then Limit or Hinge narrows that
 * joint's range. The meshes, holders and bodies gathered on the way are finally handed to the
 * Enemy component, and the caller's tune callback has the last word.
 */
using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Animation;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content.Templates;

/// <summary>How one kind of humanoid looks and behaves.</summary>
public sealed record HumanoidLook(Material Shirt, Material Skin, Material Pants)
{
    public static readonly HumanoidLook Grunt = new(Palette.ShirtRed, Palette.Skin, Palette.Pants);
}

/// <summary>
/// The humanoid enemy built from capsules and boxes: a root capsule with its rigid body, and a rig of
/// ten parts, each with its own collider, rigid body and joint, dormant until the enemy dies.
/// The root sits at the body's centre, 0.9 m above the feet.
/// </summary>
public static class HumanoidTemplates
{
    /// <summary>
    /// Half the root capsule's 1.8 height. It is also the height at which the root must be placed
    /// above the floor, and other templates that position enemies rely on the same number.
    /// </summary>
    public const float CentreHeight = 0.9f;

    /// <summary>
    /// The engine is needed only to obtain the animation graph. Without a registry the enemy is
    /// still built, but its kill effect and health bar are left unset here.
    /// </summary>
    public static SceneObject Build(Engine engine, string name, HumanoidLook look, Action<Enemy>? tune = null, TemplateRegistry? registry = null)
    {
        var root = new SceneObject(name) { Tag = GameTags.CanGrab };
        root.AddComponent(new CapsuleCollider { Radius = 0.28f, Height = 1.8f, Direction = 1 });
        var body = root.AddComponent(new Body { Mass = 1f, AngularDrag = 0.5f });

        // The rig is modelled facing +z, where the eyes and toes are; the half turn makes it face
        // the root's -z.
        var model = Parts.Child(root, "Model", Vector3.Zero, new Vector3(0, 180, 0));
        var bodyMeshes = new List<MeshDrawer>();

        // Hips is the only part without a joint, because it has no parent body; the other ten
        // parts hang from it directly or through one another.
        var hips = Part(model, "Hips", new Vector3(0, 0.05f, 0), null, 3f, new BoxCollider { Size = new Vector3(0.34f, 0.2f, 0.2f) });
        bodyMeshes.Add(Parts.Visual(hips.obj, "Mesh", Mesh.Box, look.Pants, Vector3.Zero, new Vector3(0.34f, 0.2f, 0.2f)));

        // A part's origin is its joint, and its collider and mesh are shifted by half their
        // length: the spine box is 0.44 tall and centred at 0.22. To lengthen a part, change its
        // collider, its mesh, both offsets and the position of the part attached to its end.
        var spine = Part(hips.obj, "Spine", new Vector3(0, 0.09f, 0), hips.body, 4f,
            new BoxCollider { Size = new Vector3(0.38f, 0.44f, 0.22f), Center = new Vector3(0, 0.22f, 0) });
        Limit(spine.obj, Vector3.UnitY, 25f, 20f);
        // The chest is kept out of bodyMeshes because Enemy receives it separately as
        // characterMesh. The eyes and feet go into neither.
        var chest = Parts.Visual(spine.obj, "Mesh", Mesh.Box, look.Shirt, new Vector3(0, 0.22f, 0), new Vector3(0.38f, 0.44f, 0.22f));

        var head = Part(spine.obj, "Head", new Vector3(0, 0.47f, 0), spine.body, 1.5f,
            new SphereCollider { Radius = 0.15f, Center = new Vector3(0, 0.16f, 0) });
        Limit(head.obj, Vector3.UnitY, 35f, 30f);
        bodyMeshes.Add(Parts.Visual(head.obj, "Mesh", Mesh.Sphere, look.Skin, new Vector3(0, 0.16f, 0), new Vector3(0.3f, 0.32f, 0.3f)));
        Parts.Visual(head.obj, "EyeL", Mesh.Sphere, Palette.Black, new Vector3(-0.055f, 0.19f, 0.135f), new Vector3(0.04f));
        Parts.Visual(head.obj, "EyeR", Mesh.Sphere, Palette.Black, new Vector3(0.055f, 0.19f, 0.135f), new Vector3(0.04f));
        // At 0.29 the holder is 0.03 below the top of the head (0.16 + 0.16), so a hat sits over
        // the crown and not on its tip.
        var hatHolder = Parts.Child(head.obj, "HatHolder", new Vector3(0, 0.29f, 0));

        Transform? weaponHolder = null, shieldHolder = null;
        // sx mirrors the x offsets: -1 for the L side and 1 for the R side. The R forearm gets the
        // weapon holder and the L one the shield holder, so both are set once the loop ends.
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = Part(spine.obj, "Arm" + side, new Vector3(0.25f * sx, 0.4f, 0), spine.body, 1f,
                new CapsuleCollider { Radius = 0.055f, Height = 0.32f, Direction = 1, Center = new Vector3(0, -0.16f, 0) });
            Limit(arm.obj, -Vector3.UnitY, 80f, 30f);
            bodyMeshes.Add(Parts.Visual(arm.obj, "Mesh", Mesh.Capsule, look.Shirt, new Vector3(0, -0.16f, 0), Parts.CapsuleScale(0.11f, 0.32f)));
            var fore = Part(arm.obj, "Forearm" + side, new Vector3(0, -0.32f, 0), arm.body, 0.8f,
                new CapsuleCollider { Radius = 0.05f, Height = 0.3f, Direction = 1, Center = new Vector3(0, -0.15f, 0) }, hinge: true);
            // Elbows run from -130 to 0 and knees from 0 to 140, so they fold in opposite
            // directions, and the zero end keeps each from bending past straight.
            Hinge(fore.obj, -130f, 0f);
            bodyMeshes.Add(Parts.Visual(fore.obj, "Mesh", Mesh.Capsule, look.Skin, new Vector3(0, -0.15f, 0), Parts.CapsuleScale(0.1f, 0.3f)));
            bodyMeshes.Add(Parts.Visual(fore.obj, "Hand", Mesh.Sphere, look.Skin, new Vector3(0, -0.31f, 0), new Vector3(0.11f)));
            if (sx > 0) weaponHolder = Parts.Child(fore.obj, "WeaponHolder", new Vector3(0, -0.31f, 0.02f)).Transform;
            else shieldHolder = Parts.Child(fore.obj, "ShieldHolder", new Vector3(-0.02f, -0.2f, 0.09f)).Transform;

            var leg = Part(hips.obj, "Leg" + side, new Vector3(0.1f * sx, -0.08f, 0), hips.body, 2f,
                new CapsuleCollider { Radius = 0.07f, Height = 0.44f, Direction = 1, Center = new Vector3(0, -0.22f, 0) });
            Limit(leg.obj, -Vector3.UnitY, 60f, 15f);
            bodyMeshes.Add(Parts.Visual(leg.obj, "Mesh", Mesh.Capsule, look.Pants, new Vector3(0, -0.22f, 0), Parts.CapsuleScale(0.14f, 0.44f)));
            // Down the chain the foot's centre comes to 0.05 - 0.08 - 0.44 - 0.42 = -0.89, level
            // with the capsule's bottom at -0.9. Keep that sum when changing leg lengths.
            var shin = Part(leg.obj, "Shin" + side, new Vector3(0, -0.44f, 0), leg.body, 1.5f,
                new CapsuleCollider { Radius = 0.06f, Height = 0.42f, Direction = 1, Center = new Vector3(0, -0.21f, 0) }, hinge: true);
            Hinge(shin.obj, 0f, 140f);
            bodyMeshes.Add(Parts.Visual(shin.obj, "Mesh", Mesh.Capsule, look.Pants, new Vector3(0, -0.21f, 0), Parts.CapsuleScale(0.12f, 0.42f)));
            Parts.Visual(shin.obj, "Foot", Mesh.Box, Palette.Shoes, new Vector3(0, -0.42f, 0.05f), new Vector3(0.12f, 0.07f, 0.24f));
        }

        var animator = root.AddComponent(new AnimationController());
        animator.Rig = model.Transform;
        animator.Graph = EnemyAnimations.For(engine);

        var enemy = root.AddComponent(new Enemy
        {
            characterMesh = chest,
            deadMaterial = Palette.Dead,
            ragdollHeadBody = head.body,
            hatHolder = hatHolder.Transform,
            weaponHolder = weaponHolder,
            shieldHolder = shieldHolder,
            body = body,
        });
        enemy.bodyMeshes.AddRange(bodyMeshes);
        if (registry != null)
        {
            enemy.InstantKillEffect = registry.Find(EffectTemplates.InstantKillEffect);
            enemy.HealthBar = registry.Find(EffectTemplates.HealthBar);
        }
        // Runs last, so the caller can override anything set above, including the effects taken
        // from the registry.
        tune?.Invoke(enemy);
        return root;
    }

    /// <summary>
    /// Creates one rig part. It starts kinematic with collisions off, so it follows the animation
    /// and does not push against the root capsule. Masses are given in readable units and scaled by
    /// 0.1: the arguments add up to 19.1, which makes the rig weigh 1.91 against the root's 1.
    /// </summary>
    private static (SceneObject obj, Body body) Part(SceneObject parent, string name, Vector3 position, Body? connectTo, float mass, Collider collider, bool hinge = false)
    {
        var obj = Parts.Child(parent, name, position);
        obj.AddComponent(collider);
        var body = obj.AddComponent(new Body { Mass = mass * 0.1f, IsKinematic = true, CollisionsEnabled = false, AngularDrag = 0.8f, Drag = 0.05f });
        if (connectTo != null)
        {
            if (hinge) obj.AddComponent(new HingeJoint { ConnectedBody = connectTo, Axis = Vector3.UnitX, UseLimits = true });
            else obj.AddComponent(new TwistSwingJoint { ConnectedBody = connectTo, Axis = Vector3.UnitY });
        }
        return (obj, body);
    }

    /// <summary>
    /// Replaces the default axis from Part with the direction the limb points: up for spine and
    /// head, down for arms and legs. The swing is equal both ways and the twist symmetric, so 80
    /// and 30 give an arm 80 degrees of swing and -30 to 30 of twist. A part without this kind of
    /// joint is left as it is.
    /// </summary>
    private static void Limit(SceneObject part, Vector3 axis, float swing, float twist)
    {
        var j = part.GetComponent<TwistSwingJoint>();
        if (j == null) return;
        j.Axis = axis;
        j.SwingLimit = swing;
        j.SecondSwingLimit = swing;
        j.MinTwist = -twist;
        j.MaxTwist = twist;
    }

    /// <summary>Elbows and knees bend about the part's x axis only.</summary>
    private static void Hinge(SceneObject part, float min, float max)
    {
        var j = part.GetComponent<HingeJoint>();
        if (j == null) return;
        j.MinAngle = min;
        j.MaxAngle = max;
    }
}
