/*
 * Adds the level-authoring options to the command line: checking or tidying level files, opening
 * the level editor, or playing one level file in place of the level list. Parse registers a
 * LevelToolOptions and reads it into a LevelToolChoice. If one of the three tools was given,
 * StartLevelTool runs it and its exit code ends the run without reaching Start. --level goes the
 * other way: LevelFileSetUp reads the file before a host exists and returns a delegate that Start
 * runs later on the engine.
 */
using System.CommandLine;
using FlingHand.Game.Tools.Validation;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Rendering;
using FlingHand.Game.Content;
using FlingHand.Game.Tools.Bot;
using FlingHand.Runtime.Platform;

namespace FlingHand;

// Level authoring on the command line: the validator, the tidy format, the editor, playing a level file.
public static partial class CommandLine
{
    /// <summary>
    /// The Option objects are also the keys for reading results back, so Read must be called on the
    /// same instance whose All was added to the root command.
    /// </summary>
    private sealed class LevelToolOptions
    {
        /// <summary>
        /// The path may be left out, so a null value can mean "not given" or "given bare". Read
        /// asks for the option's result as well to tell the two apart.
        /// </summary>
        public readonly Option<string?> Validate = new("--validate-levels")
        {
            Description = "Check every level file (or the level file or folder given): schema, templates and fields, play area, a goal, beam reach. Exit 1 naming each problem.",
            HelpName = "PATH",
            Arity = ArgumentArity.ZeroOrOne,
        };

        public readonly Option<string?> Tidy = new("--tidy-levels")
        {
            Description = "Rewrite every level file (or the file or folder given) in the tidy form the editor saves, where it reads back to the same level.",
            HelpName = "PATH",
            Arity = ArgumentArity.ZeroOrOne,
        };

        public readonly Option<string?> Editor = new("--editor")
        {
            Description = "Open the level editor in the window on LEVEL (an id such as main/03_crate_stack, or a .json file of the levels folder); a new empty level without one.",
            HelpName = "LEVEL",
            Arity = ArgumentArity.ZeroOrOne,
        };

        /// <summary>
        /// No arity is set, so unlike the three options above this one needs a value, and a
        /// non-null value is enough to show that it was given.
        /// </summary>
        public readonly Option<string?> Level = new("--level")
        {
            Description = "Play the level file FILE instead of the level list (with --bot: levels 1-1 unless --levels says otherwise).",
            HelpName = "FILE",
        };

        public LevelToolOptions()
        {
            // A blank text or another option's name would parse as a valid string, so both are
            // refused here. A bare --editor has no token and passes both checks. A new option
            // belongs in this array and in All.
            foreach (var o in new[] { Validate, Tidy, Editor, Level })
            {
                RequireText(o);
                RefuseOptionAsValue(o);
            }
        }

        public IEnumerable<Option> All => new Option[] { Validate, Tidy, Editor, Level };

        /// <summary>
        /// Each tool gives a flag and a value: a bare --tidy-levels reads as Tidy true with
        /// TidyPath null, and without the option Tidy is false.
        /// </summary>
        public LevelToolChoice Read(ParseResult r) => new(
            r.GetResult(Validate) != null, r.GetValue(Validate),
            r.GetResult(Tidy) != null, r.GetValue(Tidy),
            r.GetResult(Editor) != null, r.GetValue(Editor),
            r.GetValue(Level));
    }

    private sealed record LevelToolChoice(bool Validate, string? ValidatePath, bool Tidy, string? TidyPath, bool Editor, string? EditorLevel, string? LevelFile)
    {
        /// <summary>A tool that replaces the game (the level file alone plays the game with another level).</summary>
        public bool Any => Validate || Tidy || Editor;
        /// <summary>
        /// Falls through to --editor, so the name is right only when Any is true, which Parse
        /// checks before it calls StartLevelTool.
        /// </summary>
        public string Name => Validate ? "--validate-levels" : Tidy ? "--tidy-levels" : "--editor";
        public int Count => (Validate ? 1 : 0) + (Tidy ? 1 : 0) + (Editor ? 1 : 0);
    }

    /// <summary>
    /// The count is checked first so that the later messages can name a single tool. The editor
    /// then has its own, looser list of options it accepts.
    /// </summary>
    private static int StartLevelTool(Choice c, ToolChoice tools, LevelToolChoice t, TextWriter output, TextWriter error)
    {
        if (t.Count > 1) return Usage(error, "--validate-levels, --tidy-levels and --editor go one at a time.");
        if (t.LevelFile != null) return Usage(error, $"--level cannot be used with {t.Name}.");
        if (t.Editor)
        {
            // && binds tighter than ||, so only the last two tests belong together: --screenshot
            // is refused when --frames is missing, while --frames alone passes.
            if (tools.Any || c.Bot || c.Headless || c.Scene != null || c.Levels != null || c.Group != null || c.Screenshot != null && c.Frames == null)
                return Usage(error, "--editor opens the window on its own (only --data-dir, --seed, --language, --frames with --screenshot and the graphics options go with it).");
            return StartEditor(c, t.EditorLevel, output, error);
        }
        // Stricter than the editor's list: --frames and --screenshot are refused even as a pair,
        // as this method starts no host for these two tools.
        if (tools.Any || c.Bot || c.Scene != null || c.Frames != null || c.Screenshot != null || c.Levels != null || c.Group != null)
            return Usage(error, $"{t.Name} goes alone.");
        if (t.Tidy) return Game.Tools.Editor.TidyLevels.Run(t.TidyPath, output);
        return ValidationRun.Run(t.ValidatePath, output);
    }

    /// <summary>
    /// Settles the level, then the display, then the data folder, and builds the game last, so a
    /// bad level name is reported even on a machine without a display.
    /// </summary>
    private static int StartEditor(Choice c, string? level, TextWriter output, TextWriter error)
    {
        string folder = Game.Tools.Editor.LevelSources.LevelsFolder();
        Game.Tools.Editor.LevelDocument document;
        if (level == null) document = Game.Tools.Editor.LevelDocument.New();
        else
        {
            // Three outcomes: no place for the name is a usage error, an existing file is opened,
            // and a valid place without a file starts a new document under that id and path.
            var where = Game.Tools.Editor.LevelPaths.Resolve(level, folder, out var problem);
            if (where == null) return Usage(error, $"--editor: {problem}.");
            if (where.Exists)
            {
                try { document = Game.Tools.Editor.LevelDocument.Open(where.FullPath, where.Id); }
                catch (Game.Content.Levels.LevelLoadException e)
                {
                    // A damaged file is never opened (a save would replace what the author may still mend by hand).
                    error.WriteLine($"error: --editor cannot open the level: {e.Message}");
                    return Failure;
                }
            }
            else document = Game.Tools.Editor.LevelDocument.NewAt(where.Id, where.FullPath);
        }
        if (DisplayCheck.Problem() is { } noDisplay)
            return Usage(error, $"cannot open the window: {noDisplay}. The editor needs one (xvfb-run -a dotnet FlingHand.dll --editor).");
        if (document.FilePath != null && !File.Exists(document.FilePath))
            output.WriteLine($"note: {document.Id} does not exist yet; the editor starts it empty and saves it there.");
        // TryDataDir has already written the reason, so only the exit code is left to return.
        if (!TryDataDir(c.DataDir, error, out var dataDir)) return UsageError;
        // Playing from the editor wins levels: it does so on a store and a folder of its own, never the player's.
        string? temporary = dataDir == null ? Path.Combine(Path.GetTempPath(), "FlingHand-editor-" + Guid.NewGuid().ToString("N")) : null;
        // Only the set-up of this definition is used. The scenes come from a fresh registry, which
        // also gets the editor's scene as the start scene.
        var plain = GameScenes.Definition(c.Language);
        var scenes = GameScenes.CreateRegistry();
        scenes.Add(Game.Tools.Editor.EditorSession.SceneName, Game.Tools.Editor.EditorScene.Build);
        var game = new GameDefinition
        {
            Scenes = scenes,
            StartScene = Game.Tools.Editor.EditorSession.SceneName,
            Configure = (engine, kind) =>
            {
                // The game's own set-up runs first, so graphics given on the command line have the
                // last word.
                plain.Configure?.Invoke(engine, kind);
                if (c.Graphics.Any) c.Graphics.Apply(engine.RenderOptions());
                var session = Game.Tools.Editor.EditorSession.For(engine);
                session.Document = document;
                session.LevelsFolder = folder;
                session.Status = document.FilePath == null || !File.Exists(document.FilePath)
                    ? "A new level: pick a template below, click the ground to place it"
                    : $"Opened {document.Id}";
            },
        };
        try
        {
            return new DesktopHost(game, new HostOptions
            {
                DataDirectory = dataDir ?? temporary,
                Seed = c.Seed,
                Frames = c.Frames,
                Screenshot = c.Screenshot == null ? null : Path.GetFullPath(c.Screenshot),
                Store = Runtime.Storage.SettingsStore.InMemory(),
                ConsoleOut = output,
                ConsoleError = error,
            }).Run();
        }
        finally
        {
            // Runs even when the host throws. A folder given with --data-dir leaves temporary null
            // and is kept.
            if (temporary != null) TryDelete(temporary);
        }
    }

    /// <summary>The game (or the bot) on one level file: read strictly first, so a bad file stops here naming file and field.</summary>
    private static Action<Engine>? LevelFileSetUp(string file, TextWriter error, out int failure)
    {
        // Zero goes with a returned delegate. Parse looks at failure only when the result is null.
        failure = 0;
        Game.Content.Levels.LevelFile level;
        // levels/my_level.json gives the id my_level, and the template below is then named
        // file/my_level.
        string id = Path.GetFileNameWithoutExtension(file);
        try { level = Game.Content.Levels.LevelFileReader.ReadFile(Path.GetFullPath(file), id); }
        catch (Game.Content.Levels.LevelLoadException e)
        {
            error.WriteLine($"error: --level: {e.Message}");
            failure = Failure;
            return null;
        }
        // Content can only be fetched once there is an engine, so that part waits in the delegate.
        // The level itself is captured already read, and later builds use it without going back to
        // the file.
        return engine =>
        {
            var content = Game.Core.GameSession.Of(engine).Content;
            Game.Tools.Editor.LevelOverride.For(engine).level = new ObjectTemplate("file/" + id,
                e => Game.Content.Levels.LevelBuilder.Build(e, level, Game.Content.Levels.LevelTuning.None, content.Templates, content.Themes.Find));
        };
    }
}
