using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Physics;

/// <summary>Base of every 3D collider shape. A collider without a <see cref="Body"/> above it is static.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>The body this collider moves with (on this object or a parent), if any.</summary>
    public Body? AttachedBody => GetComponentInParent<Body>();
}
