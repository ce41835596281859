using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FlingHand.Runtime.Physics;

/// <summary>An engine shape that knows the collider it was made for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>
/// What the collision filters ask of a shape, written when the shape is built (every change that
/// matters to them rebuilds the shapes): a pair test then reads the two shapes and nothing else.
/// </summary>
internal struct ShapeFilter
{
    public int ColliderId;
    public bool Trigger;
    /// <summary>The bit of the collider's layer; 0 while its body's collisions are off.</summary>
    public int LayerBit;
    /// <summary>The layers the collider's layer collides with; 0 while its body's collisions are off.</summary>
    public int LayerMask;
    /// <summary>One of 64 bits standing for the owning body; 0 for a static collider.</summary>
    public ulong BodyBit;
    /// <summary>The bits of the bodies joined to the owner that must not touch it. Bits are shared by
    /// many bodies, so a set bit sends the pair to the exact check; a clear one settles it.</summary>
    public ulong PartnerBits;

    /// <summary>The filter data of an engine proxy, when it is one of the layer's shapes. The shapes
    /// are sealed classes, so this is a few type-handle compares and no interface call.</summary>
    public static bool TryGet(IDynamicTreeProxy proxy, out ShapeFilter filter)
    {
        switch (proxy)
        {
            case BoxColliderShape s: filter = s.Filter; return true;
            case CapsuleColliderShape s: filter = s.Filter; return true;
            case SphereColliderShape s: filter = s.Filter; return true;
            case OffsetColliderShape s: filter = s.Filter; return true;
            default: filter = default; return false;
        }
    }

    public static void Set(RigidBodyShape shape, in ShapeFilter filter)
    {
        switch (shape)
        {
            case BoxColliderShape s: s.Filter = filter; break;
            case CapsuleColliderShape s: s.Filter = filter; break;
            case SphereColliderShape s: s.Filter = filter; break;
            case OffsetColliderShape s: s.Filter = filter; break;
        }
    }
}

internal sealed class BoxColliderShape(Collider collider, float x, float y, float z) : BoxShape(x, y, z), IColliderShape
{
    public Collider Collider { get; } = collider;
    public ShapeFilter Filter;
}

internal sealed class SphereColliderShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
    public ShapeFilter Filter;
}

internal sealed class CapsuleColliderShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
    public ShapeFilter Filter;
}

/// <summary>A shape moved and turned inside its body (compounds, centre offsets, capsules along x or z).</summary>
internal sealed class OffsetColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
    public ShapeFilter Filter;
}
