/*
 * Checks how progress towards the next hand is worked out, shown on the win screen and turned into
 * a claim. UnlockPlan.For is tested alone with a ladder of hands, giving a target, a start and end
 * share, and whether the hand is due. The other tests win a level in MetaScreens and follow the
 * meter as it fills and opens the claim screen, which ends by countdown, refusal or a watched
 * video. Winning raises the level index by one before the plan is made, so a test sets the index
 * one below the level it means. An open chest screen holds the claim screen back.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Ui;
using FlingHand.Game.UI;
using FlingHand.Game.UI.Meta;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Tests.Meta;

/// <summary>
/// The arguments of Ladder are unlock levels, not hand numbers, so Ladder(5, 10) means that hand1
/// and hand2 are owned.
/// </summary>
public class UnlockProgressTests
{
    /// <summary>The default hand (owned) and six hands at unlock levels 5, 10, …, 30.</summary>
    private static List<HandSkin> Ladder(params int[] owned)
    {
        var def = MetaScreens.Skin("skin_default");
        def.locked = false;
        var list = new List<HandSkin> { def };
        for (int i = 1; i <= 6; i++)
        {
            var s = MetaScreens.Skin("hand" + i, i * 5);
            s.locked = !owned.Contains(i * 5);
            list.Add(s);
        }
        return list;
    }

    /// <summary>
    /// Up to level 30 the share runs from the previous hand's level to the target's: at 7, (7 - 5)
    /// / (10 - 5) = 0.4, starting from the level before at 0.2. The start level is subtracted
    /// first, so 15 with 12 counts as 3 and gives (3 + 1) / 6. Past 30 the end follows the
    /// remainder by four, with 0 meaning full, and the start lies 0.2 below: 37 leaves 1, so 0.25
    /// from 0.05.
    /// </summary>
    [Theory]
    // level index, "unlockstartlevel" → target's unlock level, start %, end %, claim
    [InlineData(7, 0, 10, 0.2f, 0.4f, false)]
    [InlineData(10, 0, 10, 0.8f, 1f, true)]
    [InlineData(5, 0, 5, 5f / 6, 1f, true)] // c is the default hand's -1
    [InlineData(0, 0, 5, 0f, 1f / 6, false)]
    [InlineData(15, 12, 5, 3f / 6, 4f / 6, false)]
    [InlineData(30, 0, 30, 0.8f, 1f, true)] // the last unlock level itself
    [InlineData(31, 0, 5, 0.55f, 0.75f, false)] // past the last: entry 0 of the locked hands
    [InlineData(37, 0, 10, 0.05f, 0.25f, false)] // entry 1
    [InlineData(40, 0, 15, 0.8f, 1f, true)] // every fourth level claims, entry 2
    [InlineData(58, 0, 10, 0.3f, 0.5f, false)] // (58-30)/4 = 7, wrapping to entry 1 of six
    public void Plan_AtTheBoundaries(int levelIndex, int startLevel, int targetLevel, float from, float to, bool claim)
    {
        var plan = UnlockPlan.For(levelIndex, startLevel, Ladder());
        Assert.Equal(targetLevel, plan.Target!.unlockLevel);
        Assert.Equal(from, plan.StartPercent, 4);
        Assert.Equal(to, plan.Percent, 4);
        Assert.Equal(claim, plan.WillUnlock);
    }

    /// <summary>
    /// At level 37 the entry is (37 - 30) / 4 = 1 in whole numbers, which picks 20 from the locked
    /// hands 15, 20, 25 and 30.
    /// </summary>
    [Fact]
    public void PastTheLastLevel_DrawsOnlyFromLockedHands_AndNoneLeftMeansNoTarget()
    {
        // Hands 5 and 10 owned: the locked ones are 15, 20, 25, 30.
        Assert.Equal(20, UnlockPlan.For(37, 0, Ladder(5, 10)).Target!.unlockLevel);
        Assert.Null(UnlockPlan.For(37, 0, Ladder(5, 10, 15, 20, 25, 30)).Target);
    }

    [Fact]
    public void ZeroUnlockLevelAtLevelZero_IsReachedNotDividedByZero()
    {
        // A target at level 0 leaves no distance to divide by, so the plan must report it as full
        // and due.
        var plan = UnlockPlan.For(0, 0, new List<HandSkin> { MetaScreens.Skin("first", 0), MetaScreens.Skin("second", 4) });
        Assert.Equal("first", plan.Target!.id);
        Assert.Equal(1f, plan.Percent);
        Assert.True(plan.WillUnlock);
    }

    /// <summary>
    /// 12.5 goes down to the even 12, where rounding halves up would give 13, and 13.5 goes up to
    /// 14.
    /// </summary>
    [Theory]
    [InlineData(0.2f, "20%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.135f, "14%")]
    [InlineData(1f, "100%")]
    public void PercentLabel_RoundsHalvesToEven(float value, string text) => Assert.Equal(text, UnlockProgressUI.Percent(value));

    private static UnlockProgressUI Meter(MetaScreens s) => s.Find<UnlockProgressUI>()!;

    [Fact]
    public void WinOnTheUnlockLevel_HidesContinue_OpensTheClaimScreenAfter2_4s_ThatCountsDownAndCloses()
    {
        // levelIndex 4 becomes 5 with the win: hand1's unlock level.
        using var s = new MetaScreens(gm => gm.levelIndex = 4);
        s.Win();
        s.Game.Frames(1);
        var meter = Meter(s);
        Assert.Equal("hand1", meter.target!.id);
        Assert.True(meter.willUnlock);
        var win = s.Find<WinScreenUI>()!;
        Assert.False(win.buttonsContainer!.Object.EnabledSelf);
        // The meter starts at the share of the level before: with the default hand's -1 as the
        // lower end, (4 + 1) / 6 is 83%.
        Assert.Equal("83%", meter.percentText!.Text);
        s.Game.Seconds(2.3f);
        Assert.Equal("100%", meter.percentText.Text);
        Assert.Equal(1f, meter.percentBar!.LocalScale.X, 3);
        Assert.Null(s.Find<UnlockScreen>());
        // Brings the wait to about 2.5 seconds, just past the 2.4 at which the claim screen opens;
        // at 2.3 the meter was full but the screen was not there yet.
        s.Game.Seconds(0.2f);
        var claim = s.Find<UnlockScreen>()!;
        Assert.Same(meter.target, claim.handSkin);
        Assert.True(win.buttonsContainer.Object.EnabledSelf);
        Assert.False(meter.Object.EnabledSelf);
        s.Game.Frames(1);
        Assert.Equal("3", claim.countDownText!.Text);
        Assert.False(s.Gm.mainUI!.Object.EnabledSelf);
        // Each number stays for about 1.25 seconds, and the small extra on the first and last wait
        // carries the check past the change.
        s.Game.Seconds(1.3f);
        Assert.Equal("2", claim.countDownText.Text);
        s.Game.Seconds(1.25f);
        Assert.Equal("1", claim.countDownText.Text);
        s.Game.Seconds(1.25f + 0.35f);
        Assert.False(claim.Object.EnabledSelf);
        Assert.True(s.Gm.mainUI.Object.EnabledSelf);
        // Letting the countdown run out grants nothing.
        Assert.True(s.Gm.getSkinByID("hand1")!.locked);
    }

    [Fact]
    public void Claim_WatchedVideoGrantsTheHand_CountDownNeverClosesMeanwhile()
    {
        // The win makes the level 10, which is hand2's unlock level.
        using var s = new MetaScreens(gm => gm.levelIndex = 9);
        s.Game.Publisher.Script(AdPlacements.UnlockSkin, AdOutcome.WatchToEnd);
        s.Win();
        s.Game.Seconds(2.6f);
        var claim = s.Find<UnlockScreen>()!;
        Assert.Equal("hand2", claim.handSkin!.id);
        s.Game.Tap(claim.getButton!);
        Assert.True(claim.gettingSkin);
        Assert.False(claim.countDownText!.Object.EnabledSelf);
        // The wait ends when the screen closes for whatever reason; the unlocked flag checked next
        // shows that it closed by granting the hand.
        s.Game.Driver.StepUntil(() => !claim.Object.EnabledSelf, 1200, "claim granted");
        Assert.False(claim.handSkin.locked);
        Assert.Same(claim.handSkin, s.Gm.handSkin);
        Assert.Same(claim.handSkin, s.Gm.player!.handSkin);
        Assert.Equal(1, s.Game.Store.GetInt("hand2"));
        Assert.Equal("hand2", s.Game.Store.GetString(StoredKeys.Skin));
        Assert.True(s.Gm.RewardedWatchedInLevel);
        Assert.NotNull(s.Find<SkinsAfterRewardedUI>());
    }

    [Fact]
    public void Decline_LeavesTheHandLocked()
    {
        using var s = new MetaScreens(gm => gm.levelIndex = 9);
        s.Win();
        s.Game.Seconds(2.6f);
        var claim = s.Find<UnlockScreen>()!;
        s.Game.Tap(claim.noThanks!);
        Assert.False(claim.Object.EnabledSelf);
        Assert.True(claim.handSkin!.locked);
        Assert.False(s.Game.Store.Contains("hand2"));
    }

    [Fact]
    public void TargetAlreadyBought_HidesTheMeterAndKeepsContinue()
    {
        using var s = new MetaScreens(gm => gm.levelIndex = 6, level: _ => { });
        // Both the stored key and the flag are set, because the hands were already loaded when the
        // key was written.
        s.Game.Store.SetInt("hand2", 1);
        s.Gm.getSkinByID("hand2")!.locked = false;
        s.Win();
        s.Game.Frames(1);
        // The meter has hidden itself, so the search has to include inactive objects.
        var meter = s.Game.Engine.Objects.FindComponent<UnlockProgressUI>(includeInactive: true)!;
        Assert.False(meter.Object.EnabledSelf);
        Assert.False(meter.willUnlock);
        Assert.True(s.Find<WinScreenUI>()!.buttonsContainer!.Object.EnabledSelf);
    }
}

public class UnlockAfterChestTests
{
    [Fact]
    public void ClaimScreen_WaitsUntilTheChestScreenCloses()
    {
        // Three keys open the chest screen after the win, and the win also reaches level 5, so
        // both screens are due at once.
        using var s = new MetaScreens(gm => { gm.levelIndex = 4; gm.keys = 3; });
        s.Win();
        // Three seconds is longer than the claim screen's usual delay, so its absence shows that
        // it is waiting for the chest screen.
        s.Game.Seconds(3f);
        Assert.True(s.ChestRoot.EnabledSelf);
        Assert.Null(s.Find<UnlockScreen>());
        s.ChestRoot.GetComponent<ChestScreen>()!.OnNoThanks();
        s.Game.Seconds(0.6f);
        var claim = s.Find<UnlockScreen>();
        Assert.NotNull(claim);
        Assert.Equal("hand1", claim!.handSkin!.id);
    }
}
