/*
 * Registers the bullet, the warning marker, the guns, the enemies that carry them and the turret.
 * GunObject builds the pistols, the rifle and the turret's gun from a barrel length and a bullet
 * speed, while the enemies pass a configuring callback to HumanoidTemplates.Build. Templates refer
 * to each other through r.Find inside their build callbacks, so the order of registration does not
 * matter, but all of them must be registered before the first build: a missing one becomes null in
 * the field and does not throw.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.UI;
using FlingHand.Runtime.Audio;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Content.Templates;

/// <summary>Guns, bullets, the warning marker, armed enemies and the turret.</summary>
public static class WeaponTemplates
{
    /// <summary>
    /// Used both to register and to look up, here and in VehicleTemplates. Find answers a wrong
    /// name with null, so a mistyped literal would go unnoticed where a constant cannot drift.
    /// </summary>
    public const string Bullet = "Bullet";
    public const string WarningMarker = "WarningMarker";
    public const string MuzzleFlash = "MuzzleFlash";

    /// <summary>
    /// Shared asks the current game session for the material cached under this key, so each key
    /// must belong to one material. Without a session, every read creates a new one.
    /// </summary>
    public static Material BulletGlow => Shared("WeaponTemplates.BulletGlow", () => new(new Rgba(1f, 0.85f, 0.3f), lit: false) { Name = "BulletGlow" });
    public static Material TurretPaint => Shared("WeaponTemplates.TurretPaint", () => Palette.Lit("TurretPaint", "#6b7a4a"));


    // One set of materials per game, like the palette's.
    private static Material Shared(string key, Func<Material> make) => Core.GameSession.Current?.Cached(key, make) ?? make();
    public static void Register(TemplateRegistry r)
    {
        r.Add(Bullet, _ => BulletObject());
        r.Add(WarningMarker, _ => Marker());
        r.Add("Pistol", e => GunObject(e, r, "Pistol", barrel: 0.26f, bulletSpeed: 5f));
        r.Add("Rifle", e => GunObject(e, r, "Rifle", barrel: 0.6f, bulletSpeed: 7f));
        // The first armed enemy a player meets: its shots always go wide, so catching one is safe to learn.
        r.Add("TrainingPistol", e =>
        {
            // GunObject attaches a Gun on every path, so the lookup below cannot come back null.
            var g = GunObject(e, r, "TrainingPistol", barrel: 0.26f, bulletSpeed: 4f);
            g.GetComponent<Gun>()!.AlwaysMiss = true;
            return g;
        });
        // The callback stores templates in the enemy's fields, not finished objects; nothing is
        // built by these lookups.
        r.Add("TrainingPistolEnemy", e => HumanoidTemplates.Build(e, "TrainingPistolEnemy", new HumanoidLook(Palette.ShirtWhite, Palette.Skin, Palette.Pants), en =>
        {
            en.weaponOfChoice = r.Find("TrainingPistol");
            en.WarningUIMarker = r.Find(WarningMarker);
            en.shootInterval = 3.5f;
            en.shootStartDelay = 1f;
            en.hatOfChoice = r.Find("HatCap");
        }, r));

        r.Add("PistolEnemy", e => HumanoidTemplates.Build(e, "PistolEnemy", new HumanoidLook(Palette.ShirtBlue, Palette.Skin, Palette.Pants), en =>
        {
            en.weaponOfChoice = r.Find("Pistol");
            en.WarningUIMarker = r.Find(WarningMarker);
            en.shootInterval = 4f;
            en.shootStartDelay = 1.5f;
            en.hatOfChoice = r.Find("HatCap");
        }, r));
        // Starts shooting later than the pistol enemy (2 seconds against 1.5) but repeats faster
        // (3 against 4), and its bullets travel at 7 instead of 5.
        r.Add("RifleEnemy", e => HumanoidTemplates.Build(e, "RifleEnemy", new HumanoidLook(Palette.HeliBody, Palette.SkinDark, Palette.Pants), en =>
        {
            en.weaponOfChoice = r.Find("Rifle");
            en.WarningUIMarker = r.Find(WarningMarker);
            en.shootInterval = 3f;
            en.shootStartDelay = 2f;
            en.hatOfChoice = r.Find("HatHelmet");
        }, r));

        r.Add("Turret", e => TurretObject(e, r));
    }

    private static SceneObject BulletObject()
    {
        var o = new SceneObject(Bullet) { Tag = GameTags.CanGrab };
        // Drawn larger than a real round so a player can see it coming and catch it.
        o.AddComponent(new SphereCollider { Radius = 0.2f });
        // Kinematic, so gravity and contacts do not move the bullet while it stays in this mode.
        o.AddComponent(new Body { Mass = 0.8f, IsKinematic = true, AngularDrag = 0.3f });
        o.AddComponent(new Bullet());
        Parts.Visual(o, "Slug", Mesh.Capsule, Palette.Gold, Vector3.Zero, Parts.CapsuleScale(0.24f, 0.5f), new Vector3(90, 0, 0));
        Parts.Visual(o, "Tip", Mesh.Sphere, Palette.Metal, new Vector3(0, 0, -0.2f), new Vector3(0.2f));
        Parts.Visual(o, "Glow", Mesh.Sphere, BulletGlow, new Vector3(0, 0, 0.2f), new Vector3(0.22f));
        var trail = Parts.Child(o, "Trail", Vector3.Zero);
        // The end colour has alpha 0, so the trail fades out along its length instead of stopping
        // at a hard edge.
        trail.AddComponent(new LineShape { Thickness = 0.12f, Color = new Rgba(1f, 0.92f, 0.55f, 0.95f), EndColor = new Rgba(1f, 0.45f, 0.15f, 0f), SortOrder = 5 });
        trail.AddComponent(new BulletTrail());
        return o;
    }

    /// <summary>A red warning sign with an exclamation mark, flashing over a shooter before it fires.</summary>
    private static SceneObject Marker()
    {
        var o = new SceneObject(WarningMarker);
        o.AddComponent(new ShapeGroup { Tint = Rgba.White });
        o.AddComponent(new DiscShape { Radius = 0.26f, Color = new Rgba(0.95f, 0.15f, 0.12f), AlwaysOnTop = true, SortOrder = 20 });
        // Bar and dot lie slightly in front of the disc and sort one step above it (21 over 20),
        // which keeps the white sign on the red. The bar ends at y = -0.07 and the dot begins at
        // -0.105, leaving the gap of the exclamation mark.
        var bar = Parts.Child(o, "Bar", new Vector3(0, 0.04f, -0.002f));
        bar.AddComponent(new RectShape { Width = 0.07f, Height = 0.22f, Color = Rgba.White, AlwaysOnTop = true, SortOrder = 21 });
        var dot = Parts.Child(o, "Dot", new Vector3(0, -0.14f, -0.002f));
        dot.AddComponent(new RectShape { Width = 0.07f, Height = 0.07f, Color = Rgba.White, AlwaysOnTop = true, SortOrder = 21 });
        var marker = o.AddComponent(new InGameUIMarker { offset = new Vector3(0, 1.35f, 0), blinkRate = 0.12f });
        return o;
    }

    /// <summary>
    /// Lays out everything along Z from the barrel length. For the pistol's 0.26 the collider runs
    /// from -0.05 to 0.31, the flash sits just past it at 0.32 and the muzzle at 1.01.
    /// </summary>
    private static SceneObject GunObject(Engine engine, TemplateRegistry r, string name, float barrel, float bulletSpeed)
    {
        var w = new SceneObject(name);
        w.AddComponent(new BoxCollider { Size = new Vector3(0.08f, 0.16f, barrel + 0.1f), Center = new Vector3(0, 0, barrel / 2f), Enabled = false });
        // Together with the disabled box this keeps a carried weapon out of collisions; code that
        // lets go of it has to switch both back on.
        w.AddComponent(new Body { Mass = 0.5f, IsKinematic = true, CollisionsEnabled = false });
        w.AddComponent(new Weapon());
        Parts.Visual(w, "Grip", Mesh.Box, Palette.Black, new Vector3(0, -0.07f, 0.02f), new Vector3(0.06f, 0.14f, 0.07f));
        Parts.Visual(w, "Barrel", Mesh.Box, Palette.MetalDark, new Vector3(0, 0.01f, barrel / 2f), new Vector3(0.07f, 0.08f, barrel + 0.08f));
        // Only long guns get a stock: the rifle (0.6) and the turret's gun (0.55) do, the pistols
        // (0.26) do not.
        if (barrel > 0.4f) Parts.Visual(w, "Stock", Mesh.Box, Palette.WoodDark, new Vector3(0, -0.03f, -0.12f), new Vector3(0.07f, 0.12f, 0.22f));
        var muzzle = Parts.Child(w, "Muzzle", new Vector3(0, 0.01f, barrel + 0.75f));
        var fx = Flash(Parts.Child(w, "Flash", new Vector3(0, 0.01f, barrel + 0.06f)));
        var audio = w.AddComponent(new SoundPlayer { Clip = HazardSounds.Shot, Volume = 0.7f });
        var gun = w.AddComponent(new Gun
        {
            bulletSpawnPoint = muzzle.Transform,
            BulletPrefab = r.Find(Bullet),
            BulletSpeed = bulletSpeed,
            ShootFX = fx,
            shootFeedback = () => { if (Component.IsAlive(audio)) audio.Play(); },
        });
        return w;
    }

    /// <summary>
    /// Adds the effect to the given object and returns that object, so the caller can create and
    /// keep it in one expression. Nothing plays on creation; the gun receives it as ShootFX.
    /// Streaks live 0.08 to 0.16 seconds at speed 3 to 6, so they reach about one unit at most.
    /// </summary>
    private static SceneObject Flash(SceneObject o)
    {
        o.AddComponent(new ParticleEffect(new ParticleSettings
        {
            Name = "Flash", Look = ParticleLook.Streak, Burst = 14, MaxParticles = 16, Lifetime = new(0.08f, 0.16f),
            Speed = new(3f, 6f), Direction = Vector3.UnitZ, Spread = 25, Additive = true,
            StartSize = new(0.05f, 0.08f), StartColor = new Rgba(1f, 0.95f, 0.6f, 1f), EndColor = new Rgba(1f, 0.5f, 0.1f, 0f),
        }) { PlayOnCreate = false });
        return o;
    }

    /// <summary>A gun turret on a tripod stand: it turns to the player and fires on its own until it is knocked out.</summary>
    private static SceneObject TurretObject(Engine engine, TemplateRegistry r)
    {
        var o = new SceneObject("Turret");
        // The box is 1.7 high around y = 0.85, so its bottom is at the origin. The scaling at the
        // end therefore grows the turret upwards and leaves its foot on the ground.
        o.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1.7f, 0.8f), Center = new Vector3(0, 0.85f, 0) });
        o.AddComponent(new Body { Mass = 6f, IsKinematic = true });
        var turret = o.AddComponent(new Turret { hitPoints = 1, HealthBar = r.Find(EffectTemplates.HealthBar) });
        Parts.Visual(o, "Base", Mesh.Cylinder, Palette.MetalDark, new Vector3(0, 0.05f, 0), Parts.CylinderScale(0.9f, 0.1f));
        foreach (var a in new[] { 0f, 120f, 240f })
        {
            // Spaces three legs evenly and tilts each by 12 degrees towards the post. At 0 degrees
            // the leg stands at z = 0.22 with a tilt of -12 about X, which brings its top in to
            // about z = 0.12 and its foot out to 0.32.
            float rad = a * MathF.PI / 180f;
            Parts.Visual(o, "Leg", Mesh.Box, Palette.MetalDark, new Vector3(0.22f * MathF.Sin(rad), 0.5f, 0.22f * MathF.Cos(rad)), new Vector3(0.07f, 1f, 0.07f),
                new Vector3(-12f * MathF.Cos(rad), 0, 12f * MathF.Sin(rad)));
        }
        Parts.Visual(o, "Post", Mesh.Cylinder, Palette.Metal, new Vector3(0, 1.05f, 0), Parts.CylinderScale(0.14f, 0.3f));
        var head = Parts.Child(o, "Head", new Vector3(0, 1.35f, 0));
        turret.baseMesh = Parts.Visual(head, "Housing", Mesh.Box, TurretPaint, Vector3.Zero, new Vector3(0.55f, 0.4f, 0.6f));
        Parts.Visual(head, "Shield", Mesh.Box, Palette.MetalDark, new Vector3(0, 0.02f, 0.32f), new Vector3(0.62f, 0.46f, 0.05f));
        // The stock that comes with this barrel length ends up inside the housing, while the
        // barrel sticks out through the shield.
        var gunObject = GunObject(engine, r, "TurretGun", barrel: 0.55f, bulletSpeed: 5.5f);
        gunObject.Transform.SetParent(head.Transform, false);
        gunObject.Transform.LocalPosition = new Vector3(0, 0, 0.2f);
        gunObject.AddComponent(new GunAutoShoot { shootInterval = 3.5f, shootStartDelay = 2f, WarningUIMarker = r.Find(WarningMarker) });
        // Housing, shield and gun are children of this node, so turning it aims them as one; base,
        // legs and post stay still.
        turret.head = head.Transform;
        // Large enough to read as a gun emplacement from the player's end of the field.
        o.Transform.LocalScale = new Vector3(1.4f);
        return o;
    }
}
