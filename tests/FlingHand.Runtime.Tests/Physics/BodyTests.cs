/*
 * Runs single rigid bodies through a headless physics scene and checks how gravity, forces, axis
 * locks, sleeping, kinematic mode and teleports change them. Each test builds its own
 * PhysicsScene, spawns bodies through Box, Ball or Spawn, then advances time with Steps or Seconds
 * and compares position and velocity with a range or a worked value. Properties and forces are set
 * between steps, so a value asserted before the next Steps call shows an immediate effect, and one
 * asserted after it shows what the solver did. No state is shared between tests, as the scene is
 * disposed at the end of each.
 */
using System.Numerics;
using FlingHand.Runtime.Physics;

namespace FlingHand.Runtime.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void DroppedBox_LandsOnTheGround_AndSleeps()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0, 3, 0));

        // At the 0.02 s step this is 15 steps, enough to see motion but too short for the box to
        // have landed and settled.
        s.Seconds(0.3f);
        Assert.True(box.Transform.Position.Y < 3f, "the box falls");
        Assert.False(box.IsSleeping);

        s.Seconds(4f);
        Assert.True(box.IsSleeping, "a box at rest goes to sleep");
        // A unit box resting on the ground, whose top is at y = 0, has its centre at 0.5. The
        // range leaves room for a little sinking in.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(box.Velocity.Length() < 0.05f);
        Assert.InRange(MathF.Abs(box.Transform.Position.X), 0f, 0.01f);
    }

    /// <summary>
    /// Covers whole groups and mixed single axes, so that a lock leaking from one axis to another,
    /// or from position to rotation, shows up in at least one case.
    /// </summary>
    public static TheoryData<BodyLocks> FreezeCases => new()
    {
        BodyLocks.LockAll,
        BodyLocks.LockPosition,
        BodyLocks.LockRotation,
        BodyLocks.LockPositionY | BodyLocks.LockRotationX,
        BodyLocks.LockPositionX | BodyLocks.LockPositionZ | BodyLocks.LockRotationY,
    };

    [Theory]
    [MemberData(nameof(FreezeCases))]
    public void FrozenAxes_StayPut_WhileFreeAxesMove(BodyLocks frozen)
    {
        using var s = new PhysicsScene();
        var body = s.Box(new Vector3(0, 5, 0));
        body.Constraints = frozen;
        // Taken before the first step, so a locked axis has to hold through that step too.
        var startPos = body.Transform.Position;
        s.Steps(1);
        // Push along and about every axis; gravity pulls too.
        body.Velocity = new Vector3(1, 2, 3);
        body.AngularVelocity = new Vector3(1, 1, 1);
        // Mass is 1, so this adds 2 m/s per axis. A free X axis then runs at 1 + 2 = 3 m/s and
        // covers about 1.5 m in half a second, far above the 0.1 limit. Y starts at 4 m/s, so
        // gravity doesn't bring it back to its start by the time it is read.
        body.AddForce(new Vector3(2, 2, 2), ForceKind.Impulse);
        body.AddTorque(new Vector3(0.5f, 0.5f, 0.5f), ForceKind.Impulse);
        s.Seconds(0.5f);

        var p = body.Transform.Position;
        var w = body.AngularVelocity;
        // Holds a quaternion despite its name; W is the cosine of half the turning angle.
        var euler = body.Transform.Rotation;
        (bool frozen, float moved)[] linear =
        {
            ((frozen & BodyLocks.LockPositionX) != 0, p.X - startPos.X),
            ((frozen & BodyLocks.LockPositionY) != 0, p.Y - startPos.Y),
            ((frozen & BodyLocks.LockPositionZ) != 0, p.Z - startPos.Z),
        };
        foreach (var (isFrozen, moved) in linear)
        {
            // A locked axis gets a tolerance of 0.1 mm instead of exact equality, which lets
            // through float error but not a slow creep.
            if (isFrozen) Assert.InRange(moved, -1e-4f, 1e-4f);
            else Assert.True(MathF.Abs(moved) > 0.1f, $"free axis should move ({moved})");
        }
        (bool frozen, float spin)[] angular =
        {
            ((frozen & BodyLocks.LockRotationX) != 0, w.X),
            ((frozen & BodyLocks.LockRotationY) != 0, w.Y),
            ((frozen & BodyLocks.LockRotationZ) != 0, w.Z),
        };
        foreach (var (isFrozen, spin) in angular)
        {
            if (isFrozen) Assert.InRange(spin, -1e-4f, 1e-4f);
            else Assert.True(MathF.Abs(spin) > 0.1f, $"free rotation axis should spin ({spin})");
        }
        // True only when all the bits of LockRotation are set, as in the LockAll and LockRotation
        // cases. The absolute value is needed because q and -q stand for the same rotation.
        if ((frozen & BodyLocks.LockRotation) == BodyLocks.LockRotation)
            Assert.True(MathF.Abs(euler.W) > 0.99999f, "no rotation at all");
    }

    [Fact]
    public void KinematicBody_IgnoresGravity_AndFallsOnceMadeDynamic()
    {
        using var s = new PhysicsScene();
        var body = s.Box(new Vector3(0, 5, 0));
        body.IsKinematic = true;
        // Must have no effect, now or later. Were the impulse stored until the body turns dynamic,
        // it would fly up at 100 m/s and fail the falling checks below.
        body.AddForce(new Vector3(0, 100, 0), ForceKind.Impulse);
        s.Seconds(1f);
        Assert.Equal(5f, body.Transform.Position.Y, 4);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.IsKinematic = false;
        s.Seconds(0.5f);
        Assert.True(body.Transform.Position.Y < 4f, $"falls after switching to dynamic (y={body.Transform.Position.Y})");
        Assert.True(body.Velocity.Y < -3f);
    }

    [Fact]
    public void UseGravityOff_FloatsInPlace()
    {
        using var s = new PhysicsScene();
        var body = s.Box(new Vector3(0, 5, 0));
        body.UseGravity = false;
        s.Seconds(1f);
        Assert.Equal(5f, body.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Force and Acceleration act over the step, Impulse and VelocityDelta at once; Force and
    /// Impulse are divided by mass. So Impulse gives 4 / 2 = 2, Force gives 100 / 2 * 0.02 = 1 and
    /// Acceleration gives 100 * 0.02 = 2.
    /// </summary>
    [Theory]
    // mode, force along z, expected velocity change at once, expected change after one 0.02 s step (mass 2)
    [InlineData(ForceKind.Impulse, 4f, 2f, 2f)]
    [InlineData(ForceKind.VelocityDelta, 4f, 4f, 4f)]
    [InlineData(ForceKind.Force, 100f, 0f, 1f)]
    [InlineData(ForceKind.Acceleration, 100f, 0f, 2f)]
    public void ForceKinds_ChangeVelocity_AtOnceOrOverTheStep(ForceKind mode, float force, float immediate, float afterStep)
    {
        using var s = new PhysicsScene();
        var body = s.Box(new Vector3(0, 5, 0), mass: 2f);
        // Gravity is along Y and only Z is read, but switching it off keeps the body clear of
        // other influences.
        body.UseGravity = false;
        s.Steps(1);

        body.AddForce(new Vector3(0, 0, force), mode);
        // Read before any step runs, so this sees only what AddForce itself changed.
        Assert.Equal(immediate, body.Velocity.Z, 3);
        s.Steps(1);
        Assert.Equal(afterStep, body.Velocity.Z, 3);
    }

    [Fact]
    public void AddForceAtPoint_OffCentre_TurnsTheBody()
    {
        using var s = new PhysicsScene();
        var body = s.Box(new Vector3(0, 5, 0));
        body.UseGravity = false;
        s.Steps(1);
        // The point is in world space, half a metre along +x from the centre. The turning impulse
        // is (0.5, 0, 0) × (0, 0, 1) = (0, -0.5, 0), hence a spin about -y, while the centre still
        // gets the full 1 m/s.
        body.AddForceAtPoint(new Vector3(0, 0, 1), new Vector3(0.5f, 5, 0), ForceKind.Impulse);
        Assert.Equal(1f, body.Velocity.Z, 3);
        Assert.True(body.AngularVelocity.Y < -0.5f, $"spins about -y (w={body.AngularVelocity})");

        var centred = s.Box(new Vector3(5, 5, 0));
        centred.UseGravity = false;
        s.Steps(1);
        centred.AddTorque(new Vector3(0, 2, 0), ForceKind.Impulse);
        Assert.True(centred.Velocity.Length() < 1e-3f, "a torque does not move the centre");
        Assert.True(centred.AngularVelocity.Y > 1f);
    }

    [Fact]
    public void BlastForce_PushesBodiesInsideTheRadius_AwayFromTheCentre_AndLeavesOthers()
    {
        using var s = new PhysicsScene();
        var near = s.Ball(new Vector3(1.5f, 0, 0), radius: 0.25f);
        var mid = s.Ball(new Vector3(0, 0, 3f), radius: 0.25f);
        // The surface of this ball is 5.75 m from the blast, outside the 5 m radius, so its
        // velocity must stay exactly zero.
        var far = s.Ball(new Vector3(-6f, 0, 0), radius: 0.25f);
        foreach (var b in new[] { near, mid, far }) b.UseGravity = false;
        s.Steps(1);

        foreach (var b in new[] { near, mid, far })
            b.AddBlastForce(10f, Vector3.Zero, 5f, 0f, ForceKind.Impulse);

        Assert.True(near.Velocity.X > 0 && MathF.Abs(near.Velocity.Y) < 1e-3f && MathF.Abs(near.Velocity.Z) < 1e-3f);
        Assert.True(mid.Velocity.Z > 0);
        // The surface of mid is 2.75 m away, which leaves 45 % of the push against 75 % for near.
        Assert.True(near.Velocity.Length() > mid.Velocity.Length(), "the push falls off with distance");
        // Linear falloff measured to the collider's surface: 1.25 m of 5 m left 75 %.
        Assert.Equal(10f * 0.75f, near.Velocity.Length(), 2);
        Assert.Equal(Vector3.Zero, far.Velocity);

        var lifted = s.Ball(new Vector3(2f, 0, 0), radius: 0.25f);
        lifted.UseGravity = false;
        s.Steps(1);
        // Centre and ball are at the same height, so without the modifier there would be no
        // vertical push at all.
        lifted.AddBlastForce(10f, Vector3.Zero, 5f, upwardsModifier: 2f, ForceKind.Impulse);
        Assert.True(lifted.Velocity.Y > 1f, "an upward modifier lifts");
    }

    [Fact]
    public void BodyHeldStillWithoutGravity_FallsWhenGravityIsSwitchedBackOn()
    {
        using var s = new PhysicsScene();
        var body = s.Box(new Vector3(0, 5, 0));
        body.UseGravity = false;
        s.Steps(1);
        // Held still long enough to be put to sleep, as a body at the hand's hold point is.
        body.Sleep();
        s.Seconds(0.5f);
        Assert.True(body.IsSleeping);

        // Switching gravity on has to wake the body by itself. A sleeping body isn't moved by
        // gravity, so it would otherwise hang in the air.
        body.UseGravity = true;
        Assert.False(body.IsSleeping);
        s.Seconds(0.5f);
        Assert.True(body.Transform.Position.Y < 4.5f, $"at {body.Transform.Position.Y}");
    }

    [Fact]
    public void SleepAndWake_AreReported_AndSleepingBodiesDoNotFall()
    {
        using var s = new PhysicsScene();
        var body = s.Box(new Vector3(0, 5, 0));
        s.Steps(1);
        body.Sleep();
        Assert.True(body.IsSleeping);
        s.Seconds(0.5f);
        Assert.True(body.IsSleeping);
        // Compared to two decimals because the step before Sleep already let gravity move the body
        // slightly.
        Assert.Equal(5f, body.Transform.Position.Y, 2);

        body.WakeUp();
        Assert.False(body.IsSleeping);
        s.Seconds(0.5f);
        Assert.True(body.Transform.Position.Y < 4.5f);
    }

    [Fact]
    public void SettingTheTransform_TeleportsTheBody_AndKeepsItsVelocity()
    {
        using var s = new PhysicsScene();
        var body = s.Box(new Vector3(0, 5, 0));
        body.UseGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        s.Steps(1);
        // Written to the Transform, not the Body, so the next step has to pick the new pose up
        // before it moves the body.
        body.Transform.Position = new Vector3(10, 10, 10);
        s.Steps(1);
        // One step at 1 m/s from the new place: 10 + 1 * 0.02 = 10.02. Had the teleport cleared
        // the velocity, this would read 10.
        Assert.Equal(10.02f, body.Transform.Position.X, 3);
        Assert.Equal(10f, body.Transform.Position.Y, 3);
        Assert.Equal(1f, body.Velocity.X, 3);

        body.Position = new Vector3(-3, 2, 1);
        // No step runs in between, so setting Body.Position must reach the Transform at once.
        Assert.Equal(new Vector3(-3, 2, 1), body.Transform.Position);
        Assert.Equal(new Vector3(-3, 2, 1), body.Position);
    }

    [Fact]
    public void AStaticColliderPutUnderABody_JoinsIt_AndFallsWithIt()
    {
        using var s = new PhysicsScene();
        var body = s.Box(new Vector3(0, 20, 0));
        var loose = s.Spawn("Loose", new Vector3(5, 20, 0), o => o.AddComponent(new SphereCollider { Radius = 0.5f }));
        s.Steps(5);
        Assert.Equal(20f, loose.Transform.Position.Y, 3); // static while on its own

        // Reparenting keeps the world position, so the sphere stays at x = 5, and the ray below,
        // cast from y = 30, can find it there.
        loose.Transform.SetParent(body.Transform);
        s.Seconds(0.5f);
        Assert.True(loose.Transform.Position.Y < 19f, $"the collider stayed at {loose.Transform.Position.Y}");
        Assert.True(s.Physics.Raycast(new Vector3(5, 30, 0), -Vector3.UnitY, out var hit));
        // The hit must name the parent's body; a collider that merely followed its Transform would
        // still be static and have no body.
        Assert.Same(body, hit.Body);
    }
}
