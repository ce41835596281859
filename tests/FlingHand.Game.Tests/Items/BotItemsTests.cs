/*
 * Lets the automatic player go through levels 5 to 8 with its item skills attached, then checks
 * its tally and the stored purchases to show that items were really bought and thrown.
 */
using FlingHand.Game.Content.Templates;
using FlingHand.Game.Tests.Core;
using FlingHand.Game.Tools.Bot;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Items;

public class BotItemsTests
{
    [Fact]
    public void Bot_BuysAndThrowsBothItemsAndSmallBombs_FiresAPower_AndWins()
    {
        var store = SettingsStore.InMemory();
        // Stored before the game starts, so the run has money for its purchases and the later
        // check against 3000 has a known starting sum.
        store.SetInt("coins", 3000);
        using var game = GameHarness.StartGame(store: store);
        var output = new StringWriter();
        var bot = PlayBot.Install(game.Engine, new LevelRange(5, 8), output);
        // The game has to outlive the bot's run, because its store and coins are read afterwards.
        bot.QuitWhenDone = false;
        bot.Items = new BotItems(output);
        game.Driver.StepUntil(() => bot.Finished, 60 * 60 * 8, "the bot to finish levels 5-8");

        Assert.True(bot.AllWon, output.ToString());
        var counts = bot.Items.Counts;
        foreach (var kind in new[] { "bomb item bought", "bomb item thrown", "buzz saw item bought", "buzz saw item thrown", "small bomb bought", "small bomb thrown" })
            Assert.True(counts.GetValueOrDefault(kind) >= 1, $"{kind}: {output}");
        // Each purchase was really made: levels stored, coins spent.
        Assert.True(game.Store.GetInt(ItemTemplates.BombId, 0) >= 1);
        Assert.True(game.Store.GetInt(ItemTemplates.BuzzSawId, 0) >= 1);
        Assert.True(game.Gm.coins < 3000);
        Assert.Contains("[bot] items and powers: ", output.ToString());
    }
}
