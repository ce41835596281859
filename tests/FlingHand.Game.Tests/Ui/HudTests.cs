/*
 * Tests the heads-up display during play: kill callouts, level progress and boss marker, coin
 * counter, buttons, task countdown and tutorial, key strip and time bar. Each test sets up a
 * ScreensOverLevel with a scripted level and saved progress, usually calls StartPlay, then runs
 * frames or seconds and reads the widgets. Timing is the heart of many cases, so the waits are
 * chosen to land just before or just after a change.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.UI;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Ui;

public class HudTests
{
    /// <summary>
    /// The window opens at a streak's first kill. With kills at 0, 0.2 and 0.5 the third comes too
    /// late, so the callout is for two; the late kill starts a streak of its own, and a single kill
    /// earns no callout.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.1f, 0.2f }, "triplekill")]
    [InlineData(new[] { 0f, 0.2f, 0.5f }, "doublekill")]
    [InlineData(new[] { 0f, 0.5f }, "")]
    [InlineData(new[] { 0f, 0.05f, 0.1f, 0.15f, 0.2f }, "megakill")]
    public void KillStreak_CountsKillsWithinTheWindowOfItsFirstKill(float[] killTimes, string expectedId)
    {
        using var s = new ScreensOverLevel(l => l.totalEnemies = 10);
        s.StartPlay();
        var progress = s.Screens.Hud.Progress;
        double start = s.Game.Engine.Clock.Time;
        foreach (float t in killTimes)
        {
            // Kill times are measured from the start of play. The small slack keeps rounding in
            // the clock from pushing a kill into the next frame.
            s.Game.Driver.StepUntil(() => s.Game.Engine.Clock.Time - start >= t - 1e-4, 100);
            s.Level.Kill();
        }
        // Long enough for the last window to close, yet short enough for the callout to be still
        // on screen.
        s.Game.Seconds(0.4f);
        var label = progress.killText!;
        string expected = expectedId == "" ? "" : s.Gm.getText(expectedId);
        Assert.Equal(expected != "", label.Object.EnabledSelf);
        if (expected != "") Assert.Equal(expected, label.Text);
        Assert.False(progress.killStreakInProgress);
    }

    [Fact]
    public void KillStreak_EndingWhileTheCalloutShowsOnlyChangesItsText()
    {
        using var s = new ScreensOverLevel(l => l.totalEnemies = 10);
        s.StartPlay();
        var label = s.Screens.Hud.Progress.killText!;
        s.Level.Kill();
        s.Level.Kill();
        s.Game.Seconds(0.4f);
        Assert.Equal(s.Gm.getText("doublekill"), label.Text);
        s.Game.Seconds(0.2f);
        float scaleBefore = label.Transform.LocalScale.X;
        // By now the pop-in has ended at full size, so a smaller scale later on could only come
        // from a second pop-in.
        Assert.Equal(1f, scaleBefore, 3);

        // These kills begin a second streak, which closes while the first callout is still
        // showing, so its text must change from two kills to three.
        s.Level.Kill();
        s.Level.Kill();
        s.Level.Kill();
        s.Game.Seconds(0.35f);
        Assert.Equal(s.Gm.getText("triplekill"), label.Text);
        Assert.Equal(1f, label.Transform.LocalScale.X, 3); // not thrown back to 0.6 by a new pop-in
        s.Game.Seconds(0.8f);
        Assert.False(label.Object.EnabledSelf); // the first callout's exit still runs on time
    }

    [Fact]
    public void KillStreak_ThatWinsTheLevelShowsOverTheWinScreenAndLeavesQuickly()
    {
        // With two enemies the second kill completes the double kill and wins the level at once,
        // so the callout has to outlive the change of state.
        using var s = new ScreensOverLevel(l => l.totalEnemies = 2);
        s.StartPlay();
        var label = s.Screens.Hud.Progress.killText!;
        s.Level.Kill();
        s.Level.Kill();
        s.Game.Frames(2);
        Assert.Equal(State.Win, s.Gm.currentState);
        s.Game.Seconds(0.35f);
        Assert.True(label.Object.EnabledSelf);
        Assert.Equal(s.Gm.getText("doublekill"), label.Text);
        s.Game.Seconds(0.6f);
        Assert.False(label.Object.EnabledSelf);
    }

    [Fact]
    public void ProgressBar_FillsWithKills()
    {
        using var s = new ScreensOverLevel(l => l.totalEnemies = 4);
        s.StartPlay();
        s.Level.Kill();
        s.Game.Frames(1);
        // One kill out of four fills a quarter of the bar. levelText1 carries the current level's
        // number and levelText2 the next one's.
        Assert.Equal(0.25f, s.Screens.Hud.Progress.linePro!.FillFraction, 3);
        Assert.Equal("1", s.Screens.Hud.Progress.levelText1!.Text);
        Assert.Equal("2", s.Screens.Hud.Progress.levelText2!.Text);
    }

    /// <summary>Fifty level templates; those at <paramref name="bossEntries"/> are boss levels.</summary>
    private static ObjectTemplate[] FiftyLevels(params int[] bossEntries) =>
        Enumerable.Range(0, 50).Select(i => new ObjectTemplate("Level" + i, _ =>
        {
            // The factory builds a new object at each instantiation, with the boss flag set from
            // the template's place in the list.
            var o = new SceneObject("Level" + i);
            o.AddComponent<ScriptedLevel>().bossLevel = bossEntries.Contains(i);
            return o;
        })).ToArray();

    /// <summary>
    /// Indexes inside the list map to themselves. Past its end the cases fit index % 47 + 3, where
    /// 47 is 50 less the first three: 50 gives 3 + 3 = 6, 93 gives 46 + 3 = 49 and 94 gives 0 + 3 =
    /// 3. The first index past the end therefore lands on entry 6, not 3.
    /// </summary>
    [Theory]
    [InlineData(49, 49)]
    [InlineData(50, 6)]
    [InlineData(93, 49)]
    [InlineData(94, 3)]
    [InlineData(0, 0)]
    public void LevelLookup_CyclesOverAllButTheFirstThree(int index, int entry)
    {
        var levels = FiftyLevels();
        using var s = new ScreensOverLevel(progress: gm => gm.Levels = levels);
        Assert.Same(levels[entry], s.Screens.Hud.Progress.getLevelFromIndex(index));
    }

    /// <summary>
    /// Index 49 is followed by 50, which wraps to entry 6, so the boss is next; at index 50 that
    /// same entry is the current level. Neither 10 nor 11 leads to entry 30, so no marker shows.
    /// </summary>
    [Theory]
    // level index, boss entry → next number hidden, current number hidden (the marker then takes its place)
    [InlineData(49, 6, true, false)]
    [InlineData(50, 6, false, true)]
    [InlineData(10, 30, false, false)]
    public void BossMarker_StandsInForTheBossLevelsNumber(int levelIndex, int bossEntry, bool nextHidden, bool currentHidden)
    {
        using var s = new ScreensOverLevel(progress: gm => { gm.Levels = FiftyLevels(bossEntry); gm.levelIndex = levelIndex; });
        var progress = s.Screens.Hud.Progress;
        Assert.Equal(nextHidden, !progress.levelText2!.Object.Parent!.EnabledSelf);
        Assert.Equal(currentHidden, !progress.levelText1!.Object.Parent!.EnabledSelf);
        Assert.Equal(nextHidden || currentHidden, progress.bossButton!.Owner.EnabledSelf);
        var marker = progress.bossButton.Owner.GetComponent<UiRect>()!;
        float currentPlace = progress.levelText1.Object.Parent!.GetComponent<UiRect>()!.AnchorOffset.X;
        float nextPlace = progress.levelText2.Object.Parent!.GetComponent<UiRect>()!.AnchorOffset.X;
        // The marker rests at the next level's place unless the current level is the boss, and
        // this holds even while it is hidden.
        Assert.Equal(currentHidden ? currentPlace : nextPlace, marker.AnchorOffset.X);
    }

    /// <summary>
    /// In these cases each step is the largest power of ten below the remaining distance, and at
    /// least 1. A distance of 1000 therefore moves by 100, not 1000, and 900 to 1000 moves by 10.
    /// Counting down works alike: 500 to 488 is 12 away, so it goes to 490, then by ones.
    /// </summary>
    [Theory]
    [InlineData(0, 1234, new[] { 1000, 1100, 1200, 1210, 1220, 1230, 1231, 1232, 1233, 1234 })]
    [InlineData(0, 1000, new[] { 100, 200, 300, 400, 500, 600, 700, 800, 900, 910 })]
    [InlineData(500, 488, new[] { 490, 489, 488, 488 })]
    public void CoinCounter_StepsTowardsTheWallet(int shown, int target, int[] firstSteps)
    {
        var seen = new List<int>();
        // Step is not called once the target is reached; the value just repeats, as the final 488
        // shows.
        for (int i = 0; i < firstSteps.Length; i++) seen.Add(shown = shown == target ? shown : CoinUI.Step(shown, target));
        Assert.Equal(firstSteps, seen);
    }

    [Fact]
    public void CoinCounter_ShowsEachFramesStepOnScreen()
    {
        using var s = new ScreensOverLevel();
        var coins = s.Screens.Hud.Coins;
        // The counter gets a frame to settle before the wallet changes; after that it takes one
        // step per frame.
        s.Game.Frames(1);
        s.Gm.coins += 1234;
        var shown = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            s.Game.Frames(1);
            shown.Add(coins.txtCoinsUI!.Text);
        }
        Assert.Equal(new[] { "1000", "1100", "1200", "1210" }, shown);
    }

    [Fact]
    public void SkipButton_HiddenOnTaskLevelsEvenWithAVideoReady()
    {
        using var task = new ScreensOverLevel(l => l.isTask = true, gm => gm.taskLevelIndex = 5);
        using var ordinary = new ScreensOverLevel();
        // Confirms that the skip video is ready in the ordinary set-up, where the button must
        // therefore be visible.
        Assert.True(ordinary.Game.Publisher.IsReady(AdPlacements.Pass));
        Assert.False(task.Screens.Hud.Hud.btnSkip!.Object.EnabledSelf);
        Assert.True(ordinary.Screens.Hud.Hud.btnSkip!.Object.EnabledSelf);
    }

    [Theory]
    [InlineData(99, 99, false)]
    [InlineData(100, 0, true)]
    public void PowerButton_FiresOnlyWithAFullCharge(int energy, int energyAfter, bool powerOn)
    {
        using var s = new ScreensOverLevel(progress: gm => { gm.powerState = 1; gm.powerEnergy = energy; });
        s.StartPlay();
        var hud = s.Screens.Hud.Hud;
        // The button must be visible at either charge, so the case with 99 shows a tap being
        // refused for lack of energy, not a tap on a hidden button.
        Assert.True(hud.btnPower!.Object.EnabledInTree);
        s.Game.Tap(hud.btnPower);
        Assert.Equal(energyAfter, s.Gm.powerEnergy);
        Assert.Equal(powerOn, GlobalDate.openSuperisePower);
        Assert.Equal(powerOn, hud.m_powerEff!.EnabledSelf);
        // The fill is the energy over 100: a refused tap leaves 0.99 and a fired power empties it.
        Assert.Equal(powerOn ? 0 : 0.99f, hud.m_powerEnergy!.FillFraction, 3);
    }

    [Fact]
    public void RestartButton_ReloadsAndRequestsItsInterstitial()
    {
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 3);
        s.StartPlay();
        s.Game.Tap(s.Screens.Hud.Hud.btnRestart!);
        s.Game.Frames(2);
        Assert.Contains(AdPlacements.RestartGame, s.Game.Publisher.Opened);
        Assert.True(s.Game.Ads.tranSition!.Object.EnabledSelf);
    }

    /// <summary>
    /// Hostage tasks allow 15 seconds and diamond tasks 20, each with its own goal line.
    /// </summary>
    [Theory]
    [InlineData(true, 15f, "保护人质的安全")]
    [InlineData(false, 20f, "收集场上所有钻石")]
    public void TaskCountdown_RunsOutAndEndsTheTask(bool hostage, float seconds, string goal)
    {
        using var s = new ScreensOverLevel(l => { l.isTask = true; l.isHostage = hostage; l.totalDiamond = 3; }, gm => gm.taskLevelIndex = 3);
        var hud = s.Screens.Hud.Hud;
        Assert.Equal(goal, hud.m_taskTile!.Text);
        // The player reads the title for a while: the clock waits for the tap that starts play.
        s.Game.Seconds(seconds + 5);
        Assert.Equal(seconds, hud.timeCoutDown);
        Assert.False(GlobalDate.taskEnd);
        s.StartPlay();
        s.Game.Seconds(seconds - 1.5f);
        Assert.False(GlobalDate.taskEnd);
        // About 1.5 seconds remain and the text reads 2, so the display rounds up. The 1.6 seconds
        // that follow carry the clock just past zero.
        Assert.Equal("2", hud.taskCountdown!.Text);
        s.Game.Seconds(1.6f);
        Assert.True(GlobalDate.taskEnd);
        Assert.False(hud.taskObjCountdown!.EnabledSelf);
    }

    [Fact]
    public void TaskTutorial_PausesTheFirstTaskLevelsUntilStarted()
    {
        using var s = new ScreensOverLevel(l => { l.isTask = true; l.isHostage = true; }, gm => gm.taskLevelIndex = 0);
        var hud = s.Screens.Hud.Hud;
        s.Game.Frames(2);
        Assert.True(GlobalDate.isTuto);
        Assert.Equal(0, s.Game.Engine.Clock.TimeScale);
        Assert.True(hud.tutoHistorge!.EnabledSelf);
        float left = hud.timeCoutDown;
        // The time scale is 0, so this second of frames must take nothing off the countdown.
        s.Game.Seconds(1);
        Assert.Equal(left, hud.timeCoutDown);

        s.Game.Tap(hud.tutoStartButtons[0]);
        Assert.False(GlobalDate.isTuto);
        // Starting has to restore the time scale as well as hide the tutorial, or the level would
        // stay frozen.
        Assert.Equal(1, s.Game.Engine.Clock.TimeScale);
        Assert.False(hud.tutoHistorge.EnabledSelf);
    }

    [Fact]
    public void KeyStrip_ShowsTheKeysHeldThenSlidesAway()
    {
        using var s = new ScreensOverLevel(progress: gm => gm.keys = 1);
        s.StartPlay();
        var keys = s.Screens.Hud.Keys;
        Assert.False(keys.Object.EnabledSelf);
        // One key was held already, so the pickup makes two, and the first two of the three icons
        // light up. The strip stays hidden until a pickup, even with a key in hand.
        s.Gm.pickupKey();
        s.Game.Frames(1);
        Assert.True(keys.Object.EnabledSelf);
        Assert.Equal(new[] { true, true, false }, keys.keysActive.Select(k => k.EnabledSelf));
        s.Game.Seconds(2.6f);
        Assert.False(keys.Object.EnabledSelf);
    }

    [Fact]
    public void TimeBar_WithExtraTimeRunsOutLater()
    {
        using var s = new ScreensOverLevel();
        s.StartPlay();
        var timerObject = s.Game.Engine.Spawn(new FlingHand.Runtime.Core.SceneObject("TimeBar"));
        var bar = timerObject.AddComponent(new FlingHand.Runtime.Rendering.RectShape());
        var timer = timerObject.AddComponent<TimerUI>();
        timer.rect = bar;
        s.Game.Frames(1);
        timer.Activate();
        // Set after Activate, so extra time must count for a timer that is already running. The
        // bar has to last 27.9 seconds and run out, failing the level, by 28.1.
        timer.extraTime = 3;
        s.Game.Seconds(27.9f);
        Assert.Equal(State.Playing, s.Gm.currentState);
        Assert.True(bar.Width > 0);
        s.Game.Seconds(0.2f);
        Assert.Equal(State.Fail, s.Gm.currentState);
    }
}
