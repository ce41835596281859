using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace FlingHand.Game.Tools.Editor;

/// <summary>
/// Writes a level in the one tidy form: the level's keys one to a line in a fixed order, every
/// object on a line of its own (keys in a fixed order, defaults left out), segments as blocks,
/// numbers in their shortest exact form, a newline at the end. Reading and writing again gives the
/// same bytes, so a diff shows only what an author changed.
/// </summary>
public static class TidyLevelWriter
{
    public static string Write(EditableLevel level)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        var keys = new List<string> { $"  \"LevelName\": {Str(level.LevelName)}" };
        if (level.Theme != null) keys.Add($"  \"theme\": {Str(level.Theme)}");
        if (level.BossLevel) keys.Add("  \"bossLevel\": true");
        if (level.IsTask) keys.Add("  \"isTask\": true");
        if (level.IsHostage) keys.Add("  \"isHostage\": true");
        if (level.Tutorial != null) keys.Add($"  \"tutorial\": {Str(level.Tutorial)}");
        if (level.Comment != null) keys.Add($"  \"comment\": {Str(level.Comment)}");
        keys.Add("  \"objects\": " + ObjectList(level.Objects, "  "));
        if (level.ExtraSegments.Count > 0)
        {
            var segs = new StringBuilder("  \"extraSegments\": [\n");
            for (int i = 0; i < level.ExtraSegments.Count; i++)
            {
                var s = level.ExtraSegments[i];
                segs.Append("    {\n");
                var lines = new List<string> { $"      \"name\": {Str(s.Name)}" };
                if (s.Position != Vector3.Zero) lines.Add($"      \"position\": {Vec(s.Position)}");
                if (s.Comment != null) lines.Add($"      \"comment\": {Str(s.Comment)}");
                lines.Add("      \"objects\": " + ObjectList(s.Objects, "      "));
                segs.Append(string.Join(",\n", lines)).Append("\n    }");
                segs.Append(i + 1 < level.ExtraSegments.Count ? ",\n" : "\n");
            }
            segs.Append("  ]");
            keys.Add(segs.ToString());
        }
        sb.Append(string.Join(",\n", keys)).Append("\n}\n");
        return sb.ToString();
    }

    private static string ObjectList(List<EditableObject> list, string indent)
    {
        if (list.Count == 0) return "[]";
        var sb = new StringBuilder("[\n");
        for (int i = 0; i < list.Count; i++)
        {
            sb.Append(indent).Append("  ");
            Object(sb, list[i], indent + "  ");
            sb.Append(i + 1 < list.Count ? ",\n" : "\n");
        }
        return sb.Append(indent).Append(']').ToString();
    }

    private static void Object(StringBuilder sb, EditableObject o, string indent)
    {
        var parts = new List<string> { $"\"template\": {Str(o.Template)}" };
        if (o.Name != null) parts.Add($"\"name\": {Str(o.Name)}");
        parts.Add($"\"position\": {Vec(o.Position)}");
        if (o.Rotation != Vector3.Zero) parts.Add($"\"rotation\": {Vec(o.Rotation)}");
        if (o.Scale != Vector3.One)
            parts.Add(o.Scale.X == o.Scale.Y && o.Scale.Y == o.Scale.Z ? $"\"scale\": {Num(o.Scale.X)}" : $"\"scale\": {Vec(o.Scale)}");
        if (o.Fields.Count > 0)
            parts.Add("\"fields\": {" + string.Join(", ", o.Fields.Select(f => $"{Str(f.Key)}: {Value(f.Value)}")) + "}");
        if (o.Comment != null) parts.Add($"\"comment\": {Str(o.Comment)}");
        if (o.Children.Count > 0) parts.Add("\"children\": " + ObjectList(o.Children, indent));
        sb.Append('{').Append(string.Join(", ", parts)).Append('}');
    }

    /// <summary>A field's value on one line: strings, numbers, booleans, null, lists and objects.</summary>
    public static string Value(JsonNode? v)
    {
        switch (v)
        {
            case null: return "null";
            case JsonArray a: return "[" + string.Join(", ", a.Select(Value)) + "]";
            case JsonObject o: return "{" + string.Join(", ", o.Select(p => $"{Str(p.Key)}: {Value(p.Value)}")) + "}";
        }
        using var doc = JsonDocument.Parse(v.ToJsonString());
        var e = doc.RootElement;
        return e.ValueKind switch
        {
            JsonValueKind.String => Str(e.GetString()!),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            JsonValueKind.Number => Number(e),
            _ => "null",
        };
    }

    /// <summary>Whole numbers as written; others in the shortest form that reads back to the same double.</summary>
    private static string Number(JsonElement e)
    {
        if (e.TryGetInt64(out long l)) return l.ToString(CultureInfo.InvariantCulture);
        if (!e.TryGetDouble(out double d) || !double.IsFinite(d)) return e.GetRawText();
        if (d == 0) return "0";
        return d.ToString("R", CultureInfo.InvariantCulture);
    }

    public static string Num(float f)
    {
        if (f == 0) return "0"; // also -0
        return f.ToString("R", CultureInfo.InvariantCulture);
    }

    private static string Vec(Vector3 v) => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]";

    // Chinese and other text stay readable in the file; only what JSON requires is escaped.
    private static string Str(string s) => "\"" + JsonEncodedText.Encode(s, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).Value + "\"";
}
