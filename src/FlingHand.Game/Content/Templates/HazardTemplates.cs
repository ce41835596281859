/*
 * Builds the level's hazards, launchers and spawners as scene objects and registers each under a
 * name. Register gives the registry one factory per name; a running factory assembles a
 * SceneObject from colliders, a body, behaviour components and mesh visuals. Objects that emit
 * others, such as the barrel, cannon, launchers, gate and chute, look up their payload templates
 * in the same registry while they are being built, so those names have to be registered by then.
 * Materials go through the session's cache, so repeated builds share them.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Visuals;
using FlingHand.Runtime.Audio;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Content.Templates;

/// <summary>Explosive barrels and their blast, saws, the drop zone, the cannon, the path launcher, spawner gates and the top-up crate chute.</summary>
public static class HazardTemplates
{
    public const string Explosion = "Explosion";

    /// <summary>
    /// Each access goes through Shared under its string key, so two materials must not use the same
    /// key. Without a current session nothing is cached and each access makes a new material.
    /// </summary>
    public static Material BarrelRed => Shared("HazardTemplates.BarrelRed", () => Palette.Lit("BarrelRed", "#d8342c"));
    public static Material Hazard => Shared("HazardTemplates.Hazard", () => Palette.Lit("HazardYellow", "#f2c230"));
    public static Material SawSteel => Shared("HazardTemplates.SawSteel", () => Palette.Lit("SawSteel", "#d7dde6"));
    public static Material ZoneMark => Shared("HazardTemplates.ZoneMark", () => new(new Rgba(1f, 0.35f, 0.2f, 0.35f), lit: false) { Name = "ZoneMark" });
    public static Material PortalGlow => Shared("HazardTemplates.PortalGlow", () => new(new Rgba(0.55f, 0.35f, 1f), lit: false) { Name = "PortalGlow" });


    // One set of materials per game, like the palette's.
    private static Material Shared(string key, Func<Material> make) => Core.GameSession.Current?.Cached(key, make) ?? make();
    /// <summary>
    /// The lambdas only capture the registry; their Find and Get calls run when a template is
    /// built. The order of the lines here therefore matters less than having SmallCrate, Ball,
    /// Crate, Enemy and the warning marker, which this class does not add, registered before the
    /// first build that needs them.
    /// </summary>
    public static void Register(TemplateRegistry r)
    {
        r.Add(Explosion, _ => Blast());
        r.Add("BarrelShard", _ => Shard());
        // Calls Blast() for an object of its own, so the new name and the shard burst stay off the
        // plain Explosion template that bombs use.
        r.Add("BarrelBlast", _ =>
        {
            var o = Blast();
            o.Name = "BarrelBlast";
            o.AddComponent(new DebrisBurst { shardPrefab = r.Find("BarrelShard") });
            return o;
        });
        r.Add("ExplosiveBarrel", _ => Barrel(r));
        r.Add("Saw", _ => Saw());
        r.Add("CannonBall", _ => CannonBall());
        r.Add("DropZone", _ => DropZone(r));
        r.Add("Cannon", _ => Cannon(r));
        r.Add("SawLauncher", _ => PathLauncher(r, "SawLauncher", "Saw"));
        r.Add("CrateLauncher", _ => PathLauncher(r, "CrateLauncher", "SmallCrate"));
        r.Add("EnemyGate", _ => Gate(r));
        r.Add("CrateChute", _ => Chute(r));
        r.Add("FallingWeight", _ => Weight());
    }

    /// <summary>Fire ball, flying debris and smoke, with a bang; the blast pushes, hurts and demolishes.</summary>
    private static SceneObject Blast()
    {
        var o = new SceneObject(Explosion);
        o.AddComponent(new ParticleEffect(ParticlePreset.Explosion) { Scale = 1.5f });
        // Debris and smoke are children because each needs its own ParticleEffect beside the fire
        // ball's on the root; they share the root's position.
        var debris = Parts.Child(o, "Debris", Vector3.Zero);
        debris.AddComponent(new ParticleEffect(new ParticleSettings
        {
            Name = "Debris", Look = ParticleLook.Coin, Burst = 26, MaxParticles = 30, Lifetime = new(0.8f, 1.4f),
            Speed = new(4f, 9f), Spread = 70, EmitRadius = 0.3f, Gravity = 2.2f, Drag = 0.3f,
            StartSize = new(0.1f, 0.22f), EndSizeFactor = 0.8f,
            StartColor = new Rgba(0.35f, 0.2f, 0.15f, 1f), EndColor = new Rgba(0.2f, 0.15f, 0.12f, 0.8f),
        }));
        var smoke = Parts.Child(o, "Smoke", Vector3.Zero);
        smoke.AddComponent(new ParticleEffect(ParticlePreset.Smoke) { Scale = 1.6f, Duration = 1.2f, Looping = false });
        o.AddComponent(new Explosion { feedback = BangAndShake });
        // The limit has to outlast the longest effect: debris lives up to 1.4 s and smoke is
        // emitted for 1.2 s, both well inside 3 s. Raise it if either is made longer, or the
        // effects are cut short.
        o.AddComponent(new AutoDestroy { maxLifeSeconds = 3f });
        return o;
    }

    /// <summary>A blast is heard and felt: the bang, and a shake that grows with its reach.</summary>
    private static void BangAndShake(Explosion e)
    {
        // The sound does not depend on the object's engine, so a blast that has no engine is still
        // heard but shakes nothing.
        SoundManger.Current?.PlayBoom();
        // Strength is linear in the radius and capped: radius 1.6 gives 0.06 + 0.064 = 0.124, and
        // from radius 6 upward it stays at 0.3. The radius is read when the callback runs, so a
        // template that changes it after Blast() gets a matching shake.
        if (e.Object.Engine is { } engine) ImpactFeel.Shake(engine, Math.Clamp(0.06f + 0.04f * e.radius, 0.06f, 0.3f), 0.2f);
    }

    /// <summary>A curved piece of a burst barrel's skin: it flies, bounces and touches nothing it could hurt.</summary>
    private static SceneObject Shard()
    {
        // The NoDamage tag marks the shard as harmless; its collider has the same size as the
        // skin, so it lands on what is seen.
        var o = new SceneObject("BarrelShard") { Tag = GameTags.NoDamage };
        o.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.04f, 0.22f) });
        o.AddComponent(new Body { Mass = 0.1f, AngularDrag = 0.2f });
        Parts.Visual(o, "Skin", Mesh.Box, BarrelRed, Vector3.Zero, new Vector3(0.3f, 0.04f, 0.22f));
        // Slightly thicker than the skin and raised by 0.001, so its top lies at 0.022 against the
        // skin's 0.020 and the stripe shows there.
        Parts.Visual(o, "Band", Mesh.Box, Hazard, new Vector3(0, 0.001f, 0), new Vector3(0.08f, 0.042f, 0.22f));
        return o;
    }

    /// <summary>
    /// The collider is an upright capsule whose radius of 0.36 is half the drum's 0.72 width;
    /// change the two together. The barrel itself holds no blast: it only names BarrelBlast as the
    /// prefab for Explosive, which in turn brings the shards.
    /// </summary>
    private static SceneObject Barrel(TemplateRegistry r)
    {
        var o = new SceneObject("ExplosiveBarrel") { Tag = GameTags.CanGrab };
        o.AddComponent(new CapsuleCollider { Radius = 0.36f, Height = 1.05f, Direction = 1 });
        o.AddComponent(new Body { Mass = 1f, AngularDrag = 0.4f });
        o.AddComponent(new Grabbable());
        o.AddComponent(new Explosive { triggerForce = 4f, ExplosionPrefab = r.Find("BarrelBlast") });
        Parts.Visual(o, "Drum", Mesh.Cylinder, BarrelRed, Vector3.Zero, Parts.CylinderScale(0.72f, 1f));
        // Widths are stepped so that no surfaces coincide: the drum is 0.72 wide, the yellow band
        // 0.735 and the hoops 0.75. The hoops cover heights 0.29 to 0.35 on either side of the
        // centre and stay clear of the band, which ends at 0.08.
        foreach (float y in new[] { -0.32f, 0.32f })
            Parts.Visual(o, "Hoop", Mesh.Cylinder, Palette.MetalDark, new Vector3(0, y, 0), Parts.CylinderScale(0.75f, 0.06f));
        Parts.Visual(o, "Band", Mesh.Cylinder, Hazard, Vector3.Zero, Parts.CylinderScale(0.735f, 0.16f));
        Parts.Visual(o, "Lid", Mesh.Cylinder, Palette.MetalDark, new Vector3(0, 0.5f, 0), Parts.CylinderScale(0.6f, 0.03f));
        Parts.Visual(o, "Cap", Mesh.Cylinder, Palette.Black, new Vector3(0.16f, 0.52f, 0), Parts.CylinderScale(0.1f, 0.05f));
        return o;
    }

    /// <summary>A spinning buzz saw: it kills the player when it gets near; grab it and throw it back.</summary>
    private static SceneObject Saw()
    {
        var o = new SceneObject("Saw") { Tag = GameTags.CanGrab };
        o.AddComponent(new SphereCollider { Radius = 0.42f });
        o.AddComponent(new Body { Mass = 1f, AngularDrag = 0.5f });
        o.AddComponent(new Grabbable());
        o.AddComponent(new KillInstantly());
        o.AddComponent(new Dangerous { radius = 1f });
        o.AddComponent(new SoundPlayer { Clip = HazardSounds.Saw, Loop = true, Volume = 0.35f });
        o.AddComponent(new PlaySoundOnStart());
        // A cylinder's axis is its local y, so the 90 degree tilt lays the blade's axle along z
        // and turns its flat face to the viewer. The Rotator sits on this child, which keeps the
        // turning apart from the root's body and collider.
        var spin = Parts.Child(o, "Spin", Vector3.Zero, new Vector3(90, 0, 0));
        spin.AddComponent(new Rotator { rotationSpeed = 1100f });
        Parts.Visual(spin, "Blade", Mesh.Cylinder, SawSteel, Vector3.Zero, Parts.CylinderScale(0.84f, 0.04f));
        // Twelve teeth 30 degrees apart fill the circle just outside the blade's 0.42 radius. The
        // yaw of -i * 30 follows the tooth round the rim and the extra 45 slants it: tooth 3 has a
        // = 90 degrees, so it sits at (0, 0, 0.45) with a yaw of -45.
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30f * MathF.PI / 180f;
            Parts.Visual(spin, "Tooth", Mesh.Box, SawSteel, new Vector3(0.45f * MathF.Cos(a), 0, 0.45f * MathF.Sin(a)), new Vector3(0.1f, 0.035f, 0.06f), new Vector3(0, -i * 30f + 45f, 0));
        }
        Parts.Visual(spin, "Hub", Mesh.Cylinder, Hazard, Vector3.Zero, Parts.CylinderScale(0.22f, 0.07f));
        return o;
    }

    /// <summary>A heavy iron weight on a frozen body: it hangs until struck, then drops on what is below.</summary>
    private static SceneObject Weight()
    {
        var o = new SceneObject("FallingWeight") { Tag = GameTags.CanGrab };
        // The box spans -0.3 to 0.3 in height, which covers the block (-0.3 to 0.2) and the cap
        // above it (up to 0.3). The ring and the rope stick out above and are not part of the
        // collision shape.
        o.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.6f, 0.8f) });
        o.AddComponent(new Body { Mass = 2.5f });
        o.AddComponent(new Grabbable());
        o.AddComponent(new FreezeAllUntilCollision());
        Parts.Visual(o, "Block", Mesh.Box, Palette.MetalDark, new Vector3(0, -0.05f, 0), new Vector3(0.8f, 0.5f, 0.8f));
        Parts.Visual(o, "Top", Mesh.Box, Palette.Black, new Vector3(0, 0.24f, 0), new Vector3(0.5f, 0.12f, 0.5f));
        Parts.Visual(o, "Ring", Mesh.Cylinder, Palette.Metal, new Vector3(0, 0.36f, 0), Parts.CylinderScale(0.18f, 0.1f), new Vector3(90, 0, 0));
        // The rope it hangs from; it goes with the weight once the weight drops.
        var rope = Parts.Child(o, "Rope", Vector3.Zero);
        // Centred at 2.45 and 4 long, the strand runs from 0.45 to 4.45, starting where the
        // upright ring ends (0.36 plus its 0.09 radius). Move both if the weight's height changes.
        Parts.Visual(rope, "Strand", Mesh.Cylinder, Palette.WoodDark, new Vector3(0, 2.45f, 0), Parts.CylinderScale(0.04f, 4f));
        // Needs the rope as a separate child, so that it can be hidden without the block.
        o.AddComponent(new HideWhenFreed { part = rope });
        return o;
    }

    /// <summary>
    /// Shared ammunition: the cannon fires it and the drop zone has it in its list. The visual's
    /// 0.56 is the diameter of the 0.28 collider.
    /// </summary>
    private static SceneObject CannonBall()
    {
        var o = new SceneObject("CannonBall") { Tag = GameTags.CanGrab };
        o.AddComponent(new SphereCollider { Radius = 0.28f });
        o.AddComponent(new Body { Mass = 1f, AngularDrag = 0.3f });
        o.AddComponent(new Grabbable());
        Parts.Visual(o, "Ball", Mesh.Sphere, Palette.Black, Vector3.Zero, new Vector3(0.56f));
        return o;
    }

    /// <summary>A circle on the ground (its X scale is the diameter) with objects raining from a hatch high above it.</summary>
    private static SceneObject DropZone(TemplateRegistry r)
    {
        var o = new SceneObject("DropZone");
        // Only x and z are widened; y stays at 1, so the circle grows without stretching upward.
        // Keep x and z equal or it becomes an ellipse.
        o.Transform.LocalScale = new Vector3(3f, 1f, 3f);
        o.AddComponent(new DropObjects
        {
            dropTime = 1.2f,
            m_Objects = new List<ObjectTemplate> { r.Get("SmallCrate"), r.Get("Ball"), r.Get("CannonBall") },
        });
        return o;
    }

    /// <summary>A cannon pointing up and forward: it lobs balls into the level at a steady beat.</summary>
    private static SceneObject Cannon(TemplateRegistry r)
    {
        var o = new SceneObject("Cannon");
        var mount = Parts.Child(o, "Mount", Vector3.Zero);
        Parts.Visual(mount, "Carriage", Mesh.Box, Palette.WoodDark, new Vector3(0, 0.25f, 0), new Vector3(0.8f, 0.4f, 1.1f));
        foreach (float x in new[] { -0.45f, 0.45f })
            Parts.Visual(mount, "Wheel", Mesh.Cylinder, Palette.Wood, new Vector3(x, 0.3f, 0), Parts.CylinderScale(0.6f, 0.1f), new Vector3(0, 0, 90));
        // Turning -35 degrees about x tips the barrel from straight up toward -z, which leaves it
        // 55 degrees above the horizon. The tube, rim and mouth are its children and take the tilt
        // with them; the carriage and wheels belong to the mount and stay level.
        var barrel = Parts.Child(o, "Barrel", new Vector3(0, 0.75f, 0), new Vector3(-35, 0, 0));
        Parts.Visual(barrel, "Tube", Mesh.Cylinder, Palette.Black, new Vector3(0, 0.35f, 0), Parts.CylinderScale(0.36f, 1.1f));
        Parts.Visual(barrel, "Rim", Mesh.Cylinder, Palette.MetalDark, new Vector3(0, 0.9f, 0), Parts.CylinderScale(0.44f, 0.1f));
        // The rim ends at 0.95 along the barrel, so the mouth lies 0.1 beyond it. The shooter,
        // smoke and sound sit here, and they follow if the barrel is aimed differently.
        var mouth = Parts.Child(barrel, "Mouth", new Vector3(0, 1.05f, 0));
        var fx = Parts.Child(mouth, "Smoke", Vector3.Zero);
        // PlayOnCreate is off so that building the cannon makes no puff; the effect is handed to
        // the shooter as its ShootFX instead.
        fx.AddComponent(new ParticleEffect(ParticlePreset.Explosion) { Scale = 0.45f, PlayOnCreate = false });
        var audio = mouth.AddComponent(new SoundPlayer { Clip = HazardSounds.Thump, Volume = 0.7f });
        mouth.AddComponent(new ObjectShooter { objectPrefab = r.Find("CannonBall"), force = 7f, shootInterval = 2.5f, ShootFX = fx, feedback = audio });
        return o;
    }

    /// <summary>A launcher on a post: every few seconds it sends an object along a curve at the player, flashing a warning first.</summary>
    private static SceneObject PathLauncher(TemplateRegistry r, string name, string projectile)
    {
        var o = new SceneObject(name);
        // The post reaches from the origin down to -1.6, so the launcher's origin is the centre of
        // the housing and has to be placed 1.6 above the ground.
        Parts.Visual(o, "Post", Mesh.Cylinder, Palette.MetalDark, new Vector3(0, -0.8f, 0), Parts.CylinderScale(0.18f, 1.6f));
        Parts.Visual(o, "Housing", Mesh.Box, Hazard, Vector3.Zero, new Vector3(0.7f, 0.5f, 0.7f));
        Parts.Visual(o, "Stripe", Mesh.Box, Palette.Black, Vector3.Zero, new Vector3(0.72f, 0.12f, 0.72f));
        var fx = Parts.Child(o, "Fx", Vector3.Zero);
        fx.AddComponent(new ParticleEffect(ParticlePreset.Sparks) { Scale = 0.6f, PlayOnCreate = false });
        o.AddComponent(new ObjectShooterPath
        {
            objectPrefab = r.Find(projectile),
            shootInterval = 4f,
            initialDelay = 1.5f,
            WarningUIMarker = r.Find(WeaponTemplates.WarningMarker),
            ShootFX = fx,
            pathSpeed = 2.2f,
            // Out over the level, then in toward the player's view.
            // Placed at (0, 2, 9) the path ends 1 m below the player's view.
            waypoints = new List<Vector3> { new(1.5f, 0f, -4f), new(-1f, -0.2f, -9f), new(0, -0.4f, -14.5f) },
        });
        return o;
    }

    /// <summary>A glowing gate enemies come out of (an <see cref="EnemySpawner"/> with its frame).</summary>
    private static SceneObject Gate(TemplateRegistry r)
    {
        var o = new SceneObject("EnemyGate");
        // The gate's origin is where enemies appear, 0.9 m above its foot.
        var frame = Parts.Child(o, "Frame", new Vector3(0, -0.9f, 0.4f));
        Parts.Visual(frame, "PostL", Mesh.Box, Palette.Stone, new Vector3(-0.8f, 1.1f, 0), new Vector3(0.3f, 2.2f, 0.3f));
        Parts.Visual(frame, "PostR", Mesh.Box, Palette.Stone, new Vector3(0.8f, 1.1f, 0), new Vector3(0.3f, 2.2f, 0.3f));
        Parts.Visual(frame, "Lintel", Mesh.Box, Palette.Stone, new Vector3(0, 2.3f, 0), new Vector3(1.9f, 0.3f, 0.34f));
        // The posts' inner faces are at -0.65 and 0.65, so a glow 1.3 wide fills the opening
        // exactly.
        Parts.Visual(frame, "Glow", Mesh.Box, PortalGlow, new Vector3(0, 1.1f, 0.05f), new Vector3(1.3f, 2.1f, 0.02f));
        o.AddComponent(new EnemySpawner { enemyPrefab = r.Find("Enemy"), count = 3, spawnRate = 2.5f, maxAliveEnemies = 3, runSpeed = 0.8f });
        return o;
    }

    /// <summary>A crate chute that tops the level up whenever two or fewer things are left to throw.</summary>
    private static SceneObject Chute(TemplateRegistry r)
    {
        var o = new SceneObject("CrateChute");
        Parts.Visual(o, "Hopper", Mesh.Box, Palette.MetalDark, new Vector3(0, 0.6f, 0), new Vector3(1f, 0.25f, 1f));
        Parts.Visual(o, "Lip", Mesh.Box, Hazard, new Vector3(0, 0.75f, 0), new Vector3(1.05f, 0.06f, 1.05f));
        // The drop point is the chute's own origin, 0.475 below the hopper's underside, so new
        // objects start beneath the hopper and not inside its mesh.
        var drop = Parts.Child(o, "DropPoint", Vector3.Zero);
        drop.AddComponent(new ExtraSpawner
        {
            toSpawnPrefabs = new[] { r.Get("Crate"), r.Get("SmallCrate"), r.Get("Ball") },
            minGrabbable = 2,
            checkRate = 1f,
        });
        return o;
    }
}
