using System.Numerics;
using BenchmarkDotNet.Attributes;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Benchmarks.Core;

/// <summary>
/// Each iteration starts from the busiest level ("Mixed Waves") just started by a tap and played
/// for a second: the game's scenes and services, drawn by the null backend.
/// </summary>
public abstract class BusiestLevelFrames
{
    private const string BusiestLevelName = "Mixed Waves";
    // Its place in the default list; the name is checked, so a reordered list fails loudly.
    private const int BusiestLevel = 17;
    private string? _dataDir;

    protected HeadlessHost Host { get; private set; } = null!;

    [IterationSetup]
    public void Setup()
    {
        Cleanup();
        _dataDir = Path.Combine(Path.GetTempPath(), "fh-bench-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(GameScenes.Definition(), new HostOptions { DataDirectory = _dataDir, LogToConsole = false, Seed = 3 });
        Host.Engine.Renderer = new SceneRenderer(new NullRenderBackend(() => (540, 960)));
        Until(() => GameManager.Instance?.currentState == State.Start && Host.Engine.Scenes.ActiveSceneName == "Main");
        var gm = GameManager.Instance!;
        gm.levelIndex = BusiestLevel - 1;
        gm.Save();
        gm.RestartLevel();
        Run(240); // the fade out and in
        Until(() => GameManager.Instance?.currentState == State.Start);
        if (GameManager.Instance?.level?.LevelName != BusiestLevelName)
            throw new InvalidOperationException($"Level {BusiestLevel} is '{GameManager.Instance?.level?.LevelName}', not '{BusiestLevelName}'.");
        // A tap on open sky starts play.
        Host.Input.Pointer = new Vector2(270, 893);
        Host.Input.PrimaryDown = true;
        Run(1);
        Host.Input.PrimaryDown = false;
        Run(60);
        if (GameManager.Instance?.currentState != State.Playing) throw new InvalidOperationException("The level did not start.");
        AfterStart();
    }

    /// <summary>Runs once the level plays, before the iteration's measured frames.</summary>
    protected virtual void AfterStart() { }

    protected void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Host.RunFrame();
    }

    private void Until(Func<bool> condition)
    {
        for (int i = 0; i < 5000 && !condition(); i++) Host.RunFrame();
        if (!condition()) throw new InvalidOperationException("The game did not reach the expected state.");
    }

    [IterationCleanup]
    public void Cleanup()
    {
        Host?.Dispose();
        if (_dataDir != null && Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
        _dataDir = null;
    }
}
