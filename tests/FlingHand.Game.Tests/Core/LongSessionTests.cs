/*
 * Loads 200 levels in one engine and checks that nothing piles up: listener counts stay equal, the
 * first level becomes collectable, and the heap grows by less than 8 MB. The baseline is taken
 * after 20 loads, when each of the 14 level indexes has been loaded once, so first-time costs
 * don't count as growth.
 */
using Xunit.Abstractions;
using System.Runtime.CompilerServices;
using FlingHand.Game.Core;
using FlingHand.Game.Tests.Gameplay;

namespace FlingHand.Game.Tests.Core;

// Measures the process's heap, so nothing else may run beside it.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MemoryMeasurement
{
    public const string Name = "Memory measurement";
}

/// <summary>One engine playing level after level, as a long session does.</summary>
[Collection(MemoryMeasurement.Name)]
public class LongSessionTests(ITestOutputHelper output)
{
    [Fact]
    public void TwoHundredLevels_LeaveTheControllersEventsAndTheHeapFlat()
    {
        using var h = PlayHarness.WithShippedLevel(0);
        var firstLevel = WeakLevel(h);
        LoadLevels(h, 20);
        long early = Heap();
        var listeners = (h.Gm.OnKeyPickup.Count, h.Gm.OnPlayerItemChange.Count, h.Gm.OnStateChange.Count);

        LoadLevels(h, 180);
        long late = Heap();

        output.WriteLine($"heap after 20 levels {early / 1e6:0.0} MB, after 200 {late / 1e6:0.0} MB");
        Assert.Equal(listeners, (h.Gm.OnKeyPickup.Count, h.Gm.OnPlayerItemChange.Count, h.Gm.OnStateChange.Count));
        Assert.False(firstLevel.IsAlive, "an unloaded level is still reachable");
        // A level's scene is about 0.4 MB; 180 kept levels would be some 70 MB.
        Assert.True(late - early < 8_000_000, $"heap grew by {(late - early) / 1e6:0.0} MB over 180 levels");
    }

    private static void LoadLevels(PlayHarness h, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Indexes wrap after 13, so 20 loads end on level 5 and 180 end on level 11.
            h.Gm.levelIndex = i % 14;
            h.Reload();
        }
    }

    /// <summary>
    /// Not inlined, so no leftover local or register in the test method can keep the level alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WeakLevel(PlayHarness h) => new(h.Gm.level);

    private static long Heap()
    {
        // Objects with finalizers are freed only by a collection after the finalizer has run,
        // hence the repeated rounds.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
