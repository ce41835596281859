/*
 * Turns level JSON into the editor's mutable objects in one pass over a parsed document. Read
 * fills the level's own keys, then ReadList fills its objects and those of each extra segment,
 * calling itself for nested children. The small helpers at the end replace absent or wrongly typed
 * optional values with null, false or a given fallback.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using FlingHand.Game.Content.Levels;

namespace FlingHand.Game.Tools.Editor;

/// <summary>
/// Reads a level file into an <see cref="EditableLevel"/>. The strict reader checks it first, so a
/// file the game would refuse is refused here with the same message; what is left to read is sound.
/// </summary>
public static class LevelJson
{
    /// <summary>
    /// Comments and trailing commas are accepted here, so [1, 2, 3,] reads as three numbers;
    /// skipped comments never reach the EditableLevel.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <param name="check">False for the editor's own undo snapshots, which it wrote itself.</param>
    /// <exception cref="LevelLoadException">The file is not a level the loader reads.</exception>
    public static EditableLevel Read(string json, string id, bool check = true)
    {
        // Only the throw matters, as the parsed result is dropped. Without this check, malformed
        // JSON surfaces as a JsonException from the parse below.
        if (check) LevelFileReader.Parse(json, id);
        using var doc = JsonDocument.Parse(json, Options);
        var root = doc.RootElement;
        var level = new EditableLevel
        {
            LevelName = Str(root, "LevelName") ?? "Untitled",
            Theme = Str(root, "theme"),
            BossLevel = Bool(root, "bossLevel"),
            IsTask = Bool(root, "isTask"),
            IsHostage = Bool(root, "isHostage"),
            Tutorial = Str(root, "tutorial"),
            Comment = Str(root, "comment"),
        };
        ReadList(root, "objects", level.Objects);
        if (root.TryGetProperty("extraSegments", out var segs))
        {
            int i = 0;
            foreach (var s in segs.EnumerateArray())
            {
                // The fallback name counts named segments too: an unnamed one at index 2 becomes
                // "Segment 3".
                var seg = new EditableSegment
                {
                    Name = Str(s, "name") ?? $"Segment {i + 1}",
                    Position = Vec(s, "position", Vector3.Zero),
                    Comment = Str(s, "comment"),
                };
                ReadList(s, "objects", seg.Objects);
                level.ExtraSegments.Add(seg);
                i++;
            }
        }
        return level;
    }

    private static void ReadList(JsonElement owner, string key, List<EditableObject> into)
    {
        if (!owner.TryGetProperty(key, out var arr)) return;
        foreach (var o in arr.EnumerateArray())
        {
            // Scale may be one number or an array: 2 gives (2, 2, 2), and a missing scale gives
            // (1, 1, 1).
            var obj = new EditableObject
            {
                Template = Str(o, "template")!,
                Name = Str(o, "name"),
                Position = Vec(o, "position", Vector3.Zero),
                Rotation = Vec(o, "rotation", Vector3.Zero),
                Scale = o.TryGetProperty("scale", out var sc) && sc.ValueKind == JsonValueKind.Number ? new Vector3(sc.GetSingle()) : Vec(o, "scale", Vector3.One),
                Comment = Str(o, "comment"),
            };
            // Each value is parsed again from its raw text, so the stored node outlives the
            // disposed document. A JSON null is kept as a field whose value is null.
            if (o.TryGetProperty("fields", out var f))
                foreach (var p in f.EnumerateObject()) obj.Fields.Add(new(p.Name, JsonNode.Parse(p.Value.GetRawText())));
            ReadList(o, "children", obj.Children);
            into.Add(obj);
        }
    }

    private static string? Str(JsonElement o, string key) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Only the literal true counts; 1 or "true" reads as false.
    /// </summary>
    private static bool Bool(JsonElement o, string key) => o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>
    /// An array must hold at least three numbers, since the first three are indexed directly; the
    /// fallback covers only a missing or non-array value.
    /// </summary>
    private static Vector3 Vec(JsonElement o, string key, Vector3 fallback)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array) return fallback;
        var c = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return new Vector3(c[0], c[1], c[2]);
    }
}
