using System.Numerics;
using FlingHand.Runtime.Core;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace FlingHand.Runtime.Physics;

/// <summary>
/// Base of the joints that tie the <see cref="Body"/> on this object to <see cref="ConnectedBody"/>
/// (or to the world when that is null). <see cref="Anchor"/> and <see cref="Axis"/> are in this object's
/// local space; the joint is built from the pose the bodies have when it is created and is rebuilt when
/// a body's shape changes. Joined bodies do not collide with each other unless
/// <see cref="ConnectedBodiesCollide"/> is set. Disabling or destroying the component removes the joint.
/// </summary>
public abstract class Joint : Component
{
    private Body? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private bool _enableCollision;

    internal PhysicsWorld? World;
    internal Body? OwnBody;
    internal Body? LinkedBody;
    internal readonly List<Constraint> Parts = new();
    internal bool NeedsBuild = true;
    internal bool BlocksCollision;

    public Body? ConnectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; Rebuild(); }
    }

    public Vector3 Anchor
    {
        get => _anchor;
        set { _anchor = value; Rebuild(); }
    }

    /// <summary>Main axis (twist axis of a character joint, turning axis of a hinge), local space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set { _axis = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitX; Rebuild(); }
    }

    public bool ConnectedBodiesCollide
    {
        get => _enableCollision;
        set { _enableCollision = value; Rebuild(); }
    }

    /// <summary>True while the joint holds in the simulation.</summary>
    public bool IsActive => Parts.Count > 0 && Parts[0].IsValid;

    protected void Rebuild()
    {
        if (World == null) return;
        NeedsBuild = true;
        World.MarkDirty();
    }

    internal Vector3 WorldAnchor => Transform.LocalToWorldPoint(_anchor);
    internal Vector3 WorldAxis => Vector3.Normalize(Transform.LocalToWorldDirection(_axis));

    internal abstract void Build(World world, RigidBody own, RigidBody other);

    // The engine's default socket is so stiff that resting ragdolls keep trembling; a little
    // softness and a gentler error correction let them settle.
    internal const float SocketSoftness = 0.003f;
    internal const float SocketBias = 0.1f;

    internal static void Soften(BallSocket socket)
    {
        socket.Softness = SocketSoftness;
        socket.Bias = SocketBias;
    }

    protected internal sealed override void OnActivated() => Engine.Physics.AddJoint(this);
    protected internal sealed override void OnDeactivated() => World?.RemoveJoint(this);
}

/// <summary>
/// A ball socket with limits, for ragdoll shoulders, hips, neck and spine: the body may tilt away from
/// <see cref="Joint.Axis"/> by up to the larger swing limit and twist about it between the twist limits.
/// All limits in degrees.
/// </summary>
public sealed class TwistSwingJoint : Joint
{
    private Vector3 _swingAxis = Vector3.UnitY;
    private float _lowTwist = -20f, _highTwist = 70f, _swing1 = 40f, _swing2 = 40f;

    /// <summary>Second reference axis, local space (kept for authoring; the cone is round).</summary>
    public Vector3 SwingAxis
    {
        get => _swingAxis;
        set { _swingAxis = value; Rebuild(); }
    }

    public float MinTwist { get => _lowTwist; set { _lowTwist = value; Rebuild(); } }
    public float MaxTwist { get => _highTwist; set { _highTwist = value; Rebuild(); } }
    public float SwingLimit { get => _swing1; set { _swing1 = value; Rebuild(); } }
    public float SecondSwingLimit { get => _swing2; set { _swing2 = value; Rebuild(); } }

    internal override void Build(World world, RigidBody own, RigidBody other)
    {
        var anchor = WorldAnchor.ToJ();
        var axis = WorldAxis.ToJ();

        var socket = world.CreateConstraint<BallSocket>(own, other);
        socket.Initialize(anchor);
        Soften(socket);
        Parts.Add(socket);

        float swing = Math.Clamp(MathF.Max(MathF.Abs(_swing1), MathF.Abs(_swing2)), 1f, 179f);
        var cone = world.CreateConstraint<ConeLimit>(own, other);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, swing));
        Parts.Add(cone);

        float lo = Math.Clamp(MathF.Min(_lowTwist, _highTwist), -179f, 179f);
        float hi = Math.Clamp(MathF.Max(_lowTwist, _highTwist), -179f, 179f);
        var twist = world.CreateConstraint<TwistAngle>(own, other);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(lo, hi));
        Parts.Add(twist);
    }
}

/// <summary>A hinge about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/>, optionally limited (degrees).</summary>
public sealed class HingeJoint : Joint
{
    private bool _useLimits;
    private float _min = -90f, _max = 90f;

    public bool UseLimits { get => _useLimits; set { _useLimits = value; Rebuild(); } }
    public float MinAngle { get => _min; set { _min = value; Rebuild(); } }
    public float MaxAngle { get => _max; set { _max = value; Rebuild(); } }

    internal override void Build(World world, RigidBody own, RigidBody other)
    {
        var limit = _useLimits
            ? AngularLimit.FromDegree(Math.Clamp(MathF.Min(_min, _max), -179f, 179f), Math.Clamp(MathF.Max(_min, _max), -179f, 179f))
            : AngularLimit.Full;
        var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, own, other, WorldAnchor.ToJ(), WorldAxis.ToJ(), limit, JointDrive.None);
        Soften(hinge.BallSocket);
        foreach (var c in hinge.Constraints) Parts.Add(c);
    }
}
