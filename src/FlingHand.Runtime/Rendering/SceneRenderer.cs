using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Platform;

namespace FlingHand.Runtime.Rendering;

/// <summary>
/// The engine's renderer: plans the frame from the live render components and hands it to a
/// backend, then runs the frame's capture requests before the frame is presented.
/// </summary>
public sealed class SceneRenderer : IRenderer, IDisposable
{
    public SceneRenderer(IRenderBackend backend) => Backend = backend;

    public IRenderBackend Backend { get; }
    public FramePlan Plan { get; } = new();

    public void Render(Engine engine)
    {
        var (w, h) = Backend.WindowSize;
        if (w <= 0 || h <= 0) (w, h) = (engine.Screen.Width, engine.Screen.Height);
        var stats = engine.RenderStats();
        stats.Reset(engine.Clock.FrameCount);
        Plan.Build(engine, w, h);
        Plan.CountInto(stats);
        // A frame that fails to draw is still presented: presenting also polls the window's input.
        try
        {
            Backend.DrawFrame(Plan, engine);
            if (engine.Services.Get<IScreenCapture>() is WindowCapture capture)
                while (capture.TryTake(out var request)) Serve(capture, request, engine);
        }
        finally { Backend.Present(); }
    }

    private void Serve(WindowCapture capture, WindowCapture.CaptureRequest request, Engine engine)
    {
        bool ok;
        string? error;
        try { ok = Backend.Capture(Plan, engine, request.Path, request.Scale, out error); }
        catch (Exception e)
        {
            // The request is already taken: whoever waits on it must still hear how it ended.
            ok = false;
            error = e.Message;
        }
        capture.Complete(request, ok, error, engine.Log);
    }

    public void Dispose() => Backend.Dispose();
}
