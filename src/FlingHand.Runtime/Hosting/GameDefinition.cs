using FlingHand.Runtime.Core;
using FlingHand.Runtime.Scenes;

namespace FlingHand.Runtime.Hosting;

/// <summary>What a game gives a host: its scenes, the scene to start in and a hook to set up services.</summary>
public sealed class GameDefinition
{
    public required SceneRegistry Scenes { get; init; }

    /// <summary>Scene loaded first (by name); the one at build position 0 when empty.</summary>
    public string? StartScene { get; init; }

    /// <summary>Installs services and frame systems into a fresh engine, before the first scene loads.</summary>
    public Action<Engine, HostKind>? Configure { get; init; }

    /// <summary>
    /// A short headless run of the game's heavy first scene that the window host plays on a worker
    /// thread while the first screens show, so that scene's code is compiled before the player gets
    /// there. It has a private data folder and log, so it never touches the player's progress.
    /// </summary>
    public Rehearsal? Rehearsal { get; init; }
}

/// <summary>
/// What <see cref="GameDefinition.Rehearsal"/> plays: <paramref name="Scene"/> of <paramref name="Game"/>
/// (the plain game, without the tools a run may add) loaded in a headless host, then <paramref name="Play"/>.
/// </summary>
public sealed record Rehearsal(GameDefinition Game, string Scene, Action<HeadlessHost> Play);

public enum HostKind { Headless, Desktop }

/// <summary>Options shared by both hosts (the command line fills them).</summary>
public sealed record HostOptions
{
    /// <summary>Folder of settings and log; null means the user's data folder (see <c>DataFolder</c>)
    /// for the window, and a fresh temporary folder for the headless host.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Seed of the engine's random source; null means a fresh one for the window and
    /// <see cref="HeadlessHost.DefaultSeed"/> for the headless host.</summary>
    public int? Seed { get; init; }
    public string? Scene { get; init; }
    public long? Frames { get; init; }
    public string? Screenshot { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool LogToConsole { get; init; } = true;

    /// <summary>A store to use instead of the data folder's settings file (replays and test runs leave the player's progress alone).</summary>
    public Storage.SettingsStore? Store { get; init; }

    /// <summary>Where console log lines go instead of the process's standard output and error.</summary>
    public TextWriter? ConsoleOut { get; init; }
    public TextWriter? ConsoleError { get; init; }
}
