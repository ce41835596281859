/*
 * Starts the basket challenge headlessly through ChallengeGame and checks its entry state and the
 * hand worn there. What the player should already own is written to the settings store before the
 * start, because the scene builds the hand from it.
 */
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Challenge;

public class ChallengeSceneTests
{
    [Fact]
    public void EnteringTheChallenge_MarksItPlayed_AndItsStartIsNoLevelStart()
    {
        using var g = ChallengeGame.Start();
        Assert.Equal(1, g.Store.GetInt(StoredKeys.BasketChallengePlayed));
        Assert.True(g.Gm.isChallenge);
        Assert.Same(g.Level, g.Gm.level);
        Assert.Equal(State.Start, g.Gm.currentState);
        Assert.True(g.Scene.startHint!.EnabledInTree);
        g.StartPlaying();
        Assert.False(g.Scene.startHint.EnabledInTree);
        Assert.DoesNotContain(g.Analytics.Events, e => e.Kind == "progression");
    }

    [Fact]
    public void AWornEggHand_IsWornInTheChallengeToo()
    {
        var store = SettingsStore.InMemory();
        store.SetString(StoredKeys.UnlockExchangeHand, "3,");
        store.SetInt(StoredKeys.IsNewSkin, 1);
        store.SetInt(StoredKeys.NewSkinIndex, 3);
        using var g = ChallengeGame.Start(store: store);
        var gun = g.Gm.player!.gravityGun!;
        // A replaced hand model can still hang under handPos while its destruction is pending, so
        // such children are left out; two live ones would make SingleOrDefault throw.
        var worn = gun.handPos!.Children.Select(c => c.Owner).SingleOrDefault(o => !o.IsDestroyPending && !o.IsDestroyed);
        Assert.Equal("EggHand_egg_hand_ocean", worn?.Name);
    }
}
