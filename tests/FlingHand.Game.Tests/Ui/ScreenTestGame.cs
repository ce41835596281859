using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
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
/// The game's long-lived pieces share process-wide state (the active engine, singletons, global
/// flags), so these tests run one at a time and apart from the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScreenCollection
{
    public const string Name = "Screens";
}

/// <summary>
/// A headless game with the real services, the game controller and the advertising facade, in a
/// scene built by the test. The store is in memory; the data folder is a fresh temporary one.
/// </summary>
public sealed class ScreenTestGame : IDisposable
{
    public const string SceneName = "Test";

    private readonly string _dataDir;

    public ScreenTestGame(Action<Engine>? build = null, SettingsStore? store = null, Action<GameManager>? author = null,
        bool withFacade = true, int width = 540, int height = 960, bool withServices = true)
    {
        GlobalDate.ResetForNewProcess();
        _dataDir = Path.Combine(Path.GetTempPath(), "flinghand-screen-tests", Guid.NewGuid().ToString("N"));
        Store = store ?? SettingsStore.InMemory();
        var scenes = new SceneRegistry();
        scenes.Add(SceneName, e =>
        {
            if (withServices) CoreObjects.SpawnServices(e, author);
            if (withFacade) e.Spawn(AdOverlayLayout.Create());
            build?.Invoke(e);
        });
        var game = new GameDefinition { Scenes = scenes, StartScene = SceneName, Configure = GameServices.Install };
        Host = new HeadlessHost(game, new HostOptions { DataDirectory = _dataDir, LogToConsole = false, Width = width, Height = height, Seed = 7 }, Store);
        Driver = new GameDriver(Host);
        Driver.RunFrames(1);
    }

    public HeadlessHost Host { get; }
    public GameDriver Driver { get; }
    public SettingsStore Store { get; }
    public Engine Engine => Host.Engine;
    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("No game controller.");
    public NativeAdManger Ads => NativeAdManger.Current ?? throw new InvalidOperationException("No facade.");
    public LocalPublisherService Publisher => (LocalPublisherService)Engine.Services.Get<IPublisherService>()!;

    public void Frames(int n = 1) => Driver.RunFrames(n);

    public void Seconds(float s) => Driver.AdvanceSeconds(s);

    /// <summary>Lines the log wrote that contain <paramref name="text"/>.</summary>
    public int LogCount(string text) => Engine.Log.Recent.Count(e => e.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>Screen centre of an element (pixels, origin bottom-left), after a layout.</summary>
    public Vector2 CenterOf(Component widget)
    {
        var rect = widget.GetComponent<UiRect>() ?? throw new InvalidOperationException($"{widget} has no rectangle.");
        (rect.Canvas ?? rect.GetComponentInParent<Canvas>())!.EnsureLayout();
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
