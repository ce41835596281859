using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Game.UI.Layout;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Scenes;
using FlingHand.Runtime.Storage;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Ui;

/// <summary>
/// A headless game with the real services, the game controller and the advertising facade, in a
/// scene built by the test. The store is in memory; the data folder is a fresh temporary one.
/// </summary>
public sealed class ScreenTestGame : IDisposable
{
    public const string SceneName = "Main";

    private readonly string _dataDir;

    public ScreenTestGame(Action<Engine>? build = null, SettingsStore? store = null, Action<GameManager>? author = null,
        bool withFacade = true, int width = 540, int height = 960, bool withServices = true, string language = GameLanguages.Chinese)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "flinghand-screen-tests", Guid.NewGuid().ToString("N"));
        Store = store ?? SettingsStore.InMemory();
        var scenes = new SceneRegistry();
        scenes.Add(SceneName, e =>
        {
            if (withServices) CoreObjects.SpawnServices(e, author);
            if (withFacade) e.Spawn(AdOverlayLayout.Create(e));
            build?.Invoke(e);
        });
        scenes.Add(ShopPlaceholderScene.Name, ShopPlaceholderScene.Build);
        var game = new GameDefinition { Scenes = scenes, StartScene = SceneName, Configure = (e, k) => GameServices.Install(e, k, null, language) };
        Host = new HeadlessHost(game, new HostOptions { DataDirectory = _dataDir, LogToConsole = false, Width = width, Height = height, Seed = 7 }, Store);
        Driver = new GameDriver(Host);
        Driver.RunFrames(1);
    }

    public HeadlessHost Host { get; }
    public GameDriver Driver { get; }
    public SettingsStore Store { get; }
    public Engine Engine => Host.Engine;
    public GameManager Game => GameSession.Of(Engine).Manager ?? throw new InvalidOperationException("No game controller.");
    public NativeAdManger Ads => GameSession.Of(Engine).AdFacade as NativeAdManger ?? throw new InvalidOperationException("No facade.");
    public LocalPublisherService Publisher => (LocalPublisherService)Engine.Services.Get<IPublisherService>()!;

    public void Frames(int n = 1) => Driver.RunFrames(n);

    public void Seconds(float s) => Driver.AdvanceSeconds(s);

    /// <summary>Lines the log wrote that contain <paramref name="text"/>.</summary>
    public int LogCount(string text) => Engine.Log.Recent.Count(e => e.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>Screen centre of an element (pixels, origin bottom-left), after a layout.</summary>
    public Vector2 CenterOf(Component widget)
    {
        var rect = widget.GetComponent<UiRect>() ?? throw new InvalidOperationException($"{widget} has no rectangle.");
        (rect.Canvas ?? rect.FindComponentUpward<Canvas>())!.EnsureLayout();
        return rect.ScreenRect.Center;
    }

    /// <summary>Taps the element as a player would (press, release over it).</summary>
    public void Tap(Component widget) => Driver.Tap(CenterOf(widget));

    /// <summary>Publisher statistics events of one kind ("level_start", "level_finish", "level_fail").</summary>
    public List<string> Stats(string kind) => Publisher.Events.Where(e => e.Contains($"\"event\":\"{kind}\"", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A level whose counters the test sets (no census, no segments).</summary>
public sealed class ScriptedLevel : FlingHand.Game.Gameplay.Level
{
    protected override void Create() { }
    protected override void FrameStep() { }

    /// <summary>A kill as the level reports it: counted and announced.</summary>
    public void Kill()
    {
        killedEnemies++;
        OnKill.Invoke();
    }
}

/// <summary>The main scene's screens over a scripted level, in the Start state.</summary>
public sealed class ScreensOverLevel : IDisposable
{
    public ScreensOverLevel(Action<ScriptedLevel>? level = null, Action<GameManager>? progress = null, SettingsStore? store = null,
        string language = GameLanguages.Chinese)
    {
        Game = new ScreenTestGame(e =>
        {
            var gm = GameManager.Instance!;
            progress?.Invoke(gm);
            var levelObject = new SceneObject("Level");
            Level = levelObject.AddComponent<ScriptedLevel>();
            Level.totalEnemies = 5;
            Level.coinsValue = 150;
            level?.Invoke(Level);
            e.Spawn(levelObject);
            gm.level = Level;
            gm.player = e.Spawn(new SceneObject("Player")).AddComponent<FlingHand.Game.Gameplay.Player>();
            Screens = GameScreens.BuildParts(e);
            gm.SetState(State.Start);
        }, store, language: language);
    }

    public ScreenTestGame Game { get; }
    public ScriptedLevel Level { get; private set; } = null!;
    public GameScreens.Parts Screens { get; private set; } = null!;
    public GameManager Gm => Game.Game;

    public T? Find<T>() where T : class => Game.Engine.Objects.FindComponent<T>();

    /// <summary>Taps the ground (no widget there) to start play.</summary>
    public void StartPlay() => Game.Driver.Tap(new Vector2(270, 330));

    public void Dispose() => Game.Dispose();
}
