/*
 * Checks what happens when a challenge runs out of time: the result panel, the coins paid, the
 * best score kept and the way back to the title. PlayTo starts a game on a given store, scores by
 * calling AddScore and waits for the Fail state; the tests then read the panel, the controller and
 * the store. The store outlives a game, so handing it to a second one carries the progress over.
 */
using FlingHand.Game.Challenge;
using FlingHand.Game.Core;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Challenge;

public class ChallengeResultTests
{
    /// <summary>One play of <paramref name="baskets"/> baskets to time up, on the given progress.</summary>
    private static ChallengeGame PlayTo(int baskets, SettingsStore store)
    {
        var g = ChallengeGame.Start(store: store);
        g.StartPlaying();
        for (int i = 0; i < baskets; i++) g.Level.AddScore();
        // A basket also adds a second, so a play lasts 25 + baskets seconds. The 40 second limit
        // therefore suits fewer than 15 baskets.
        g.Driver.StepUntil(() => g.Gm.currentState == State.Fail, 60 * 40, "time up");
        // Two more frames give the result panel time to open and fill in. The caller has to
        // dispose the game returned.
        g.Driver.RunFrames(2);
        return g;
    }

    [Fact]
    public void TimeUp_ShowsTheResult_PaysTheScore_AndKeepsTheBest()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(StoredKeys.Coins, 100);
        using (var g = PlayTo(3, store))
        {
            var result = g.Result;
            Assert.True(result.IsEnabledInTree);
            Assert.Equal(30, result.challengeScorce);
            // The panel shows the best score from before this play, although the controller
            // already holds 30.
            Assert.Equal("0", result.m_historScorceText!.Text);
            Assert.True(result.m_newRecoedText!.Object.EnabledInTree);
            Assert.False(result.m_curScorceText!.Object.EnabledInTree);
            Assert.Equal("30", result.m_coinText!.Text);
            Assert.True(g.Scene.newBest!.Owner.EnabledInTree);
            // 100 coins at the start plus 30 for three baskets.
            Assert.Equal(130, g.Gm.coins);
            Assert.Equal(30, g.Gm.historyScorce);
            // Both are on disk now, not waiting for a later save.
            Assert.Equal(130, store.GetInt(StoredKeys.Coins));
            Assert.Equal(30, store.GetInt(StoredKeys.HistoryScore));
            Assert.Equal(1, store.GetInt(StoredKeys.BasketChallengePlays));
            Assert.Contains(g.Analytics.Events, e => e.Kind == "design" && e.Name == "UI:BasketChallenge:EndlessMode:Level1_Complete");
            Assert.True(g.Engine.Log.Contains("this.basketLevel.score:30"));

            // Shown again (a second enable) it pays nothing more.
            result.Object.SetEnabled(false);
            result.Object.SetEnabled(true);
            Assert.Equal(130, g.Gm.coins);
        }

        // A lower score next time: the best stays, the score shows as an ordinary one, and is paid.
        using (var g = PlayTo(1, store))
        {
            var result = g.Result;
            Assert.Equal("30", result.m_historScorceText!.Text);
            Assert.True(result.m_curScorceText!.Object.EnabledInTree);
            Assert.False(result.m_newRecoedText!.Object.EnabledInTree);
            Assert.False(g.Scene.newBest!.Owner.EnabledInTree);
            Assert.Equal(30, g.Gm.historyScorce);
            // 130 from the first play plus 10 for one basket; the best score stays 30.
            Assert.Equal(140, store.GetInt(StoredKeys.Coins));
            Assert.Equal(2, store.GetInt(StoredKeys.BasketChallengePlays));
        }
    }

    [Fact]
    public void AScoreEqualToTheBest_IsNoNewBest_AndSavesNothing()
    {
        var store = SettingsStore.InMemory();
        // Two baskets make exactly 20, so this catches a comparison that takes an equal score for
        // a new best.
        store.SetInt(StoredKeys.HistoryScore, 20);
        using var g = PlayTo(2, store);
        Assert.True(g.Result.m_curScorceText!.Object.EnabledInTree);
        Assert.False(g.Result.m_newRecoedText!.Object.EnabledInTree);
        Assert.False(g.Scene.newBest!.Owner.EnabledInTree);
        // Saving is judged by its log line, which must not appear anywhere in this run.
        Assert.False(g.Engine.Log.Contains("[GAMEMANAGER] SAVED"));
        Assert.Equal(20, g.Gm.historyScorce);
    }

    [Fact]
    public void AScoreOfNothing_PaysNothing_AndStillOpensTheNativeAdvertisement()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(StoredKeys.Coins, 55);
        var g = ChallengeGame.Start(store: store);
        using var game = g;
        g.StartPlaying();
        g.Driver.StepUntil(() => g.Gm.currentState == State.Fail, 60 * 40, "time up");
        g.Driver.RunFrames(2);
        // Thirty baskets' worth of nothing: the 55 coins stay as they were, and the panel says 0.
        Assert.Equal(55, g.Gm.coins);
        Assert.Equal("0", g.Result.m_coinText!.Text);
        Assert.True(g.Publisher.IsShowing(FlingHand.Game.Services.AdPlacements.Native));
    }

    [Fact]
    public void TheWayBack_LeadsToMain()
    {
        using var g = PlayTo(1, SettingsStore.InMemory());
        g.Tap(g.Result.btn_draw!);
        // Through the interstitial the way back opens (it holds the game for its countdown).
        g.Driver.StepUntil(() => g.Engine.Scenes.ActiveSceneName == SceneNames.Main, 60 * 10, "back to Main");
        // Gm is looked up anew on each use, so this asks the controller in charge after the return
        // to Main.
        Assert.False(g.Gm.isChallenge);
    }
}
