/*
 * Turns the JSON text of a level group into an ordered list of level ids, each paired with its
 * final tuning. The three-argument Parse does the work: it checks the root object, reads the
 * group's name and tuning, then hands the array elements one by one to ReadEntry, which folds an
 * entry's own tuning into the group's. Faults travel as LevelLoadException: those of the group
 * leave Parse, those from ReadEntry are caught and collected in the caller's list. The
 * two-argument Parse takes the same path and throws the first collected fault.
 */
using System.Text.Json;

namespace FlingHand.Game.Content.Levels;

/// <summary>
/// A level group as written in assets/levels/groups: the play order of level files and the tuning
/// the group applies to them (enemy run speed and extra hit points of tough enemies), for the whole
/// group and per entry.
/// </summary>
public sealed class LevelGroupFile
{
    public required string Name { get; init; }
    public required IReadOnlyList<LevelGroupEntry> Entries { get; init; }

    /// <summary>Reads a group strictly: the first fault, the group's or an entry's, is thrown.</summary>
    public static LevelGroupFile Parse(string json, string id)
    {
        var problems = new List<LevelLoadException>();
        var group = Parse(json, id, problems);
        // Group faults have already left the call above, so the list holds entry faults in array
        // order and the first is the earliest bad entry.
        if (problems.Count > 0) throw problems[0];
        return group;
    }

    /// <summary>
    /// Reads a group, leaving out entries at fault (each added to <paramref name="problems"/>) so the
    /// valid ones still play; a fault of the group itself is thrown.
    /// </summary>
    public static LevelGroupFile Parse(string json, string id, List<LevelLoadException> problems)
    {
        JsonDocument doc;
        // JsonException counts lines from zero, hence the + 1 in the message.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new LevelLoadException(id, $"line {e.LineNumber + 1}", $"is not valid JSON ({e.Message})", e); }
        // The elements below read from doc's memory, so whatever outlives this block must leave it
        // as strings and numbers.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LevelLoadException(id, "", "must be a JSON object");
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("name" or "levels" or "runSpeedScale" or "hitPointsBonus" or "comment"))
                    throw new LevelLoadException(id, p.Name, "is not a known key (known: name, levels, runSpeedScale, hitPointsBonus)");
            string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? n.GetString()!
                : throw new LevelLoadException(id, "name", "must be a string");
            // Absent keys give 1 and 0, which change nothing when ReadEntry combines them.
            var groupTuning = new LevelTuning(
                ReadFloat(id, root, "runSpeedScale", "", 1f),
                ReadInt(id, root, "hitPointsBonus", "", 0));
            if (!root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
                throw new LevelLoadException(id, "levels", "must be an array of level ids");
            var entries = new List<LevelGroupEntry>();
            int i = 0;
            foreach (var e in levels.EnumerateArray())
            {
                // The index advances before ReadEntry can throw, so paths follow positions in the
                // file: after a bad levels[1] the next entry is still levels[2], though it lands
                // at Entries[1].
                string path = $"levels[{i++}]";
                try { entries.Add(ReadEntry(id, e, path, groupTuning)); }
                catch (LevelLoadException problem) { problems.Add(problem); }
            }
            return new LevelGroupFile { Name = name, Entries = entries };
        }
    }

    private static LevelGroupEntry ReadEntry(string id, JsonElement e, string path, LevelTuning groupTuning)
    {
        LevelGroupEntry entry;
        if (e.ValueKind == JsonValueKind.String)
            entry = new LevelGroupEntry(e.GetString()!, groupTuning, path);
        else if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
                if (p.Name is not ("level" or "runSpeedScale" or "hitPointsBonus"))
                    throw new LevelLoadException(id, $"{path}.{p.Name}", "is not a known key (known: level, runSpeedScale, hitPointsBonus)");
            string level = e.TryGetProperty("level", out var l) && l.ValueKind == JsonValueKind.String
                ? l.GetString()!
                : throw new LevelLoadException(id, $"{path}.level", "must be a string");
            // Scales multiply and bonuses add: a group with 1.2 and 5 and an entry with 1.5 and 2
            // give 1.8 and 7.
            var tuning = new LevelTuning(
                groupTuning.RunSpeedScale * ReadFloat(id, e, "runSpeedScale", path, 1f),
                groupTuning.HitPointsBonus + ReadInt(id, e, "hitPointsBonus", path, 0));
            entry = new LevelGroupEntry(level, tuning, path);
        }
        else throw new LevelLoadException(id, path, "must be a level id or an object with \"level\"");
        // Both forms of entry, string and object, meet here, so the id checks cover either.
        if (entry.LevelId.Length == 0) throw new LevelLoadException(id, path, "names no level");
        if (!LevelCatalog.IsLevelId(entry.LevelId)) throw new LevelLoadException(id, path, $"'{LevelCatalog.Printable(entry.LevelId)}' is not a level id below assets/levels");
        return entry;
    }

    private static float ReadFloat(string id, JsonElement o, string key, string path, float fallback)
    {
        if (!o.TryGetProperty(key, out var v)) return fallback;
        // The kind is tested first because GetSingle throws on anything but a number. Writing !(x
        // > 0) refuses NaN too, and IsFinite refuses a number too large for a float, such as 1e50.
        if (v.ValueKind != JsonValueKind.Number || !(v.GetSingle() > 0) || !float.IsFinite(v.GetSingle()))
            throw new LevelLoadException(id, path.Length == 0 ? key : $"{path}.{key}", "must be a number above 0");
        return v.GetSingle();
    }

    private static int ReadInt(string id, JsonElement o, string key, string path, int fallback)
    {
        if (!o.TryGetProperty(key, out var v)) return fallback;
        // TryGetInt32 is false for fractions such as 1.5 and for values outside the int range.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < 0)
            throw new LevelLoadException(id, path.Length == 0 ? key : $"{path}.{key}", "must be a whole number, 0 or more");
        return n;
    }
}

/// <summary>Adjustments a group makes to a level: enemy run speed factor and extra hit points of tough enemies.</summary>
public readonly record struct LevelTuning(float RunSpeedScale, int HitPointsBonus)
{
    public static readonly LevelTuning None = new(1f, 0);
}

/// <summary>
/// Tuning already includes the group's values, so it must not be combined with them again. Path is
/// the place in the group file, such as "levels[3]".
/// </summary>
public sealed record LevelGroupEntry(string LevelId, LevelTuning Tuning, string Path);
