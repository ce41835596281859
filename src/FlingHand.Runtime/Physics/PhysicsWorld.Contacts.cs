using System.Numerics;
using System.Runtime.InteropServices;
using FlingHand.Runtime.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FlingHand.Runtime.Physics;

// Which collider pairs touch, and the contact and trigger calls made when a pair starts touching.
public sealed partial class PhysicsWorld
{
    private struct PairState
    {
        public Collider A, B;
        public long LastStep;
    }

    private readonly struct PendingEvent(Collider a, Collider b, bool trigger, Vector3 velocityA, Vector3 velocityB, Vector3 point, Vector3 normal, float penetration)
    {
        public readonly Collider A = a, B = b;
        public readonly bool Trigger = trigger;
        public readonly Vector3 VelocityA = velocityA, VelocityB = velocityB;
        public readonly Vector3 Point = point;
        public readonly Vector3 Normal = normal; // from A toward B
        public readonly float Penetration = penetration;
    }

    // Sized for a busy level from the start (a hundred ragdolls on a pile touch in some 1,400
    // pairs): growing them mid-play would allocate during steps.
    private readonly Dictionary<ulong, PairState> _pairs = new(4096);
    private readonly List<PendingEvent> _events = new(1024);
    private readonly List<Component> _receivers = new();

    /// <summary>Called by the engine for every touching shape pair during the step (main thread, single-threaded step),
    /// right after <see cref="OnBroadPhase"/> passed the same pair, so layers need no second look.</summary>
    private bool OnNarrowPhase(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, float penetration)
    {
        if (!ShapeFilter.TryGet(shapeA, out var fa) || !ShapeFilter.TryGet(shapeB, out var fb)) return true;
        bool trigger = fa.Trigger || fb.Trigger;
        ulong key = fa.ColliderId < fb.ColliderId
            ? ((ulong)(uint)fa.ColliderId << 32) | (uint)fb.ColliderId
            : ((ulong)(uint)fb.ColliderId << 32) | (uint)fa.ColliderId;
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool known);
        if (!known)
        {
            var a = ((IColliderShape)shapeA).Collider;
            var b = ((IColliderShape)shapeB).Collider;
            state.A = a;
            state.B = b;
            var va = shapeA.RigidBody.Velocity.ToV();
            var vb = shapeB.RigidBody.Velocity.ToV();
            var point = (pointA.ToV() + pointB.ToV()) * 0.5f;
            _events.Add(new PendingEvent(a, b, trigger, va, vb, point, normal.ToV(), penetration));
        }
        state.LastStep = _stepIndex;
        return !trigger;
    }

    /// <summary>Every potential pair, every step: reads only the two shapes' filter data (layers, a body
    /// with collisions off, bodies joined so that they must not touch).</summary>
    private static bool OnBroadPhase(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!ShapeFilter.TryGet(proxyA, out var fa) || !ShapeFilter.TryGet(proxyB, out var fb)) return true;
        // Layer masks are symmetric; a body with collisions off has no layer bit and an empty mask.
        if ((fa.LayerMask & fb.LayerBit) == 0) return false;
        if ((fa.PartnerBits & fb.BodyBit) == 0) return true;
        var ba = ((IColliderShape)proxyA).Collider.Owner;
        var bb = ((IColliderShape)proxyB).Collider.Owner;
        return ba == null || bb == null || !ba.NoCollideWith.Contains(bb);
    }

    /// <summary>Forgets pairs that stopped touching; a pair whose bodies both sleep stays known.</summary>
    private void SweepPairs()
    {
        foreach (var (key, state) in _pairs)
        {
            if (state.LastStep == _stepIndex) continue;
            if (IsResting(state.A) && IsResting(state.B)) continue;
            _pairs.Remove(key);
        }
    }

    private static bool IsResting(Collider c)
    {
        // Through the handle: the engine's body objects are not otherwise fetched after the step.
        var owner = c.Owner;
        if (owner?.Rigid != null) return !owner.RigidData.Data.IsActive;
        var rb = c.StaticRigid;
        return rb != null && !rb.IsActive;
    }

    private void PurgePairs(Collider c)
    {
        if (_pairs.Count == 0) return;
        foreach (var (key, state) in _pairs)
            if (state.A == c || state.B == c) _pairs.Remove(key);
    }

    private void PurgePairs(List<Collider> colliders)
    {
        foreach (var c in colliders) PurgePairs(c);
    }

    private void DispatchEvents()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.A.World != this || e.B.World != this) continue; // removed by an earlier call
            if (e.Trigger)
            {
                if (Listens(e.A, trigger: true)) Deliver(e.A, e.B, null);
                if (e.A.World == this && e.B.World == this && Listens(e.B, trigger: true)) Deliver(e.B, e.A, null);
                continue;
            }
            if (Listens(e.A, trigger: false))
                Deliver(e.A, e.B, new Contact(e.A, e.B, e.VelocityB - e.VelocityA, new ContactPoint(e.Point, -e.Normal, -e.Penetration)));
            // The touch happened for both: B hears of it even when A's handler switched A off
            // (a thrown enemy that turns into a ragdoll on impact still hits its target).
            if (e.B.World != this || e.B.Object.IsDestroyed) continue;
            if (Listens(e.B, trigger: false))
                Deliver(e.B, e.A, new Contact(e.B, e.A, e.VelocityA - e.VelocityB, new ContactPoint(e.Point, e.Normal, -e.Penetration)));
        }
        _events.Clear();
    }

    /// <summary>Whether any component that would receive the call handles it (saves building unused contacts).</summary>
    private static bool Listens(Collider receiver, bool trigger)
    {
        if (Handles(receiver.Object, trigger)) return true;
        var bodyObj = receiver.Owner?.Object;
        return bodyObj != null && bodyObj != receiver.Object && Handles(bodyObj, trigger);
    }

    private static bool Handles(SceneObject obj, bool trigger)
    {
        // By index: a foreach over the read-only list would box an enumerator for every touch.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (trigger ? c.Traits.Trigger : c.Traits.Contact) return true;
        }
        return false;
    }

    /// <summary>Calls the components of the receiving collider's object, and of its body's object when that differs.</summary>
    private void Deliver(Collider receiver, Collider other, Contact? contact)
    {
        var obj = receiver.Object;
        DeliverTo(obj, other, contact);
        var bodyObj = receiver.Owner?.Object;
        if (bodyObj != null && bodyObj != obj) DeliverTo(bodyObj, other, contact);
    }

    private void DeliverTo(SceneObject obj, Collider other, Contact? contact)
    {
        if (obj.IsDestroyed) return;
        _receivers.Clear();
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (contact != null ? c.Traits.Contact : c.Traits.Trigger) _receivers.Add(c);
        }
        var registry = Engine.Objects;
        foreach (var c in _receivers)
        {
            if (!c.Stage.IsActive() || !c.Enabled) continue;
            if (contact != null) registry.Safe(c, contact, static (x, k) => x.OnContact(k));
            else registry.Safe(c, other, static (x, o) => x.OnTriggerEntered(o));
        }
        _receivers.Clear();
    }

    /// <summary>The engine's filter hooks, forwarded to the world.</summary>
    private sealed class Filters(PhysicsWorld owner) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => OnBroadPhase(proxyA, proxyB);

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            owner.OnNarrowPhase(shapeA, shapeB, ref pointA, ref pointB, ref normal, penetration);
    }
}
