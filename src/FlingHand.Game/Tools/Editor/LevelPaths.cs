using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tools.Editor;

/// <summary>A level file the editor may open or write: inside the levels folder, in main/ or tasks/.</summary>
public sealed record LevelLocation(string Id, string FullPath, bool Exists);

/// <summary>
/// Turns what an author typed (a level id such as "main/03_crate_stack", or a path to a .json file)
/// into a file inside the levels folder, refusing anything that would read or write elsewhere:
/// "..", absolute paths outside, links, the group lists, names with odd characters.
/// </summary>
public static class LevelPaths
{
    public static readonly IReadOnlyList<string> Folders = new[] { "main", "tasks" };

    /// <summary>Longest file name (without ".json") a new level may have.</summary>
    public const int MaxNameLength = 60;

    public static LevelLocation? Resolve(string given, string levelsFolder, out string? problem)
    {
        problem = null;
        string root = Path.GetFullPath(levelsFolder);
        if (string.IsNullOrWhiteSpace(given)) { problem = "the level name is empty"; return null; }
        if (given.Any(char.IsControl)) { problem = "the level name holds control characters"; return null; }
        string id;
        bool json = given.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
        bool pathLike = Path.IsPathRooted(given) || given.StartsWith("./", StringComparison.Ordinal) || given.StartsWith("../", StringComparison.Ordinal);
        string full = Path.GetFullPath(given);
        bool inside = full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        if (json && (pathLike || inside))
        {
            if (!inside)
            {
                problem = $"'{given}' is outside the levels folder {root}";
                return null;
            }
            id = Path.GetRelativePath(root, full).Replace(Path.DirectorySeparatorChar, '/')[..^".json".Length];
        }
        else id = (json ? given[..^".json".Length] : given).Replace('\\', '/');
        if (!id.Contains('/')) id = "main/" + id;

        var parts = id.Split('/');
        if (parts.Length != 2 || !Folders.Contains(parts[0]))
        {
            problem = $"'{given}' is not a level of main/ or tasks/ (write main/NAME or tasks/NAME)";
            return null;
        }
        if (!IsPlainName(parts[1]))
        {
            problem = $"'{parts[1]}' is not a plain level name: use letters, digits, '_' and '-' (at most {MaxNameLength})";
            return null;
        }
        string path = Path.Combine(root, parts[0], parts[1] + ".json");
        var kind = SafeFile.Inspect(path);
        if (kind is FileKind.Directory or FileKind.Special)
        {
            problem = $"'{id}' is not a regular file";
            return null;
        }
        if (kind == FileKind.Regular && new FileInfo(path).LinkTarget != null)
        {
            problem = $"'{id}' is a link; open the file it points to instead";
            return null;
        }
        return new LevelLocation(id, path, kind == FileKind.Regular);
    }

    public static bool IsPlainName(string name) =>
        name.Length > 0 && name.Length <= MaxNameLength && name[0] != '-' && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>A free name for a new level, numbered after the last of main/.</summary>
    public static string SuggestNewId(string levelsFolder, string stem = "new_level")
    {
        string main = Path.Combine(levelsFolder, "main");
        int next = 1;
        if (Directory.Exists(main))
            foreach (var f in Directory.GetFiles(main, "*.json"))
            {
                string n = Path.GetFileNameWithoutExtension(f);
                int digits = n.TakeWhile(char.IsAsciiDigit).Count();
                if (digits > 0 && int.TryParse(n[..digits], out int k)) next = Math.Max(next, k + 1);
            }
        for (int i = next; ; i++)
        {
            string id = $"main/{i:00}_{stem}";
            if (!File.Exists(Path.Combine(levelsFolder, id + ".json"))) return id;
        }
    }
}
