using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;

namespace FlingHand.Benchmarks.Core;

/// <summary>
/// One frame of real play in the busiest level: enemies running in, physics, the HUD and the frame
/// plan. The Allocated column is per frame; steady play should read zero.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, 1, 2, 8, 300)]
public class PlayFrameBenchmark : BusiestLevelFrames
{
    [Benchmark(Description = "play frame, Mixed Waves")]
    public void PlayFrame() => Host.RunFrame();
}
