using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Benchmarks.Core;

/// <summary>
/// Frames of play with the finger at work in "Mixed Waves": every second the finger goes down on a
/// grabbable body, holds and drags it for two thirds of a second (grab, pull, aim), lifts (the throw)
/// and rests. The Allocated column is per frame, so it shows what grabbing and throwing cost beside
/// the idle play frame of <see cref="PlayFrameBenchmark"/>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, 1, 2, 8, 300)]
public class GrabThrowFrameBenchmark
{
    private const int BusiestLevel = 14;
    private const int Cycle = 60, Hold = 40;
    private HeadlessHost? _host;
    private string? _dataDir;
    private int _frame;
    private Vector2 _press;

    [IterationSetup]
    public void Setup()
    {
        Cleanup();
        _dataDir = Path.Combine(Path.GetTempPath(), "fh-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(GameScenes.Definition(), new HostOptions { DataDirectory = _dataDir, LogToConsole = false, Seed = 3 });
        _host.Engine.Renderer = new SceneRenderer(new NullRenderBackend(() => (540, 960)));
        Until(() => GameManager.Instance?.currentState == State.Start && _host.Engine.Scenes.ActiveSceneName == "Main");
        var gm = GameManager.Instance!;
        gm.levelIndex = BusiestLevel - 1;
        gm.Save();
        gm.RestartLevel();
        Run(240); // the fade out and in
        Until(() => GameManager.Instance?.currentState == State.Start);
        _host.Input.Pointer = new Vector2(270, 893);
        _host.Input.PrimaryDown = true;
        Run(1);
        _host.Input.PrimaryDown = false;
        Run(60);
        if (GameManager.Instance?.currentState != State.Playing) throw new InvalidOperationException("The level did not start.");
        // One warm cycle, so first-use work (sounds, effects) is not counted.
        _frame = 0;
        for (int i = 0; i < Cycle; i++) PlayFrame();
        _frame = 0;
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) _host!.RunFrame();
    }

    private void Until(Func<bool> condition)
    {
        for (int i = 0; i < 5000 && !condition(); i++) _host!.RunFrame();
        if (!condition()) throw new InvalidOperationException("The game did not reach the expected state.");
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
        if (_dataDir != null && Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    [Benchmark(Description = "grab, pull and throw frame, Mixed Waves")]
    public void PlayFrame()
    {
        var input = _host!.Input;
        int phase = _frame++ % Cycle;
        if (phase == 0)
        {
            // Down on a grabbable body where one is in view; the grab assist takes a near miss.
            _press = new Vector2(270, 480);
            var cam = _host.Engine.Cameras().Main;
            if (_host.Engine.Objects.FindTagged(GameTags.CanGrab) is { } body && cam != null)
            {
                var s = cam.WorldToScreen(body.Transform.Position);
                if (s.Z > 0 && s.X is > 0 and < 540 && s.Y is > 0 and < 960) _press = new Vector2(s.X, s.Y);
            }
            input.Pointer = _press;
            input.PrimaryDown = true;
        }
        else if (phase < Hold) input.Pointer = _press + new Vector2(0, 6f * phase); // a pull down, aiming up
        else if (phase == Hold) input.PrimaryDown = false;
        _host.RunFrame();
    }
}
