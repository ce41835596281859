using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Destructibles;

/// <summary>Bursts into its explosion on the first contact faster than <see cref="triggerForce"/>.</summary>
public class Explosive : Component, IExplosive
{
    public float triggerForce = 1.5f;
    public ObjectTemplate? ExplosionPrefab;
    public float forceAndRadiusMultiplier { get; set; } = 1f;
    public bool exploded;

    /// <summary>Makes <paramref name="target"/> explosive (the explosive super power does this to what it grabs).</summary>
    public static IExplosive? AddTo(SceneObject target, float triggerForce, ObjectTemplate? explosion)
    {
        if (target.GetComponent<Explosive>() is { } existing) return existing;
        return target.AddComponent(new Explosive { triggerForce = triggerForce, ExplosionPrefab = explosion });
    }

    protected override void OnContact(Contact contact)
    {
        if (exploded || contact.RelativeSpeed <= triggerForce) return;
        Explode();
    }

    /// <summary>Goes off now, whatever touched it (a nearby explosion sets barrels off too).</summary>
    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        if (ExplosionPrefab != null)
        {
            var o = Engine.Spawn(ExplosionPrefab, Transform.Position, null);
            o.Transform.LocalScale *= forceAndRadiusMultiplier;
            var explosion = o.GetComponent<Explosion>();
            if (explosion != null)
            {
                explosion.radius *= forceAndRadiusMultiplier;
                explosion.force *= forceAndRadiusMultiplier;
            }
        }
        Object.Destroy();
    }
}
