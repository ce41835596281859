/*
 * Tests the win and fail screens that follow a level, with the advertisement outcomes scripted.
 * Most tests build a ScreensOverLevel at a chosen level index, reach the win screen through Win,
 * tap its buttons and then check coins, opened placements and the static GlobalDate flags.
 * Outcomes have to be scripted before the tap that requests the video. Winning raises the level
 * index by one, so the expected offers and gifts follow from the index after the win.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.UI;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Tests.Ui;

public class EndScreenTests
{
    /// <summary>Plays the scripted level and kills every enemy; returns the win screen.</summary>
    private static WinScreenUI Win(ScreensOverLevel s)
    {
        s.StartPlay();
        for (int i = 0; i < s.Level.totalEnemies; i++) s.Level.Kill();
        // The win state is read only after two frames, which gives the level's result time to
        // reach the game manager and the win screen time to appear.
        s.Game.Frames(2);
        Assert.Equal(State.Win, s.Gm.currentState);
        return s.Find<WinScreenUI>()!;
    }

    [Fact]
    public void OrdinaryLevel_BonusAddsFourTimesItsCoinsAndShowsTheFiveFoldTotal()
    {
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 4);
        s.Game.Publisher.Script(AdPlacements.LevelWinBonus, AdOutcome.WatchToEnd);
        // Taken before the win, so both payments show against it: 150 for the level, then 4 × 150
        // = 600 for the bonus, 750 in all.
        int before = s.Gm.coins;
        var win = Win(s);
        Assert.Equal(before + 150, s.Gm.coins);
        Assert.Equal("150", win.cointext!.Text);
        Assert.True(win.image_ad!.Object.EnabledInTree);
        s.Game.Tap(win.doubleCoinsButton!);
        // The tap only opens the video; the coins come when it has been watched to the end, so
        // frames are stepped until gotReward is set.
        s.Game.Driver.StepUntil(() => win.gotReward, 600);
        Assert.Equal(before + 750, s.Gm.coins);
        Assert.Equal("+750", win.doubleCointext!.Text);
        Assert.True(win.AfterRewardedFX!.EnabledSelf);
        Assert.False(win.doubleCoinsButton!.Object.EnabledSelf);
        Assert.True(s.Gm.RewardedWatchedInLevel);
    }

    [Fact]
    public void Bonus_NotWatchedToTheEndPaysNothingAndTheScreenStays()
    {
        // Level 6 reaches no hand's unlock level, so the continue button is not held back for a claim.
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 5);
        s.Game.Publisher.Script(AdPlacements.LevelWinBonus, AdOutcome.CloseEarly);
        var win = Win(s);
        // Read after the win, so the level's own pay is already included and any further change
        // could come only from the bonus.
        int coins = s.Gm.coins;
        s.Game.Tap(win.doubleCoinsButton!);
        s.Game.Frames(5);
        Assert.Equal(coins, s.Gm.coins);
        Assert.False(win.gotReward);
        Assert.Equal("视频广告未观看完整！", s.Game.Ads.cur_tip);
        Assert.True(win.buttonsContainer!.Object.EnabledInTree);
    }

    [Fact]
    public void TaskLevel_ShowsFiveHundredAndNoBonusButton()
    {
        using var s = new ScreensOverLevel(l => { l.isTask = true; l.totalDiamond = 1; }, gm => { gm.levelIndex = 5; gm.taskLevelIndex = 4; });
        s.StartPlay();
        // One diamond out of a total of one wins the task level with no kill, which is why Win is
        // not used here.
        s.Level.collectDiamond = 1;
        s.Game.Frames(2);
        Assert.Equal(State.Win, s.Gm.currentState);
        var win = s.Find<WinScreenUI>()!;
        Assert.Equal("500", win.cointext!.Text);
        Assert.False(win.doubleCoinsButton!.Object.EnabledSelf);
    }

    /// <summary>
    /// The offer depends on the index after the win: 2 becomes 3 and 5 becomes 6, both multiples of
    /// three, while 3 becomes 4 and gets none. With fewer than two task levels played it is free
    /// and needs no video; from two on it appears only if the mission video is ready.
    /// </summary>
    [Theory]
    // level index before the win, task levels played, mission video ready → offer, free button, video button
    [InlineData(2, 0, true, true, true, false)]
    [InlineData(2, 1, false, true, true, false)]
    [InlineData(2, 2, true, true, false, true)]
    [InlineData(2, 2, false, false, false, false)]
    [InlineData(3, 0, true, false, false, false)]
    [InlineData(5, 3, true, true, false, true)]
    public void TaskOffer_EveryThirdLevelFreeTwiceThenForAVideo(int before, int tasks, bool missionReady, bool offered, bool free, bool video)
    {
        using var s = new ScreensOverLevel(progress: gm => { gm.levelIndex = before; gm.taskLevelIndex = tasks; });
        if (!missionReady) s.Game.Publisher.Script(AdPlacements.Mission, AdOutcome.NotReady);
        s.Game.Publisher.Script(AdPlacements.Buff, AdOutcome.NotReady); // no ability offer over the screen at level 4
        var win = Win(s);
        // This is the plain continue button, which leaves without the bonus; the task offer, if
        // due, comes up at this point.
        s.Game.Tap(win.buttonsContainer!);
        Assert.Equal(offered, win.TaskOfferShown);
        if (offered)
        {
            Assert.Equal(free, win.btn_task!.Object.EnabledSelf);
            Assert.Equal(video, win.btn_taskAd!.Object.EnabledSelf);
            // The offer's picture alternates with the number of task levels played: 0 and 2 show
            // the hostage, 1 and 3 the gem.
            bool hostage = tasks % 2 == 0;
            Assert.Equal(hostage, win.icon_hostage!.EnabledSelf);
            Assert.Equal(!hostage, win.icon_gem!.EnabledSelf);
            // The flag is set while the win screen is up and must be cleared again once the offer
            // covers it.
            Assert.False(s.Game.Ads.isOpenYs);
        }
        else Assert.False(win.Object.EnabledSelf); // went straight on to the next level
    }

    [Fact]
    public void TaskOffer_DecliningKeepsTheFreeOfferForNextTime()
    {
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 2);
        var win = Win(s);
        s.Game.Tap(win.buttonsContainer!);
        Assert.True(win.TaskOfferShown);
        s.Game.Tap(win.btn_closetask!);
        Assert.False(GlobalDate.startTask);
        // Declining leaves the count at 0, and the free button depends on that count being below
        // two, so the next offer is free as well.
        Assert.Equal(0, s.Gm.taskLevelIndex);
        Assert.False(win.Object.EnabledSelf);
    }

    [Fact]
    public void TaskOffer_TheFreeButtonAsksForATaskLevel()
    {
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 2);
        var win = Win(s);
        s.Game.Tap(win.buttonsContainer!);
        s.Game.Tap(win.btn_task!);
        // The button only raises the static flag and closes the screen; the flag is what asks the
        // next load for a task level.
        Assert.True(GlobalDate.startTask);
        Assert.False(win.Object.EnabledSelf);
    }

    [Fact]
    public void TaskOffer_TheVideoButtonStartsTheTaskOnlyAfterTheVideo()
    {
        using var s = new ScreensOverLevel(progress: gm => { gm.levelIndex = 2; gm.taskLevelIndex = 2; });
        s.Game.Publisher.Script(AdPlacements.Mission, AdOutcome.WatchToEnd);
        var win = Win(s);
        s.Game.Tap(win.buttonsContainer!);
        s.Game.Frames(2);
        Assert.Equal(AdPlacements.LevelWin, s.Game.Publisher.Current?.Placement); // leaving without the bonus
        // The interstitial has no scripted outcome here, so it is ended by hand before the offer's
        // video button can be tapped.
        s.Game.Publisher.Finish(AdResult.Success, "test");
        s.Game.Frames(2);
        s.Game.Tap(win.btn_taskAd!);
        // Checked straight after the tap, while the mission video is still running: the flag may
        // rise only when the video has finished.
        Assert.False(GlobalDate.startTask);
        s.Game.Driver.StepUntil(() => GlobalDate.startTask, 600);
        Assert.False(win.Object.EnabledSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void LeavingWithoutTheBonus_RequestsTheWinInterstitial(bool takeBonus, bool interstitial)
    {
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 3);
        s.Game.Publisher.Script(AdPlacements.LevelWinBonus, AdOutcome.WatchToEnd);
        s.Game.Publisher.Script(AdPlacements.Buff, AdOutcome.NotReady); // no ability offer over the screen at level 4
        var win = Win(s);
        if (takeBonus)
        {
            s.Game.Tap(win.doubleCoinsButton!);
            s.Game.Driver.StepUntil(() => win.gotReward, 600);
            // With the bonus paid the screen moves on by itself after a short delay, so time is
            // run instead of tapping continue.
            s.Game.Seconds(2f);
        }
        else s.Game.Tap(win.buttonsContainer!);
        s.Game.Frames(2);
        Assert.Equal(interstitial, s.Game.Publisher.Opened.Contains(AdPlacements.LevelWin));
        Assert.False(win.Object.EnabledSelf);
    }

    /// <summary>
    /// Winning turns index 9 into 10, a multiple of five, which raises the flag; 8 becomes 9 and
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(8, false)]
    public void GoingOn_FlagsTheSurpriseGiftAfterEveryFifthLevel(int before, bool surprise)
    {
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = before);
        var win = Win(s);
        s.Game.Tap(win.buttonsContainer!);
        Assert.Equal(surprise, GlobalDate.popSurprised);
    }

    [Fact]
    public void WinScreen_HidesTheProgressHudAndShowsTheCoinCounter()
    {
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 4);
        var win = Win(s);
        Assert.False(s.Screens.Hud.LevelProgressRoot.EnabledSelf);
        Assert.True(s.Screens.Hud.CoinCounter.EnabledSelf);
        Assert.True(s.Game.Ads.isOpenYs);
        // The burst must already hold its full number of coins when the win screen comes up.
        Assert.Equal(WinCoinsEffect.CoinCount, s.Find<WinCoinsEffect>()!.coins.Count);
    }

    [Fact]
    public void FailScreen_OpensTheNativeAdAndItsRestartReloadsWithTheFailInterstitial()
    {
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 2);
        s.StartPlay();
        s.Gm.player!.Die();
        // The fail state follows the death with a delay, so time has to run before it is checked.
        s.Game.Seconds(0.6f);
        Assert.Equal(State.Fail, s.Gm.currentState);
        var fail = s.Find<FallScreenUI>()!;
        Assert.True(s.Game.Ads.isOpenYs);
        s.Game.Tap(fail.btnRestart!);
        s.Game.Frames(2);
        Assert.Contains(AdPlacements.LevelFail, s.Game.Publisher.Opened);
        Assert.False(s.Game.Ads.isOpenYs);
        // Restarting clears the native ad flag and brings up the transition cover, which shows
        // that the reload has begun.
        Assert.True(s.Game.Ads.tranSition!.Object.EnabledSelf);
    }

    [Theory]
    [InlineData(false, "关卡失败")]
    [InlineData(true, "挑战失败")]
    public void FailScreen_SaysChallengeOnlyForATaskLevel(bool task, string expected)
    {
        // A task index of 3 is past the tutorial that stops the clock on the first task level, so
        // the wait for the fail state really passes. None of the three diamonds is collected, so
        // the task cannot be won first.
        using var s = new ScreensOverLevel(l => { l.isTask = task; l.totalDiamond = 3; }, gm => gm.taskLevelIndex = 3);
        s.StartPlay();
        s.Gm.player!.Die();
        s.Game.Seconds(0.6f);
        Assert.Equal(State.Fail, s.Gm.currentState);
        Assert.Equal(expected, s.Find<FallScreenUI>()!.title!.Text);
    }
}
