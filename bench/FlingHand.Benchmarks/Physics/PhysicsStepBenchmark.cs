using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Scenes;
using Jitter2;

namespace FlingHand.Benchmarks.Physics;

/// <summary>
/// One 0.02 s physics step of the ragdoll scene, through the runtime layer (world step, transform
/// write-back, contact bookkeeping) and straight on the engine, single-threaded. Each iteration starts
/// from a scene that has run 60 warm-up steps, so the ragdolls are falling and piling up.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, 1, 3, 12, 100)]
public class PhysicsStepBenchmark
{
    private const float Dt = 0.02f;
    private Engine _engine = null!;
    private World _raw = null!;

    [Params(10, 50)]
    public int Ragdolls { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Scenes = new SceneRegistry().Add("Bench", _ => { }) });
        RagdollScene.BuildWithLayer(_engine, Ragdolls);
        _raw = RagdollScene.BuildRaw(Ragdolls);
        for (int i = 0; i < 60; i++)
        {
            _engine.Physics.Step(Dt);
            _raw.Step(Dt, false);
        }
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _raw.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawEngineStep() => _raw.Step(Dt, false);

    [Benchmark]
    public void RuntimeLayerStep() => _engine.Physics.Step(Dt);
}
