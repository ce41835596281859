using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace FlingHand.Runtime.Platform;

/// <summary>
/// The game's settings file for the platform services: a JSON object (comments and trailing commas
/// allowed) read from the shipped defaults and overridden key by key by a file in the data folder.
/// Values are addressed by dotted paths ("publisher.channel"). A missing or damaged file is logged
/// and skipped; readers always get a value.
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

    public PlatformSettings(JsonObject? root = null) => _root = root ?? new JsonObject();

    /// <summary>The folder of shipped data files next to the program.</summary>
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public JsonObject Root => _root;

    /// <summary>Reads the shipped defaults, then the data folder's override file when it exists.</summary>
    public static PlatformSettings Load(string? defaultsPath, string? overridePath, Action<string>? warn = null)
    {
        var root = ReadFile(defaultsPath, warn) ?? new JsonObject();
        if (ReadFile(overridePath, warn) is { } over) Merge(root, over);
        return new PlatformSettings(root);
    }

    public static PlatformSettings FromJson(string json)
    {
        var node = JsonNode.Parse(json, null, ReadOptions) as JsonObject;
        return new PlatformSettings(node ?? new JsonObject());
    }

    /// <summary>Returns a copy with <paramref name="json"/> merged over these values.</summary>
    public PlatformSettings With(string json)
    {
        var copy = (JsonObject)_root.DeepClone();
        if (JsonNode.Parse(json, null, ReadOptions) is JsonObject over) Merge(copy, over);
        return new PlatformSettings(copy);
    }

    private static JsonObject? ReadFile(string? path, Action<string>? warn)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path), null, ReadOptions) is JsonObject obj) return obj;
            warn?.Invoke($"Settings file '{path}' is not a JSON object; ignored.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"Settings file '{path}' could not be read ({e.Message}); ignored.");
        }
        return null;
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

    public string GetString(string path, string fallback = "") =>
        Get(path) is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : fallback;

    public bool GetBool(string path, bool fallback) => Get(path) is JsonValue v ? v.GetValueKind() switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => fallback,
    } : fallback;

    public double GetNumber(string path, double fallback) =>
        Get(path) is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? v.GetValue<double>() : fallback;

    public float GetFloat(string path, float fallback) => (float)GetNumber(path, fallback);

    public int GetInt(string path, int fallback) => (int)Math.Round(GetNumber(path, fallback), MidpointRounding.AwayFromZero);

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
