using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace FlingHand.Benchmarks.Physics;

/// <summary>
/// The benchmark scene, built twice from one description: ground, 40 boxes in a pile and N humanoid
/// ragdolls of 11 parts (pelvis, chest, head, upper and lower arms and legs). Once as scene objects with
/// bodies, colliders and joints, once straight on the physics engine.
/// </summary>
internal static class RagdollScene
{
    public readonly record struct PartSpec(string Name, int Parent, Vector3 Joint, Vector3 ShapeOffset, Vector3 Box, float Radius, float Height, int Kind, float Mass, int JointKind, Vector3 Axis);

    // Kind: 0 box, 1 sphere, 2 capsule along y. JointKind: 0 none, 1 character, 2 hinge. Positions relative to the feet.
    public static readonly PartSpec[] Parts =
    {
        new("Pelvis", -1, new(0, 0.95f, 0), new(0, 0.05f, 0), new(0.32f, 0.2f, 0.2f), 0, 0, 0, 4f, 0, default),
        new("Chest", 0, new(0, 1.1f, 0), new(0, 0.2f, 0), new(0.36f, 0.36f, 0.2f), 0, 0, 0, 4f, 1, Vector3.UnitY),
        new("Head", 1, new(0, 1.5f, 0), new(0, 0.12f, 0), default, 0.12f, 0, 1, 1f, 1, Vector3.UnitY),
        new("UpperArmL", 1, new(-0.25f, 1.42f, 0), new(0, -0.15f, 0), default, 0.05f, 0.3f, 2, 1f, 1, -Vector3.UnitY),
        new("ForearmL", 3, new(-0.25f, 1.12f, 0), new(0, -0.15f, 0), default, 0.045f, 0.3f, 2, 0.8f, 2, Vector3.UnitX),
        new("UpperArmR", 1, new(0.25f, 1.42f, 0), new(0, -0.15f, 0), default, 0.05f, 0.3f, 2, 1f, 1, -Vector3.UnitY),
        new("ForearmR", 5, new(0.25f, 1.12f, 0), new(0, -0.15f, 0), default, 0.045f, 0.3f, 2, 0.8f, 2, Vector3.UnitX),
        new("ThighL", 0, new(-0.1f, 0.9f, 0), new(0, -0.22f, 0), default, 0.07f, 0.44f, 2, 2f, 1, -Vector3.UnitY),
        new("ShinL", 7, new(-0.1f, 0.46f, 0), new(0, -0.22f, 0), default, 0.06f, 0.44f, 2, 1.5f, 2, Vector3.UnitX),
        new("ThighR", 0, new(0.1f, 0.9f, 0), new(0, -0.22f, 0), default, 0.07f, 0.44f, 2, 2f, 1, -Vector3.UnitY),
        new("ShinR", 9, new(0.1f, 0.46f, 0), new(0, -0.22f, 0), default, 0.06f, 0.44f, 2, 1.5f, 2, Vector3.UnitX),
    };

    public const int Boxes = 40;

    public static Vector3 RagdollFeet(int i) => new((i % 10) * 1.2f - 5.4f, 0.3f + (i / 10) * 2.2f, 3f + (i % 3) * 0.3f);

    public static Vector3 BoxPosition(int i) => new((i % 5) * 1.1f - 2.2f, 0.5f + (i / 5) * 1.05f, -4f + (i % 2) * 0.1f);

    // ---- through the runtime layer ----

    public static void BuildWithLayer(Engine engine, int ragdolls)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60) });
        engine.Spawn(ground);

        for (int i = 0; i < Boxes; i++)
        {
            var box = new SceneObject("Crate");
            box.Transform.Position = BoxPosition(i);
            box.AddComponent(new BoxCollider());
            box.AddComponent(new Body { Mass = 2f });
            engine.Spawn(box);
        }

        for (int r = 0; r < ragdolls; r++)
        {
            var root = new SceneObject("Enemy");
            root.Transform.Position = RagdollFeet(r);
            var objects = new SceneObject[Parts.Length];
            for (int p = 0; p < Parts.Length; p++)
            {
                var bone = Parts[p];
                var parent = bone.Parent < 0 ? root : objects[bone.Parent];
                var parentJoint = bone.Parent < 0 ? Vector3.Zero : Parts[bone.Parent].Joint;
                var o = parent.CreateChild(bone.Name, bone.Joint - parentJoint);
                Collider collider = bone.Kind switch
                {
                    0 => new BoxCollider { Size = bone.Box },
                    1 => new SphereCollider { Radius = bone.Radius },
                    _ => new CapsuleCollider { Radius = bone.Radius, Height = bone.Height },
                };
                collider.Center = bone.ShapeOffset;
                o.AddComponent(collider);
                o.AddComponent(new Body { Mass = bone.Mass });
                objects[p] = o;
            }
            for (int p = 0; p < Parts.Length; p++)
            {
                var bone = Parts[p];
                if (bone.JointKind == 0) continue;
                var connected = objects[bone.Parent].GetComponent<Body>();
                if (bone.JointKind == 1)
                    objects[p].AddComponent(new TwistSwingJoint { ConnectedBody = connected, Axis = bone.Axis, MinTwist = -30, MaxTwist = 30, SwingLimit = 60, SecondSwingLimit = 60 });
                else
                    objects[p].AddComponent(new FlingHand.Runtime.Physics.HingeJoint { ConnectedBody = connected, Axis = bone.Axis, UseLimits = true, MinAngle = -120, MaxAngle = 0 });
            }
            engine.Spawn(root);
        }
    }

    // ---- straight on the engine ----

    /// <summary>
    /// The same scene on the bare engine, made with the calls the layer makes and in its order, so the
    /// two start alike to the bit and pile up alike: the bodies in the order they are spawned and the
    /// ground last (a static collider joins at the first step), the poses worked out through the same
    /// transforms, the layer's damping, the broad phase seeded as the layer seeds it (engine seed 1),
    /// the joints after the shapes, and the joined parts' shapes made again after their joints,
    /// parents first, as the layer rebuilds a body whose joints changed.
    /// </summary>
    public static World BuildRaw(int ragdolls)
    {
        var world = new World { Gravity = new JVector(0, -9.81f, 0), SubstepCount = 2, AllowDeactivation = true };
        world.BroadPhaseFilter = new NoSelfCollision();
        SeedLikeTheLayer(world, seed: 1);

        var bodies = new List<RawBody>();
        for (int i = 0; i < Boxes; i++)
        {
            var crate = new SceneObject("Crate");
            crate.Transform.Position = BoxPosition(i);
            bodies.Add(new RawBody(world.CreateRigidBody(), crate.Transform, Vector3.Zero, 2f, 0, default, Depth: 0, Joined: false));
        }
        var joints = new List<(RawBody own, RawBody other, PartSpec bone, Vector3 anchor)>();
        for (int r = 0; r < ragdolls; r++)
        {
            var root = new SceneObject("Enemy");
            root.Transform.Position = RagdollFeet(r);
            var parts = new RawBody[Parts.Length];
            for (int p = 0; p < Parts.Length; p++)
            {
                var bone = Parts[p];
                var parent = bone.Parent < 0 ? root : parts[bone.Parent].Transform.Owner;
                var parentJoint = bone.Parent < 0 ? Vector3.Zero : Parts[bone.Parent].Joint;
                var o = parent.CreateChild(bone.Name, bone.Joint - parentJoint);
                parts[p] = new RawBody(world.CreateRigidBody(), o.Transform, bone.ShapeOffset, bone.Mass, bone.Kind, bone, Depth: bone.Parent < 0 ? 1 : parts[bone.Parent].Depth + 1, Joined: true);
                bodies.Add(parts[p]);
            }
            for (int p = 0; p < Parts.Length; p++)
                if (Parts[p].JointKind != 0) joints.Add((parts[p], parts[Parts[p].Parent], Parts[p], parts[p].Transform.LocalToWorldPoint(Vector3.Zero)));
        }
        foreach (var b in bodies) b.Join();

        // The first step's flush: shapes, then the ground, then the joints, then the joined parts again.
        foreach (var b in bodies) b.Shape();
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(60, 1, 60), MassInertiaUpdateMode.Preserve);
        Surface(ground);
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0, -0.5f, 0);
        ground.Orientation = JQuaternion.Identity;
        foreach (var (own, other, bone, anchorV) in joints)
        {
            var anchor = anchorV.ToJ();
            var axis = Vector3.Normalize(own.Transform.LocalToWorldDirection(bone.Axis)).ToJ();
            ((List<RigidBody>)own.Rigid.Tag!).Add(other.Rigid);
            ((List<RigidBody>)other.Rigid.Tag!).Add(own.Rigid);
            if (bone.JointKind == 1)
            {
                var socket = world.CreateConstraint<BallSocket>(own.Rigid, other.Rigid);
                socket.Initialize(anchor);
                socket.Softness = 0.003f;
                socket.Bias = 0.1f;
                world.CreateConstraint<ConeLimit>(own.Rigid, other.Rigid).Initialize(axis, AngularLimit.FromDegree(0, 60));
                world.CreateConstraint<TwistAngle>(own.Rigid, other.Rigid).Initialize(axis, axis, AngularLimit.FromDegree(-30, 30));
            }
            else
            {
                var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, own.Rigid, other.Rigid, anchor, axis, AngularLimit.FromDegree(-120, 0), JointDrive.None);
                hinge.BallSocket.Softness = 0.003f;
                hinge.BallSocket.Bias = 0.1f;
            }
        }
        foreach (var b in bodies.Where(b => b.Joined).OrderBy(b => b.Depth).ThenBy(b => bodies.IndexOf(b))) b.Shape();
        return world;
    }

    /// <summary>One body of the bare scene and the steps the layer takes with it.</summary>
    private sealed record RawBody(RigidBody Rigid, Transform Transform, Vector3 Center, float Mass, int Kind, PartSpec Bone, int Depth, bool Joined)
    {
        /// <summary>What the layer does when the body's component comes alive.</summary>
        public void Join()
        {
            Rigid.Tag = new List<RigidBody>(4);
            Rigid.MotionType = MotionType.Dynamic;
            Rigid.AffectedByGravity = true;
            Rigid.AllowedMotion = Body.ToMotionAxes(BodyLocks.None);
            Rigid.Position = Transform.Position.ToJ();
            Rigid.Orientation = Transform.Rotation.ToJ();
            Rigid.SetMassInertia(Mass);
            // The layer's angular drag of 0.05 a second, as a damping factor for a 0.02 s step.
            Rigid.Damping = (0f, Math.Clamp(1f - 1f / (1f + 0.05f * 0.02f), 0f, 1f));
            Rigid.Velocity = JVector.Zero;
            Rigid.AngularVelocity = JVector.Zero;
        }

        /// <summary>What the layer does when it (re)builds the body's shape: the centre of mass worked out
        /// from the collider's centre the same way, the shape, the mass, the surface and the pose.</summary>
        public void Shape()
        {
            var bodyPos = Transform.Position;
            var bodyRot = Transform.Rotation;
            var invRot = Quaternion.Inverse(bodyRot);
            RigidBodyShape prim;
            float volume;
            switch (Kind)
            {
                case 0 when !Joined: prim = new BoxShape(1f); volume = 1f; break;
                case 0: prim = new BoxShape(Bone.Box.X, Bone.Box.Y, Bone.Box.Z); volume = Bone.Box.X * Bone.Box.Y * Bone.Box.Z; break;
                case 1: prim = new SphereShape(Bone.Radius); volume = 4f / 3f * MathF.PI * Bone.Radius * Bone.Radius * Bone.Radius; break;
                default:
                    float r = Bone.Radius, length = Bone.Height - 2f * r;
                    prim = new CapsuleShape(r, length);
                    volume = MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
                    break;
            }
            var localPos = Vector3.Transform(Transform.LocalToWorldPoint(Center) - bodyPos, invRot);
            var com = localPos * volume / volume;
            if (Rigid.Shapes.Count > 0) Rigid.ClearShapes(MassInertiaUpdateMode.Preserve);
            Rigid.AddShapes(new[] { prim }, MassInertiaUpdateMode.Preserve);
            Rigid.SetMassInertia(Mass);
            Surface(Rigid);
            Rigid.Position = (bodyPos + Vector3.Transform(com, bodyRot)).ToJ();
            Rigid.Orientation = bodyRot.ToJ();
        }
    }

    private static void SeedLikeTheLayer(World world, int seed)
    {
        var field = typeof(DynamicTree).GetField("random", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        field?.SetValue(world.DynamicTree, new Random(unchecked(seed * 7919 + 17)));
    }

    /// <summary>The runtime layer's default surface, so both scenes slide and pile alike.</summary>
    private static void Surface(RigidBody body)
    {
        var material = new SurfaceMaterial();
        body.Friction = material.DynamicFriction;
        body.Restitution = material.Bounciness;
    }

    /// <summary>Contacts of both scenes after <paramref name="steps"/> steps of 0.02 s: the two should be alike.</summary>
    public static (int layer, int raw) ContactCounts(int ragdolls, int steps)
    {
        var engine = new Engine(new EngineOptions { Scenes = new FlingHand.Runtime.Scenes.SceneRegistry().Add("Bench", _ => { }) });
        BuildWithLayer(engine, ragdolls);
        var raw = BuildRaw(ragdolls);
        for (int i = 0; i < steps; i++)
        {
            engine.Physics.Step(0.02f);
            raw.Step(0.02f, false);
        }
        var counts = (engine.Physics.Raw.RawData.ActiveContacts.Length, raw.RawData.ActiveContacts.Length);
        engine.Dispose();
        raw.Dispose();
        return counts;
    }

    /// <summary>Joined parts do not collide with each other, as the runtime layer does for joints.</summary>
    private sealed class NoSelfCollision : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            return a.RigidBody.Tag is not List<RigidBody> partners || !partners.Contains(b.RigidBody);
        }
    }
}
