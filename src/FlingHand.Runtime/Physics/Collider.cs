using System.Numerics;
using FlingHand.Runtime.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace FlingHand.Runtime.Physics;

/// <summary>
/// Base of every 3D collider shape. A collider moves with the nearest enabled <see cref="Body"/> on its
/// object or a parent; several colliders under one body make a compound. A collider without a body is
/// static. Sizes are scaled by the object's world scale.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private SurfaceMaterial? _material;
    private Vector3 _center;

    // Bookkeeping owned by the physics world.
    internal PhysicsWorld? World;
    internal int Id;
    internal Body? Owner;
    internal RigidBody? StaticRigid;
    internal RigidBodyShape? Shape;
    internal bool ShapeDirty;
    internal int SyncedVersion = -1;
    internal Vector3 SyncedScale;
    internal Vector3 CachedLocalPosition;
    internal Quaternion CachedLocalRotation;
    internal Vector3 CachedLocalScale;

    /// <summary>A trigger reports entries but pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnColliderChanged(this);
        }
    }

    /// <summary>Surface properties; null means the default material.</summary>
    public SurfaceMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            World?.OnColliderChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Body? OwningBody => World != null ? Owner : PhysicsWorld.FindOwner(Object);

    /// <summary>World-space box around the shape at the transform's current pose.</summary>
    public Bounds Bounds => ComputeBounds(Transform.WorldMatrix);

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool IsRegistered => World != null;

    protected void ShapeChanged() => World?.OnColliderChanged(this);

    /// <summary>Creates the engine shape for a world scale; <paramref name="localRotation"/> turns it inside the object.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 absScale, out Quaternion localRotation, out float volume);

    internal abstract Bounds ComputeBounds(Matrix4x4 world);

    protected internal sealed override void OnActivated() => Engine.Physics.AddCollider(this);
    protected internal sealed override void OnDeactivated() => World?.RemoveCollider(this);

    internal static Bounds TransformBox(Matrix4x4 m, Vector3 center, Vector3 half)
    {
        var c = Vector3.Transform(center, m);
        // Extents of a transformed box: |M| applied to the half sizes.
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(c, e);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

/// <summary>A box of <see cref="Size"/> (full lengths, local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = Abs(value); ShapeChanged(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, out Quaternion localRotation, out float volume)
    {
        localRotation = Quaternion.Identity;
        var s = Vector3.Max(_size * absScale, new Vector3(1e-3f));
        volume = s.X * s.Y * s.Z;
        return new BoxColliderShape(this, s.X, s.Y, s.Z);
    }

    internal override Bounds ComputeBounds(Matrix4x4 world) => TransformBox(world, Center, _size * 0.5f);
}

/// <summary>A sphere of <see cref="Radius"/> (scaled by the largest world scale axis).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Abs(value); ShapeChanged(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, out Quaternion localRotation, out float volume)
    {
        localRotation = Quaternion.Identity;
        float r = MathF.Max(_radius * MaxAbs(absScale), 1e-3f);
        volume = 4f / 3f * MathF.PI * r * r * r;
        return new SphereColliderShape(this, r);
    }

    internal override Bounds ComputeBounds(Matrix4x4 world)
    {
        var scale = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(),
            new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
        float r = _radius * MaxAbs(scale);
        return new Bounds(Vector3.Transform(Center, world), new Vector3(r));
    }
}

/// <summary>
/// A capsule: <see cref="Height"/> is the full length including both caps, along the local axis
/// <see cref="Direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Abs(value); ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = MathF.Abs(value); ShapeChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "Direction is 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            ShapeChanged();
        }
    }

    internal Vector3 Axis => _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    internal override RigidBodyShape CreatePrimitive(Vector3 absScale, out Quaternion localRotation, out float volume)
    {
        float along = _direction switch { 0 => absScale.X, 2 => absScale.Z, _ => absScale.Y };
        float across = _direction switch
        {
            0 => MathF.Max(absScale.Y, absScale.Z),
            2 => MathF.Max(absScale.X, absScale.Y),
            _ => MathF.Max(absScale.X, absScale.Z),
        };
        float r = MathF.Max(_radius * across, 1e-3f);
        float length = MathF.Max(_height * along - 2f * r, 0f);
        // The engine's capsule runs along its local y axis.
        localRotation = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        volume = MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
        return new CapsuleColliderShape(this, r, length);
    }

    internal override Bounds ComputeBounds(Matrix4x4 world)
    {
        float half = MathF.Max(_height * 0.5f - _radius, 0f);
        var a = Vector3.Transform(Center + Axis * half, world);
        var b = Vector3.Transform(Center - Axis * half, world);
        var scale = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(),
            new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
        var across = _direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            2 => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        var r = new Vector3(_radius * across);
        return Bounds.FromMinMax(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
    }
}
