using System.Numerics;
using FlingHand.Runtime.Core;
using Jitter2;
using Jitter2.Dynamics;

namespace FlingHand.Runtime.Physics;

/// <summary>
/// The rigid-body world of one engine, stepped single-threaded at the engine's fixed rate (substeps keep
/// each solver step at 1/60 s or less). Between steps the transforms are the truth: a moved transform
/// teleports its body before the next step; after a step awake bodies write their pose back. Contact and
/// trigger calls run on the main thread after the step. Layers: a 32×32 collision matrix; queries take
/// layer masks, and the default ray mask leaves out the "NoRays" layer.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int EveryLayer = ~0;
    public const int DefaultRayMask = ~(1 << LayerTable.NoRays);

    private readonly World _world;
    private readonly List<Body> _bodies = new();
    private readonly List<Body> _writeOrder = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _staticColliders = new();
    private readonly List<Joint> _joints = new();
    private readonly int[] _layerMasks = new int[LayerTable.Count];
    private bool _dirty, _topologyDirty, _orderDirty;
    private int _nextColliderId = 1;
    private long _nextOrder;
    private float _dampingStep = 0.02f;
    private long _stepIndex;

    internal PhysicsWorld(Engine engine)
    {
        Engine = engine;
        Array.Fill(_layerMasks, EveryLayer);
        _world = new World
        {
            Gravity = new Jitter2.LinearMath.JVector(0, -9.81f, 0),
            AllowDeactivation = true,
            SubstepCount = 2,
        };
        var filters = new Filters(this);
        _world.BroadPhaseFilter = filters;
        _world.NarrowPhaseFilter = filters;
        engine.Objects.AddTreeListener(this);
        SeedBroadPhase(_world.DynamicTree, engine.Seed, engine.Log);
    }

    /// <summary>
    /// The broad phase widens each moving box by a random factor from a generator of its own that
    /// is seeded differently in every process; which pairs it reports, and in what order, then
    /// differs from run to run and a replay drifts. Seeding it from the engine's seed makes a run
    /// repeat in any process. The generator is private to the library, hence the reflection.
    /// </summary>
    private static void SeedBroadPhase(Jitter2.Collision.DynamicTree tree, int seed, Diagnostics.Log log)
    {
        var field = typeof(Jitter2.Collision.DynamicTree).GetField("random", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        if (field == null || field.FieldType != typeof(Random))
        {
            log.Warning("Physics: the broad phase's random source was not found; runs may differ between processes.");
            return;
        }
        field.SetValue(tree, new Random(unchecked(seed * 7919 + 17)));
    }

    public Engine Engine { get; }

    /// <summary>Acceleration of every body that uses gravity, m/s².</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Number of physics steps run so far.</summary>
    public long StepCount => _stepIndex;

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    internal float StepDeltaTime => Engine.Clock.StepDeltaTime;
    internal World Raw => _world;

    // ---- layers ----

    /// <summary>Sets whether objects on <paramref name="layerA"/> and <paramref name="layerB"/> collide (both ways).</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        if (GetLayerCollision(layerA, layerB) == collide) return;
        if (collide)
        {
            _layerMasks[layerA] |= 1 << layerB;
            _layerMasks[layerB] |= 1 << layerA;
        }
        else
        {
            _layerMasks[layerA] &= ~(1 << layerB);
            _layerMasks[layerB] &= ~(1 << layerA);
        }
        // Pairs already found by the broad phase are rebuilt so the change applies at once.
        foreach (var b in _bodies) b.ShapesDirty = true;
        foreach (var c in _staticColliders) c.ShapeDirty = true;
        MarkDirty();
    }

    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        return (_layerMasks[layerA] & (1 << layerB)) != 0;
    }

    /// <summary>Mask of the layers that collide with <paramref name="layer"/>.</summary>
    public int GetCollisionMask(int layer)
    {
        CheckLayer(layer);
        return _layerMasks[layer];
    }

    private static void CheckLayer(int layer)
    {
        if (layer < 0 || layer >= LayerTable.Count) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0..31.");
    }

    internal bool LayersCollide(Collider a, Collider b) =>
        (_layerMasks[a.Object.Layer & 31] & (1 << (b.Object.Layer & 31))) != 0;

    // ---- stepping ----

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds and dispatches contacts.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        var times = StepTimes;
        times?.Begin();
        Flush();

        int substeps = Math.Max(1, (int)MathF.Ceiling(dt * 60f - 1e-3f));
        if (_world.SubstepCount != substeps) _world.SubstepCount = substeps;
        if (MathF.Abs(dt - _dampingStep) > 1e-7f)
        {
            _dampingStep = dt;
            foreach (var b in _bodies) ApplyDamping(b);
        }

        // One pass over the bodies: moved transforms in, pending forces applied, runaways found.
        SyncAndPrepareBodies(dt);
        SyncStaticsFromTransforms();
        RemoveRunaways(_runaways, "before the step");
        _stepIndex++;
        _events.Clear();
        times?.Mark(PhysicsStepTimes.Part.Before);
        _world.Step(dt, false);
        times?.Mark(PhysicsStepTimes.Part.Engine);
        WriteBack();
        RemoveRunaways(_runaways, "after the step");
        times?.Mark(PhysicsStepTimes.Part.WriteBack);
        SweepPairs();
        DispatchEvents();
        times?.Mark(PhysicsStepTimes.Part.Contacts);
    }

    /// <summary>When set, each step's parts are timed into it (for measuring the layer's own cost).</summary>
    internal PhysicsStepTimes? StepTimes { get; set; }

    /// <summary>No body is simulated farther from the origin than this (metres): beyond it single precision breaks down.</summary>
    public const float BodyLimit = 1e6f;

    private readonly List<Body> _runaways = new();

    /// <summary>
    /// Whether a body's pose and speed are finite numbers in range. A body that is not, is taken out of
    /// the simulation (<see cref="RemoveRunaways"/>), so a NaN never spreads through contacts into other
    /// bodies or out to the scene.
    /// </summary>
    private static bool IsRunaway(RigidBody rb) => IsRunaway(in rb.Data);

    private static bool IsRunaway(in RigidBodyData d)
    {
        var p = d.Position;
        var q = d.Orientation;
        var v = d.Velocity;
        var w = d.AngularVelocity;
        bool finite = float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W)
            && float.IsFinite(v.X + v.Y + v.Z) && float.IsFinite(w.X + w.Y + w.Z);
        return !finite || MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))) > BodyLimit;
    }

    /// <summary>Takes the bodies found to have run away out of the simulation, each logged.</summary>
    private void RemoveRunaways(List<Body> runaways, string when)
    {
        if (runaways.Count == 0) return;
        foreach (var b in runaways)
        {
            var rb = b.Rigid!;
            Engine.Log.Error($"Body '{b.Object.Name}' removed from the simulation {when}: position {rb.Position.ToV()}, velocity {rb.Velocity.ToV()} cannot be simulated.");
            RemoveBody(b);
            b.RememberVelocity(Vector3.Zero, Vector3.Zero); // a NaN speed must not come back with the body
            b.Enabled = false;
        }
        runaways.Clear();
    }

    /// <summary>Pushes moved transforms into the simulation now (queries and steps do it themselves).</summary>
    public void SyncBodiesFromTransforms()
    {
        Flush();
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++) SyncFromTransform(bodies[i]);
        SyncStaticsFromTransforms();
    }

    private void SyncFromTransform(Body b)
    {
        var t = b.Pose!;
        if (t.Version != b.SyncedVersion)
        {
            if (t.WorldScale != b.SyncedScale) RebuildBody(b);
            else TeleportRigid(b);
        }
        if (b.HasChildColliders) CheckChildColliders(b);
    }

    private void SyncStaticsFromTransforms()
    {
        var statics = _staticColliders;
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            if (t.WorldScale != c.SyncedScale) { RebuildStatic(c); continue; }
            var rb = c.StaticRigid!;
            rb.Position = t.Position.ToJ();
            rb.Orientation = t.Rotation.ToJ();
            c.SyncedVersion = t.Version;
        }
    }

    private void CheckChildColliders(Body b)
    {
        foreach (var c in b.Colliders)
        {
            if (c.Object == b.Object) continue;
            var t = c.Transform;
            if (t.LocalPosition != c.CachedLocalPosition || t.LocalRotation != c.CachedLocalRotation || t.LocalScale != c.CachedLocalScale)
            {
                RebuildBody(b);
                return;
            }
        }
    }

    internal void TeleportFromTransform(Body b)
    {
        Flush();
        if (b.Rigid == null) return;
        if (b.Transform.WorldScale != b.SyncedScale) RebuildBody(b);
        else TeleportRigid(b);
    }

    private static void TeleportRigid(Body b)
    {
        var t = b.Transform;
        var rot = t.Rotation;
        var rb = b.Rigid!;
        rb.Position = (t.Position + Vector3.Transform(b.ComLocal, rot)).ToJ();
        rb.Orientation = rot.ToJ();
        b.SyncedVersion = t.Version;
    }

    private void SyncAndPrepareBodies(float dt)
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (i + SyncPrefetchDistance < bodies.Count) CachePrefetch.Object(bodies[i + SyncPrefetchDistance].Pose!, 4);
            SyncFromTransform(b);
            if (b.IsKinematic) PrepareKinematic(b, b.Rigid!, dt);
            else if (b.PendingForce != Vector3.Zero || b.PendingTorque != Vector3.Zero) PrepareDynamic(b, b.Rigid!, dt);
            if (IsRunaway(in b.RigidData.Data)) _runaways.Add(b);
        }
    }

    // How many bodies ahead the pass before the step asks for a transform.
    private const int SyncPrefetchDistance = 8;

    private static void PrepareDynamic(Body b, RigidBody rb, float dt)
    {
        if (b.PendingForce != Vector3.Zero)
        {
            var impulse = (b.PendingForce * dt).ToJ();
            rb.ApplyImpulse(impulse);
            b.PendingForce = Vector3.Zero;
        }
        if (b.PendingTorque != Vector3.Zero)
        {
            b.ApplyAngularImpulse(b.PendingTorque * dt);
            b.PendingTorque = Vector3.Zero;
        }
    }

    private static void PrepareKinematic(Body b, RigidBody rb, float dt)
    {
        b.PendingForce = b.PendingTorque = Vector3.Zero;
        var v = Vector3.Zero;
        var w = Vector3.Zero;
        if (b.MoveTarget is { } target)
            v = (target - b.Position) / dt;
        if (b.SweepRotationTarget is { } targetRot)
        {
            var delta = targetRot * Quaternion.Inverse(rb.Orientation.ToQ());
            if (delta.W < 0) delta = -delta;
            float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
            if (sinHalf > 1e-7f)
            {
                float angle = 2f * MathF.Atan2(sinHalf, delta.W);
                w = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
            }
        }
        var jv = rb.Velocity;
        var jw = rb.AngularVelocity;
        if (jv.X != v.X || jv.Y != v.Y || jv.Z != v.Z) rb.Velocity = v.ToJ();
        if (jw.X != w.X || jw.Y != w.Y || jw.Z != w.Z) rb.AngularVelocity = w.ToJ();
        if (v != Vector3.Zero || w != Vector3.Zero) rb.SetActivationState(true);
    }

    /// <summary>A pose read from the engine, to be written to the transform of the body at
    /// <see cref="Index"/> in the write order (an index, not the body: no reference to store).</summary>
    private struct PoseWrite
    {
        public int Index;
        public Jitter2.LinearMath.JVector Position;
        public Jitter2.LinearMath.JQuaternion Orientation;
    }

    // Sized for a busy level, like the pair table, and grown when the write order is rebuilt, so a
    // step does not allocate.
    private PoseWrite[] _poseWrites = new PoseWrite[1280];
    // How many writes ahead the write-back asks for a transform (and, half as far, its child list):
    // far enough that a ragdoll's whole tree is on its way before its root's write walks it.
    private const int TransformPrefetchDistance = 16, ChildListPrefetchDistance = 8;

    /// <summary>
    /// Writes the poses of the bodies that moved back to their transforms. A body that neither was nor
    /// is awake kept the pose and speed it had before the step (checked then), so only the others are
    /// checked for running away; those are left as they are for <see cref="RemoveRunaways"/>.
    /// Two passes: the first only reads the engine's data, a short loop whose fetches overlap; the
    /// second writes the transforms, tree by tree, asking ahead for the transforms it will reach.
    /// </summary>
    private void WriteBack()
    {
        var bodies = _writeOrder;
        if (_poseWrites.Length < bodies.Count) _poseWrites = new PoseWrite[bodies.Count + bodies.Count / 4];
        var writes = _poseWrites;
        int count = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            ref readonly var d = ref b.RigidData.Data;
            bool active = !b.IsKinematic && d.IsActive;
            if ((b.IsKinematic || active || b.WasActive) && IsRunaway(in d))
            {
                _runaways.Add(b);
                continue;
            }
            b.SleepRequested = b.WakeRequested = false;
            bool moving;
            if (b.IsKinematic)
            {
                moving = b.MoveTarget != null || b.SweepRotationTarget != null;
                b.MoveTarget = null;
                b.SweepRotationTarget = null;
            }
            else
            {
                moving = active || b.WasActive;
                b.WasActive = active;
            }
            if (!moving) continue;
            ref var w = ref writes[count++];
            w.Index = i;
            w.Position = d.Position;
            w.Orientation = d.Orientation;
        }
        for (int i = 0; i < count; i++)
        {
            if (i + TransformPrefetchDistance < count) CachePrefetch.Object(bodies[writes[i + TransformPrefetchDistance].Index].Pose!, 4);
            if (i + ChildListPrefetchDistance < count) CachePrefetch.List(bodies[writes[i + ChildListPrefetchDistance].Index].Pose!.ChildList);
            ref var w = ref writes[i];
            var b = bodies[w.Index];
            var rot = w.Orientation.ToQ();
            // Most bodies have their centre of mass at their origin: no turn of a zero offset.
            var pos = b.ComLocal == Vector3.Zero ? w.Position.ToV() : w.Position.ToV() - Vector3.Transform(b.ComLocal, rot);
            var t = b.Pose!;
            t.WriteBackWorldPose(pos, rot, _stepIndex);
            b.SyncedVersion = t.Version;
        }
    }

    internal void ApplyMass(Body b)
    {
        var rb = b.Rigid!;
        rb.SetMassInertia(b.Mass);
    }

    internal void ApplyDamping(Body b)
    {
        // Per-step factor equivalent to v' = v / (1 + drag·dt).
        float dt = _dampingStep;
        float lin = 1f - 1f / (1f + b.Drag * dt);
        float ang = 1f - 1f / (1f + b.AngularDrag * dt);
        b.Rigid!.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }
}
