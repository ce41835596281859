using System.CommandLine;
using FlingHand.Game.Content;
using FlingHand.Runtime.Hosting;

namespace FlingHand;

/// <summary>Parses the command line and starts the chosen host.</summary>
public static class CommandLine
{
    public const int UsageError = 2;

    public static int Run(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, GPU or audio on a fixed clock." };
        var frames = new Option<long?>("--frames") { Description = "Quit after N frames with exit code 0." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings, logs and caches (default: the user's data folder)." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's one random source." };
        var scene = new Option<string?>("--scene") { Description = "Start in the named scene." };
        var screenshot = new Option<string?>("--screenshot") { Description = "With --frames: save the last frame as a PNG file." };

        var root = new RootCommand("FlingHand: a one-finger physics action game.")
        {
            headless, frames, dataDir, seed, scene, screenshot,
        };
        root.TreatUnmatchedTokensAsErrors = true;

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine("Try '--help' for the options.");
            return UsageError;
        }

        int exit = 0;
        root.SetAction(result =>
        {
            long? n = result.GetValue(frames);
            if (n is < 0) { Console.Error.WriteLine("error: --frames must be 0 or more."); exit = UsageError; return; }
            if (result.GetValue(screenshot) != null && n == null)
            {
                Console.Error.WriteLine("error: --screenshot needs --frames.");
                exit = UsageError;
                return;
            }
            var options = new HostOptions
            {
                DataDirectory = result.GetValue(dataDir),
                Seed = result.GetValue(seed),
                Scene = result.GetValue(scene),
                Frames = n,
                Screenshot = result.GetValue(screenshot),
            };
            var game = GameScenes.Definition();
            if (options.Scene != null && !game.Scenes.Contains(options.Scene))
            {
                Console.Error.WriteLine($"error: unknown scene '{options.Scene}'. Scenes: {string.Join(", ", game.Scenes.Names)}");
                exit = UsageError;
                return;
            }
            exit = result.GetValue(headless) ? RunHeadless(game, options) : new DesktopHost(game, options).Run();
        });
        int code = parsed.Invoke();
        return code != 0 ? code : exit;
    }

    private static int RunHeadless(GameDefinition game, HostOptions options)
    {
        if (options.Screenshot != null)
            Console.Error.WriteLine("warning: --screenshot is ignored without a window.");
        using var host = new HeadlessHost(game, options);
        host.Run(options.Frames ?? long.MaxValue);
        return host.Engine.ExitCode;
    }
}
