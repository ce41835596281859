using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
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
    private const string SettingsOverride = "{\"publisher\":{\"autoClose\":false},\"web\":{\"offline\":true}}";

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
    public static (GameDefinition Game, ReplaySession Session) Record(GameDefinition game, string path, TextWriter output)
    {
        var recorder = InputRecorder.Create(path);
        var session = new ReplaySession(output);
        var configure = game.Configure;
        var wrapped = new GameDefinition
        {
            Scenes = game.Scenes,
            StartScene = game.StartScene,
            Configure = (engine, kind) =>
            {
                engine.Clock.CaptureFrameRate = FrameRate;
                var store = engine.Store;
                recorder.WriteHeader(new ReplayHeader
                {
                    Seed = engine.Seed,
                    FrameRate = FrameRate,
                    Width = engine.Screen.Width,
                    Height = engine.Screen.Height,
                    Tags = { [LevelGroupTag] = store.GetString(StoredKeys.LevelGroup) },
                    Store = Snapshot(store),
                });
                var source = new RecordingInputSource(engine.Input.Source, recorder, engine.Clock, p => InputReplay.ToWorld(engine, p));
                engine.Input.Source = source;
                session.InstallServices(engine, kind, configure);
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
        var configure = game.Configure;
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
                engine.Input.Source = source;
                session.InstallServices(engine, kind, configure);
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

    private void InstallServices(Engine engine, HostKind kind, Action<Engine, HostKind>? configure)
    {
        // The wrapped definition installs the game's services itself; here they get the replay's settings.
        if (configure == GameServices.Install || configure == null)
            GameServices.Install(engine, kind, PlatformServices.LoadSettings(engine).With(SettingsOverride));
        else configure(engine, kind);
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
