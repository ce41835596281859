using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Physics;

/// <summary>
/// A small cloth: point masses joined by springs, stepped with the physics at its fixed step.
/// Pinned points ride with the object's transform; free points fall under the world's gravity, are
/// held to their rest distances by the links (solved a few times a step) and are pushed out of the
/// sphere colliders in <see cref="Colliders"/>. It moves nothing else: bodies feel no push back,
/// so a net never throws off the game's physics.
/// </summary>
public sealed class SpringNet : Component
{
    private readonly List<Vector3> _local = new();
    private readonly List<bool> _pinned = new();
    private readonly List<(int A, int B)> _links = new();
    private Vector3[] _pos = Array.Empty<Vector3>();
    private Vector3[] _prev = Array.Empty<Vector3>();
    private float[] _rest = Array.Empty<float>();
    private bool _placed;
    private float _dt = 0.02f;

    /// <summary>Share of a free point's speed lost each step (0 keeps it all, 1 stops it).</summary>
    public float Damping { get; set; } = 0.04f;

    /// <summary>Passes over the links per step; more makes the net stiffer.</summary>
    public int Iterations { get; set; } = 6;

    /// <summary>How far a point keeps from a collider's surface, metres.</summary>
    public float PointRadius { get; set; } = 0.03f;

    /// <summary>How much of the gravity the net feels (a light mesh sags less than a heavy one).</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>The spheres the net collides with; destroyed or switched-off ones are passed over.</summary>
    public List<SphereCollider> Colliders { get; } = new();

    /// <summary>
    /// Balls that ride with a transform and push the net like a sphere collider would, for bodies
    /// whose own colliders are not spheres (a falling figure); they take no part in the simulation.
    /// </summary>
    public List<(Transform Carrier, float Radius)> Proxies { get; } = new();

    public int PointCount => _local.Count;
    public IReadOnlyList<(int A, int B)> Links => _links;

    /// <summary>Adds a point at <paramref name="local"/> (the object's space); returns its index.</summary>
    public int AddPoint(Vector3 local, bool pinned = false)
    {
        _local.Add(local);
        _pinned.Add(pinned);
        _placed = false;
        return _local.Count - 1;
    }

    /// <summary>Joins two points; the rest length is their distance in the pose the net starts in.</summary>
    public void Link(int a, int b)
    {
        if ((uint)a >= (uint)_local.Count || (uint)b >= (uint)_local.Count || a == b)
            throw new ArgumentOutOfRangeException(nameof(b), $"SpringNet.Link({a}, {b}): the net has {_local.Count} points.");
        _links.Add((a, b));
        _placed = false;
    }

    /// <summary>Makes <paramref name="collider"/> the only sphere the net collides with (none when null).</summary>
    public void CollideOnlyWith(SphereCollider? collider)
    {
        Colliders.Clear();
        if (collider != null) Colliders.Add(collider);
    }

    /// <summary>A point's world position now.</summary>
    public Vector3 PointPosition(int i)
    {
        EnsurePlaced();
        return _pos[i];
    }

    /// <summary>Where a point would hang with nothing moving it: its authored place under the transform.</summary>
    public Vector3 RestPosition(int i) => Transform.LocalToWorldPoint(_local[i]);

    public bool IsPinned(int i) => _pinned[i];

    /// <summary>How far the point furthest from its rest place has been moved, metres.</summary>
    public float LargestDisplacement()
    {
        EnsurePlaced();
        float most = 0;
        for (int i = 0; i < _pos.Length; i++) most = MathF.Max(most, Vector3.Distance(_pos[i], RestPosition(i)));
        return most;
    }

    /// <summary>
    /// Gives the free points within <paramref name="radius"/> of <paramref name="point"/> a change of
    /// velocity, strongest at the point and fading to nothing at the radius (a blow the colliders missed).
    /// </summary>
    public void Push(Vector3 point, float radius, Vector3 velocityChange)
    {
        if (radius <= 0 || !float.IsFinite(radius) || !IsFinite(point) || !IsFinite(velocityChange)) return;
        EnsurePlaced();
        float dt = StepSeconds;
        for (int i = 0; i < _pos.Length; i++)
        {
            if (_pinned[i]) continue;
            float d = Vector3.Distance(_pos[i], point);
            if (d >= radius) continue;
            _prev[i] -= velocityChange * (1 - d / radius) * dt;
        }
    }

    /// <summary>Puts every point back at rest (after the net was moved a long way at once).</summary>
    public void ResetPose() => _placed = false;

    private float StepSeconds => Object.Engine?.Clock.StepDeltaTime is { } s and > 0 ? s : 0.02f;

    protected internal override void OnFirstFrame() => EnsurePlaced();

    protected internal override void OnPhysicsStep() => Step(StepSeconds);

    /// <summary>One step of <paramref name="dt"/> seconds (the physics step calls it).</summary>
    public void Step(float dt)
    {
        EnsurePlaced();
        if (dt <= 0) return;
        _dt = dt;
        var gravity = (Object.Engine?.Physics.Gravity ?? new Vector3(0, -9.81f, 0)) * GravityScale * dt * dt;
        float keep = 1 - Math.Clamp(Damping, 0, 1);
        // One matrix for the whole step: the transform does not move during it.
        var world = Transform.WorldMatrix;
        for (int i = 0; i < _pos.Length; i++)
        {
            if (_pinned[i])
            {
                _pos[i] = _prev[i] = Vector3.Transform(_local[i], world);
                continue;
            }
            var p = _pos[i];
            var next = p + (p - _prev[i]) * keep + gravity;
            _prev[i] = p;
            _pos[i] = next;
        }
        int passes = Math.Max(1, Iterations);
        for (int pass = 0; pass < passes; pass++)
        {
            SolveLinks();
            Collide();
        }
        // A value gone wild (a collider teleported into the net) must not stay in the net for good.
        for (int i = 0; i < _pos.Length; i++)
        {
            var rest = Vector3.Transform(_local[i], world);
            if (!IsFinite(_pos[i]) || Vector3.DistanceSquared(_pos[i], rest) > 1e4f) _pos[i] = _prev[i] = rest;
        }
    }

    private void SolveLinks()
    {
        for (int k = 0; k < _links.Count; k++)
        {
            var (a, b) = _links[k];
            var delta = _pos[b] - _pos[a];
            float length = delta.Length();
            if (length < 1e-6f) continue;
            bool pa = _pinned[a], pb = _pinned[b];
            if (pa && pb) continue;
            var fix = delta * ((length - _rest[k]) / length);
            if (pa) _pos[b] -= fix;
            else if (pb) _pos[a] += fix;
            else
            {
                _pos[a] += fix * 0.5f;
                _pos[b] -= fix * 0.5f;
            }
        }
    }

    private void Collide()
    {
        for (int c = 0; c < Proxies.Count; c++)
        {
            var (carrier, radius) = Proxies[c];
            if (carrier == null || carrier.Owner.IsDestroyed || !carrier.Owner.EnabledInTree) continue;
            PushOut(carrier.Position, radius + PointRadius);
        }
        for (int c = 0; c < Colliders.Count; c++)
        {
            var sphere = Colliders[c];
            if (sphere == null || !sphere.IsEnabledInTree || sphere.Object.IsDestroyed) continue;
            var bounds = sphere.Bounds;
            // The world step that follows moves the sphere on: meet it where it will be.
            var centre = bounds.Center + (sphere.OwningBody is { } body && !body.IsKinematic ? body.Velocity * _dt : Vector3.Zero);
            PushOut(centre, bounds.Extents.X + PointRadius);
        }
    }

    private void PushOut(Vector3 centre, float reach)
    {
        for (int i = 0; i < _pos.Length; i++)
        {
            if (_pinned[i]) continue;
            var away = _pos[i] - centre;
            float d2 = away.LengthSquared();
            if (d2 >= reach * reach) continue;
            float d = MathF.Sqrt(d2);
            var normal = d > 1e-6f ? away / d : -Vector3.UnitY;
            _pos[i] = centre + normal * reach;
        }
    }

    private void EnsurePlaced()
    {
        if (_placed && _pos.Length == _local.Count) return;
        _placed = true;
        int n = _local.Count;
        _pos = new Vector3[n];
        _prev = new Vector3[n];
        for (int i = 0; i < n; i++) _pos[i] = _prev[i] = RestPosition(i);
        _rest = new float[_links.Count];
        for (int k = 0; k < _links.Count; k++) _rest[k] = Vector3.Distance(_pos[_links[k].A], _pos[_links[k].B]);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
