/*
 * Lets ChallengeBot play one whole challenge, then checks its own tally against the settings
 * store, where coins, best score and play count must agree.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Tools.Bot;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Challenge;

public class ChallengeBotTests
{
    [Fact]
    public void TheBot_PlaysTheChallengeToItsEnd_ScoresBaskets_AndTheCoinsArrive()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(StoredKeys.Coins, 40);
        using var g = ChallengeGame.Start(store: store);
        var bot = ChallengeBot.Install(g.Engine);
        // The engine has to stay up after the bot finishes, or the store and the active scene
        // could not be checked.
        bot.QuitWhenDone = false;
        g.Driver.StepUntil(() => bot.Finished, 60 * 120, "the bot's play");

        Assert.True(bot.Baskets >= 5, $"only {bot.Baskets} baskets of {bot.Throws} throws");
        Assert.Equal(bot.Baskets * 10, bot.Score);
        Assert.Equal(bot.Score, bot.CoinsPaid);
        // Coins are added to the 40 already there: five baskets, for example, would make 90.
        Assert.Equal(40 + bot.Score, store.GetInt(StoredKeys.Coins));
        Assert.Equal(bot.Score, store.GetInt(StoredKeys.HistoryScore));
        Assert.Equal(1, store.GetInt(StoredKeys.BasketChallengePlays));
        // It left through the result panel's way back.
        Assert.Equal(SceneNames.Main, g.Engine.Scenes.ActiveSceneName);
    }
}
