/*
 * Checks which contacts and trigger entries reach components, what data they carry, and how
 * layers, disabled colliders, compound bodies and callbacks affect them. A ContactLog on an object
 * records the calls it receives while PhysicsScene steps, and the test then inspects the lists.
 * Most tests let a box fall on the static ground at y = 0; others set velocities or positions
 * directly, to get a known closing speed or path. The log has to be attached before the steps in
 * which the contact happens, since it holds only what it was sent.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;

namespace FlingHand.Runtime.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The last case switches a layer off against itself, where both indices of the pair are the
    /// same.
    /// </summary>
    [Theory]
    [InlineData(8, 9, false)]
    [InlineData(8, 9, true)]
    [InlineData(8, 8, false)]
    public void LayerPairSwitchedOff_PassesThrough(int boxLayer, int groundLayer, bool collide)
    {
        using var s = new PhysicsScene();
        s.Physics.SetLayerCollision(boxLayer, groundLayer, collide);
        // Set as (box, ground) but read as (ground, box), because the setting must not depend on
        // the order of the pair.
        Assert.Equal(collide, s.Physics.GetLayerCollision(groundLayer, boxLayer));
        s.Ground(layer: groundLayer);
        var box = s.Box(new Vector3(0, 1, 0), layer: boxLayer);
        var log = box.Object.AddComponent<ContactLog>();
        s.Seconds(1.5f);
        if (collide)
        {
            Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
            Assert.Single(log.Contacts);
        }
        else
        {
            Assert.True(box.Transform.Position.Y < -2f, $"falls through (y={box.Transform.Position.Y})");
            Assert.Empty(log.Contacts);
        }
    }

    [Fact]
    public void LayerChange_AppliesToBodiesAlreadyOverlapping()
    {
        using var s = new PhysicsScene();
        s.Physics.SetLayerCollision(8, 0, false);
        s.Ground();
        var box = s.Box(new Vector3(0, 0.8f, 0));
        s.Seconds(0.5f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        // The box already rests on the ground here. The new layer has to count for an existing
        // contact, as the pair 8 and 0 was switched off at the start while the box was still on
        // layer 0.
        box.Object.Layer = 8;
        s.Seconds(1f);
        Assert.True(box.Transform.Position.Y < -1f, "the box drops through once its layer ignores the ground");
    }

    [Fact]
    public void ContactAtKnownSpeed_ReportsThatRelativeSpeed_ToBothObjects()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = ground.Object.AddComponent<ContactLog>();
        var box = s.Box(new Vector3(0, 2, 0));
        var log = box.Object.AddComponent<ContactLog>();
        // Without gravity the box arrives at exactly the speed given. Its lower face starts at 1.5
        // m, so it hits after 1.5 / 12 = 0.125 s.
        box.UseGravity = false;
        box.Velocity = new Vector3(0, -12f, 0);

        s.Seconds(1f);

        var c = Assert.Single(log.Contacts);
        // Must be the speed before the solver stopped the box; a value read after the collision
        // would be near zero.
        Assert.InRange(c.RelativeSpeed, 12f * 0.95f, 12f * 1.05f);
        Assert.Same(ground, c.OtherCollider);
        // The ground has a collider but no Body, so OtherBody is null and handlers have to reach
        // it through OtherCollider or OtherObject.
        Assert.Null(c.OtherBody);
        Assert.Same(ground.Object, c.OtherObject);
        var point = Assert.Single(c.Points);
        // read by index as the handlers do, and nothing past the one point
        Assert.Equal(point, c.Points[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Points[1]);
        Assert.True(point.Normal.Y > 0.99f, $"normal points toward the receiver (box): {point.Normal}");
        Assert.InRange(point.Point.Y, -0.1f, 0.1f);
        // Velocity of the other side minus that of the receiver: 0 - (-12) = +12 along Y.
        Assert.True(c.RelativeVelocity.Y > 11f, "the ground moves up relative to the box");

        var g = Assert.Single(groundLog.Contacts);
        Assert.Same(box.Object, g.OtherObject);
        Assert.Same(box, g.OtherBody);
        Assert.InRange(g.RelativeSpeed, 12f * 0.95f, 12f * 1.05f);
        // The same touch seen from the ground, so the normal is reversed and points down.
        Assert.True(Assert.Single(g.Points).Normal.Y < -0.99f);
    }

    [Fact]
    public void RestingContact_IsReportedOnce_AndAgainAfterABounce()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0, 1, 0));
        var log = box.Object.AddComponent<ContactLog>();
        s.Seconds(3f);
        // Three seconds of resting add no second entry: a contact is reported when touching
        // begins, not for every step it lasts.
        Assert.Single(log.Contacts);

        // Throws the box up at 6 m/s so that it leaves the ground, which ends the first contact.
        // Landing again starts the second.
        box.AddForce(new Vector3(0, 6, 0), ForceKind.VelocityDelta);
        s.Seconds(2.5f);
        Assert.Equal(2, log.Contacts.Count);
    }

    [Fact]
    public void ContactBetweenTwoBodies_CarriesTheirClosingSpeed()
    {
        using var s = new PhysicsScene();
        var a = s.Ball(new Vector3(-2, 5, 0), name: "A");
        var b = s.Ball(new Vector3(2, 5, 0), name: "B");
        // Keeps both balls at the same height, so they meet head-on. The gap between surfaces is 3
        // m and closes at 4 + 6 = 10 m/s, so they touch after about 0.3 s.
        a.UseGravity = b.UseGravity = false;
        a.Velocity = new Vector3(4, 0, 0);
        b.Velocity = new Vector3(-6, 0, 0);
        var logA = a.Object.AddComponent<ContactLog>();
        var logB = b.Object.AddComponent<ContactLog>();
        s.Seconds(1f);
        var ca = Assert.Single(logA.Contacts);
        var cb = Assert.Single(logB.Contacts);
        Assert.InRange(ca.RelativeSpeed, 9.5f, 10.5f);
        // For A this is B's velocity minus its own, -6 - 4 = -10, and B gets the opposite value.
        Assert.True(ca.RelativeVelocity.X < 0, "B comes at A from +x");
        Assert.Equal(-ca.RelativeVelocity, cb.RelativeVelocity);
        Assert.True(Assert.Single(ca.Points).Normal.X < -0.9f, "A is pushed toward -x");
        Assert.Same(b, ca.OtherBody);
    }

    [Fact]
    public void Trigger_ReportsEntryOnce_ToBothSides_AndPushesNothing()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The zone spans y = 0 to 2, so the box passes its upper face and then comes to rest
        // inside. It has no Body, which shows that a static trigger reports too.
        var zone = s.Spawn("Zone", new Vector3(0, 1, 0), z => z.AddComponent(new BoxCollider { Size = new Vector3(3, 2, 3), IsTrigger = true }));
        var zoneLog = zone.AddComponent<ContactLog>();
        var box = s.Box(new Vector3(0, 4, 0));
        var log = box.Object.AddComponent<ContactLog>();

        s.Seconds(3f); // falls into the zone and rests on the ground inside it

        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        // Each side is given the other's collider, and staying inside must not add further
        // entries.
        Assert.Same(box.GetComponent<BoxCollider>(), Assert.Single(zoneLog.Triggers));
        Assert.Same(zone.GetComponent<BoxCollider>(), Assert.Single(log.Triggers));
        Assert.Empty(zoneLog.Contacts);
        // The box does log a contact with the ground, so only the zone is excluded here.
        Assert.DoesNotContain(log.Contacts, c => c.OtherObject == zone);
    }

    [Fact]
    public void Trigger_SeesBodiesMovedByPosition()
    {
        using var s = new PhysicsScene();
        var zone = s.Spawn("Zone", new Vector3(0, 5, 0), z => z.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true }));
        var zoneLog = zone.AddComponent<ContactLog>();
        var held = s.Box(new Vector3(-5, 5, 0), size: 0.5f);
        held.UseGravity = false;
        for (int i = 0; i < 50; i++)
        {
            // Moves 0.2 m per step from x = -5 to 4.8, right through the sphere. That is one entry
            // and one exit, hence a single report, though the body is placed by hand and never
            // given a velocity.
            held.Position = new Vector3(-5 + i * 0.2f, 5, 0);
            s.Steps(1);
        }
        Assert.Single(zoneLog.Triggers);
    }

    [Fact]
    public void BodyMovedByPosition_KeepsColliding_AndPushesWhatItMeets()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var target = s.Box(new Vector3(0, 0.5f, 0));
        var targetLog = target.Object.AddComponent<ContactLog>();
        // At y = 0.6 its lower face is 0.1 m above the ground, so it slides along without touching
        // it.
        var held = s.Box(new Vector3(-3, 0.6f, 0));
        held.UseGravity = false;
        s.Seconds(0.5f);
        for (int i = 0; i < 60; i++)
        {
            // Clears what the solver gave the held box in the last collision, so that only the
            // position written below moves it.
            held.Velocity = Vector3.Zero;
            // The faces meet when the centre reaches x = -1, at i = 40. The box goes on to -0.05,
            // which leaves its front face at 0.45, so the target has to give way.
            held.Position = new Vector3(-3 + i * 0.05f, 0.6f, 0);
            s.Steps(1);
        }
        Assert.Contains(targetLog.Contacts, c => c.OtherBody == held);
        Assert.True(target.Transform.Position.X > 0.3f, $"the held box shoves the other one (x={target.Transform.Position.X})");
    }

    [Fact]
    public void ChangesRequestedInsideACallback_ApplyAfterTheStep()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0, 1.5f, 0));
        var log = box.Object.AddComponent<ContactLog>();
        // Starts false, so the check at the end also proves that the callback ran.
        bool aliveDuringCall = false;
        log.OnEachContact = c =>
        {
            // Destroying during the callback is put off: the object still counts as alive for the
            // rest of the call, and its body can still be used.
            c.ThisCollider.Object.Destroy();
            aliveDuringCall = !c.ThisCollider.Object.IsDestroyed;
            var body = c.ThisCollider.OwningBody!;
            body.IsKinematic = true;
        };
        s.Seconds(1f);
        Assert.Single(log.Contacts);
        Assert.True(aliveDuringCall);
        Assert.True(box.Object.IsDestroyed);
        Assert.Equal(0, s.Physics.BodyCount);
        // Only the ground's collider is left; the box's body and collider have both gone from the
        // world.
        Assert.Equal(1, s.Physics.ColliderCount);
    }

    [Fact]
    public void ExceptionInAContactHandler_IsLogged_AndOthersStillRun()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0, 1.5f, 0));
        // Added ahead of the log, so that a failure which cut short the remaining handlers of this
        // object would leave the log empty.
        box.Object.AddComponent<ThrowingHandler>();
        var log = box.Object.AddComponent<ContactLog>();
        s.Seconds(1f);
        Assert.Single(log.Contacts);
    }

    private sealed class ThrowingHandler : Component
    {
        protected internal override void OnContact(Contact contact) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void DisabledCollider_StopsColliding_AndSoDoesABodyWithCollisionsOff()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var a = s.Box(new Vector3(-2, 0.6f, 0));
        var b = s.Box(new Vector3(2, 0.6f, 0));
        s.Seconds(0.5f);
        // Two ways to stop colliding: one collider on a, or all collisions of body b. Both boxes
        // already rest on the ground, so the change has to release an existing contact and let
        // them fall.
        a.GetComponent<BoxCollider>()!.Enabled = false;
        b.CollisionsEnabled = false;
        s.Seconds(1f);
        Assert.True(a.Transform.Position.Y < -1f);
        Assert.True(b.Transform.Position.Y < -1f);
    }

    [Fact]
    public void CompoundBody_CollidesWithEveryChildCollider()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // A dumbbell: two balls on children, the centre of mass halfway between them.
        var root = s.Spawn("Dumbbell", new Vector3(0, 2, 0), o =>
        {
            o.CreateChild("Left", new Vector3(-1, 0, 0)).AddComponent(new SphereCollider { Radius = 0.3f });
            o.CreateChild("Right", new Vector3(1, 0, 0)).AddComponent(new SphereCollider { Radius = 0.3f });
            // Added after the children, so the body has to gather colliders from below its own
            // object.
            o.AddComponent(new Body { Mass = 2f });
        });
        var body = root.GetComponent<Body>()!;
        s.Steps(1);
        // Equal balls at x = -1 and x = 1 average to the root's own origin.
        Assert.Equal(Vector3.Zero, body.CenterOfMass);
        var right = root.Transform.Find("Right")!.Owner.GetComponent<SphereCollider>()!;
        Assert.Same(body, right.OwningBody);

        s.Seconds(2f);
        // Both balls have radius 0.3, so a level dumbbell rests with its root at that height.
        Assert.InRange(root.Transform.Position.Y, 0.25f, 0.35f);
        Assert.InRange(root.Transform.Position.X, -0.05f, 0.05f);
        Assert.True(s.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out var hit));
        // A hit on a compound gives the child collider that was struck and, through Body, the body
        // on the root.
        Assert.Same(right, hit.Collider);
        Assert.Same(body, hit.Body);
    }

    [Fact]
    public void BodyAddedToAnObjectWithColliders_TakesThemOver()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var thing = s.Spawn("Camera", new Vector3(0, 3, 0), o => o.AddComponent(new BoxCollider { Size = new Vector3(0.2f) }));
        s.Seconds(0.5f);
        Assert.Equal(3f, thing.Transform.Position.Y, 4); // static so far
        var body = thing.AddComponent<Body>();
        body.AddForce(new Vector3(0.3f, 0, 0), ForceKind.Impulse);
        // Ownership passes as soon as the Body is added, before any step, and the impulse given
        // just above must not be lost.
        Assert.Same(body, thing.GetComponent<BoxCollider>()!.OwningBody);
        s.Seconds(2f);
        Assert.InRange(thing.Transform.Position.Y, 0.05f, 0.15f);
        Assert.True(thing.Transform.Position.X > 0.2f);

        body.Destroy();
        // Removal of the body shows after stepping; the collider then stays behind with no owner.
        s.Steps(2);
        Assert.Null(thing.GetComponent<BoxCollider>()!.OwningBody);
    }
}
