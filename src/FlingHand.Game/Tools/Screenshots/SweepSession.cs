using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Tools.Bot;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tools.Screenshots;

/// <summary>
/// A sweep from the command line: once the title is up it starts the level or language generator
/// writing into the chosen folder, and when the last picture is on disk it ends the program with 0
/// (1 when a picture is missing, which is what a headless run without a window gives).
/// </summary>
public sealed class SweepSession : IFrameSystem
{
    public enum Kind { Levels, Languages }

    private readonly Kind _kind;
    private readonly LevelRange _levels;
    private readonly string _folder;
    private readonly TextWriter _output;
    private Func<List<string>>? _requested;
    private bool _started;
    private int _finishedAt = -1;
    private long _frame;

    public SweepSession(Kind kind, LevelRange levels, string folder, TextWriter output)
    {
        _kind = kind;
        _levels = levels;
        _folder = folder;
        _output = output;
    }

    public static SweepSession Install(Engine engine, Kind kind, LevelRange levels, string folder, TextWriter output)
    {
        var session = new SweepSession(kind, levels, folder, output);
        engine.AddSystem(FramePhase.LateFrame, session);
        return session;
    }

    public void Tick(Engine engine)
    {
        _frame++;
        var gm = GameManager.Instance;
        if (!_started)
        {
            if (gm == null || engine.Scenes.ActiveSceneName != "Main" || gm.currentState != State.Start) return;
            _started = true;
            Start(engine);
            return;
        }
        // A few frames more, so the last request is drawn and written.
        if (_finishedAt >= 0 && _frame - _finishedAt >= 5) End(engine);
    }

    private void Start(Engine engine)
    {
        var root = new SceneObject(_kind == Kind.Levels ? "LevelSweep" : "LanguageSweep") { Layer = LayerTable.Interface };
        if (_kind == Kind.Levels)
        {
            var sweep = root.AddComponent(new LevelScreenShotGenerator { startLevel = _levels.First - 1, endLevel = _levels.Last - 1, folder = _folder });
            sweep.Finished += () => _finishedAt = (int)_frame;
            _requested = () => sweep.Requested;
        }
        else
        {
            // The code on screen, low in the interface camera's view, so each picture says its language.
            root.Transform.LocalPosition = new Vector3(1000f, -7.9f, -0.5f);
            var text = root.AddComponent(new WorldText { FontSize = 0.7f, Color = Rgba.FromHex("#2B3A67"), FacingCamera = true });
            var sweep = root.AddComponent(new LocalizationScreenShotGenerator { level = _levels.First - 1, langText = text, folder = _folder });
            sweep.Finished += () => _finishedAt = (int)_frame;
            _requested = () => sweep.Requested;
        }
        engine.Spawn(root);
    }

    private void End(Engine engine)
    {
        var files = _requested?.Invoke() ?? new List<string>();
        int written = files.Count(File.Exists);
        foreach (var f in files.Where(File.Exists)) _output.WriteLine($"[sweep] {f}");
        _output.WriteLine($"[sweep] {written} of {files.Count} pictures written to {Path.GetFullPath(_folder)}");
        engine.Quit(written > 0 && written == files.Count ? 0 : 1);
        _finishedAt = int.MaxValue;
    }
}
