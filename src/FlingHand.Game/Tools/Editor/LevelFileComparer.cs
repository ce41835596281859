using System.Text.Json;
using FlingHand.Game.Content.Levels;

namespace FlingHand.Game.Tools.Editor;

/// <summary>
/// Whether two readings of a level give the game the same level: every flag, object, pose and field
/// value alike. The tidy command writes a file only when its new form reads the same as the old.
/// </summary>
public static class LevelFileComparer
{
    /// <summary>Null when the same; else where the first difference is.</summary>
    public static string? Difference(LevelFile a, LevelFile b)
    {
        if (a.LevelName != b.LevelName) return "LevelName";
        if (a.Theme != b.Theme) return "theme";
        if (a.BossLevel != b.BossLevel) return "bossLevel";
        if (a.IsTask != b.IsTask) return "isTask";
        if (a.IsHostage != b.IsHostage) return "isHostage";
        if (a.Tutorial != b.Tutorial) return "tutorial";
        if (Objects(a.Objects, b.Objects, "objects") is { } d) return d;
        if (a.ExtraSegments.Count != b.ExtraSegments.Count) return "extraSegments";
        for (int i = 0; i < a.ExtraSegments.Count; i++)
        {
            var (x, y) = (a.ExtraSegments[i], b.ExtraSegments[i]);
            string path = $"extraSegments[{i}]";
            if (x.Name != y.Name) return path + ".name";
            if (x.Position != y.Position) return path + ".position";
            if (Objects(x.Objects, y.Objects, path + ".objects") is { } e) return e;
        }
        return null;
    }

    private static string? Objects(IReadOnlyList<PlacedObject> a, IReadOnlyList<PlacedObject> b, string path)
    {
        if (a.Count != b.Count) return path;
        for (int i = 0; i < a.Count; i++)
        {
            var (x, y) = (a[i], b[i]);
            string p = $"{path}[{i}]";
            if (x.Template != y.Template) return p + ".template";
            if (x.Name != y.Name) return p + ".name";
            if (x.Position != y.Position) return p + ".position";
            if (x.Rotation != y.Rotation) return p + ".rotation";
            if (x.Scale != y.Scale) return p + ".scale";
            if (!x.Fields.Keys.SequenceEqual(y.Fields.Keys)) return p + ".fields";
            foreach (var (name, value) in x.Fields)
                if (!JsonElement.DeepEquals(value, y.Fields[name])) return $"{p}.fields.{name}";
            if (Objects(x.Children, y.Children, p + ".children") is { } d) return d;
        }
        return null;
    }
}
