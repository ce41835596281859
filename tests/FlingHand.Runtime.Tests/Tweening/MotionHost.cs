/*
 * Wraps a HeadlessHost and its GameDriver so that a test can spawn objects, start motions on them
 * and then advance time itself through Frames or Seconds. Tests hold it in a using statement,
 * since Dispose ends the game and removes its data folder.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Diagnostics;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Scenes;

namespace FlingHand.Runtime.Tests.Tweening;

/// <summary>A headless game with one empty scene and a fixed frame length, for tween, animation and audio tests.</summary>
internal sealed class MotionHost : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "fh-motion-" + Guid.NewGuid().ToString("N"));

    public MotionHost(float frameDelta = 0.05f, Action<Engine, HostKind>? configure = null)
    {
        var scenes = new SceneRegistry().Add("Test", _ => { });
        var game = new GameDefinition { Scenes = scenes, Configure = configure };
        Host = new HeadlessHost(game, new HostOptions { DataDirectory = _dataDir, LogToConsole = false }, frameDelta: frameDelta);
        Driver = new GameDriver(Host);
    }

    public HeadlessHost Host { get; }
    public GameDriver Driver { get; }
    public Engine Engine => Host.Engine;

    public SceneObject Spawn(string name = "Thing") => Engine.Spawn(new SceneObject(name));

    public void Frames(int count) => Driver.RunFrames(count);

    /// <summary>Runs whole frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(double seconds)
    {
        // The small margin absorbs rounding in the summed time; without it, 20 frames of 0.05 s
        // could fall just short of one second and a 21st would run. Frames are never split, so
        // Seconds(0.01) still advances 0.05 s.
        double end = Engine.Clock.RealTime + seconds - 1e-6;
        while (Engine.Clock.RealTime < end) Host.RunFrame();
    }

    public IEnumerable<LogEntry> Problems => Engine.Log.Recent.Where(e => e.Level != LogLevel.Info);

    public void Dispose()
    {
        // The game ends before its folder is deleted, and a folder that cannot be deleted does not
        // fail the test.
        Host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
