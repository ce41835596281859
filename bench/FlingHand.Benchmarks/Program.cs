using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "contacts")
{
    // Both physics scenes side by side: their contact counts should match for the comparison to hold.
    foreach (int ragdolls in new[] { 10, 50, 100 })
    {
        var (layer, raw) = FlingHand.Benchmarks.Physics.RagdollScene.ContactCounts(ragdolls, 60);
        Console.WriteLine($"{ragdolls} ragdolls after 60 steps: {layer} contacts through the runtime layer, {raw} on the raw engine");
    }
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
