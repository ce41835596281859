using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Weapons;

/// <summary>
/// A shot: flies kinematically toward a random point around the player's view by ray steps, knocks
/// away what it meets, hurts the player when it arrives 1 m below the camera, and once caught (or
/// after a hit) is an ordinary grabbable body that expires 2 s after it was last held.
/// </summary>
public class Bullet : Grabbable
{
    public const int BULLET_DAMAGE = 100;

    /// <summary>An AlwaysMiss aim point is kept at least this far beside the camera along X.</summary>
    public const float MissMargin = 0.75f;
    public const float MissPush = 0.5f;

    /// <summary>Radius of the sphere 1 m below the camera where a bullet reaches the player.</summary>
    public const float HitRadius = 0.5f;
    public const float RayLead = 0.5f;
    public const float ImpactImpulseFactor = 2f;

    public float Speed = 10f;
    public float MaxLifeSeconds = 2f;
    public bool AlwaysMiss;
    public bool isHit;
    public float startTime;
    public Body? body;
    public Camera? mainCamera;

    /// <summary>Where the flight was aimed (world space).</summary>
    public Vector3 aimPoint;

    /// <summary>Set when the bullet reached the player.</summary>
    public bool reachedPlayer;

    protected override void OnFirstFrame()
    {
        body = GetComponent<Body>();
        if (body != null) body.IsKinematic = true;
        startTime = Now;
        mainCamera = Engine.Cameras().Main;
        var cam = mainCamera?.Transform.Position ?? Enemy.DefaultLookTarget;
        var r = Engine.Random;
        var aim = new Vector3(cam.X + (float)(r.NextDouble() * 2 - 1), cam.Y - (float)r.NextDouble() - 0.5f, cam.Z);
        if (AlwaysMiss && MathF.Abs(aim.X - cam.X) < MissMargin)
        {
            float side = aim.X < cam.X ? -1f : 1f;
            aim.X += side * MissPush;
            // The push alone leaves a point that started near the middle inside the margin, close
            // enough to graze the hit sphere: keep it at least the margin away.
            if (MathF.Abs(aim.X - cam.X) < MissMargin) aim.X = cam.X + side * MissMargin;
        }
        aimPoint = aim;
        var away = Transform.Position - aim;
        if (away.LengthSquared() > 1e-8f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(away), Vector3.UnitY);
    }

    /// <summary>The flight direction: the bullet flies along its negative forward axis.</summary>
    public Vector3 Direction => -Transform.Forward;

    protected override void OnPhysicsStep()
    {
        float dt = Engine.Clock.StepDeltaTime;
        if (!isHit) Fly(dt);
        if (Object.IsDestroyPending) return;
        if (isGrabbed) startTime = Now;
        if (Now > startTime + MaxLifeSeconds) Object.Destroy();
    }

    // Kept between steps: a flying bullet casts every step.
    private readonly List<RayHit> _hits = new();

    private void Fly(float dt)
    {
        var dir = Direction;
        float step = Speed * dt;
        var origin = Transform.Position - RayLead * Transform.Forward;
        bool hitAny = false;
        Engine.Physics.RaycastThrough(origin, dir, _hits, step);
        foreach (var hit in _hits)
        {
            if (hit.Collider == null || hit.Collider.Object == Object || hit.Collider.Transform.IsUnder(Transform)) continue;
            hitAny = true;
            EndFlight();
            MoveTo(hit.Point);
            var other = hit.Body;
            if (other != null && !other.IsKinematic) other.AddForceAtPoint(ImpactImpulseFactor * Speed * dir, hit.Point, ForceKind.Impulse);
        }
        if (hitAny)
        {
            if (body != null) body.Velocity = dir * Speed * 0.3f;
            return;
        }

        var next = Transform.Position + dir * step;
        MoveTo(next);
        var cam = mainCamera?.Transform.Position ?? Enemy.DefaultLookTarget;
        if (Vector3.Distance(next, cam - Vector3.UnitY) < HitRadius)
        {
            reachedPlayer = true;
            GameManager.Instance?.player?.Hit(BULLET_DAMAGE);
            Object.Destroy();
        }
    }

    private void MoveTo(Vector3 p)
    {
        if (body != null) body.Position = p;
        else Transform.Position = p;
    }

    /// <summary>The flight is over: a free body from now on, trail off.</summary>
    private void EndFlight()
    {
        isHit = true;
        if (body != null)
        {
            body.IsKinematic = false;
            body.CollisionsEnabled = true;
        }
        var trail = FindComponentDownward<BulletTrail>(true);
        if (trail != null) trail.Enabled = false;
    }

    protected override void OnContact(Contact contact)
    {
        base.OnContact(contact);
        if (!isHit) EndFlight();
    }

    public override void OnGrab()
    {
        isHit = true;
        EndFlight();
        base.OnGrab();
    }

    private float Now => (float)Engine.Clock.Time;
}
