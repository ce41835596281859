/*
 * Checks that joints hold bodies together, let go when destroyed, control collision between the
 * joined pair, and carry a ragdoll from its dormant to its simulated state. Ragdoll.Build supplies
 * the ten-part figure, and the smaller tests join one or two bodies from PhysicsScene by hand.
 * Joints are added between steps and take effect as the scene runs, so their state is checked
 * after stepping. Stability is judged by comparing poses at two times and by measuring the gap at
 * each anchor.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Runtime.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// Different pushes make the figure land in different poses; the zero case lets it drop
    /// straight down.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.3f)]
    [InlineData(2.2f, -0.5f)]
    [InlineData(-1.5f, 1.2f)]
    [InlineData(0f, 0f)]
    public void RagdollOfTenParts_FallsAndLiesStill_WithoutExplodingOrComingApart(float pushX, float pushZ)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var root = s.Engine.Spawn(Ragdoll.Build(new Vector3(0, 1f, 0)));
        var bodies = Ragdoll.Bodies(root);
        Assert.Equal(10, bodies.Length);
        var joints = root.FindComponentsDownward<Joint>();
        // Nine joints for ten bodies: one link fewer than parts, as in a tree without loops.
        Assert.Equal(9, joints.Length);
        // Where each joint's anchor sits on the connected body, in that body's frame.
        var anchorsOnParent = joints.Select(j => j.ConnectedBody!.Transform.WorldToLocalPoint(j.Transform.LocalToWorldPoint(j.Anchor))).ToArray();
        // Pushes so it lands in different poses.
        bodies[0].AddForce(new Vector3(pushX, 0, pushZ), ForceKind.VelocityDelta);

        s.Steps(1);
        Assert.All(joints, j => Assert.True(j.IsActive));
        s.Seconds(5f);
        // Compared with the positions two seconds later, which catches slow drift that a low
        // velocity alone would let through.
        var settled = bodies.Select(b => b.Transform.Position).ToArray();
        s.Seconds(2f);

        for (int i = 0; i < bodies.Length; i++)
        {
            var p = bodies[i].Transform.Position;
            Assert.True(bodies[i].Velocity.Length() < 0.1f, $"{bodies[i].Name} still moves at {bodies[i].Velocity.Length()}");
            Assert.True(Vector3.Distance(p, settled[i]) < 0.02f, $"{bodies[i].Name} drifts");
            // The lower bound catches parts sunk into the ground, the upper one parts that stand
            // or were thrown up. The next check bounds the sideways distance.
            Assert.InRange(p.Y, -0.05f, 0.6f);
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, 2.5f);
        }
        for (int i = 0; i < joints.Length; i++)
        {
            var j = joints[i];
            var onOwn = j.Transform.LocalToWorldPoint(j.Anchor);
            var onParent = j.ConnectedBody!.Transform.LocalToWorldPoint(anchorsOnParent[i]);
            // Own anchor against the anchor carried by the connected body: both were the same
            // point at the start, so the distance is the stretch.
            Assert.True(Vector3.Distance(onOwn, onParent) < 0.05f, $"{j.Name} joint stretched by {Vector3.Distance(onOwn, onParent)}");
        }
    }

    [Fact]
    public void RemovingAJoint_LetsTheBodyGo()
    {
        using var s = new PhysicsScene();
        var weight = s.Ball(new Vector3(1, 5, 0), radius: 0.2f);
        // No ConnectedBody is given, so the hinge holds the ball to a fixed point in the world:
        // (1, 5, 0) + (-1, 0, 0) = (0, 5, 0).
        var joint = weight.Object.AddComponent(new HingeJoint { Anchor = new Vector3(-1, 0, 0), Axis = Vector3.UnitZ });
        s.Seconds(2f);
        // A pendulum about (0, 5, 0): it swings but stays a metre from the pivot.
        Assert.True(joint.IsActive);
        // One decimal of precision allows about 5 cm of error in the metre between ball and pivot.
        Assert.Equal(1f, Vector3.Distance(weight.Transform.Position, new Vector3(0, 5, 0)), 1);
        Assert.True(weight.Transform.Position.Y < 5f);

        joint.Destroy();
        s.Seconds(1f);
        Assert.False(joint.IsActive);
        Assert.True(Vector3.Distance(weight.Transform.Position, new Vector3(0, 5, 0)) > 2f, "falls away once the joint is gone");
    }

    [Fact]
    public void JoinedBodies_DoNotCollideWithEachOther_UnlessAsked()
    {
        using var s = new PhysicsScene();
        // Two overlapping boxes joined together.
        var a = s.Box(new Vector3(0, 5, 0), name: "A");
        // The unit boxes overlap by half a metre, so they would be pushed apart at once if the
        // joint didn't suppress their collision.
        var b = s.Box(new Vector3(0.5f, 5, 0), name: "B");
        a.UseGravity = b.UseGravity = false;
        var log = a.Object.AddComponent<ContactLog>();
        b.Object.AddComponent(new TwistSwingJoint { ConnectedBody = a });
        s.Seconds(1f);
        Assert.Empty(log.Contacts);
        Assert.True(a.Velocity.Length() < 0.05f && b.Velocity.Length() < 0.05f, "nothing pushes them");

        // Changed on a live joint: the filter has to be updated for a pair that already overlaps.
        b.GetComponent<TwistSwingJoint>()!.ConnectedBodiesCollide = true;
        s.Seconds(0.2f);
        Assert.Contains(log.Contacts, c => c.OtherBody == b);
    }

    [Theory]
    [InlineData(0)]  // the third body is the next one made
    [InlineData(63)] // 63 bodies between: the third stands for the same one of the filter's 64 bits as the joined one
    public void AJoinedPairKeepsApart_WhileAThirdBodyStillHitsBoth(int bodiesBetween)
    {
        using var s = new PhysicsScene();
        var a = s.Box(new Vector3(0, 5, 0), name: "A");
        var b = s.Box(new Vector3(0.5f, 5, 0), name: "B");
        b.Object.AddComponent(new TwistSwingJoint { ConnectedBody = a });
        // The fillers stand 3 m apart and far away, so they touch nothing and only use up places
        // in the filter. With 63 of them C is made 64 bodies after B and shares its bit, and a
        // filter going by that bit alone would wrongly let A pass through C.
        for (int i = 0; i < bodiesBetween; i++) s.Box(new Vector3(100 + 3 * i, 50, 0), name: "Far").UseGravity = false;
        // Overlaps A by half a metre on the side away from B, so a contact with A is due at once.
        var c = s.Box(new Vector3(-0.5f, 5, 0), name: "C");
        a.UseGravity = b.UseGravity = c.UseGravity = false;
        var log = a.Object.AddComponent<ContactLog>();

        s.Seconds(0.3f);

        Assert.DoesNotContain(log.Contacts, k => k.OtherBody == b);
        Assert.Contains(log.Contacts, k => k.OtherBody == c);
    }

    [Fact]
    public void DormantRagdollParts_FollowTheRoot_UntilSwitchedOn()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var template = Ragdoll.Build(new Vector3(0, 0.02f, 0));
        // The running enemy: a capsule body on the root; parts kinematic, colliders off.
        template.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        // Kept and used after the spawn, which works because Spawn takes this very object into the
        // scene.
        var rootBody = template.AddComponent(new Body { Mass = 60f, Constraints = BodyLocks.LockRotation });
        // The search includes the template itself, so the root's body has to be left out or it
        // would turn kinematic as well.
        foreach (var part in template.FindComponentsDownward<Body>().Where(b => b != rootBody))
        {
            part.IsKinematic = true;
            part.CollisionsEnabled = false;
            part.GetComponent<Collider>()!.Enabled = false;
        }
        var root = s.Engine.Spawn(template);
        var head = root.Transform.FindDeep("Head")!.Owner;
        s.Seconds(0.5f);
        for (int i = 0; i < 50; i++)
        {
            // Runs as an enemy does: its speed set every step.
            rootBody.Velocity = new Vector3(2, rootBody.Velocity.Y, 0);
            s.Steps(1);
        }
        Assert.True(root.Transform.Position.X > 1.5f);
        Assert.Equal(root.Transform.Position.X, head.Transform.Position.X, 2);
        // Checks the body's own position, as it could lag behind even when the Transform follows
        // its parent.
        Assert.True(head.GetComponent<Body>()!.Position.X > 1.5f, "the kinematic part moved with its parent");

        // Death: the root stops simulating, the parts take over.
        root.GetComponent<CapsuleCollider>()!.Enabled = false;
        rootBody.IsKinematic = true;
        foreach (var part in Ragdoll.Bodies(root).Where(b => b != rootBody))
        {
            part.GetComponent<Collider>()!.Enabled = true;
            part.IsKinematic = false;
            part.CollisionsEnabled = true;
        }
        s.Seconds(4f);
        Assert.True(head.Transform.Position.Y < 1f, "the ragdoll collapses");
        // Parts switched on this late still have to meet the ground, not fall through it.
        Assert.True(head.Transform.Position.Y > -0.05f, "and stays on the ground");
    }
}
