using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Core.Sound;
using FlingHand.Game.Visuals;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Gameplay;

/// <summary>
/// Makes a hit felt: sparks and a thump that grow with the impact speed, a flash on an enemy that
/// is struck, and a short camera shake on hard hits. Resting, rolling and sliding contacts stay quiet.
/// </summary>
public static class ImpactFeel
{
    /// <summary>Below this relative speed (m/s) a contact is not a hit.</summary>
    public const float MinSpeed = 5f;

    /// <summary>From this speed on a hit shakes the camera (an ordinary enemy is hurt at 13 m/s).</summary>
    public const float HardSpeed = 13f;

    /// <summary>The speed at which sparks and sound reach full size.</summary>
    public const float FullSpeed = 22f;

    /// <summary>Strength 0…1 of a hit at <paramref name="speed"/>: 0 at <see cref="MinSpeed"/>, 1 from <see cref="FullSpeed"/>.</summary>
    public static float Strength(float speed) => Math.Clamp((speed - MinSpeed) / (FullSpeed - MinSpeed), 0f, 1f);

    /// <summary>
    /// Plays the hit of <paramref name="self"/> against <paramref name="other"/>. Both bodies of a pair
    /// report the contact; only one side plays it, so a hit is felt once.
    /// </summary>
    public static void Hit(Engine engine, SceneObject self, SceneObject other, Vector3 point, float speed)
    {
        if (speed < MinSpeed) return;
        if (other.FindComponentUpward<Grabbable>() is { } g && g.Object.Serial < self.Serial) return;
        float strength = Strength(speed);

        var sparks = new SceneObject("Impact");
        sparks.Transform.Position = point;
        sparks.AddComponent(new ParticleEffect(ParticlePreset.Sparks) { Scale = 0.35f + 0.85f * strength });
        sparks.AddComponent(new AutoDestroy { maxLifeSeconds = 0.8f });
        engine.Spawn(sparks);

        SoundManger.Current?.PlayHit(0.2f + 0.8f * strength);

        var struck = (self.GetComponent<Enemy>() != null ? self : null) ?? other.FindComponentUpward<Enemy>()?.Object;
        if (struck != null) HitFlash.On(struck);

        if (speed >= HardSpeed) Shake(engine, 0.04f + 0.08f * strength);
    }

    /// <summary>A short shake of the player's view (hard hits, explosions).</summary>
    public static void Shake(Engine engine, float magnitude, float duration = 0.1f)
    {
        if (GameManager.Instance?.player is { isDead: true }) return; // the falling head has its own motion
        engine.Objects.FindComponent<CameraShake>()?.ShakeOnce(duration, magnitude);
    }
}
