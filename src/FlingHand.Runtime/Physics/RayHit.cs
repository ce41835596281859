using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Physics;

/// <summary>What a ray met: the collider, its body (null when static), the world point and normal, and the distance from the origin.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Body? Body => Collider?.OwningBody;
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
}
