using System.Globalization;
using FlingHand.Benchmarks.SpikeProbe;
using FlingHand.Runtime.Hosting;

// As the game's executable does, before anything hashes: a seeded run then plays the same in every process.
StableHashing.Pin();

// Plays levels headless with the bot, times every frame (update and frame plan) and prints the
// slowest frames of play with what happened in them. See docs/PERFORMANCE.md, "Frame spikes".
var options = ProbeOptions.Parse(args, Console.Error);
if (options == null) return 2;
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

if (options.Rehearse) Console.WriteLine($"rehearsal: {SpikeRun.Rehearse():0.00} s");
for (int pass = 1; pass <= options.Passes; pass++)
{
    var run = new SpikeRun(options);
    run.Play();
    SpikeTable.Print(Console.Out, $"pass {pass}", run.Frames, run.Events, options.Top, run.FirstUses);
    if (Environment.GetEnvironmentVariable("SPIKES_DUMP") is { Length: > 0 } dump)
    {
        // Every frame and every line, for a closer look (tab-separated).
        File.WriteAllLines($"{dump}.{pass}.frames.tsv", run.Frames.Select(f => $"{f.Index}\t{f.Ms:0.000}\t{f.GameMs:0.000}\t{f.BotMs:0.000}\t{f.PlanMs:0.000}\t{f.SaveMs:0.000}\t{f.JitMs:0.000}\t{f.AllocatedBytes}\t{f.Playing}\t{f.Level}"));
        File.WriteAllLines($"{dump}.{pass}.lines.tsv", run.Events.Select(e => $"{e.Frame}\t{e.Text}"));
        File.WriteAllLines($"{dump}.{pass}.first-uses.tsv", run.FirstUses.Select(e => $"{e.Frame}\t{e.Text}"));
    }
}
return 0;
