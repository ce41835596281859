using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Physics;

/// <summary>
/// A flat collider for in-world interface hit tests. It lies on its object's local XY plane (offset by
/// <see cref="Offset"/>) and takes no part in the rigid-body simulation; the world answers point and
/// camera-ray queries against it (<see cref="PhysicsWorld.FlatColliderAt"/>, <see cref="PhysicsWorld.RaycastFlat"/>).
/// </summary>
public abstract class FlatCollider : Component
{
    internal PhysicsWorld? World;
    internal long Order;

    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; }

    /// <summary>True when the point, in the object's local XY plane, lies inside the shape.</summary>
    internal abstract bool ContainsLocal(Vector2 local);

    /// <summary>Whether the collider covers a world point, its depth ignored.</summary>
    public bool ContainsPoint(Vector2 worldPoint)
    {
        var pos = Transform.Position;
        var local = Transform.WorldToLocalPoint(new Vector3(worldPoint, pos.Z));
        return ContainsLocal(new Vector2(local.X, local.Y));
    }

    /// <summary>Distance along the ray to the collider's plane when the ray meets the shape there.</summary>
    public bool Raycast(Ray ray, out float distance, out Vector3 point)
    {
        distance = 0; point = default;
        var normal = Transform.Forward;
        float denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-8f) return false;
        float t = Vector3.Dot(Transform.Position - ray.Origin, normal) / denom;
        if (t < 0) return false;
        var p = ray.PointAt(t);
        var local = Transform.WorldToLocalPoint(p);
        if (!ContainsLocal(new Vector2(local.X, local.Y))) return false;
        distance = t;
        point = p;
        return true;
    }

    protected internal sealed override void OnActivated() => Engine.Physics.Add2D(this);
    protected internal sealed override void OnDeactivated() => World?.Remove2D(this);
}

/// <summary>An axis-aligned rectangle of <see cref="Size"/> on the object's XY plane.</summary>
public class FlatBoxCollider : FlatCollider
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override bool ContainsLocal(Vector2 local)
    {
        var d = local - Offset;
        return MathF.Abs(d.X) <= Size.X * 0.5f && MathF.Abs(d.Y) <= Size.Y * 0.5f;
    }
}

/// <summary>The same rectangle under the name interface code tends to look for.</summary>
public sealed class FlatRectCollider : FlatBoxCollider
{
}

/// <summary>A circle of <see cref="Radius"/> on the object's XY plane.</summary>
public sealed class FlatCircleCollider : FlatCollider
{
    public float Radius { get; set; } = 0.5f;

    internal override bool ContainsLocal(Vector2 local) => Vector2.DistanceSquared(local, Offset) <= Radius * Radius;
}

/// <summary>What a camera ray met on the 2D colliders.</summary>
public readonly record struct FlatRayHit(FlatCollider Collider, Vector3 Point, float Distance)
{
    public SceneObject Object => Collider.Object;
}
