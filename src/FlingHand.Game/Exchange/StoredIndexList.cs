using FlingHand.Runtime.Diagnostics;

namespace FlingHand.Game.Exchange;

/// <summary>
/// The stored form of a list of small whole numbers: each in decimal followed by ",", in list order
/// ("3,0,"). Reading keeps every good number; a part that is not a number in range, or repeats one
/// already read, is named in a warning and skipped instead of losing the whole list.
/// </summary>
public static class StoredIndexList
{
    public static List<int> Parse(string? stored, int max, string key, Log? log)
    {
        var result = new List<int>();
        if (string.IsNullOrEmpty(stored)) return result;
        foreach (var part in stored.Split(','))
        {
            if (part.Length == 0) continue;
            bool number = part.Length <= 4 && part.All(char.IsAsciiDigit) && int.TryParse(part, out _);
            int value = number ? int.Parse(part, System.Globalization.CultureInfo.InvariantCulture) : -1;
            if (!number || value > max)
            {
                log?.Warning($"Stored key '{key}': part '{Clip(part)}' is not a number from 0 to {max}; skipped.");
                continue;
            }
            if (result.Contains(value))
            {
                log?.Warning($"Stored key '{key}': {value} appears twice; kept once.");
                continue;
            }
            result.Add(value);
        }
        return result;
    }

    public static string Format(IEnumerable<int> values) =>
        string.Concat(values.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture) + ","));

    private static string Clip(string s) => s.Length <= 16 ? s : s[..16] + "…";
}
