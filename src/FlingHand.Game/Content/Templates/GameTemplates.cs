/*
 * Assembles the template registry and adds the enemy variants and the hostage to it. Create calls
 * each template group's Register, then stores factories that run HumanoidTemplates.Build with
 * their own colours and settings. Variants adjust the enemy in a callback passed to Build and the
 * finished object afterwards. AssignEffects then copies effect templates from a filled registry to
 * the game manager.
 */
using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Physics;

namespace FlingHand.Game.Content.Templates;

/// <summary>Builds the registry of every object template the levels and scenes use.</summary>
public static class GameTemplates
{
    public static TemplateRegistry Create()
    {
        var r = new TemplateRegistry();
        EffectTemplates.Register(r);
        GearTemplates.Register(r);
        PropTemplates.Register(r);
        SceneryTemplates.Register(r);
        VehicleTemplates.Register(r);
        WeaponTemplates.Register(r);
        HazardTemplates.Register(r);
        BuildingTemplates.Register(r);
        ItemTemplates.Register(r);

        r.Add("Enemy", e => HumanoidTemplates.Build(e, "Enemy", new HumanoidLook(Palette.ShirtRed, Palette.Skin, Palette.Pants), registry: r));
        r.Add("BigEnemy", e =>
        {
            // The callback changes settings on the enemy component, here three hit points; scale
            // and mass are set on the returned object instead.
            var o = HumanoidTemplates.Build(e, "BigEnemy", new HumanoidLook(Palette.ShirtOrange, Palette.SkinDark, Palette.Pants),
                en => en.hitPoints = 3, r);
            // Scaling the root enlarges every part below it, so the looks need no separate sizes.
            o.Transform.LocalScale = new Vector3(1.5f);
            var body = o.GetComponent<Body>();
            if (body != null) body.Mass = 1.5f;
            return o;
        });
        r.Add("FlyingEnemy", e =>
        {
            var o = HumanoidTemplates.Build(e, "FlyingEnemy", new HumanoidLook(Palette.ShirtPurple, Palette.Skin, Palette.Pants), en =>
            {
                en.flySpeed = 1f;
                en.runSpeed = 0.5f;
                // Looked up when an enemy is built, not at registration; the name must match the
                // hat added by GearTemplates.
                en.hatOfChoice = r.Find("HatPropeller");
            }, r);
            var body = o.GetComponent<Body>();
            if (body != null) body.Drag = 1.5f;
            // Requires a bone named Spine; without one this line fails with a null reference.
            // Hanging the jetpack there makes it follow the torso's animation.
            var spine = o.Transform.FindDeep("Spine")!.Owner;
            Parts.Visual(spine, "Jetpack", Runtime.Rendering.Mesh.Box, Palette.MetalDark, new Vector3(0, 0.22f, -0.17f), new Vector3(0.3f, 0.36f, 0.14f));
            return o;
        });
        r.Add("HoppingEnemy", e => HumanoidTemplates.Build(e, "HoppingEnemy", new HumanoidLook(Palette.ShirtGreen, Palette.Skin, Palette.Pants), en =>
        {
            en.bounceSpeed = 4.5f;
            en.runSpeed = 0.5f;
        }, r));
        // Not for the hand to take: the tap that starts a hostage task would otherwise lift and drop a hostage.
        r.Add("Hostage", e => HumanoidTemplates.Build(e, "Hostage", new HumanoidLook(Palette.ShirtWhite, Palette.SkinDark, Palette.ShirtBlue), en =>
        {
            // Zero speed keeps a hostage from running, though it is built by the same code as the
            // enemies.
            en.runSpeed = 0;
            en.Object.Tag = Runtime.Core.SceneObject.DefaultTag;
        }, r));
        return r;
    }

    /// <summary>The templates the game controller hands to levels and the hand.</summary>
    public static void AssignEffects(Core.GameManager gm, TemplateRegistry r)
    {
        // Fills only the slots that are still null, so an effect assigned earlier is kept and a
        // second call replaces nothing already set.
        gm.EnemySpawnEffect ??= r.Find(EffectTemplates.EnemySpawnEffect);
        gm.FullyChargedEffect ??= r.Find(EffectTemplates.FullyChargedEffect);
        gm.AbilityUpgradeEffect ??= r.Find(EffectTemplates.AbilityUpgradeEffect);
    }
}
