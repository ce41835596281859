using System.Numerics;
using System.Runtime.CompilerServices;
using FlingHand.Game.Content;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Core;

/// <summary>
/// Everything one running game keeps beyond its scene objects: the long-lived services' instances,
/// the global flags, the edition switches, the hooks modules install and the loaded content. One
/// session lives in each engine's services, so two games in one process never see each other.
/// The design's static names (<see cref="GameManager.Instance"/>, <see cref="GlobalDate"/>'s flags,
/// the singletons' instances) read the session of the engine running the caller.
/// </summary>
public sealed class GameSession
{
    private readonly Dictionary<Type, Component> _singletons = new();
    private GameContent? _content;

    public GameSession(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>The session of the engine running the caller; null outside any game.</summary>
    public static GameSession? Current => EngineScope.Current is { } engine ? Of(engine) : null;

    /// <summary>The session of <paramref name="engine"/>, made on first use.</summary>
    public static GameSession Of(Engine engine)
    {
        var session = engine.Services.Get<GameSession>();
        if (session == null)
        {
            session = new GameSession(engine);
            engine.Services.Set(session);
        }
        return session;
    }

    /// <summary>The game controller holding the role in this game.</summary>
    internal GameManager? Manager { get; set; }

    internal T? Singleton<T>() where T : Component => _singletons.TryGetValue(typeof(T), out var c) ? (T)c : null;

    internal void SetSingleton<T>(T? instance) where T : Component
    {
        if (instance == null) _singletons.Remove(typeof(T));
        else _singletons[typeof(T)] = instance;
    }

    /// <summary>
    /// The device's local clock (the challenge's days and its countdown to midnight read it); tests
    /// give it a fake clock before the game controller loads the progress.
    /// </summary>
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    /// <summary>The flags screens pass each other (<see cref="GlobalDate"/>'s).</summary>
    public GlobalFlags Flags { get; } = new();

    /// <summary>The Chinese edition: no purchases or "no ads" offer.</summary>
    public bool ZhVersion { get; set; } = true;

    /// <summary>Set by the level test runner: true while it simulates taps.</summary>
    public Func<bool>? FakeClickingProbe { get; set; }

    /// <summary>The advertising facade the controller talks to; empty until one exists.</summary>
    public IAdFacade? AdFacade { get; set; }

    /// <summary>Fills the controller's scene data when its spawner gives no author of its own.</summary>
    public Action<GameManager>? DefaultAuthor { get; set; }

    /// <summary>Installed by the exchange module: the exchange-code hands.</summary>
    public Func<IReadOnlyList<NewHandSkin>>? NewSkins { get; set; }

    /// <summary>Installed by the exchange module: whether the exchange-code hand of an index is owned.</summary>
    public Func<int, bool>? IsUnlockExchage { get; set; }

    /// <summary>Installed by the win screen: any button that leads on by a tap (the task offer's close button too).</summary>
    public Func<Engine, Vector2?>? WinScreenOnwardButton { get; set; }

    /// <summary>Installed by the win screen: where its "next level" button is on screen.</summary>
    public Func<Engine, Vector2?>? WinScreenNextButton { get; set; }

    /// <summary>The shipped content, loaded for this game on first use (skins and groups are changed by play).</summary>
    public GameContent Content
    {
        get => _content ??= GameContent.Load();
        set => _content = value;
    }

    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);

    /// <summary>Data built once per game (animation graphs): built on first use, kept for this game only.</summary>
    public T Cached<T>(string key, Func<T> make) where T : class
    {
        if (_cache.TryGetValue(key, out var known)) return (T)known;
        var made = make();
        _cache[key] = made;
        return made;
    }

    /// <summary>As <see cref="Cached{T}(string, Func{T})"/>, the maker handed <paramref name="state"/>: a static maker lets a lookup made every frame allocate nothing.</summary>
    public T Cached<T, TState>(string key, TState state, Func<TState, T> make) where T : class
    {
        if (_cache.TryGetValue(key, out var known)) return (T)known;
        var made = make(state);
        _cache[key] = made;
        return made;
    }

    /// <summary>Whether each level template is a boss level, read once per template.</summary>
    internal ConditionalWeakTable<ObjectTemplate, StrongBox<bool>> BossLevels { get; } = new();
}

/// <summary>The flags of <see cref="GlobalDate"/> for one game; a new game starts with all of them clear.</summary>
public sealed class GlobalFlags
{
    public bool isOpenBanner;
    public bool popSurprised;
    public bool challeng;
    public bool openSuperisePower;
    public bool taskEnd;
    public bool startTask;
    public bool isTuto;
    public bool soundMute;
    public GlobalDate.Channel gameChannel = GlobalDate.Channel.CSJ;
}
