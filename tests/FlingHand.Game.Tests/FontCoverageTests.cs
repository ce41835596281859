/*
 * Compares the code points in the game's font with the characters found in its locale tables, its
 * text pages and the string and character literals of its source. UsedTexts yields one pair of
 * relative path and text per file; the coverage test walks those texts and groups each missing
 * character with the files that use it. The other tests keep that scan honest, by looking for
 * known phrases in its output and by checking the literal reader on small snippets. Paths all
 * start from Root, which is found by climbing from the test binaries to the solution file.
 */
using System.Text;
using System.Text.Json;
using FlingHand.Runtime.UI.Text;

namespace FlingHand.Game.Tests;

/// <summary>Every character the game can show is in the shipped font, so no text ever draws as empty boxes.</summary>
public class FontCoverageTests
{
    private static readonly string Root = FindRoot();

    [Fact]
    public void FontCoversEveryCharacterOfTheLocaleTableAndTheGamesLiterals()
    {
        var font = new HashSet<int>(FontCmap.ReadCodepoints(Path.Combine(Root, "assets", "fonts", GameFont.DefaultFileName)));
        var missing = new SortedDictionary<int, SortedSet<string>>();

        foreach (var (file, text) in UsedTexts())
        {
            // Runes rather than chars, so a character stored as a surrogate pair is looked up as
            // one code point.
            foreach (var rune in text.EnumerateRunes())
            {
                // ASCII is checked too: the English texts are made of it.
                if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune) || font.Contains(rune.Value)) continue;
                // Sorted by code point, with sorted file names, so the failure message lists the
                // same gaps in the same order on every run.
                if (!missing.TryGetValue(rune.Value, out var files)) missing[rune.Value] = files = new SortedSet<string>();
                files.Add(file);
            }
        }

        Assert.True(missing.Count == 0,
            "Characters missing from the game font (run tools/make-font.py):\n" +
            string.Join("\n", missing.Select(m => $"  U+{m.Key:X4} '{char.ConvertFromUtf32(m.Key)}' in {string.Join(", ", m.Value)}")));
    }

    [Fact]
    public void TheCheckSeesTheGamesTexts()
    {
        // Guards the guard: the scan must find literals at all, or the test above would pass on nothing.
        var all = string.Concat(UsedTexts().Select(t => t.text));
        Assert.Contains("界面展示", all);
        // Both languages of the locale table.
        Assert.Contains("过关成功！", all);
        Assert.Contains("Level complete!", all);
    }

    /// <summary>
    /// Each pair is source code and the text expected from it. In the interpolated case the code
    /// inside the holes is dropped while literals nested there are kept, so only the space, 个, 对
    /// and 错 remain. The URL case shows that // inside a string does not begin a comment.
    /// </summary>
    [Theory]
    [InlineData("var a = \"中文\"; // 注释", "中文")]
    [InlineData("/* 块注释 */ char c = '，'; var s = @\"逐字\"\"引号\";", "，逐字\"引号")]
    [InlineData("var s = $\"{n} 个{(ok ? \"对\" : \"错\")}\";", " 个对错")]
    [InlineData("var s = \"\\u91D1\\u5E01\";", "金币")]
    [InlineData("var s = \"\"\"\n  原始 \"文本\"\n  \"\"\";", "\n  原始 \"文本\"\n  ")]
    [InlineData("var url = \"http://x\"; // 网址", "http://x")]
    public void LiteralsAreReadAndCommentsSkipped(string source, string expected)
    {
        Assert.Equal(expected, CSharpLiterals.Extract(source));
    }

    private static IEnumerable<(string file, string text)> UsedTexts()
    {
        var locale = Path.Combine(Root, "assets", "locale");
        if (Directory.Exists(locale))
            foreach (var path in Directory.EnumerateFiles(locale, "*.json"))
                yield return (Rel(path), JsonStrings(File.ReadAllText(path)));

        // The shipped pages (privacy policy, user agreement) shown in the game's own panel.
        var docs = Path.Combine(Root, "assets", "docs");
        if (Directory.Exists(docs))
            foreach (var path in Directory.EnumerateFiles(docs, "*.txt"))
                yield return (Rel(path), File.ReadAllText(path));

        // Unlike the two asset folders above, this one has no existence check: enumerating a
        // missing source folder throws, so the test fails instead of scanning less.
        var game = Path.Combine(Root, "src", "FlingHand.Game");
        foreach (var path in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Rel(path);
            // Build output can hold generated .cs files whose literals are not the game's. The
            // forward slashes tested here rely on Rel having normalised the path.
            if (rel.Contains("/bin/") || rel.Contains("/obj/")) continue;
            yield return (rel, CSharpLiterals.Extract(File.ReadAllText(path)));
        }
    }

    /// <summary>Keys and values of a JSON document, escapes decoded.</summary>
    private static string JsonStrings(string json)
    {
        var sb = new StringBuilder();
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        Walk(doc.RootElement, sb);
        return sb.ToString();

        static void Walk(JsonElement e, StringBuilder sb)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    // The newline keeps neighbouring strings apart, and the coverage test skips it
                    // as white space. Property names count as text too; numbers, booleans and
                    // nulls add nothing.
                    foreach (var p in e.EnumerateObject()) { sb.Append(p.Name).Append('\n'); Walk(p.Value, sb); }
                    break;
                case JsonValueKind.Array:
                    foreach (var v in e.EnumerateArray()) Walk(v, sb);
                    break;
                case JsonValueKind.String:
                    sb.Append(e.GetString()).Append('\n');
                    break;
            }
        }
    }

    private static string Rel(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    private static string FindRoot()
    {
        // The test binaries run from a build folder below the repository, so the climb ends at the
        // first parent that holds the solution, or throws once the drive root is passed.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "FlingHand.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("FlingHand.sln not found above " + AppContext.BaseDirectory);
    }
}
