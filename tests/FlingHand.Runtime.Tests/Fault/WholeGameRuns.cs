namespace FlingHand.Runtime.Tests.Fault;

/// <summary>
/// Tests that boot the whole game, many times over, run on their own: alongside them the CPU is busy
/// enough to disturb the tests that count a thread's allocations per frame.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeGameRuns
{
    public const string Name = "Whole game runs";
}
