namespace FlingHand.Runtime.Tests;

/// <summary>
/// Measures what a steady-state call allocates on the calling thread. The runtime's own first-call
/// work (a lazily built table, a tier-up of the code) can land in any one window on a busy machine,
/// so the fewest bytes of a few windows is the steady state.
/// </summary>
internal static class Allocations
{
    public static long PerCall(Action call, int calls = 100, int windows = 3)
    {
        long best = long.MaxValue;
        for (int w = 0; w < windows && best > 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < calls; i++) call();
            best = Math.Min(best, (GC.GetAllocatedBytesForCurrentThread() - before) / calls);
        }
        return best;
    }
}
