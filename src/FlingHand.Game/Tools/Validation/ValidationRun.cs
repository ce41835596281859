/*
 * Checks level files against a running headless game and turns the outcome into printed lines and
 * an exit code. Run starts the host, picks a route by what the path is (an assets folder, a plain
 * folder or a single file), and the route fills a ValidationReport that Print writes while the
 * host is still alive. Problems decide the exit code; notes do not. The assets route also loads a
 * level catalog, which lets it leave out group files and remark on levels that no group plays.
 */
using FlingHand.Game.Content;
using FlingHand.Game.Content.Levels;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tools.Validation;

/// <summary>The outcome of checking a set of level files.</summary>
public sealed class ValidationReport
{
    public int FilesChecked { get; set; }
    public List<LevelProblem> Problems { get; } = new();

    /// <summary>Remarks that do not fail the run (a level no group plays).</summary>
    public List<string> Notes { get; } = new();
    /// <summary>
    /// Counts distinct file names among the problems, so three problems in one file count once.
    /// Group files can appear here although FilesChecked does not count them.
    /// </summary>
    public int FilesWithProblems => Problems.Select(p => p.File).Distinct().Count();
}

/// <summary>
/// <c>--validate-levels [PATH]</c>: checks every level file below assets/levels (or the one file or
/// folder given) in a headless "Main", prints each problem naming file and field, and exits 1 on any.
/// </summary>
public static class ValidationRun
{
    public const string LevelsFolder = "levels";

    /// <summary>Starts a headless "Main" on a store of its own; the validator reads its camera and content.</summary>
    public static HeadlessHost StartMain()
    {
        var host = new HeadlessHost(GameScenes.Definition(), new HostOptions
        {
            Scene = Core.SceneNames.Main,
            Store = SettingsStore.InMemory(),
            LogToConsole = false,
        });
        host.Run(2);
        // The caller owns the running host and must dispose it, but only after the validator built
        // on its engine is finished.
        return host;
    }

    public static int Run(string? path, TextWriter output)
    {
        using var host = StartMain();
        ValidationReport report;
        string sources = Editor.LevelSources.AssetsRoot();
        if (path == null) report = ValidateAssets(new LevelValidator(host.Engine, sources), sources);
        else if (File.Exists(path)) report = ValidateOne(new LevelValidator(host.Engine, sources), path);
        else if (Directory.Exists(path))
        {
            // A folder holding levels/ is an assets folder; any other is a folder of level files.
            bool assets = Directory.Exists(Path.Combine(path, LevelsFolder));
            // An assets folder is validated against its own root; loose level files are validated
            // against the root that LevelSources gives.
            var validator = new LevelValidator(host.Engine, assets ? path : sources);
            report = assets ? ValidateAssets(validator, path) : ValidateFolder(validator, path, null);
        }
        else
        {
            output.WriteLine($"error: '{path}' is neither a level file nor a folder");
            return 1;
        }
        Print(report, output);
        // An empty run fails too: a folder without level files returns 1 even though it has no
        // problems.
        return report.Problems.Count == 0 && report.FilesChecked > 0 ? 0 : 1;
    }

    public static void Print(ValidationReport report, TextWriter output)
    {
        foreach (var p in report.Problems) output.WriteLine("PROBLEM " + p);
        foreach (var n in report.Notes) output.WriteLine("note: " + n);
        if (report.FilesChecked == 0) output.WriteLine("no level file found");
        else if (report.Problems.Count == 0) output.WriteLine($"{report.FilesChecked} level files checked: all valid");
        else output.WriteLine($"{report.FilesChecked} level files checked: {report.Problems.Count} problems in {report.FilesWithProblems} files");
    }

    /// <summary>Every level file below ASSETS/levels (groups left out) and the group files themselves.</summary>
    public static ValidationReport ValidateAssets(LevelValidator validator, string assetsRoot)
    {
        string levels = Path.Combine(assetsRoot, LevelsFolder);
        var content = validator.Content;
        var catalog = LevelCatalog.Load(content.Templates, validator.Themes, assetsRoot);
        var report = ValidateFolder(validator, levels, catalog);
        // Only the catalog's errors about group files are added, since the level files have
        // already been through ValidateFile.
        foreach (var e in catalog.Errors.Where(e => e.File.StartsWith(LevelCatalog.GroupsFolder, StringComparison.Ordinal)))
            report.Problems.Add(new LevelProblem(e.File, e.Field, e.Problem));
        return report;
    }

    /// <summary>
    /// A null catalog means a plain folder: no subfolder is skipped and no "no group plays" note is
    /// made. The folder must exist, or the enumeration throws.
    /// </summary>
    private static ValidationReport ValidateFolder(LevelValidator validator, string folder, LevelCatalog? catalog)
    {
        var report = new ValidationReport();
        string groups = Path.GetFullPath(Path.Combine(folder, "groups"));
        // Stays null without a catalog, which switches off the played check in the loop. The names
        // are compared ordinally with the ids built there, so case matters.
        var played = catalog?.Groups.Values.SelectMany(g => g.levels).Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        var files = Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
            .Where(f => catalog == null || !Path.GetFullPath(f).StartsWith(groups + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var file in files)
        {
            // The id is the path relative to the folder, with forward slashes on every platform
            // and no extension: world/3.json becomes world/3.
            string id = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
            id = id[..^".json".Length];
            report.FilesChecked++;
            var problems = validator.ValidateFile(file, id);
            report.Problems.AddRange(problems);
            // Tidiness is looked at only once a file has no problems, so a broken file is not also
            // reported for its form.
            if (problems.Count == 0 && !IsTidy(file, id)) report.Notes.Add($"{id}: not in the tidy form (--tidy-levels rewrites it)");
            if (played != null && !played.Contains(id)) report.Notes.Add($"{id}: no group plays this level");
        }
        return report;
    }

    private static bool IsTidy(string file, string id)
    {
        try
        {
            string text = SafeFile.ReadAllText(file);
            // When Tidy gives no text there is nothing to compare, and the file counts as tidy. A
            // failed read below counts the same way, so neither case produces a note.
            return Editor.TidyLevels.Tidy(text, id, out _) is not { } tidy || tidy == text;
        }
        catch (IOException) { return true; }
    }

    private static ValidationReport ValidateOne(LevelValidator validator, string file)
    {
        var report = new ValidationReport { FilesChecked = 1 };
        // The id is the bare file name here, because a single file has no base folder to be
        // relative to.
        report.Problems.AddRange(validator.ValidateFile(file, Path.GetFileNameWithoutExtension(file)));
        return report;
    }
}
