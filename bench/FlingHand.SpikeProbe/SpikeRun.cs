using System.Diagnostics;
using System.Runtime;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Tools.Bot;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Storage;

namespace FlingHand.Benchmarks.SpikeProbe;

/// <summary>One frame as the probe saw it.</summary>
public readonly record struct FrameSample(
    int Index, double Ms, double BotMs, double PlanMs, double SaveMs, double JitMs, long JitMethods, int Gen0, int Gen1, int Gen2, long AllocatedBytes,
    string Level, bool Playing)
{
    /// <summary>The frame without the bot's own thinking (a player's frame has none).</summary>
    public double GameMs => Math.Max(0, Ms - BotMs);
}

/// <summary>A log or bot line and the frame it was written in.</summary>
public readonly record struct FrameEvent(int Frame, string Text);

/// <summary>
/// One headless bot run over the chosen levels in a fresh host and data folder, the frame plan
/// built on a backend that draws nothing (as the window host builds it), every frame timed.
/// </summary>
public sealed class SpikeRun
{
    private const int Width = 540, Height = 960;
    private const long FrameLimit = 60L * 60 * 30;
    private readonly ProbeOptions _options;
    private int _frame;
    private TimedSystem? _bot;
    private TimedRenderer? _plan;
    private TimedBackend? _saves;

    public SpikeRun(ProbeOptions options) => _options = options;

    public List<FrameSample> Frames { get; } = new(100_000);
    public List<FrameEvent> Events { get; } = new(10_000);

    /// <summary>Methods compiled and types loaded on the main thread, by frame (with --names).</summary>
    public List<FrameEvent> FirstUses { get; } = new();

    /// <summary>Plays the game's start-up rehearsal to its end, as the window does while its loading screens run.</summary>
    public static double Rehearse()
    {
        var runner = RehearsalRunner.Start(GameScenes.Definition(), new HostOptions());
        runner?.Wait(TimeSpan.FromMinutes(2));
        return runner?.Seconds ?? 0;
    }

    public void Play()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "fh-spikes-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dataDir);
            // The settings file as the game writes it, each save timed.
            _saves = new TimedBackend(new FileSettingsBackend(Path.Combine(dataDir, EngineFactory.SettingsFileName), Note));
            using var host = new HeadlessHost(Definition(), new HostOptions
            {
                DataDirectory = dataDir,
                Store = new SettingsStore(_saves),
                Seed = _options.Seed,
                LogToConsole = false,
                ConsoleOut = TextWriter.Null,
                ConsoleError = TextWriter.Null,
            });
            Loop(host);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Keeps a line with the frame it came in; a worker of the game may write one too.</summary>
    private void Note(string line)
    {
        lock (Events) Events.Add(new FrameEvent(_frame, line));
    }

    private GameDefinition Definition()
    {
        var game = GameScenes.Definition();
        var own = game.Configure;
        bool tasks = _options.Group == "C";
        var output = new LineCatcher(Note);
        return new GameDefinition
        {
            Scenes = game.Scenes,
            StartScene = game.StartScene,
            Rehearsal = game.Rehearsal,
            Configure = (engine, kind) =>
            {
                if (!tasks && LevelGroupChoice.TryParse(_options.Group, out string group)) LevelGroupChoice.Apply(engine.Store, group);
                own?.Invoke(engine, kind);
                engine.Log.Written += e => Note(e.Text);
                engine.Renderer = _plan = new TimedRenderer(new SceneRenderer(new NullRenderBackend(() => (Width, Height))));
                var bot = PlayBot.Install(engine, _options.Levels, output);
                bot.TaskLevels = tasks;
                // The bot plans its throws inside the frame; timed apart, so the game's own cost shows.
                engine.RemoveSystem(FramePhase.BeforeRender, bot);
                engine.AddSystem(FramePhase.BeforeRender, _bot = new TimedSystem(bot));
            },
        };
    }

    private void Loop(HeadlessHost host)
    {
        var engine = host.Engine;
        using var runtime = _options.Names ? new RuntimeEvents { On = true } : null;
        var starts = new List<DateTime>(100_000);
        while (!engine.QuitRequested && _frame < FrameLimit)
        {
            if (runtime != null) starts.Add(DateTime.UtcNow);
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long alloc = GC.GetAllocatedBytesForCurrentThread();
            var jit = JitInfo.GetCompilationTime(currentThread: true);
            long methods = JitInfo.GetCompiledMethodCount(currentThread: true);
            double botBefore = _bot?.Milliseconds ?? 0, planBefore = _plan?.Milliseconds ?? 0, saveBefore = _saves?.Milliseconds ?? 0;
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var (level, playing) = Where(engine);
            Frames.Add(new FrameSample(_frame, ms, (_bot?.Milliseconds ?? 0) - botBefore, (_plan?.Milliseconds ?? 0) - planBefore, (_saves?.Milliseconds ?? 0) - saveBefore,
                (JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds,
                JitInfo.GetCompiledMethodCount(currentThread: true) - methods,
                GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
                GC.GetAllocatedBytesForCurrentThread() - alloc, level, playing));
            _frame++;
        }
        if (runtime == null) return;
        runtime.On = false;
        foreach (var (time, what) in runtime.Seen)
        {
            int at = starts.BinarySearch(time);
            int frame = at >= 0 ? at : ~at - 1;
            if (frame >= 0) FirstUses.Add(new FrameEvent(frame, what));
        }
    }

    private (string Level, bool Playing) Where(Engine engine)
    {
        using var scope = EngineScope.Enter(engine);
        var gm = GameManager.Instance;
        if (gm == null) return ("-", false);
        int number = (_options.Group == "C" ? gm.taskLevelIndex : gm.levelIndex) + 1;
        string name = gm.level?.LevelName ?? "?";
        // A task level's index has moved on by the time it plays: name it by its name alone.
        return (_options.Group == "C" ? $"C {name}" : $"{_options.Group} {number} {name}", gm.currentState == State.Playing);
    }

    /// <summary>Runs a frame system and adds up the time it takes.</summary>
    private sealed class TimedSystem(IFrameSystem inner) : IFrameSystem
    {
        public double Milliseconds { get; private set; }

        public void Tick(Engine engine)
        {
            long start = Stopwatch.GetTimestamp();
            inner.Tick(engine);
            Milliseconds += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    /// <summary>Builds the frame plan and adds up the time it takes.</summary>
    private sealed class TimedRenderer(IRenderer inner) : IRenderer
    {
        public double Milliseconds { get; private set; }

        public void Render(Engine engine)
        {
            long start = Stopwatch.GetTimestamp();
            inner.Render(engine);
            Milliseconds += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    /// <summary>Saves through another backend and adds up the time it takes.</summary>
    private sealed class TimedBackend(ISettingsBackend inner) : ISettingsBackend
    {
        public double Milliseconds { get; private set; }

        public Dictionary<string, StoredValue> Load() => inner.Load();

        public bool Save(IReadOnlyDictionary<string, StoredValue> values)
        {
            long start = Stopwatch.GetTimestamp();
            try { return inner.Save(values); }
            finally { Milliseconds += Stopwatch.GetElapsedTime(start).TotalMilliseconds; }
        }
    }

    /// <summary>Hands each whole line written to it on.</summary>
    private sealed class LineCatcher(Action<string> line) : TextWriter
    {
        private readonly System.Text.StringBuilder _pending = new();
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value)
        {
            if (value == '\n')
            {
                line(_pending.ToString().TrimEnd('\r'));
                _pending.Clear();
            }
            else _pending.Append(value);
        }
    }
}
