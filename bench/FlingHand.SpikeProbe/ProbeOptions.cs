/*
 * Turns the probe's command line into one immutable record, starting from defaults that each
 * option may replace. Parse walks the arguments once, its local helpers consuming an option's
 * value, and Fail reports the first bad argument.
 */
using System.Globalization;
using FlingHand.Game.Tools.Bot;

namespace FlingHand.Benchmarks.SpikeProbe;

/// <summary>The probe's command line: which levels, how often, how many frames to list.</summary>
public sealed record ProbeOptions(string Group, LevelRange Levels, int Seed, int Passes, int Top, bool Rehearse, bool Names)
{
    public const string Usage =
        "usage: FlingHand.SpikeProbe [--group A|B|C] [--levels N-M] [--seed S] [--passes P] [--top K] [--no-rehearsal] [--names]";

    /// <summary>
    /// Returns null after the first error, with the message and usage already written to error, so
    /// the caller only has to stop. A repeated option keeps its last value.
    /// </summary>
    public static ProbeOptions? Parse(string[] args, TextWriter error)
    {
        string group = "A";
        var levels = new LevelRange(39, 39);
        int seed = 3, passes = 2, top = 10;
        bool rehearse = true, names = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop does not read it as an option. At the end of
            // the arguments it returns null, which Number reports as a failed parse.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            bool Number(out int value) => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
            switch (args[i])
            {
                case "--group":
                    // Case and outer spaces do not matter: " b " becomes "B". A missing value
                    // becomes empty text and is refused by the check below.
                    group = (Next() ?? "").Trim().ToUpperInvariant();
                    if (group is not ("A" or "B" or "C")) return Fail(error, "--group needs A, B or C");
                    break;
                case "--levels":
                    if (!LevelRange.TryParse(Next(), out levels, out string why)) return Fail(error, "--levels " + why);
                    break;
                case "--seed":
                    if (!Number(out seed)) return Fail(error, "--seed needs a whole number");
                    break;
                case "--passes":
                    if (!Number(out passes) || passes < 1) return Fail(error, "--passes needs 1 or more");
                    break;
                case "--top":
                    if (!Number(out top) || top < 1) return Fail(error, "--top needs 1 or more");
                    break;
                case "--names":
                    names = true;
                    break;
                case "--no-rehearsal":
                    rehearse = false;
                    break;
                default:
                    return Fail(error, $"unknown option '{args[i]}'");
            }
        }
        return new ProbeOptions(group, levels, seed, passes, top, rehearse, names);
    }

    /// <summary>
    /// Returns null typed as the record, so Parse can report and leave in one statement.
    /// </summary>
    private static ProbeOptions? Fail(TextWriter error, string message)
    {
        error.WriteLine("error: " + message);
        error.WriteLine(Usage);
        return null;
    }
}
