using Raylib_cs;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Rendering.Raylib;
using FlingHand.Runtime.Timing;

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
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        SceneRenderer? renderer = null;
        try
        {
            var engine = EngineFactory.Create(_game, _options, HostKind.Desktop, new RaylibInputSource());
            var capture = new WindowCapture();
            engine.Services.Set<Platform.IScreenCapture>(capture);
            if (engine.Renderer is NullRenderer)
            {
                renderer = new SceneRenderer(new RaylibBackend());
                engine.Renderer = renderer;
            }
            EngineFactory.LoadFirstScene(engine, _game, _options);
            Raylib.SetTargetFPS(engine.Clock.TargetFrameRate);
            int appliedRate = engine.Clock.TargetFrameRate;
            var time = new StopwatchTimeSource();
            long frame = 0;
            while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
            {
                engine.Screen.Width = Raylib.GetScreenWidth();
                engine.Screen.Height = Raylib.GetScreenHeight();
                if (engine.Clock.TargetFrameRate != appliedRate)
                {
                    appliedRate = engine.Clock.TargetFrameRate;
                    Raylib.SetTargetFPS(Math.Max(0, appliedRate));
                }
                frame++;
                bool last = _options.Frames is long max && frame >= max;
                if (last && _options.Screenshot != null) capture.Request(_options.Screenshot, 1);
                engine.RunFrame(time.NextFrameDelta());
                if (last) break;
            }
            engine.Dispose();
            return engine.ExitCode;
        }
        finally
        {
            // GPU resources go before the context that owns them.
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }
}
