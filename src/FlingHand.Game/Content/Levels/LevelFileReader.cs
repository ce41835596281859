/*
 * Parses the JSON of one level into a LevelFile. ReadFile loads the text and hands it to Parse,
 * which checks the top-level keys, counts the objects and only then reads them; ReadObjects calls
 * itself for children, and segments reuse it. Helpers get the path of their owner and extend it
 * with Join, so an error can point to the exact spot. The first problem ends the reading. Names of
 * templates, themes and fields are not looked up here; LevelBuilder and FieldOverrides do that.
 */
using System.Collections.Frozen;
using System.Numerics;
using System.Text.Json;

namespace FlingHand.Game.Content.Levels;

/// <summary>
/// Reads level files strictly: unknown keys, wrong types and malformed vectors are errors that name
/// the file and the field, so a typo in a level never turns silently into a default.
/// </summary>
public static class LevelFileReader
{
    /// <summary>
    /// Keys are compared by exact case, so "Theme" is refused. "comment" is allowed but not read,
    /// which lets a level carry notes.
    /// </summary>
    private static readonly FrozenSet<string> LevelKeys = new[]
    {
        "LevelName", "theme", "bossLevel", "isTask", "isHostage", "tutorial", "objects", "extraSegments", "comment",
    }.ToFrozenSet(StringComparer.Ordinal);

    private static readonly FrozenSet<string> ObjectKeys = new[]
    {
        "template", "name", "position", "rotation", "scale", "fields", "children", "comment",
    }.ToFrozenSet(StringComparer.Ordinal);

    private static readonly FrozenSet<string> SegmentKeys = new[] { "name", "position", "objects", "comment" }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>
    /// Lets files hold comments and a comma after the last entry, which the parser rejects by
    /// default. Nesting stays at the parser's default limit of 64 levels, which also bounds the
    /// recursion below.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>No coordinate of a level is farther from the middle than this (metres; shipped levels stay within 15).</summary>
    public const float PlayAreaLimit = 200f;

    /// <summary>Scales outside this range make bodies the physics cannot simulate or the player cannot hit.</summary>
    public const float MinScale = 0.01f, MaxScale = 100f;

    /// <summary>Rotations beyond this many degrees are a typo, not a level.</summary>
    public const float RotationLimit = 3600f;

    /// <summary>Placed objects (children and segments included) a level may hold: beyond it a frame takes seconds.</summary>
    public const int MaxObjects = 300;

    /// <summary>
    /// A missing or locked file becomes a LevelLoadException too. LevelCatalog catches no other
    /// type around this call, so a raw IOException would stop the loading of all groups.
    /// </summary>
    public static LevelFile ReadFile(string path, string id)
    {
        string text;
        try { text = Runtime.Storage.SafeFile.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelLoadException(id, "", $"cannot be read ({e.Message})", e);
        }
        return Parse(text, id);
    }

    public static LevelFile Parse(string json, string id)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            throw new LevelLoadException(id, $"line {e.LineNumber + 1}", $"is not valid JSON ({e.Message})", e);
        }
        // The document's memory is released at the end of this block, so nothing in the returned
        // LevelFile may still point into it; see the clone in ReadFields.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LevelLoadException(id, "", "must be a JSON object");
            CheckKeys(id, "", root, LevelKeys);
            int count = 0;
            CountObjects(id, root, ref count);
            return new LevelFile
            {
                Id = id,
                LevelName = OptString(id, root, "LevelName") ?? "Untitled",
                Theme = OptString(id, root, "theme"),
                BossLevel = OptBool(id, root, "bossLevel"),
                IsTask = OptBool(id, root, "isTask"),
                IsHostage = OptBool(id, root, "isHostage"),
                Tutorial = OptString(id, root, "tutorial"),
                Objects = ReadObjects(id, root, "objects", ""),
                ExtraSegments = ReadSegments(id, root),
            };
        }
    }

    private static IReadOnlyList<SegmentFile> ReadSegments(string id, JsonElement root)
    {
        if (!root.TryGetProperty("extraSegments", out var arr)) return Array.Empty<SegmentFile>();
        if (arr.ValueKind != JsonValueKind.Array) throw new LevelLoadException(id, "extraSegments", "must be an array");
        var list = new List<SegmentFile>();
        int i = 0;
        foreach (var s in arr.EnumerateArray())
        {
            string path = $"extraSegments[{i}]";
            if (s.ValueKind != JsonValueKind.Object) throw new LevelLoadException(id, path, "must be an object");
            CheckKeys(id, path, s, SegmentKeys);
            // The default name counts from 1 while the path counts from 0: an unnamed second
            // segment is "Segment 2" at extraSegments[1].
            list.Add(new SegmentFile
            {
                Name = OptString(id, s, "name", path) ?? $"Segment {i + 1}",
                Position = InPlayArea(id, Join(path, "position"), OptVector(id, s, "position", path, Vector3.Zero)),
                Objects = ReadObjects(id, s, "objects", path),
            });
            i++;
        }
        return list;
    }

    /// <summary>
    /// A missing key gives an empty list, but null is an error. Children get a path that starts
    /// with their parent's, such as "objects[3].children[0]", and the list keeps the file's order.
    /// </summary>
    private static IReadOnlyList<PlacedObject> ReadObjects(string id, JsonElement owner, string key, string ownerPath)
    {
        string arrPath = Join(ownerPath, key);
        if (!owner.TryGetProperty(key, out var arr)) return Array.Empty<PlacedObject>();
        if (arr.ValueKind != JsonValueKind.Array) throw new LevelLoadException(id, arrPath, "must be an array");
        var list = new List<PlacedObject>();
        int i = 0;
        foreach (var o in arr.EnumerateArray())
        {
            string path = $"{arrPath}[{i}]";
            if (o.ValueKind != JsonValueKind.Object) throw new LevelLoadException(id, path, "must be an object");
            CheckKeys(id, path, o, ObjectKeys);
            string template = OptString(id, o, "template", path)
                ?? throw new LevelLoadException(id, Join(path, "template"), "is missing");
            if (template.Length == 0) throw new LevelLoadException(id, Join(path, "template"), "is empty");
            list.Add(new PlacedObject
            {
                Path = path,
                Template = template,
                Name = OptString(id, o, "name", path),
                Position = InPlayArea(id, Join(path, "position"), OptVector(id, o, "position", path, Vector3.Zero)),
                Rotation = Within(id, Join(path, "rotation"), OptVector(id, o, "rotation", path, Vector3.Zero), RotationLimit, "degrees"),
                Scale = OptScale(id, o, path),
                Fields = ReadFields(id, o, path),
                Children = ReadObjects(id, o, "children", path),
            });
            i++;
        }
        return list;
    }

    /// <summary>
    /// Only the outer shape is checked here, since the type a value must have is not known until
    /// FieldOverrides finds the member.
    /// </summary>
    private static IReadOnlyDictionary<string, JsonElement> ReadFields(string id, JsonElement o, string path)
    {
        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (!o.TryGetProperty("fields", out var f)) return result;
        if (f.ValueKind != JsonValueKind.Object) throw new LevelLoadException(id, Join(path, "fields"), "must be an object");
        // A JsonElement is a view into its document, so it is cloned to stay readable after Parse
        // disposes that. A name written twice keeps its last value.
        foreach (var p in f.EnumerateObject()) result[p.Name] = p.Value.Clone();
        return result;
    }

    private static void CheckKeys(string id, string path, JsonElement o, IReadOnlySet<string> allowed)
    {
        foreach (var p in o.EnumerateObject())
            if (!allowed.Contains(p.Name))
                throw new LevelLoadException(id, Join(path, p.Name), $"is not a known key (known: {string.Join(", ", allowed)})");
    }

    /// <summary>
    /// Null counts as absent here, unlike in OptBool and OptVector, where it is an error.
    /// </summary>
    private static string? OptString(string id, JsonElement o, string key, string path = "")
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new LevelLoadException(id, Join(path, key), "must be a string");
        return v.GetString();
    }

    private static bool OptBool(string id, JsonElement o, string key, string path = "")
    {
        if (!o.TryGetProperty(key, out var v)) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new LevelLoadException(id, Join(path, key), "must be true or false"),
        };
    }

    private static Vector3 OptVector(string id, JsonElement o, string key, string path, Vector3 fallback)
    {
        if (!o.TryGetProperty(key, out var v)) return fallback;
        return ReadVector(id, Join(path, key), v);
    }

    /// <summary>
    /// A single number scales all axes, so 2 means [2, 2, 2], and a missing key means 1. The limits
    /// bound the factor in the file, not the final size, as LevelBuilder multiplies it onto the
    /// template's scale.
    /// </summary>
    private static Vector3 OptScale(string id, JsonElement o, string path)
    {
        if (!o.TryGetProperty("scale", out var v)) return Vector3.One;
        if (v.ValueKind == JsonValueKind.Number)
        {
            float s = v.GetSingle();
            if (!(s > 0) || float.IsInfinity(s)) throw new LevelLoadException(id, Join(path, "scale"), "must be above 0");
            if (s < MinScale || s > MaxScale) throw new LevelLoadException(id, Join(path, "scale"), $"must be from {MinScale} to {MaxScale}, not {s}");
            return new Vector3(s);
        }
        var vec = ReadVector(id, Join(path, "scale"), v);
        if (vec.X <= 0 || vec.Y <= 0 || vec.Z <= 0) throw new LevelLoadException(id, Join(path, "scale"), "must be above 0 on every axis");
        // Comparing the smallest and the largest axis covers all three: [0.005, 1, 1] fails the
        // first test, [1, 1, 150] the second.
        if (Math.Min(vec.X, Math.Min(vec.Y, vec.Z)) < MinScale || Math.Max(vec.X, Math.Max(vec.Y, vec.Z)) > MaxScale)
            throw new LevelLoadException(id, Join(path, "scale"), $"must be from {MinScale} to {MaxScale} on every axis");
        return vec;
    }

    private static Vector3 InPlayArea(string id, string path, Vector3 v) => Within(id, path, v, PlayAreaLimit, "metres from the middle (outside the play area)");

    private static Vector3 Within(string id, string path, Vector3 v, float limit, string unit)
    {
        // Each axis is checked on its own and the limit itself passes: with 200, [200, 200, 200]
        // is accepted and [0, 200.5, 0] is not. ReadVector has already refused values that are not
        // finite.
        if (Math.Abs(v.X) > limit || Math.Abs(v.Y) > limit || Math.Abs(v.Z) > limit)
            throw new LevelLoadException(id, path, $"must stay within {limit} {unit}");
        return v;
    }

    /// <summary>Counts placed objects before any is read, so a huge file fails fast with one clear message.</summary>
    private static void CountObjects(string id, JsonElement owner, ref int count)
    {
        foreach (var key in new[] { "objects", "children", "extraSegments" })
        {
            // A value of the wrong kind is skipped, not reported; the readers that follow name it
            // with its path.
            if (!owner.TryGetProperty(key, out var arr) || arr.ValueKind != JsonValueKind.Array) continue;
            foreach (var o in arr.EnumerateArray())
            {
                // One count runs through the whole level by reference. Segments are not counted
                // but their objects are: two objects, one of them with three children, plus a
                // segment with four make 9. The 301st object throws.
                if (key != "extraSegments" && ++count > MaxObjects)
                    throw new LevelLoadException(id, "objects", $"holds more than {MaxObjects} objects");
                if (o.ValueKind == JsonValueKind.Object) CountObjects(id, o, ref count);
            }
        }
    }

    /// <summary>A vector written as [x, y, z].</summary>
    public static Vector3 ReadVector(string id, string path, JsonElement v)
    {
        // The length check keeps the index below inside the three-slot buffer. FieldOverrides
        // reads its vector fields through this method as well, and no range limit applies to
        // those.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            throw new LevelLoadException(id, path, "must be an array of three numbers");
        Span<float> c = stackalloc float[3];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle()))
                throw new LevelLoadException(id, path, "must be an array of three numbers");
            c[i++] = e.GetSingle();
        }
        return new Vector3(c[0], c[1], c[2]);
    }

    /// <summary>
    /// An empty path stands for the top level: "" and "theme" give "theme", while "objects[3]" and
    /// "scale" give "objects[3].scale".
    /// </summary>
    private static string Join(string path, string key) => path.Length == 0 ? key : $"{path}.{key}";
}
