/*
 * Mirrors scene bodies, colliders and joints into the physics engine. Adding or removing a body
 * creates or drops its engine body at once, while collider ownership, shapes, body order and
 * constraints are only flagged and wait for Flush. Flush settles owners first, then shapes,
 * sorting and joints, and then the shapes that the joints changed. A registered collider ends up
 * either in the shape set of the nearest registered body on or above its object, or on a static
 * engine body of its own. The flags on each object say what to redo; _dirty only says that there
 * is something to do.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace FlingHand.Runtime.Physics;

// Bodies, colliders and joints joining and leaving the world, and rebuilding engine shapes.
public sealed partial class PhysicsWorld : ISceneTreeListener
{
    private readonly List<RigidBodyShape> _shapeBuffer = new();
    /// <summary>
    /// Parts measured from the body's origin, held until the centre of mass is known and they can
    /// be placed around it. RebuildBody clears and refills this shared buffer.
    /// </summary>
    private readonly List<(Collider collider, RigidBodyShape shape, Vector3 position, Quaternion rotation, float volume)> _partBuffer = new();

    /// <summary>
    /// Only lets the next Flush run; the caller must also set the flag that says what to redo, as a
    /// joint does with NeedsBuild.
    /// </summary>
    internal void MarkDirty() => _dirty = true;

    void ISceneTreeListener.ParentChanged(SceneObject obj) => OnHierarchyChanged();

    void ISceneTreeListener.LayerChanged(SceneObject obj) => OnLayerChanged(obj);

    /// <summary>
    /// A new parent can change both which body owns a collider and how deep a body lies, so
    /// ownership and sorting are both redone.
    /// </summary>
    internal void OnHierarchyChanged()
    {
        _topologyDirty = true;
        _orderDirty = true;
        _dirty = true;
    }

    /// <summary>
    /// Layer bits are copied into each shape's filter when it is built, so a new layer takes effect
    /// only through a rebuild.
    /// </summary>
    internal void OnLayerChanged(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is Collider col && col.World == this) OnColliderChanged(col);
    }

    internal void OnColliderChanged(Collider c)
    {
        if (c.World != this) return;
        // One changed collider can shift the shared centre of mass, so an owned collider has its
        // whole body rebuilt; an ownerless one is rebuilt alone.
        if (c.Owner != null) c.Owner.ShapesDirty = true;
        else c.ShapeDirty = true;
        _dirty = true;
    }

    // ---- bodies ----

    internal void AddBody(Body b)
    {
        if (b.World != null) return;
        var t = b.Transform;
        var rb = _world.CreateRigidBody();
        rb.Tag = b;
        b.World = this;
        b.Rigid = rb;
        b.RigidData = rb.Handle;
        b.Pose = t;
        b.Order = _nextOrder++;
        // Colliders are not assigned yet, so without an override the centre of mass starts at the
        // origin; RebuildBody works out the real one.
        b.ComLocal = b.CenterOfMassOverride ?? Vector3.Zero;
        rb.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.AffectedByGravity = b.UseGravity;
        rb.AllowedMotion = Body.ToMotionAxes(b.Constraints);
        rb.Position = (t.Position + Vector3.Transform(b.ComLocal, t.Rotation)).ToJ();
        rb.Orientation = t.Rotation.ToJ();
        ApplyMass(b);
        ApplyDamping(b);
        if (!b.IsKinematic)
        {
            rb.Velocity = b.StoredVelocity.ToJ();
            rb.AngularVelocity = b.StoredAngularVelocity.ToJ();
        }
        b.SyncedVersion = t.Version;
        b.SyncedScale = t.WorldScale;
        b.WasActive = true;
        b.ShapesDirty = true;
        _bodies.Add(b);
        // Colliders on or below this object may now belong to this body instead of a higher one or
        // a static body, so owners are resolved again.
        _topologyDirty = _orderDirty = _dirty = true;
    }

    internal void RemoveBody(Body b)
    {
        if (b.World != this) return;
        // Loops over a copy because DestroyJointParts takes the joint out of b.Joints. The joints
        // stay registered and pending, so they are built again if the body returns.
        foreach (var j in b.Joints.ToArray())
        {
            DestroyJointParts(j);
            j.NeedsBuild = true;
        }
        var rb = b.Rigid!;
        // Velocities must be read while the engine body still exists.
        b.RememberVelocity(rb.Velocity.ToV(), rb.AngularVelocity.ToV());
        _world.Remove(rb);
        // The colliders stay registered without an owner; the next ResolveOwners gives them to a
        // body further up or makes them static.
        foreach (var c in b.Colliders)
        {
            c.Owner = null;
            c.Shape = null;
            c.ShapeDirty = true;
        }
        PurgePairs(b.Colliders);
        b.Colliders.Clear();
        b.Rigid = null;
        b.RigidData = default;
        b.World = null;
        b.PendingForce = b.PendingTorque = Vector3.Zero;
        b.MoveTarget = null;
        b.SweepRotationTarget = null;
        _bodies.Remove(b);
        // Taking an entry out leaves the others in order, and Depth counts transforms rather than
        // bodies, so no new sort is requested.
        _writeOrder.Remove(b);
        _topologyDirty = _dirty = true;
    }

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        if (c.World != null) return;
        c.World = this;
        // Each registration takes a new id, which forms half of the contact pair key and orders
        // the sphere overlap results.
        c.Id = _nextColliderId++;
        c.Owner = null;
        c.Shape = null;
        c.ShapeDirty = true;
        _colliders.Add(c);
        _topologyDirty = _dirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        DetachCollider(c);
        PurgePairs(c);
        c.World = null;
        _colliders.Remove(c);
        _dirty = true;
    }

    /// <summary>
    /// A body's engine shape is not taken out here: it goes when the flagged rebuild clears that
    /// body's shapes. A static collider's engine body is removed at once.
    /// </summary>
    private void DetachCollider(Collider c)
    {
        if (c.Owner != null)
        {
            c.Owner.Colliders.Remove(c);
            c.Owner.ShapesDirty = true;
            c.Owner = null;
        }
        if (c.StaticRigid != null)
        {
            _world.Remove(c.StaticRigid);
            c.StaticRigid = null;
            _staticColliders.Remove(c);
        }
        c.Shape = null;
    }

    /// <summary>The nearest live body on the object or above it (for colliders not in a world).</summary>
    internal static Body? FindOwner(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var b = t.Owner.GetComponent<Body>();
            if (b != null && b.IsEnabledInTree) return b;
        }
        return null;
    }

    /// <summary>
    /// Unlike FindOwner, this tests registration in this world, not the enabled state. The search
    /// starts on the object itself, so its own body wins over a parent's.
    /// </summary>
    private Body? FindRegisteredOwner(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            foreach (var comp in t.Owner.Components)
                if (comp is Body b && b.World == this) return b;
        return null;
    }

    // ---- bringing the engine up to date ----

    /// <summary>Applies pending registrations, shape changes and joints.</summary>
    internal void Flush()
    {
        // A rebuild can ask for joints to be rebuilt and a joint for shapes; a few passes settle it.
        for (int pass = 0; pass < 3 && _dirty; pass++)
        {
            // Cleared before the work, so that anything flagged during the pass, such as joints
            // whose body's centre of mass moved, brings another pass.
            _dirty = false;
            if (_topologyDirty)
            {
                _topologyDirty = false;
                ResolveOwners();
            }
            RebuildDirtyShapes();
            if (_orderDirty)
            {
                _orderDirty = false;
                SortBodies();
            }
            // A joint still waiting for a body keeps NeedsBuild without setting _dirty, so it does
            // not cost extra passes; it is tried again in the next Flush that has work.
            foreach (var j in _joints)
                if (j.NeedsBuild) BuildJoint(j);
            // Joints that stop two bodies colliding have just flagged both; rebuilding now puts
            // the new partner bits into their shape filters within the same pass.
            RebuildDirtyShapes();
        }
        _dirty = false;
    }

    private void RebuildDirtyShapes()
    {
        foreach (var b in _bodies)
            if (b.ShapesDirty) RebuildBody(b);
        foreach (var c in _colliders)
            if (c.Owner == null && (c.ShapeDirty || c.StaticRigid == null)) RebuildStatic(c);
    }

    private void ResolveOwners()
    {
        foreach (var c in _colliders)
        {
            var owner = FindRegisteredOwner(c.Object);
            // Skips a collider that keeps its body, or that is still ownerless and already has a
            // static body. A new ownerless collider matches null to null but has no static body,
            // so it goes on and is marked.
            if (owner == c.Owner && (owner != null || c.StaticRigid != null)) continue;
            DetachCollider(c);
            c.Owner = owner;
            if (owner != null)
            {
                owner.Colliders.Add(c);
                owner.ShapesDirty = true;
            }
            else c.ShapeDirty = true;
        }
    }

    private void SortBodies()
    {
        foreach (var b in _bodies)
        {
            int depth = 0;
            // The climb overwrites the group at each registered body, so the outermost one wins.
            // With orders 5, 7 and 9 nested in that order, all three get group 5.
            long group = b.Order;
            for (var t = b.Transform.Parent; t != null; t = t.Parent)
            {
                depth++;
                if (RegisteredBodyOn(t.Owner) is { } above) group = above.Order;
            }
            b.Depth = depth;
            b.WriteGroup = group;
        }
        // Parents write back before their children so a child's world pose lands last.
        _bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
        // The write-back goes tree by tree (the bodies under one outermost body together, parents
        // first), so a ragdoll's transforms are written while they are in the cache; any order that
        // puts parents first writes the same poses.
        _writeOrder.Clear();
        _writeOrder.AddRange(_bodies);
        _writeOrder.Sort(static (a, b) =>
            a.WriteGroup != b.WriteGroup ? a.WriteGroup.CompareTo(b.WriteGroup)
            : a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
        // Grows with a quarter to spare (100 bodies give 125 slots), so a few more bodies do not
        // force a new array.
        if (_poseWrites.Length < _writeOrder.Count) _poseWrites = new PoseWrite[_writeOrder.Count + _writeOrder.Count / 4];
    }

    private Body? RegisteredBodyOn(SceneObject obj)
    {
        foreach (var comp in obj.Components)
            if (comp is Body b && b.World == this) return b;
        return null;
    }

    /// <summary>
    /// Works in two stages: it measures every part from the transform's origin, then places them
    /// around the centre of mass that those parts determine.
    /// </summary>
    private void RebuildBody(Body b)
    {
        b.ShapesDirty = false;
        var rb = b.Rigid!;
        var t = b.Transform;
        var bodyPos = t.Position;
        var bodyRot = t.Rotation;
        var invRot = Quaternion.Inverse(bodyRot);

        _partBuffer.Clear();
        Vector3 weighted = Vector3.Zero;
        float totalVolume = 0;
        SurfaceMaterial? material = null;
        b.HasChildColliders = false;
        foreach (var c in b.Colliders)
        {
            var ct = c.Transform;
            var scale = Collider.Abs(ct.WorldScale);
            var prim = c.CreatePrimitive(scale, out var primRot, out float volume);
            var worldCenter = ct.LocalToWorldPoint(c.Center);
            var localPos = Vector3.Transform(worldCenter - bodyPos, invRot);
            // Read from right to left: the primitive's own rotation, then the collider's world
            // rotation, then the turn into body space.
            var localRot = Quaternion.Normalize(invRot * ct.Rotation * primRot);
            _partBuffer.Add((c, prim, localPos, localRot, volume));
            // Triggers get a shape but no weight, and do not choose the surface. The first solid
            // collider with a material sets friction and bounce for the whole body.
            if (!c.IsTrigger)
            {
                weighted += localPos * volume;
                totalVolume += volume;
                material ??= c.Material;
            }
            c.CachedLocalPosition = ct.LocalPosition;
            c.CachedLocalRotation = ct.LocalRotation;
            c.CachedLocalScale = ct.LocalScale;
            if (c.Object != b.Object) b.HasChildColliders = true;
        }

        // Volume-weighted mean: volume 1 at x = 0 and volume 3 at x = 2 give x = 1.5. With
        // triggers only, the volume is zero and the origin is used, which avoids dividing by zero.
        var com = b.CenterOfMassOverride ?? (totalVolume > 0 ? weighted / totalVolume : Vector3.Zero);
        // The limit is on the squared distance, so shifts up to 0.00001 units do not cause joints
        // to be rebuilt.
        bool comMoved = Vector3.DistanceSquared(com, b.ComLocal) > 1e-10f;

        // Preserve keeps the engine from recomputing mass on each shape change; ApplyMass sets it
        // once the new shapes are in place.
        if (rb.Shapes.Count > 0) rb.ClearShapes(MassInertiaUpdateMode.Preserve);
        _shapeBuffer.Clear();
        ulong partners = PartnerBits(b);
        foreach (var part in _partBuffer)
        {
            var shape = Place(part.collider, part.shape, part.position - com, part.rotation);
            part.collider.Shape = shape;
            ShapeFilter.Set(shape, FilterFor(part.collider, b, partners));
            _shapeBuffer.Add(shape);
        }
        if (_shapeBuffer.Count > 0) rb.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
        _shapeBuffer.Clear();
        _partBuffer.Clear();

        ApplyMass(b);
        material ??= DefaultMaterial;
        rb.Friction = MathF.Max(0, material.DynamicFriction);
        rb.Restitution = Math.Clamp(material.Bounciness, 0f, 1f);

        b.ComLocal = com;
        // The engine places a body by its centre of mass, not the transform's origin. An unrotated
        // body at y = 1 with its centre 0.5 higher sits at y = 1.5 in the engine.
        rb.Position = (bodyPos + Vector3.Transform(com, bodyRot)).ToJ();
        rb.Orientation = bodyRot.ToJ();
        b.SyncedVersion = t.Version;
        b.SyncedScale = t.WorldScale;

        // Constraints hold their anchors relative to the engine body's position, which has just
        // moved against the transform, so they must be built again.
        if (comMoved)
            foreach (var j in b.Joints) { j.NeedsBuild = true; _dirty = true; }
    }

    /// <summary>
    /// The engine body is created on the first build and reused afterwards. It sits at the
    /// transform's origin, so the collider's centre becomes an offset of the shape.
    /// </summary>
    private void RebuildStatic(Collider c)
    {
        c.ShapeDirty = false;
        var t = c.Transform;
        var rb = c.StaticRigid;
        if (rb == null)
        {
            rb = _world.CreateRigidBody();
            rb.Tag = c;
            c.StaticRigid = rb;
            _staticColliders.Add(c);
        }
        else if (rb.Shapes.Count > 0) rb.ClearShapes(MassInertiaUpdateMode.Preserve);

        var pos = t.Position;
        var rot = t.Rotation;
        var prim = c.CreatePrimitive(Collider.Abs(t.WorldScale), out var primRot, out _);
        var localPos = Vector3.Transform(t.LocalToWorldPoint(c.Center) - pos, Quaternion.Inverse(rot));
        var shape = Place(c, prim, localPos, primRot);
        c.Shape = shape;
        ShapeFilter.Set(shape, FilterFor(c, null, 0));
        rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        var material = c.Material ?? DefaultMaterial;
        rb.Friction = MathF.Max(0, material.DynamicFriction);
        rb.Restitution = Math.Clamp(material.Bounciness, 0f, 1f);
        rb.MotionType = MotionType.Static;
        rb.Position = pos.ToJ();
        rb.Orientation = rot.ToJ();
        c.SyncedVersion = t.Version;
        c.SyncedScale = t.WorldScale;
    }

    /// <summary>
    /// Bodies 64 orders apart share a bit (3 and 67 both give bit 3). A clear bit proves two bodies
    /// are not partners; a set one only sends OnBroadPhase to check NoCollideWith.
    /// </summary>
    private static ulong BodyBit(Body b) => 1UL << (int)(b.Order & 63);

    private static ulong PartnerBits(Body b)
    {
        ulong bits = 0;
        foreach (var other in b.NoCollideWith) bits |= BodyBit(other);
        return bits;
    }

    /// <summary>The filters' view of a collider as it stands now: its shapes are rebuilt whenever
    /// its layer, the layer matrix, its trigger flag, its body's collisions or joints change.</summary>
    private ShapeFilter FilterFor(Collider c, Body? owner, ulong partnerBits)
    {
        int layer = c.Object.Layer & 31;
        // With collisions off, both the layer bit and the mask are zero, so the broad phase
        // rejects the shape on either side of a pair. Ray and sphere queries read the object's
        // layer instead and still find it.
        bool collides = owner == null || owner.CollisionsEnabled;
        return new ShapeFilter
        {
            ColliderId = c.Id,
            Trigger = c.IsTrigger,
            LayerBit = collides ? 1 << layer : 0,
            LayerMask = collides ? _layerMasks[layer] : 0,
            BodyBit = owner != null ? BodyBit(owner) : 0,
            PartnerBits = owner != null ? partnerBits : 0,
        };
    }

    /// <summary>
    /// Wraps the primitive only when it is really moved or turned. W near 1 or -1 both mean no
    /// rotation, since a quaternion and its negative are the same turn; the tolerance lets through
    /// about 0.16 degrees.
    /// </summary>
    private static RigidBodyShape Place(Collider c, RigidBodyShape prim, Vector3 offset, Quaternion rotation)
    {
        bool centred = offset.LengthSquared() < 1e-12f;
        bool straight = MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-6f;
        if (centred && straight) return prim;
        return new OffsetColliderShape(c, prim, offset.ToJ(), rotation.ToJMatrix());
    }

    private static readonly SurfaceMaterial DefaultMaterial = new();

    // ---- joints ----

    internal void AddJoint(Joint j)
    {
        if (j.World != null) return;
        j.World = this;
        j.NeedsBuild = true;
        _joints.Add(j);
        _dirty = true;
    }

    internal void RemoveJoint(Joint j)
    {
        if (j.World != this) return;
        DestroyJointParts(j);
        j.World = null;
        _joints.Remove(j);
    }

    /// <summary>Builds a pending joint; true when it links two bodies that must stop colliding.</summary>
    private bool BuildJoint(Joint j)
    {
        // Old parts go first, so a rebuild neither doubles the constraints nor leaves the former
        // bodies marked as partners.
        DestroyJointParts(j);
        var own = j.GetComponent<Body>();
        var other = j.ConnectedBody;
        // No connected body means the world and is accepted; a connected body that is not in this
        // world makes the joint wait.
        if (own == null || own.World != this || (other != null && other.World != this) || other == own)
        {
            j.NeedsBuild = true; // waits for its bodies
            return false;
        }
        // Cleared before building, so a joint that fails is not tried and logged again until
        // something asks for a rebuild.
        j.NeedsBuild = false;
        try
        {
            j.Build(_world, own.Rigid!, other?.Rigid ?? _world.NullBody);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Build adds its parts one by one, so a failure midway can leave some in the engine.
            foreach (var part in j.Parts) if (part.IsValid) _world.Remove(part);
            j.Parts.Clear();
            Engine.Log.Warning($"Joint on '{j.Name}' could not be built: {e.Message}");
            return false;
        }
        // Remembers the bodies actually joined, because ConnectedBody may have changed by the time
        // the parts are destroyed.
        j.OwnBody = own;
        j.LinkedBody = other;
        own.Joints.Add(j);
        other?.Joints.Add(j);
        j.BlocksCollision = other != null && !j.ConnectedBodiesCollide;
        if (!j.BlocksCollision) return false;
        // Recorded on both sides because the broad phase may present the pair in either order.
        own.NoCollideWith.Add(other!);
        other!.NoCollideWith.Add(own);
        own.ShapesDirty = other.ShapesDirty = true;
        return true;
    }

    private void DestroyJointParts(Joint j)
    {
        // The engine drops a body's constraints along with the body, so a part may already be
        // invalid.
        foreach (var part in j.Parts)
            if (part.IsValid) _world.Remove(part);
        j.Parts.Clear();
        var own = j.OwnBody;
        var other = j.LinkedBody;
        own?.Joints.Remove(j);
        other?.Joints.Remove(j);
        if (own != null && other != null && j.BlocksCollision)
        {
            own.NoCollideWith.Remove(other);
            other.NoCollideWith.Remove(own);
            if (own.World == this) own.ShapesDirty = true;
            if (other.World == this) other.ShapesDirty = true;
            _dirty = true;
        }
        // With the links cleared, a second call finds nothing to undo, as when RemoveBody is
        // followed by BuildJoint.
        j.OwnBody = null;
        j.LinkedBody = null;
        j.BlocksCollision = false;
    }
}
