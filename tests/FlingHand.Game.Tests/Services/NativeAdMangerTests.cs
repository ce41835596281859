/*
 * Drives the advertisement facade through ScreenTestGame, whose publisher plays scripted outcomes
 * and records what was opened, shown and reported. Tests call the facade, advance frames or
 * seconds so that delayed work can run, then compare the facade's state with the publisher's. They
 * cover rewarded videos, tips, the push view, interstitials, native cards against the banner,
 * level statistics, the exit panel and the fades. Several placements share state, notably
 * closePushPanel and isOpenYs, so the order of calls matters in most sequences here.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Ui;
using FlingHand.Game.UI.Layout;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Services;

public class NativeAdMangerTests
{
    [Fact]
    public void NativePlacement_OpenOnAScreen_ClosesWithItsScene()
    {
        // A win screen's native card must not stay over the next level's play.
        using var game = new ScreenTestGame();
        // The argument is a delay; even at zero the card is checked after frames have run, not
        // straight after the call.
        game.Ads.OpenNativeAd(0);
        game.Frames(2);
        Assert.True(game.Ads.isOpenYs);
        Assert.NotNull(game.Publisher.AreaOf(AdPlacements.Native));

        // Loading a scene must reset the facade's flag as well as the publisher's area. A stale
        // isOpenYs would claim a card that is no longer there.
        game.Engine.Scenes.LoadScene(ScreenTestGame.SceneName);
        game.Frames(2);
        Assert.False(game.Ads.isOpenYs);
        Assert.Null(game.Publisher.AreaOf(AdPlacements.Native));
    }

    [Fact]
    public void OpenAd_NotReady_ShowsTipAndNeverRewards()
    {
        using var game = new ScreenTestGame();
        game.Publisher.Script(AdPlacements.Pass, AdOutcome.NotReady);
        int rewards = 0;
        // Readiness is settled when the call is made: the callback is dropped and a tip takes its
        // place.
        game.Ads.OpenAd(AdPlacements.Pass, () => rewards++);
        game.Frames(2);
        Assert.Equal("视频广告未加载完成，请稍后再试！", game.Ads.cur_tip);
        Assert.Equal(1, game.Ads.LiveTipCount);

        // Becoming ready later does not bring the dropped reward back.
        game.Publisher.Script(AdPlacements.Pass, AdOutcome.WatchToEnd);
        // Eight seconds outlast a scripted video, which the reward test below allows seven for, so
        // a late retry would show up as a reward or as an opened placement.
        game.Seconds(8);
        Assert.Equal(0, rewards);
        Assert.DoesNotContain(AdPlacements.Pass, game.Publisher.Opened);
    }

    /// <summary>
    /// Watching to the end pays once and leaves the tip empty; closing early pays nothing and
    /// explains why in the tip.
    /// </summary>
    [Theory]
    [InlineData(AdOutcome.WatchToEnd, 1, "")]
    [InlineData(AdOutcome.CloseEarly, 0, "视频广告未观看完整！")]
    public void OpenAd_RewardsOnlyOnSuccess(AdOutcome outcome, int expectedRewards, string expectedTip)
    {
        using var game = new ScreenTestGame();
        game.Publisher.Script(AdPlacements.LevelWinBonus, outcome);
        int rewards = 0;
        game.Ads.OpenAd(AdPlacements.LevelWinBonus, () => rewards++);
        game.Seconds(7);
        Assert.Equal(expectedRewards, rewards);
        Assert.Equal(expectedTip, game.Ads.cur_tip);
    }

    /// <summary>
    /// The caption depends on both placement and language, and a placement without a text of its
    /// own falls back to the general "reward" wording.
    /// </summary>
    [Theory]
    [InlineData(AdPlacements.Pass, GameLanguages.Chinese, "看完视频，跳过本关", "广告")]
    [InlineData(AdPlacements.LevelWinBonus, GameLanguages.Chinese, "看完视频，金币翻五倍", "广告")]
    [InlineData(AdPlacements.Skin, GameLanguages.English, "Watch the video for a hand code", "AD")]
    [InlineData("unknown_mfzs", GameLanguages.English, "Watch the video for a reward", "AD")]
    public void OpenAd_TellsThePlayerWhatTheVideoPays(string placement, string language, string caption, string badge)
    {
        using var game = new ScreenTestGame(language: language);
        game.Publisher.Script(placement, AdOutcome.WatchToEnd);
        game.Ads.OpenAd(placement, () => { });
        // No frame has run yet, so the request must reach the publisher within the OpenAd call
        // itself.
        Assert.Equal(placement, game.Publisher.Current?.Placement);
        Assert.Equal(caption, game.Publisher.Current!.Caption);
        // The overlay around it speaks the game's language.
        Assert.Equal(badge, game.Publisher.Texts.Badge);
    }

    /// <summary>
    /// Two refusals are told apart: a placement that is not ready produces a tip, while a ready one
    /// refused by a busy publisher stays silent and loses its callback.
    /// </summary>
    [Fact]
    public void OpenAd_ResultNotReady_NeitherRewardsNorTips()
    {
        using var game = new ScreenTestGame();
        game.Publisher.Script(AdPlacements.Gold, AdOutcome.WatchToEnd);
        game.Publisher.Script(AdPlacements.Gift, AdOutcome.WatchToEnd);
        int gold = 0, gift = 0;
        game.Ads.OpenAd(AdPlacements.Gold, () => gold++);
        // Ready, but the service is busy with the first video: it answers −1.
        game.Ads.OpenAd(AdPlacements.Gift, () => gift++);
        game.Frames(3);
        Assert.Equal("", game.Ads.cur_tip);
        // The first video now runs to its end. Gold is paid once, and the refused gift request is
        // not queued behind it.
        game.Seconds(7);
        Assert.Equal(1, gold);
        Assert.Equal(0, gift);
        Assert.Equal("", game.Ads.cur_tip);
    }

    /// <summary>
    /// A repeat counts as a duplicate only when the text is equal and the gap short: 0.1 s
    /// suppresses it, 0.35 s does not. A different text at 0.1 s still adds a second tip.
    /// </summary>
    [Theory]
    [InlineData("连杀！", "连杀！", 0.1f, 1)]
    [InlineData("连杀！", "金币不足", 0.1f, 2)]
    [InlineData("连杀！", "连杀！", 0.35f, 2)]
    public void PopTip_SameTextWithinShortWindowShowsOnce(string first, string second, float gap, int expectedTips)
    {
        using var game = new ScreenTestGame();
        game.Ads.PopTip(first);
        // One frame lets the first tip appear before the gap is measured.
        game.Frames(1);
        game.Seconds(gap);
        game.Ads.PopTip(second);
        game.Frames(1);
        Assert.Equal(expectedTips, game.Ads.LiveTipCount);
    }

    [Fact]
    public void PopTip_FloatsUpFadesAndGoesAway()
    {
        using var game = new ScreenTestGame();
        game.Ads.PopTip("超能力效果已开启！");
        game.Frames(1);
        // Live tips are siblings of the p_tip template. Single fails if there is no tip or more
        // than one beside it.
        var tip = game.Ads.p_tip!.Parent!.Transform.Children.Select(c => c.Owner).Single(o => o != game.Ads.p_tip);
        var rect = tip.GetComponent<FlingHand.Runtime.UI.UiRect>()!;
        var group = tip.GetComponent<FlingHand.Runtime.UI.UiGroup>()!;
        Assert.Equal("超能力效果已开启！", tip.FindComponentDownward<FlingHand.Runtime.UI.UiText>()!.Text);
        // By about 0.6 s the tip has risen 50 units at full opacity. By 1.2 s it is fading and
        // still rising, and by 1.5 s it has been destroyed and no longer counts as live.
        game.Seconds(0.6f);
        Assert.Equal(50, rect.AnchorOffset.Y, 2);
        Assert.Equal(1, group.Alpha, 3);
        game.Seconds(0.6f);
        Assert.True(group.Alpha < 1 && rect.AnchorOffset.Y > 50);
        game.Seconds(0.3f);
        Assert.True(tip.IsDestroyed);
        Assert.Equal(0, game.Ads.LiveTipCount);
    }

    /// <summary>
    /// closePushPanel counts hide requests that are still open. ClosePushView adds one,
    /// OpenPushView takes one away, and the view shows once the count is back at zero.
    /// </summary>
    [Fact]
    public void PushView_ShowsOnlyWhenEveryHideWasMatched()
    {
        using var game = new ScreenTestGame();
        var ads = game.Ads;
        ads.OpenPushView();
        game.Frames(1);
        Assert.True(game.Publisher.IsShowing(AdPlacements.PushView));
        Assert.Equal(0, ads.closePushPanel);

        // Two hides need two opens: the count goes 2, then 1 with the view still hidden, then 0
        // with it visible.
        ads.ClosePushView();
        ads.ClosePushView();
        // Hiding takes effect at once, without a frame in between, whereas the openings are
        // checked after one.
        Assert.False(game.Publisher.IsShowing(AdPlacements.PushView));
        ads.OpenPushView();
        game.Frames(1);
        Assert.Equal(1, ads.closePushPanel);
        Assert.False(game.Publisher.IsShowing(AdPlacements.PushView));
        ads.OpenPushView();
        game.Frames(1);
        Assert.Equal(0, ads.closePushPanel);
        Assert.True(game.Publisher.IsShowing(AdPlacements.PushView));
    }

    /// <summary>
    /// The hide count is 1 when the opening is requested. Had that opening run, the count would be
    /// 0 and the push view would cover the screen beside the interstitial.
    /// </summary>
    [Fact]
    public void Interstitial_CancelsAPendingPushViewOpening()
    {
        using var game = new ScreenTestGame();
        var ads = game.Ads;
        ads.ClosePushView();
        // Both requests are made before any frame runs, so the opening is still pending when the
        // interstitial comes up.
        ads.OpenPlaqueAd(AdPlacements.ExitGame, 0);
        ads.OpenPushView();
        game.Frames(2);
        Assert.Contains(AdPlacements.ExitGame, game.Publisher.Opened);
        Assert.Equal(1, ads.closePushPanel);
        Assert.False(game.Publisher.IsShowing(AdPlacements.PushView));
    }

    /// <summary>
    /// The level index decides whether the interstitial is passed on: at index 0 the publisher
    /// receives nothing to show, at index 2 it does.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Interstitial_GoesThroughTheLevelGate(int levelIndex, bool shown)
    {
        using var game = new ScreenTestGame();
        game.Game.levelIndex = levelIndex;
        game.Ads.OpenPlaqueAd(AdPlacements.LevelFail, 0);
        game.Frames(2);
        Assert.Equal(shown, game.Publisher.Current?.Placement == AdPlacements.LevelFail);
    }

    /// <summary>
    /// Outside HuaWei the native card and the banner exclude each other, so opening one hides the
    /// other and clearing the card brings the banner back.
    /// </summary>
    [Fact]
    public void NativeAndBanner_TakeTurnsOutsideHuaWei()
    {
        using var game = new ScreenTestGame();
        var ads = game.Ads;
        game.Frames(1);
        Assert.True(game.Publisher.IsShowing(AdPlacements.Banner)); // opened once when the controller started
        ads.OpenNativeAd(0);
        game.Frames(1);
        Assert.True(ads.isOpenYs);
        Assert.True(game.Publisher.IsShowing(AdPlacements.Native));
        Assert.False(game.Publisher.IsShowing(AdPlacements.Banner));

        // OpenNoYsView covers the card for a while without ending it: isOpenYs stays true, which
        // lets CloseNoYsView show the same placement again.
        ads.OpenNoYsView();
        Assert.False(game.Publisher.IsShowing(AdPlacements.Native));
        Assert.True(ads.isOpenYs);
        ads.CloseNoYsView();
        Assert.True(game.Publisher.IsShowing(AdPlacements.Native));

        // Clearing ends the card for good, so unlike the temporary hiding above it resets isOpenYs
        // and restores the banner.
        ads.ClearNativeAd();
        Assert.False(ads.isOpenYs);
        Assert.False(game.Publisher.IsShowing(AdPlacements.Native));
        Assert.True(game.Publisher.IsShowing(AdPlacements.Banner));
        Assert.Equal(1, game.LogCount("清理原生"));
    }

    [Fact]
    public void NativeAndBanner_OnHuaWeiTheBannerStaysAndOpensOnce()
    {
        using var game = new ScreenTestGame();
        GlobalDate.SetGameChannel("huawei");
        var ads = game.Ads;
        game.Frames(1);
        // The count is a baseline, so the test asks whether a repeated OpenBanner adds an opening,
        // not how many there were before.
        int bannerOpens = game.Publisher.Opened.Count(p => p == AdPlacements.Banner);
        ads.OpenBanner();
        Assert.Equal(bannerOpens, game.Publisher.Opened.Count(p => p == AdPlacements.Banner));

        ads.OpenNativeAd(0);
        game.Frames(1);
        Assert.True(game.Publisher.IsShowing(AdPlacements.Banner));
        // The banner is closed first to show that closing the card afterwards does not bring it
        // back on this channel.
        ads.CloseBanner();
        ads.CloseNativeAd();
        Assert.False(game.Publisher.IsShowing(AdPlacements.Banner));
    }

    /// <summary>
    /// An unready card must leave the banner in place; otherwise the player would end up with
    /// neither.
    /// </summary>
    [Fact]
    public void NativeAd_NotReady_DoesNothing()
    {
        using var game = new ScreenTestGame();
        game.Publisher.SetReady(AdPlacements.Native, false);
        game.Frames(1);
        game.Ads.OpenNativeAd(0);
        game.Frames(1);
        Assert.False(game.Ads.isOpenYs);
        Assert.True(game.Publisher.IsShowing(AdPlacements.Banner));
    }

    /// <summary>
    /// Events carry one-based names, so index 0 is L_1. In the second row a fail and a win of index
    /// 4 are both reported, but the second fail is dropped. In the third, a fail at index 1 after a
    /// win at index 2 reports nothing, while index 3 does.
    /// </summary>
    public static IEnumerable<object[]> StatSequences() => new[]
    {
        // (calls, expected events) — calls are "enter:i", "win:i", "fail:i" with zero-based i.
        new object[] { new[] { "enter:0", "enter:0", "enter:1" }, new[] { "level_start:L_1", "level_start:L_2" } },
        new object[] { new[] { "fail:4", "win:4", "fail:4" }, new[] { "level_fail:L_5", "level_finish:L_5" } },
        new object[] { new[] { "win:2", "win:2", "fail:1", "fail:3" }, new[] { "level_finish:L_3", "level_fail:L_4" } },
    };

    [Theory]
    [MemberData(nameof(StatSequences))]
    public void LevelStatistics_EachLevelReportedOncePerEvent(string[] calls, string[] expected)
    {
        using var game = new ScreenTestGame();
        foreach (var call in calls)
        {
            var parts = call.Split(':');
            int level = int.Parse(parts[1]);
            switch (parts[0])
            {
                case "enter": game.Ads.LevelEnterStat(level); break;
                case "win": game.Ads.LevelSueccessStat(level); break;
                default: game.Ads.LevelFailStat(level); break;
            }
        }
        // Publisher.Events also holds events without a level, so those are filtered out before the
        // order is compared.
        var seen = game.Publisher.Events
            .Select(e => System.Text.Json.Nodes.JsonNode.Parse(e)!)
            .Where(j => j["level"] != null)
            .Select(j => $"{j["event"]}:{j["level"]}")
            .ToArray();
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void LevelStatistics_SurviveARestartButNotAClearedStore()
    {
        // Both games share this store, which stands for the settings kept between two runs of the
        // program.
        var store = SettingsStore.InMemory();
        using (var first = new ScreenTestGame(store: store))
        {
            first.Ads.LevelEnterStat(0);
            Assert.Single(first.Stats("level_start"));
        }
        using (var second = new ScreenTestGame(store: store))
        {
            second.Ads.LevelEnterStat(0);
            Assert.Empty(second.Stats("level_start"));
            Assert.Equal(1, second.LogCount("重复进入关卡 不统计：1"));
            // The same facade reports again after the clear, so the record of reported levels
            // lives in the store and not in a field.
            store.Clear();
            second.Ads.LevelEnterStat(0);
            Assert.Single(second.Stats("level_start"));
        }
    }

    [Fact]
    public void BackKey_OpensTheExitPanel_PausesAndRequestsTheExitInterstitial()
    {
        // The game is put into the Start state first, so the key arrives during a level, with a
        // native card open.
        using var game = new ScreenTestGame(e => GameManager.Instance!.SetState(State.Start));
        game.Ads.OpenNativeAd(0);
        PressEscape(game);
        Assert.True(game.Ads.IsExitPanelActive);
        Assert.Equal(0, game.Engine.Clock.TimeScale);
        Assert.False(game.Ads.isOpenYs);
        // Opening the panel files one hide request for the push view. Each further press adds
        // another, while resuming removes one.
        Assert.Equal(1, game.Ads.closePushPanel);
        game.Frames(2);
        Assert.Contains(AdPlacements.ExitGame, game.Publisher.Opened);

        // Once the advertisement is closed, a second press while the panel is open adds a second hide request.
        game.Publisher.Finish(AdResult.Success, "test");
        game.Frames(2);
        PressEscape(game);
        Assert.Equal(2, game.Ads.closePushPanel);
        game.Frames(2);

        game.Tap(game.Ads.btn_continue!);
        game.Frames(1);
        Assert.False(game.Ads.IsExitPanelActive);
        Assert.Equal(1, game.Engine.Clock.TimeScale);
        // Two presses and one resume leave 2 - 1 = 1, so the push view remains hidden even though
        // the game runs again.
        Assert.Equal(1, game.Ads.closePushPanel);
        Assert.False(game.Publisher.IsShowing(AdPlacements.PushView));
    }

    /// <summary>
    /// Resuming normally sets the time scale back to 1. While isTuto is set it must stay 0, or
    /// closing the panel would end the tutorial's pause.
    /// </summary>
    [Fact]
    public void ExitPanel_ResumingDuringATutorialPauseKeepsTheGameStill()
    {
        using var game = new ScreenTestGame();
        PressEscape(game);
        game.Publisher.Finish(AdResult.Success, "test");
        game.Frames(2);
        GlobalDate.isTuto = true;
        game.Ads.OnCloseExit();
        Assert.False(game.Ads.IsExitPanelActive);
        Assert.Equal(0, game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void ExitPanel_QuitEndsTheGameWithStatusZero()
    {
        using var game = new ScreenTestGame();
        PressEscape(game);
        // The key press also requested an interstitial, which is finished here before the button
        // is tapped.
        game.Publisher.Finish(AdResult.Success, "test");
        game.Frames(2);
        game.Tap(game.Ads.btn_exitGame!);
        Assert.True(game.Engine.QuitRequested);
        Assert.Equal(0, game.Engine.ExitCode);
    }

    /// <summary>
    /// When the publisher offers an exit dialog of its own, the facade hands over to it and neither
    /// shows the panel nor stops the clock.
    /// </summary>
    [Fact]
    public void BackKey_WithTheChannelsOwnDialog_LeavesThePanelHidden()
    {
        using var game = new ScreenTestGame();
        game.Publisher.SupportsExitDialog = true;
        PressEscape(game);
        Assert.True(game.Publisher.ExitDialogOpen);
        Assert.False(game.Ads.IsExitPanelActive);
        Assert.Equal(1, game.Engine.Clock.TimeScale);
        Assert.Equal(1, game.LogCount("---IsSupportExit"));
    }

    [Fact]
    public void Fades_RunOnRealTimeEvenWhenTheGameIsPaused()
    {
        using var game = new ScreenTestGame();
        var fade = game.Ads.tranSition!;
        // With the game clock stopped, a fade driven by scaled time would not move, and the alpha
        // checks below would fail.
        game.Engine.Clock.TimeScale = 0;
        game.Ads.TranSitionOut();
        game.Frames(1);
        Assert.True(fade.Object.EnabledSelf);
        game.Seconds(0.45f);
        Assert.Equal(1, fade.Alpha, 3);
        Assert.True(fade.Object.EnabledSelf); // stays black until the next scene fades in

        game.Ads.TranSitionIn();
        // At 0.2 s the fade is partway, so a jump straight to clear fails. By 0.45 s it is done
        // and the object is switched off.
        game.Seconds(0.2f);
        Assert.InRange(fade.Alpha, 0.05f, 0.95f);
        game.Seconds(0.25f);
        Assert.False(fade.Object.EnabledSelf);
    }

    [Fact]
    public void ASecondFacade_RemovesItsWholeObject()
    {
        using var game = new ScreenTestGame();
        var first = game.Ads;
        // A full second overlay is built, not just a component, so the test can see that the
        // copy's whole object goes.
        var copy = game.Engine.Spawn(AdOverlayLayout.Create(game.Engine));
        game.Frames(1);
        Assert.True(copy.IsDestroyed);
        // Both accessors must still lead to the first facade; a copy that registered itself before
        // being destroyed would leave them pointing at a dead object.
        Assert.Same(first, NativeAdManger.Current);
        Assert.Same(first, AdFacade.Current);
    }

    /// <summary>
    /// Holds Escape for one frame and releases it for another, so that a following call counts as a
    /// new press. Callers should expect two frames to have passed.
    /// </summary>
    private static void PressEscape(ScreenTestGame game)
    {
        game.Host.Input.PressKey(Key.Escape);
        game.Frames(1);
        game.Host.Input.ReleaseKey(Key.Escape);
        game.Frames(1);
    }
}
