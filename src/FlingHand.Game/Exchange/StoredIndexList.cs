using FlingHand.Runtime.Diagnostics;

namespace FlingHand.Game.Exchange;

/// <summary>
/// The stored form of a list of small whole numbers: each in decimal followed by ",", in list order
/// ("3,0,"). Reading keeps every good number; a part that is not a number in range, or repeats one
/// already read, is named in a warning and skipped instead of losing the whole list.
/// </summary>
public static class StoredIndexList
{
    /// <summary>Warnings written for one list at most; a flood of bad parts ends in one summary line.</summary>
    public const int MaxWarnings = 8;

    public static List<int> Parse(string? stored, int max, string key, Log? log)
    {
        var result = new List<int>();
        if (string.IsNullOrEmpty(stored)) return result;
        int bad = 0;
        void Warn(string text)
        {
            if (++bad <= MaxWarnings) log?.Warning(text);
        }
        foreach (var part in stored.Split(','))
        {
            if (part.Length == 0) continue;
            bool number = part.Length <= 4 && part.All(char.IsAsciiDigit);
            int value = number ? int.Parse(part, System.Globalization.CultureInfo.InvariantCulture) : -1;
            if (!number || value > max)
            {
                Warn($"Stored key '{key}': part '{Clip(part)}' is not a number from 0 to {max}; skipped.");
                continue;
            }
            if (result.Contains(value))
            {
                Warn($"Stored key '{key}': {value} appears twice; kept once.");
                continue;
            }
            result.Add(value);
        }
        if (bad > MaxWarnings) log?.Warning($"Stored key '{key}': {bad - MaxWarnings} more bad parts skipped.");
        return result;
    }

    public static string Format(IEnumerable<int> values) =>
        string.Concat(values.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture) + ","));

    private static string Clip(string s) => s.Length <= 16 ? s : s[..16] + "…";
}
