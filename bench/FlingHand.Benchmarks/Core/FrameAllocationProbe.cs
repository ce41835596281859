namespace FlingHand.Benchmarks.Core;

/// <summary>
/// Where the bytes of a benchmark's frames go, frame by frame: runs the play and the grab/pull/throw
/// frames of "Mixed Waves" after their warm-up and prints each frame that allocated, with its place in
/// the finger's cycle, so a site that allocates only at a grab or a throw shows which event it follows.
/// </summary>
internal static class FrameAllocationProbe
{
    public static void Run(int frames)
    {
        var play = new PlayFrameBenchmark();
        play.Setup();
        Report("play frame", frames, play.PlayFrame, cycle: 0);
        play.Cleanup();

        var grab = new GrabThrowFrameBenchmark();
        grab.Setup();
        // A pause between set-up and the measured frames sets them apart in an allocation trace.
        if (Environment.GetEnvironmentVariable("FLINGHAND_PROBE_PAUSE") != null) Thread.Sleep(3000);
        Report("grab, pull and throw frame", frames, grab.PlayFrame, cycle: 60);
        grab.Cleanup();
    }

    private static void Report(string name, int frames, Action frame, int cycle)
    {
        long total = 0;
        var allocating = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0 && allocating.Count < 40)
                allocating.Add(cycle > 0 ? $"frame {i} (cycle {i % cycle}): {bytes} B" : $"frame {i}: {bytes} B");
        }
        Console.WriteLine($"{name}: {frames} frames, {total} B, {(double)total / frames:0.##} B a frame");
        foreach (var line in allocating) Console.WriteLine("   " + line);
    }
}
