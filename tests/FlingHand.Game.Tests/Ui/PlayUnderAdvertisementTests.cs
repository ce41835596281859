/*
 * Plays the shipped scenes on a headless host with a fixed seed and opens advertisements or the
 * exit panel over them. StartLevel waits for the title and taps into play, TapSkip opens the skip
 * video, and the tests then let time pass and compare the engine clock with the value read when
 * the overlay opened. Each test gets its own host, in-memory store and data folder, released by
 * Dispose.
 */
using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.UI;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Storage;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Ui;

/// <summary>
/// A player who sits on a full-screen advertisement long after it has finished: the level under it
/// must not go on (enemies walking up, a loss, a new wave), and a paid skip still wins.
/// </summary>
public sealed class PlayUnderAdvertisementTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly GameDriver _driver;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "flinghand-adplay", Guid.NewGuid().ToString("N"));

    public PlayUnderAdvertisementTests()
    {
        _host = new HeadlessHost(GameScenes.Definition(), new HostOptions { DataDirectory = _dataDir, LogToConsole = false, Seed = 5 }, SettingsStore.InMemory());
        _driver = new GameDriver(_host);
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the folder when it is deleted. A folder
        // that still cannot be removed is left behind instead of failing the test.
        _host.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private Engine Engine => _host.Engine;
    private GameManager Gm => GameManager.Instance!;
    private LocalPublisherService Publisher => (LocalPublisherService)Engine.Services.Get<IPublisherService>()!;

    private void StartLevel()
    {
        // A missing facade or transition counts as still covering the title (the ?? true), so the
        // tap below cannot come too early and be swallowed.
        _driver.StepUntil(() => Engine.Scenes.ActiveSceneName == "Main" && GameManager.Instance?.currentState == State.Start
            && Engine.Objects.FindComponent<StartUI>() != null && !(NativeAdManger.Current?.tranSition?.Object.EnabledSelf ?? true), 1500, "title up");
        _driver.Tap(new Vector2(270, 330));
        Assert.Equal(State.Playing, Gm.currentState);
    }

    private void TapSkip()
    {
        var hud = Engine.Objects.FindComponent<InGameUI>()!;
        var rect = hud.btnSkip!.GetComponent<UiRect>()!;
        // The button's pixels are valid only after a layout, and the tap is aimed at them.
        rect.FindComponentUpward<Canvas>()!.EnsureLayout();
        _driver.Tap(rect.ScreenRect.Center);
        Assert.Equal(AdPlacements.Pass, Publisher.Current?.Placement);
    }

    [Fact]
    public void SkipVideoLeftOpenLong_LevelStandsStill_ThenTheSkipWins()
    {
        Publisher.AutoClose = false; // the player, not the video, decides when it closes
        StartLevel();
        TapSkip();
        // Read after the video has opened, so the clock must show this same value, to six
        // decimals, 30 seconds later.
        double gameTime = Engine.Clock.Time;
        int killed = Gm.level!.killedEnemies;

        // The video runs out after a few seconds; the player looks away for half a minute.
        _driver.AdvanceSeconds(30);
        Assert.NotNull(Publisher.Current);
        Assert.Equal(State.Playing, Gm.currentState);
        Assert.Equal(gameTime, Engine.Clock.Time, 6);
        Assert.Equal(killed, Gm.level!.killedEnemies);

        Publisher.Finish(AdResult.Success, "watched");

        _driver.StepUntil(() => Gm.currentState == State.Win, 600, "the paid skip to win");
        // Three more seconds make sure that the resumed level does not turn the win into a loss.
        _driver.AdvanceSeconds(3);
        Assert.Equal(State.Win, Gm.currentState);
    }

    [Fact]
    public void ExitPanelLeftOpen_LevelStandsStill()
    {
        StartLevel();
        double gameTime = Engine.Clock.Time;
        NativeAdManger.Current!.OnBackKey();
        _driver.AdvanceSeconds(20);
        Assert.Equal(State.Playing, Gm.currentState);
        Assert.Equal(gameTime, Engine.Clock.Time, 6);
        NativeAdManger.Current!.OnCloseExit();
        // Proves that closing the panel releases the clock; a clock stuck for good would pass the
        // checks above.
        _driver.AdvanceSeconds(0.5f);
        Assert.True(Engine.Clock.Time > gameTime);
    }

    [Fact]
    public void TapOnTheTitlesVideoCard_OpensTheAdvertisement_NotTheLevel()
    {
        // Waits as StartLevel does but without its tap on the ground, because the level must still
        // be in Start.
        _driver.StepUntil(() => Engine.Scenes.ActiveSceneName == "Main" && GameManager.Instance?.currentState == State.Start
            && Engine.Objects.FindComponent<StartUI>() != null && !(NativeAdManger.Current?.tranSition?.Object.EnabledSelf ?? true), 1500, "title up");
        _driver.RunFrames(2);
        var card = Publisher.AreaOf(AdPlacements.PushView) ?? throw new InvalidOperationException("no video card on the title");
        // Aims at the centre of the native area, where both the card and the title could react to
        // the same tap.
        _driver.Tap(new Vector2(card.X + card.Width / 2, card.Y + card.Height / 2));
        _driver.RunFrames(2);
        Assert.Equal(State.Start, Gm.currentState);
        Assert.Equal(AdPlacements.PushView, Publisher.LandingOpen);

        var back = Publisher.LandingBackButton(Engine);
        _driver.Tap(new Vector2(back.X + back.Width / 2, back.Y + back.Height / 2));
        _driver.RunFrames(2);
        Assert.Null(Publisher.LandingOpen);
        Assert.Equal(State.Start, Gm.currentState); // the tap that closed the card starts nothing either

        // The same kind of tap on open ground does start the level, so the earlier Start results
        // come from the card taking the taps and not from dead input.
        _driver.Tap(new Vector2(270, 330));
        Assert.Equal(State.Playing, Gm.currentState);
    }
}
