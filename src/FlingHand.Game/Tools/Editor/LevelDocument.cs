using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using FlingHand.Game.Content.Levels;
using FlingHand.Game.Tools.Validation;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tools.Editor;

/// <summary>
/// A level being edited: the operations of the editor (place, move, turn, delete, edit fields and
/// the level's own keys), undo and redo, and a save that writes the tidy form only when the game's
/// loader would read it.
/// </summary>
public sealed class LevelDocument
{
    /// <summary>Undo steps kept; older ones are dropped.</summary>
    public const int MaxUndo = 200;

    private readonly LinkedList<string> _undo = new();
    private readonly Stack<string> _redo = new();
    private string _saved;

    private LevelDocument(EditableLevel level, string id, string? path)
    {
        Level = level;
        Id = id;
        FilePath = path;
        _saved = path == null ? "" : Text;
    }

    public EditableLevel Level { get; private set; }

    /// <summary>Level id (path below assets/levels without ".json"), used in messages.</summary>
    public string Id { get; private set; }

    /// <summary>The file it saves to; null for a new level not saved yet.</summary>
    public string? FilePath { get; private set; }

    public string Text => TidyLevelWriter.Write(Level);
    public bool HasUnsavedChanges => Text != _saved;
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    public static LevelDocument New(string id = "new level") => new(new EditableLevel { LevelName = "New Level" }, id, null);

    /// <summary>An empty level that saves to a file that does not exist yet.</summary>
    public static LevelDocument NewAt(string id, string path)
    {
        var doc = new LevelDocument(new EditableLevel { LevelName = "New Level" }, id, null);
        doc.FilePath = path;
        return doc;
    }

    /// <exception cref="LevelLoadException">The file cannot be read or the loader refuses it.</exception>
    public static LevelDocument Open(string path, string id)
    {
        string text;
        try { text = SafeFile.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelLoadException(id, "", $"cannot be read ({e.Message})", e);
        }
        return new LevelDocument(LevelJson.Read(text, id), id, path);
    }

    public static LevelDocument FromText(string json, string id, string? path = null) => new(LevelJson.Read(json, id), id, path);

    /// <summary>Remembers the level as it is, for one undo step; every change below calls it unless told not to.</summary>
    public void Checkpoint()
    {
        _undo.AddLast(Text);
        if (_undo.Count > MaxUndo) _undo.RemoveFirst();
        _redo.Clear();
    }

    public bool Undo()
    {
        if (_undo.Count == 0) return false;
        _redo.Push(Text);
        Restore(_undo.Last!.Value);
        _undo.RemoveLast();
        return true;
    }

    public bool Redo()
    {
        if (_redo.Count == 0) return false;
        _undo.AddLast(Text);
        Restore(_redo.Pop());
        return true;
    }

    private void Restore(string text) => Level = LevelJson.Read(text, Id, check: false);

    /// <summary>Places a template at a position, at the start (segment −1) or in an extra segment; returns its path.</summary>
    public string Place(string template, Vector3 position, int segment = -1)
    {
        var list = segment < 0 ? Level.Objects : Level.ExtraSegments[segment].Objects;
        Checkpoint();
        list.Add(new EditableObject { Template = template, Position = position });
        return segment < 0 ? $"objects[{list.Count - 1}]" : $"extraSegments[{segment}].objects[{list.Count - 1}]";
    }

    /// <param name="live">A step of a drag: no undo step of its own (take one with <see cref="Checkpoint"/> when the drag starts).</param>
    public void Move(string path, Vector3 position, bool live = false)
    {
        var o = Find(path);
        if (!live) Checkpoint();
        o.Position = position;
    }

    /// <summary>Turns an object about the vertical axis, keeping the angle within 0..360.</summary>
    public void Turn(string path, float degrees)
    {
        var o = Find(path);
        Checkpoint();
        float y = (o.Rotation.Y + degrees) % 360f;
        if (y < 0) y += 360f;
        o.Rotation = o.Rotation with { Y = MathF.Round(y, 3) };
    }

    public void Delete(string path)
    {
        var (list, index) = Locate(path);
        Checkpoint();
        list.RemoveAt(index);
    }

    /// <summary>Sets a field override from JSON text ("0.8", "\"HatCap\"", "[0, 1, 2]").</summary>
    /// <exception cref="FormatException">The text is not one JSON value.</exception>
    public void SetField(string path, string name, string json)
    {
        var o = Find(path);
        if (string.IsNullOrWhiteSpace(name)) throw new FormatException("a field needs a name");
        JsonNode? value;
        try { value = JsonNode.Parse(json); }
        catch (System.Text.Json.JsonException e) { throw new FormatException($"'{json}' is not a JSON value ({e.Message})", e); }
        Checkpoint();
        o.SetField(name, value);
    }

    public bool RemoveField(string path, string name)
    {
        var o = Find(path);
        if (o.Field(name) == null && !o.Fields.Any(f => f.Key == name)) return false;
        Checkpoint();
        return o.RemoveField(name);
    }

    /// <summary>Any other change (the level's name, theme, flags; an object's name or scale) as one undo step.</summary>
    public void Change(Action<EditableLevel> change)
    {
        Checkpoint();
        change(Level);
    }

    /// <summary>Adds an empty extra segment; returns its index.</summary>
    public int AddSegment(string name)
    {
        Checkpoint();
        Level.ExtraSegments.Add(new EditableSegment { Name = name });
        return Level.ExtraSegments.Count - 1;
    }

    /// <summary>Removes an extra segment with everything in it; the later segments move up one place.</summary>
    public void RemoveSegment(int index)
    {
        if (index < 0 || index >= Level.ExtraSegments.Count) throw new ArgumentException($"no segment {index}");
        Checkpoint();
        Level.ExtraSegments.RemoveAt(index);
    }

    /// <summary>Places a copy of an object (children and fields included) beside it, in the same list; returns the copy's path.</summary>
    public string Duplicate(string path, Vector3 offset)
    {
        var (list, index) = Locate(path);
        Checkpoint();
        var copy = Clone(list[index]);
        copy.Position += offset;
        list.Insert(index + 1, copy);
        int cut = path.LastIndexOf('[');
        return $"{path[..cut]}[{index + 1}]";
    }

    private static EditableObject Clone(EditableObject o)
    {
        var c = new EditableObject
        {
            Template = o.Template, Name = o.Name, Position = o.Position, Rotation = o.Rotation, Scale = o.Scale, Comment = o.Comment,
        };
        foreach (var f in o.Fields) c.Fields.Add(new(f.Key, f.Value?.DeepClone()));
        foreach (var child in o.Children) c.Children.Add(Clone(child));
        return c;
    }

    public EditableObject Find(string path)
    {
        var (list, index) = Locate(path);
        return list[index];
    }

    public bool Exists(string path)
    {
        try { Locate(path); return true; }
        catch (ArgumentException) { return false; }
    }

    /// <summary>The list holding the object at a path such as "extraSegments[1].objects[0].children[2]".</summary>
    private (List<EditableObject> list, int index) Locate(string path)
    {
        List<EditableObject>? list = null;
        int index = -1;
        foreach (var part in path.Split('.'))
        {
            int open = part.IndexOf('['), close = part.IndexOf(']');
            if (open <= 0 || close != part.Length - 1 || !int.TryParse(part[(open + 1)..close], out int i) || i < 0)
                throw new ArgumentException($"'{path}' is not an object path");
            string key = part[..open];
            if (key == "extraSegments" && list == null && index < 0)
            {
                if (i >= Level.ExtraSegments.Count) throw new ArgumentException($"'{path}': no such segment");
                list = Level.ExtraSegments[i].Objects;
                index = -2; // the segment itself is no object; "objects[n]" must follow
                continue;
            }
            list = key switch
            {
                "objects" when index == -1 && list == null => Level.Objects,
                "objects" when index == -2 => list,
                "children" when list != null && index >= 0 => list[index].Children,
                _ => throw new ArgumentException($"'{path}' is not an object path"),
            };
            if (i >= list!.Count) throw new ArgumentException($"'{path}': no such object");
            index = i;
        }
        if (list == null || index < 0) throw new ArgumentException($"'{path}' is not an object path");
        return (list, index);
    }

    /// <summary>
    /// Writes the level to <paramref name="path"/> (its own file when null) when the loader reads it;
    /// otherwise writes nothing and returns the reasons. Problems the loader does not refuse come back
    /// as warnings of a saved level.
    /// </summary>
    public SaveResult Save(LevelValidator validator, string? path = null, string? id = null)
    {
        path ??= FilePath ?? throw new InvalidOperationException("a new level needs a file name");
        string saveId = id ?? Id;
        string text = Text;
        var problems = validator.ValidateText(text, saveId);
        var refused = problems.Where(p => p.Rejected).ToList();
        if (refused.Count > 0) return new SaveResult(false, refused, problems.Where(p => !p.Rejected).ToList(), null);
        try { WriteReplacing(path, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new SaveResult(false, new[] { new LevelProblem(saveId, "", $"cannot be written to {path} ({e.Message})", Rejected: true) }, Array.Empty<LevelProblem>(), null);
        }
        FilePath = path;
        Id = saveId;
        _saved = text;
        return new SaveResult(true, Array.Empty<LevelProblem>(), problems, path);
    }

    /// <summary>Writes next to the file and renames over it, so a failed write never leaves half a level.</summary>
    public static void WriteReplacing(string path, string text)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + ".saving";
        SafeFile.WriteDurably(temp, new UTF8Encoding(false).GetBytes(text));
        File.Move(temp, full, overwrite: true);
    }
}

/// <param name="Saved">Whether the file was written.</param>
/// <param name="Refused">Why it was not: what the loader would refuse.</param>
/// <param name="Warnings">What the validator finds in a level the game reads.</param>
public sealed record SaveResult(bool Saved, IReadOnlyList<LevelProblem> Refused, IReadOnlyList<LevelProblem> Warnings, string? Path);
