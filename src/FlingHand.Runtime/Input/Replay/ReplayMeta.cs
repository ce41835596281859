/*
 * Converts the header and footer of a recorded session to single JSON lines and back, with shared
 * helpers for tags and ranged whole numbers. ReplayReader recognises the header by its "replay"
 * member and the footer by "end", then calls the matching Read. Those two names must stay: without
 * them a line could pass as an empty sample at time 0, because the sample reader ignores unknown
 * members. Values of the wrong type or range mostly surface as FormatException, which ReplayReader
 * reports before skipping the line.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using FlingHand.Runtime.Storage;

namespace FlingHand.Runtime.Input.Replay;

/// <summary>
/// The first line of a recorded session: what a replay needs besides the input — the seed, the
/// frame rate the clock ran at, the screen size, the stored settings at the start and free tags.
/// </summary>
public sealed class ReplayHeader
{
    /// <summary>
    /// A header with a higher number is refused; ReplayReader then skips that line without setting
    /// its Header, but still returns the samples that follow.
    /// </summary>
    public const int CurrentVersion = 1;
    public int Version { get; init; } = CurrentVersion;
    public int Seed { get; init; }
    public int FrameRate { get; init; } = 60;
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public Dictionary<string, string> Tags { get; init; } = new();
    public Dictionary<string, StoredValue> Store { get; init; } = new();

    public string ToJson()
    {
        var store = new JsonObject();
        // Ordinal sorting makes equal stores give equal text, whatever order the dictionary
        // yields. The inner member name carries the kind, so a float 3 goes under "f" and reads
        // back as a float, not an int.
        foreach (var (key, v) in Store.OrderBy(k => k.Key, StringComparer.Ordinal))
            store[key] = v.Kind switch
            {
                StoredKind.Int => new JsonObject { ["i"] = v.Int },
                StoredKind.Float => new JsonObject { ["f"] = double.IsFinite(v.Float) ? v.Float : 0 },
                _ => new JsonObject { ["s"] = v.Text },
            };
        var root = new JsonObject
        {
            ["replay"] = Version, ["seed"] = Seed, ["frameRate"] = FrameRate,
            ["width"] = Width, ["height"] = Height, ["tags"] = ReplayMeta.TagsToJson(Tags), ["store"] = store,
        };
        return root.ToJsonString(ReplayMeta.Compact);
    }

    internal static ReplayHeader Read(JsonElement root)
    {
        // The upper limit of 1000 lets version 2 through to the clearer "newer than this game
        // reads" message below, while 0 is refused here as out of range.
        int version = ReplayMeta.Int(root, "replay", 1, 1, 1000);
        if (version > CurrentVersion) throw new FormatException($"replay: version {version} is newer than this game reads ({CurrentVersion})");
        var store = new Dictionary<string, StoredValue>();
        if (root.TryGetProperty("store", out var s))
        {
            if (s.ValueKind != JsonValueKind.Object) throw new FormatException("store: must be an object");
            foreach (var p in s.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Object) throw new FormatException($"store.{p.Name}: must be an object");
                // The first usable member decides, in the order i, f, s. A number under "i" that
                // does not fit a 32-bit whole number falls through, so {"i":2.5,"f":2.5} becomes a
                // float and {"i":2.5} alone is an error.
                if (v.TryGetProperty("i", out var i) && i.TryGetInt32(out int iv)) store[p.Name] = StoredValue.OfInt(iv);
                else if (v.TryGetProperty("f", out var f) && f.ValueKind == JsonValueKind.Number) store[p.Name] = new StoredValue(StoredKind.Float, 0, f.GetDouble(), null);
                else if (v.TryGetProperty("s", out var t) && t.ValueKind == JsonValueKind.String) store[p.Name] = StoredValue.OfString(t.GetString()!);
                else throw new FormatException($"store.{p.Name}: needs \"i\" (whole number), \"f\" (number) or \"s\" (text)");
            }
        }
        // The fallbacks for frame rate, width and height repeat the property defaults above;
        // change them together, or a header read without these members will differ from one
        // created in code.
        return new ReplayHeader
        {
            Version = version,
            Seed = ReplayMeta.Int(root, "seed", 0, int.MinValue, int.MaxValue),
            FrameRate = ReplayMeta.Int(root, "frameRate", 60, 1, 1000),
            Width = ReplayMeta.Int(root, "width", 540, 16, 16384),
            Height = ReplayMeta.Int(root, "height", 960, 16, 16384),
            Tags = ReplayMeta.TagsFrom(root),
            Store = store,
        };
    }
}

/// <summary>The last line of a recorded session: how many frames it ran and how it ended.</summary>
public sealed class ReplayFooter
{
    public long Frames { get; init; }
    public float Time { get; init; }
    public Dictionary<string, string> Tags { get; init; } = new();

    public string ToJson() => new JsonObject
    {
        ["end"] = float.IsFinite(Time) ? Time : 0, ["frames"] = Frames, ["tags"] = ReplayMeta.TagsToJson(Tags),
    }.ToJsonString(ReplayMeta.Compact);

    internal static ReplayFooter Read(JsonElement root)
    {
        // The caller must already have found "end", as ReplayReader does; GetProperty throws
        // KeyNotFoundException when it is absent.
        if (root.GetProperty("end").ValueKind != JsonValueKind.Number || !root.GetProperty("end").TryGetSingle(out float end))
            throw new FormatException("end: must be a number of seconds");
        long frames = 0;
        // A missing count leaves 0, while a present one such as -1 or 2.5 fails the whole footer.
        if (root.TryGetProperty("frames", out var f) && (f.ValueKind != JsonValueKind.Number || !f.TryGetInt64(out frames) || frames < 0))
            throw new FormatException("frames: must be a whole number, 0 or more");
        return new ReplayFooter { Time = end, Frames = frames, Tags = ReplayMeta.TagsFrom(root) };
    }
}

internal static class ReplayMeta
{
    /// <summary>
    /// Output is not indented, which keeps each object on one line as the line-by-line reader
    /// requires. The relaxed encoder leaves most non-ASCII letters readable, yet line breaks inside
    /// texts are still escaped.
    /// </summary>
    public static readonly JsonSerializerOptions Compact = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static JsonObject TagsToJson(Dictionary<string, string> tags)
    {
        var o = new JsonObject();
        foreach (var (k, v) in tags.OrderBy(k => k.Key, StringComparer.Ordinal)) o[k] = v;
        return o;
    }

    public static Dictionary<string, string> TagsFrom(JsonElement root)
    {
        var tags = new Dictionary<string, string>();
        // Without a "tags" member the result is an empty dictionary, never null. When a name is
        // repeated, the last text wins.
        if (!root.TryGetProperty("tags", out var t)) return tags;
        if (t.ValueKind != JsonValueKind.Object) throw new FormatException("tags: must be an object of texts");
        foreach (var p in t.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"tags.{p.Name}: must be a text");
            tags[p.Name] = p.Value.GetString()!;
        }
        return tags;
    }

    /// <summary>
    /// Only a missing member gets the fallback, which is not checked against the range. A present
    /// but wrong value throws instead: "width": 8 fails against 16 to 16384, and both bounds are
    /// themselves allowed. Testing the kind first matters because TryGetInt32 throws a different
    /// exception on a non-number.
    /// </summary>
    public static int Int(JsonElement root, string name, int fallback, int min, int max)
    {
        if (!root.TryGetProperty(name, out var e)) return fallback;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v) || v < min || v > max)
            throw new FormatException($"{name}: must be a whole number from {min} to {max}");
        return v;
    }
}
