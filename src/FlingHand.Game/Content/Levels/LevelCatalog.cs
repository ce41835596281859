using FlingHand.Game.Content.Templates;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Content.Levels;

/// <summary>
/// The level groups of the game read from assets/levels: each entry becomes a level template. A file
/// that cannot be read keeps its place in the list (so level indices keep their meaning) and its
/// template throws the <see cref="LevelLoadException"/> when built, which the main scene answers by
/// playing the next valid level.
/// </summary>
public sealed class LevelCatalog
{
    public const string GroupsFolder = "levels/groups";

    private readonly Dictionary<string, LevelGroup> _groups = new(StringComparer.Ordinal);
    private readonly List<LevelLoadException> _errors = new();

    public IReadOnlyList<LevelLoadException> Errors => _errors;
    public IReadOnlyDictionary<string, LevelGroup> Groups => _groups;

    public LevelGroup? Group(string name) => _groups.TryGetValue(name, out var g) ? g : null;

    /// <summary>Reads every group file in the assets; broken files are collected in <see cref="Errors"/>.</summary>
    public static LevelCatalog Load(TemplateRegistry registry, ThemeCatalog themes, string? assetsRoot = null)
    {
        var catalog = new LevelCatalog();
        string root = assetsRoot ?? GameAssets.Root;
        string groupsDir = Path.Combine(root, GroupsFolder);
        if (!Directory.Exists(groupsDir))
        {
            catalog._errors.Add(new LevelLoadException(GroupsFolder, "", "folder is missing"));
            return catalog;
        }
        foreach (var file in Directory.GetFiles(groupsDir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            string id = GroupsFolder + "/" + Path.GetFileNameWithoutExtension(file);
            LevelGroupFile group;
            try { group = LevelGroupFile.Parse(File.ReadAllText(file), id); }
            catch (LevelLoadException e) { catalog._errors.Add(e); continue; }
            catch (IOException e) { catalog._errors.Add(new LevelLoadException(id, "", $"cannot be read ({e.Message})", e)); continue; }
            catalog._groups[group.Name] = new LevelGroup
            {
                name = group.Name,
                levels = group.Entries.Select(entry => catalog.TemplateFor(root, entry, registry, themes)).ToArray(),
            };
        }
        return catalog;
    }

    private readonly Dictionary<string, object> _files = new(StringComparer.Ordinal);

    private ObjectTemplate TemplateFor(string root, LevelGroupEntry entry, TemplateRegistry registry, ThemeCatalog themes)
    {
        var loaded = ReadLevel(root, entry.LevelId);
        if (loaded is LevelLoadException error)
        {
            return new ObjectTemplate(entry.LevelId, _ => throw error);
        }
        var file = (LevelFile)loaded;
        var tuning = entry.Tuning;
        return new ObjectTemplate(entry.LevelId, engine => LevelBuilder.Build(engine, file, tuning, registry, themes.Find));
    }

    /// <summary>A level file by id (path below assets/levels without ".json"), read once.</summary>
    private object ReadLevel(string root, string id)
    {
        if (_files.TryGetValue(id, out var known)) return known;
        object result;
        if (id.Contains("..") || Path.IsPathRooted(id))
            result = new LevelLoadException(id, "", "is not a level id below assets/levels");
        else
        {
            try { result = LevelFileReader.ReadFile(Path.Combine(root, "levels", id + ".json"), id); }
            catch (LevelLoadException e) { result = e; }
        }
        if (result is LevelLoadException ex) _errors.Add(ex);
        _files[id] = result;
        return result;
    }

    /// <summary>The parsed file behind a level id, if it could be read.</summary>
    public LevelFile? FileOf(string id) => _files.TryGetValue(id, out var f) ? f as LevelFile : null;
}
