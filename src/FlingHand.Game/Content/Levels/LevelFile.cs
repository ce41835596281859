using System.Numerics;
using System.Text.Json;

namespace FlingHand.Game.Content.Levels;

/// <summary>
/// One level as written in its JSON file: the level's own flags, the objects placed at the start and
/// the hidden extra segments revealed in order. Template names and field overrides are checked
/// against the template registry when the level is built.
/// </summary>
public sealed class LevelFile
{
    public required string Id { get; init; }
    public string LevelName { get; init; } = "Untitled";
    public string? Theme { get; init; }
    public bool BossLevel { get; init; }
    public bool IsTask { get; init; }
    public bool IsHostage { get; init; }

    /// <summary>Template of the tutorial overlay, if any.</summary>
    public string? Tutorial { get; init; }
    public IReadOnlyList<PlacedObject> Objects { get; init; } = Array.Empty<PlacedObject>();
    public IReadOnlyList<SegmentFile> ExtraSegments { get; init; } = Array.Empty<SegmentFile>();

    /// <summary>Every placed object of the level, segments included, with its field path.</summary>
    public IEnumerable<PlacedObject> AllObjects()
    {
        foreach (var o in Objects)
            foreach (var d in o.SelfAndChildren()) yield return d;
        foreach (var s in ExtraSegments)
            foreach (var o in s.Objects)
                foreach (var d in o.SelfAndChildren()) yield return d;
    }
}

/// <summary>A group of objects hidden at the start and revealed when the visible enemies are dead.</summary>
public sealed class SegmentFile
{
    public required string Name { get; init; }
    public Vector3 Position { get; init; }
    public IReadOnlyList<PlacedObject> Objects { get; init; } = Array.Empty<PlacedObject>();
}

/// <summary>An instance of a named template with its pose and field overrides.</summary>
public sealed class PlacedObject
{
    /// <summary>Where the entry sits in its file, for error messages ("objects[3]").</summary>
    public required string Path { get; init; }
    public required string Template { get; init; }
    public string? Name { get; init; }
    public Vector3 Position { get; init; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; init; }
    public Vector3 Scale { get; init; } = Vector3.One;

    /// <summary>Overrides of public fields of the template's root components, by field name.</summary>
    public IReadOnlyDictionary<string, JsonElement> Fields { get; init; } = new Dictionary<string, JsonElement>();
    public IReadOnlyList<PlacedObject> Children { get; init; } = Array.Empty<PlacedObject>();

    public IEnumerable<PlacedObject> SelfAndChildren()
    {
        yield return this;
        foreach (var c in Children)
            foreach (var d in c.SelfAndChildren()) yield return d;
    }
}
