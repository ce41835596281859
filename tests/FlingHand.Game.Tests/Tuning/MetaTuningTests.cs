/*
 * Follows tuned numbers from the JSON text to their effect in the game: shop prices, video coins,
 * the unlock step per win and the task reward. Tuned parses a text that must be free of warnings,
 * and the tests register the result as an engine service for the shop or the level to use. Other
 * tests check the fallback of bad values and the rounding that keeps many small unlock steps on
 * whole numbers.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Core;
using FlingHand.Game.Tests.Meta;
using FlingHand.Game.Tuning;
using FlingHand.Runtime.Storage;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Tuning;

/// <summary>The shop's prices, the task reward and the win-count step come from the tuning file.</summary>
public class MetaTuningTests
{
    private static GameTuning Tuned(string json)
    {
        var warnings = new List<string>();
        var tuning = GameTuning.Parse(json, "tuning.json", warnings.Add);
        // Without this check, a misspelled field would be ignored and the test would run on the
        // defaults.
        Assert.Empty(warnings);
        return tuning;
    }

    [Fact]
    public void TunedPrices_AreWhatTheShopChargesShowsAndPays()
    {
        var tuning = Tuned("""{ "shop": { "commonPrice": 150, "rarePrice": 7000, "videoCoins": 40 } }""");
        // The fixture starts with 200 coins, and the callback registers the tuning during its
        // setup, so the price labels can already show it.
        using var s = new ShopFixture(200, progress: gm => gm.Engine.Services.Set(tuning));
        var prices = s.Game.Engine.Objects.FindComponents<UiText>().Where(t => t.Object.Name == "Price").Select(t => t.Text).ToList();
        // The legendary price is not in the JSON, so the third label keeps the default of 5000.
        Assert.Equal(new[] { "150", "7000", "5000" }, prices);

        s.Shop.UnlockRandomWithCoins();
        // 200 coins less the tuned common price of 150 leave 50; the video reward of 40 then
        // brings the total to 90.
        Assert.Equal(50, s.Gm.coins);
        s.Shop.giveCoinReward();
        Assert.Equal(90, s.Gm.coins);
        Assert.Equal(90, s.Game.Store.GetInt(StoredKeys.Coins));
    }

    // Each file also holds a good legendary price, which must survive its bad neighbour.
    [Theory]
    [InlineData("""{ "shop": { "rarePrice": -5, "legendaryPrice": 10 } }""", "tuning.json: shop.rarePrice: -5 is outside 0..1000000; using 3000")]
    [InlineData("""{ "shop": { "videoCoins": "lots", "legendaryPrice": 10 } }""", "tuning.json: shop.videoCoins: expected a number, not a text; using 600")]
    [InlineData("""{ "progress": { "unlockStepPerWin": 0 }, "shop": { "legendaryPrice": 10 } }""", "tuning.json: progress.unlockStepPerWin: 0 is outside 0.1..1; using 0.334")]
    [InlineData("""{ "progress": { "taskLevelCoins": 12.5 }, "shop": { "legendaryPrice": 10 } }""", "tuning.json: progress.taskLevelCoins: expected a whole number, not 12.5; using 500")]
    public void ABadValue_IsNamed_AndOnlyItFallsBack(string json, string warning)
    {
        var warnings = new List<string>();
        var tuning = GameTuning.Parse(json, "tuning.json", warnings.Add);
        Assert.Equal(warning, Assert.Single(warnings));
        Assert.Equal(10, tuning.Shop.LegendaryPrice);
        // The defaults are taken from new tuning objects, not written out, so the four checks hold
        // in each row, whichever value was the bad one.
        Assert.Equal(new ShopTuning().RarePrice, tuning.Shop.RarePrice);
        Assert.Equal(new ShopTuning().VideoCoins, tuning.Shop.VideoCoins);
        Assert.Equal(new ProgressTuning().UnlockStepPerWin, tuning.Progress.UnlockStepPerWin);
        Assert.Equal(new ProgressTuning().TaskLevelCoins, tuning.Progress.TaskLevelCoins);
    }

    /// <summary>
    /// With the default step of 0.334, three wins sum to 1.002, which must become 1, while two wins
    /// at 0.668 stay as they are. The tolerance below a whole covers float error only, so 0.9 is
    /// not rounded up.
    /// </summary>
    [Theory]
    [InlineData(1.002f, 1f)]
    [InlineData(2.04f, 2f)]
    [InlineData(0.99999994f, 1f)] // ten steps of 0.1 in floats
    [InlineData(0.668f, 0.668f)]
    [InlineData(0.9f, 0.9f)]
    public void TheUnlockLevel_SnapsToAWholeFromJustAboveOrARoundingErrorBelow(float sum, float expected) =>
        Assert.Equal(expected, GameManager.SnapUnlockLevel(sum));

    [Fact]
    public void ATenthStep_OffersAHandAfterExactlyTenWins()
    {
        var tuning = Tuned("""{ "progress": { "unlockStepPerWin": 0.1 } }""");
        using var h = GameHarness.StartLevel();
        // Registered after the level has started, so the test also relies on the step being looked
        // up when the win is counted.
        h.Engine.Services.Set(tuning);
        h.Driver.Tap(new System.Numerics.Vector2(270, 500));
        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            h.Gm.SetState(State.Playing);
            // Two kills are this level's full number, so the next frame turns Playing into a win
            // and adds one step.
            h.Gm.level!.killedEnemies = 2;
            h.Driver.RunFrames(1);
            seen.Add(h.Gm.unlockLevel);
            // Cleared so that the next pass starts without a finished level; the win then comes
            // from the kills set in that pass.
            h.Gm.level.killedEnemies = 0;
        }
        // Exact equality matters: ten float additions of 0.1 end slightly off a whole, and the
        // hand is offered at a whole number.
        Assert.Equal(1f, seen[^1]);
        // The first nine sums run from about 0.1 to 0.9, so none may have snapped to 0 or 1 early.
        Assert.All(seen.Take(9), v => Assert.InRange(v, 0.05f, 0.95f));
    }

    [Fact]
    public void ATunedTaskReward_IsPaidForAHostageWin()
    {
        var tuning = Tuned("""{ "progress": { "taskLevelCoins": 120 } }""");
        using var h = GameHarness.StartLevel(l => { l.isTask = true; l.isHostage = true; });
        h.Engine.Services.Set(tuning);
        h.Driver.Tap(new System.Numerics.Vector2(270, 500));
        int coins = h.Gm.coins;
        // In a hostage level the end of the time counts as a win, not as a loss.
        h.Gm.level!.TimeUp();
        h.Driver.RunFrames(1);
        Assert.Equal(State.Win, h.Gm.currentState);
        Assert.Equal(coins + 120, h.Gm.coins);
        // This flag is static and would otherwise carry over into later tests.
        GlobalDate.taskEnd = false;
    }
}
