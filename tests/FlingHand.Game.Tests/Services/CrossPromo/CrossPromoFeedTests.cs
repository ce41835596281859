/*
 * Checks how the feed's JSON text becomes the ordered pool of games to promote for one game name.
 * The order and ids come from that game's entry under waterFalls, while bundle and store ids come
 * from each promoted game's own entry. Input that is malformed or has no list for the game gives
 * an empty pool instead of an exception.
 */
using Quorrel;

namespace FlingHand.Game.Tests.Services.CrossPromo;

public class CrossPromoFeedTests
{
    [Fact]
    public void Parse_TakesStoreIdsFromEachGame_AndTrackingFromThePromotingGame()
    {
        // Alpha's own entry carries a tracking address that must be ignored: only those under
        // "flinghand" count. Beta leaves out its iosId and has no Android impression, and both
        // must come back as empty strings.
        const string feed = """
        {
          "waterFalls": { "flinghand": ["alpha", "beta"], "other": ["gamma"] },
          "games": {
            "alpha": { "bundleId": "com.a", "iosId": "111",
                       "android": { "impression": { "beta": "http://wrong/" } } },
            "beta": { "bundleId": "com.b" },
            "flinghand": {
              "android": { "impression": { "alpha": "http://t/imp-a" }, "click": { "alpha": "http://t/click-a", "beta": "none" } },
              "ios": { "impression": { "beta": "http://t/ios-imp-b" }, "click": {} }
            }
          }
        }
        """;

        var games = CrossPromoFeed.Parse(feed, "flinghand");

        Assert.Equal(2, games.Count);
        var (a, b) = (games[0], games[1]);
        Assert.Equal(("alpha", 0, "com.a", "111"), (a.name, a.listId, a.bundleId, a.iosId));
        Assert.Equal(("http://t/imp-a", "http://t/click-a", "", ""), (a.impressionAndroid, a.clickAndroid, a.impressionIos, a.clickIos));
        Assert.Equal(("beta", 1, "com.b", ""), (b.name, b.listId, b.bundleId, b.iosId));
        Assert.Equal(("", "none", "http://t/ios-imp-b"), (b.impressionAndroid, b.clickAndroid, b.impressionIos));
    }

    [Fact]
    public void Parse_AcceptsAnObjectOfNamesInItsOrder()
    {
        // The keys "x" and "y" are dropped; the values are the names, numbered in document order.
        // Without a games section the ids stay empty.
        var games = CrossPromoFeed.Parse("""{ "waterFalls": { "flinghand": { "x": "beta", "y": "alpha" } } }""", "flinghand");

        Assert.Equal(new[] { "beta:0", "alpha:1" }, games.Select(g => $"{g.name}:{g.listId}"));
        Assert.All(games, g => Assert.Equal("", g.bundleId));
    }

    [Theory]
    [InlineData("../../x")]
    [InlineData("/tmp/absolute")]
    [InlineData("C:\\Windows\\x")]
    [InlineData("sub/dir")]
    [InlineData(".hidden")]
    [InlineData("")]
    [InlineData("a..b")]
    public void Parse_SkipsNamesThatAreNotPlainFileNames_KeepingTheOthersPositions(string bad)
    {
        var warnings = new List<string>();
        // Serializing the bad name escapes its backslashes, so the JSON stays valid and only the
        // name is at fault. The trailing 7 tests an entry that isn't a string.
        var json = "{ \"waterFalls\": { \"flinghand\": [\"alpha\", " + System.Text.Json.JsonSerializer.Serialize(bad) + ", \"gamma\", 7] } }";

        var games = CrossPromoFeed.Parse(json, "flinghand", warnings.Add);

        // A skipped entry still uses up its position: gamma keeps id 2, not 1, so ids stay tied to
        // places in the feed.
        Assert.Equal(new[] { "alpha:0", "gamma:2" }, games.Select(g => $"{g.name}:{g.listId}"));
        Assert.Contains(warnings, w => w.Contains("waterFalls.flinghand[1]"));
        Assert.Contains(warnings, w => w.Contains("waterFalls.flinghand[3]"));
    }

    /// <summary>
    /// The cases run from no text, broken JSON and a wrong root type to a missing list, a
    /// waterFalls of the wrong type and a list cut off midway.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "waterFalls": { "someoneelse": ["a"] } }""")]
    [InlineData("""{ "waterFalls": "flinghand" }""")]
    [InlineData("""{ "waterFalls": { "flinghand": ["a" """)]
    public void Parse_GivesAnEmptyPool_ForFeedsWithoutAListForThisGame(string json)
    {
        Assert.Empty(CrossPromoFeed.Parse(json, "flinghand"));
    }
}
