using System.Numerics;
using FlingHand.Runtime.Core;
using Jitter2.Dynamics;

namespace FlingHand.Runtime.Physics;

/// <summary>
/// A rigid body simulated by the physics world. Its shape is every enabled collider on its object and
/// on children that have no body of their own. During a step the body is the truth and the transform
/// is written back afterwards; writing the transform (or <see cref="Position"/>) teleports the body and
/// it keeps colliding. Units: metres, kilograms, seconds; angular values in rad/s.
/// </summary>
public sealed class Body : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _detectCollisions = true;
    private BodyLocks _constraints;
    private Vector3? _centerOfMass;
    private Vector3 _velocity, _angularVelocity;

    // Bookkeeping owned by the physics world.
    internal PhysicsWorld? World;
    internal RigidBody? Rigid;
    // The step's passes read the engine's data through its handle and the transform straight, not
    // through the engine's body object and the scene object: fewer objects to fetch per body.
    internal Jitter2.Unmanaged.JHandle<RigidBodyData> RigidData;
    internal Transform? Pose;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<Joint> Joints = new();
    internal readonly List<Body> NoCollideWith = new();
    internal bool ShapesDirty;
    internal Vector3 ComLocal; // in the body's unscaled local frame
    internal int SyncedVersion = -1;
    internal Vector3 SyncedScale;
    internal int Depth;
    internal long WriteGroup; // the order of the outermost body above it (its own when none)
    internal long Order;
    internal Vector3 PendingForce, PendingTorque;
    internal Vector3? MoveTarget;
    internal Quaternion? SweepRotationTarget;
    internal bool SleepRequested;
    internal bool WakeRequested;
    internal bool WasActive;
    internal bool HasChildColliders;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 1e-6f ? value : 1e-6f;
            if (Rigid != null) World!.ApplyMass(this);
        }
    }

    /// <summary>Linear drag, 1/s: the fraction of speed lost per second at small values.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0, value); if (Rigid != null) World!.ApplyDamping(this); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0, value); if (Rigid != null) World!.ApplyDamping(this); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            bool turnedOn = value && !_useGravity;
            _useGravity = value;
            if (Rigid == null) return;
            Rigid.AffectedByGravity = value;
            // A body that fell asleep while held still in the air must fall once gravity is back.
            if (turnedOn && !_isKinematic) Wake();
        }
    }

    /// <summary>A kinematic body is moved only by its transform, <see cref="SweepTo"/> and teleports; forces do nothing.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Rigid == null) return;
            if (value)
            {
                Rigid.Velocity = default;
                Rigid.AngularVelocity = default;
                Rigid.MotionType = MotionType.Kinematic;
            }
            else
            {
                Rigid.MotionType = MotionType.Dynamic;
                World!.ApplyMass(this);
                Rigid.SetActivationState(true);
            }
        }
    }

    /// <summary>When false the body's colliders touch nothing (queries still see them).</summary>
    public bool CollisionsEnabled
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            // Fresh broad-phase pairs so the change applies to bodies already overlapping.
            if (World != null) { ShapesDirty = true; World.MarkDirty(); }
        }
    }

    public BodyLocks Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value & BodyLocks.LockAll;
            if (Rigid != null) Rigid.AllowedMotion = ToMotionAxes(_constraints);
        }
    }

    /// <summary>Centre of mass in the object's local frame; computed from the colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get { World?.Flush(); return ComLocal; }
        set
        {
            _centerOfMass = value;
            if (World != null) { ShapesDirty = true; World.MarkDirty(); }
            else ComLocal = value;
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        if (World != null) { ShapesDirty = true; World.MarkDirty(); }
    }

    internal Vector3? CenterOfMassOverride => _centerOfMass;

    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.Flush();
            return Rigid != null ? Rigid.Position.ToV() : Transform.LocalToWorldPoint(ComLocal);
        }
    }

    /// <summary>Linear velocity in world space, m/s. Kinematic bodies report the speed of their last move.</summary>
    public Vector3 Velocity
    {
        get => Rigid != null ? Rigid.Velocity.ToV() : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _velocity = value;
            if (Rigid == null || _isKinematic) return;
            Rigid.Velocity = value.ToJ();
            if (value != Vector3.Zero) Wake();
        }
    }

    /// <summary>Angular velocity in world space, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Rigid != null ? Rigid.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _angularVelocity = value;
            if (Rigid == null || _isKinematic) return;
            Rigid.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) Wake();
        }
    }

    /// <summary>World position of the object; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get
        {
            if (Rigid == null) return Transform.Position;
            var r = Rigid.Orientation.ToQ();
            return Rigid.Position.ToV() - Vector3.Transform(ComLocal, r);
        }
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            Transform.Position = value;
            World?.TeleportFromTransform(this);
        }
    }

    /// <summary>World rotation of the object; setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Rigid != null ? Rigid.Orientation.ToQ() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            World?.TeleportFromTransform(this);
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> over the next step. A kinematic body sweeps there
    /// with the matching velocity (and pushes what it meets); a dynamic body is teleported.
    /// </summary>
    public void SweepTo(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) return;
        if (_isKinematic && Rigid != null) MoveTarget = position;
        else Position = position;
    }

    public void SweepToRotation(Quaternion rotation)
    {
        if (_isKinematic && Rigid != null) SweepRotationTarget = Quaternion.Normalize(rotation);
        else Rotation = rotation;
    }

    public bool IsSleeping => Rigid != null && !_isKinematic && (SleepRequested || (!Rigid.IsActive && !WakeRequested));

    /// <summary>Stops the body and lets it sleep until something wakes it.</summary>
    public void Sleep()
    {
        if (Rigid == null) return;
        Rigid.Velocity = default;
        Rigid.AngularVelocity = default;
        Rigid.SetActivationState(false);
        SleepRequested = true;
        WakeRequested = false;
    }

    public void WakeUp()
    {
        if (Rigid == null) return;
        Wake();
    }

    private void Wake()
    {
        SleepRequested = false;
        WakeRequested = true;
        Rigid!.SetActivationState(true);
    }

    // ---- forces ----

    public void AddForce(Vector3 force, ForceKind mode = ForceKind.Force)
    {
        if (!CanPush(force)) return;
        switch (mode)
        {
            case ForceKind.Force: PendingForce += force; Wake(); break;
            case ForceKind.Acceleration: PendingForce += force * _mass; Wake(); break;
            case ForceKind.Impulse: ApplyLinearImpulse(force); break;
            case ForceKind.VelocityDelta: ApplyLinearImpulse(force * _mass); break;
        }
    }

    public void AddLocalForce(Vector3 localForce, ForceKind mode = ForceKind.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    /// <summary>A force at a world point: pushes the centre of mass and turns the body.</summary>
    public void AddForceAtPoint(Vector3 force, Vector3 position, ForceKind mode = ForceKind.Force)
    {
        if (!CanPush(force) || !JitterMath.IsFinite(position)) return;
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        switch (mode)
        {
            case ForceKind.Force: PendingForce += force; PendingTorque += torque; Wake(); break;
            case ForceKind.Acceleration: PendingForce += force * _mass; PendingTorque += torque * _mass; Wake(); break;
            case ForceKind.Impulse: ApplyImpulseAt(force, position); break;
            case ForceKind.VelocityDelta: ApplyImpulseAt(force * _mass, position); break;
        }
    }

    /// <summary>Torque in world space: N·m for <see cref="ForceKind.Force"/>, N·m·s for <see cref="ForceKind.Impulse"/>.</summary>
    public void AddTorque(Vector3 torque, ForceKind mode = ForceKind.Force)
    {
        if (!CanPush(torque)) return;
        switch (mode)
        {
            case ForceKind.Force: PendingTorque += torque; Wake(); break;
            case ForceKind.Acceleration: AddAngularVelocity(torque * World!.StepDeltaTime); break;
            case ForceKind.Impulse: ApplyAngularImpulse(torque); break;
            case ForceKind.VelocityDelta: AddAngularVelocity(torque); break;
        }
    }

    public void AddLocalTorque(Vector3 localTorque, ForceKind mode = ForceKind.Force) =>
        AddTorque(Vector3.Transform(localTorque, Rotation), mode);

    /// <summary>
    /// An explosion at <paramref name="center"/>: pushes the body away from it with a strength that falls
    /// linearly from <paramref name="force"/> at the centre to nothing at <paramref name="radius"/>
    /// (measured to the nearest point of the body's colliders; a radius of 0 means no falloff). A positive
    /// <paramref name="upwardsModifier"/> takes the direction from that far below the centre, lifting the
    /// body. Bodies farther than the radius are not touched.
    /// </summary>
    public void AddBlastForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceKind mode = ForceKind.Force)
    {
        if (Rigid == null || _isKinematic || !float.IsFinite(force) || !JitterMath.IsFinite(center)) return;
        World!.Flush();
        var com = WorldCenterOfMass;
        float distance = World.DistanceToColliders(this, center, com);
        if (radius > 0 && distance > radius) return;
        float scale = radius > 0 ? 1f - distance / radius : 1f;
        var dir = com - (center - Vector3.UnitY * upwardsModifier);
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (force * scale), mode);
    }

    /// <summary>Velocity of the body's material at a world point (linear plus turning).</summary>
    public Vector3 VelocityAtPoint(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    private bool CanPush(Vector3 v)
    {
        if (!JitterMath.IsFinite(v)) return false;
        World?.Flush();
        return Rigid != null && !_isKinematic;
    }

    private void ApplyLinearImpulse(Vector3 impulse)
    {
        var j = impulse.ToJ();
        Rigid!.ApplyImpulse(j);
        SleepRequested = false;
        WakeRequested = true;
    }

    private void ApplyImpulseAt(Vector3 impulse, Vector3 position)
    {
        var j = impulse.ToJ();
        var p = position.ToJ();
        Rigid!.ApplyImpulse(j, p);
        SleepRequested = false;
        WakeRequested = true;
    }

    internal void ApplyAngularImpulse(Vector3 angular)
    {
        if (angular.LengthSquared() < 1e-20f) return;
        // A couple of opposite impulses turns the body without moving it.
        var axis = Vector3.Normalize(angular);
        var r = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        r = Vector3.Normalize(r) * 0.5f;
        var f = Vector3.Cross(angular, r) / (2f * r.LengthSquared());
        var com = Rigid!.Position.ToV();
        ApplyImpulseAt(f, com + r);
        ApplyImpulseAt(-f, com - r);
    }

    private void AddAngularVelocity(Vector3 delta)
    {
        Rigid!.AngularVelocity = (Rigid.AngularVelocity.ToV() + delta).ToJ();
        Wake();
    }

    internal static Jitter2.Dynamics.MotionAxes ToMotionAxes(BodyLocks c)
    {
        var axes = Jitter2.Dynamics.MotionAxes.All;
        if ((c & BodyLocks.LockPositionX) != 0) axes &= ~Jitter2.Dynamics.MotionAxes.LinearX;
        if ((c & BodyLocks.LockPositionY) != 0) axes &= ~Jitter2.Dynamics.MotionAxes.LinearY;
        if ((c & BodyLocks.LockPositionZ) != 0) axes &= ~Jitter2.Dynamics.MotionAxes.LinearZ;
        if ((c & BodyLocks.LockRotationX) != 0) axes &= ~Jitter2.Dynamics.MotionAxes.AngularX;
        if ((c & BodyLocks.LockRotationY) != 0) axes &= ~Jitter2.Dynamics.MotionAxes.AngularY;
        if ((c & BodyLocks.LockRotationZ) != 0) axes &= ~Jitter2.Dynamics.MotionAxes.AngularZ;
        return axes;
    }

    internal void RememberVelocity(Vector3 v, Vector3 w) { _velocity = v; _angularVelocity = w; }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected internal override void OnActivated() => Engine.Physics.AddBody(this);
    protected internal override void OnDeactivated() => World?.RemoveBody(this);
}
