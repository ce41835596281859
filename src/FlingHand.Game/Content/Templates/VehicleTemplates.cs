/*
 * Registers the "Helicopter" template, whose callback builds a new object tree on each run. The
 * root carries the hull collider, the kinematic body and the HelicopterEnemy, and the callback
 * hands that component the parts it has to reach later: cabin, wings, rotors and crash effects.
 * The health bar, bullet and warning marker are looked up with Find inside the callback, so they
 * may be registered after the helicopter; one that is still missing when it is built leaves null
 * in its field.
 */
using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Visuals;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Content.Templates;

/// <summary>The helicopter: a kinematic body that hovers, with wings and rotors that fall off when it crashes.</summary>
public static class VehicleTemplates
{
    public static void Register(TemplateRegistry r)
    {
        r.Add("Helicopter", _ =>
        {
            var o = new SceneObject("Helicopter");
            // Reaches from z = -2.0 to 1.2, so it covers the cabin and most of the tail boom. It
            // is the only collider here that starts enabled; those on the wings and rotors are
            // off.
            o.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 1.2f, 3.2f), Center = new Vector3(0, 0, -0.4f) });
            o.AddComponent(new Body { Mass = 5f, IsKinematic = true });
            o.AddComponent(new SineMove { duration = 3f, values = new Vector3(0.6f, 0.25f, 0) });
            var heli = o.AddComponent(new HelicopterEnemy { hitPoints = 3, HealthBar = r.Find(EffectTemplates.HealthBar) });

            heli.baseMesh = Parts.Visual(o, "Cabin", Mesh.Sphere, Palette.HeliBody, Vector3.Zero, new Vector3(1.4f, 1.2f, 1.9f));
            Parts.Visual(heli.baseMesh.Object, "Window", Mesh.Sphere, Palette.Glass, new Vector3(0, 0.1f, 0.25f), new Vector3(0.8f, 0.6f, 0.55f));
            // The 90 degree turn about X lays the upright cylinder along Z. With length 1.8 around
            // z = -1.6 it ends at -2.5, which is where the small propeller sits.
            Parts.Visual(o, "TailBoom", Mesh.Cylinder, Palette.HeliBody, new Vector3(0, 0.15f, -1.6f), Parts.CylinderScale(0.28f, 1.8f), new Vector3(90, 0, 0));
            Parts.Visual(o, "SkidL", Mesh.Box, Palette.MetalDark, new Vector3(-0.55f, -0.75f, 0), new Vector3(0.08f, 0.08f, 1.8f));
            Parts.Visual(o, "SkidR", Mesh.Box, Palette.MetalDark, new Vector3(0.55f, -0.75f, 0), new Vector3(0.08f, 0.08f, 1.8f));

            heli.wingLeft = Piece(o, "WingLeft", new Vector3(-0.95f, -0.1f, -0.2f), new Vector3(0.6f, 0.08f, 0.5f), Palette.HeliBody).Transform;
            heli.wingRight = Piece(o, "WingRight", new Vector3(0.95f, -0.1f, -0.2f), new Vector3(0.6f, 0.08f, 0.5f), Palette.HeliBody).Transform;

            var big = Parts.Child(o, "PropellerBig", new Vector3(0, 0.75f, 0));
            big.AddComponent(new Rotator { rotationSpeed = 900f });
            // Matches BladeA only, and stays disabled while the rotor is just a spinning part of
            // the helicopter.
            big.AddComponent(new BoxCollider { Size = new Vector3(3.6f, 0.05f, 0.2f), Enabled = false });
            Parts.Visual(big, "Hub", Mesh.Cylinder, Palette.MetalDark, Vector3.Zero, Parts.CylinderScale(0.2f, 0.2f));
            Parts.Visual(big, "BladeA", Mesh.Box, Palette.Black, Vector3.Zero, new Vector3(3.6f, 0.03f, 0.18f));
            Parts.Visual(big, "BladeB", Mesh.Box, Palette.Black, Vector3.Zero, new Vector3(0.18f, 0.03f, 3.6f));
            heli.propellerBig = big.Transform;

            // The blades are modelled flat in the local XZ plane, as on the big rotor; the 90
            // degree roll about Z stands them upright at the tail.
            var small = Parts.Child(o, "PropellerSmall", new Vector3(0.2f, 0.2f, -2.5f), new Vector3(0, 0, 90));
            small.AddComponent(new Rotator { rotationSpeed = 1400f });
            small.AddComponent(new BoxCollider { Size = new Vector3(0.9f, 0.05f, 0.12f), Enabled = false });
            Parts.Visual(small, "BladeA", Mesh.Box, Palette.Black, Vector3.Zero, new Vector3(0.9f, 0.03f, 0.1f));
            Parts.Visual(small, "BladeB", Mesh.Box, Palette.Black, Vector3.Zero, new Vector3(0.1f, 0.03f, 0.9f));
            heli.propellerSmall = small.Transform;

            // Two gun pods under the stub wings fire on their own once the helicopter is down in the level.
            foreach (float x in new[] { -0.75f, 0.75f })
            {
                var pod = Parts.Child(o, x < 0 ? "GunLeft" : "GunRight", new Vector3(x, -0.45f, 0.5f));
                Parts.Visual(pod, "Pod", Mesh.Capsule, Palette.MetalDark, Vector3.Zero, Parts.CapsuleScale(0.16f, 0.6f), new Vector3(90, 0, 0));
                Parts.Visual(pod, "Barrel", Mesh.Cylinder, Palette.Black, new Vector3(0, 0, 0.38f), Parts.CylinderScale(0.06f, 0.3f), new Vector3(90, 0, 0));
                // The pod sits at z = 0.5, so this point is at 1.6 on the helicopter, 0.4 ahead of
                // the hull collider's front face at 1.2. A bullet of radius 0.2 placed here
                // therefore starts clear of the hull. The flash stays back at the barrel's end.
                var muzzle = Parts.Child(pod, "Muzzle", new Vector3(0, 0, 1.1f));
                var flash = Parts.Child(pod, "Flash", new Vector3(0, 0, 0.55f));
                flash.AddComponent(new ParticleEffect(ParticlePreset.Sparks) { Scale = 0.35f, PlayOnCreate = false });
                var audio = pod.AddComponent(new FlingHand.Runtime.Audio.SoundPlayer { Clip = HazardSounds.Shot, Volume = 0.6f });
                // The feedback closure captures this pod's own sound player and checks that it is
                // still alive, since the player can be destroyed before the delegate is dropped.
                pod.AddComponent(new Gun
                {
                    bulletSpawnPoint = muzzle.Transform,
                    BulletPrefab = r.Find(WeaponTemplates.Bullet),
                    BulletSpeed = 5f,
                    ShootFX = flash,
                    shootFeedback = () => { if (Component.IsAlive(audio)) audio.Play(); },
                });
                // Both pods share the 4 second interval but start at 3 and 5 seconds. That puts
                // them half an interval apart, so they take turns, one every 2 seconds.
                pod.AddComponent(new GunAutoShoot
                {
                    shootInterval = 4f,
                    shootStartDelay = x < 0 ? 3f : 5f,
                    WarningUIMarker = r.Find(WeaponTemplates.WarningMarker),
                });
            }

            // Both effects hang under one node that is disabled before the tree is returned, so
            // enabling heli.crash brings up explosion and smoke together.
            var crash = Parts.Child(o, "Crash", Vector3.Zero);
            crash.AddComponent(new ParticleEffect(ParticlePreset.Explosion) { Scale = 1.4f });
            var smoke = Parts.Child(crash, "Smoke", Vector3.Zero);
            smoke.AddComponent(new ParticleEffect(ParticlePreset.Smoke) { Scale = 1.5f });
            crash.SetEnabled(false);
            heli.crash = crash.Transform;
            return o;
        });
    }

    /// <summary>
    /// Builds a box part whose collider has the same size as its mesh but starts disabled, so an
    /// attached wing adds nothing to the hull's collision shape.
    /// </summary>
    private static SceneObject Piece(SceneObject parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var p = Parts.Child(parent, name, position);
        p.AddComponent(new BoxCollider { Size = size, Enabled = false });
        Parts.Visual(p, "Mesh", Mesh.Box, material, Vector3.Zero, size);
        return p;
    }
}
