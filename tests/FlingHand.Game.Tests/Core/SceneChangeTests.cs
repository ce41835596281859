/*
 * Drives the game controller through its ways of leaving or reloading "Main": the next level, a
 * restart, the interstitial step and the check for a stuck level, along with the state changes
 * around them. A test sets the controller's fields, makes one request and runs frames until the
 * load count rises. The frames taken tell which delays were applied, at 60 frames a second. Log
 * lines, stored keys and design events show which branch ran.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Services;

namespace FlingHand.Game.Tests.Core;

public class SceneChangeTests
{
    /// <summary>Frames until "Main" has been built again (the harness counts scene loads).</summary>
    private static int FramesUntilReload(GameHarness h)
    {
        // "Main" is the active scene both before and after a reload, so only the load count tells
        // that a new one was built.
        int loads = h.Engine.Scenes.LoadCount;
        return h.Driver.StepUntil(() => h.Engine.Scenes.LoadCount > loads, 200, "Main reloaded");
    }

    [Theory]
    [InlineData(1, true, true, false, 24)]   // level 2 is next: checkpoint, plain 0.4 s change
    [InlineData(2, true, false, true, 54)]   // from the interstitial level: 0.4 s + 0.5 s
    [InlineData(2, false, false, false, 24)] // ads off: plain change
    [InlineData(0, true, false, false, 24)]
    public void StartNextLevel_GoesThroughTheInterstitialStepFromItsLevel(int levelIndex, bool showAds, bool checkpoint, bool interstitial, int frames)
    {
        using var h = GameHarness.StartLevel();
        var facade = new RecordingFacade();
        // The recording facade is put in place before the request, so that the calls made during
        // the scene change are caught.
        AdFacade.Current = facade;
        h.Gm.levelIndex = levelIndex;
        h.Gm.showAds = showAds;

        h.Gm.StartNextLevel();
        int took = FramesUntilReload(h);

        Assert.Equal(checkpoint, h.Store.Contains("checkpoint_lvl2"));
        Assert.Equal(interstitial, h.Logged("SHOW INTERSITIAL"));
        // One fade out is expected on every path, with or without the interstitial step. Banner
        // calls are left out because they are not part of this check.
        Assert.Equal(new[] { "TranSitionOut" }, facade.Calls.Where(c => c != "OpenBanner"));
        // 0.4 s is 24 frames and 0.4 s + 0.5 s is 54; two more frames are allowed for the load
        // itself.
        Assert.InRange(took, frames, frames + 2);
        Assert.Equal("Main", h.Engine.Scenes.ActiveSceneName);
        Assert.True(h.Logged("Done"));
    }

    [Fact]
    public void RemoteInterstitialLevel_MovesTheThreshold()
    {
        using var h = GameHarness.StartLevel();
        // Raises the threshold from 2 to 5. Level 3 would pass through the interstitial step by
        // default, and now falls short of it.
        h.Analytics.SetRemoteConfig(new Dictionary<string, string> { ["IntLvl"] = "5" });
        h.Gm.levelIndex = 3;
        h.Gm.StartNextLevel();
        FramesUntilReload(h);
        Assert.False(h.Logged("SHOW INTERSITIAL"));
    }

    [Fact]
    public void AfterARewardedVideo_TheInterstitialStepLoadsAtOnce()
    {
        using var h = GameHarness.StartLevel();
        h.Gm.levelIndex = 3;
        h.Gm.RewardedWatchedInLevel = true;
        h.Gm.StartNextLevel();
        int took = FramesUntilReload(h);
        Assert.True(h.Logged("SHOW INTERSITIAL"));
        // The step is entered, but its extra 0.5 s is skipped, which leaves the 24 frames of the
        // plain change. The time of the last interstitial stays at 0, so no interstitial was
        // counted.
        Assert.InRange(took, 24, 26);
        Assert.Equal(0f, h.Gm.lastInterstitialTime);
    }

    [Fact]
    public void ShowInterstitialWithoutAName_ReloadsTheActiveScene()
    {
        using var h = GameHarness.StartLevel();
        // Ten frames move the clock to about 10 / 60 = 0.17 s, which is the time expected in
        // lastInterstitialTime below.
        h.Driver.RunFrames(10);
        h.Gm.showInterstitial("");
        FramesUntilReload(h);
        Assert.Equal("Main", h.Engine.Scenes.ActiveSceneName);
        Assert.InRange(h.Gm.lastInterstitialTime, 0.15f, 0.2f);
    }

    [Fact]
    public void TheGameControllerSurvivesTheReloadAndTheSceneCopyDestroysItself()
    {
        using var h = GameHarness.StartLevel();
        var first = h.Gm;
        // The coins are set on the field only and not saved, so finding 77 after the reload shows
        // that the same object lived on.
        first.coins = 77;
        h.Gm.RestartLevel();
        FramesUntilReload(h);
        h.Driver.RunFrames(2);
        Assert.Same(first, GameManager.Instance);
        Assert.Single(h.Engine.Objects.FindComponents<GameManager>());
        Assert.Equal(77, h.Gm.coins);
        Assert.Single(h.Engine.Objects.FindComponents<DateManager>());
    }

    [Fact]
    public void StartBasketChallenge_SpendsAPlayEvenBelowZero()
    {
        using var h = GameHarness.StartLevel();
        // Starting with no plays left is not refused: the count goes from 0 to -1 and the
        // challenge still begins.
        h.Store.SetInt("challengeCount", 0);
        h.Gm.StartBasketChallenge();
        Assert.Equal(-1, h.Store.GetInt("challengeCount"));
        Assert.Equal(State.Start, h.Gm.currentState);
        Assert.Single(h.EventsOf("design"), e => e.Name == "UI:BasketChallenge");
    }

    [Fact]
    public void OpenShop_GoesToMenuAndReportsTheShop()
    {
        using var h = GameHarness.StartLevel();
        h.Gm.OpenShop();
        Assert.Equal(State.Menu, h.Gm.currentState);
        Assert.Single(h.EventsOf("design"), e => e.Name == "UI:Shop");
    }

    [Theory]
    [InlineData(State.Win, true)]
    [InlineData(State.Fail, true)]
    [InlineData(State.Playing, false)]
    public void CheckIfStuck_ReloadsMainAtOnceOnlyAfterTheLevelEnded(State state, bool reloads)
    {
        using var h = GameHarness.StartLevel();
        h.Gm.SetState(state);
        int loads = h.Engine.Scenes.LoadCount;
        h.Gm.checkIfStuck();
        // One frame is enough for the reload, so this path skips the 0.4 s change used between
        // levels.
        h.Driver.RunFrames(1);
        Assert.Equal(reloads, h.Engine.Scenes.LoadCount > loads);
    }

    [Fact]
    public void SetStateToTheSameState_RaisesNoEvent()
    {
        using var h = GameHarness.StartLevel();
        int raised = 0;
        h.Gm.OnStateChange.Subscribe(() => raised++);
        // The level already begins in Start, so this call changes nothing. Of the three calls only
        // the first one to Menu raises the event.
        h.Gm.SetState(State.Start);
        h.Gm.SetState(State.Menu);
        h.Gm.SetState(State.Menu);
        Assert.Equal(1, raised);
        Assert.Equal(State.Menu, h.Gm.showState);
    }
}
