using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Diagnostics;
using FlingHand.Runtime.Scenes;

namespace FlingHand.Benchmarks.Core;

/// <summary>
/// One frame of a scene of 1,000 objects with one per-frame component each. Divide the mean by
/// 1,000 for the cost per object; the Allocated column is per frame and should read zero.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameBenchmarks
{
    public const int ObjectCount = 1000;

    private sealed class Drift : Component
    {
        private static readonly Vector3 Step = new(0.001f, 0, 0);
        protected internal override void OnFrame() => Transform.LocalPosition += Step;
    }

    /// <summary>A per-frame component that also keeps a routine, a repeating call and an event busy.</summary>
    private sealed class Busy : Component
    {
        public int Heard, Ticks;
        protected internal override void OnFrame() => Heard += 0;
        public void OnRaised() => Heard++;
        private void Tick() => Ticks++;
        public IEnumerator Loop()
        {
            while (true) yield return null;
        }
    }

    private Engine _plain = null!, _busy = null!;
    private GameEvent _event = null!;

    [GlobalSetup]
    public void Setup()
    {
        _plain = NewEngine();
        for (int i = 0; i < ObjectCount; i++)
            _plain.Spawn(new SceneObject("Drift")).AddComponent<Drift>();

        _busy = NewEngine();
        _event = new GameEvent();
        for (int i = 0; i < ObjectCount; i++)
        {
            var b = _busy.Spawn(new SceneObject("Busy")).AddComponent<Busy>();
            b.StartRoutine(b.Loop());
            if (i % 10 == 0) b.ScheduleRepeating("Tick", 0.01f, 0.01f);
            _event.Subscribe(b.OnRaised);
        }
        _busy.AddSystem(FramePhase.LateFrame, new Raiser(_event));

        // Warm the lists and first-frame queues so the measured frames are the steady state.
        for (int i = 0; i < 3; i++)
        {
            _plain.RunFrame(1f / 60f);
            _busy.RunFrame(1f / 60f);
        }
    }

    private sealed class Raiser(GameEvent e) : IFrameSystem
    {
        public void Tick(Engine engine) => e.Invoke();
    }

    internal static Engine NewEngine() => new(new EngineOptions
    {
        Scenes = new SceneRegistry().Add("Bench", _ => { }),
        Log = new Log { WriteToConsole = false },
        Seed = 1,
    });

    [Benchmark(Description = "frame, 1000 objects with one per-frame component")]
    public void Frame() => _plain.RunFrame(1f / 60f);

    [Benchmark(Description = "frame, 1000 objects + routines, 100 repeating calls, one event")]
    public void FrameWithRoutinesCallsAndEvent() => _busy.RunFrame(1f / 60f);
}
