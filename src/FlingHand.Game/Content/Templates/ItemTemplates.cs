/*
 * Builds the player's bomb, buzz saw and small bomb, with the short effects they use, and
 * registers them by name. Records makes the priced entries for the item panel and links each to
 * its registered template, so Register has to come first. The two bombs share one look, drawn by
 * BombLook at a given diameter, and each passes the resulting fuse effect to its own item
 * component. The explosion is borrowed from HazardTemplates, which must be registered before a
 * bomb or its blast is built.
 */
using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Gameplay.Items;
using FlingHand.Game.Tuning;
using FlingHand.Game.Visuals;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content.Templates;

/// <summary>The player's own items (the bomb and the buzz saw), the small bomb bought in play, and their effects.</summary>
public static class ItemTemplates
{
    public const string Bomb = "PlayerItemBomb";
    public const string BuzzSaw = "PlayerItemBuzzSaw";
    public const string SmallBomb = "SmallPlayerBomb";
    public const string SmallBombBlast = "SmallBombBlast";
    public const string UpgradeEffect = "ItemUpgradeEffect";
    public const string SawSparks = "SawSparks";

    /// <summary>Stored keys of the items' levels (each item's id).</summary>
    public const string BombId = "item_bomb";
    public const string BuzzSawId = "item_buzzsaw";

    private static Material BombShell => Shared("ItemTemplates.BombShell", () => Palette.Lit("BombShell", "#2b2f3a"));
    private static Material Fuse => Shared("ItemTemplates.Fuse", () => Palette.Lit("BombFuse", "#c89a5a"));
    private static Material SawBlade => Shared("ItemTemplates.SawBlade", () => Palette.Lit("PlayerSawBlade", "#e8eef6"));
    private static Material SawHub => Shared("ItemTemplates.SawHub", () => Palette.Lit("PlayerSawHub", "#3fa7f5"));

    /// <summary>
    /// The key identifies the material for the whole session, hence the class name in front of it.
    /// With no current session a new material is made on every call.
    /// </summary>
    private static Material Shared(string key, Func<Material> make) => Core.GameSession.Current?.Cached(key, make) ?? make();

    public static void Register(TemplateRegistry r)
    {
        r.Add(SawSparks, _ => Effect(SawSparks, ParticlePreset.Sparks, 0.8f, 0.5f));
        r.Add(UpgradeEffect, _ =>
        {
            var o = Effect(UpgradeEffect, ParticlePreset.CoinBurst, 2f, 0.6f);
            Parts.Child(o, "Sparks", Vector3.Zero).AddComponent(new ParticleEffect(ParticlePreset.Sparks) { Scale = 0.8f });
            return o;
        });
        // Builds the full explosion with the engine passed in, then shrinks the result, so it
        // keeps the debris, smoke, sound and lifetime. The radius is set on the component as well
        // as the scale; the shake follows it.
        r.Add(SmallBombBlast, e =>
        {
            // Weaker than a barrel: one small bomb clears a knot of guards, not the level.
            var o = r.Get(HazardTemplates.Explosion).Build(e);
            o.Name = SmallBombBlast;
            o.Transform.LocalScale = new Vector3(0.8f);
            if (o.GetComponent<Explosion>() is { } blast)
            {
                blast.radius = 1.6f;
                blast.force = 500f;
            }
            return o;
        });
        r.Add(Bomb, _ => BombItem(r));
        r.Add(BuzzSaw, _ => BuzzSawItem(r));
        r.Add(SmallBomb, _ => SmallBombItem(r));
    }

    /// <summary>The item records the game controller offers, in panel order, priced by the tuning.</summary>
    public static PlayerItem[] Records(TemplateRegistry r, ItemTuning tuning) =>
    [
        new PlayerItemBomb { id = BombId, startPrice = tuning.BombStartPrice, priceStep = tuning.UpgradePriceStep, template = r.Find(Bomb) },
        new PlayerItemBuzzSaw { id = BuzzSawId, startPrice = tuning.BuzzSawStartPrice, priceStep = tuning.UpgradePriceStep, template = r.Find(BuzzSaw) },
    ];

    /// <summary>A round black bomb 0.7 m across at scale 1 (its level scales it), a brass cap and a fuse that sparks once held.</summary>
    private static SceneObject BombItem(TemplateRegistry r)
    {
        var o = new SceneObject(Bomb) { Tag = GameTags.CanGrab };
        // Half of the 0.7 diameter given to BombLook below; keep the two in step so the shell and
        // its collider match.
        o.AddComponent(new SphereCollider { Radius = 0.35f });
        // Rests beside the hand until taken: the grab frees it.
        o.AddComponent(new Body { Mass = 1f, AngularDrag = 0.5f, Constraints = BodyLocks.LockAll });
        o.AddComponent(new Grabbable());
        o.AddComponent(new Explosive { triggerForce = 1.5f, ExplosionPrefab = r.Find(HazardTemplates.Explosion) });
        var item = o.AddComponent(new PlayerItemBomb());
        BombLook(o, 0.7f, out var fuse);
        item.FuseParticles = fuse.Transform;
        return o;
    }

    /// <summary>
    /// Unlike the larger bomb, its visuals hang under a Model child, so the component can work on
    /// the look through bombObject apart from the root with its collider and body. It also uses the
    /// weaker blast.
    /// </summary>
    private static SceneObject SmallBombItem(TemplateRegistry r)
    {
        var o = new SceneObject(SmallBomb) { Tag = GameTags.CanGrab };
        o.AddComponent(new SphereCollider { Radius = 0.15f });
        o.AddComponent(new Body { Mass = 0.4f, AngularDrag = 0.5f, Constraints = BodyLocks.LockAll });
        o.AddComponent(new Grabbable());
        o.AddComponent(new Explosive { triggerForce = 1.5f, ExplosionPrefab = r.Find(SmallBombBlast) });
        var bomb = o.AddComponent(new SmallPlayerBomb());
        var model = Parts.Child(o, "Model", Vector3.Zero);
        BombLook(model, 0.3f, out var fuse);
        bomb.bombObject = model.Transform;
        bomb.FuseParticles = fuse.Transform;
        return o;
    }

    /// <summary>
    /// Every size and offset is a multiple of the diameter d, so one shape serves both bombs. The
    /// parent should be unscaled for d to be the real width.
    /// </summary>
    private static void BombLook(SceneObject parent, float d, out SceneObject fuseFx)
    {
        Parts.Visual(parent, "Shell", Mesh.Sphere, BombShell, Vector3.Zero, new Vector3(d));
        Parts.Visual(parent, "Band", Mesh.Cylinder, Palette.Gold, Vector3.Zero, Parts.CylinderScale(d * 1.02f, d * 0.12f));
        Parts.Visual(parent, "Cap", Mesh.Cylinder, Palette.Gold, new Vector3(0, d * 0.48f, 0), Parts.CylinderScale(d * 0.34f, d * 0.16f));
        Parts.Visual(parent, "Fuse", Mesh.Cylinder, Fuse, new Vector3(d * 0.06f, d * 0.66f, 0), Parts.CylinderScale(d * 0.07f, d * 0.26f), new Vector3(0, 0, -20));
        // Just off the tip of the fuse: its centre (0.06d, 0.66d), half length 0.13d and 20 degree
        // lean put the tip near (0.10d, 0.78d).
        fuseFx = Parts.Child(parent, "FuseParticles", new Vector3(d * 0.11f, d * 0.8f, 0));
        // The scale has a floor so that sparks stay visible: 0.7 is used as it is, while the small
        // bomb's 0.3 is raised to 0.5.
        fuseFx.AddComponent(new ParticleEffect(ParticlePreset.Fuse) { Scale = MathF.Max(0.5f, d) });
        // Starts disabled; the caller gets the object back and gives it to the item component,
        // which holds it as FuseParticles.
        fuseFx.SetEnabled(false);
    }

    /// <summary>A blade facing the player, with teeth and a blue hub; it spins about its axle.</summary>
    private static SceneObject BuzzSawItem(TemplateRegistry r)
    {
        var o = new SceneObject(BuzzSaw) { Tag = GameTags.CanGrab };
        o.AddComponent(new SphereCollider { Radius = 0.26f });
        o.AddComponent(new Body { Mass = 1f, AngularDrag = 0.5f, Constraints = BodyLocks.LockAll });
        o.AddComponent(new Grabbable());
        o.AddComponent(new KillInstantly());
        var saw = o.AddComponent(new PlayerItemBuzzSaw { sparksPrefab = r.Find(SawSparks) });
        // The axle points along the flight, so the player sees the whole blade spin as it flies away.
        var axle = Parts.Child(o, "Axle", Vector3.Zero, new Vector3(90, 0, 0));
        // Only the visuals are scaled. The blade's radius becomes 0.4 * 0.62 = 0.248, close to the
        // root's 0.26 collider, which this scale does not touch.
        axle.Transform.LocalScale = new Vector3(0.62f);
        // A separate child for the spin, so that turning it leaves the axle's tilt and scale
        // alone; the item receives it as inner.
        var inner = Parts.Child(axle, "Inner", Vector3.Zero);
        Parts.Visual(inner, "Blade", Mesh.Cylinder, SawBlade, Vector3.Zero, Parts.CylinderScale(0.8f, 0.04f));
        for (int i = 0; i < 14; i++)
        {
            // Fourteen teeth about 25.7 degrees apart. Tooth 7 is at 180 degrees, so it sits at
            // (-0.43, 0, 0) with a yaw of -180 + 45 = -135.
            float a = i * (360f / 14f) * MathF.PI / 180f;
            Parts.Visual(inner, "Tooth", Mesh.Box, SawBlade, new Vector3(0.43f * MathF.Cos(a), 0, 0.43f * MathF.Sin(a)),
                new Vector3(0.1f, 0.035f, 0.06f), new Vector3(0, -i * (360f / 14f) + 45f, 0));
        }
        // Marks on the blade make its turning visible.
        for (int i = 0; i < 3; i++)
        {
            float a = i * 120f * MathF.PI / 180f;
            // At 0.05 thick against the blade's 0.04, a mark shows on both faces. It lies along
            // the radius from 0.14 to 0.30, clear of the hub's 0.12.
            Parts.Visual(inner, "Mark", Mesh.Box, Palette.MetalDark, new Vector3(0.22f * MathF.Cos(a), 0, 0.22f * MathF.Sin(a)),
                new Vector3(0.16f, 0.05f, 0.05f), new Vector3(0, -i * 120f, 0));
        }
        Parts.Visual(inner, "Hub", Mesh.Cylinder, SawHub, Vector3.Zero, Parts.CylinderScale(0.24f, 0.08f));
        saw.inner = inner.Transform;
        return o;
    }

    /// <summary>
    /// The life has to cover the particles' own duration, since the whole object is removed when it
    /// runs out.
    /// </summary>
    private static SceneObject Effect(string name, ParticlePreset preset, float life, float scale)
    {
        var o = new SceneObject(name);
        o.AddComponent(new ParticleEffect(preset) { Scale = scale });
        o.AddComponent(new AutoDestroy { maxLifeSeconds = life });
        return o;
    }
}
