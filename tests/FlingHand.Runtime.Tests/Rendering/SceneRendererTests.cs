/*
 * Runs whole frames through SceneRenderer and checks its statistics, its allocations, its handling
 * of backend faults and the screen captures it serves. Yard gives a varied scene on a backend
 * without pixels, while FailingBackend throws from a chosen stage. A capture request waits in
 * WindowCapture, which the renderer finds through the engine's services; running a frame serves
 * it, and the outcome shows in Completed, LastWritten and LastError. The capture service must
 * therefore be registered, and the request made, before RunFrame. The outline widths and the
 * headless capture are checked without a renderer.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Runtime.Tests.Rendering;

public class SceneRendererTests
{
    /// <summary>A busy little yard: camera, light with shadows, humanoid-like stacks, shapes, texts, particles, an outline.</summary>
    private static (TestWorld w, SceneRenderer renderer) Yard()
    {
        // The world is handed over undisposed, so each caller puts it in a using of its own.
        var w = new TestWorld();
        w.Spawn("Cam", new Vector3(0, 3, -6), o => { o.Tag = Camera.MainTag; o.Transform.LookAt(new Vector3(0, 0, 8)); })
            .AddComponent(new Camera());
        w.Spawn("Sun", default, o => o.Transform.EulerDegrees = new Vector3(50, -30, 0))
            .AddComponent(new Light { IsMain = true, Shadows = LightShadows.Hard });
        // Ten bodies with a head each make 20 meshes, and the held box makes 21, the number the
        // statistics test expects. Without materials they batch by mesh alone: capsules, spheres
        // and the box.
        for (int i = 0; i < 10; i++)
        {
            var body = w.Spawn($"Body{i}", new Vector3((i - 5) * 0.6f, 1, 6));
            body.AddComponent(new MeshDrawer(Mesh.Capsule));
            body.CreateChild("Head", new Vector3(0, 1.2f, 0)).AddComponent(new MeshDrawer(Mesh.Sphere));
        }
        var held = w.Spawn("Held", new Vector3(0, 2, 2));
        held.AddComponent(new MeshDrawer(Mesh.Box));
        held.AddComponent(new Outline { Color = new Rgba(9.9f, 8.7f, 4f) });
        w.Spawn("Beam").AddComponent(new LineShape { Start = new Vector3(0, 1, -4), End = new Vector3(0, 2, 2) });
        w.Spawn("Text", new Vector3(0, 3, 5)).AddComponent(new WorldText { Text = "+25", FacingCamera = true });
        w.Spawn("Fx", new Vector3(2, 0, 6)).AddComponent(new ParticleEffect(ParticlePreset.Smoke));
        var renderer = new SceneRenderer(new NullRenderBackend(() => (540, 960)));
        // Host frames draw through the engine's renderer, so without this line RunFrame would
        // leave the statistics empty.
        w.Engine.Renderer = renderer;
        return (w, renderer);
    }

    [Fact]
    public void Stats_CountWhatTheFramePlanned()
    {
        var (w, _) = Yard();
        using var _w = w;
        // A full second gives the smoke, which emits over time, some particles to count.
        new GameDriver(w.Host).AdvanceSeconds(1f);
        // The same object is refilled on later frames, so the checks below read new numbers from
        // it without fetching it again.
        var s = w.Engine.RenderStats();
        Assert.Equal(21, s.MeshesDrawn);
        Assert.Equal(21, s.ShadowCastersDrawn);
        Assert.True(s.ShadowsDrawn);
        Assert.Equal(1, s.OutlinesDrawn);
        Assert.Equal(1, s.TextsDrawn);
        Assert.True(s.ParticlesDrawn > 0);
        // 3 mesh batches (capsules, spheres, the box) twice (scene and shadows) + shape batch + text
        // batch + one particle batch + outline (mask + band)
        Assert.Equal(3 + 3 + 1 + 1 + 1 + 2, s.DrawCalls);
        Assert.Equal((540, 960), (s.SceneWidth, s.SceneHeight));
        Assert.Equal(0, s.MeshesCulled);

        w.Engine.RenderOptions().ShadowsEnabled = false;
        w.Engine.RenderOptions().RenderScale = 0.5f;
        w.Host.RunFrame();
        Assert.Equal(0, s.ShadowCastersDrawn);
        Assert.Equal((270, 480), (s.SceneWidth, s.SceneHeight));
        // The three shadow batches are gone and the half-size scene adds one stretch, so the count
        // goes from 11 to 9.
        Assert.Equal(3 + 1 + 1 + 1 + 2 + 1, s.DrawCalls); // the stretch to the window is one more

        // The camera stands at z -6 and the yard's meshes lie at z 2 and beyond, so facing -20
        // puts all 21 behind it. They then count as culled instead of drawn.
        w.Engine.Cameras().Main!.Transform.LookAt(new Vector3(0, 3, -20)); // turn away
        w.Host.RunFrame();
        Assert.Equal(0, s.MeshesDrawn);
        Assert.Equal(21, s.MeshesCulled);
    }

    [Fact]
    public void Rendering_AllocatesNothingPerFrame_OnceWarm()
    {
        var (w, renderer) = Yard();
        using var _w = w;
        var driver = new GameDriver(w.Host);
        driver.AdvanceSeconds(1f);
        var plan = renderer.Plan;
        // These calls let anything that is built or grown on first use settle before measuring.
        // Render is called directly, so the rest of the host's frame stays out of the figure.
        for (int i = 0; i < 5; i++) renderer.Render(w.Engine);
        Assert.Equal(0, Allocations.PerCall(() => renderer.Render(w.Engine)));
        Assert.True(plan.Cameras[0].Meshes.Count > 0); // the frames really planned something
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("   ", 1)]
    [InlineData("shot.png", 0)]
    [InlineData("shot.png", 9)]
    public void WindowCapture_RefusesBadRequestsWithAReason(string path, int scale)
    {
        // Each case has one bad value: a blank path with a valid scale, or a usable path with a
        // scale outside the accepted range. A refused request must not enter the queue, or a later
        // frame would try to serve it.
        var capture = new WindowCapture();
        Assert.False(capture.Request(path, scale, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(0, capture.Pending);
    }

    [Fact]
    public void WindowCapture_IsServedByTheRendererAtTheEndOfTheFrame_AndReportsFailures()
    {
        var (w, _) = Yard();
        using var _w = w;
        var capture = new WindowCapture();
        // Registered under the interface, because that is the type the service is looked up by.
        w.Engine.Services.Set<IScreenCapture>(capture);
        string? reported = null;
        capture.Completed += (_, err) => reported = err;
        Assert.True(capture.Request(Path.Combine(Path.GetTempPath(), "fh-shot.png"), 2, out var error));
        Assert.Null(error);
        // Accepting a request only queues it; the picture is attempted when the next frame runs.
        Assert.Equal(1, capture.Pending);
        w.Host.RunFrame();
        Assert.Equal(0, capture.Pending);
        // The null backend has no pixels: the failure is reported, not swallowed.
        Assert.NotNull(reported);
        Assert.Equal(reported, capture.LastError);
        Assert.Null(capture.LastWritten);
        Assert.Contains(w.Engine.Log.Recent, e => e.Text.Contains("Screen capture"));
    }

    [Fact]
    public void HeadlessCapture_FailsWithAClearReason()
    {
        // Path and scale are both acceptable here, so the refusal comes from having no window and
        // arrives at once, without waiting for a frame.
        var capture = new HeadlessScreenCapture();
        Assert.False(capture.Request("shot.png", 1, out var error));
        Assert.Equal(HeadlessScreenCapture.Reason, error);
    }

    [Fact]
    public void Outline_WidthScalesWithTheScreen_AndSkipsDisabledRenderers()
    {
        using var w = new TestWorld();
        var body = w.Spawn("Body");
        var own = body.AddComponent(new MeshDrawer(Mesh.Box));
        var child = body.CreateChild("Arm").AddComponent(new MeshDrawer(Mesh.Capsule));
        body.CreateChild("Off").AddComponent(new MeshDrawer(Mesh.Sphere)).Enabled = false;
        var outline = body.AddComponent(new Outline { Width = 6 });
        var list = new List<MeshDrawer>();
        outline.CollectRenderers(list);
        // The object's own drawer comes first, then its child's; the disabled one is left out.
        Assert.Equal(new[] { own, child }, list);
        Assert.Equal(6f, outline.PixelWidth(1920), 4);
        // The width is meant for a screen of 1920 and scales with the size: 6 × 960 / 1920 = 3. At
        // 100 the result would be about 0.3, so it is held at one pixel.
        Assert.Equal(3f, outline.PixelWidth(960), 4);
        Assert.Equal(1f, outline.PixelWidth(100), 4);
    }

    /// <summary>Counts presents; throws from the stage it is told to.</summary>
    private sealed class FailingBackend : IRenderBackend
    {
        /// <summary>
        /// Null lets both stages succeed. It can be changed between frames, so one backend can fail
        /// first and recover later.
        /// </summary>
        public string? FailIn;
        public int Presented, Captured;
        public (int width, int height) WindowSize => (540, 960);

        public void DrawFrame(FramePlan plan, Engine engine)
        {
            if (FailIn == "draw") throw new InvalidOperationException("draw broke");
        }

        public bool Capture(FramePlan plan, Engine engine, string path, int scale, out string? error)
        {
            if (FailIn == "capture") throw new IOException("disk broke");
            // Counted after the throw, so only successful captures raise the number.
            Captured++;
            error = null;
            return true;
        }

        public void Present() => Presented++;
        public void Dispose() { }
    }

    [Theory]
    [InlineData("draw")]
    [InlineData("capture")]
    public void AFailingBackend_StillPresentsTheFrame_AndLogsTheFault(string stage)
    {
        using var w = new TestWorld();
        var backend = new FailingBackend { FailIn = stage };
        w.Engine.Renderer = new SceneRenderer(backend);
        var capture = new WindowCapture();
        w.Engine.Services.Set<IScreenCapture>(capture);
        Assert.True(capture.Request(Path.Combine(Path.GetTempPath(), "fh-broken.png"), 1, out _));
        // The backend's exception must be caught inside the frame; if it escaped, the test would
        // end here.
        w.Host.RunFrame();
        // An unpresented frame leaves the window without its buffer swap and input poll.
        Assert.Equal(1, backend.Presented);
        Assert.Contains(w.Engine.Log.Recent, e => e.Text.Contains(stage == "draw" ? "draw broke" : "disk broke"));
        // In the draw case Capture itself would have succeeded, so null shows that a frame which
        // failed to draw is not saved as a picture.
        Assert.Null(capture.LastWritten);
    }

    [Fact]
    public void ACaptureThatThrows_IsReportedAsFailed_AndTheNextOneIsStillServed()
    {
        using var w = new TestWorld();
        var backend = new FailingBackend { FailIn = "capture" };
        w.Engine.Renderer = new SceneRenderer(backend);
        var capture = new WindowCapture();
        w.Engine.Services.Set<IScreenCapture>(capture);
        var reports = new List<(string path, string? error)>();
        capture.Completed += (p, e) => reports.Add((p, e));
        var first = Path.Combine(Path.GetTempPath(), "fh-first.png");
        var second = Path.Combine(Path.GetTempPath(), "fh-second.png");
        capture.Request(first, 1);
        capture.Request(second, 1);
        // One frame serves the whole queue, so the first failure must not keep the second request
        // from being tried and reported.
        w.Host.RunFrame();
        Assert.Equal(0, capture.Pending);
        Assert.Equal(new[] { first, second }, reports.Select(r => r.path));
        Assert.All(reports, r => Assert.Contains("disk broke", r.error));

        backend.FailIn = null;
        capture.Request(second, 1);
        w.Host.RunFrame();
        Assert.Equal(second, capture.LastWritten);
        // A success clears the error left by the earlier failures.
        Assert.Null(capture.LastError);
        // The two failed attempts threw before the counter, which leaves only the last one.
        Assert.Equal(1, backend.Captured);
    }

    [Fact]
    public void TheCommandLineScreenshot_IsNotTakenForAnEarlierCapture()
    {
        using var w = new TestWorld();
        var backend = new FailingBackend();
        w.Engine.Renderer = new SceneRenderer(backend);
        var capture = new WindowCapture();
        w.Engine.Services.Set<IScreenCapture>(capture);
        // Created before the scene's own capture is served, so the watch has every chance to take
        // that result for its own.
        var watch = new ScreenshotWatch(capture);
        var scenes = Path.Combine(Path.GetTempPath(), "fh-scene-own.png");
        var asked = Path.Combine(Path.GetTempPath(), "fh-asked.png");

        capture.Request(scenes, 1); // a scene's own picture, written
        w.Host.RunFrame();
        backend.FailIn = "capture";
        watch.Request(capture, asked);
        w.Host.RunFrame();
        Assert.Equal(scenes, capture.LastWritten); // what the old check trusted
        // LastWritten still holds the earlier picture after a failure, so the watch has to follow
        // the outcome of its own request.
        Assert.Null(watch.Written);

        backend.FailIn = null;
        // A failed request doesn't use up the watch: the same path can be asked for again.
        watch.Request(capture, asked);
        w.Host.RunFrame();
        Assert.Equal(asked, watch.Written);
    }
}
