/*
 * Checks the challenge's entry panel on the title screen: the plays left for the day, the
 * countdown to midnight, the play paid for with a video, and when the challenge button shows.
 * Title fills a settings store and starts Main on it, Open taps the button and returns the panel,
 * and the tests then read its texts and the store. ChallengeCount holds the plays left and RefTime
 * the day they belong to. The day and the countdown come from g.Now, which a test can move, not
 * from the engine's clock.
 */
using System.Globalization;
using FlingHand.Game.Challenge;
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.UI.Layout;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Challenge;

public class ChallengePanelTests
{
    /// <summary>
    /// From this time to midnight is 03:07:59, the countdown expected below.
    /// </summary>
    private static readonly DateTime Evening = new(2026, 3, 14, 20, 52, 1);

    /// <summary>"Main" with every level of the list won, on a store holding the given day's plays.</summary>
    private static ChallengeGame Title(int? count = null, string? refDay = null, DateTime? now = null, int levelIndex = 500)
    {
        // The keys must be in the store before the start, because the controller reads them when
        // it loads the progress. A null count or day leaves its key unset, as for a new player.
        var store = SettingsStore.InMemory();
        store.SetInt(StoredKeys.LevelIndex, levelIndex);
        if (count is int c) store.SetInt(StoredKeys.ChallengeCount, c);
        if (refDay != null) store.SetString(StoredKeys.RefTime, refDay);
        var g = ChallengeGame.Start(SceneNames.Main, store, now ?? Evening);
        g.Driver.RunFrames(2);
        return g;
    }

    /// <summary>
    /// Inactive objects are searched too, as some tests need the component while its button is
    /// hidden.
    /// </summary>
    private static ButtonChallengeMode Button(ChallengeGame g) => g.Engine.Objects.FindComponent<ButtonChallengeMode>(includeInactive: true)!;

    /// <summary>
    /// Goes through a real tap, so a hidden button fails here with a clear message. The panel is
    /// looked up even when inactive, so a tap that opens nothing fails on the assertion and not on
    /// a null.
    /// </summary>
    private static ChallengePanel Open(ChallengeGame g)
    {
        var mode = Button(g);
        g.Driver.RunFrames(2);
        Assert.True(mode.button!.Object.EnabledInTree, "the challenge button is not shown");
        g.Tap(mode.button);
        var panel = g.Engine.Objects.FindComponent<ChallengePanel>(includeInactive: true)!;
        Assert.True(panel.IsEnabledInTree, "the entry panel did not open");
        return panel;
    }

    [Fact]
    public void AFreshPlayer_SeesBothPlays_AndNoCountdown()
    {
        // With neither key set, the allowance starts at the full two.
        using var g = Title();
        Assert.True(g.Publisher.IsShowing(AdPlacements.PushView));
        var panel = Open(g);
        Assert.Equal("开始挑战(2/2)", panel.playText!.Text);
        Assert.Equal("最高分：0", panel.historyText!.Text);
        Assert.True(panel.btnPlay!.Object.EnabledInTree);
        Assert.False(panel.btnPlayAD!.Object.EnabledInTree);
        Assert.False(panel.countDown!.EnabledInTree);
        // The title's push view is closed while the panel is up, and back when it closes.
        Assert.False(g.Publisher.IsShowing(AdPlacements.PushView));
        Assert.Equal(State.Start, g.Gm.currentState);
        g.Tap(panel.btnClose!);
        g.Driver.RunFrames(2);
        Assert.False(panel.IsEnabledInTree);
        Assert.True(g.Publisher.IsShowing(AdPlacements.PushView));
        // The tap on the close button started no play.
        Assert.Equal(State.Start, g.Gm.currentState);
    }

    [Fact]
    public void APlay_UsesOneOfTheDay_AndOpensTheChallenge()
    {
        using var g = Title();
        var panel = Open(g);
        g.Tap(panel.btnPlay!);
        // A second tap during the fade costs nothing.
        g.Tap(panel.btnPlay!);
        g.Driver.StepUntil(() => g.Engine.Scenes.ActiveSceneName == SceneNames.BasketChallenge, 120, "the challenge");
        g.Driver.RunFrames(2);
        // Two plays less one. Had the second tap been charged as well, this would be 0.
        Assert.Equal(1, g.Store.GetInt(StoredKeys.ChallengeCount));
        Assert.Equal(State.Start, g.Gm.currentState);
        // This mark is what later hides the pointer beside the challenge button.
        Assert.Equal(1, g.Store.GetInt(StoredKeys.BasketChallengePlayed));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithThePlaysUsedUp_TheVideoPlayShows_WhenAVideoIsReady_AndTheCountdownRuns(bool videoReady)
    {
        using var g = Title(count: 0, refDay: "2026-03-14");
        // The outcome is scripted before the panel opens, since it decides whether the video
        // button or the note is shown.
        g.Publisher.Script(AdPlacements.ExtraChallenge, videoReady ? AdOutcome.WatchToEnd : AdOutcome.NotReady);
        var panel = Open(g);
        Assert.Equal("开始挑战(0/2)", panel.playText!.Text);
        Assert.False(panel.btnPlay!.Object.EnabledInTree);
        Assert.Equal(videoReady, panel.btnPlayAD!.Object.EnabledInTree);
        Assert.Equal(!videoReady, panel.noPlaysNote!.EnabledInTree);
        Assert.True(panel.countDown!.EnabledInTree);
        // 24:00:00 less 20:52:01.
        Assert.Equal("03:07:59", panel.countDownText!.Text);

        // On the device's clock, not the game's.
        g.Now = g.Now.AddSeconds(61);
        g.Driver.RunFrames(1);
        // The device clock moved 61 seconds while the engine ran a single frame, so the text can
        // only have come from the device clock.
        Assert.Equal("03:06:58", panel.countDownText.Text);
    }

    [Fact]
    public void TheVideoPlay_StartsTheChallenge_AndLeavesTheCountBelowZero()
    {
        using var g = Title(count: 0, refDay: "2026-03-14");
        g.Publisher.Script(AdPlacements.ExtraChallenge, AdOutcome.WatchToEnd);
        var panel = Open(g);
        g.Tap(panel.btnPlayAD!);
        // The limit of ten seconds of frames leaves room for the video to play before the scene
        // changes.
        g.Driver.StepUntil(() => g.Engine.Scenes.ActiveSceneName == SceneNames.BasketChallenge, 60 * 10, "the challenge after the video");
        // The video play is subtracted like an ordinary one, so 0 becomes -1.
        Assert.Equal(-1, g.Store.GetInt(StoredKeys.ChallengeCount));
        Assert.Contains(AdPlacements.ExtraChallenge, g.Publisher.Opened);
    }

    [Fact]
    public void AVideoClosedEarly_StartsNothing()
    {
        using var g = Title(count: 0, refDay: "2026-03-14");
        g.Publisher.Script(AdPlacements.ExtraChallenge, AdOutcome.CloseEarly);
        var panel = Open(g);
        g.Tap(panel.btnPlayAD!);
        // Waits long enough for a wrongly started scene change to show. The count must stay 0, not
        // -1.
        g.Seconds(3f);
        Assert.Equal(SceneNames.Main, g.Engine.Scenes.ActiveSceneName);
        Assert.Equal(0, g.Store.GetInt(StoredKeys.ChallengeCount));
    }

    [Fact]
    public void MorePlaysThanADaysInTheFile_AreCutToTheDays_AndNamed()
    {
        // The stored day is today, so the 2 comes from the upper limit and not from a daily
        // refill. The corrected number is also written back to the store.
        using var g = Title(count: 999, refDay: "2026-03-14");
        Assert.Equal("开始挑战(2/2)", Open(g).playText!.Text);
        Assert.Equal(2, g.Store.GetInt(StoredKeys.ChallengeCount));
        Assert.Contains(g.Engine.Log.Recent, e => e.Text.Contains("'challengeCount' holds 999"));
    }

    [Fact]
    public void AVideoPlayOnTheSameDay_ShowsMinusOne()
    {
        // Only the upper end is limited: a count below zero is shown as it stands for the rest of
        // that day.
        using var g = Title(count: -1, refDay: "2026-03-14");
        Assert.Equal("开始挑战(-1/2)", Open(g).playText!.Text);
    }

    [Theory]
    [InlineData(0, "2026-03-11", "开始挑战(2/2)", "2026-03-14")]   // none left, days back: refilled, today is the new day
    [InlineData(1, "2026-03-11", "开始挑战(1/2)", "2026-03-11")]   // one left: no refill, the day stays
    public void OpeningOnALaterDay_RefillsOnlyAnEmptyAllowance(int count, string refDay, string shown, string dayAfter)
    {
        using var g = Title(count: count, refDay: refDay);
        var panel = Open(g);
        Assert.Equal(shown, panel.playText!.Text);
        Assert.Equal(dayAfter, g.Store.GetString(StoredKeys.RefTime));
        // The controller's day must match the stored one, whether it was moved to today or left
        // alone.
        Assert.Equal(DateTime.Parse(dayAfter, CultureInfo.InvariantCulture), g.Gm.challengeTime);
    }

    [Fact]
    public void AcrossMidnight_TheOpenPanelCountsDownAgain_AndOnlyReopeningRefills()
    {
        using var g = Title(count: 0, refDay: "2026-03-14", now: new DateTime(2026, 3, 14, 23, 59, 50));
        var panel = Open(g);
        Assert.Equal("00:00:10", panel.countDownText!.Text);

        g.Now = new DateTime(2026, 3, 15, 0, 0, 5);
        g.Driver.RunFrames(1);
        // Five seconds past midnight the countdown aims at the next one: 24:00:00 less 00:00:05.
        // The open panel keeps its empty allowance.
        Assert.Equal("23:59:55", panel.countDownText.Text);
        Assert.Equal("开始挑战(0/2)", panel.playText!.Text);
        Assert.Equal(0, g.Store.GetInt(StoredKeys.ChallengeCount));

        // Opening the panel is what triggers the refill: the count is 0 and the stored day is now
        // in the past.
        g.Tap(panel.btnClose!);
        panel = Open(g);
        Assert.Equal("开始挑战(2/2)", panel.playText!.Text);
        Assert.Equal(2, g.Store.GetInt(StoredKeys.ChallengeCount));
        Assert.Equal("2026-03-15", g.Store.GetString(StoredKeys.RefTime));
        Assert.False(panel.countDown!.EnabledInTree);
    }

    [Theory]
    [InlineData(-1, false)] // the last level of the list not yet won
    [InlineData(0, true)]
    [InlineData(3, true)]
    public void TheChallengeButton_ShowsPastTheEndOfTheLevelList(int pastEnd, bool shown)
    {
        int levels;
        // A first game is started only to learn the length of the level list, and is disposed
        // before the real one begins. Index Length - 1 is the last level, so the button must first
        // show at Length.
        using (var probe = Title(levelIndex: 0)) levels = probe.Gm.Levels.Length;
        using var g = Title(levelIndex: levels + pastEnd);
        var mode = Button(g);
        Assert.Equal(shown, mode.button!.Object.EnabledInTree);
        // The pointer goes with the button here because the challenge has not been entered on this
        // store.
        Assert.Equal(shown, mode.tutorialArrow!.Owner.EnabledInTree);
    }

    [Fact]
    public void ThePointer_GoesOnceTheChallengeWasEntered()
    {
        // The store is filled by hand because Title has no parameter for the entered mark. The
        // level index matches Title's default, so the button itself still shows.
        var store = SettingsStore.InMemory();
        store.SetInt(StoredKeys.LevelIndex, 500);
        store.SetInt(StoredKeys.BasketChallengePlayed, 1);
        using var g = ChallengeGame.Start(SceneNames.Main, store);
        g.Driver.RunFrames(2);
        var mode = Button(g);
        Assert.True(mode.button!.Object.EnabledInTree);
        Assert.False(mode.tutorialArrow!.Owner.EnabledInTree);
    }
}
