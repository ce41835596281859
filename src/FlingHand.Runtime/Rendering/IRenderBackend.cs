using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Rendering;

/// <summary>
/// Draws a planned frame. The raylib backend draws into the window; the null backend draws
/// nothing, so the planning (culling, ordering, shadow fitting, statistics) runs in headless tests.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>Size of what is presented, in pixels.</summary>
    (int width, int height) WindowSize { get; }

    /// <summary>Starts the frame and draws the whole plan (scene, screen shapes, overlays) without presenting it.</summary>
    void DrawFrame(FramePlan plan, Engine engine);

    /// <summary>Writes the frame just drawn (scale 1) or the same frame drawn again at <paramref name="scale"/>× to a PNG.</summary>
    bool Capture(FramePlan plan, Engine engine, string path, int scale, out string? error);

    /// <summary>Shows the frame.</summary>
    void Present();
}

/// <summary>Draws nothing; the window size is the engine's virtual screen.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    private readonly Func<(int, int)>? _size;

    public NullRenderBackend(Func<(int, int)>? size = null) => _size = size;

    public (int width, int height) WindowSize => _size?.Invoke() ?? (0, 0);
    public int FramesDrawn { get; private set; }

    public void DrawFrame(FramePlan plan, Engine engine) => FramesDrawn++;

    public bool Capture(FramePlan plan, Engine engine, string path, int scale, out string? error)
    {
        error = "Nothing is drawn in a headless run, so there is no picture to capture.";
        return false;
    }

    public void Present() { }
    public void Dispose() { }
}
