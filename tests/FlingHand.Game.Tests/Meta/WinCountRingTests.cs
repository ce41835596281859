/*
 * Checks the ring that fills towards the next hand skin, first through its two static calculations
 * and then on a level that is really won. The fraction of the unlock level sets the fill, the
 * whole part sets which skin is on offer, and a whole number stands for the cycle just completed.
 * The level tests set the unlock level in the setup callback, call Win and then step game time,
 * because the label and the claim button change at set moments after the win.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Ui;
using FlingHand.Game.UI.Meta;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Tests.Meta;

public class WinCountRingTests
{
    /// <summary>
    /// The fill starts a quarter below its target: 0.334 runs from 0.334 - 0.25 = 0.084. A level at
    /// or just past a whole number is a full ring, so 1.002 runs from 0.75 to 1 and not towards
    /// 0.002.
    /// </summary>
    [Theory]
    // stored value → from, to, seconds, claim
    [InlineData(0.334f, 0.084f, 0.334f, 1f, false)]
    [InlineData(0.668f, 0.418f, 0.668f, 1f, false)]
    [InlineData(1.0f, 0.75f, 1f, 0.9f, true)]
    [InlineData(1.002f, 0.75f, 1f, 0.9f, true)] // an unsnapped third win still claims
    [InlineData(1.334f, 0.084f, 0.334f, 1f, false)]
    [InlineData(2.0f, 0.75f, 1f, 0.9f, true)]
    public void Fill_ByTheFractionalPart(float unlockLevel, float from, float to, float seconds, bool claim)
    {
        var (f, t, d, c) = UnlockHandProgressRV.Fill(unlockLevel);
        Assert.Equal(from, f, 3);
        Assert.Equal(to, t, 3);
        Assert.Equal(seconds, d, 3);
        Assert.Equal(claim, c);
    }

    /// <summary>
    /// 1.334 lies in the second cycle, so the search starts at progress2. An owned skin passes the
    /// turn to the next, wrapping after the last: 2.668 with progress3 owned gives progress1. With
    /// all three owned the result is null.
    /// </summary>
    [Theory]
    // unlock level, owned ids → chosen
    [InlineData(0.334f, "", "progress1")]
    [InlineData(1.0f, "", "progress1")] // the hand of the cycle just ended
    [InlineData(1.334f, "", "progress2")]
    [InlineData(3.334f, "", "progress1")] // wraps
    [InlineData(1.334f, "progress2", "progress3")]
    [InlineData(2.668f, "progress3", "progress1")]
    [InlineData(0.5f, "progress1,progress2,progress3", null)]
    public void ChooseSkin_FromTheCycleOnSkippingOwned(float unlockLevel, string owned, string? expected)
    {
        var skins = Enumerable.Range(1, 3).Select(i => MetaScreens.Skin("progress" + i)).ToArray();
        var ownedSet = owned.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        Assert.Equal(expected, UnlockHandProgressRV.ChooseSkin(skins, unlockLevel, ownedSet.Contains)?.id);
    }

    [Fact]
    public void ThirdWin_SnapsToAWholeStep_OffersTheClaim_AndAWatchedVideoGrantsAndGoesOn()
    {
        // Two steps of 0.334 are already stored, so this win is the third. A plain sum would give
        // 1.002, while the level must hold exactly 1.
        using var s = new MetaScreens(gm => gm.unlockLevel = 0.668f);
        s.Game.Publisher.Script(AdPlacements.UnlockSkin, AdOutcome.WatchToEnd);
        s.Win();
        Assert.Equal(1f, s.Gm.unlockLevel);
        var ring = s.Find<UnlockHandProgressRV>()!;
        Assert.Equal("progress1", ring.skin!.id);
        Assert.Equal("75%", ring.percentText!.Text);
        // The fill takes 0.9 s, yet the claim button is still off at 1.6 s. It is on by 1.8 s,
        // when the percent label gives way to it.
        s.Game.Seconds(1.6f);
        Assert.False(ring.claimBtn!.Owner.EnabledSelf);
        Assert.Equal("100%", ring.percentText.Text);
        s.Game.Seconds(0.2f);
        Assert.True(ring.claimBtn.Owner.EnabledInTree);
        Assert.False(ring.percentText.Object.EnabledSelf);
        s.Game.Seconds(1f);
        Assert.Contains(ring.pose, UnlockHandProgressRV.Poses);

        s.Game.Tap(ring.claimBtn.Owner.GetComponent<FlingHand.Runtime.UI.UiButton>()!);
        s.Game.Driver.StepUntil(() => ring.gotIt!.Owner.EnabledSelf, 1200, "hand granted");
        Assert.Equal(1, s.Game.Store.GetInt("progress1"));
        Assert.Equal("progress1", s.Gm.handSkin!.id);
        Assert.False(ring.claimBtn.Owner.EnabledSelf);
        Assert.True(s.Gm.RewardedWatchedInLevel);
        // Counted before the wait, so that loads already in the log can't satisfy it.
        int loads = s.Game.LogCount("MAINSCENE LOAD!");
        s.Game.Driver.StepUntil(() => s.Game.LogCount("MAINSCENE LOAD!") > loads, 600, "next level");
    }

    [Fact]
    public void VideoNotWatched_LeavesTheClaimForAnotherTry()
    {
        // One win short of 2, so the second cycle ends and progress2 is offered.
        using var s = new MetaScreens(gm => gm.unlockLevel = 1.668f);
        s.Game.Publisher.Script(AdPlacements.UnlockSkin, AdOutcome.CloseEarly);
        s.Win();
        s.Game.Seconds(1.8f);
        var ring = s.Find<UnlockHandProgressRV>()!;
        Assert.Equal("progress2", ring.skin!.id);
        s.Game.Tap(ring.claimBtn!.Owner.GetComponent<FlingHand.Runtime.UI.UiButton>()!);
        s.Game.Seconds(1f);
        Assert.False(s.Game.Store.Contains("progress2"));
        Assert.False(ring.gotIt!.Owner.EnabledSelf);
        Assert.True(ring.claimBtn.Owner.EnabledInTree);
    }

    [Fact]
    public void AllProgressHandsOwned_HidesTheRing()
    {
        var store = FlingHand.Runtime.Storage.SettingsStore.InMemory();
        foreach (var id in new[] { "progress1", "progress2", "progress3" }) store.SetInt(id, 1);
        using var s = new MetaScreens(store: store);
        s.Win();
        // The search must include inactive objects, since the expected result is a disabled ring.
        var ring = s.Game.Engine.Objects.FindComponent<UnlockHandProgressRV>(includeInactive: true)!;
        Assert.False(ring.Object.EnabledSelf);
    }
}
