/*
 * Builds a jointed humanoid for physics tests out of nested scene objects. Build works from the
 * torso outwards and hands each part to Part, which adds the collider, then the Body, then the
 * joint. Parents must come first, because a joint looks up the Body of the part it hangs from at
 * the moment it is made. The root only carries the position and gets no Body.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Runtime.Tests.Physics;

/// <summary>A capsule-and-box humanoid ragdoll of ten parts under one root, built as enemy templates are.</summary>
internal static class Ragdoll
{
    /// <summary>
    /// Offsets are local to the parent part and add up: a thigh starts 0.95 above the feet (1.0 -
    /// 0.05) and a shin at 0.5. A limb's origin is its upper end, with the collider centred half
    /// its height below.
    /// </summary>
    public static SceneObject Build(Vector3 feet)
    {
        var root = new SceneObject("Enemy");
        root.Transform.Position = feet;
        var torso = Part(root, "Torso", new Vector3(0, 1.0f, 0), 6f, o => o.AddComponent(new BoxCollider { Size = new Vector3(0.35f, 0.55f, 0.2f), Center = new Vector3(0, 0.25f, 0) }), null);
        Part(torso, "Head", new Vector3(0, 0.6f, 0), 1f, o => o.AddComponent(new SphereCollider { Radius = 0.12f, Center = new Vector3(0, 0.12f, 0) }),
            o => Character(o, torso, Vector3.UnitY));
        foreach (var side in new[] { -1f, 1f })
        {
            // Arms hang down beside the torso, as an enemy stands.
            var upper = Part(torso, side < 0 ? "UpperArmL" : "UpperArmR", new Vector3(side * 0.25f, 0.5f, 0), 1f,
                o => o.AddComponent(new CapsuleCollider { Radius = 0.05f, Height = 0.3f, Center = new Vector3(0, -0.15f, 0) }),
                o => Character(o, torso, -Vector3.UnitY));
            // Elbows and knees both hinge about X but with opposite ranges, -130 to 0 and 0 to
            // 130, so they fold in opposite directions.
            Part(upper, side < 0 ? "ForearmL" : "ForearmR", new Vector3(0, -0.3f, 0), 0.8f,
                o => o.AddComponent(new CapsuleCollider { Radius = 0.045f, Height = 0.3f, Center = new Vector3(0, -0.15f, 0) }),
                o => o.AddComponent(new HingeJoint { ConnectedBody = upper.GetComponent<Body>(), Axis = Vector3.UnitX, UseLimits = true, MinAngle = -130f, MaxAngle = 0f }));
            var thigh = Part(torso, side < 0 ? "ThighL" : "ThighR", new Vector3(side * 0.1f, -0.05f, 0), 2f,
                o => o.AddComponent(new CapsuleCollider { Radius = 0.07f, Height = 0.45f, Center = new Vector3(0, -0.225f, 0) }),
                o => Character(o, torso, -Vector3.UnitY));
            Part(thigh, side < 0 ? "ShinL" : "ShinR", new Vector3(0, -0.45f, 0), 1.5f,
                o => o.AddComponent(new CapsuleCollider { Radius = 0.06f, Height = 0.45f, Center = new Vector3(0, -0.225f, 0) }),
                o => o.AddComponent(new HingeJoint { ConnectedBody = thigh.GetComponent<Body>(), Axis = Vector3.UnitX, UseLimits = true, MinAngle = 0f, MaxAngle = 130f }));
        }
        return root;
    }

    /// <summary>
    /// The twist axis runs along the part: up for the head, down for upper arms and thighs.
    /// </summary>
    private static void Character(SceneObject o, SceneObject parent, Vector3 twistAxis) =>
        o.AddComponent(new TwistSwingJoint
        {
            ConnectedBody = parent.GetComponent<Body>(),
            Axis = twistAxis,
            MinTwist = -30f,
            MaxTwist = 30f,
            SwingLimit = 45f,
            SecondSwingLimit = 45f,
        });

    /// <summary>
    /// The joint is null only for the torso, whose parent is the root without a Body.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Vector3 local, float mass, Action<SceneObject> collider, Action<SceneObject>? joint)
    {
        var o = parent.CreateChild(name, local);
        collider(o);
        o.AddComponent(new Body { Mass = mass });
        joint?.Invoke(o);
        return o;
    }

    public static Body[] Bodies(SceneObject root) => root.FindComponentsDownward<Body>();
}
