/*
 * Joins each event to its frame by matching the event's Frame to the sample's Index, then writes
 * plain text to the given writer. After a line of totals for the run comes one block per level:
 * timing statistics, then the frames with the highest game time, each with a guessed cause and its
 * events. Frames outside play follow in a shorter list. Nothing is kept between calls, so the
 * output depends only on the arguments.
 */
using FlingHand.Runtime.Diagnostics;

namespace FlingHand.Benchmarks.SpikeProbe;

/// <summary>
/// Per level: the frame times of play (with the bot's planning, without it, and also without the time
/// spent compiling code), then the game's slowest frames with what happened in them.
/// </summary>
public static class SpikeTable
{
    private const int EventsShown = 3, EventWidth = 70;

    private const int FirstUsesShown = 12;

    public static void Print(TextWriter o, string title, IReadOnlyList<FrameSample> frames, IReadOnlyList<FrameEvent> events, int top,
        IReadOnlyList<FrameEvent>? firstUses = null)
    {
        // Without firstUses the lookup is empty, so no frame gets a "first used" line.
        var used = (firstUses ?? Array.Empty<FrameEvent>()).GroupBy(e => e.Frame).ToDictionary(g => g.Key, g => g.Select(e => e.Text).ToList());
        var byFrame = events.GroupBy(e => e.Frame).ToDictionary(g => g.Key, g => g.Select(e => e.Text).ToList());
        o.WriteLine($"== {title}: {frames.Count} frames, {frames.Sum(f => f.Ms) / 1000:0.0} s, compiling {frames.Sum(f => f.JitMs) / 1000:0.00} s, GC {frames.Sum(f => f.Gen0)}/{frames.Sum(f => f.Gen1)}/{frames.Sum(f => f.Gen2)}");
        // A group exists only when it has a frame, so the averages, the maximum and the division
        // by the frame count below never meet an empty list.
        foreach (var level in frames.Where(f => f.Playing).GroupBy(f => f.Level))
        {
            var play = level.ToList();
            var whole = Sorted(play.Select(f => f.Ms));
            var game = Sorted(play.Select(f => f.GameMs));
            // Clamped for each frame before sorting: 20 ms of game with 15 ms of compiling gives
            // 5, and a frame with more compiling than game time gives 0 instead of pulling the
            // mean down.
            var lessJit = Sorted(play.Select(f => Math.Max(0, f.GameMs - f.JitMs)));
            o.WriteLine();
            o.WriteLine($"-- {level.Key}: {play.Count} play frames, GC {play.Sum(f => f.Gen0)}/{play.Sum(f => f.Gen1)}/{play.Sum(f => f.Gen2)}, {play.Sum(f => f.AllocatedBytes) / 1024.0 / play.Count:0.0} KB a frame");
            o.WriteLine($"   with the bot: {Stats(whole)} | game alone: {Stats(game)} | game without compiling: {Stats(lessJit)}");
            // The widths here must match those in Row, or the headings drift off their columns.
            o.WriteLine($"   {"frame",7} {"game ms",7} {"bot ms",7} {"plan ms",7} {"save ms",7} {"jit ms",7} {"meth",5} {"gc",5} {"KB",7}  cause / lines in the frame");
            // Ranked by game time, so a frame that was slow only through the bot does not take a
            // place.
            foreach (var f in play.OrderByDescending(f => f.GameMs).Take(top))
            {
                o.WriteLine(Row(f) + $"  {Cause(f)}{Lines(byFrame, f.Index)}");
                if (used.TryGetValue(f.Index, out var first))
                    o.WriteLine($"{"",12}first used: {string.Join(", ", first.Take(FirstUsesShown))}{(first.Count > FirstUsesShown ? $" (+{first.Count - FirstUsesShown})" : "")}");
            }
        }
        // Ranked by the whole frame time, unlike the play frames, and held to five rows even when
        // top is larger.
        var others = frames.Where(f => !f.Playing).OrderByDescending(f => f.Ms).Take(Math.Min(top, 5)).ToList();
        if (others.Count == 0) return;
        o.WriteLine();
        o.WriteLine("-- slowest frames outside play (loading, level start, win screen)");
        foreach (var f in others)
            o.WriteLine(Row(f) + $"  {f.Level}: {Cause(f)}{Lines(byFrame, f.Index)}");
    }

    private static double P(double[] sorted, double p) => FrameTimeSummary.Percentile(sorted, p);

    private static double[] Sorted(IEnumerable<double> values)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a;
    }

    /// <summary>
    /// Needs a non-empty array in ascending order: the last element is taken as the maximum.
    /// </summary>
    private static string Stats(double[] s) => $"mean {s.Average():0.00} p95 {P(s, 0.95):0.00} p99 {P(s, 0.99):0.00} max {s[^1]:0.00} ms";

    private static string Row(FrameSample f) =>
        $"   {f.Index,7} {f.GameMs,7:0.00} {f.BotMs,7:0.00} {f.PlanMs,7:0.00} {f.SaveMs,7:0.00} {f.JitMs,7:0.00} {f.JitMethods,5} {Gc(f),5} {f.AllocatedBytes / 1024.0,7:0.0}";

    /// <summary>
    /// The oldest generation collected wins, so counts of 1/1/0 read "gen1"; a frame without a
    /// collection leaves the column blank.
    /// </summary>
    private static string Gc(FrameSample f) => f.Gen2 > 0 ? "gen2" : f.Gen1 > 0 ? "gen1" : f.Gen0 > 0 ? "gen0" : "";

    /// <summary>The likeliest cost: compiling when it is most of the frame, a collection, else the frame's work.</summary>
    private static string Cause(FrameSample f) =>
        f.JitMs >= 0.5 * f.GameMs ? "JIT" : f.Gen0 + f.Gen1 + f.Gen2 > 0 ? "GC" : f.JitMs >= 0.2 * f.GameMs ? "work+JIT" : "work";

    /// <summary>
    /// Five events in a frame give the first three joined by bars, then " (+2)"; a frame without
    /// events adds nothing after its cause.
    /// </summary>
    private static string Lines(Dictionary<int, List<string>> byFrame, int frame)
    {
        if (!byFrame.TryGetValue(frame, out var lines)) return "";
        var shown = lines.Take(EventsShown).Select(l => l.Length > EventWidth ? l[..EventWidth] + "…" : l);
        return ": " + string.Join(" | ", shown) + (lines.Count > EventsShown ? $" (+{lines.Count - EventsShown})" : "");
    }
}
