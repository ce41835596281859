/*
 * Times the tween system on its own and inside a whole headless frame, over the same set of
 * endless tweens. Setup starts a host with an empty scene, spawns one object per tween and runs a
 * few frames before measuring. Both benchmarks advance that shared state, so each call carries on
 * from where the last one left the tweens.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Scenes;
using FlingHand.Runtime.Tweening;

namespace FlingHand.Benchmarks.Tweening;

/// <summary>
/// One frame of the tween system with 500 running tweens of a mixed kind (moves, scales, punches,
/// relative rotations, float values, paths), all looping forever so the count stays constant.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RunningTweensBenchmark
{
    private HeadlessHost _host = null!;
    private TweenSystem _tweens = null!;
    private string _dir = null!;
    private float _sink;

    [Params(500)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "fh-bench-tweens-" + Guid.NewGuid().ToString("N"));
        var scenes = new SceneRegistry().Add("Bench", _ => { });
        _host = new HeadlessHost(new GameDefinition { Scenes = scenes }, new HostOptions { DataDirectory = _dir, LogToConsole = false });
        var engine = _host.Engine;
        _tweens = engine.Tweens();
        var path = new[] { new Vector3(1, 0, 0), new Vector3(1, 1, 1), new Vector3(2, 1, 0) };
        for (int i = 0; i < Tweens; i++)
        {
            var t = engine.Spawn(new SceneObject("T" + i)).Transform;
            // The kinds take turns by index: of 500 tweens, the first two kinds get 84 each and
            // the other four 83. Move durations run from 1.0 to 1.6 s, so the moves do not all
            // turn round together.
            Tween tween = (i % 6) switch
            {
                0 => t.MoveTo(new Vector3(i, 1, 0), 1f + i % 7 * 0.1f),
                1 => t.ScaleTo(2f, 0.7f).SetEase(Ease.OutBack),
                2 => t.PunchScale(new Vector3(0.3f), 0.5f),
                3 => t.LocalRotateBy(new Vector3(0, 360, 0), 2f).SetEase(Ease.Linear),
                4 => _tweens.Value(0f, 1f, 0.9f, v => _sink = v).SetEase(Ease.InOutElastic),
                _ => t.MoveAlongPath(path, 1.5f),
            };
            tween.SetLoops(-1, LoopKind.Yoyo);
        }
        _host.Run(3); // past the creation frame and the paths' start-up
    }

    [Benchmark(Description = "tween pass, 500 tweens")]
    public void TweenPass() => _tweens.Tick(_host.Engine);

    [Benchmark(Description = "whole headless frame, 500 tweens")]
    public void WholeFrame() => _host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        // Reading the field here gives the value tweens' writes a use.
        GC.KeepAlive(_sink);
    }
}
