/*
 * Checks the editable level document without the editor's screen: changes with undo and redo,
 * field edits, the tidy text form, and saving. Documents are built from JSON text or opened from a
 * file, changed through object paths such as objects[1], and compared by their text. A path is a
 * position in a list, so inserting or deleting shifts the paths after it. Saving goes through a
 * validator that needs a running engine, so a headless host lives as long as each test, beside a
 * temporary folder for the files.
 */
using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Content.Levels;
using FlingHand.Game.Tools.Editor;
using FlingHand.Game.Tools.Validation;
using FlingHand.Runtime.Hosting;

namespace FlingHand.Game.Tests.Editor;

/// <summary>
/// xUnit creates a new instance for each test case, so no test sees another's host, folder or
/// document.
/// </summary>
public sealed class LevelDocumentTests : IDisposable
{
    private readonly HeadlessHost _host = ValidationRun.StartMain();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fh-editor-" + Guid.NewGuid().ToString("N"));

    public LevelDocumentTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private LevelValidator Validator => new(_host.Engine);

    /// <summary>
    /// A level with two top-level objects and one wave, so a placed object becomes objects[2] or
    /// extraSegments[0].objects[1]. The blank line before the closing quotes gives the text its
    /// final newline.
    /// </summary>
    private const string TwoGuards = """
        {
          "LevelName": "Two",
          "objects": [
            {"template": "Enemy", "position": [-1, 0.9, 7], "fields": {"runSpeed": 0.5}},
            {"template": "Crate", "position": [0, 0.5, 4.5]}
          ],
          "extraSegments": [
            {
              "name": "Wave 2",
              "objects": [
                {"template": "Enemy", "position": [1, 0.9, 9]}
              ]
            }
          ]
        }

        """;

    [Fact]
    public void PlaceMoveTurnDelete_ChangeTheLevel_AndEachUndoesAndRedoesAsOneStep()
    {
        var doc = LevelDocument.FromText(TwoGuards, "main/two");
        string original = doc.Text;

        string barrel = doc.Place("ExplosiveBarrel", new Vector3(1.5f, 0.56f, 6f));
        Assert.Equal("objects[2]", barrel);
        string inSegment = doc.Place("Ball", new Vector3(0, 0.5f, 5), segment: 0);
        Assert.Equal("extraSegments[0].objects[1]", inSegment);

        // A drag is many live moves after one checkpoint: one undo step.
        doc.Checkpoint();
        // The last pass gives x = 1.5 - 10 * 0.1 = 0.5, the value expected after the drag and
        // again after the redo.
        for (int i = 1; i <= 10; i++) doc.Move(barrel, new Vector3(1.5f - i * 0.1f, 0.56f, 6f), live: true);
        // Turning from 0 by -90 is stored as 270: angles are brought into the range of one full
        // turn.
        doc.Turn(barrel, -90);
        // Deleting the first enemy moves the barrel from objects[2] to objects[1]. Once the delete
        // is undone, the path kept in barrel is right again.
        doc.Delete("objects[0]");

        Assert.Equal(new[] { "Crate", "ExplosiveBarrel" }, doc.Level.Objects.Select(o => o.Template));
        var moved = doc.Find("objects[1]");
        Assert.Equal(new Vector3(0.5f, 0.56f, 6f), moved.Position, new Vector3Close());
        Assert.Equal(270f, moved.Rotation.Y);

        Assert.True(doc.Undo()); // the delete
        Assert.Equal("Enemy", doc.Find("objects[0]").Template);
        Assert.True(doc.Undo()); // the turn
        Assert.Equal(0f, doc.Find(barrel).Rotation.Y);
        Assert.True(doc.Undo()); // the whole drag
        Assert.Equal(new Vector3(1.5f, 0.56f, 6f), doc.Find(barrel).Position);
        Assert.True(doc.Redo());
        Assert.Equal(new Vector3(0.5f, 0.56f, 6f), doc.Find(barrel).Position, new Vector3Close());
        // Undo returns false when no step is left, which ends the loop. By then both placements
        // are undone too, so the text must equal the original.
        while (doc.Undo()) { }
        Assert.Equal(original, doc.Text);
        Assert.False(doc.CanUndo);
        // A new change after undoing drops what could be redone.
        doc.Place("Crate", Vector3.Zero);
        Assert.False(doc.CanRedo);
    }

    [Fact]
    public void Duplicate_CopiesFieldsAndChildrenBesideTheOriginal_AndRemovingAWaveIsUndone()
    {
        var doc = LevelDocument.FromText(TwoGuards, "main/two");
        // The child is added straight to the model and not through the document, so it makes no
        // undo step; it's only there to be copied.
        doc.Find("objects[0]").Children.Add(new EditableObject { Template = "HatCap", Position = new Vector3(0, 1, 0) });
        string copy = doc.Duplicate("objects[0]", new Vector3(1, 0, 0));
        // The copy goes in right after its original, so it becomes objects[1] and the crate moves
        // to objects[2]. The offset of 1 takes x from -1 to 0.
        Assert.Equal("objects[1]", copy);
        var c = doc.Find(copy);
        Assert.Equal((new Vector3(0, 0.9f, 7), "0.5", "HatCap"), (c.Position, c.Field("runSpeed")!.ToJsonString(), c.Children.Single().Template));
        // A deep copy: changing the copy leaves the original as it was.
        doc.SetField(copy, "runSpeed", "2");
        Assert.Equal("0.5", doc.Find("objects[0]").Field("runSpeed")!.ToJsonString());
        Assert.Equal("extraSegments[0].objects[1]", doc.Duplicate("extraSegments[0].objects[0]", Vector3.UnitX));

        string before = doc.Text;
        doc.RemoveSegment(0);
        Assert.Empty(doc.Level.ExtraSegments);
        // The only segment is gone, so index 0 is now out of range and is refused with an
        // exception.
        Assert.Throws<ArgumentException>(() => doc.RemoveSegment(0));
        doc.Undo();
        Assert.Equal(before, doc.Text);
    }

    [Fact]
    public void FieldEdits_KeepTheirOrder_AndBadValuesOrPathsAreRefusedWithoutAStep()
    {
        var doc = LevelDocument.FromText(TwoGuards, "main/two");
        // Values are given as JSON text, so a string carries its own quotes. The bare word fast
        // further down isn't JSON and throws a FormatException.
        doc.SetField("objects[0]", "hatOfChoice", "\"HatCap\"");
        doc.SetField("objects[0]", "runSpeed", "0.75");
        // Setting a field that already exists replaces its value in place; a new field goes to the
        // end.
        Assert.Equal(new[] { "runSpeed", "hatOfChoice" }, doc.Find("objects[0]").Fields.Select(f => f.Key));
        Assert.Contains("""{"template": "Enemy", "position": [-1, 0.9, 7], "fields": {"runSpeed": 0.75, "hatOfChoice": "HatCap"}}""", doc.Text);
        Assert.True(doc.RemoveField("objects[0]", "hatOfChoice"));
        Assert.False(doc.RemoveField("objects[0]", "hatOfChoice"));

        string before = doc.Text;
        // These calls cover text that isn't JSON, an index past the end, a path that names a
        // segment and not an object, and a negative index.
        Assert.Throws<FormatException>(() => doc.SetField("objects[0]", "runSpeed", "fast"));
        Assert.Throws<ArgumentException>(() => doc.Move("objects[7]", Vector3.Zero));
        Assert.Throws<ArgumentException>(() => doc.Delete("extraSegments[0]"));
        Assert.Throws<ArgumentException>(() => doc.Delete("objects[-1]"));
        Assert.Equal(before, doc.Text);
        // One undo must bring the hat back. Had a refused edit, or the RemoveField that returned
        // false, recorded a step, this would undo that instead.
        doc.Undo();
        Assert.Equal("HatCap", doc.Find("objects[0]").Field("hatOfChoice")!.GetValue<string>());
    }

    [Fact]
    public void EveryShippedLevel_IsTidy_ReadsTheSameInTidyForm_AndSavesToTheSameBytes()
    {
        // Files under groups are left out, since they aren't levels that the editor opens.
        var files = Directory.GetFiles(Path.Combine(GameAssets.Root, "levels"), "*.json", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "groups" + Path.DirectorySeparatorChar)).ToList();
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            string text = File.ReadAllText(file);
            string tidy = TidyLevelWriter.Write(LevelJson.Read(text, file));
            // Three separate checks: the tidy text reads as the same level, tidying it again
            // changes nothing, and the file on disk is already in that form. The last one means
            // that opening and saving a shipped level gives no diff.
            Assert.Null(LevelFileComparer.Difference(LevelFileReader.Parse(text, file), LevelFileReader.Parse(tidy, file)));
            Assert.Equal(tidy, TidyLevelWriter.Write(LevelJson.Read(tidy, file)));
            Assert.True(text == tidy, $"{file} is not in the tidy form: run --tidy-levels");
        }
    }

    // Forms a hand may write that the tidy form spells one way; each must keep its meaning.
    [Theory]
    [InlineData("""{ "objects": [ { "template": "Crate", "scale": [2, 2, 2], "fields": { "a": 1.0, "b": 1e2, "c": -0.0 } } ] }""",
        """{"template": "Crate", "position": [0, 0, 0], "scale": 2, "fields": {"a": 1, "b": 100, "c": 0}}""")]
    [InlineData("""{ "objects": [ { "template": "Crate", "position": [0.1, -0, 1e-3], "rotation": [0, 0, 0], "scale": 1 } ] }""",
        """{"template": "Crate", "position": [0.1, 0, 0.001]}""")]
    [InlineData("{ \"LevelName\": \"\u5173 \\\"x\\\"\", \"objects\": [] // a comment\n }", "  \"LevelName\": \"\u5173 \\\"x\\\"\",\n  \"objects\": []")]
    [InlineData("""{ "objects": [ { "template": "SawLauncher", "fields": { "waypoints": [[0, 0, -2], [1.50, 0, -5]], "x": null, "y": true } } ] }""",
        "\"fields\": {\"waypoints\": [[0, 0, -2], [1.5, 0, -5]], \"x\": null, \"y\": true}")]
    public void HandWrittenForms_BecomeOneTidyForm_ThatReadsTheSame(string json, string expected)
    {
        string tidy = TidyLevels.Tidy(json, "t", out var problem)!;
        Assert.Null(problem);
        // In the expected forms a scale of [2, 2, 2] shrinks to 2, 1e2 becomes 100 and -0.0
        // becomes 0. A missing position is written out as zeros, while a zero rotation and a scale
        // of 1 are dropped.
        Assert.Contains(expected, tidy);
        Assert.Equal(tidy, TidyLevels.Tidy(tidy, "t", out _));
    }

    [Fact]
    public void Save_WritesTheTidyForm_ThatOpensAgainToTheSameBytes()
    {
        string path = Path.Combine(_root, "two.json");
        // Passing the path here gives Save a target, so the calls below need only the validator.
        var doc = LevelDocument.FromText(TwoGuards, "main/two", path);
        doc.Place("Crate", new Vector3(1, 0.5f, 4));
        var result = doc.Save(Validator);
        Assert.True(result.Saved, string.Join("; ", result.Refused));
        Assert.False(doc.HasUnsavedChanges);
        byte[] written = File.ReadAllBytes(path);
        var again = LevelDocument.Open(path, "main/two");
        Assert.Equal(written, System.Text.Encoding.UTF8.GetBytes(again.Text));
        Assert.True(again.Save(Validator).Saved);
        Assert.Equal(written, File.ReadAllBytes(path));
        // The save goes by way of a neighbouring file ending in .saving, which must be gone once
        // the save is done.
        Assert.False(File.Exists(path + ".saving"));
    }

    /// <summary>
    /// The rows cover an unknown template, a field that no component has, and a real field given
    /// the wrong type. The level already has two objects, so the one placed here is objects[2] in
    /// each message.
    /// </summary>
    [Theory]
    [InlineData("Crates", null, "objects[2].template", "names no template 'Crates'")]
    [InlineData("Enemy", "runSped", "objects[2].fields.runSped", "no component")]
    [InlineData("Enemy", "runSpeed", "objects[2].fields.runSpeed", "must be a number")]
    public void Save_RefusesALevelTheLoaderWouldReject_SayingWhy_AndLeavesTheFileAlone(string template, string? field, string where, string why)
    {
        string path = Path.Combine(_root, "two.json");
        File.WriteAllText(path, TwoGuards);
        var doc = LevelDocument.Open(path, "main/two");
        string at = doc.Place(template, new Vector3(0, 0.9f, 8));
        // The value is a valid JSON string, so SetField accepts it; the wrong type comes to light
        // only when the save validates the level.
        if (field != null) doc.SetField(at, field, "\"fast\"");

        var result = doc.Save(Validator);
        Assert.False(result.Saved);
        var reason = Assert.Single(result.Refused);
        Assert.Equal(where, reason.Field);
        Assert.Contains(why, reason.Problem);
        Assert.Equal(TwoGuards, File.ReadAllText(path));
        Assert.True(doc.HasUnsavedChanges);
    }

    [Fact]
    public void Save_OfALevelTheGameReadsButAPlayerCannotWin_WritesIt_WithTheValidatorsWarnings()
    {
        var doc = LevelDocument.New("main/empty");
        doc.Place("Crate", new Vector3(0, 0.5f, 5));
        // A new document has no file yet, so the path and id are given here. Problems of play,
        // such as having no enemy to beat, come back as warnings and don't stop the write.
        var result = doc.Save(Validator, Path.Combine(_root, "empty.json"), "main/empty");
        Assert.True(result.Saved);
        Assert.Contains(result.Warnings, w => w.Field == "objects" && w.Problem.Contains("no enemy"));
    }

    /// <summary>
    /// Allows only for float rounding, unlike a tolerance for screen input. The hash is constant
    /// because nearly equal vectors could otherwise hash differently.
    /// </summary>
    private sealed class Vector3Close : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
