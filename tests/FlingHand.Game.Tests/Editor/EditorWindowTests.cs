/*
 * Tests the level editor end to end by sending taps, drags and key presses through a headless game
 * harness and then reading the session, the document and the files on disk. The constructor starts
 * the harness in the editor scene with an in-memory settings store and points the session at a
 * temporary levels folder. The helper properties look up the session, controller and document
 * again on each use, so they stay right after a scene reload or a swapped document. Helpers turn
 * button names and world positions into screen points, so the input goes through the same layout
 * and camera that the editor uses.
 */
using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Tests.Core;
using FlingHand.Game.Tools.Editor;
using FlingHand.Game.Tools.Validation;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Storage;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Editor;

/// <summary>The editor scene driven like a mouse and a keyboard would, on a headless host.</summary>
public sealed class EditorWindowTests : IDisposable
{
    /// <summary>
    /// The levels folder sits inside a folder with a unique name, so parallel runs don't collide
    /// and a search or delete from the parent also covers files written beside it.
    /// </summary>
    private readonly string _levels = Path.Combine(Path.GetTempPath(), "fh-editor-window-" + Guid.NewGuid().ToString("N"), "levels");
    private readonly GameHarness _h;

    /// <summary>
    /// The scene registry needs the editor scene before the harness starts, because the harness
    /// starts in it. The session belongs to the engine, so its levels folder can be set only after
    /// the start. The two frames let the scene come up before a test clicks anything.
    /// </summary>
    public EditorWindowTests()
    {
        Directory.CreateDirectory(Path.Combine(_levels, "main"));
        var scenes = GameScenes.CreateRegistry().Add(EditorSession.SceneName, EditorScene.Build);
        _h = GameHarness.Start(scenes, EditorSession.SceneName, store: SettingsStore.InMemory());
        Session.LevelsFolder = _levels;
        _h.Driver.RunFrames(2);
    }

    /// <summary>
    /// The harness goes first and the folder after it. An IOException from the delete is swallowed,
    /// so a leftover temporary folder doesn't fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        _h.Dispose();
        try { Directory.Delete(Path.GetDirectoryName(_levels)!, recursive: true); } catch (IOException) { }
    }

    private EditorSession Session => EditorSession.For(_h.Engine);
    private EditorController Editor => _h.Engine.Objects.FindComponent<EditorController>()!;
    private LevelDocument Doc => Session.Document;

    /// <summary>
    /// Laying out the canvas before reading the rectangle matters: the tap goes to screen
    /// coordinates, and a button that was just shown or moved could otherwise report an old
    /// position.
    /// </summary>
    private void Click(string button)
    {
        var b = Editor.Buttons[button];
        var rect = b.GetComponent<UiRect>()!;
        rect.FindComponentUpward<Canvas>()!.EnsureLayout();
        _h.Driver.Tap(rect.ScreenRect.Center);
    }

    /// <summary>The screen point over a spot of the ground (the view is the game's camera).</summary>
    private Vector2 ScreenOf(Vector3 world)
    {
        var s = Editor.camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// One frame runs while the key is down and one after it is released, so the editor sees a
    /// complete press and the next call starts with the key up.
    /// </summary>
    private void PressKey(Key key)
    {
        _h.Host.Input.PressKey(key);
        _h.Driver.RunFrames(1);
        _h.Host.Input.ReleaseKey(key);
        _h.Driver.RunFrames(1);
    }

    [Fact]
    public void TheMouseAlone_MakesALevelFromEmpty_AndSavesOneTheValidatorPasses()
    {
        Assert.Empty(Doc.Level.Objects);
        Click("TemplateEnemy");
        Assert.Equal("Enemy", Editor.Armed);
        // The tap aims at the ground (y = 0), yet the enemy ends up at y = 0.9, its rest height in
        // the palette. The tolerance of 0.06 allows for the trip from world to screen and back.
        _h.Driver.Tap(ScreenOf(new Vector3(-1f, 0, 8f)));
        var enemy = Assert.Single(Doc.Level.Objects);
        Assert.Equal("Enemy", enemy.Template);
        Assert.Equal(new Vector3(-1f, 0.9f, 8f), enemy.Position, new Near(0.06f));
        Assert.Equal("objects[0]", Session.Selected);

        Click("ShelfProps");
        Click("TemplateCrate");
        _h.Driver.Tap(ScreenOf(new Vector3(0.5f, 0, 4.5f)));
        Assert.Equal("Crate", Doc.Level.Objects[1].Template);

        // Drag the enemy along the ground: one undo step for the whole drag.
        var from = ScreenOf(Doc.Level.Objects[0].Position);
        // Both ends of the drag are projected at y = 0.9, the enemy's own height, so the pointer's
        // travel matches the object's travel along the ground.
        _h.Driver.Drag(from, ScreenOf(new Vector3(1.5f, 0.9f, 9f)));
        Assert.Equal(new Vector3(1.5f, 0.9f, 9f), Doc.Level.Objects[0].Position, new Near(0.06f));
        Click("Undo");
        Assert.Equal(new Vector3(-1f, 0.9f, 8f), Doc.Level.Objects[0].Position, new Near(0.06f));
        Click("Redo");
        // Redo has no position check of its own. Picking at the projected position shows that the
        // enemy can be found on screen where the document says it is.
        Assert.Equal("objects[0]", Editor.Pick(ScreenOf(Doc.Level.Objects[0].Position)));

        // A new level asks for its name; the suggestion is typed over from the keyboard.
        Click("Save");
        Assert.True(Editor.Prompting);
        // Forty backspaces clear the suggested name as long as it has no more than forty
        // characters; a longer suggestion would leave its start in front of the typed name.
        _h.Host.Input.Type(new string('\b', 40) + "main/07_made_here");
        PressKey(Key.Enter);
        Assert.False(Editor.Prompting);
        string file = Path.Combine(_levels, "main", "07_made_here.json");
        Assert.True(File.Exists(file), Session.Status);
        Assert.StartsWith("Saved main/07_made_here", Session.Status);
        Assert.Equal(Doc.Text, File.ReadAllText(file));
        Assert.False(Doc.HasUnsavedChanges);
        // The saved file goes through the same validation run that the command-line tools use,
        // where 0 means it passed.
        Assert.Equal(0, ValidationRun.Run(file, new StringWriter()));
    }

    [Fact]
    public void KeysAreShortcuts_TurnDeleteAndUndo()
    {
        Click("TemplateEnemy");
        _h.Driver.Tap(ScreenOf(new Vector3(0, 0, 7f)));
        // E turns the selected object by 45 degrees. Placing the enemy also selected it, so no
        // extra click is needed.
        PressKey(Key.E);
        Assert.Equal(45f, Doc.Level.Objects[0].Rotation.Y);
        // An arrow key nudges by 0.1, here from x = 0 to 0.1, compared to three decimals because
        // the tap that placed the enemy isn't exact.
        PressKey(Key.Right);
        Assert.Equal(0.1f, Doc.Level.Objects[0].Position.X, 3);
        // D duplicates the selection and selects the copy, so the X that follows deletes
        // objects[1] and leaves the first enemy. Deleting clears the selection, since its path no
        // longer names an object.
        PressKey(Key.D);
        Assert.Equal(2, Doc.Level.Objects.Count);
        Assert.Equal("objects[1]", Session.Selected);
        PressKey(Key.X);
        Assert.Single(Doc.Level.Objects);
        Assert.Null(Session.Selected);
        PressKey(Key.Z);
        Assert.Equal(2, Doc.Level.Objects.Count);

        // A wave: added, named by clicking it, removed, and back with undo.
        Click("AddWave");
        // Clicking the layer label while a wave is the current layer opens the prompt for its
        // name. AnswerPrompt fills it in directly, without typing.
        Click("Layer");
        Editor.AnswerPrompt("Rush");
        Assert.Equal("Rush", Doc.Level.ExtraSegments.Single().Name);
        Click("RemoveWave");
        Assert.Empty(Doc.Level.ExtraSegments);
        // Layer -1 stands for the level's own objects; 0 and up index the extra segments. Removing
        // the wave has to leave the layer off an index that no longer exists.
        Assert.Equal(-1, Session.Layer);
        PressKey(Key.Z);
        Assert.Equal("Rush", Doc.Level.ExtraSegments.Single().Name);
    }

    [Fact]
    public void Saving_ALevelTheLoaderWouldRefuse_IsRefusedInTheStatusLine_AndWritesNothing()
    {
        Click("TemplateEnemy");
        _h.Driver.Tap(ScreenOf(new Vector3(0, 0, 7f)));
        // The misspelt field is set on the document itself, which takes unknown names. The check
        // against the components comes only when saving.
        Doc.SetField("objects[0]", "runSped", "1");
        Click("Save");
        Editor.AnswerPrompt("main/08_typo");
        Assert.StartsWith("Not saved: main/08_typo: objects[0].fields.runSped: no component", Session.Status);
        Assert.False(File.Exists(Path.Combine(_levels, "main", "08_typo.json")));
        // Names that would write elsewhere are refused before anything is checked.
        foreach (var bad in new[] { "../../escape", "groups/LevelGroupA", "/tmp/x.json", "main/a b" })
        {
            Click("SaveAs");
            Editor.AnswerPrompt(bad);
            Assert.StartsWith("Not saved", Session.Status);
        }
        // The search starts one level above the levels folder, so it also finds a file written
        // beside that folder, including what the refused save of 08_typo might have left.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_levels)!, "*.json", SearchOption.AllDirectories));
    }

    [Fact]
    public void Play_RunsTheLevelOnScreenInMain_AndTheButtonLeadsBackToTheSameDocument()
    {
        Click("TemplateEnemy");
        _h.Driver.Tap(ScreenOf(new Vector3(0, 0, 7f)));
        // The level name works as a marker: the wait below ends only when the running game has
        // loaded this very document, unsaved edits included.
        Doc.Change(l => l.LevelName = "From the editor");
        string text = Doc.Text;

        Click("Play");
        _h.Driver.StepUntil(() => GameSession.Of(_h.Engine).Manager?.level?.LevelName == "From the editor", 600, "the edited level to play");
        Assert.True(Session.Playing);
        var back = _h.Engine.Objects.FindComponents<UiButton>().Single(b => b.Name == "BackToEditor");
        back.GetComponent<UiRect>()!.FindComponentUpward<Canvas>()!.EnsureLayout();
        _h.Driver.Tap(back.GetComponent<UiRect>()!.ScreenRect.Center);
        // Waiting for the scene name alone isn't enough, because the Editor property needs the
        // controller to exist as well.
        _h.Driver.StepUntil(() => _h.Engine.Scenes.ActiveSceneName == EditorSession.SceneName && _h.Engine.Objects.FindComponent<EditorController>() != null, 120, "the editor again");
        Assert.False(Session.Playing);
        // The text from before Play must come back unchanged. Nothing was saved, so it can only
        // have survived in the session.
        Assert.Equal(text, Doc.Text);
        Assert.Single(Editor.Preview.Objects);
    }

    [Fact]
    public void ThePreview_DrawsEveryObjectStill_MarkingWhatTheLoaderWouldRefuse()
    {
        // The document is swapped on the session first and the scene loaded again after it, so the
        // new controller builds its preview from this text. It holds one good object, one with an
        // unknown template, one with an unknown field, and one in a segment.
        Session.Document = LevelDocument.FromText("""
            { "objects": [
              { "template": "RifleEnemy", "position": [0, 0.9, 8], "fields": { "hatOfChoice": "HatCap" } },
              { "template": "Enemi", "position": [1, 0.5, 5] },
              { "template": "Crate", "position": [-1, 0.5, 5], "fields": { "sizze": 2 } }
            ], "extraSegments": [ { "name": "W", "objects": [ { "template": "Enemy", "position": [0, 0.9, 10] } ] } ] }
            """, "main/preview");
        _h.Engine.Scenes.LoadScene(EditorSession.SceneName);
        _h.Driver.RunFrames(2);
        var preview = Editor.Preview;
        // Three top-level objects and one in the segment make four: the two refused ones keep an
        // entry too, so an author can see and fix them.
        Assert.Equal(4, preview.Objects.Count);
        Assert.Contains("names no template 'Enemi'", preview.Faults["objects[1]"]);
        Assert.Contains("fields.sizze", preview.Faults["objects[2]"]);
        // Nothing of the preview simulates, thinks or shoots: only what draws is left.
        var parts = preview.Objects.Values.SelectMany(o => o.SelfAndDescendants()).SelectMany(o => o.Components).ToList();
        Assert.NotEmpty(parts.OfType<Runtime.Rendering.MeshDrawer>());
        Assert.Empty(parts.OfType<Runtime.Physics.Body>());
        Assert.Empty(parts.OfType<FlingHand.Game.Gameplay.Enemy>());
        Assert.Empty(parts.OfType<FlingHand.Game.Gameplay.Weapons.Gun>());
        // It wears what it will wear in play.
        Assert.Contains(preview.Objects["objects[0]"].SelfAndDescendants(), o => o.Name.Contains("HatCap"));
        var before = preview.Objects["objects[0]"].Transform.Position;
        // Two seconds of running time would show any movement, so the exact comparison below fails
        // if something still drives the enemy.
        _h.Driver.AdvanceSeconds(2f);
        Assert.Equal(before, preview.Objects["objects[0]"].Transform.Position);
        // The segment shows only while it is the layer being edited.
        Assert.False(preview.Objects["extraSegments[0].objects[0]"].EnabledInTree);
        Click("LayerNext");
        Assert.True(Editor.Preview.Objects["extraSegments[0].objects[0]"].EnabledInTree);

        // The level panel has to be opened before its Check button can be tapped.
        Click("LevelPanel");
        Click("Check");
        Assert.Contains(Editor.Problems, p => p.Contains("objects[1].template: names no template 'Enemi'"));
    }

    [Fact]
    public void ThePalette_HoldsEveryTemplate_WithAHeightToStandAt()
    {
        var names = GameSession.Of(_h.Engine).Content.Templates.Names.OrderBy(n => n).ToList();
        // Both lists are sorted by name because only the contents matter here, not the palette's
        // own order. A template that is missing or listed twice fails the comparison.
        Assert.Equal(names, Editor.Palette.Select(e => e.Name).OrderBy(n => n));
        var enemy = Editor.Palette.Single(e => e.Name == "Enemy");
        Assert.Equal(("Enemies", 0.9f), (enemy.Category, enemy.RestHeight));
        Assert.Equal("Props", Editor.Palette.Single(e => e.Name == "Crate").Category);
    }

    /// <summary>
    /// Compares positions by distance. Closeness within a tolerance can't be turned into a matching
    /// hash, so the hash is constant, which keeps the rule that equal values share a hash.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
