/*
 * Checks the bot's clumsy mode: that it reports a level it can't finish, and that its random holds
 * repeat for the same seed. The first test plays a whole level to the time limit, while the second
 * draws holds straight from ClumsyHand without a game.
 */
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Game.Tools.Bot;

namespace FlingHand.Game.Tests.Bot;

public class ClumsyBotTests
{
    [Fact]
    public void LevelWithNothingToThrow_IsReportedAsADeadEnd()
    {
        // A hovering helicopter with its guns silent and nothing the hand can take: neither a win nor a loss can come.
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Helicopter", "position": [0, 6, 12], "fields": { "GunAutoShoot.active": false } } ] }""");
        var output = new StringWriter();
        var bot = PlayBot.Install(h.Engine, new LevelRange(1, 1), output);
        bot.PlayClumsily(seed: 4);
        bot.MaxAttempts = 2;
        bot.QuitWhenDone = false;
        // Each attempt gets stuck after about 60 s of game time, so two take about 7200 frames;
        // the limit of 10800 leaves room for restarts.
        h.Game.Driver.StepUntil(() => bot.Finished, 60 * 60 * 3, "the clumsy bot to give up");

        Assert.All(bot.Results, r => Assert.Equal(PlayBot.StuckText, r.Outcome));
        // Assert.All passes on an empty list, so this count is what proves that both attempts were
        // recorded.
        Assert.Equal(2, bot.Results.Count);
        Assert.All(bot.Results, r => Assert.InRange(r.GameSeconds, 59.9f, 60.5f));
        var deadEnds = bot.DeadEnds().ToList();
        Assert.Contains(deadEnds, d => d.Contains("level 1") && d.Contains("got stuck"));
        Assert.Contains(deadEnds, d => d.Contains("never won"));
    }

    [Fact]
    public void SameSeed_SameClumsiness()
    {
        var screen = new System.Numerics.Vector2(540, 960);
        var a = new ClumsyHand(7);
        var b = new ClumsyHand(7);
        var c = new ClumsyHand(8);
        // ToList draws the holds at once. A lazy query would draw new ones from the same hand
        // whenever it was read, and the two comparisons would see different values.
        var first = Enumerable.Range(0, 20).Select(_ => a.NextHold(screen)).ToList();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.NextHold(screen)).ToList());
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => c.NextHold(screen)).ToList());
        // Over many holds every kind of clumsiness shows up.
        var kinds = Enumerable.Range(0, 200).Select(_ => a.NextHold(screen).kind).ToHashSet();
        Assert.Equal(3, kinds.Count);
    }
}
