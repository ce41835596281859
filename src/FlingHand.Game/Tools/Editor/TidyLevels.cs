/*
 * Rewrites one level file or a folder tree of them and reports the result as text and an exit
 * code. Run collects paths and ids, TidyFiles handles each file on its own so that one failure
 * doesn't stop the rest, and Tidy works purely on text. The disk is written only after Tidy has
 * returned a text that differs from the one read.
 */
using FlingHand.Game.Content;
using FlingHand.Game.Content.Levels;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tools.Editor;

/// <summary>
/// <c>--tidy-levels [PATH]</c>: rewrites level files in the tidy form the editor saves. A file is
/// rewritten only when its tidy form reads back to the very same level; one the loader refuses is
/// left alone and named.
/// </summary>
public static class TidyLevels
{
    /// <summary>
    /// Each file that is processed lands in exactly one of the three, so they add up to the number
    /// of files.
    /// </summary>
    public sealed record Outcome(int Rewritten, int AlreadyTidy, IReadOnlyList<string> Problems);

    public static int Run(string? path, TextWriter output)
    {
        string folder = path ?? LevelSources.LevelsFolder();
        if (File.Exists(folder))
        {
            // A single file's id is its bare name, without a folder such as main/; here it serves
            // to name the file in messages.
            var single = TidyFiles(new[] { (folder, Path.GetFileNameWithoutExtension(folder)) });
            return Report(single, output);
        }
        if (!Directory.Exists(folder))
        {
            output.WriteLine($"error: '{folder}' is neither a level file nor a folder");
            return 1;
        }
        // The trailing separator limits the match to the folder itself: groups/a.json is skipped,
        // groups_old/a.json is not.
        string groups = Path.GetFullPath(Path.Combine(folder, "groups")) + Path.DirectorySeparatorChar;
        // Sorting reads the whole listing before the first file is replaced, and keeps the report
        // order stable. An id is the relative path with forward slashes and no extension, as in
        // main/03_crate_stack.
        var files = Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
            .Where(f => !Path.GetFullPath(f).StartsWith(groups, StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => (f, Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/')[..^".json".Length]));
        return Report(TidyFiles(files), output);
    }

    private static int Report(Outcome o, TextWriter output)
    {
        foreach (var p in o.Problems) output.WriteLine("PROBLEM " + p);
        output.WriteLine($"{o.Rewritten} level files tidied, {o.AlreadyTidy} already tidy, {o.Problems.Count} left as they were");
        return o.Problems.Count == 0 ? 0 : 1;
    }

    public static Outcome TidyFiles(IEnumerable<(string Path, string Id)> files)
    {
        int rewritten = 0, tidy = 0;
        var problems = new List<string>();
        foreach (var (file, id) in files)
        {
            try
            {
                string text = SafeFile.ReadAllText(file);
                string? tidied = Tidy(text, id, out var problem);
                if (tidied == null) { problems.Add(problem!); continue; }
                // Equal text skips the write, so a tidy file is not touched on disk.
                if (tidied == text) { tidy++; continue; }
                LevelDocument.WriteReplacing(file, tidied);
                rewritten++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only file errors end up here; a level the loader refuses comes back from Tidy as
                // a null with its reason.
                problems.Add($"{id}: (file): cannot be read or written ({e.Message})");
            }
        }
        return new Outcome(rewritten, tidy, problems);
    }

    /// <summary>The tidy form of a level file's text, or null (with the reason) when it cannot be given safely.</summary>
    public static string? Tidy(string text, string id, out string? problem)
    {
        problem = null;
        try
        {
            var before = LevelFileReader.Parse(text, id);
            string tidied = TidyLevelWriter.Write(LevelJson.Read(text, id));
            // Parsing the tidied text with the same strict reader lets the comparison below cover
            // both the editor's reader and the writer.
            var after = LevelFileReader.Parse(tidied, id);
            if (LevelFileComparer.Difference(before, after) is { } where)
            {
                problem = $"{id}: {where}: its tidy form would read differently; left as it is";
                return null;
            }
            return tidied;
        }
        catch (LevelLoadException e)
        {
            // This also catches a refusal of the tidied text, not just of the input.
            problem = e.Message;
            return null;
        }
    }
}
