/*
 * Checks how a ParticleEffect emits, ages and finishes its particles, for custom settings and for
 * the presets. Most tests attach the effect to a spawned object and let the host run it, by single
 * frames or by a GameDriver for a number of seconds; the gravity test steps the effect directly.
 * Emitting and playing are separate states: an effect that has stopped emitting keeps playing
 * until its last particle dies, unless it is stopped with clear.
 */
using System.Numerics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Runtime.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// Lifetime and speed are ranges; equal ends remove the random spread, so the moment of death
    /// is known. The maximum equals the burst, so the cap can't cut it short.
    /// </summary>
    private static ParticleSettings Burst(int count, float life = 0.5f, float gravity = 0) => new()
    {
        Burst = count, MaxParticles = count, Lifetime = new Vector2(life, life), Speed = new Vector2(2, 2), Gravity = gravity,
    };

    [Fact]
    public void Burst_EmitsItsCountOnTheFirstFrame_ThenDiesOut()
    {
        using var w = new TestWorld();
        var fx = w.Spawn("Fx").AddComponent(new ParticleEffect(Burst(12)));
        Assert.True(fx.IsPlaying);
        w.Host.RunFrame();
        Assert.Equal(12, fx.AliveCount);
        Assert.False(fx.IsEmitting); // one burst and done
        w.Host.RunFrame();
        Assert.Equal(12, fx.AliveCount); // no second burst
        // The 0.6 seconds outlast the 0.5 second lifetime, so every particle of the burst has died
        // by then.
        new global::FlingHand.Runtime.Hosting.GameDriver(w.Host).AdvanceSeconds(0.6f);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Looping_KeepsEmittingUntilStopped_ThenLiveParticlesFinish()
    {
        using var w = new TestWorld();
        var fx = w.Spawn("Smoke").AddComponent(new ParticleEffect(ParticlePreset.Smoke));
        Assert.True(fx.Looping);
        var driver = new global::FlingHand.Runtime.Hosting.GameDriver(w.Host);
        driver.AdvanceSeconds(1f);
        int afterOne = fx.AliveCount;
        Assert.InRange(afterOne, 8, 12); // 10 a second
        driver.AdvanceSeconds(1.5f);
        Assert.True(fx.IsEmitting);
        fx.Stop();
        int atStop = fx.AliveCount;
        w.Host.RunFrame();
        // After a plain Stop the count may fall but not rise, and at least one particle must still
        // be alive.
        Assert.InRange(fx.AliveCount, 1, atStop);
        driver.AdvanceSeconds(3f);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void StopWithClear_AndClear_RemoveEveryParticleAtOnce()
    {
        using var w = new TestWorld();
        var fx = w.Spawn("Fx").AddComponent(new ParticleEffect(ParticlePreset.Explosion));
        w.Host.RunFrame();
        Assert.True(fx.AliveCount > 0);
        fx.Clear();
        Assert.Equal(0, fx.AliveCount);
        Assert.True(fx.IsEmitting); // clearing is not stopping: the delayed smoke still comes
        // The wait has to be long enough for the delayed emitter to start, since the clear has
        // just removed everything emitted before.
        new global::FlingHand.Runtime.Hosting.GameDriver(w.Host).AdvanceSeconds(0.2f);
        Assert.True(fx.AliveCount > 0);
        fx.Stop(clear: true);
        // No frame runs in between: with clear, playing ends at once instead of waiting for
        // particles to age out.
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Particles_LiveOnTheGameClock_FrozenWhenItStops()
    {
        using var w = new TestWorld();
        var fx = w.Spawn("Fx").AddComponent(new ParticleEffect(Burst(5, life: 1, gravity: 1)));
        w.Host.RunFrame();
        w.Engine.Clock.TimeScale = 0;
        // ToArray takes a copy, so later frames can't change the values compared against.
        var before = fx.Particles(0).ToArray();
        // Two seconds are twice the particles' lifetime, so any time leaking through would age or
        // remove them.
        new global::FlingHand.Runtime.Hosting.GameDriver(w.Host).AdvanceSeconds(2f);
        Assert.Equal(before, fx.Particles(0).ToArray());
        w.Engine.Clock.TimeScale = 1;
        w.Host.RunFrame();
        // The whole burst came out in one frame, so the first particle's old age serves as the
        // mark for all of them.
        Assert.All(fx.Particles(0).ToArray(), p => Assert.True(p.Age > before[0].Age));
    }

    [Fact]
    public void Gravity_PullsParticlesDown_AndTheyStartAtTheEmittersWorldPosition()
    {
        using var w = new TestWorld();
        var fx = w.Spawn("Fx", new Vector3(3, 5, 1)).AddComponent(new ParticleEffect(new ParticleSettings
        {
            Burst = 20, MaxParticles = 20, Lifetime = new(2, 2), Speed = new(0, 0), Gravity = 1,
        }));
        // A tiny first step releases the burst while leaving almost no time to fall. With zero
        // speed, gravity alone moves the particles afterwards.
        fx.Advance(0.001f);
        Assert.All(fx.Particles(0).ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(3, 5, 1)) < 0.01f));
        fx.Advance(1f);
        // Exact free fall over one second is 9.81 / 2, about 4.9 m, while a single step that
        // updates speed before position falls the full 9.81 m. The range accepts both, so the test
        // doesn't depend on how finely Advance divides its time.
        Assert.All(fx.Particles(0).ToArray(), p => Assert.InRange(p.Position.Y, 5 - 9.81f - 0.1f, 5 - 9.81f / 2));
    }

    [Fact]
    public void Emitter_NeverHoldsMoreThanItsMaximum()
    {
        using var w = new TestWorld();
        // About 1,000 particles are asked for in the second, and with a 5 second lifetime none
        // dies in it, so the count must stand at exactly 30.
        var fx = w.Spawn("Fx").AddComponent(new ParticleEffect(new ParticleSettings { Rate = 1000, MaxParticles = 30, Lifetime = new(5, 5) }) { Looping = true });
        new global::FlingHand.Runtime.Hosting.GameDriver(w.Host).AdvanceSeconds(1f);
        Assert.Equal(30, fx.AliveCount);
    }

    [Fact]
    public void Effects_DoNotDrawFromTheGamesRandomSource()
    {
        // Each call starts a new world, and the comparison relies on both worlds beginning with
        // the same random sequence. A single draw by the effect would shift the next number.
        int Sample(bool withEffects)
        {
            using var w = new TestWorld();
            if (withEffects) w.Spawn("Fx").AddComponent(new ParticleEffect(ParticlePreset.Explosion));
            new global::FlingHand.Runtime.Hosting.GameDriver(w.Host).AdvanceSeconds(0.5f);
            return w.Engine.Random.Next();
        }
        Assert.Equal(Sample(false), Sample(true));
    }

    [Theory]
    [InlineData(ParticlePreset.Sparks, false)]
    [InlineData(ParticlePreset.Smoke, true)]
    [InlineData(ParticlePreset.CoinBurst, false)]
    [InlineData(ParticlePreset.Explosion, false)]
    [InlineData(ParticlePreset.Fuse, true)]
    public void Presets_LoopOrBurstAsTheirNatureIs(ParticlePreset preset, bool loops)
    {
        using var w = new TestWorld();
        var fx = w.Spawn("Fx").AddComponent(new ParticleEffect(preset));
        Assert.Equal(loops, fx.Looping);
        Assert.True(fx.EmitterCount > 0);
        // Long enough for slow emitters, since smoke at 10 a second has released about three by
        // now, and short enough that the bursts still have live particles.
        new global::FlingHand.Runtime.Hosting.GameDriver(w.Host).AdvanceSeconds(0.3f);
        Assert.True(fx.AliveCount > 0);
    }
}
