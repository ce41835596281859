using System.Globalization;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Tuning;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay.Items;

/// <summary>
/// The bomb item: bigger and stronger with each level. Its fuse lights once the hand holds it, and
/// it bursts like any explosive on a hard enough contact.
/// </summary>
public class PlayerItemBomb : PlayerItem
{
    public Transform? FuseParticles;
    public Grabbable? grabbable;
    public Explosive? explosive;

    /// <summary>The bomb's uniform scale at a level.</summary>
    public static float ScaleAt(int level, ItemTuning t) => (float)(t.BombScale + (double)t.BombScalePerLevel * level);

    // Worked in double: 0.17 × 100 in single precision logs "116.99999" where the design says 117.

    /// <summary>Blast force at a level (before a full charge multiplies it).</summary>
    public static float ForceAt(int level, ItemTuning t) => (float)((1 + (double)t.BombForcePerLevel * level) * t.BombForce);

    /// <summary>Blast radius at a level (before a full charge multiplies it).</summary>
    public static float RadiusAt(int level, ItemTuning t) => (float)(t.BombRadius + (double)t.BombRadiusPerLevel * level);

    protected override void OnFirstFrame()
    {
        grabbable = GetComponent<Grabbable>();
        explosive = GetComponent<Explosive>();
        var tuning = GameTuning.Of(Engine).Items;
        float s = ScaleAt(level, tuning);
        Transform.LocalScale = new System.Numerics.Vector3(s);
        float force = ForceAt(level, tuning), radius = RadiusAt(level, tuning);
        if (explosive?.ExplosionPrefab is { } blast) explosive.ExplosionPrefab = Sized(blast, force, radius, 1.5f * s);
        Engine.Log.Info("EXPLOSIVE:" + force.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnFrame()
    {
        if (grabbable != null && grabbable.isGrabbed && FuseParticles != null && !FuseParticles.Owner.EnabledSelf)
            FuseParticles.Owner.SetEnabled(true);
    }

    /// <summary>The blast template with this bomb's force, radius and size: every blast made from it has them.</summary>
    private static ObjectTemplate Sized(ObjectTemplate blast, float force, float radius, float scale) => new(blast.Name, engine =>
    {
        var o = blast.Build(engine);
        o.Transform.LocalScale = new System.Numerics.Vector3(scale);
        if (o.GetComponent<Explosion>() is { } e)
        {
            e.force = force;
            e.radius = radius;
        }
        return o;
    });
}
