using System.Diagnostics;
using System.Runtime.InteropServices;

namespace FlingHand.Runtime.Rendering.Raylib;

/// <summary>
/// Where a drawn frame goes, for whoever tunes the renderer: with FLINGHAND_RENDER_TIMERS=1 each
/// phase waits for the GL to finish (glFinish) and is timed, and a summary goes to standard error
/// every 240 frames. The waits make frames slower and serial, so read the shares, not the sum.
/// Off, a mark costs one branch.
/// </summary>
internal sealed class PhaseTimers
{
    public const int Phases = 12;
    private static readonly string[] Names = { "update", "shadow", "clear", "meshes", "shapes", "particles", "texts", "outlines", "upscale", "screen", "overlays", "present" };
    private readonly double[] _sums = new double[Phases];
    private long _last;
    private double _mapTexels, _target, _calls, _meshes, _casters, _triangles, _shapes, _batches;

    /// <summary>Adds the frame's counts to the summary.</summary>
    public void Count(RenderStats stats, FramePlan plan)
    {
        if (!On) return;
        _calls += stats.DrawCalls; _mapTexels += (double)stats.ShadowMapWidth * stats.ShadowMapHeight; _target += plan.ShadowsOn ? TargetFor(plan) : 0; _meshes += stats.MeshesDrawn; _casters += stats.ShadowCastersDrawn;
        _triangles += stats.Triangles; _shapes += stats.ShapesDrawn;
        foreach (var pass in plan.Cameras) _batches += pass.Batches.Count;
    }
    private int _frames;

    public bool On { get; } = Environment.GetEnvironmentVariable("FLINGHAND_RENDER_TIMERS") == "1";

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    public void Mark(int phase)
    {
        if (!On) return;
        glFinish();
        long now = Stopwatch.GetTimestamp();
        if (_last != 0) _sums[phase] += Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
    }

    // The side of a square of the target's area.
    private static double TargetFor(FramePlan plan)
    {
        var (w, h) = ShadowTargets.SizeFor(plan.ShadowWidth, plan.ShadowHeight, plan.ShadowMapSize);
        return Math.Sqrt((double)w * h);
    }

    public void EndFrame()
    {
        if (!On || ++_frames < 240) return;
        var line = new System.Text.StringBuilder("[render timers] ms a frame:");
        double total = 0;
        for (int i = 0; i < Phases; i++)
        {
            line.Append($" {Names[i]} {_sums[i] / _frames:0.00}");
            total += _sums[i];
            _sums[i] = 0;
        }
        line.Append($"; total {total / _frames:0.00}; calls {_calls / _frames:0} batches {_batches / _frames:0} meshes {_meshes / _frames:0} casters {_casters / _frames:0} triangles {_triangles / _frames:0} shapes {_shapes / _frames:0} map {Math.Sqrt(_mapTexels / _frames):0}^2 target {_target / _frames:0}");
        _mapTexels = _target = 0;
        _calls = _meshes = _casters = _triangles = _shapes = _batches = 0;
        Console.Error.WriteLine(line.ToString());
        _frames = 0;
    }
}
