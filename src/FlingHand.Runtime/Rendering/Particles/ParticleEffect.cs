using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Rendering;

/// <summary>A live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Spin;

    public readonly float Life01 => Lifetime <= 0 ? 1 : MathF.Min(1, Age / Lifetime);
}

/// <summary>
/// Particle bursts and looping emitters (sparks, smoke, coins, explosions, a burning fuse).
/// Particles live in world space on the game clock, so slow motion slows them and a paused game
/// freezes them. A burst effect plays once; a looping one emits until stopped. Effects use their
/// own random source so they never disturb the game's seeded one.
/// </summary>
public sealed class ParticleEffect : Component
{
    private ParticlePreset _preset;
    private Emitter[] _emitters = Array.Empty<Emitter>();
    private Random _random = new(0);
    private float _time;
    private bool _emitting;

    public ParticleEffect() { }

    public ParticleEffect(ParticlePreset preset) => Preset = preset;

    public ParticleEffect(params ParticleSettings[] emitters) => SetEmitters(emitters);

    /// <summary>Choosing a preset replaces the emitters; smoke and fuse loop, the others burst.</summary>
    public ParticlePreset Preset
    {
        get => _preset;
        set
        {
            _preset = value;
            if (value == ParticlePreset.Custom) return;
            SetEmitters(ParticlePresets.Create(value));
            Looping = value is ParticlePreset.Smoke or ParticlePreset.Fuse;
        }
    }

    /// <summary>Emit again every <see cref="Duration"/> seconds until stopped.</summary>
    public bool Looping { get; set; }

    /// <summary>Length of one cycle of emission (seconds of game clock).</summary>
    public float Duration { get; set; } = 1f;
    public bool PlayOnCreate { get; set; } = true;

    /// <summary>Scales sizes, speeds and spread radius (a bigger explosion).</summary>
    public float Scale { get; set; } = 1f;

    public bool IsEmitting => _emitting;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || AliveCount > 0;

    public int AliveCount
    {
        get
        {
            int n = 0;
            foreach (var e in _emitters) n += e.Count;
            return n;
        }
    }

    public int EmitterCount => _emitters.Length;
    public ParticleSettings EmitterSettings(int emitter) => _emitters[emitter].Settings;
    public ReadOnlySpan<Particle> Particles(int emitter) => _emitters[emitter].Live;

    public void SetEmitters(params ParticleSettings[] emitters)
    {
        _emitters = new Emitter[emitters.Length];
        for (int i = 0; i < emitters.Length; i++) _emitters[i] = new Emitter(emitters[i]);
    }

    /// <summary>Starts (or restarts) emission; bursts fire on the next frame step.</summary>
    public void Play()
    {
        _emitting = true;
        _time = 0;
        foreach (var e in _emitters) e.Restart();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        foreach (var e in _emitters) e.Count = 0;
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the frame call does this on the game clock).</summary>
    public void Advance(float dt)
    {
        if (dt < 0) dt = 0;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        if (_emitting)
        {
            float before = _time;
            _time += dt;
            foreach (var e in _emitters) e.Emit(this, before, _time, origin, rotation);
            if (!Looping && (_time >= MathF.Max(Duration, MaxDelay()) || AllBurstsFired()))
                _emitting = false;
            else if (Looping && _time >= Duration && Duration > 0)
            {
                _time -= Duration;
                foreach (var e in _emitters) e.Restart();
            }
        }
        foreach (var e in _emitters) e.Simulate(dt);
    }

    /// <summary>A pure burst effect is done emitting once every burst has fired.</summary>
    private bool AllBurstsFired()
    {
        foreach (var e in _emitters)
            if (e.Settings.Rate > 0 || !e.BurstDone) return false;
        return true;
    }

    private float MaxDelay()
    {
        float d = 0;
        foreach (var e in _emitters) d = MathF.Max(d, e.Settings.Delay);
        return d + 1e-4f;
    }

    internal Random Random => _random;

    protected internal override void OnCreated()
    {
        _random = new Random(Engine.NextStreamSeed());
        if (PlayOnCreate) Play();
    }

    protected internal override void OnFrame() => Advance(Engine.Clock.FrameDeltaTime);

    protected internal override void OnActivated() => Engine.RenderWorld().Particles.Add(this);
    protected internal override void OnDeactivated() => Engine.RenderWorld().Particles.Remove(this);

    private sealed class Emitter
    {
        private readonly Particle[] _particles;
        private float _rateCarry;
        private bool _burstDone;

        public bool BurstDone => _burstDone || Settings.Burst <= 0;

        public Emitter(ParticleSettings settings)
        {
            Settings = settings;
            _particles = new Particle[Math.Max(1, settings.MaxParticles)];
        }

        public ParticleSettings Settings { get; }
        public int Count;
        public ReadOnlySpan<Particle> Live => _particles.AsSpan(0, Count);

        public void Restart()
        {
            _burstDone = false;
            _rateCarry = 0;
        }

        public void Emit(ParticleEffect fx, float t0, float t1, Vector3 origin, Quaternion rotation)
        {
            var s = Settings;
            if (t1 < s.Delay) return;
            if (!_burstDone && s.Burst > 0)
            {
                for (int i = 0; i < s.Burst; i++) Spawn(fx, origin, rotation);
                _burstDone = true;
            }
            if (s.Rate > 0)
            {
                float active = t1 - MathF.Max(t0, s.Delay);
                _rateCarry += active * s.Rate;
                while (_rateCarry >= 1)
                {
                    _rateCarry -= 1;
                    Spawn(fx, origin, rotation);
                }
            }
        }

        private void Spawn(ParticleEffect fx, Vector3 origin, Quaternion rotation)
        {
            if (Count >= _particles.Length) return; // full: the oldest keep living
            var s = Settings;
            var r = fx.Random;
            float k = fx.Scale;
            var dir = Vector3.Transform(RandomInCone(r, s.Direction, s.Spread), rotation);
            var offset = s.EmitRadius > 0 ? RandomInCone(r, Vector3.UnitY, 180) * (s.EmitRadius * k * (float)r.NextDouble()) : Vector3.Zero;
            _particles[Count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * Range(r, s.Speed) * k,
                Age = 0,
                Lifetime = MathF.Max(0.01f, Range(r, s.Lifetime)),
                Size = Range(r, s.StartSize) * k,
                Spin = (float)r.NextDouble() * MathF.Tau,
            };
        }

        public void Simulate(float dt)
        {
            var s = Settings;
            var gravity = new Vector3(0, -9.81f * s.Gravity, 0);
            float drag = MathF.Max(0, 1 - s.Drag * dt);
            for (int i = 0; i < Count; i++)
            {
                ref var p = ref _particles[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime)
                {
                    _particles[i] = _particles[--Count];
                    i--;
                    continue;
                }
                p.Velocity = (p.Velocity + gravity * dt) * drag;
                p.Position += p.Velocity * dt;
                p.Spin += dt * 9f;
            }
        }

        private static float Range(Random r, Vector2 range) => range.X + (range.Y - range.X) * (float)r.NextDouble();

        private static Vector3 RandomInCone(Random r, Vector3 axis, float halfAngleDeg)
        {
            axis = axis.LengthSquared() > 0 ? Vector3.Normalize(axis) : Vector3.UnitY;
            float cosMax = MathF.Cos(Math.Clamp(halfAngleDeg, 0, 180) * MathUtil.RadiansPerDegree);
            float z = 1 - (float)r.NextDouble() * (1 - cosMax);
            float phi = (float)r.NextDouble() * MathF.Tau;
            float rad = MathF.Sqrt(MathF.Max(0, 1 - z * z));
            var local = new Vector3(rad * MathF.Cos(phi), rad * MathF.Sin(phi), z);
            // Turn +z onto the axis.
            var rot = MathUtil.LookRotation(axis, MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
            return Vector3.Transform(local, rot);
        }
    }
}
