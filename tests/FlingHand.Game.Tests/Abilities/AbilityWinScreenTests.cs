/*
 * Plays a scripted level to a win and checks what the win screen then does about abilities: how
 * the unlock bar fills and when the offer to unlock them for a video appears. A test sets progress
 * such as levelIndex in the ScreensOverLevel callback, calls Win, then looks up the bar or the
 * offer in that same game. The tests step game time themselves, so an assert between two steps
 * checks one moment of the animation. At index 3 the offer covers the bar and holds back its fill,
 * so tests must answer it or script the Buff video as not ready.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Ui;
using FlingHand.Game.UI;
using FlingHand.Game.UI.Abilities;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Tests.Abilities;

public class AbilityWinScreenTests
{
    /// <summary>Wins the scripted level from <paramref name="levelIndex"/>; the controller then advances it by one.</summary>
    private static WinScreenUI Win(ScreensOverLevel s)
    {
        s.StartPlay();
        // The win comes from kills alone: one per enemy the level counts, then two frames for the
        // state to change.
        for (int i = 0; i < s.Level.totalEnemies; i++) s.Level.Kill();
        s.Game.Frames(2);
        Assert.Equal(State.Win, s.Gm.currentState);
        return s.Find<WinScreenUI>()!;
    }

    /// <summary>
    /// Includes inactive objects, so a test can get the bar and assert that it is hidden.
    /// </summary>
    private static AbilityProgressUI? Bar(ScreensOverLevel s) =>
        s.Game.Engine.Objects.FindComponent<AbilityProgressUI>(includeInactive: true);

    [Theory]
    // level index before the win → label at once, label after the fill
    [InlineData(0, "0%", "25%")]
    [InlineData(1, "25%", "50%")]
    [InlineData(2, "50%", "75%")]
    [InlineData(3, "75%", "100%")]
    public void UnlockBar_FillsTowardTheUnlockLevelAfterASecond(int before, string first, string last)
    {
        // The win raises the index by one, so the bar runs from before/4 to (before + 1)/4: index
        // 2 starts at 50% and ends at 75%.
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = before);
        s.Game.Publisher.Script(AdPlacements.Buff, AdOutcome.NotReady); // no offer over the bar
        Win(s);
        var bar = Bar(s)!;
        Assert.True(bar.Object.EnabledInTree);
        Assert.Equal(first, bar.percentText!.Text);
        // At 0.9 s the label must not have moved yet; 1.3 s more, 2.2 s in total, covers both the
        // wait and the fill.
        s.Game.Seconds(0.9f);
        Assert.Equal(first, bar.percentText.Text);
        s.Game.Seconds(1.3f);
        Assert.Equal(last, bar.percentText.Text);
        Assert.Equal((before + 1) / 4f, bar.progressRect!.FillFraction, 3);
        // The invariant culture keeps the decimal point a dot, as in ABILITYTARGET:0.25, on
        // machines whose culture writes a comma. The count of one shows that the target was logged
        // only once.
        Assert.Equal(1, s.Game.LogCount("ABILITYTARGET:" + ((before + 1) / 4f).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void UnlockBar_WaitsForTheOfferOverItToBeAnswered()
    {
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 3);
        Win(s);
        var bar = Bar(s)!;
        var offer = s.Find<AbilityUnlockRVTakeOver>()!;
        // Three seconds is longer than the 2.2 s that complete the fill when no offer is up, so a
        // label still at 75% shows that the bar is waiting and not merely slow.
        s.Game.Seconds(3f);
        Assert.Equal("75%", bar.percentText!.Text);
        s.Game.Tap(offer.noThanksButton!);
        s.Game.Seconds(1.2f);
        Assert.Equal("100%", bar.percentText.Text);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(11, true)]
    [InlineData(1, false)] // abilities switched off
    public void UnlockBar_IsHiddenPastTheUnlockLevelOrWithTheAbilitiesOff(int before, bool enabled)
    {
        // Index 1 would show the bar going from 25% to 50% with abilities on, so that row isolates
        // the switch; 4 and 11 test the level limit alone.
        using var s = new ScreensOverLevel(progress: gm => { gm.levelIndex = before; gm.PlayerAbilitiesEnabled = enabled; });
        Win(s);
        Assert.False(Bar(s)!.Object.EnabledInTree);
        Assert.Equal(0, s.Game.LogCount("ABILITYTARGET:"));
    }

    [Theory]
    // level index before the win, buff video ready → offer shown
    [InlineData(3, true, true)]
    [InlineData(3, false, false)]
    [InlineData(2, true, false)]
    [InlineData(4, true, false)]
    public void Offer_ShowsOnlyAtTheUnlockLevelWithAVideoReady(int before, bool ready, bool shown)
    {
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = before);
        if (!ready) s.Game.Publisher.Script(AdPlacements.Buff, AdOutcome.NotReady);
        Win(s);
        // The lookup has to include inactive objects, because in three of the four rows the offer
        // exists but is not shown.
        var offer = s.Game.Engine.Objects.FindComponent<AbilityUnlockRVTakeOver>(includeInactive: true)!;
        Assert.Equal(shown, offer.Object.EnabledInTree);
        // Without the offer the native area opens at once; with it, it waits for the answer.
        Assert.Equal(!shown, s.Game.Ads.isOpenYs);
    }

    [Fact]
    public void Offer_ClaimUnlocksBothAbilitiesForTheVideoAndCloses()
    {
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 3);
        Win(s);
        var offer = s.Find<AbilityUnlockRVTakeOver>()!;
        s.Game.Tap(offer.claimButton!);
        // Closing follows the video and not the tap itself, so the game is stepped until the offer
        // goes, for at most 900 frames.
        s.Game.Driver.StepUntil(() => !offer.Object.EnabledSelf, 900, "the offer to close");
        Assert.Equal(1, s.Gm.chargeAbilityForce);
        Assert.Equal(1, s.Gm.chargeAbilitySpeed);
        Assert.Equal(1, s.Game.Store.GetInt(StoredKeys.AbilityForce));
        Assert.True(s.Gm.RewardedWatchedInLevel);
        Assert.True(s.Game.Ads.isOpenYs);
    }

    [Fact]
    public void Offer_DeclinedClosesRaisesItsEventAndTheWinScreenGoesOn()
    {
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 3);
        var win = Win(s);
        var offer = s.Find<AbilityUnlockRVTakeOver>()!;
        int declined = 0;
        // Subscribed before the tap, since the event is raised while the tap is handled and a
        // later subscriber would miss it.
        offer.OnNoThanks.Subscribe(() => declined++);
        s.Game.Tap(offer.noThanksButton!);
        Assert.False(offer.Object.EnabledSelf);
        Assert.Equal(1, declined);
        Assert.Equal(0, s.Gm.chargeAbilityForce);
        Assert.True(s.Game.Ads.isOpenYs);
        // The continue button under it answers taps again.
        s.Game.Tap(win.buttonsContainer!);
        Assert.False(win.Object.EnabledSelf);
    }

    [Fact]
    public void Offer_AVideoWhenAlreadyUnlockedChangesNoLevel()
    {
        // Both charges start above zero, at different values, so a claim that reset them, raised
        // them or copied one to the other would show.
        using var s = new ScreensOverLevel(progress: gm => { gm.levelIndex = 3; gm.chargeAbilityForce = 5; gm.chargeAbilitySpeed = 2; });
        Win(s);
        var offer = s.Find<AbilityUnlockRVTakeOver>()!;
        s.Game.Tap(offer.claimButton!);
        s.Game.Driver.StepUntil(() => !offer.Object.EnabledSelf, 900, "the offer to close");
        Assert.Equal(5, s.Gm.chargeAbilityForce);
        Assert.Equal(2, s.Gm.chargeAbilitySpeed);
    }

    [Fact]
    public void Bot_DeclinesTheOfferBeforeAnythingElseOnTheWinScreen()
    {
        using var s = new ScreensOverLevel(progress: gm => gm.levelIndex = 3);
        Win(s);
        var offer = s.Find<AbilityUnlockRVTakeOver>()!;
        // While the offer is open, the point the bot is told to tap next must be the centre of the
        // decline button. The onward point tapped below must land on the offer too, since that tap
        // has to close it.
        Assert.Equal(s.Game.CenterOf(offer.noThanksButton!), FlingHand.Game.UI.Layout.GameScreens.WinScreenNextButton(s.Game.Engine));
        s.Game.Driver.Tap(FlingHand.Game.UI.Layout.GameScreens.WinScreenOnwardButton(s.Game.Engine)!.Value);
        Assert.False(offer.Object.EnabledSelf);
    }
}
