/*
 * Adds the options for recording, replaying, testing levels and taking pictures, and runs the tool
 * they choose. Start hands over to StartTool as soon as ToolChoice.Any is true, and StartTool
 * refuses bad combinations before it picks one of four start methods. Each of these checks its own
 * conflicts, settles files and folders, wraps or replaces the game's definition so that the tool
 * is installed in the engine, and runs a DesktopHost or, where allowed, a HeadlessHost. The exit
 * code comes from the host or its engine, and for a replay also from the session.
 */
using System.CommandLine;
using FlingHand.Game.Content;
using FlingHand.Game.Tools.Replay;
using FlingHand.Runtime.Hosting;

namespace FlingHand;

// Developer and QA tools on the command line: recording and replaying sessions.
public static partial class CommandLine
{
    private sealed class ToolOptions
    {
        public readonly Option<string?> Record = new("--record") { Description = "Record the session's input to FILE (seed and progress included): a person in the window, or --bot.", HelpName = "FILE" };
        public readonly Option<string?> Replay = new("--replay") { Description = "Play a file made with --record back through the game (headless or in the window) and print its outcome.", HelpName = "FILE" };

        /// <summary>
        /// The range is optional: a bare --autotest gives a true flag and a null range, which
        /// StartAutoTest passes on as null.
        /// </summary>
        public readonly Option<string?> AutoTest = new("--autotest")
        {
            Description = "Run the level test runner over the one-based levels A-B (default: all), headless or in the window; exit 0 only when every level passes.",
            HelpName = "A-B",
            Arity = ArgumentArity.ZeroOrOne,
        };

        /// <summary>
        /// Takes one or two words after a single --sweep: "languages" gives one element, "levels
        /// 1-10" gives two. The parser checks only how many there are; StartPictures checks what
        /// they say.
        /// </summary>
        public readonly Option<string[]> Sweep = new("--sweep")
        {
            Description = "With the window: 'levels A-B' writes one PNG per level, 'languages' one per language of the first level; needs --out.",
            HelpName = "levels A-B|languages",
            Arity = new ArgumentArity(1, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        public readonly Option<string?> Out = new("--out") { Description = "With --sweep: the folder for the pictures (created if missing).", HelpName = "DIR" };
        public readonly Option<string?> RecordFrames = new("--record-frames")
        {
            Description = "With the window: write every frame as DIR/image_NNNN.png, the clock at 25 frames a second (use --frames to stop).",
            HelpName = "DIR",
        };

        public ToolOptions()
        {
            // These four need a text that is not blank. --sweep holds an array and does not fit
            // RequireText, and a blank --autotest range is left to LevelRange.TryParse.
            RequireText(Out);
            RequireText(RecordFrames);
            RequireText(Record);
            RequireText(Replay);
            // Goes over All, so an option added to that list gets this check by itself, while
            // RequireText has to be called for it by hand.
            foreach (var option in All) RefuseOptionAsValue(option);
        }

        public IEnumerable<Option> All => new Option[] { Record, Replay, AutoTest, Sweep, Out, RecordFrames };

        /// <summary>
        /// An absent or empty --sweep becomes null here, so Any, Count and the start methods can
        /// test for null alone and may read Sweep[0] once it is set.
        /// </summary>
        public ToolChoice Read(ParseResult r) => new(r.GetValue(Record), r.GetValue(Replay),
            r.GetResult(AutoTest) != null, r.GetValue(AutoTest), r.GetValue(Sweep) is { Length: > 0 } sweep ? sweep : null, r.GetValue(Out), r.GetValue(RecordFrames));
    }

    private sealed record ToolChoice(string? Record, string? Replay, bool AutoTest, string? AutoTestRange,
        string[]? Sweep, string? Out, string? RecordFrames)
    {
        /// <summary>
        /// Out counts here but not in Count. --out alone must reach StartTool to be refused there,
        /// yet "--sweep languages --out pics" is still one tool, with a Count of 1.
        /// </summary>
        public bool Any => Record != null || Replay != null || AutoTest || Sweep != null || Out != null || RecordFrames != null;
        public int Count => (Record != null ? 1 : 0) + (Replay != null ? 1 : 0) + (AutoTest ? 1 : 0) + (Sweep != null ? 1 : 0) + (RecordFrames != null ? 1 : 0);
    }

    /// <summary>
    /// Expects Any to be true. Once the pictures and --autotest have branched off and a lone --out
    /// is refused, only --record or --replay can be left, which is why the last line may take
    /// Replay as non-null.
    /// </summary>
    private static int StartTool(Choice c, ToolChoice t, TextWriter output, TextWriter error)
    {
        if (t.Out != null && t.Sweep == null) return Usage(error, "--out needs --sweep.");
        if (t.Sweep != null || t.RecordFrames != null)
        {
            // Also catches --sweep together with --record-frames, as each adds one to Count.
            if (t.Count > 1) return Usage(error, "--sweep and --record-frames go alone (no --record, --replay or --autotest with them).");
            return StartPictures(c, t, output, error);
        }
        if (t.AutoTest) return StartAutoTest(c, t, output, error);
        if (t.Record != null && t.Replay != null) return Usage(error, "--record and --replay cannot be used together.");
        if (t.Replay != null && (c.Bot || c.Levels != null || c.Measure || c.Clumsy)) return Usage(error, "--replay plays the file's input; it cannot be used with --bot.");
        // A replay with --levels, --clumsy or --measure was refused just above, so this check and
        // the next two concern --record only.
        if (c.Levels != null && !c.Bot) return Usage(error, "--levels needs --bot.");
        if (c.Clumsy && !c.Bot) return Usage(error, "--clumsy needs --bot.");
        if (c.Measure) return Usage(error, "--measure cannot be used with --record.");
        if (c.Scene != null) return Usage(error, "--record and --replay always start at the first scene; leave out --scene.");
        if (t.Record != null) return StartRecording(c, t.Record, output, error);
        return StartReplay(c, t.Replay!, output, error);
    }

    /// <summary>
    /// Wraps the game's definition in a recording session, with a bot as driver if one was asked
    /// for, and runs it. In a window without --bot the driver stays null and the input is the
    /// person's.
    /// </summary>
    private static int StartRecording(Choice c, string file, TextWriter output, TextWriter error)
    {
        if (c.Headless && !c.Bot) return Usage(error, "--record needs the window or --bot (a headless run has no player to record).");
        Action<Runtime.Core.Engine, HostKind>? driver = null;
        if (c.Bot)
        {
            var range = c.Levels ?? new Game.Tools.Bot.LevelRange(1, 5);
            // Levels are one-based on the command line and zero-based in the store: with --levels
            // 3-4, the value 2 is stored before the bot is installed.
            driver = (engine, _) =>
            {
                // Where the bot would move the progress itself, the recording starts there instead.
                engine.Store.SetInt(Game.Core.StoredKeys.LevelIndex, range.First - 1);
                var bot = Game.Tools.Bot.PlayBot.Install(engine, range, output);
                bot.InputOnly = true;
                // The mistakes are drawn from the engine's seed, so they can be repeated with
                // --seed.
                if (c.Clumsy) bot.PlayClumsily(engine.Seed);
            };
        }
        GameDefinition game;
        ReplaySession session;
        // Comes before the data folder is created, so a recording path that fails here leaves no
        // new folder behind. The listed exceptions end as a usage error; others go up to Run and
        // its crash report.
        try { (game, session) = ReplaySession.Record(GameScenes.Definition(), file, output, driver); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Usage(error, $"cannot write the recording '{file}': {e.Message}");
        }
        if (!TryDataDir(c.DataDir, error, out var dataDir)) return UsageError;
        var options = new HostOptions
        {
            DataDirectory = dataDir,
            Seed = c.Seed,
            Frames = c.Frames,
            Screenshot = c.Screenshot == null ? null : Path.GetFullPath(c.Screenshot),
            ConsoleOut = output,
            ConsoleError = error,
        };
        if (!c.Headless) return new DesktopHost(game, options).Run();
        var host = new HeadlessHost(game, options);
        // Without --frames the limit is so high that the game or the bot has to end the run. Run
        // returns a frame count, so the exit code is read from the engine, after the host is
        // disposed.
        try { host.Run(c.Frames ?? long.MaxValue); }
        finally { host.Dispose(); }
        return host.Engine.ExitCode;
    }

    /// <summary>
    /// Checks the file first, then builds the game and its options from the plan. The outcome is
    /// that of the host and, if that is zero, of the replay session.
    /// </summary>
    private static int StartReplay(Choice c, string file, TextWriter output, TextWriter error)
    {
        // The host gets the seed in the recording's header below, so a second one from the command
        // line would have no effect.
        if (c.Seed != null) return Usage(error, "--replay takes the seed from the file; leave out --seed.");
        // A null plan must come with a problem text, as the next line relies on it.
        var plan = ReplaySession.Prepare(file, error.WriteLine, out var problem);
        if (plan == null) return Usage(error, problem!);
        if (!TryDataDir(c.DataDir, error, out var dataDir)) return UsageError;
        // Without --data-dir the replay works in a folder of its own, so nothing of the player's is touched.
        string? temporary = dataDir == null ? Path.Combine(Path.GetTempPath(), "FlingHand-replay-" + Guid.NewGuid().ToString("N")) : null;
        var (game, session) = ReplaySession.Replay(GameScenes.Definition(), file, plan, output);
        // Seed, picture size and store come from the recording, so the input meets the conditions
        // it was recorded under. Only the folder, --frames and --screenshot follow this command
        // line.
        var options = new HostOptions
        {
            DataDirectory = dataDir ?? temporary,
            Seed = plan.Header.Seed,
            Width = plan.Header.Width,
            Height = plan.Header.Height,
            Store = plan.Store,
            Frames = c.Frames,
            Screenshot = c.Screenshot == null ? null : Path.GetFullPath(c.Screenshot),
            ConsoleOut = output,
            ConsoleError = error,
        };
        try
        {
            if (!c.Headless)
            {
                int code = new DesktopHost(game, options).Run();
                // A failure of the host outranks the replay's own result: host 0 and session 1
                // give 1, while host 2 gives 2 whatever the session says.
                return code != 0 ? code : session.ExitCode;
            }
            var host = new HeadlessHost(game, options);
            try { host.Run(c.Frames ?? long.MaxValue); }
            finally { host.Dispose(); }
            return host.Engine.ExitCode != 0 ? host.Engine.ExitCode : session.ExitCode;
        }
        finally
        {
            // Runs after the host has ended, by an exception too. Only the folder named here is
            // deleted, never one given with --data-dir.
            if (temporary != null) TryDelete(temporary);
        }
    }

    /// <summary>
    /// Plays the levels with the test runner installed on top of the normal game. Options that
    /// would bring in a second source of input or another start scene are refused first.
    /// </summary>
    private static int StartAutoTest(Choice c, ToolChoice t, TextWriter output, TextWriter error)
    {
        if (t.Record != null || t.Replay != null) return Usage(error, "--autotest cannot be used with --record or --replay.");
        if (c.Bot || c.Levels != null || c.Measure || c.Clumsy) return Usage(error, "--autotest plays the levels itself; it cannot be used with --bot.");
        if (c.Scene != null) return Usage(error, "--autotest starts at the first scene; leave out --scene.");
        if (c.Screenshot != null) return Usage(error, "--autotest takes no --screenshot.");
        // Stays null without a range; the option's help promises all levels in that case.
        Game.Tools.Bot.LevelRange? range = null;
        if (t.AutoTestRange != null)
        {
            if (!Game.Tools.Bot.LevelRange.TryParse(t.AutoTestRange, out var parsed, out var problem)) return Usage(error, $"--autotest {problem}.");
            range = parsed;
        }
        if (!TryDataDir(c.DataDir, error, out var dataDir)) return UsageError;
        var plain = GameScenes.Definition();
        // The definition is built anew around the plain one, so that the game's own set-up runs
        // before the test runner is installed in the same engine.
        var game = new GameDefinition
        {
            Scenes = plain.Scenes,
            StartScene = plain.StartScene,
            Configure = (engine, kind) =>
            {
                plain.Configure?.Invoke(engine, kind);
                Game.Tools.AutoTest.AutoTestSession.Install(engine, range, output);
            },
        };
        // The run wins levels and spends nothing real: it plays on a store of its own, never the player's progress.
        var options = new HostOptions
        {
            DataDirectory = dataDir,
            Seed = c.Seed,
            Frames = c.Frames,
            Store = Runtime.Storage.SettingsStore.InMemory(),
            ConsoleOut = output,
            ConsoleError = error,
        };
        if (!c.Headless) return new DesktopHost(game, options).Run();
        var host = new HeadlessHost(game, options);
        try { host.Run(c.Frames ?? long.MaxValue); }
        finally { host.Dispose(); }
        return host.Engine.ExitCode;
    }

    /// <summary>
    /// Serves both picture tools. They differ in the install delegate, which each branch below sets
    /// unless it returns with an error, so it is non-null when the game is built.
    /// </summary>
    private static int StartPictures(Choice c, ToolChoice t, TextWriter output, TextWriter error)
    {
        string what = t.Sweep != null ? "--sweep" : "--record-frames";
        if (c.Headless) return Usage(error, $"{what} needs the window: pictures are taken of what it draws.");
        if (c.Bot || c.Levels != null || c.Measure || c.Clumsy) return Usage(error, $"{what} cannot be used with --bot.");
        // Only a sweep refuses --scene. --record-frames accepts it, and the host options at the
        // end pass it on.
        if (c.Scene != null && t.Sweep != null) return Usage(error, "--sweep starts at the first scene; leave out --scene.");
        if (c.Screenshot != null) return Usage(error, $"{what} takes no --screenshot.");
        Action<Runtime.Core.Engine>? install = null;
        if (t.Sweep != null)
        {
            if (t.Out == null) return Usage(error, "--sweep needs --out DIR.");
            var kind = t.Sweep[0];
            // A language sweep keeps this range, the first level alone. For "levels", TryParse
            // overwrites it.
            var range = new Game.Tools.Bot.LevelRange(1, 1);
            // Two forms get through: "levels" with a range, and "languages" on its own. "languages
            // 1-3" or an unknown word is refused in the else branch.
            if (kind == "levels")
            {
                if (t.Sweep.Length < 2) return Usage(error, "--sweep levels needs a range, for example --sweep levels 1-10.");
                if (!Game.Tools.Bot.LevelRange.TryParse(t.Sweep[1], out range, out var problem)) return Usage(error, $"--sweep levels {problem}.");
            }
            else if (kind != "languages" || t.Sweep.Length > 1)
                return Usage(error, $"--sweep takes 'levels A-B' or 'languages', not '{string.Join(" ", t.Sweep)}'.");
            string folder;
            try
            {
                // Created before any window opens, so a folder that cannot be used is a usage
                // error and not a crash halfway through the pictures.
                folder = Path.GetFullPath(t.Out);
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) { return Usage(error, $"cannot use the picture folder '{t.Out}': {e.Message}"); }
            // Other words were refused above, so whatever is not "levels" is "languages" here.
            var sweepKind = kind == "levels" ? Game.Tools.Screenshots.SweepSession.Kind.Levels : Game.Tools.Screenshots.SweepSession.Kind.Languages;
            install = engine => Game.Tools.Screenshots.SweepSession.Install(engine, sweepKind, range, folder, output);
        }
        else
        {
            string folder;
            try
            {
                // StartTool comes here only with --sweep or --record-frames set, and Sweep is null
                // in this branch, so RecordFrames has a value.
                folder = Path.GetFullPath(t.RecordFrames!);
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) { return Usage(error, $"cannot use the frame folder '{t.RecordFrames}': {e.Message}"); }
            install = engine =>
            {
                var recorder = new Runtime.Core.SceneObject("FrameRecorder");
                recorder.AddComponent(new Game.Tools.Screenshots.SimpleRecorder { folder = folder });
                // The recorder is an object in the scene. Without this, the next scene load would
                // remove it and the pictures would stop.
                recorder.KeepAcrossSceneLoads();
                engine.Spawn(recorder);
            };
        }
        if (!TryDataDir(c.DataDir, error, out var dataDir)) return UsageError;
        var plain = GameScenes.Definition();
        var game = new GameDefinition
        {
            Scenes = plain.Scenes,
            StartScene = plain.StartScene,
            Configure = (engine, kind) =>
            {
                plain.Configure?.Invoke(engine, kind);
                install(engine);
            },
        };
        // Sweeps show levels without winning them: a store of their own keeps the player's progress as it is.
        return new DesktopHost(game, new HostOptions
        {
            DataDirectory = dataDir,
            Seed = c.Seed,
            Scene = c.Scene,
            Frames = c.Frames,
            Store = t.Sweep != null ? Runtime.Storage.SettingsStore.InMemory() : null,
            ConsoleOut = output,
            ConsoleError = error,
        }).Run();
    }

    /// <summary>
    /// True with a null dataDir means no folder was given and the caller decides. True with a path
    /// means that it is absolute and the folder exists. On false the reason is already written and
    /// the caller returns UsageError.
    /// </summary>
    private static bool TryDataDir(string? given, TextWriter error, out string? dataDir)
    {
        dataDir = null;
        if (given == null) return true;
        try
        {
            dataDir = Path.GetFullPath(given);
            // If this fails, dataDir already holds the path, so callers must go by the return
            // value.
            Directory.CreateDirectory(dataDir);
            return true;
        }
        catch (Exception e)
        {
            Usage(error, $"cannot use the data folder '{given}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Called from finally blocks, where an exception would take the place of the run's own result.
    /// A folder that was never created raises an IOException too and is passed over.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
