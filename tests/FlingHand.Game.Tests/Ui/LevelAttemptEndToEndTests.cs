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
/// The whole loop of level attempts from the loading screen on, driven through the window's input
/// (taps on the screens) with scripted advertisements: title, play, win screen with its coin burst
/// and bonus, next level, a loss, the fail screen and its restart.
/// </summary>
public sealed class LevelAttemptEndToEndTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly GameDriver _driver;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "flinghand-e2e", Guid.NewGuid().ToString("N"));

    public LevelAttemptEndToEndTests()
    {
        _host = new HeadlessHost(GameScenes.Definition(), new HostOptions { DataDirectory = _dataDir, LogToConsole = false, Seed = 3 }, SettingsStore.InMemory());
        _driver = new GameDriver(_host);
    }

    private Engine Engine => _host.Engine;
    private GameManager Gm => GameManager.Instance!;
    private LocalPublisherService Publisher => (LocalPublisherService)Engine.Services.Get<IPublisherService>()!;
    private static readonly Vector2 OpenGround = new(270, 330);

    private T Find<T>() where T : class => Engine.Objects.FindComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on screen.");

    private void Tap(Component widget)
    {
        var rect = widget.GetComponent<UiRect>()!;
        rect.FindComponentUpward<Canvas>()!.EnsureLayout();
        _driver.Tap(rect.ScreenRect.Center);
    }

    private void WaitForTitle(int levelIndex)
    {
        _driver.StepUntil(() => Engine.Scenes.ActiveSceneName == "Main" && GameManager.Instance?.currentState == State.Start
            && Engine.Objects.FindComponent<StartUI>() != null && !(NativeAdManger.Current?.tranSition?.Object.EnabledSelf ?? true), 1500, "title up");
        Assert.Equal(levelIndex, Gm.levelIndex);
    }

    /// <summary>Starts the level with a tap on the ground and wins it through the HUD's skip video.</summary>
    private void PlayAndWinBySkipVideo()
    {
        _driver.Tap(OpenGround);
        Assert.Equal(State.Playing, Gm.currentState);
        var hud = Find<InGameUI>();
        Assert.True(hud.btnSkip!.Object.EnabledInTree);
        Tap(hud.btnSkip);
        Assert.Equal(AdPlacements.Pass, Publisher.Current?.Placement);
        _driver.StepUntil(() => Gm.currentState == State.Win, 600, "win");
    }

    [Fact]
    public void TitleTapWinBonusNextLevel_ThenALossAndARestart()
    {
        Publisher.Script(AdPlacements.Pass, AdOutcome.WatchToEnd);
        Publisher.Script(AdPlacements.LevelWinBonus, AdOutcome.WatchToEnd);
        WaitForTitle(0);
        var title = Find<StartUI>();
        Assert.EndsWith(" 1", Find<StartScreen>().levelText!.Text);
        Assert.True(Publisher.IsShowing(AdPlacements.PushView));

        // A tap on the title's buttons does not start play: the settings open and close again.
        Tap(title.btnSettings!);
        Assert.Equal(State.Start, Gm.currentState);
        var settings = Find<SettingPanel>();
        Assert.True(settings.IsOpen);
        Tap(settings.btn_close!);
        Assert.False(settings.IsOpen);
        Assert.Equal(State.Start, Gm.currentState);

        // Level 1, played by the bot through the input: it taps to start and throws until the level is won.
        int coinsBefore = Gm.coins;
        var ownInput = Engine.Input.Source;
        var bot = FlingHand.Game.Tools.Bot.PlayBot.Install(Engine, new FlingHand.Game.Tools.Bot.LevelRange(1, 1));
        bot.QuitWhenDone = false;
        _driver.StepUntil(() => bot.Results.Count == 1, 60 * 120, "the bot to finish level 1");
        Engine.Input.Source = ownInput;
        Assert.True(bot.Results[0].Won);
        Assert.True(bot.Results[0].Throws >= 1);
        Assert.Equal(State.Win, Gm.currentState);
        Assert.Equal(1, Gm.levelIndex);
        int paid = Gm.coins - coinsBefore;
        Assert.True(paid > 0);
        Assert.Single(Publisher.Events, e => e.Contains("\"level_start\"") && e.Contains("L_1"));
        Assert.Single(Publisher.Events, e => e.Contains("\"level_finish\"") && e.Contains("L_1"));

        // The win screen: the coin burst flies to the counter, which counts up.
        _driver.RunFrames(1);
        var win = Find<WinScreenUI>();
        var burst = Find<WinCoinsEffect>();
        Assert.Equal(WinCoinsEffect.CoinCount, burst.coins.Count);
        var counter = Find<CoinUI>();
        Assert.True(counter.Object.EnabledInTree);
        Assert.Equal(paid.ToString(), win.cointext!.Text);
        _driver.AdvanceSeconds(1.4f);
        Assert.All(burst.coins, c => Assert.True(c.Transform.LocalScale.X < 0.02f));
        Assert.Equal(Gm.coins, counter.coins);

        // After the first level the bonus is free: no video icon, no plain continue button.
        Assert.False(win.image_ad!.Object.EnabledInTree);
        Assert.False(win.buttonsContainer!.Object.EnabledInTree);
        Tap(win.doubleCoinsButton!);
        Assert.Equal(coinsBefore + 5 * paid, Gm.coins);
        Assert.DoesNotContain(AdPlacements.LevelWinBonus, Publisher.Opened);
        Assert.Equal("+" + 5 * paid, win.doubleCointext!.Text);

        // 1.8 s later the screen moves on (level index 1 offers no task) to level 2.
        WaitForTitle(1);
        Assert.DoesNotContain(AdPlacements.LevelWin, Publisher.Opened);

        // Level 2: this time the bonus costs a rewarded video, which the publisher plays to the end.
        PlayAndWinBySkipVideo();
        _driver.RunFrames(1);
        win = Find<WinScreenUI>();
        Assert.True(win.image_ad!.Object.EnabledInTree);
        Assert.True(win.buttonsContainer!.Object.EnabledInTree);
        int beforeBonus = Gm.coins;
        Tap(win.doubleCoinsButton!);
        Assert.Equal(AdPlacements.LevelWinBonus, Publisher.Current?.Placement);
        Assert.Equal(beforeBonus, Gm.coins);
        _driver.StepUntil(() => win.gotReward, 600, "bonus paid");
        Assert.Equal(beforeBonus + 4 * paid, Gm.coins);
        Assert.Equal(beforeBonus + 4 * paid, Engine.Store.GetInt(StoredKeys.Coins));

        // Level 3 comes through the interstitial step; the bonus was paid, so no "level_win" advertisement.
        WaitForTitle(2);
        Assert.DoesNotContain(AdPlacements.LevelWin, Publisher.Opened);

        // The bonus video closed seconds ago: no interstitial may follow it so soon. The walk below
        // goes on back to back, so lift the cap for it.
        Assert.False(Publisher.IsInterstitialAllowed(AdPlacements.LevelFail, Gm.levelIndex));
        Publisher.InterstitialMinIntervalSeconds = 0;

        // A loss: the hand is killed, the fail screen opens, its restart requests "level_fail".
        _driver.Tap(OpenGround);
        Assert.Equal(State.Playing, Gm.currentState);
        Gm.player!.Hit(1000);
        _driver.StepUntil(() => Gm.currentState == State.Fail, 120, "fail");
        _driver.RunFrames(1);
        var fail = Find<FallScreenUI>();
        Assert.True(NativeAdManger.Current!.isOpenYs);
        Assert.Single(Publisher.Events, e => e.Contains("\"level_fail\"") && e.Contains("L_3"));
        Tap(fail.btnRestart!);
        _driver.RunFrames(2);
        Assert.Contains(AdPlacements.LevelFail, Publisher.Opened);
        Assert.False(NativeAdManger.Current!.isOpenYs);
        Publisher.Finish(AdResult.Success, "watched");
        WaitForTitle(2);
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
