using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Physics;

/// <summary>One point of a contact between two colliders, with the normal pointing toward the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// What a component learns when its object's collider starts touching another one. Delivered on the
/// main thread after the physics step, to the components of both objects.
/// </summary>
public sealed class Contact
{
    public Contact(Collider thisCollider, Collider otherCollider, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> points)
    {
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        Points = points;
    }

    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
    public SceneObject OtherObject => OtherCollider.Object;
    public Body? OtherBody => OtherCollider.OwningBody;

    /// <summary>Velocity of the other body relative to this one, m/s.</summary>
    public Vector3 RelativeVelocity { get; }
    public float RelativeSpeed => RelativeVelocity.Length();
    public IReadOnlyList<ContactPoint> Points { get; }
}
