using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Destructibles;

/// <summary>
/// Goes off once at its first frame: pushes every body within <see cref="radius"/>, hurts enemies in
/// the inner half, and knocks loose building pieces in range.
/// </summary>
public class Explosion : Component
{
    /// <summary>The push is centred this far below the blast, so bodies fly up and out.</summary>
    public const float ForceCentreDrop = 1.5f;
    public const float PartReachDivisor = 1.5f;
    public const float HurtReachFactor = 0.5f;

    public float radius = 2f;
    public float force = 700f;
    public bool exploded;

    /// <summary>Played when it goes off (a bang and a camera shake).</summary>
    public Action<Explosion>? feedback;

    protected override void OnFirstFrame() => Explode();

    public void Explode()
    {
        if (exploded) return;
        var centre = Transform.Position;
        var pushCentre = centre - new Vector3(0, ForceCentreDrop, 0);
        var hits = Engine.Physics.CollidersInSphere(centre, radius, PhysicsWorld.EveryLayer);
        foreach (var collider in hits)
        {
            var body = collider.Object.GetComponent<Body>();
            if (body == null || !Component.IsAlive(body)) continue;
            body.WakeUp();
            var bodyPos = body.Transform.Position;

            var part = body.Object.GetComponent<DemolishBuildingPart>();
            if (part != null && Vector2.Distance(new(centre.X, centre.Y), new(bodyPos.X, bodyPos.Y)) < radius / PartReachDivisor)
                part.ActivatePart();

            var enemy = body.Object.GetComponent<Enemy>();
            if (enemy != null && Component.IsAlive(enemy))
            {
                enemy.noSleep = true;
                if (Vector3.Distance(centre, bodyPos) < radius * HurtReachFactor)
                {
                    if (enemy.hitPoints > 1) enemy.hitPoints--;
                    else if (enemy.shieldInstance == null) enemy.die();
                }
            }

            if (!body.IsKinematic) body.AddBlastForce(force, pushCentre, radius, 0f, ForceKind.Force);
        }
        exploded = true;
        feedback?.Invoke(this);
    }
}
