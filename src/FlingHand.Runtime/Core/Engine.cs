using FlingHand.Runtime.Diagnostics;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Routines;
using FlingHand.Runtime.Scenes;
using FlingHand.Runtime.Storage;
using FlingHand.Runtime.Timing;

namespace FlingHand.Runtime.Core;

/// <summary>Everything an engine needs from its host.</summary>
public sealed class EngineOptions
{
    public required SceneRegistry Scenes { get; init; }
    public SettingsStore? Store { get; init; }
    public IInputSource? Input { get; init; }
    public Log? Log { get; init; }
    /// <summary>Fixed unless a host picks one, so an engine built without a seed still repeats.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>A folder of this engine's own unless given (nothing is created until a service writes there).</summary>
    public string DataDirectory { get; init; } = Path.Combine(Path.GetTempPath(), "FlingHand-engine-" + Guid.NewGuid().ToString("N"));
    public bool Headless { get; init; } = true;
}

/// <summary>
/// One running game: clocks, objects, routines, scenes, input, physics, settings and services.
/// Hosts call <see cref="RunFrame"/>; nothing here is global, so tests may run many engines.
/// <para>The order of the work in a frame is written once, in docs/ARCHITECTURE.md ("One frame").</para>
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<IFrameSystem>[] _systems = { new(), new(), new() };

    public Engine(EngineOptions options)
    {
        Log = options.Log ?? new Log();
        Clock = new GameClock();
        Objects = new ObjectRegistry(this);
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneLoader(this, options.Scenes);
        Input = new InputState(options.Input ?? new ScriptedInputSource());
        Store = options.Store ?? SettingsStore.InMemory();
        Random = new Random(options.Seed);
        Seed = options.Seed;
        DataDirectory = options.DataDirectory;
        Headless = options.Headless;
        Physics = new PhysicsWorld(this);
    }

    public GameClock Clock { get; }
    public ObjectRegistry Objects { get; }
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public SceneLoader Scenes { get; }
    public InputState Input { get; }
    public SettingsStore Store { get; }
    public Log Log { get; }
    public Random Random { get; private set; }
    public int Seed { get; }
    public PhysicsWorld Physics { get; }
    public ScreenInfo Screen { get; } = new();
    public LayerTable Layers { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public IRenderer Renderer { get; set; } = NullRenderer.Instance;

    /// <summary>Screen-space layers drawn over the scene by the window renderer, lowest order first.</summary>
    public List<IScreenOverlay> Overlays { get; } = new();
    public string DataDirectory { get; }
    public bool Headless { get; }

    /// <summary>Set by code that wants the host to close the program (exit code in <see cref="ExitCode"/>).</summary>
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Raised once when the engine closes, before the store's last flush (recorders write their ends here).</summary>
    public event Action? ShuttingDown;

    /// <summary>Raised after a scene's objects were unloaded and before the next one is built.</summary>
    public event Action? SceneUnloaded;

    public void AddSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Add(system);
    public void RemoveSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Remove(system);

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var list in _systems)
            foreach (var s in list)
                if (s is T t) return t;
        return null;
    }

    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Reseeds the engine's one random source.</summary>
    public void Reseed(int seed) => Random = new Random(seed);

    // ---- object helpers ----

    /// <summary>Builds a template's tree and brings it to life under <paramref name="parent"/>.</summary>
    public SceneObject Spawn(ObjectTemplate template, Transform? parent = null) =>
        Spawn(template, null, null, parent);

    public SceneObject Spawn(ObjectTemplate template, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, Transform? parent = null)
    {
        using var scope = EngineScope.Enter(this);
        var root = template.Build(this);
        // Placed while unborn so creation calls already see the final pose.
        if (parent != null) root.Transform.SetParent(parent, false, notify: false);
        if (rotation is { } r) root.Transform.Rotation = r;
        if (position is { } p) root.Transform.Position = p;
        Objects.Add(root);
        return root;
    }

    /// <summary>Brings an unborn object (and its tree) to life.</summary>
    public SceneObject Spawn(SceneObject root, Transform? parent = null)
    {
        using var scope = EngineScope.Enter(this);
        return Objects.Add(root, parent);
    }

    /// <summary>
    /// A seed for a component's own random stream (particles), drawn from the run's seed and the
    /// order of asking, so a run with the same seed repeats its draws.
    /// </summary>
    public int NextStreamSeed() => unchecked(Seed * 31 + ++_streams);

    private int _streams;

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(float realDelta)
    {
        using var scope = EngineScope.Enter(this);
        Input.Snapshot();
        int steps = Clock.BeginFrame(realDelta);
        Tick(_systems[(int)FramePhase.EarlyFrame]);
        Objects.RunStarts();

        for (int i = 0; i < steps; i++)
        {
            Clock.InPhysicsStep = true;
            try
            {
                Objects.RunPhysicsStep();
                Physics.Step(Clock.StepDeltaTime);
                Clock.AdvanceFixed();
            }
            finally { Clock.InPhysicsStep = false; }
        }

        Scenes.TickAsync();
        Objects.RunStarts();
        Objects.RunFrame();
        Routines.Tick();
        Scheduler.Tick();
        Objects.ProcessTimedDestroys();
        Objects.RunAfterFrame();
        Tick(_systems[(int)FramePhase.LateFrame]);
        Tick(_systems[(int)FramePhase.BeforeRender]);
        try { Renderer.Render(this); }
        catch (Exception e) { Log.Error($"Render failed: {e}"); }
        Routines.TickEndOfFrame();
        Objects.ProcessDestroyQueue();
        Scenes.ApplyPendingLoad();
    }

    private void Tick(List<IFrameSystem> systems)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            var meter = system is IToolSystem ? Services.Get<Diagnostics.FrameMeter>() : null;
            // Timed only when recording both before and after: a tool may switch recording itself.
            bool timed = meter is { Recording: true };
            long start = timed ? meter!.Clock() : 0;
            try { system.Tick(this); }
            catch (Exception e) { Log.Error($"{system.GetType().Name} failed: {e}"); }
            if (timed) meter!.AddToolTime((meter.Clock() - start) * 1000.0 / meter.ClockFrequency);
        }
    }

    internal void OnSceneUnloaded()
    {
        try { SceneUnloaded?.Invoke(); }
        catch (Exception e) { Log.Error($"A scene-unloaded handler failed: {e}"); }
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { ShuttingDown?.Invoke(); }
        catch (Exception e) { Log.Error($"A shutting-down handler failed: {e}"); }
        Store.Flush();
        Log.Dispose();
    }
}
