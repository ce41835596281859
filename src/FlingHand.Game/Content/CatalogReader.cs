/*
 * Reads catalogue JSON leniently: problems are added to the caller's error list, and reading goes
 * on with a fallback. A caller opens the document, walks its arrays with Array, and passes each
 * item with its path to the typed readers, which use the path to name a bad field. The readers
 * expect a JSON object as their element, which is what Open and Array hand out. A missing field
 * quietly gives the fallback, while a missing array is an error.
 */
using System.Text.Json;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content;

/// <summary>
/// Field reads for the shipped catalogues (themes, skins): a field of the wrong type is named in the
/// errors, by file and path, and its default used, so one typo costs one value and not the file.
/// </summary>
internal sealed class CatalogReader
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly string _file;
    private readonly List<string> _errors;

    public CatalogReader(string file, List<string> errors)
    {
        _file = file;
        _errors = errors;
    }

    /// <summary>The file's root object, or null (with the reason among the errors).</summary>
    public JsonDocument? Open(string path)
    {
        try
        {
            var doc = JsonDocument.Parse(Runtime.Storage.SafeFile.ReadAllText(path), Options);
            // The caller owns the returned document and must keep it undisposed while reading its
            // elements; a rejected one is disposed here.
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
            // The empty field name makes Error write "(file)" in its place.
            Error("", "must be a JSON object");
        }
        catch (JsonException e) { Error($"line {e.LineNumber + 1}", $"is not valid JSON ({e.Message})"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Error("", $"cannot be read ({e.Message})"); }
        return null;
    }

    public void Error(string field, string problem) => _errors.Add($"{_file}: {(field.Length == 0 ? "(file)" : field)}: {problem}");

    /// <summary>
    /// Being an iterator, this reports nothing until the caller enumerates it, and enumerating
    /// twice reports the same errors twice.
    /// </summary>
    public IEnumerable<(JsonElement item, string path)> Array(JsonElement o, string key)
    {
        if (!o.TryGetProperty(key, out var v)) { Error(key, "is missing"); yield break; }
        if (v.ValueKind != JsonValueKind.Array) { Error(key, "must be an array"); yield break; }
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The index also counts skipped items, so the path matches the position in the file.
            string path = $"{key}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object) { Error(path, "must be an object"); continue; }
            yield return (item, path);
        }
    }

    public string? String(JsonElement o, string key, string path, string? fallback)
    {
        // An explicit null counts as absent here; the other typed readers report it as a wrong
        // type.
        if (!o.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        Error(Join(path, key), "must be a string");
        return fallback;
    }

    public bool Bool(JsonElement o, string key, string path, bool fallback)
    {
        if (!o.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.ValueKind == JsonValueKind.True;
        Error(Join(path, key), "must be true or false");
        return fallback;
    }

    public int Int(JsonElement o, string key, string path, int fallback)
    {
        if (!o.TryGetProperty(key, out var v)) return fallback;
        // TryGetInt32 refuses fractions and numbers outside the int range, so 1.5 and 3000000000
        // both end in the error below.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        Error(Join(path, key), "must be a whole number");
        return fallback;
    }

    /// <summary>A colour written as [r, g, b] or [r, g, b, a], each a finite number.</summary>
    public Rgba Color(JsonElement o, string key, string path, Rgba fallback)
    {
        if (!o.TryGetProperty(key, out var v)) return fallback;
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4
            && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number && float.IsFinite(e.GetSingle())))
        {
            var c = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            return new Rgba(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
        }
        Error(Join(path, key), "must be an array of 3 or 4 numbers");
        return fallback;
    }

    /// <summary>
    /// "items[2]" and "name" give "items[2].name"; an empty path leaves just the key.
    /// </summary>
    public static string Join(string path, string key) => path.Length == 0 ? key : $"{path}.{key}";
}
