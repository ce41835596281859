/*
 * Keeps a building piece kinematic until Loosen frees it, on a hard enough contact, a call to
 * ActivatePart (an explosion does this) or its own timed support check. That check goes ahead once
 * at least two pieces of the same building are loose, so a single knocked-out piece does not bring
 * down the others. Loosen sets isActivated and nothing here clears it, so OnFrame and OnContact
 * then return at their first line.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Destructibles;

/// <summary>
/// A piece of a building: fixed (kinematic) until something thrown hits it, an explosion reaches
/// it or, once the building has started to fall, nothing holds it up; then it is loose debris the
/// hand can grab.
/// </summary>
public class DemolishBuildingPart : Component
{
    public const float SupportRayLength = 1.25f;
    public const float CheckInterval = 0.15f;
    private const float RayInset = 0.02f;
    public const float PushImpulse = 10f;
    public const float KillInstantlyPushImpulse = 20f;

    public Body? rb;
    public bool isActivated;
    public float activationForce = 0.1f;
    public bool autoFallDetection = true;
    public float nextCheckTime;
    public Collider? coll;

    protected override void OnFirstFrame()
    {
        rb = GetComponent<Body>();
        if (rb != null) rb.IsKinematic = true;
        coll = GetComponent<Collider>();
        // The first check falls 0.6 to 1.5 seconds after this frame, at random, which spreads the
        // building-wide search and the ray casts of many pieces over different frames.
        if (autoFallDetection) nextCheckTime = Now + 0.5f + 0.1f + (float)Engine.Random.NextDouble() * 0.9f;
    }

    protected override void OnFrame()
    {
        if (isActivated || !autoFallDetection) return;
        float now = Now;
        if (now <= nextCheckTime) return;
        nextCheckTime = now + CheckInterval;
        var building = Transform.Parent?.Parent;
        if (building == null) return;
        int loose = 0;
        foreach (var p in building.Owner.FindComponentsDownward<DemolishBuildingPart>(false))
            if (p.isActivated) loose++;
        if (loose <= 1) return;
        float halfHeight = coll != null ? coll.Bounds.Size.Y / 2f : 0f;
        // From just inside the bottom face, so a piece resting flush below is met.
        var bottom = Transform.Position - new Vector3(0, halfHeight - RayInset, 0);
        // The ray ends 1.25 below the bottom face. One collider other than the piece's own is
        // enough to count as support.
        foreach (var hit in Engine.Physics.RaycastThrough(bottom, -Vector3.UnitY, SupportRayLength + RayInset))
            if (hit.Collider != coll) return;
        Loosen();
    }

    public void ActivatePart() => Loosen();

    private void Loosen()
    {
        // Tested before the flag is set, so a repeated ActivatePart raises no second puff or
        // rumble.
        if (!isActivated) FindComponentUpward<BuildingCrumble>()?.PieceCameLoose(this);
        isActivated = true;
        if (rb != null)
        {
            rb.IsKinematic = false;
            rb.WakeUp();
        }
        if (GetComponent<Grabbable>() == null) Object.AddComponent<Grabbable>();
        Object.Tag = GameTags.CanGrab;
    }

    protected override void OnContact(Contact contact)
    {
        if (isActivated) return;
        var other = contact.OtherBody?.Object ?? contact.OtherObject;
        if (other.GetComponent<Enemy>() is { } enemy && !enemy.HasBeenGrabbed()) return;
        var otherPart = other.GetComponent<DemolishBuildingPart>();
        // Loose debris knocks nothing free unless the hand has held it, just as with enemies
        // above, so a collapse does not spread by falling pieces.
        if (otherPart != null && other.GetComponent<Grabbable>() is { } debris && !debris.HasBeenGrabbed()) return;
        if (contact.RelativeSpeed < activationForce) return;
        Loosen();
        if (otherPart == null && contact.Points.Count > 0)
        {
            var d = Transform.Position - contact.Points[0].Point;
            if (d.LengthSquared() > 1e-8f) d = Vector3.Normalize(d);
            float impulse = other.GetComponent<KillInstantly>() != null ? KillInstantlyPushImpulse : PushImpulse;
            rb?.AddForce(d * impulse, ForceKind.Impulse);
        }
    }

    private float Now => (float)Engine.Clock.Time;
}
