using FlingHand.Runtime.Core;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Storage;
using FlingHand.Runtime.Timing;

namespace FlingHand.Runtime.Hosting;

/// <summary>
/// Runs the game loop with no window, no GPU and no audio, on a fixed clock: every frame covers
/// <see cref="FrameDelta"/> seconds of real time, so real-time waits and fades work as in the window.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(GameDefinition game, HostOptions? options = null, SettingsStore? store = null, float frameDelta = 1f / 60f)
    {
        Options = options ?? new HostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "FlingHand-headless") };
        Input = new ScriptedInputSource();
        TimeSource = new ManualTimeSource { Delta = frameDelta };
        Engine = EngineFactory.Create(game, Options, HostKind.Headless, Input, store);
        EngineFactory.LoadFirstScene(Engine, game, Options);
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

    public void RunFrame() => Engine.RunFrame(TimeSource.NextFrameDelta());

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

    public void Dispose() => Engine.Dispose();
}
