using System.Numerics;
using BenchmarkDotNet.Attributes;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Scenes;

namespace FlingHand.Benchmarks.Physics;

/// <summary>
/// One 0.02 s step of a basket-sized spring net (16 points around, 5 rings, diamond links, 8 passes)
/// with a ball pushing through it: the cost the basket challenge adds to each physics step. It
/// should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SpringNetBenchmark
{
    private Engine _engine = null!;
    private SpringNet _net = null!;
    private Transform _ball = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Scenes = new SceneRegistry().Add("Bench", _ => { }) });
        var o = new SceneObject("Net");
        _net = o.AddComponent(new SpringNet { Iterations = 8 });
        const int around = 16, rings = 5;
        for (int r = 0; r < rings; r++)
            for (int k = 0; k < around; k++)
            {
                float radius = 1.15f - 0.43f * r / (rings - 1);
                float a = (k + 0.5f * (r % 2)) * MathF.Tau / around;
                _net.AddPoint(new Vector3(MathF.Cos(a) * radius, -1.05f * r / (rings - 1), MathF.Sin(a) * radius), pinned: r == 0);
            }
        for (int r = 0; r < rings; r++)
            for (int k = 0; k < around; k++)
            {
                int i = r * around + k;
                _net.Link(i, r * around + (k + 1) % around);
                if (r + 1 == rings) continue;
                int shift = r % 2;
                _net.Link(i, (r + 1) * around + (k + shift) % around);
                _net.Link(i, (r + 1) * around + (k + shift + around - 1) % around);
            }
        _engine.Spawn(o);
        _ball = _engine.Spawn(new SceneObject("Ball")).Transform;
        _net.Proxies.Add((_ball, 0.8f));
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void StepWithABallPassing()
    {
        // The ball falls through the net and starts again above it.
        _t = (_t + 0.02f) % 1.5f;
        _ball.Position = new Vector3(0.1f, 1f - 2.5f * _t, 0);
        _net.Step(0.02f);
    }
}
