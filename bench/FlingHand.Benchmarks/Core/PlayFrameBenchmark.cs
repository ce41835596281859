using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Benchmarks.Core;

/// <summary>
/// One frame of real play in the busiest level ("Mixed Waves"): the game's scenes and services,
/// enemies running in, physics, the HUD and the frame plan (drawn by the null backend). Each
/// iteration starts from a level that has just been started by a tap and played for a second.
/// The Allocated column is per frame; steady play should read zero.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, 1, 2, 8, 300)]
public class PlayFrameBenchmark
{
    private const int BusiestLevel = 14;
    private HeadlessHost? _host;
    private string? _dataDir;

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
        // A tap on open sky starts play.
        _host.Input.Pointer = new Vector2(270, 893);
        _host.Input.PrimaryDown = true;
        Run(1);
        _host.Input.PrimaryDown = false;
        Run(60);
        if (GameManager.Instance?.currentState != State.Playing) throw new InvalidOperationException("The level did not start.");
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

    [Benchmark(Description = "play frame, Mixed Waves")]
    public void PlayFrame() => _host!.RunFrame();
}
