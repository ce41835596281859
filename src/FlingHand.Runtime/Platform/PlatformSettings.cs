using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace FlingHand.Runtime.Platform;

/// <summary>
/// The game's settings file for the platform services: a JSON object (comments and trailing commas
/// allowed) read from the shipped defaults and overridden key by key by a file in the data folder.
/// Values are addressed by dotted paths ("publisher.channel"). A missing or damaged file is logged
/// and skipped; readers always get a value. A key written twice keeps its last value and a value of
/// the wrong type or out of its range gives the fallback, each with a warning naming it.
/// </summary>
public sealed class PlatformSettings
{
    public const string DefaultsFileName = "settings.default.json";
    public const string OverrideFileName = "game-settings.json";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly JsonObject _root;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public PlatformSettings(JsonObject? root = null) => _root = root ?? new JsonObject();

    /// <summary>Told once per setting whose value is unusable.</summary>
    public Action<string>? Warn { get; set; }

    /// <summary>The folder of shipped data files next to the program.</summary>
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public JsonObject Root => _root;

    /// <summary>Reads the shipped defaults, then the data folder's override file when it exists.</summary>
    public static PlatformSettings Load(string? defaultsPath, string? overridePath, Action<string>? warn = null)
    {
        var root = ReadFile(defaultsPath, warn) ?? new JsonObject();
        if (ReadFile(overridePath, warn) is { } over) Merge(root, over);
        return new PlatformSettings(root) { Warn = warn };
    }

    public static PlatformSettings FromJson(string json, Action<string>? warn = null) =>
        new(Parse(json, "settings", warn) as JsonObject ?? new JsonObject()) { Warn = warn };

    /// <summary>Returns a copy with <paramref name="json"/> merged over these values.</summary>
    public PlatformSettings With(string json)
    {
        var copy = (JsonObject)_root.DeepClone();
        if (Parse(json, "settings", Warn) is JsonObject over) Merge(copy, over);
        return new PlatformSettings(copy) { Warn = Warn };
    }

    private static JsonObject? ReadFile(string? path, Action<string>? warn)
    {
        if (string.IsNullOrEmpty(path) || Storage.SafeFile.Inspect(path) == Storage.FileKind.Missing) return null;
        try
        {
            if (Parse(Storage.SafeFile.ReadAllText(path), path, warn) is JsonObject obj) return obj;
            warn?.Invoke($"Settings file '{path}' is not a JSON object; ignored.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"Settings file '{path}' could not be read ({e.Message}); ignored.");
        }
        return null;
    }

    /// <summary>Parses JSON with comments; a key written twice keeps the last value, with a warning.</summary>
    private static JsonNode? Parse(string json, string source, Action<string>? warn)
    {
        using var doc = JsonDocument.Parse(json, ReadOptions);
        return Convert(doc.RootElement, "", source, warn);
    }

    private static JsonNode? Convert(JsonElement e, string path, string source, Action<string>? warn)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var p in e.EnumerateObject())
                {
                    string at = path.Length == 0 ? p.Name : path + "." + p.Name;
                    if (obj.ContainsKey(p.Name)) warn?.Invoke($"Settings file '{source}': '{at}' is written more than once; the last value is used.");
                    obj[p.Name] = Convert(p.Value, at, source, warn);
                }
                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                int i = 0;
                foreach (var item in e.EnumerateArray()) array.Add(Convert(item, $"{path}[{i++}]", source, warn));
                return array;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonValue.Create(e.Clone());
        }
    }

    private static void Merge(JsonObject into, JsonObject from)
    {
        foreach (var (key, value) in from.ToList())
        {
            if (value is JsonObject obj && into[key] is JsonObject existing) Merge(existing, obj);
            else into[key] = value?.DeepClone();
        }
    }

    public JsonNode? Get(string path)
    {
        JsonNode? node = _root;
        if (path.Length == 0) return node;
        foreach (var part in path.Split('.'))
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(part, out node)) return null;
        }
        return node;
    }

    public JsonObject? GetObject(string path) => Get(path) as JsonObject;

    public string GetString(string path, string fallback = "")
    {
        var node = Get(path);
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        if (node != null) Unusable(path, node, "not a text", fallback);
        return fallback;
    }

    public bool GetBool(string path, bool fallback)
    {
        var node = Get(path);
        if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return v.GetValueKind() == JsonValueKind.True;
        if (node != null) Unusable(path, node, "not true or false", fallback ? "true" : "false");
        return fallback;
    }

    /// <summary>A finite number within [<paramref name="min"/>, <paramref name="max"/>], else the fallback.</summary>
    public double GetNumber(string path, double fallback, double min = double.MinValue, double max = double.MaxValue)
    {
        var node = Get(path);
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            double d = v.GetValue<double>();
            if (double.IsFinite(d) && d >= min && d <= max) return d;
            Unusable(path, node, $"outside {Shown(min)} to {Shown(max)}", Shown(fallback));
            return fallback;
        }
        if (node != null) Unusable(path, node, "not a number", Shown(fallback));
        return fallback;
    }

    public float GetFloat(string path, float fallback, float min = float.MinValue, float max = float.MaxValue) =>
        (float)GetNumber(path, fallback, AsWritten(min), AsWritten(max));

    // 0.1f widens to 0.10000000149...; the bound a message shows is the one the code wrote.
    private static double AsWritten(float f) => f is float.MinValue ? double.MinValue : f is float.MaxValue ? double.MaxValue
        : double.Parse(f.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    public int GetInt(string path, int fallback, int min = int.MinValue, int max = int.MaxValue) =>
        (int)Math.Round(GetNumber(path, fallback, min, max), MidpointRounding.AwayFromZero);

    /// <summary>Warns once that the setting at <paramref name="path"/> is unusable and what is used instead.</summary>
    public void Unusable(string path, JsonNode? value, string why, string used)
    {
        if (!_warned.Add(path)) return;
        string shown = value?.ToJsonString() ?? "null";
        if (shown.Length > 60) shown = shown[..57] + "...";
        Warn?.Invoke($"Setting '{path}' is {shown}, {why}; using {used}.");
    }

    private static string Shown(double d) => d switch
    {
        double.MinValue => "any",
        double.MaxValue => "any",
        _ => d.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>A map of string values (numbers and booleans are given as text).</summary>
    public Dictionary<string, string> GetStringMap(string path)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (GetObject(path) is not { } obj) return map;
        foreach (var (key, value) in obj)
        {
            if (value is not JsonValue v) continue;
            map[key] = v.GetValueKind() switch
            {
                JsonValueKind.String => v.GetValue<string>(),
                JsonValueKind.Number => v.GetValue<double>().ToString(CultureInfo.InvariantCulture),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => "",
            };
        }
        return map;
    }
}
