using FlingHand.Game.Content.Levels;
using FlingHand.Game.Core;
using FlingHand.Game.Tools.Validation;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;

namespace FlingHand.Game.Tools.Editor;

/// <summary>
/// What the editor keeps while the author plays the level and comes back: the document, the layer
/// and selection, the view, the last message, and a headless "Main" of its own in which levels are
/// checked before they are saved. Lives across scene loads.
/// </summary>
public sealed class EditorSession : Component
{
    public const string SceneName = "LevelEditor";

    public LevelDocument Document = LevelDocument.New();

    /// <summary>The levels folder new levels are saved into.</summary>
    public string LevelsFolder = "";

    /// <summary>−1 for the objects at the start, else the extra segment being edited.</summary>
    public int Layer = -1;
    public string? Selected;
    public bool TopView;

    /// <summary>Height of the camera from above (the wheel changes it).</summary>
    public float TopHeight = EditorScene.TopViewPosition.Y;
    public string Status = "";

    /// <summary>True while the level is being played from the editor.</summary>
    public bool Playing { get; private set; }

    private HeadlessHost? _checker;
    private LevelValidator? _validator;

    /// <summary>The validator, on a headless "Main" made the first time it is needed.</summary>
    public LevelValidator Validator
    {
        get
        {
            if (_validator != null) return _validator;
            var mine = Engine;
            try
            {
                _checker = ValidationRun.StartMain();
                _validator = new LevelValidator(_checker.Engine, LevelsFolder.Length == 0 ? null : Path.GetDirectoryName(Path.GetFullPath(LevelsFolder)));
            }
            finally { EngineScope.Bind(mine); }
            return _validator;
        }
    }

    /// <summary>Checks level text in the validator's own engine.</summary>
    public IReadOnlyList<LevelProblem> Check(string text, string id)
    {
        var validator = Validator;
        using (EngineScope.Enter(_checker!.Engine)) return validator.ValidateText(text, id);
    }

    public SaveResult Save(string? path = null, string? id = null)
    {
        var validator = Validator;
        using (EngineScope.Enter(_checker!.Engine)) return Document.Save(validator, path, id);
    }

    /// <summary>Plays what is on screen (saved or not); refused with the loader's reason when it would not load.</summary>
    public bool Play(out string? problem)
    {
        string text = Document.Text;
        var refused = Check(text, Document.Id).Where(p => p.Rejected).ToList();
        if (refused.Count > 0)
        {
            problem = "cannot play: " + refused[0];
            return false;
        }
        problem = null;
        var file = LevelFileReader.Parse(text, Document.Id);
        var content = GameSession.Of(Engine).Content;
        var over = LevelOverride.For(Engine);
        over.level = new ObjectTemplate("editor/" + Document.Id, e => LevelBuilder.Build(e, file, LevelTuning.None, content.Templates, content.Themes.Find));
        Playing = true;
        Engine.Scenes.LoadScene(SceneNames.Main);
        return true;
    }

    public void BackToEditor()
    {
        Playing = false;
        Engine.Scenes.LoadScene(SceneName);
    }

    private SceneObject? _overlay;

    // While the level plays, a button (and the P key) lead back to the editor.
    protected override void OnFrame()
    {
        bool show = Playing && Engine.Scenes.ActiveSceneName == SceneNames.Main;
        if (show && _overlay == null) _overlay = BuildOverlay();
        if (_overlay != null && _overlay.EnabledSelf != show) _overlay.SetEnabled(show);
        if (show && Engine.Input.IsKeyPressed(Runtime.Input.Key.P)) BackToEditor();
    }

    private SceneObject BuildOverlay()
    {
        var canvas = UI.Layout.UiKit.CanvasRoot("EditorPlayOverlay", 90).Object;
        var back = UI.Layout.UiKit.Button(canvas, "BackToEditor", UI.Layout.UiKit.TopLeft, new System.Numerics.Vector2(24, -360),
            new System.Numerics.Vector2(300, 90), "Editor (P)", UI.Layout.ButtonStyle.Info, 38, pivot: UI.Layout.UiKit.TopLeft);
        back.Clicked.Subscribe(BackToEditor, this);
        canvas.Transform.SetParent(Object.Transform, false);
        return canvas;
    }

    // The checking engine's temporary folder goes with the editor, also when the window closes.
    protected override void OnCreated() => Engine.ShuttingDown += CloseChecker;

    protected override void OnDestroyed()
    {
        Engine.ShuttingDown -= CloseChecker;
        CloseChecker();
    }

    private void CloseChecker()
    {
        _checker?.Dispose();
        _checker = null;
        _validator = null;
    }

    public static EditorSession For(Engine engine)
    {
        var found = engine.Objects.FindComponent<EditorSession>(true);
        if (found != null) return found;
        var o = new SceneObject(nameof(EditorSession));
        var c = o.AddComponent<EditorSession>();
        o.KeepAcrossSceneLoads();
        engine.Spawn(o);
        return c;
    }
}
