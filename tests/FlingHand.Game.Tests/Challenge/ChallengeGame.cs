using System.Numerics;
using FlingHand.Game.Challenge;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tests.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Storage;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Challenge;

/// <summary>
/// The game's own scenes in a headless engine, started at the basket challenge (or "Main"), with
/// the device clock replaced by one the test sets and moves.
/// </summary>
internal sealed class ChallengeGame : IDisposable
{
    private ChallengeGame(HeadlessHost host, string dataDir)
    {
        Host = host;
        Driver = new GameDriver(host);
        DataDir = dataDir;
    }

    /// <summary>The device's local time the game reads.</summary>
    public DateTime Now { get; set; } = new(2026, 3, 14, 20, 52, 1);

    public HeadlessHost Host { get; }
    public GameDriver Driver { get; }
    public string DataDir { get; }
    public Engine Engine => Host.Engine;
    public SettingsStore Store => Engine.Store;
    public GameManager Gm => GameSession.Of(Engine).Manager ?? throw new InvalidOperationException("no game controller");
    public LocalAnalyticsService Analytics => (LocalAnalyticsService)Engine.Services.Require<IAnalyticsService>();
    public LocalPublisherService Publisher => (LocalPublisherService)Engine.Services.Require<IPublisherService>();
    public BasketChallengeScene Scene => Engine.Objects.FindComponent<BasketChallengeScene>() ?? throw new InvalidOperationException("not in the challenge");
    public BasketChallengeLevel Level => Scene.basketLevel!;
    public ChallengeResultPanel Result => Scene.resultPanel!.GetComponent<ChallengeResultPanel>()!;

    /// <param name="store">Progress to start from (a fresh in-memory store when null); set its keys before the start.</param>
    /// <param name="language">A <see cref="FlingHand.Game.Locale.GameLanguages"/> code; null plays in Chinese.</param>
    public static ChallengeGame Start(string scene = SceneNames.BasketChallenge, SettingsStore? store = null, DateTime? now = null, int seed = 1,
        string? language = null)
    {
        var dataDir = GameHarness.NewDataDir();
        var settings = PlatformSettings.Load(Path.Combine(PlatformSettings.AssetsFolder, PlatformSettings.DefaultsFileName), null)
            .With("""{ "system": { "language": "zh-CN" } }""");
        ChallengeGame? game = null;
        var clockNow = now ?? new DateTime(2026, 3, 14, 20, 52, 1);
        var definition = new GameDefinition
        {
            Scenes = GameScenes.CreateRegistry(),
            StartScene = scene,
            Configure = (e, k) =>
            {
                GameServices.Install(e, k, settings, language);
                // Before any scene: the controller reads the day when it loads the progress.
                GameSession.Of(e).LocalNow = () => game?.Now ?? clockNow;
            },
        };
        var host = new HeadlessHost(definition, new HostOptions { DataDirectory = dataDir, LogToConsole = false, Seed = seed },
            store ?? SettingsStore.InMemory());
        game = new ChallengeGame(host, dataDir) { Now = clockNow };
        game.Driver.RunFrames(2);
        return game;
    }

    /// <summary>Taps open ground: the challenge goes from Start to Playing.</summary>
    public void StartPlaying()
    {
        Driver.Tap(new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height * 0.93f));
        Driver.RunFrames(1);
        Assert.Equal(State.Playing, Gm.currentState);
    }

    /// <summary>A standing enemy of the level (the ones placed at the start).</summary>
    public Enemy StandingEnemy() => Level.FindComponentsDownward<Enemy>(false).First(e => e.isAlive && !e.isGrabbed);

    /// <summary>
    /// Puts <paramref name="obj"/>'s body <paramref name="height"/> metres over the opening's centre
    /// moving down at <paramref name="speed"/> (negative: up), and runs physics steps until it has
    /// had time to enter.
    /// </summary>
    public void Drop(SceneObject obj, float height, float speed, Vector3? offset = null)
    {
        var body = obj.GetComponent<Body>()!;
        var centre = BasketModel.OpeningCentre + (offset ?? Vector3.Zero);
        obj.Transform.Position = centre + new Vector3(0, height, 0);
        body.Velocity = new Vector3(0, -speed, 0);
        Driver.RunFrames(6);
    }

    public void Seconds(float seconds) => Driver.AdvanceSeconds(seconds);

    /// <summary>Taps the middle of a button (its canvas laid out first).</summary>
    public void Tap(UiButton button)
    {
        var rect = button.GetComponent<UiRect>()!;
        rect.Canvas!.EnsureLayout();
        Driver.Tap(rect.ScreenRect.Center);
        Driver.RunFrames(1);
    }

    public void Dispose() => Host.Dispose();
}
