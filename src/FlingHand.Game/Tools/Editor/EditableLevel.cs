using System.Numerics;
using System.Text.Json.Nodes;

namespace FlingHand.Game.Tools.Editor;

/// <summary>
/// A level as the editor holds it: the same content as its file, comments included, in a form that
/// can be changed. <see cref="TidyLevelWriter"/> turns it back into the file.
/// </summary>
public sealed class EditableLevel
{
    public string LevelName { get; set; } = "Untitled";
    public string? Theme { get; set; }
    public bool BossLevel { get; set; }
    public bool IsTask { get; set; }
    public bool IsHostage { get; set; }
    public string? Tutorial { get; set; }
    public string? Comment { get; set; }
    public List<EditableObject> Objects { get; } = new();
    public List<EditableSegment> ExtraSegments { get; } = new();

    /// <summary>Every object with its path as the loader names it ("extraSegments[0].objects[2]").</summary>
    public IEnumerable<(string Path, EditableObject Object)> AllObjects()
    {
        foreach (var e in Walk(Objects, "objects")) yield return e;
        for (int i = 0; i < ExtraSegments.Count; i++)
            foreach (var e in Walk(ExtraSegments[i].Objects, $"extraSegments[{i}].objects")) yield return e;
    }

    private static IEnumerable<(string, EditableObject)> Walk(List<EditableObject> list, string prefix)
    {
        for (int i = 0; i < list.Count; i++)
        {
            string path = $"{prefix}[{i}]";
            yield return (path, list[i]);
            foreach (var c in Walk(list[i].Children, path + ".children")) yield return c;
        }
    }
}

public sealed class EditableSegment
{
    public string Name { get; set; } = "Segment";
    public Vector3 Position { get; set; }
    public string? Comment { get; set; }
    public List<EditableObject> Objects { get; } = new();
}

public sealed class EditableObject
{
    public string Template { get; set; } = "";
    public string? Name { get; set; }
    public Vector3 Position { get; set; }

    /// <summary>Euler angles in degrees, as in the file.</summary>
    public Vector3 Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Field overrides in the file's order; a new field goes last.</summary>
    public List<KeyValuePair<string, JsonNode?>> Fields { get; } = new();
    public string? Comment { get; set; }
    public List<EditableObject> Children { get; } = new();

    public JsonNode? Field(string name) => Fields.FirstOrDefault(f => f.Key == name).Value;

    public void SetField(string name, JsonNode? value)
    {
        int i = Fields.FindIndex(f => f.Key == name);
        if (i >= 0) Fields[i] = new(name, value);
        else Fields.Add(new(name, value));
    }

    public bool RemoveField(string name) => Fields.RemoveAll(f => f.Key == name) > 0;
}
