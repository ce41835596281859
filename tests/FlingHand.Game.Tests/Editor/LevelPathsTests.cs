/*
 * Checks how a name typed by an author becomes a level file inside the levels folder, and which
 * names are refused. Each test gets a temporary tree with one real level, a file outside the
 * folder, and two traps that look like levels. Resolving gives either a location with its id, full
 * path and whether it exists, or null with a problem text.
 */
using FlingHand.Game.Tools.Editor;

namespace FlingHand.Game.Tests.Editor;

public sealed class LevelPathsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fh-level-paths-" + Guid.NewGuid().ToString("N"));
    private string Levels => Path.Combine(_root, "levels");

    public LevelPathsTests()
    {
        Directory.CreateDirectory(Path.Combine(Levels, "main"));
        Directory.CreateDirectory(Path.Combine(Levels, "tasks", "deeper"));
        // A directory with a level's file name: a plain existence check by name could take it for
        // a level.
        Directory.CreateDirectory(Path.Combine(Levels, "main", "folder.json"));
        File.WriteAllText(Path.Combine(Levels, "main", "03_crate.json"), "{}");
        File.WriteAllText(Path.Combine(_root, "outside.json"), "{}");
        // The link's name is inside the folder but its target is outside, so checking the path
        // text alone would let it through.
        File.CreateSymbolicLink(Path.Combine(Levels, "main", "link.json"), Path.Combine(_root, "outside.json"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// {L} becomes the temporary levels folder, which attributes can't know in advance. A bare name
    /// is looked up under main, and a .json ending is optional. A good name with no file yet still
    /// resolves, with Exists false, so that a new level can be saved.
    /// </summary>
    [Theory]
    [InlineData("main/03_crate", "main/03_crate", true)]
    [InlineData("03_crate", "main/03_crate", true)]
    [InlineData("tasks/new_one", "tasks/new_one", false)]
    [InlineData("{L}/main/03_crate.json", "main/03_crate", true)]
    [InlineData("main/03_crate.json", "main/03_crate", true)]
    public void AuthorsNames_ResolveInsideTheLevelsFolder(string given, string id, bool exists)
    {
        var at = LevelPaths.Resolve(given.Replace("{L}", Levels), Levels, out var problem);
        Assert.Null(problem);
        Assert.Equal(id, at!.Id);
        Assert.Equal(exists, at.Exists);
        Assert.Equal(Path.Combine(Levels, id.Replace('/', Path.DirectorySeparatorChar) + ".json"), at.FullPath);
    }

    /// <summary>
    /// The rows matter for their reasons as much as for the refusal, since the author reads the
    /// text. main/folder and main/link are well-formed names, refused only for what is on disk.
    /// </summary>
    [Theory]
    [InlineData("../outside", "not a level of main/ or tasks/")]
    [InlineData("main/../../outside", "not a level of main/ or tasks/")]
    [InlineData("{R}/outside.json", "outside the levels folder")]
    [InlineData("{L}/../outside.json", "outside the levels folder")]
    [InlineData("groups/LevelGroupA", "not a level of main/ or tasks/")]
    [InlineData("tasks/deeper/x", "not a level of main/ or tasks/")]
    [InlineData("main/a b", "not a plain level name")]
    [InlineData("main/-rf", "not a plain level name")]
    [InlineData("main/folder", "not a regular file")]
    [InlineData("main/link", "is a link")]
    [InlineData("", "empty")]
    [InlineData("main/x\u0000y", "control characters")]
    public void NamesThatReachElsewhere_AreRefusedSayingWhy(string given, string why)
    {
        Assert.Null(LevelPaths.Resolve(given.Replace("{L}", Levels).Replace("{R}", _root), Levels, out var problem));
        Assert.Contains(why, problem);
    }

    [Fact]
    public void ANewName_IsNumberedAfterTheLastLevel_AndIsFree()
    {
        // The highest number in main is 03, so the suggestion is 04. The folder and the link have
        // no number and don't count. Writing the suggested file moves the next suggestion on to
        // 05.
        Assert.Equal("main/04_new_level", LevelPaths.SuggestNewId(Levels));
        File.WriteAllText(Path.Combine(Levels, "main", "04_new_level.json"), "{}");
        Assert.Equal("main/05_new_level", LevelPaths.SuggestNewId(Levels));
    }
}
