using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Input.Replay;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tools.Replay;

/// <summary>
/// Records a whole session of the game to a replay file, or plays one back so that the file drives
/// the real game (title taps, aiming, throws, buttons, dialogs) from its first frame.
/// <para>Both run the clock at a fixed <see cref="FrameRate"/> frames a second, whatever a frame
/// really took, with the same seed, screen size and starting progress, the local advertisement
/// overlays waiting for a tap (as in the window) and the network off; that is what makes a replay
/// repeat the recorded frames. The header line holds the seed, the level group and the stored
/// progress at the start; the footer line the number of frames and the outcome.</para>
/// </summary>
public sealed class ReplaySession
{
    public const int FrameRate = 60;
    public const string LevelGroupTag = "levelGroup";
    public const string OutcomeTag = "outcome";
    public const string AutoCloseTag = "autoClose";
    public const string BelowGateTag = "belowGate";

    private readonly TextWriter _output;
    private PlayOutcome? _outcome;

    private ReplaySession(TextWriter output) => _output = output;

    /// <summary>The outcome line printed at the end (after the prefix).</summary>
    public string? Outcome { get; private set; }

    /// <summary>The recorded outcome a replay is compared with (null when the file has no footer).</summary>
    public string? RecordedOutcome { get; private set; }

    /// <summary>0 when the run ended as recorded (or there was nothing to compare), 1 when it drifted.</summary>
    public int ExitCode { get; private set; }

    // ---- recording ----

    /// <summary>Creates the file at once (an error is thrown before the game starts).</summary>
    /// <param name="driver">Installs what plays instead of a person (the bot), after the services.</param>
    public static (GameDefinition Game, ReplaySession Session) Record(GameDefinition game, string path, TextWriter output,
        Action<Engine, HostKind>? driver = null)
    {
        var recorder = InputRecorder.Create(path);
        var session = new ReplaySession(output);
        var wrapped = new GameDefinition
        {
            Scenes = game.Scenes,
            StartScene = game.StartScene,
            Configure = (engine, kind) =>
            {
                engine.Clock.CaptureFrameRate = FrameRate;
                var store = engine.Store;
                // A person in the window closes advertisements by tapping; a bot run headless lets them close themselves.
                bool autoClose = kind == HostKind.Headless;
                session.InstallServices(engine, kind, autoClose);
                engine.AddSystem(FramePhase.BeforeRender, new PhysicsSyncPoint());
                driver?.Invoke(engine, kind);
                var store0 = Snapshot(store);
                // The bot hands the game its finger directly, past the advertisement gate; a replay must do the same.
                bool belowGate = engine.Input.Source is IWrappingInputSource;
                recorder.WriteHeader(new ReplayHeader
                {
                    Seed = engine.Seed,
                    FrameRate = FrameRate,
                    Width = engine.Screen.Width,
                    Height = engine.Screen.Height,
                    Tags =
                    {
                        [LevelGroupTag] = store.GetString(StoredKeys.LevelGroup),
                        [AutoCloseTag] = autoClose ? "true" : "false",
                        [BelowGateTag] = belowGate ? "true" : "false",
                    },
                    Store = store0,
                });
                RecordingInputSource source = null!;
                engine.Input.ReplaceRawSource(raw => source = new RecordingInputSource(raw, recorder, engine.Clock, p => InputReplay.ToWorld(engine, p)));
                engine.ShuttingDown += () =>
                {
                    session.Outcome = session._outcome!.Describe(engine, source.Frames);
                    recorder.WriteFooter(new ReplayFooter
                    {
                        Frames = source.Frames,
                        Time = source.Elapsed,
                        Tags = { [OutcomeTag] = session.Outcome, [LevelGroupTag] = engine.Store.GetString(StoredKeys.LevelGroup) },
                    });
                    recorder.Dispose();
                    output.WriteLine($"[record] {session.Outcome}");
                    output.WriteLine($"[record] {recorder.LinesWritten} input lines written to {Path.GetFullPath(path)}");
                };
            },
        };
        return (wrapped, session);
    }

    // ---- playback ----

    /// <summary>What a replay needs before its engine exists.</summary>
    public sealed record Plan(ReplayHeader Header, ReplayFooter? Footer, SettingsStore Store);

    /// <summary>Reads the file's header and footer; null with a reason when the file cannot be replayed.</summary>
    public static Plan? Prepare(string path, Action<string> warn, out string? problem)
    {
        (ReplayHeader? header, List<InputSequence> lines, ReplayFooter? footer) file;
        try { file = ReplayReader.ReadAll(path, warn); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot read the replay '{path}': {e.Message}";
            return null;
        }
        if (file.lines.Count == 0)
        {
            problem = $"the replay '{path}' holds no input lines";
            return null;
        }
        if (file.header == null)
        {
            problem = $"the replay '{path}' has no header line (seed, frame rate, progress); it was not recorded with --record";
            return null;
        }
        var store = SettingsStore.InMemory();
        foreach (var (key, value) in file.header.Store) store.SetValue(key, value);
        // The group the recorded run ended with is the one it played (it may have been chosen during the run).
        string group = file.footer?.Tags.GetValueOrDefault(LevelGroupTag) ?? file.header.Tags.GetValueOrDefault(LevelGroupTag) ?? "";
        if (group.Length > 0) store.SetString(StoredKeys.LevelGroup, group);
        problem = null;
        return new Plan(file.header, file.footer, store);
    }

    public static (GameDefinition Game, ReplaySession Session) Replay(GameDefinition game, string path, Plan plan, TextWriter output)
    {
        var session = new ReplaySession(output) { RecordedOutcome = plan.Footer?.Tags.GetValueOrDefault(OutcomeTag) };
        bool autoClose = plan.Header.Tags.GetValueOrDefault(AutoCloseTag) == "true";
        bool belowGate = plan.Header.Tags.GetValueOrDefault(BelowGateTag) != "false";
        var wrapped = new GameDefinition
        {
            Scenes = game.Scenes,
            StartScene = game.StartScene,
            Configure = (engine, kind) =>
            {
                engine.Clock.CaptureFrameRate = plan.Header.FrameRate;
                var player = InputPlayer.Open(path, engine.Log.Warning, out var problem)
                    ?? throw new InvalidOperationException($"Replay '{path}': {problem}");
                var source = new ReplayInputSource(player, engine.Clock);
                session.InstallServices(engine, kind, autoClose);
                engine.AddSystem(FramePhase.BeforeRender, new PhysicsSyncPoint());
                if (belowGate) engine.Input.ReplaceRawSource(_ => source);
                else engine.Input.Source = source;
                engine.AddSystem(FramePhase.LateFrame, new EndOfReplay(source, plan.Footer, plan.Header.FrameRate));
                engine.ShuttingDown += () =>
                {
                    player.Dispose();
                    session.Finish(engine, source.Frames);
                };
            },
        };
        return (wrapped, session);
    }

    private void Finish(Engine engine, long frames)
    {
        Outcome = _outcome!.Describe(engine, frames);
        _output.WriteLine($"[replay] {Outcome}");
        if (RecordedOutcome == null)
        {
            _output.WriteLine("[replay] the file holds no recorded outcome to compare with");
            return;
        }
        bool same = RecordedOutcome == Outcome;
        _output.WriteLine(same ? "[replay] matches the recording" : $"[replay] differs from the recording: {RecordedOutcome}");
        ExitCode = same ? 0 : 1;
    }

    /// <summary>
    /// A physics query pushes moved transforms into the simulation, and each push re-files the
    /// bodies in the broad phase, which changes the order contacts are solved in. A bot that aims
    /// with rays between frames would make its recording differ from the replay (where nobody
    /// asks); pushing at this one point every frame, before any tool looks, makes both alike.
    /// </summary>
    private sealed class PhysicsSyncPoint : IFrameSystem
    {
        public void Tick(Engine engine) => engine.Physics.SyncBodiesFromTransforms();
    }

    /// <summary>Ends the replay on the recorded frame count, or two seconds after the last line when the file has no footer.</summary>
    private sealed class EndOfReplay : IFrameSystem
    {
        private readonly ReplayInputSource _source;
        private readonly long _frames;

        public EndOfReplay(ReplayInputSource source, ReplayFooter? footer, int frameRate)
        {
            _source = source;
            _frames = footer?.Frames ?? -1;
            _tail = 2 * frameRate;
        }

        private readonly int _tail;
        private long _endedAt = -1;

        public void Tick(Engine engine)
        {
            if (_frames >= 0)
            {
                if (_source.Frames >= _frames) engine.Quit();
                return;
            }
            if (_source.Player.Ended && _endedAt < 0) _endedAt = _source.Frames;
            if (_endedAt >= 0 && _source.Frames >= _endedAt + _tail) engine.Quit();
        }
    }

    /// <summary>The game's services with the network off (a download's timing must not change a run).</summary>
    private void InstallServices(Engine engine, HostKind kind, bool autoClose)
    {
        var settings = PlatformServices.LoadSettings(engine)
            .With("{\"publisher\":{\"autoClose\":" + (autoClose ? "true" : "false") + "},\"web\":{\"offline\":true}}");
        GameServices.Install(engine, kind, settings);
        _outcome = PlayOutcome.Install(engine);
    }

    private static Dictionary<string, StoredValue> Snapshot(SettingsStore store)
    {
        var values = new Dictionary<string, StoredValue>();
        foreach (var key in store.Keys)
            if (store.TryGetValue(key, out var v)) values[key] = v;
        return values;
    }
}
