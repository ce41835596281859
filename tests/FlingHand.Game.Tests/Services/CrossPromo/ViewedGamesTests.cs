/*
 * Checks the string that remembers which promoted games a player has seen. Append adds a game's
 * list id to it, and Filter reads it back one character at a time to drop those games from the
 * pool. Because ids are written without a separator, a two-digit id comes back as two separate
 * digits.
 */
using Quorrel;

namespace FlingHand.Game.Tests.Services.CrossPromo;

public class ViewedGamesTests
{
    private static List<PromotedGame> Pool(int count) =>
        Enumerable.Range(0, count).Select(i => new PromotedGame { name = "g" + i, listId = i }).ToList();

    /// <summary>
    /// With three games, "02" leaves 1. "021" leaves none, so the whole pool returns and the flag
    /// is set. Repeated digits, ids outside the pool and non-digits such as "x-" change nothing.
    /// </summary>
    [Theory]
    [InlineData(3, "02", "1", false)]
    [InlineData(3, "021", "0,1,2", true)]
    [InlineData(3, "0211", "0,1,2", true)]
    [InlineData(4, "9", "0,1,2,3", false)]
    [InlineData(4, "", "0,1,2,3", false)]
    [InlineData(4, "x-2", "0,1,3", false)]
    // A game at position 12 was stored as "12": it excludes 1 and 2, not 12.
    [InlineData(13, "12", "0,3,4,5,6,7,8,9,10,11,12", false)]
    public void Filter_RemovesShownPositions_AndStartsOverOnceAllWereShown(int poolSize, string viewed, string expected, bool startOver)
    {
        var rest = ViewedGames.Filter(Pool(poolSize), viewed, out bool over);

        Assert.Equal(expected, string.Join(",", rest.Select(g => g.listId)));
        Assert.Equal(startOver, over);
    }

    [Fact]
    public void Filter_MarksByListId_WhenTheFeedHadEntriesThatWereSkipped()
    {
        // Position 1 of the feed was refused, so the pool holds list ids 0 and 2.
        var pool = new List<PromotedGame> { new() { name = "a", listId = 0 }, new() { name = "c", listId = 2 }, new() { name = "d", listId = 3 } };

        // Matching by index would drop "c" only by luck of the data, so the result is checked by
        // name: id 2 sits at index 1 here.
        var rest = ViewedGames.Filter(pool, "2", out _);

        Assert.Equal(new[] { "a", "d" }, rest.Select(g => g.name));
    }

    [Fact]
    public void Append_WritesTheListIdInDecimal()
    {
        Assert.Equal("0212", ViewedGames.Append("02", new PromotedGame { listId = 12 }));
    }
}
