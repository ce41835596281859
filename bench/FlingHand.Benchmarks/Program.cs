using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "contacts")
{
    // Both physics scenes side by side: their contact counts should match for the comparison to hold.
    // 160 steps: as far as the interleaved comparison runs each scene.
    foreach (int ragdolls in new[] { 10, 50, 100 })
        foreach (int steps in new[] { 60, 160 })
        {
            var (layer, raw) = FlingHand.Benchmarks.Physics.RagdollScene.ContactCounts(ragdolls, steps);
            Console.WriteLine($"{ragdolls} ragdolls after {steps} steps: {layer} contacts through the runtime layer, {raw} on the raw engine");
        }
    return;
}
if (args.Length > 0 && args[0] == "physics-interleaved")
{
    int rounds = args.Length > 1 ? int.Parse(args[1]) : 30, steps = args.Length > 2 ? int.Parse(args[2]) : 100;
    FlingHand.Benchmarks.Physics.InterleavedPhysics.Run(args.Length > 3 ? new[] { int.Parse(args[3]) } : new[] { 10, 50, 100 }, rounds, steps);
    return;
}
if (args.Length > 0 && args[0] == "frame-allocations")
{
    // Each allocating frame of the play and grab/pull/throw benchmarks, for finding what is left.
    FlingHand.Benchmarks.Core.FrameAllocationProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 600);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
