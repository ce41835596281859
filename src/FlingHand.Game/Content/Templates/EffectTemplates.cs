/*
 * Registers short-lived particle effects and the enemy health bar under constant names. Effect
 * builds from explicit emitter settings and PresetEffect from a ready-made preset; both attach a
 * timer that removes the object, so whoever spawns an effect need not clean it up. Bar has no such
 * timer and lives as long as its owner keeps it.
 */
using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Visuals;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content.Templates;

/// <summary>The named effects (spawn, instant kill, full charge, ability upgrade, pickups) and the health bar.</summary>
public static class EffectTemplates
{
    /// <summary>
    /// Each constant serves as both the registry key and the object's name. Look templates up
    /// through these constants, as GameTemplates.AssignEffects does, so that a rename cannot split
    /// the two.
    /// </summary>
    public const string EnemySpawnEffect = "EnemySpawnEffect";
    public const string InstantKillEffect = "InstantKillEffect";
    public const string FullyChargedEffect = "FullyChargedEffect";
    public const string AbilityUpgradeEffect = "AbilityUpgradeEffect";
    public const string CoinPickupEffect = "CoinPickupEffect";
    public const string HealthBar = "HealthBar";

    public static void Register(TemplateRegistry r)
    {
        // Two emitters share one object: a slow soft cloud lasting up to 0.9 s and a fast additive
        // flash lasting up to 0.45 s. The 1.5 s life outlasts both.
        r.Add(EnemySpawnEffect, _ => Effect(EnemySpawnEffect, 1.5f, new ParticleSettings
        {
            Name = "Spawn", Look = ParticleLook.Soft, Burst = 26, MaxParticles = 32, Lifetime = new(0.5f, 0.9f),
            Speed = new(1.5f, 3f), Spread = 180, EmitRadius = 0.3f, Gravity = -0.2f, Drag = 1.5f,
            StartSize = new(0.25f, 0.4f), EndSizeFactor = 2f,
            StartColor = new Rgba(0.9f, 0.95f, 1f, 0.9f), EndColor = new Rgba(0.6f, 0.8f, 1f, 0f),
        }, new ParticleSettings
        {
            Name = "Flash", Look = ParticleLook.Streak, Burst = 18, MaxParticles = 24, Lifetime = new(0.25f, 0.45f),
            Speed = new(4f, 7f), Spread = 180, Additive = true,
            StartSize = new(0.05f, 0.08f), StartColor = new Rgba(1f, 1f, 0.7f, 1f), EndColor = new Rgba(1f, 0.8f, 0.3f, 0f),
        }));
        r.Add(InstantKillEffect, _ => PresetEffect(InstantKillEffect, ParticlePreset.Explosion, 2f, 0.8f));
        r.Add(FullyChargedEffect, _ => PresetEffect(FullyChargedEffect, ParticlePreset.Sparks, 1.2f, 0.6f));
        r.Add(AbilityUpgradeEffect, _ => PresetEffect(AbilityUpgradeEffect, ParticlePreset.CoinBurst, 2f, 0.7f));
        r.Add(CoinPickupEffect, _ => PresetEffect(CoinPickupEffect, ParticlePreset.CoinBurst, 1.5f, 0.6f));
        r.Add(HealthBar, _ => Bar());
    }

    /// <summary>
    /// Takes any number of emitter settings and plays them from one component. Nothing links life
    /// to the particles' lifetimes, so keep it above the longest or they are cut off.
    /// </summary>
    private static SceneObject Effect(string name, float life, params ParticleSettings[] emitters)
    {
        var o = new SceneObject(name);
        o.AddComponent(new ParticleEffect(emitters));
        o.AddComponent(new AutoDestroy { maxLifeSeconds = life });
        return o;
    }

    /// <summary>
    /// The last two arguments are easy to swap: life is in seconds, scale goes to the particle
    /// effect.
    /// </summary>
    private static SceneObject PresetEffect(string name, ParticlePreset preset, float life, float scale)
    {
        var o = new SceneObject(name);
        o.AddComponent(new ParticleEffect(preset) { Scale = scale });
        o.AddComponent(new AutoDestroy { maxLifeSeconds = life });
        return o;
    }

    /// <summary>A dark frame with a green fill that shrinks from the right as hit points go.</summary>
    private static SceneObject Bar()
    {
        const float w = 0.8f, h = 0.11f;
        var o = new SceneObject(HealthBar);
        var bar = o.AddComponent(new EnemyHealthBar());
        // The frame is 0.04 m larger than the fill in both directions, which leaves a border of
        // 0.02 m all round.
        o.AddComponent(new RectShape { Width = w + 0.04f, Height = h + 0.04f, Color = new Rgba(0.1f, 0.1f, 0.12f, 0.9f), AlwaysOnTop = true, SortOrder = 0 });
        // The child sits at the bar's left edge, and its pivot is on the left too, so scaling it
        // in x moves only the right end.
        var fill = Parts.Child(o, "Fill", new Vector3(-w / 2, 0, -0.001f));
        // Both rectangles are drawn on top of the scene, so the higher sort order is what puts the
        // fill over the frame.
        fill.AddComponent(new RectShape { Width = w, Height = h, Pivot = new Vector2(0, 0.5f), Color = new Rgba(0.35f, 0.9f, 0.35f), AlwaysOnTop = true, SortOrder = 1 });
        // The health bar must be given the fill's transform, not the root's, or the frame would
        // change along with it.
        bar.overRect = fill.Transform;
        return o;
    }
}
