using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Scenes;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Core;

/// <summary>
/// A headless game for one test, started as a fresh process would be: global flags reset, its own
/// data folder, the real platform services (settings may be overridden), a manual 1/60 s clock.
/// </summary>
internal sealed class GameHarness : IDisposable
{
    private GameHarness(HeadlessHost host, string dataDir)
    {
        Host = host;
        Driver = new GameDriver(host);
        DataDir = dataDir;
    }

    public HeadlessHost Host { get; }
    public GameDriver Driver { get; }
    public string DataDir { get; }
    public Engine Engine => Host.Engine;
    public SettingsStore Store => Engine.Store;
    public GameManager Gm => GameSession.Of(Engine).Manager ?? throw new InvalidOperationException("no game controller");
    public LocalAnalyticsService Analytics => (LocalAnalyticsService)Engine.Services.Require<IAnalyticsService>();
    public LocalPublisherService Publisher => (LocalPublisherService)Engine.Services.Require<IPublisherService>();
    public RecordingHaptics Haptics => (RecordingHaptics)Engine.Services.Require<IHaptics>();

    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "fh-game-tests", Guid.NewGuid().ToString("N"));

    /// <param name="settingsJson">Merged over the shipped platform settings.</param>
    /// <param name="store">Null: the file-backed store in the data folder.</param>
    public static GameHarness Start(SceneRegistry scenes, string? startScene = null, string? settingsJson = null,
        SettingsStore? store = null, string? dataDir = null, float frameDelta = 1f / 60f, int? seed = null)
    {
        dataDir ??= NewDataDir();
        // A Chinese system unless the test says otherwise: the texts tests compare are the game's own language.
        var settings = PlatformSettings.Load(Path.Combine(PlatformSettings.AssetsFolder, PlatformSettings.DefaultsFileName), null)
            .With("""{ "system": { "language": "zh-CN" } }""");
        if (settingsJson != null) settings = settings.With(settingsJson);
        var game = new GameDefinition
        {
            Scenes = scenes,
            StartScene = startScene,
            Configure = (e, k) => GameServices.Install(e, k, settings),
        };
        var host = new HeadlessHost(game, new HostOptions { DataDirectory = dataDir, LogToConsole = false, Seed = seed }, store, frameDelta);
        return new GameHarness(host, dataDir);
    }

    /// <summary>The game's own scenes, from the loading screen on.</summary>
    public static GameHarness StartGame(string? settingsJson = null, SettingsStore? store = null, string? dataDir = null, float frameDelta = 1f / 60f,
        int? seed = null) =>
        Start(GameScenes.CreateRegistry(), null, settingsJson, store, dataDir, frameDelta, seed);

    /// <summary>A "Main" scene with the services, a level and a player; the state is set to Start.</summary>
    public static GameHarness StartLevel(Action<Level>? level = null, SettingsStore? store = null, string? dataDir = null,
        Action<GameManager>? author = null, string? settingsJson = null, float frameDelta = 1f / 60f)
    {
        var scenes = new SceneRegistry().Add("Main", e => TestLevelScene.Build(e, level, author));
        var h = Start(scenes, "Main", settingsJson, store ?? SettingsStore.InMemory(), dataDir, frameDelta);
        h.Driver.RunFrames(1);
        return h;
    }

    public bool Logged(string text) => Engine.Log.Contains(text);

    public int CountLog(string text) => Engine.Log.Recent.Count(e => e.Text == text);

    public List<AnalyticsEvent> EventsOf(string kind) => Analytics.Events.Where(e => e.Kind == kind).ToList();

    public void Dispose() => Host.Dispose();
}

/// <summary>A level of the given shape with a player, built into "Main" (rebuilt on every reload).</summary>
internal static class TestLevelScene
{
    public static void Build(Engine engine, Action<Level>? configure, Action<GameManager>? author)
    {
        var gm = CoreObjects.SpawnServices(engine, author);
        var levelObj = new SceneObject("Level");
        var level = levelObj.AddComponent<FakeLevel>();
        level.totalEnemies = 2;
        level.coinsValue = 150;
        configure?.Invoke(level);
        engine.Spawn(levelObj);
        var player = engine.Spawn(new SceneObject("Player")).AddComponent<Player>();
        gm.level = level;
        gm.player = player;
        gm.SetState(State.Start);
    }
}

/// <summary>A level whose counters the test sets: no census, no segments, no own coin value.</summary>
internal sealed class FakeLevel : Level
{
    protected override void Create() { }
    protected override void FrameStep() { }
}

/// <summary>Records what the game controller asks of the advertising facade.</summary>
internal sealed class RecordingFacade : IAdFacade
{
    public readonly List<string> Calls = new();
    public bool IsExitPanelActive { get; set; }
    public void OpenBanner() => Calls.Add("OpenBanner");
    public void LevelEnterStat(int level) => Calls.Add($"Enter:{level}");
    public void LevelSueccessStat(int level) => Calls.Add($"Success:{level}");
    public void LevelFailStat(int level) => Calls.Add($"Fail:{level}");
    public void TranSitionOut() => Calls.Add("TranSitionOut");
    public void PopTip(string txt_tip) => Calls.Add($"Tip:{txt_tip}");
    public void OnCloseExit() { Calls.Add("CloseExit"); IsExitPanelActive = false; }
}
