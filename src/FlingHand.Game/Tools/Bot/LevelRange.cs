/*
 * Turns text such as "3-7" into an inclusive span of level numbers and back; only TryParse checks
 * the bounds, the constructor accepts any pair.
 */
using System.Globalization;

namespace FlingHand.Game.Tools.Bot;

/// <summary>A range of one-based level numbers, written "A-B" or "A".</summary>
public readonly record struct LevelRange(int First, int Last)
{
    public const int MaxLevel = 100000;

    /// <summary>
    /// Both ends count, so 3-7 gives 7 - 3 + 1 = 5.
    /// </summary>
    public int Count => Last - First + 1;

    public static bool TryParse(string? text, out LevelRange range, out string error)
    {
        range = default;
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "is empty"; return false; }
        // Splits at the first hyphen only: "1-2-3" leaves "2-3" as the second part, which the
        // digits-only parse rejects, as it does signs and spaces.
        var parts = text.Split('-', 2);
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long a)
            || (parts.Length == 2 && !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out _)))
        {
            error = $"'{text}' is not A-B with whole numbers";
            return false;
        }
        long b = parts.Length == 2 ? long.Parse(parts[1], CultureInfo.InvariantCulture) : a;
        // Checked while still long, so the casts to int below cannot overflow.
        if (a < 1 || b < a || b > MaxLevel)
        {
            error = $"'{text}' must satisfy 1 <= A <= B <= {MaxLevel}";
            return false;
        }
        range = new LevelRange((int)a, (int)b);
        return true;
    }

    public override string ToString() => First == Last ? First.ToString(CultureInfo.InvariantCulture) : $"{First}-{Last}";
}
