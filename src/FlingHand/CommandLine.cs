/*
 * Turns the arguments into an exit code. Parse declares the options and packs their values into a
 * Choice, then goes to StartLevelTool or to Start, which hands tool runs to StartTool and
 * otherwise plays the game with a person or a bot, in a window or headless. Start extends the game
 * by wrapping GameDefinition.Configure in layers, so the order of the wraps is the order in which
 * set-up runs. Run catches what escapes, and Crashed writes the report to the folder that Start
 * passed back through useFolder.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.Tools.Bot;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Storage;
using FlingHand.Runtime.Rendering;

namespace FlingHand;

/// <summary>Parses the command line and starts the chosen host.</summary>
public static partial class CommandLine
{
    /// <summary>Exit code of an unknown, malformed or conflicting option.</summary>
    public const int UsageError = 2;

    /// <summary>Exit code of a run that crashed, or could not start (the data folder is in use).</summary>
    public const int Failure = 1;

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs with messages (and the log's console lines) written to the given writers.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, output, error, null);

    /// <param name="configure">Runs after the game's own set-up of each engine (tests).</param>
    internal static int Run(string[] args, TextWriter output, TextWriter error, Action<Engine>? configure)
    {
        // Filled through the callback as soon as Start has settled the folder. An exception before
        // that, or in a tool run, leaves it null, and Crashed then uses the default folder.
        string? dataFolder = null;
        try { return Parse(args, output, error, configure, folder => dataFolder = folder); }
        catch (Exception e)
        {
            // Every exception nobody handled ends here rather than in the parser's own handler,
            // so it leaves a report next to the player's data.
            return Crashed(e, dataFolder, error);
        }
    }

    /// <summary>
    /// Returns UsageError for arguments that do not parse, otherwise the code of the action that
    /// ran. configure and useFolder are only passed on to Start; the tools do not get them.
    /// </summary>
    private static int Parse(string[] args, TextWriter output, TextWriter error, Action<Engine>? configure, Action<string> useFolder)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, GPU or audio on a fixed clock of 1/60 s a frame." };
        // 0 is accepted, while -1 and 2.5 are refused. Left out, the value stays null, which means
        // no frame limit.
        var frames = new Option<long?>("--frames")
        {
            Description = "Quit after N frames with exit code 0.",
            HelpName = "N",
            CustomParser = r => ParseNumber<long>(r, "--frames", "a whole number of frames, 0 or more", long.TryParse, min: 0L),
        };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for settings and the log (default: the user's data folder, see README).",
            HelpName = "DIR",
        };
        // There is no minimum, so -5 is a valid seed. RefuseOptionAsValue lets a minus sign
        // followed by a digit through, so such a value gets as far as this parser.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's one random source (the same seed repeats a run).",
            HelpName = "N",
            CustomParser = r => ParseNumber<int>(r, "--seed", "a whole number", int.TryParse, min: null),
        };
        var scene = new Option<string?>("--scene") { Description = "Start in the named scene.", HelpName = "NAME" };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "With --frames and a window: save the last frame as a PNG file.",
            HelpName = "FILE",
        };
        var bot = new Option<bool>("--bot") { Description = "Let the playing bot play the levels through the normal input (prints one line per level)." };
        var levels = new Option<LevelRange?>("--levels")
        {
            Description = "With --bot: the one-based levels to play, A-B (default 1-5).",
            HelpName = "A-B",
            CustomParser = r =>
            {
                // A missing value is read as empty text and goes through the same check as a wrong
                // one. The null returned with an error is never used, as Parse stops on errors
                // before the action runs.
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (LevelRange.TryParse(text, out var range, out var problem)) return range;
                r.AddError($"--levels {problem}.");
                return null;
            },
        };
        var language = new Option<string?>("--language")
        {
            Description = "Play in this language: " + string.Join(" or ", GameLanguages.All) + " (default: the system's, or the \"system.language\" setting).",
            HelpName = string.Join("|", GameLanguages.All),
            CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // Put in lower case after the check, so the rest of the run meets one spelling
                // however it was typed.
                if (GameLanguages.IsKnown(text)) return text.ToLowerInvariant();
                r.AddError($"--language needs {string.Join(" or ", GameLanguages.All)}, not '{text}'.");
                return null;
            },
        };
        var group = new Option<string?>("--group")
        {
            Description = "Level group of a fresh data folder, A or B (a folder that already plays a group keeps it); with --bot, C plays the task levels.",
            HelpName = "A|B|C",
            CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (LevelGroupChoice.TryParse(text, out var name)) return name;
                // Tried only after LevelGroupChoice has refused the text. C is no group to store
                // in a data folder: Start compares the value with TaskGroup and turns it into a
                // setting of the bot.
                if (string.Equals(text.Trim(), "C", StringComparison.OrdinalIgnoreCase)) return TaskGroup;
                r.AddError($"--group needs A, B or C, not '{text}'.");
                return null;
            },
        };
        var moment = new Option<ShotMoment?>("--moment")
        {
            Description = "With --bot and --screenshot: the moment to capture (Hold, Catch, Blast, Collapse, Firing, Rain, Saw, ItemBlast; default Hold).",
            HelpName = "NAME",
        };
        var measure = new Option<bool>("--measure") { Description = "With --bot: lift the frame-rate cap and print each level's frame times beside those of bare clear-and-present frames." };
        var useItems = new Option<bool>("--use-items") { Description = "With --bot: also buy and use the player items, small bombs and super powers." };
        var clumsy = new Option<bool>("--clumsy") { Description = "With --bot: play like a new player (aim errors, missed and wasted throws, from the seed); exit 1 naming levels that got stuck or were never won." };
        var quality = new Option<GraphicsQuality?>("--quality")
        {
            Description = "Graphics quality for this run: low, medium, high or auto (the game adapts to the frame rate).",
            HelpName = "low|medium|high|auto",
            CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (RenderQuality.TryParse(text, out var q)) return q;
                r.AddError($"--quality needs low, medium, high or auto, not '{text}'.");
                return null;
            },
        };
        var renderScale = new Option<float?>("--render-scale")
        {
            Description = "Draw the 3D scene at this fraction of the window's resolution (0.25 to 1) for the whole run.",
            HelpName = "S",
            CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // The invariant culture makes 0.5 read the same on every system. NaN parses but
                // fails both comparisons, so it is refused like 0.1 or 2.
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
                    && v >= RenderOptions.MinRenderScale && v <= RenderOptions.MaxRenderScale) return v;
                // The range is spelled out here and in the description, so both texts must change
                // along with the constants in RenderOptions.
                r.AddError($"--render-scale needs a number from 0.25 to 1, not '{text}'.");
                return null;
            },
        };
        var shadows = new Option<string?>("--shadows")
        {
            Description = "Main light shadows on or off for the whole run.",
            HelpName = "on|off",
        };
        // The validator only checks the word and the option keeps its text. The action calls
        // ShadowSwitch again to convert it, and by then null can only mean that the option was not
        // given.
        shadows.Validators.Add(r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (ShadowSwitch(text) == null) r.AddError($"--shadows needs on or off, not '{text}'.");
        });
        // Only the free-text options need this. Those with their own parser or word check refuse a
        // blank value themselves.
        RequireText(dataDir);
        RequireText(scene);
        RequireText(screenshot);
        // The tool and level tool options add this check in their own constructors. An option
        // declared above that takes a value has to be listed here by hand.
        foreach (var option in new Option[] { frames, dataDir, seed, scene, screenshot, levels, group, language, moment, quality, renderScale, shadows }) RefuseOptionAsValue(option);

        // An option declared above but left out of this list is unknown to the parser, and using
        // it would be an error.
        var root = new RootCommand("FlingHand: a one-finger physics action game.")
        {
            headless, frames, dataDir, seed, scene, screenshot, bot, levels, measure, group, clumsy, language, quality, renderScale, shadows, moment,
            useItems,
        };
        var tools = new ToolOptions();
        foreach (var o in tools.All) root.Add(o);
        var levelTools = new LevelToolOptions();
        foreach (var o in levelTools.All) root.Add(o);
        // A stray word or a mistyped option becomes a parse error and stops the run, where it
        // would otherwise be dropped without a word.
        root.TreatUnmatchedTokensAsErrors = true;

        // The action has no return value, so it leaves its exit code in this captured variable for
        // the end of Parse.
        int exit = 0;
        root.SetAction(result =>
        {
            // The values are matched to the record by position. Some neighbours have the same
            // type, such as scene and screenshot, so swapping two of them would still compile.
            var choice = new Choice(
                result.GetValue(headless),
                result.GetValue(frames),
                result.GetValue(dataDir),
                result.GetValue(seed),
                result.GetValue(scene),
                result.GetValue(screenshot),
                result.GetValue(bot),
                result.GetValue(levels),
                result.GetValue(measure),
                result.GetValue(group),
                result.GetValue(clumsy),
                result.GetValue(language),
                result.GetValue(moment),
                new Graphics(result.GetValue(quality), result.GetValue(renderScale), ShadowSwitch(result.GetValue(shadows))),
                result.GetValue(useItems));
            var levelChoice = levelTools.Read(result);
            // Comes before the normal start because these tools replace the game. The other tools'
            // choice is passed along so that a mix of the two kinds can be refused.
            if (levelChoice.Any)
            {
                exit = StartLevelTool(choice, tools.Read(result), levelChoice, output, error);
                return;
            }
            var setUp = configure;
            if (levelChoice.LevelFile != null)
            {
                // StartTool takes no set-up delegate, so a level file could not reach a recording,
                // replay, test or picture run. The pair is refused before the file is read.
                if (tools.Read(result).Any)
                {
                    exit = Usage(error, "--level plays the game or the bot on one file; it cannot be used with --record, --replay, --autotest, --sweep or --record-frames.");
                    return;
                }
                var playFile = LevelFileSetUp(levelChoice.LevelFile, error, out int failure);
                if (playFile == null)
                {
                    exit = failure;
                    return;
                }
                // Start runs this after the game's own set-up: first the caller's delegate, then
                // the level file's.
                setUp = configure == null ? playFile : engine => { configure(engine); playFile(engine); };
                // One file is one level, so the bot plays 1-1 here and not the 1-5 that Start
                // would fill in. A range given with --levels is kept.
                if (choice.Bot && choice.Levels == null) choice = choice with { Levels = new LevelRange(1, 1) };
            }
            exit = Start(choice, tools.Read(result), output, error, setUp, useFolder);
        });

        // Response files ("@file") are off: an argument must never make the game read a file as options.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Wrong arguments end here with every message printed and one hint after them, before any
        // action runs. --help is no error and goes on to Invoke.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine($"error: {e.Message}");
            error.WriteLine("Try '--help' for the options.");
            return UsageError;
        }
        int code = parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        // After an action that ran to its end the parser's code is 0 and exit decides: a headless
        // run that ended with 1 gives code 0 and exit 1, so 1 is returned. For --help both are 0.
        return code != 0 ? code : exit;
    }

    /// <summary>
    /// A null means that the option was not given. The checks on combinations depend on this, so
    /// defaults such as levels 1-5 are filled in only where they are used, not here.
    /// </summary>
    private sealed record Choice(bool Headless, long? Frames, string? DataDir, int? Seed, string? Scene, string? Screenshot, bool Bot, LevelRange? Levels, bool Measure, string? Group, bool Clumsy, string? Language, ShotMoment? Moment, Graphics Graphics, bool UseItems = false);

    /// <summary>Graphics chosen on the command line; each null leaves that part to the game.</summary>
    private sealed record Graphics(GraphicsQuality? Quality, float? RenderScale, bool? Shadows)
    {
        public bool Any => Quality != null || RenderScale != null || Shadows != null;

        /// <summary>
        /// The order matters: the quality preset goes first, so a render scale or shadow setting
        /// given beside it is written over whatever the preset sets.
        /// </summary>
        public void Apply(RenderOptions options)
        {
            if (Quality is { } q)
            {
                options.Quality = q;
                options.QualityLocked = true;
                // Auto locks the choice of quality but applies no preset. So --quality auto leaves
                // the levers free, --quality low locks both, and --quality auto --shadows off
                // locks the levers too.
                if (q != GraphicsQuality.Auto) RenderQuality.Apply(options, q);
            }
            if (RenderScale is { } scale) options.RenderScale = scale;
            if (Shadows is { } on) options.ShadowsEnabled = on;
            // A fixed quality or lever holds for the whole run: measuring compares like with like.
            options.LeversLocked = RenderScale != null || Shadows != null || (Quality is { } fixedQuality && fixedQuality != GraphicsQuality.Auto);
        }
    }

    /// <summary>
    /// Refuses bad combinations first, then builds the definition, claims the data folder and runs
    /// the host. Nothing is created on disk before the options are found to fit together.
    /// </summary>
    private static int Start(Choice c, ToolChoice tools, TextWriter output, TextWriter error, Action<Engine>? extraSetUp, Action<string> useFolder)
    {
        // Tool runs leave before the checks below, so StartTool and its start methods have to make
        // their own.
        if (tools.Any) return StartTool(c, tools, output, error);
        // A bot can take its picture in the middle of play, so it needs no last frame and is let
        // through without --frames.
        if (c.Screenshot != null && c.Frames == null && !c.Bot)
            return Usage(error, "--screenshot needs --frames (the picture is the last frame) or --bot (a picture mid-play).");
        if (c.Screenshot != null && c.Headless) return Usage(error, "--screenshot needs the window; it cannot be used with --headless.");

        if (c.Levels != null && !c.Bot) return Usage(error, "--levels needs --bot.");
        if (c.Measure && !c.Bot) return Usage(error, "--measure needs --bot.");
        if (c.Clumsy && !c.Bot) return Usage(error, "--clumsy needs --bot.");
        if (c.UseItems && !c.Bot) return Usage(error, "--use-items needs --bot.");
        if (c.Moment != null && (!c.Bot || c.Screenshot == null)) return Usage(error, "--moment needs --bot and --screenshot.");
        if (c.Bot && c.Scene == Game.Core.SceneNames.BasketChallenge && (c.Levels != null || c.Clumsy || c.Measure || c.Moment != null))
            return Usage(error, "--levels, --clumsy, --measure and --moment are for the levels; the basket challenge's bot plays one challenge and takes none of them.");
        bool taskLevels = c.Group == TaskGroup;
        if (taskLevels && !c.Bot) return Usage(error, "--group C needs --bot (a player reaches the task levels through the win screen's offer).");
        if (!c.Headless && DisplayCheck.Problem() is { } noDisplay)
            return Usage(error, $"cannot open the window: {noDisplay}. Run with --headless, or on a virtual display: xvfb-run -a dotnet FlingHand.dll");
        var game = GameScenes.Definition(c.Language);
        if (extraSetUp != null)
        {
            // Kept in a local because the lambda captures variables, not values: reading
            // game.Configure inside it would find the new definition and call itself without end.
            // The wraps below do the same.
            var own = game.Configure;
            // A definition is replaced, not changed, so each wrap must carry over Scenes,
            // StartScene and Rehearsal. One left out would be lost for all later layers.
            game = new GameDefinition
            {
                Scenes = game.Scenes,
                StartScene = game.StartScene,
                Rehearsal = game.Rehearsal,
                Configure = (engine, kind) =>
                {
                    own?.Invoke(engine, kind);
                    extraSetUp(engine);
                },
            };
        }
        // Wrapped after the extra set-up and so applied after it, which gives the command line's
        // graphics the last word over a level file's or a test's set-up.
        if (c.Graphics.Any)
        {
            var configureGraphics = game.Configure;
            game = new GameDefinition
            {
                Scenes = game.Scenes,
                StartScene = game.StartScene,
                Rehearsal = game.Rehearsal,
                Configure = (engine, kind) =>
                {
                    configureGraphics?.Invoke(engine, kind);
                    c.Graphics.Apply(engine.RenderOptions());
                },
            };
        }
        if (c.Bot)
        {
            // Also filled in for the basket challenge, whose bot does not use it.
            var range = c.Levels ?? new LevelRange(1, 5);
            var configure = game.Configure;
            game = new GameDefinition
            {
                Scenes = game.Scenes,
                StartScene = game.StartScene,
                Rehearsal = game.Rehearsal,
                Configure = (engine, kind) =>
                {
                    configure?.Invoke(engine, kind);
                    // The basket challenge has its own bot: one timed play, scored by baskets.
                    if (c.Scene == Game.Core.SceneNames.BasketChallenge)
                    {
                        var challenger = ChallengeBot.Install(engine, output);
                        // Exactly one side takes the picture. Without --frames the bot gets the
                        // path; with --frames the host does, through the Screenshot option below,
                        // and saves the last frame. Both conditions must stay in step.
                        if (c.Frames == null && c.Screenshot != null) challenger.ScreenshotPath = Path.GetFullPath(c.Screenshot);
                        return;
                    }
                    var player = PlayBot.Install(engine, range, output);
                    if (c.Frames == null && c.Screenshot != null) player.ScreenshotPath = Path.GetFullPath(c.Screenshot);
                    player.Measure = c.Measure;
                    if (c.Clumsy) player.PlayClumsily(engine.Seed);
                    if (c.UseItems) player.Items = new BotItems(output);
                    if (c.Moment is { } m) player.Moment = m;
                    player.TaskLevels = taskLevels;
                    // The file lies in the engine's own data directory, so it follows --data-dir.
                    player.Table = new BotTable(Path.Combine(engine.DataDirectory, BotTable.FileName), engine.Log);
                },
            };
        }
        // Wrapped last and so the outermost layer. WithGroup stores the group before it calls the
        // layers inside, unlike the wraps above, which run the inner layers first. C is left out
        // because it is never stored.
        if (c.Group != null && !taskLevels) game = WithGroup(game, c.Group, output);
        // Can only be checked here, as the known names come from the definition's scene registry.
        if (c.Scene != null && !game.Scenes.Contains(c.Scene))
            return Usage(error, $"unknown scene '{c.Scene}'. Scenes: {string.Join(", ", game.Scenes.Names)}");

        string? dataDir = null;
        if (c.DataDir != null)
        {
            try
            {
                dataDir = Path.GetFullPath(c.DataDir);
                Directory.CreateDirectory(dataDir);
            }
            catch (Exception e)
            {
                return Usage(error, $"cannot use the data folder '{c.DataDir}': {e.Message}");
            }
        }
        // A headless run without --data-dir keeps to a private temporary folder: nothing to lock, and
        // its crash reports must not land in the player's folder either.
        string? folder = dataDir ?? (c.Headless ? null : DataFolder.Default());
        // Told to Run before the lock and the host are tried, so a crash in either has a place for
        // its report.
        useFolder(folder ?? Path.Combine(Path.GetTempPath(), "FlingHand-headless-crashes"));
        if (folder != null)
        {
            try { Directory.CreateDirectory(folder); } catch (Exception) { /* the engine warns and runs without files */ }
        }
        string? lockProblem = null;
        bool inUse = false;
        // Held until Start returns, which covers the whole run of the host. If the folder could
        // not be created no lock is tried, inUse stays false and the game still starts.
        using var folderLock = folder != null && Directory.Exists(folder) ? DataFolderLock.TryAcquire(folder, out lockProblem, out inUse) : null;
        // Only a folder that another run holds stops the game. A lock that fails for another
        // reason leaves inUse false and gives a warning below.
        if (inUse)
        {
            error.WriteLine($"error: {lockProblem}; close it first, or give this copy its own folder with --data-dir.");
            return Failure;
        }
        // A folder that cannot hold a lock (read-only, say) still plays; its saves warn on their own.
        if (lockProblem != null) error.WriteLine($"warning: {lockProblem.TrimEnd('.')}.");

        // DataDirectory gets dataDir and not folder, so it stays null without --data-dir. The
        // folder worked out above serves the lock and the crash report.
        var options = new HostOptions
        {
            DataDirectory = dataDir,
            Seed = c.Seed,
            Scene = c.Scene,
            Frames = c.Frames,
            Screenshot = c.Screenshot == null || (c.Bot && c.Frames == null) ? null : Path.GetFullPath(c.Screenshot),
            ConsoleOut = output,
            ConsoleError = error,
        };
        if (!c.Headless) return new DesktopHost(game, options).Run();

        // Declared after folderLock and so disposed before it: the host is closed while the folder
        // is still locked.
        using var host = new HeadlessHost(game, options);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Without --frames the limit is never reached in practice, so the game or the bot has to
        // end the run. The count returned is the number of frames that ran, which can be lower
        // than asked.
        long ran = host.Run(options.Frames ?? long.MaxValue);
        watch.Stop();
        // Printed, not logged: the log of a seeded run must not vary with the machine's speed.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ran {ran} frames ({host.Engine.Clock.RealTime:0.##} s of game time) in {watch.Elapsed.TotalMilliseconds:0.#} ms"));
        return host.Engine.ExitCode;
    }

    /// <summary>
    /// The last handler of the program, so it must not throw: the report and the message are
    /// guarded separately, and Failure is returned even if both are lost.
    /// </summary>
    private static int Crashed(Exception e, string? dataFolder, TextWriter error)
    {
        string? report = null;
        // Finding the default folder is inside the try as well, so a failure there costs only the
        // report. The message then says that none was written.
        try { report = new FileCrashReporter(Path.Combine(dataFolder ?? DataFolder.Default(), PlatformServices.CrashFolder)).Report(e, fatal: true); }
        catch (Exception) { /* the message below still goes out */ }
        // Guarded because writing to a closed error stream would throw and the exit code would be
        // lost.
        try
        {
            error.WriteLine($"FlingHand stopped on an unexpected error: {e.GetType().Name}: {e.Message}");
            error.WriteLine(report != null ? $"A crash report was written to {report}" : "No crash report could be written.");
        }
        catch (Exception) { }
        return Failure;
    }

    /// <summary>
    /// Null stands both for no text and for an unknown word. The option's validator uses it to
    /// refuse the word; after that only an absent option gives null.
    /// </summary>
    private static bool? ShadowSwitch(string? text) =>
        string.Equals(text, "on", StringComparison.OrdinalIgnoreCase) ? true
        : string.Equals(text, "off", StringComparison.OrdinalIgnoreCase) ? false : null;

    /// <summary>Stores the chosen group in the data folder before the game reads its progress.</summary>
    private static GameDefinition WithGroup(GameDefinition game, string group, TextWriter output)
    {
        var configure = game.Configure;
        return new GameDefinition
        {
            Scenes = game.Scenes,
            StartScene = game.StartScene,
            Rehearsal = game.Rehearsal,
            Configure = (engine, kind) =>
            {
                // Returns the group the store really plays. With --group B on a folder that
                // already plays A it returns A, the note is printed, and the run goes on with A.
                string plays = LevelGroupChoice.Apply(engine.Store, group);
                if (plays != group)
                    output.WriteLine($"note: the data folder already plays {plays}; --group leaves it as it is (use a fresh --data-dir for {group}).");
                // Comes after the group is stored, as the game's set-up may read its progress from
                // the same store.
                configure?.Invoke(engine, kind);
            },
        };
    }

    /// <summary>The --group value that makes the bot play the task levels.</summary>
    private const string TaskGroup = Game.Gameplay.LevelGroups.C;

    /// <summary>
    /// Ends like the parser's own errors and returns the code, so a check can refuse with a single
    /// return statement.
    /// </summary>
    private static int Usage(TextWriter error, string message)
    {
        error.WriteLine($"error: {message}");
        error.WriteLine("Try '--help' for the options.");
        return UsageError;
    }

    /// <summary>
    /// Has the shape of the TryParse overload with a style and a culture, so int.TryParse and
    /// long.TryParse can be passed to ParseNumber as they are.
    /// </summary>
    private delegate bool TryParse<T>(string text, NumberStyles style, IFormatProvider provider, out T value);

    /// <summary>
    /// Shared by --frames and --seed. Null comes back only together with an error, and a null min
    /// means that there is no lower limit.
    /// </summary>
    private static T? ParseNumber<T>(ArgumentResult r, string name, string what, TryParse<T> parse, T? min) where T : struct, IComparable<T>
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The integer style allows a sign and blanks around the number but no decimals or
        // thousands marks, so "1,000" is refused. A number too large for T fails to parse and gets
        // the same message as a word.
        if (!parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || (min is { } m && value.CompareTo(m) < 0))
        {
            r.AddError($"{name} needs {what}, not '{text}'.");
            return null;
        }
        return value;
    }

    /// <summary>
    /// A value that is itself an option ("--data-dir --headless") is refused: taking it would make a
    /// folder named "--headless" and silently drop the option the player meant.
    /// </summary>
    private static void RefuseOptionAsValue(Option option) =>
        option.Validators.Add(r =>
        {
            // Every token: an option of two values ("--sweep levels --out") must not swallow its second either.
            foreach (var token in r.Tokens)
            {
                string value = token.Value;
                // --headless and -x count as options. -5 does not, so negative numbers get
                // through, and neither does a lone "-". The length test also protects the read of
                // value[1].
                bool looksLikeOption = value.StartsWith("--", StringComparison.Ordinal)
                    || (value.Length > 1 && value[0] == '-' && !char.IsAsciiDigit(value[1]));
                if (!looksLikeOption) continue;
                // The first such token is enough: one error already stops the run, so the rest are
                // not looked at.
                r.AddError($"{option.Name} needs a value, not the option '{value}' (for a name that starts with '-', write ./{value}).");
                return;
            }
        });

    private static void RequireText(Option<string?> option) =>
        option.Validators.Add(r =>
        {
            // Looks only at a value that is there. A bare --editor passes, and a value missing
            // where one is required is left to the option's arity.
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
                r.AddError($"{option.Name} needs a non-empty value.");
        });
}
