using System.Diagnostics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Diagnostics;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Storage;
using FlingHand.Runtime.Timing;

namespace FlingHand.Runtime.Hosting;

/// <summary>
/// Runs the game loop with no window, no GPU and no audio, on a fixed clock: every frame covers
/// <see cref="FrameDelta"/> seconds of real time, so real-time waits and fades work as in the window.
/// Without options the host works in a fresh temporary data folder of its own, removed on dispose,
/// so hosts running side by side never share a settings or log file.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedDataDirectory;

    public HeadlessHost(GameDefinition game, HostOptions? options = null, SettingsStore? store = null, float frameDelta = 1f / 60f)
    {
        if (options == null)
        {
            _ownedDataDirectory = Path.Combine(Path.GetTempPath(), "FlingHand-headless-" + Guid.NewGuid().ToString("N"));
            options = new HostOptions { DataDirectory = _ownedDataDirectory };
        }
        Options = options;
        Input = new ScriptedInputSource();
        TimeSource = new ManualTimeSource { Delta = frameDelta };
        Engine = EngineFactory.Create(game, Options, HostKind.Headless, Input, store);
        try { EngineFactory.LoadFirstScene(Engine, game, Options); }
        catch
        {
            Dispose();
            throw;
        }
    }

    public Engine Engine { get; }
    public HostOptions Options { get; }
    public ScriptedInputSource Input { get; }
    public ManualTimeSource TimeSource { get; }

    public float FrameDelta
    {
        get => TimeSource.Delta;
        set => TimeSource.Delta = value;
    }

    public void RunFrame()
    {
        long start = Stopwatch.GetTimestamp();
        Engine.RunFrame(TimeSource.NextFrameDelta());
        // Nothing is drawn here, so the floor frame is empty: it keeps a measuring run's counts alike.
        if (Engine.Services.Get<FrameMeter>() is { } meter && meter.AddFrame(Stopwatch.GetElapsedTime(start).TotalMilliseconds))
            meter.AddFloor(0);
    }

    /// <summary>Runs <paramref name="frames"/> frames, or until the game asks to quit.</summary>
    public long Run(long frames)
    {
        long n = 0;
        while (n < frames && !Engine.QuitRequested)
        {
            RunFrame();
            n++;
        }
        return n;
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownedDataDirectory == null) return;
        try { Directory.Delete(_ownedDataDirectory, recursive: true); }
        catch (IOException) { /* a leftover temporary folder is harmless */ }
        catch (UnauthorizedAccessException) { }
    }
}
