using System.Diagnostics;
using Raylib_cs;
using FlingHand.Runtime.Diagnostics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Rendering.Raylib;
using FlingHand.Runtime.Timing;
using FlingHand.Runtime.UI.Text;

namespace FlingHand.Runtime.Hosting;

/// <summary>
/// Opens the raylib window (portrait 540×960 by default, resizable, title "FlingHand"), reads the
/// mouse as touch 0 and runs the same frame loop as the headless host at the target frame rate.
/// </summary>
public sealed class DesktopHost
{
    public const string Title = "FlingHand";
    private readonly GameDefinition _game;
    private readonly HostOptions _options;
    private SceneRenderer? _renderer;
    private RehearsalRunner? _rehearsal;

    public DesktopHost(GameDefinition game, HostOptions options)
    {
        _game = game;
        _options = options;
    }

    /// <summary>Runs until the window closes, the game quits or the frame budget is spent; returns the exit code.</summary>
    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        var startup = new StartupTimes { WindowOpen = StartupTimes.SinceProcessStart };
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        var audio = OpenAudio();
        try
        {
            var engine = EngineFactory.Create(_game, _options, HostKind.Desktop, new RaylibInputSource());
            engine.Services.Set<Audio.IAudioBackend>(audio);
            engine.Services.Set(startup);
            try { return RunLoop(engine, startup); }
            finally
            {
                engine.Dispose();
                // A short run may end before the rehearsal: let it remove its temporary folder.
                _rehearsal?.Wait(TimeSpan.FromSeconds(10));
            }
        }
        finally
        {
            audio.Dispose();
            if (audio is Audio.RaylibAudioBackend) Raylib.CloseAudioDevice();
            // GPU resources go before the context that owns them.
            _renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the sound device; without one (or with FLINGHAND_AUDIO=0) the game runs silent on the
    /// null backend. raylib returns at once when there is no sound card.
    /// </summary>
    private static Audio.IAudioBackend OpenAudio()
    {
        if (Environment.GetEnvironmentVariable("FLINGHAND_AUDIO") == "0") return new Audio.NullAudioBackend();
        try
        {
            Raylib.InitAudioDevice();
            var backend = Audio.RaylibAudioBackend.TryCreate();
            if (backend != null) return backend;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"No sound: {e.Message}");
        }
        return new Audio.NullAudioBackend();
    }

    /// <summary>Exit code when <c>--screenshot</c> was asked for and no file was written.</summary>
    public const int ScreenshotFailed = 1;

    /// <summary>Shows the frame still waiting to be swapped in, if any; returns the milliseconds that took.</summary>
    private double FinishPresent()
    {
        long start = Stopwatch.GetTimestamp();
        if (_renderer?.Backend is RaylibBackend backend) backend.FinishPresent();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// A frame that only clears and presents, timed in milliseconds. It polls the window's input like
    /// any frame, so measuring runs feed the game from a script, not from the mouse. It clears the way
    /// a drawn frame does, so the floor is no dearer than the real frames' own clear.
    /// </summary>
    private static double FloorFrame()
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        RaylibBackend.ClearWindow();
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private int RunLoop(Engine engine, StartupTimes startup)
    {
        RehearsalRunner? rehearsal = null;
        var capture = new WindowCapture();
        engine.Services.Set<Platform.IScreenCapture>(capture);
        var screenshot = new ScreenshotWatch(capture);
        if (engine.Renderer is NullRenderer)
        {
            _renderer = new SceneRenderer(new RaylibBackend());
            engine.Renderer = _renderer;
        }
        EngineFactory.LoadFirstScene(engine, _game, _options);
        Raylib.SetTargetFPS(Math.Max(0, engine.Clock.TargetFrameRate));
        int appliedRate = engine.Clock.TargetFrameRate;
        var time = new StopwatchTimeSource();
        long frame = 0;
        bool fontsComing = false;
        double drained = 0;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            if (_options.Frames is long max && frame >= max) break;
            engine.Screen.Width = Raylib.GetScreenWidth();
            engine.Screen.Height = Raylib.GetScreenHeight();
            if (engine.Clock.TargetFrameRate != appliedRate)
            {
                appliedRate = engine.Clock.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, appliedRate));
            }
            frame++;
            if (rehearsal is { IsDone: true })
            {
                if (rehearsal.Problem != null) engine.Log.Warning(rehearsal.Problem);
                rehearsal = null;
            }
            bool last = _options.Frames is long n && frame >= n;
            if (last && _options.Screenshot != null) screenshot.Request(capture, _options.Screenshot);
            long start = Stopwatch.GetTimestamp();
            if (fontsComing) fontsComing = GameFont.Shared.UploadRasterised();
            engine.RunFrame(time.NextFrameDelta());
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            startup.Frame(frame, ms);
            if (frame == 1)
            {
                // Once the first frame shows, the work the next screens need goes to worker threads.
                rehearsal = _rehearsal = RehearsalRunner.Start(_game, _options);
                // Interface text scales with the window: a portrait 960 px one draws from atlases up to 96 px.
                GameFont.Shared.PrepareInBackground(GameFont.SizesUpTo(100f * Math.Max(engine.Screen.Height, 1) / 960f));
                fontsComing = true;
            }
            if (engine.Services.Get<FrameMeter>() is { } meter && meter.Recording)
            {
                // A floor frame needs the window to itself, so the frame still waiting to be shown is
                // finished first. Without the floor the next frame would have waited for it, so the
                // wait goes to the next frame: each frame keeps paying for its predecessor's finish.
                ms += drained;
                drained = meter.FloorDueAfterNext ? FinishPresent() : 0;
                if (meter.AddFrame(ms)) meter.AddFloor(FloorFrame());
            }
        }
        FinishPresent();
        if (_options.Screenshot != null)
        {
            // A renderer that never captures must not pass for a saved picture.
            if (screenshot.Written == null)
            {
                engine.Log.Error($"Screenshot '{_options.Screenshot}' was not written.");
                return engine.ExitCode != 0 ? engine.ExitCode : ScreenshotFailed;
            }
            engine.Log.Info($"Screenshot saved to {screenshot.Written}");
        }
        return engine.ExitCode;
    }
}
