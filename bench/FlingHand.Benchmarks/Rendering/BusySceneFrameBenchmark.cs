/*
 * Times whole frames of a crowded scene in a real window, one frame per measured iteration, with
 * shadows and without. Setup opens the window first, then builds the engine and the renderer on
 * top of it, and Cleanup releases them before closing the window. Frame adds each frame's render
 * counts to running totals, and Cleanup writes their averages to a file in the temp folder.
 * StatsColumn reads that file back for the results table, which carries the numbers from the
 * benchmark's process to the one that prints them. PercentileColumn needs only the measured times.
 */
using FlingHand.Game.Content.Showcases;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using FlingHand.Game.Content;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Rendering.Raylib;
using FlingHand.Runtime.Scenes;
using Raylib_cs;

namespace FlingHand.Benchmarks.Rendering;

/// <summary>
/// One whole frame (game logic, planning, drawing, presenting) of a crowded level in a real
/// 540 × 960 window: ground, 30 humanoids of 11 parts, 40 props, shadows, an outlined body and
/// about 200 particles. Every iteration is one frame, so the percentiles are per-frame times.
/// Needs a display: run under <c>xvfb-run -a -s "-screen 0 1280x1024x24"</c>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FrameConfig))]
public class BusySceneFrameBenchmark
{
    private Engine _engine = null!;
    private SceneRenderer _renderer = null!;
    /// <summary>
    /// Frame adds to these on each call, warm-up included, and Cleanup divides by _frames, so
    /// totals and count cover the same frames.
    /// </summary>
    private long _drawCalls, _particles, _triangles, _frames;

    private sealed class FrameConfig : ManualConfig
    {
        public FrameConfig()
        {
            // With one invocation per iteration each sample is a single frame; a larger count
            // would average several frames into one sample and hide slow ones from the
            // percentiles.
            AddJob(Job.Default.WithWarmupCount(60).WithIterationCount(600).WithInvocationCount(1).WithUnrollFactor(1)
                .WithLaunchCount(1).WithId("frames"));
            AddColumn(StatisticColumn.P95, new PercentileColumn(99), new StatsColumn("Draw calls"), new StatsColumn("Triangles"), new StatsColumn("Particles"));
            WithOptions(ConfigOptions.DisableOptimizationsValidator);
        }
    }

    [Params(true, false)]
    public bool Shadows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "FlingHand bench");
        // Zero lifts raylib's frame cap; a cap would put idle waiting into the measured time.
        Raylib.SetTargetFPS(0);
        var scenes = new SceneRegistry().Add("Busy", ShowcaseScene.BuildBusy);
        _engine = new Engine(new EngineOptions { Scenes = scenes, Headless = false, Seed = 1, Log = new Runtime.Diagnostics.Log { WriteToConsole = false } });
        _engine.Screen.Width = 540;
        _engine.Screen.Height = 960;
        _engine.Services.Set<IScreenCapture>(new WindowCapture());
        _renderer = new SceneRenderer(new RaylibBackend());
        _engine.Renderer = _renderer;
        _engine.Scenes.LoadSceneImmediately("Busy");
        _engine.RenderOptions().ShadowsEnabled = Shadows;
        // Half a second of game time passes before measuring; calling the engine directly keeps
        // these frames out of the totals.
        for (int i = 0; i < 30; i++) _engine.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void Frame()
    {
        _engine.RunFrame(1f / 60f);
        var s = _engine.RenderStats();
        _drawCalls += s.DrawCalls;
        _particles += s.ParticlesDrawn;
        _triangles += s.Triangles;
        _frames++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Averages per frame, read by the columns through a file beside the results.
        long frames = Math.Max(1, _frames);
        // StatsColumn.GetValue picks values by position: draw calls, particles, triangles. The
        // semicolon keeps a culture's decimal comma from splitting a number.
        File.WriteAllText(StatsColumn.FileFor(Shadows), $"{(double)_drawCalls / frames:F1};{(double)_particles / frames:F0};{(double)_triangles / frames:F0}");
        Console.WriteLine($"// per frame: {(double)_drawCalls / frames:F1} draw calls, {(double)_triangles / frames:F0} triangles, {(double)_particles / frames:F0} particles");
        // GPU resources belong to the window's graphics context, so the renderer goes while the
        // window is still open.
        _renderer.Dispose();
        _engine.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>A percentile of the per-iteration (here per-frame) times, in milliseconds.</summary>
    private sealed class PercentileColumn(int percent) : IColumn
    {
        public string Id => $"P{percent}";
        public string ColumnName => $"P{percent} [ms]";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => $"{percent}th percentile of frame times";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var values = summary[benchmarkCase]?.ResultStatistics?.OriginalValues;
            if (values == null || values.Count == 0) return "-";
            var sorted = values.OrderBy(v => v).ToArray();
            // Nearest rank: the smallest sample with at least the wanted share at or below it. For
            // 600 samples and percent 99, the ceiling of 594 less 1 gives index 593, with six
            // slower frames above it.
            int i = Math.Clamp((int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
            // BenchmarkDotNet times are in nanoseconds: 16,700,000 becomes 16.70.
            return (sorted[i] / 1e6).ToString("F2");
        }
    }

    /// <summary>Draw calls, particles or triangles per frame, written by the benchmark process at clean-up.</summary>
    private sealed class StatsColumn(string name) : IColumn
    {
        /// <summary>
        /// The name depends only on the Shadows value, so writer and reader agree on it without
        /// passing a path, and a new run overwrites the old numbers.
        /// </summary>
        public static string FileFor(bool shadows) => Path.Combine(Path.GetTempPath(), $"flinghand-busy-frame-{(shadows ? "shadows" : "noshadows")}.txt");
        public string Id => name;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => $"{name} per frame (mean)";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            bool shadows = benchmarkCase.Parameters["Shadows"] is true;
            var file = FileFor(shadows);
            if (!File.Exists(file)) return "-";
            var parts = File.ReadAllText(file).Split(';');
            int i = name switch { "Draw calls" => 0, "Particles" => 1, _ => 2 };
            return i < parts.Length ? parts[i] : "-";
        }
    }
}
