/*
 * Turns a game definition and host options into a configured engine, then loads its opening scene
 * as a separate step. Create comes first, because LoadFirstScene looks names up in the registry
 * that Create hands to the engine. Between the two calls a host can still add services or swap the
 * renderer, as the desktop host does.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Diagnostics;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Storage;

namespace FlingHand.Runtime.Hosting;

/// <summary>Creates an engine the same way for every host: data folder, log file, store, seed.</summary>
public static class EngineFactory
{
    public const string SettingsFileName = "settings.json";
    public const string LogFileName = "flinghand.log";

    public static Engine Create(GameDefinition game, HostOptions options, HostKind kind, IInputSource input, SettingsStore? store = null)
    {
        string dataDir = Path.GetFullPath(options.DataDirectory ?? DataFolder.Default());
        // One redirected stream is enough to take this branch; the other falls back to the
        // process's own.
        var log = options.ConsoleOut != null || options.ConsoleError != null
            ? new Log(options.ConsoleOut ?? Console.Out, options.ConsoleError ?? Console.Error)
            : new Log();
        log.WriteToConsole = options.LogToConsole;
        // Failure only warns, so the run goes on without the folder.
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) { log.Warning($"Data folder '{dataDir}' unavailable: {e.Message}"); }
        log.OpenFile(Path.Combine(dataDir, LogFileName));
        // The store argument wins, then the one in the options; the settings file is used only
        // when both are null.
        store ??= options.Store;
        store ??= new SettingsStore(new FileSettingsBackend(Path.Combine(dataDir, SettingsFileName), log.Warning));
        // Without --seed the run still has one seed; logging it lets a run be repeated.
        int seed = options.Seed ?? Environment.TickCount;
        log.Info($"FlingHand {kind.ToString().ToLowerInvariant()} run, seed {seed}, data folder {dataDir}");
        var engine = new Engine(new EngineOptions
        {
            Scenes = game.Scenes,
            Store = store,
            Input = input,
            Log = log,
            Seed = seed,
            DataDirectory = dataDir,
            Headless = kind == HostKind.Headless,
        });
        // The code that creates the engine (and the game's set-up below) works with it.
        EngineScope.Bind(engine);
        engine.Screen.Width = options.Width;
        engine.Screen.Height = options.Height;
        game.Configure?.Invoke(engine, kind);
        return engine;
    }

    public static void LoadFirstScene(Engine engine, GameDefinition game, HostOptions options)
    {
        // The option beats the game's start scene. An unknown name throws before anything loads,
        // while null picks build position 0.
        string? scene = options.Scene ?? game.StartScene;
        if (scene != null && !engine.Scenes.Registry.Contains(scene))
            throw new ArgumentException($"Unknown scene '{scene}'. Scenes: {string.Join(", ", engine.Scenes.Registry.Names)}");
        engine.Scenes.LoadSceneImmediately(scene ?? engine.Scenes.Registry.NameAt(0));
    }
}
