/*
 * Compares the runtime layer's physics step with the bare engine's for each ragdoll count given.
 * Every round builds both versions of the scene through RagdollScene, warms them up, then times
 * one raw step and one layer step back to back. Each round's per-step averages go into lists,
 * which are sorted once the rounds are done because the medians and quartiles are read by
 * position. Byte counts are instead summed over the rounds and printed as a mean.
 */
using System.Diagnostics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Scenes;

namespace FlingHand.Benchmarks.Physics;

/// <summary>
/// The layer against the raw engine, step for step: the two scenes advance in turn, so a change in
/// the machine's load falls on both alike, and the layer's step is split into its parts. Many fresh
/// scenes; the median round is reported. Run pinned to one core for the tightest figures.
/// </summary>
internal static class InterleavedPhysics
{
    /// <summary>
    /// BuildRaw works out its damping for a 0.02 s step, so another value here would break the
    /// match between the scenes.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Adds one step's phase timings into the running sums in place, stopping at the shorter of the
    /// two.
    /// </summary>
    private static void Accumulate(double[] sums, ReadOnlySpan<double> stepMilliseconds)
    {
        for (int i = 0; i < sums.Length && i < stepMilliseconds.Length; i++) sums[i] += stepMilliseconds[i];
    }

    /// <summary>
    /// Needs at least one round, since Median indexes into the lists, and at least one step, since
    /// the averages divide by it.
    /// </summary>
    public static void Run(int[] ragdollCounts, int rounds, int steps)
    {
        foreach (int n in ragdollCounts)
        {
            var ratios = new List<double>();
            long rawBytes = 0, layerBytes = 0;
            var raws = new List<double>();
            var layers = new List<double>();
            // Indexed by PhysicsStepTimes.Part, in the order the report prints them.
            var parts = new List<double>[] { new(), new(), new(), new() };
            int phaseCount = (int)Jitter2.World.Timings.Last;
            var phaseRaw = Enumerable.Range(0, phaseCount).Select(_ => new List<double>()).ToArray();
            var phaseLayer = Enumerable.Range(0, phaseCount).Select(_ => new List<double>()).ToArray();
            for (int round = 0; round < rounds; round++)
            {
                var engine = new Engine(new EngineOptions { Scenes = new SceneRegistry().Add("Bench", _ => { }) });
                RagdollScene.BuildWithLayer(engine, n);
                var raw = RagdollScene.BuildRaw(n);
                // Unmeasured steps take in the first step's joining of bodies and let the pile
                // form.
                for (int i = 0; i < 60; i++)
                {
                    engine.Physics.Step(Dt);
                    raw.Step(Dt, false);
                }
                var times = new PhysicsStepTimes();
                // Attached only after the warm-up, so those steps stay out of the split.
                engine.Physics.StepTimes = times;
                long rawTicks = 0, layerTicks = 0;
                var rawPhases = new double[(int)Jitter2.World.Timings.Last];
                var layerPhases = new double[(int)Jitter2.World.Timings.Last];
                for (int i = 0; i < steps; i++)
                {
                    // Readings are shared: t1 and b1 close the raw step and open the layer's. Only
                    // this thread's allocations count.
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    raw.Step(Dt, false);
                    long t1 = Stopwatch.GetTimestamp();
                    long b1 = GC.GetAllocatedBytesForCurrentThread();
                    engine.Physics.Step(Dt);
                    long t2 = Stopwatch.GetTimestamp();
                    long b2 = GC.GetAllocatedBytesForCurrentThread();
                    rawBytes += b1 - b0;
                    layerBytes += b2 - b1;
                    rawTicks += t1 - t0;
                    layerTicks += t2 - t1;
                    // Read after the step's last clock reading, so the summing is not timed.
                    Accumulate(rawPhases, raw.DebugTimings);
                    Accumulate(layerPhases, engine.Physics.Raw.DebugTimings);
                }
                // Ticks to milliseconds a step: 5,000,000 ticks at 10,000,000 a second over 500
                // steps give 1 ms.
                double rawMs = rawTicks * 1000.0 / Stopwatch.Frequency / steps, layerMs = layerTicks * 1000.0 / Stopwatch.Frequency / steps;
                raws.Add(rawMs);
                layers.Add(layerMs);
                // Taken within the round, so the printed median ratio can differ from the ratio of
                // the two medians.
                ratios.Add(layerMs / rawMs);
                for (int p = 0; p < 4; p++) parts[p].Add(times.Milliseconds((PhysicsStepTimes.Part)p) / steps);
                for (int p = 0; p < rawPhases.Length; p++)
                {
                    phaseRaw[p].Add(rawPhases[p] / steps);
                    phaseLayer[p].Add(layerPhases[p] / steps);
                }
                engine.Dispose();
                raw.Dispose();
            }
            ratios.Sort(); raws.Sort(); layers.Sort();
            foreach (var part in parts) part.Sort();
            foreach (var part in phaseRaw) part.Sort();
            foreach (var part in phaseLayer) part.Sort();
            // Expects a sorted list; an even count gives the upper middle, so 10 rounds read index
            // 5.
            double Median(List<double> v) => v[v.Count / 2];
            Console.WriteLine($"{n} ragdolls, {rounds} rounds of {steps} steps: raw {Median(raws) * 1000:0} µs, layer {Median(layers) * 1000:0} µs a step; " +
                $"layer/raw median {Median(ratios):0.000} (quartiles {ratios[ratios.Count / 4]:0.000}–{ratios[ratios.Count * 3 / 4]:0.000})");
            Console.WriteLine($"   the layer's step (medians): before the engine {Median(parts[0]) * 1000:0} µs, engine {Median(parts[1]) * 1000:0} µs, " +
                $"write-back {Median(parts[2]) * 1000:0} µs, contacts {Median(parts[3]) * 1000:0} µs");
            var phases = new List<string>();
            for (int p = 0; p < phaseCount; p++)
            {
                double r = Median(phaseRaw[p]) * 1000, l = Median(phaseLayer[p]) * 1000;
                // Phases under 5 µs on both sides are left out.
                if (r >= 5 || l >= 5) phases.Add($"{(Jitter2.World.Timings)p} {r:0}/{l:0}");
            }
            Console.WriteLine($"   inside the engine's step, raw/layer µs (medians): {string.Join(", ", phases)}");
            Console.WriteLine($"   allocated a step (mean of all rounds): raw {(double)rawBytes / rounds / steps:0} B, layer {(double)layerBytes / rounds / steps:0} B");
        }
    }
}
