using System.Numerics;

namespace FlingHand.Runtime.Rendering;

/// <summary>How a particle is drawn.</summary>
public enum ParticleLook
{
    /// <summary>A soft round puff turned to the camera (smoke, fire).</summary>
    Soft,
    /// <summary>A thin bright streak along the particle's velocity (sparks).</summary>
    Streak,
    /// <summary>A hard-edged disc that spins about its vertical axis (coins).</summary>
    Coin,
}

/// <summary>One emitter of a particle effect: how many particles, how they move, grow and fade.</summary>
public sealed class ParticleSettings
{
    public string Name { get; init; } = "Emitter";
    public ParticleLook Look { get; init; } = ParticleLook.Soft;

    /// <summary>Particles emitted at once when the effect plays (and each loop).</summary>
    public int Burst { get; init; }

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; init; }

    /// <summary>Seconds after playing before this emitter starts.</summary>
    public float Delay { get; init; }
    public int MaxParticles { get; init; } = 64;
    public Vector2 Lifetime { get; init; } = new(1, 1);
    public Vector2 Speed { get; init; } = new(1, 2);

    /// <summary>Local direction of emission.</summary>
    public Vector3 Direction { get; init; } = Vector3.UnitY;

    /// <summary>Half-angle of the emission cone in degrees (180 = every direction).</summary>
    public float Spread { get; init; } = 30f;

    /// <summary>Particles start within this radius of the emitter.</summary>
    public float EmitRadius { get; init; }

    /// <summary>Multiple of standard gravity pulling the particles down (negative rises).</summary>
    public float Gravity { get; init; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; init; }
    public Vector2 StartSize { get; init; } = new(0.2f, 0.2f);

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeFactor { get; init; } = 1f;
    public Rgba StartColor { get; init; } = Rgba.White;
    public Rgba EndColor { get; init; } = Rgba.White.WithAlpha(0);

    /// <summary>Drawn by adding light (fire, sparks) rather than blending (smoke).</summary>
    public bool Additive { get; init; }

    /// <summary>Streak length in seconds of travel.</summary>
    public float StreakTime { get; init; } = 0.04f;
}

/// <summary>The effects the game uses, ready made.</summary>
public enum ParticlePreset { Custom, Sparks, Smoke, CoinBurst, Explosion, Fuse }

public static class ParticlePresets
{
    public static ParticleSettings[] Create(ParticlePreset preset) => preset switch
    {
        ParticlePreset.Sparks => new[] { Sparks(36, 0.35f) },
        ParticlePreset.Smoke => new[]
        {
            new ParticleSettings
            {
                Name = "Smoke", Look = ParticleLook.Soft, Rate = 10, MaxParticles = 40, Lifetime = new(1.6f, 2.6f),
                Speed = new(0.4f, 0.9f), Spread = 18, EmitRadius = 0.15f, Gravity = -0.04f, Drag = 0.4f,
                StartSize = new(0.35f, 0.55f), EndSizeFactor = 3f,
                StartColor = new Rgba(0.55f, 0.55f, 0.58f, 0.55f), EndColor = new Rgba(0.75f, 0.75f, 0.78f, 0f),
            },
        },
        ParticlePreset.CoinBurst => new[]
        {
            new ParticleSettings
            {
                Name = "Coins", Look = ParticleLook.Coin, Burst = 14, MaxParticles = 20, Lifetime = new(0.9f, 1.3f),
                Speed = new(3.5f, 5.5f), Spread = 35, Gravity = 1f, StartSize = new(0.28f, 0.34f), EndSizeFactor = 0.8f,
                StartColor = new Rgba(1f, 0.82f, 0.18f), EndColor = new Rgba(1f, 0.72f, 0.12f, 0.8f),
            },
            Sparks(10, 0.25f),
        },
        ParticlePreset.Explosion => new[]
        {
            new ParticleSettings
            {
                Name = "Fireball", Look = ParticleLook.Soft, Burst = 22, MaxParticles = 24, Lifetime = new(0.35f, 0.65f),
                Speed = new(1.5f, 4.5f), Spread = 180, EmitRadius = 0.4f, Drag = 2.5f, StartSize = new(0.8f, 1.3f),
                EndSizeFactor = 2.2f, Additive = true,
                StartColor = new Rgba(1f, 0.95f, 0.6f), EndColor = new Rgba(0.95f, 0.22f, 0.04f, 0f),
            },
            Sparks(40, 0.6f),
            new ParticleSettings
            {
                Name = "Smoke", Look = ParticleLook.Soft, Burst = 14, Delay = 0.12f, MaxParticles = 16, Lifetime = new(1.1f, 1.9f),
                Speed = new(0.8f, 2f), Spread = 180, EmitRadius = 0.5f, Gravity = -0.06f, Drag = 1.2f,
                StartSize = new(0.9f, 1.4f), EndSizeFactor = 2.4f,
                StartColor = new Rgba(0.25f, 0.23f, 0.22f, 0.7f), EndColor = new Rgba(0.45f, 0.45f, 0.47f, 0f),
            },
        },
        ParticlePreset.Fuse => new[]
        {
            new ParticleSettings
            {
                Name = "Fuse", Look = ParticleLook.Streak, Rate = 45, MaxParticles = 24, Lifetime = new(0.12f, 0.3f),
                Speed = new(1f, 2.8f), Spread = 70, Gravity = 0.6f, StartSize = new(0.025f, 0.04f), EndSizeFactor = 0.5f,
                Additive = true, StartColor = new Rgba(1f, 0.95f, 0.7f), EndColor = new Rgba(1f, 0.45f, 0.1f, 0f),
            },
            new ParticleSettings
            {
                Name = "Glow", Look = ParticleLook.Soft, Rate = 20, MaxParticles = 10, Lifetime = new(0.1f, 0.2f),
                Speed = new(0, 0.1f), StartSize = new(0.18f, 0.26f), EndSizeFactor = 0.6f, Additive = true,
                StartColor = new Rgba(1f, 0.8f, 0.4f, 0.8f), EndColor = new Rgba(1f, 0.4f, 0.1f, 0f),
            },
        },
        _ => Array.Empty<ParticleSettings>(),
    };

    private static ParticleSettings Sparks(int count, float life) => new()
    {
        Name = "Sparks", Look = ParticleLook.Streak, Burst = count, MaxParticles = count + 8,
        Lifetime = new(life * 0.6f, life * 1.2f), Speed = new(4f, 10f), Spread = 180, Gravity = 1f, Drag = 1.5f,
        StartSize = new(0.035f, 0.06f), EndSizeFactor = 0.4f, Additive = true,
        StartColor = new Rgba(1f, 0.97f, 0.75f), EndColor = new Rgba(1f, 0.5f, 0.1f, 0f),
    };
}
