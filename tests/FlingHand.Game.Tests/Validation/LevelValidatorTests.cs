/*
 * Checks the level validator on three scales: single level texts, whole folders, and the console
 * run with its exit code and printed lines. Small JSON fixtures each carry one fault, or none, and
 * the expected field path and words pin down how it is reported. Folder tests write their files
 * under a temporary root that Dispose removes. A headless host started for each test supplies the
 * engine the validator works with.
 */
using FlingHand.Game.Content;
using FlingHand.Game.Tools.Validation;
using FlingHand.Runtime.Hosting;

namespace FlingHand.Game.Tests.Validation;

public sealed class LevelValidatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees an engine
    /// another one has used.
    /// </summary>
    private readonly HeadlessHost _host = ValidationRun.StartMain();
    /// <summary>
    /// The path is only made up here; tests that need files create the folders. The GUID keeps
    /// parallel runs apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fh-validate-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Builds a new validator at each use, without a content root, so themes are looked up among
    /// those of the build.
    /// </summary>
    private LevelValidator Validator => new(_host.Engine);

    public void Dispose()
    {
        _host.Dispose();
        // Tests that wrote nothing have no folder to delete; the DirectoryNotFoundException this
        // raises is an IOException and is swallowed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A valid enemy within reach. Fixtures add it so that "no enemy" or "nothing the beam can
    /// reach" does not join the fault under test.
    /// </summary>
    private const string Guard = """{ "template": "Enemy", "position": [0, 0.9, 6] }""";

    // One small level per kind of fault, the field it must name and a word of its message.
    public static TheoryData<string, string, string> Faults => new()
    {
        { """{ "objects": [ """, "line 1", "not valid JSON" },
        { """{ "LevelName": "x", "objekts": [] }""", "objekts", "not a known key" },
        { """{ "objects": [ { "template": "Enemy", "position": [0, 1] } ] }""", "objects[0].position", "three numbers" },
        { """{ "objects": [ { "template": "Enemi", "position": [0, 0.9, 6] } ] }""", "objects[0].template", "names no template 'Enemi'" },
        { """{ "objects": [ { "template": "Enemy", "position": [0, 0.9, 6], "fields": { "runSped": 1 } } ] }""", "objects[0].fields.runSped", "no component" },
        { """{ "objects": [ { "template": "Enemy", "position": [0, 0.9, 6], "fields": { "runSpeed": "fast" } } ] }""", "objects[0].fields.runSpeed", "must be a number" },
        { """{ "theme": "moon", "objects": [ """ + Guard + """ ] }""", "theme", "names no theme 'moon'" },
        { """{ "objects": [ """ + Guard + """, { "template": "Crate", "position": [9, 0.5, 6] } ] }""", "objects[1].position", "outside the play area" },
        { """{ "objects": [ """ + Guard + """, { "template": "Crate", "position": [0, 0.5, 30], "children": [ { "template": "Ball", "position": [0, 0, 8] } ] } ] }""", "objects[1].children[0].position", "outside the play area" },
        { """{ "objects": [ """ + Guard + """ ], "extraSegments": [ { "name": "W", "position": [0, 0, 30], "objects": [ { "template": "Enemy", "position": [0, 0.9, 9] } ] } ] }""", "extraSegments[0].objects[0].position", "outside the play area" },
        { """{ "objects": [ { "template": "Crate", "position": [0, 0.5, 5] } ] }""", "objects", "no enemy" },
        { """{ "isTask": true, "objects": [ { "template": "Crate", "position": [0, 0.5, 5] } ], "extraSegments": [ { "name": "W", "objects": [ { "template": "Gem", "position": [0, 1, 6] } ] } ] }""", "objects", "at least one Gem" },
        // Beside the hand, below the camera's view: on the ground but never on the screen.
        { """{ "objects": [ { "template": "Enemy", "position": [6.5, 0.9, -2.5] } ] }""", "objects", "nothing the beam can reach at the start" },
        { """{ "objects": [ """ + Guard + """ ], "extraSegments": [ { "name": "W", "objects": [ { "template": "Enemy", "position": [6.8, 0.9, -2.8] } ] } ] }""", "extraSegments[0]", "once this segment shows" },
    };

    /// <summary>
    /// Positions of nested objects are judged after adding their parents': the Crate at z 30
    /// passes, but its Ball at local z 8 ends up at 38 and is reported. The enemy at z 9 in a
    /// segment placed at z 30 fails likewise, at 39.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void EachKindOfFault_IsCaught_NamingTheField(string json, string field, string words)
    {
        var problems = Validator.ValidateText(json, "main/99_fixture");
        // Exactly one problem is allowed, so a fault must not set off others. The level with the
        // misspelt "objekts" has no enemy either, yet the unknown key is all that may be reported.
        var problem = Assert.Single(problems);
        Assert.Equal("main/99_fixture", problem.File);
        // The field must match in full, including indexes such as objects[1].children[0].position,
        // while the message needs to hold just the given words.
        Assert.Equal(field, problem.Field);
        Assert.Contains(words, problem.Problem);
    }

    /// <summary>
    /// These cases mark the near side of the rules above. The segment enemy at [6.8, 0.9, -2.8] is
    /// a fault when the start holds a lone enemy, but passes here because the start also has a
    /// Crate.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "template": "Enemy", "position": [0, 0.9, 6] } ] }""")]
    // The only grabbable of the start is off screen, but the crate in front is one the beam takes.
    [InlineData("""{ "objects": [ { "template": "Enemy", "position": [6.5, 0.9, -2.5] }, { "template": "Crate", "position": [0, 0.5, 4] } ] }""")]
    // A spawner is a target where its enemies come in; a segment is reached through the start's prop.
    [InlineData("""{ "objects": [ { "template": "EnemyGate", "position": [0, 0.9, 11], "fields": { "count": 3 } }, { "template": "Crate", "position": [1, 0.5, 4] } ], "extraSegments": [ { "name": "W", "objects": [ { "template": "Enemy", "position": [6.8, 0.9, -2.8] } ] } ] }""")]
    [InlineData("""{ "isTask": true, "objects": [ { "template": "Gem", "position": [0, 1, 6] }, { "template": "Crate", "position": [0, 0.5, 4] } ] }""")]
    public void SoundLevels_Pass(string json) => Assert.Empty(Validator.ValidateText(json, "main/99_fixture"));

    [Fact]
    public void TheShippedLevels_AllPass()
    {
        var report = ValidationRun.ValidateAssets(Validator, GameAssets.Root);
        Assert.Empty(report.Problems);
        // Group files lie below the levels folder but are not levels, so they are taken off the
        // recursive count. Counting the files on disk also shows that none was skipped.
        Assert.Equal(Directory.GetFiles(Path.Combine(GameAssets.Root, "levels"), "*.json", SearchOption.AllDirectories).Length
            - Directory.GetFiles(Path.Combine(GameAssets.Root, "levels", "groups"), "*.json").Length, report.FilesChecked);
    }

    [Fact]
    public void AFolderWithFaults_PrintsEachProblem_AndFails_WhileAGoodFolderSucceedsWithASummary()
    {
        Directory.CreateDirectory(Path.Combine(_root, "bad"));
        Directory.CreateDirectory(Path.Combine(_root, "good"));
        // One fault per file: a has no enemy, and b has one far outside the play area at z 60. The
        // summary must therefore count 2 problems in 2 files.
        File.WriteAllText(Path.Combine(_root, "bad", "a.json"), """{ "objects": [ { "template": "Crate", "position": [0, 0.5, 5] } ] }""");
        File.WriteAllText(Path.Combine(_root, "bad", "b.json"), """{ "objects": [ { "template": "Enemy", "position": [0, 0.9, 60] } ] }""");
        File.WriteAllText(Path.Combine(_root, "good", "c.json"), """{ "objects": [ """ + Guard + """ ] }""");

        var output = new StringWriter();
        // The return value serves as the exit code: 1 when any problem was found, 0 when there
        // were at most notes.
        Assert.Equal(1, ValidationRun.Run(Path.Combine(_root, "bad"), output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("PROBLEM a: objects: holds no enemy"));
        Assert.Contains(lines, l => l.StartsWith("PROBLEM b: objects[0].position: lies at [0, 0.9, 60]"));
        // Splitting at the line feed leaves a carriage return on Windows, hence the Trim before
        // the exact comparison.
        Assert.Equal("2 level files checked: 2 problems in 2 files", lines[^1].Trim());

        output = new StringWriter();
        Assert.Equal(0, ValidationRun.Run(Path.Combine(_root, "good"), output));
        // The fixture is written on one line, which is not the tidy form. That gives a note, but
        // the folder still counts as valid.
        Assert.Equal(new[] { "note: c: not in the tidy form (--tidy-levels rewrites it)", "1 level files checked: all valid" },
            output.ToString().Trim().Split('\n').Select(l => l.Trim()));
    }

    [Fact]
    public void LevelsAreCheckedAgainstTheThemesBesideThem_NotThoseOfTheBuild()
    {
        // Lays out a small content root of its own, with levels and themes side by side, whose one
        // theme is unknown to the build.
        Directory.CreateDirectory(Path.Combine(_root, "levels", "main"));
        Directory.CreateDirectory(Path.Combine(_root, "levels", "groups"));
        File.WriteAllText(Path.Combine(_root, "levels", "groups", "G.json"), """{ "name": "G", "levels": [ "main/one" ] }""");
        Directory.CreateDirectory(Path.Combine(_root, "themes"));
        File.WriteAllText(Path.Combine(_root, "themes", "themes.json"), """{ "defaultTheme": "moonbase", "themes": [ { "name": "moonbase" } ] }""");
        File.WriteAllText(Path.Combine(_root, "levels", "main", "one.json"), """{ "theme": "moonbase", "objects": [ """ + Guard + """ ] }""");
        // Given the root, the validator reads the themes found there and accepts "moonbase". The
        // next check runs the same files without it, and the same level then fails.
        Assert.Empty(ValidationRun.ValidateAssets(new LevelValidator(_host.Engine, _root), _root).Problems);
        var shippedOnly = Assert.Single(ValidationRun.ValidateAssets(Validator, _root).Problems);
        // Comparing the tuple checks the whole message, not a part of it as the fault table does.
        Assert.Equal(("theme", "names no theme 'moonbase'"), (shippedOnly.Field, shippedOnly.Problem));
    }

    [Fact]
    public void AGroupThatNamesAMissingLevel_IsAProblemOfTheGroupFile()
    {
        Directory.CreateDirectory(Path.Combine(_root, "levels", "groups"));
        Directory.CreateDirectory(Path.Combine(_root, "levels", "main"));
        File.WriteAllText(Path.Combine(_root, "levels", "main", "one.json"), """{ "objects": [ """ + Guard + """ ] }""");
        File.WriteAllText(Path.Combine(_root, "levels", "main", "two.json"), """{ "objects": [ """ + Guard + """ ] }""");
        // The group plays main/one and names a second level that has no file. Nothing plays
        // main/two, which leads to the note checked below.
        File.WriteAllText(Path.Combine(_root, "levels", "groups", "G.json"), """{ "name": "G", "levels": [ "main/one", "../secret" ] }""");
        var report = ValidationRun.ValidateAssets(Validator, _root);
        var problem = Assert.Single(report.Problems);
        Assert.StartsWith("levels/groups/G", problem.File);
        // The two level files are counted; the group file is not, although the problem is reported
        // against it.
        Assert.Equal(2, report.FilesChecked);
        // Remarks that do not fail: a level no group plays, a file not in the tidy form.
        Assert.Contains("main/two: no group plays this level", report.Notes);
        Assert.Contains("main/one: not in the tidy form (--tidy-levels rewrites it)", report.Notes);
    }
}
