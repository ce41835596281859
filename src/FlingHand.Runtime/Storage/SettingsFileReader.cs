/*
 * Turns the raw bytes of a settings file into typed values and a list of rejected keys with
 * reasons. Parse checks the outer shape first, then hands each entry to TryValue, which accepts an
 * object with a single field naming the kind. A null result means nothing could be taken, while
 * bad keys leave the remaining values usable. FileSettingsBackend relies on that difference twice:
 * loading fills bad keys from the backup, and saving lets the current file become the backup only
 * when it parses with no bad key.
 */
using System.Globalization;
using System.Text.Json;

namespace FlingHand.Runtime.Storage;

/// <summary>
/// Reads the settings file value by value: one wrong value costs that value, not the file. A byte
/// order mark is accepted; a key written twice is ambiguous and counts as a bad value.
/// </summary>
internal static class SettingsFileReader
{
    /// <summary>What one file held: the good values and, per bad key, why it was not taken.</summary>
    internal sealed record Contents(Dictionary<string, StoredValue> Values, Dictionary<string, string> BadKeys);

    /// <summary>The file's values, or null when it is not a settings file at all.</summary>
    internal static Contents? Parse(byte[] bytes)
    {
        try
        {
            // A syntax error or nesting beyond 16 levels throws JsonException, which costs the
            // whole file; the layout itself needs only three levels.
            using var doc = JsonDocument.Parse(StripBom(bytes), new JsonDocumentOptions { AllowTrailingCommas = false, MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            if (!TryGetUnique(doc.RootElement, "values", out var values) || values.ValueKind != JsonValueKind.Object) return null;

            var good = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            var bad = new Dictionary<string, string>(StringComparer.Ordinal);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in values.EnumerateObject())
            {
                string key = property.Name;
                if (!seen.Add(key))
                {
                    // A third copy lands here too, because the key stays in seen, so no later copy
                    // can bring it back into good.
                    good.Remove(key);
                    bad[key] = "it is written more than once";
                    continue;
                }
                if (TryValue(property.Value, out var value, out string why)) good[key] = value;
                else bad[key] = why;
            }
            return new Contents(good, bad);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The UTF-8 JSON parser rejects a byte order mark, so it is sliced off without copying the
    /// rest.
    /// </summary>
    private static ReadOnlyMemory<byte> StripBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;

    /// <summary>
    /// Counts matches because JsonDocument keeps duplicate names; two "values" objects give a count
    /// of 2 and Parse returns null rather than choosing one.
    /// </summary>
    private static bool TryGetUnique(JsonElement obj, string name, out JsonElement found)
    {
        found = default;
        int count = 0;
        foreach (var p in obj.EnumerateObject())
        {
            if (p.Name != name) continue;
            found = p.Value;
            count++;
        }
        return count == 1;
    }

    private static bool TryValue(JsonElement v, out StoredValue value, out string why)
    {
        value = default;
        if (v.ValueKind != JsonValueKind.Object) { why = $"{Shown(v)} is not an object"; return false; }
        int fields = 0;
        foreach (var _ in v.EnumerateObject()) fields++;
        if (fields != 1) { why = $"{Shown(v)} does not hold exactly one of \"i\", \"f\" or \"s\""; return false; }
        var p = v.EnumerateObject().First();
        switch (p.Name)
        {
            case "i":
                // A fraction such as 1.5 or a number beyond the long range, such as
                // 9223372036854775808, fails TryGetInt64 and makes the key bad instead of being
                // rounded.
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out long i))
                {
                    value = new StoredValue(StoredKind.Int, i, 0, null);
                    why = "";
                    return true;
                }
                why = $"{Shown(v)} is not a whole number";
                return false;
            case "f":
                // The text form is needed for NaN and the infinities, which Serialize writes as
                // strings with the same invariant culture.
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double f)
                    || p.Value.ValueKind == JsonValueKind.String
                       && double.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f))
                {
                    value = new StoredValue(StoredKind.Float, 0, f, null);
                    why = "";
                    return true;
                }
                why = $"{Shown(v)} is not a number";
                return false;
            case "s":
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    value = StoredValue.OfString(p.Value.GetString() ?? "");
                    why = "";
                    return true;
                }
                why = $"{Shown(v)} is not a text";
                return false;
            default:
                why = $"{Shown(v)} does not hold exactly one of \"i\", \"f\" or \"s\"";
                return false;
        }
    }

    private static string Shown(JsonElement v)
    {
        string text = v.GetRawText();
        // Keeps warnings short: 61 characters or more become the first 57 plus three dots, 60 in
        // all.
        return text.Length <= 60 ? text : text[..57] + "...";
    }
}
