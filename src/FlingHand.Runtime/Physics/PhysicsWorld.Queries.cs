using System.Numerics;
using FlingHand.Runtime.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FlingHand.Runtime.Physics;

// Ray casts, sphere overlaps and the 2D interface queries.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _queryBuffer = new();
    private readonly List<FlatCollider> _colliders2D = new();
    private DynamicTree.RayCastFilterPre? _rayFilter;
    private int _queryMask;
    private bool _queryTriggers;
    private long _next2DOrder;

    private bool AcceptForQuery(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Collider;
        if (c.IsTrigger && !_queryTriggers) return false;
        return (_queryMask & (1 << (c.Object.Layer & 31))) != 0;
    }

    private void PrepareQuery(int layerMask, bool includeTriggers)
    {
        SyncBodiesFromTransforms();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _rayFilter ??= AcceptForQuery;
    }

    /// <summary>Nearest collider along the ray within <paramref name="maxDistance"/>. Rays that start inside a collider do not hit it.</summary>
    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRayMask, bool includeTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, includeTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRayMask, bool includeTriggers = false)
    {
        hit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f || !(maxDistance > 0)) return false;
        var dir = Vector3.Normalize(direction);
        PrepareQuery(layerMask, includeTriggers);
        if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayFilter, null, out var proxy, out var normal, out float lambda))
            return false;
        hit = new RayHit(((IColliderShape)proxy!).Collider, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRayMask, bool includeTriggers = false) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers);

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first.</summary>
    public RayHit[] RaycastThrough(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRayMask, bool includeTriggers = false) =>
        RaycastThrough(ray.Origin, ray.Direction, maxDistance, layerMask, includeTriggers);

    public RayHit[] RaycastThrough(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRayMask, bool includeTriggers = false)
    {
        var hits = new List<RayHit>();
        return RaycastThrough(origin, direction, hits, maxDistance, layerMask, includeTriggers) == 0 ? [] : hits.ToArray();
    }

    /// <summary>Fills <paramref name="hits"/> (cleared first) with every collider along the ray, nearest first; returns the count. A kept list lets a query made every step allocate nothing.</summary>
    public int RaycastThrough(Vector3 origin, Vector3 direction, List<RayHit> hits, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRayMask, bool includeTriggers = false)
    {
        hits.Clear();
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f || !(maxDistance > 0)) return 0;
        var dir = Vector3.Normalize(direction);
        PrepareQuery(layerMask, includeTriggers);
        var o = origin.ToJ();
        var d = dir.ToJ();
        _queryBuffer.Clear();
        _world.DynamicTree.Query(_queryBuffer, in o, in d);
        foreach (var proxy in _queryBuffer)
        {
            if (!AcceptForQuery(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(in o, in d, out var normal, out float lambda)) continue;
            if (lambda < 0 || lambda > maxDistance) continue;
            hits.Add(new RayHit(((IColliderShape)proxy).Collider, origin + dir * lambda, normal.ToV(), lambda));
        }
        _queryBuffer.Clear();
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.Count;
    }

    /// <summary>Every collider that overlaps the sphere (each once).</summary>
    public Collider[] CollidersInSphere(Vector3 center, float radius, int layerMask = EveryLayer, bool includeTriggers = false)
    {
        var list = new List<Collider>();
        CollidersInSphere(center, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the sphere; returns the count.</summary>
    public int CollidersInSphere(Vector3 center, float radius, List<Collider> results, int layerMask = EveryLayer, bool includeTriggers = false)
    {
        results.Clear();
        CollectOverlaps(center, radius, results, layerMask, includeTriggers);
        results.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return results.Count;
    }

    /// <summary>True when any collider overlaps the sphere.</summary>
    public bool AnyColliderInSphere(Vector3 center, float radius, int layerMask = EveryLayer, bool includeTriggers = false) =>
        CollectOverlaps(center, radius, null, layerMask, includeTriggers) > 0;

    /// <summary>Adds the overlapping colliders to <paramref name="results"/>; without a list it stops at the first.</summary>
    private int CollectOverlaps(Vector3 center, float radius, List<Collider>? results, int layerMask, bool includeTriggers)
    {
        if (!JitterMath.IsFinite(center) || !(radius >= 0) || !float.IsFinite(radius)) return 0;
        PrepareQuery(layerMask, includeTriggers);
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _queryBuffer.Clear();
        _world.DynamicTree.Query(_queryBuffer, in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        int found = 0;
        foreach (var proxy in _queryBuffer)
        {
            if (!AcceptForQuery(proxy) || proxy is not RigidBodyShape shape) continue;
            var rb = shape.RigidBody;
            var orientation = rb.Orientation;
            var position = (rb.Position.ToV() - center).ToJ();
            if (!NarrowPhase.Overlap(in sphere, in shape, in orientation, in position)) continue;
            found++;
            if (results == null) break;
            results.Add(((IColliderShape)proxy).Collider);
        }
        _queryBuffer.Clear();
        return found;
    }

    /// <summary>Distance from a point to the nearest of a body's collider bounds (to its centre of mass when it has none).</summary>
    internal float DistanceToColliders(Body b, Vector3 point, Vector3 centerOfMass)
    {
        float best = float.PositiveInfinity;
        foreach (var c in b.Colliders)
        {
            if (c.IsTrigger) continue;
            var bounds = c.Bounds;
            best = MathF.Min(best, Vector3.Distance(bounds.ClosestPoint(point), point));
        }
        return float.IsPositiveInfinity(best) ? Vector3.Distance(point, centerOfMass) : best;
    }

    // ---- 2D interface colliders ----

    internal void Add2D(FlatCollider c)
    {
        if (c.World != null) return;
        c.World = this;
        c.Order = _next2DOrder++;
        _colliders2D.Add(c);
    }

    internal void Remove2D(FlatCollider c)
    {
        if (c.World != this) return;
        c.World = null;
        _colliders2D.Remove(c);
    }

    /// <summary>
    /// The topmost 2D collider covering a world point (depth ignored): the one nearest a camera that
    /// looks along +z, so the smallest world z; among equals, the one enabled last. Null when none.
    /// </summary>
    public FlatCollider? FlatColliderAt(Vector2 worldPoint, int layerMask = EveryLayer)
    {
        FlatCollider? best = null;
        float bestZ = float.PositiveInfinity;
        foreach (var c in _colliders2D)
        {
            if ((layerMask & (1 << (c.Object.Layer & 31))) == 0 || !c.ContainsPoint(worldPoint)) continue;
            float z = c.Transform.Position.Z;
            if (best == null || z < bestZ || (z == bestZ && c.Order > best.Order)) { best = c; bestZ = z; }
        }
        return best;
    }

    /// <summary>Every 2D collider covering the world point, topmost first.</summary>
    public List<FlatCollider> FlatCollidersAt(Vector2 worldPoint, int layerMask = EveryLayer)
    {
        var list = new List<FlatCollider>();
        foreach (var c in _colliders2D)
            if ((layerMask & (1 << (c.Object.Layer & 31))) != 0 && c.ContainsPoint(worldPoint)) list.Add(c);
        list.Sort(static (a, b) =>
        {
            int z = a.Transform.Position.Z.CompareTo(b.Transform.Position.Z);
            return z != 0 ? z : b.Order.CompareTo(a.Order);
        });
        return list;
    }

    /// <summary>The 2D collider a ray (for example from a camera through the pointer) meets first on its plane.</summary>
    public bool RaycastFlat(Ray ray, out FlatRayHit hit, int layerMask = EveryLayer)
    {
        hit = default;
        bool found = false;
        foreach (var c in _colliders2D)
        {
            if ((layerMask & (1 << (c.Object.Layer & 31))) == 0) continue;
            if (!c.Raycast(ray, out float distance, out var point)) continue;
            if (!found || distance < hit.Distance || (distance == hit.Distance && c.Order > hit.Collider.Order))
            {
                hit = new FlatRayHit(c, point, distance);
                found = true;
            }
        }
        return found;
    }

    public FlatRayHit? RaycastFlat(Ray ray, int layerMask = EveryLayer) =>
        RaycastFlat(ray, out var hit, layerMask) ? hit : null;
}
