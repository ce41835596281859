using System.Globalization;

namespace FlingHand.Game.Core;

/// <summary>
/// Sane ranges of the saved progress numbers. Every read from the store and every add goes through
/// here, so a damaged or edited file, or a very long career, can never wrap a number or leave NaN in
/// it. A value out of range is brought back with one warning per key and run.
/// </summary>
public sealed class ProgressLimits
{
    public readonly record struct Range(double Min, double Max);

    public static readonly IReadOnlyDictionary<string, Range> Ranges = new Dictionary<string, Range>
    {
        // Seven digits: what the coin counter can show (a win pays about 150).
        [StoredKeys.Coins] = new(0, 9_999_999),
        // Three fill the key strip and open the chest; more from a damaged file would never equal
        // three again, and the chest would never come back.
        [StoredKeys.Keys] = new(0, 3),
        [StoredKeys.LevelIndex] = new(0, 1_000_000),
        [StoredKeys.TaskLevelIndex] = new(0, 1_000_000),
        [StoredKeys.HistoryScore] = new(0, 1_000_000_000),
        [StoredKeys.UnlockLevel] = new(0, 1_000_000),
        [StoredKeys.PowerState] = new(0, 100),
        [StoredKeys.PowerEnergy] = new(0, 100),
        [StoredKeys.AbilityForce] = new(0, 10_000),
        [StoredKeys.AbilitySpeed] = new(0, 10_000),
    };

    private readonly Action<string> _warn;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public ProgressLimits(Action<string> warn) => _warn = warn;

    /// <summary>The value brought into its key's range (keys without a range pass through).</summary>
    public int Clamp(string key, long value)
    {
        if (!Ranges.TryGetValue(key, out var r)) return (int)Math.Clamp(value, int.MinValue, int.MaxValue);
        long clamped = Math.Clamp(value, (long)r.Min, (long)r.Max);
        if (clamped != value) Warn(key, value.ToString(CultureInfo.InvariantCulture), clamped.ToString(CultureInfo.InvariantCulture));
        return (int)clamped;
    }

    public float Clamp(string key, float value)
    {
        var r = Ranges.TryGetValue(key, out var found) ? found : new Range(float.MinValue, float.MaxValue);
        float clamped = float.IsNaN(value) ? (float)r.Min : Math.Clamp(value, (float)r.Min, (float)r.Max);
        if (clamped != value) Warn(key, value.ToString(CultureInfo.InvariantCulture), clamped.ToString(CultureInfo.InvariantCulture));
        return clamped;
    }

    /// <summary><paramref name="current"/> plus <paramref name="delta"/>, saturating at the key's range instead of overflowing.</summary>
    public int Add(string key, int current, long delta) => Clamp(key, (long)current + delta);

    private void Warn(string key, string was, string now)
    {
        if (_warned.Add(key)) _warn($"Progress value '{key}' {was} is out of range; using {now}.");
    }
}
