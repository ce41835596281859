using System.Globalization;

namespace FlingHand.Game.Tools.Bot;

/// <summary>A range of one-based level numbers, written "A-B" or "A".</summary>
public readonly record struct LevelRange(int First, int Last)
{
    public int Count => Last - First + 1;

    public static bool TryParse(string? text, out LevelRange range, out string error)
    {
        range = default;
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "is empty"; return false; }
        var parts = text.Split('-', 2);
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
            || (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out _)))
        {
            error = $"'{text}' is not A-B with whole numbers";
            return false;
        }
        int b = parts.Length == 2 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : a;
        if (a < 1 || b < a || b > 100000)
        {
            error = $"'{text}' must satisfy 1 <= A <= B";
            return false;
        }
        range = new LevelRange(a, b);
        return true;
    }

    public override string ToString() => First == Last ? First.ToString(CultureInfo.InvariantCulture) : $"{First}-{Last}";
}
