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
/// Unless told a data folder, the host works in a fresh temporary one of its own, removed on dispose:
/// hosts running side by side never share a settings or log file, and no headless run touches the
/// player's progress. Unless told a seed, it uses <see cref="DefaultSeed"/>, so a run repeats.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const int DefaultSeed = 1;

    private readonly string? _ownedDataDirectory;

    public HeadlessHost(GameDefinition game, HostOptions? options = null, SettingsStore? store = null, float frameDelta = 1f / 60f)
    {
        options ??= new HostOptions();
        if (options.DataDirectory == null)
        {
            _ownedDataDirectory = Path.Combine(Path.GetTempPath(), "FlingHand-headless-" + Guid.NewGuid().ToString("N"));
            options = options with { DataDirectory = _ownedDataDirectory };
        }
        if (options.Seed == null) options = options with { Seed = DefaultSeed };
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
