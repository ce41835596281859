using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Physics;

/// <summary>One point of a contact between two colliders, with the normal pointing toward the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// What a component learns when its object's collider starts touching another one. Delivered on the
/// main thread after the physics step, to the components of both objects.
/// </summary>
public sealed class Contact : IReadOnlyList<ContactPoint>
{
    private readonly ContactPoint _point;

    public Contact(Collider thisCollider, Collider otherCollider, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> points)
    {
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        Points = points;
    }

    // One point, read through the contact itself: a touch builds one object, not also an array.
    internal Contact(Collider thisCollider, Collider otherCollider, Vector3 relativeVelocity, ContactPoint point)
    {
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        _point = point;
        Points = this;
    }

    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
    public SceneObject OtherObject => OtherCollider.Object;
    public Body? OtherBody => OtherCollider.OwningBody;

    /// <summary>Velocity of the other body relative to this one, m/s.</summary>
    public Vector3 RelativeVelocity { get; }
    public float RelativeSpeed => RelativeVelocity.Length();
    public IReadOnlyList<ContactPoint> Points { get; }

    int IReadOnlyCollection<ContactPoint>.Count => 1;

    ContactPoint IReadOnlyList<ContactPoint>.this[int index] =>
        index == 0 ? _point : throw new ArgumentOutOfRangeException(nameof(index));

    IEnumerator<ContactPoint> IEnumerable<ContactPoint>.GetEnumerator() { yield return _point; }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => ((IEnumerable<ContactPoint>)this).GetEnumerator();
}
