using FlingHand.Game.Content.Templates;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Content.Levels;

/// <summary>
/// The level groups of the game read from assets/levels: each entry becomes a level template. A file
/// that cannot be read keeps its place in the list (so level indices keep their meaning) and its
/// template throws the <see cref="LevelLoadException"/> when built, which the main scene answers by
/// playing the next valid level. A group that cannot be read, or holds no valid level, plays the
/// built-in list instead: every level of levels/main in file order.
/// </summary>
public sealed class LevelCatalog
{
    public const string GroupsFolder = "levels/groups";
    public const string BuiltInFolder = "main";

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
            string fileName = Path.GetFileNameWithoutExtension(file);
            string id = GroupsFolder + "/" + fileName;
            LevelGroupFile? group = null;
            try { group = LevelGroupFile.Parse(Runtime.Storage.SafeFile.ReadAllText(file), id, catalog._errors); }
            catch (LevelLoadException e) { catalog._errors.Add(e); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { catalog._errors.Add(new LevelLoadException(id, "", $"cannot be read ({e.Message})", e)); }

            var entries = group?.Entries.Where(entry => catalog.ReadLevel(root, entry.LevelId) is LevelFile).ToList() ?? new List<LevelGroupEntry>();
            string name = group?.Name ?? fileName;
            if (entries.Count == 0)
            {
                // Nothing of this group can be played: the player still gets a game.
                catalog._errors.Add(new LevelLoadException(id, group == null ? "" : "levels", $"holds no valid level; group '{name}' plays the built-in list"));
                entries = catalog.BuiltInEntries(root);
            }
            else if (group != null) entries = group.Entries.ToList(); // broken entries that are files keep their place
            catalog._groups[name] = new LevelGroup
            {
                name = name,
                levels = entries.Select(entry => catalog.TemplateFor(root, entry, registry, themes)).ToArray(),
            };
        }
        return catalog;
    }

    private List<LevelGroupEntry> BuiltInEntries(string root)
    {
        string folder = Path.Combine(root, "levels", BuiltInFolder);
        if (!Directory.Exists(folder)) return new List<LevelGroupEntry>();
        return Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => BuiltInFolder + "/" + Path.GetFileNameWithoutExtension(f))
            .Where(levelId => ReadLevel(root, levelId) is LevelFile)
            .Select((levelId, i) => new LevelGroupEntry(levelId, LevelTuning.None, $"built-in[{i}]"))
            .ToList();
    }

    /// <summary>A relative path below assets/levels of printable characters, without "..".</summary>
    public static bool IsLevelId(string id) =>
        id.Length > 0 && !id.Contains("..") && !Path.IsPathRooted(id) && !id.Any(char.IsControl) && !id.Contains('\\');

    /// <summary>The id with control characters shown as escapes, for a message.</summary>
    public static string Printable(string id) =>
        string.Concat(id.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));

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
        if (!IsLevelId(id))
            result = new LevelLoadException(Printable(id), "", "is not a level id below assets/levels");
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
