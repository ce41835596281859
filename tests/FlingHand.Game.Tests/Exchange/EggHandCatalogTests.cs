/*
 * Checks the table of egg hands: the shipped one must be complete and free of errors, and a
 * damaged or missing one must still give eleven hands. Bad entries are reported by their place in
 * the file and left out, while their index gets a filler hand with no code. That way code that
 * goes through the hands by index keeps working, and such a hand simply can't be redeemed.
 */
using FlingHand.Game.Content;
using FlingHand.Game.Exchange;

namespace FlingHand.Game.Tests.Exchange;

public class EggHandCatalogTests
{
    [Fact]
    public void TheShippedTable_IsWhole()
    {
        var catalog = EggHandCatalog.Load();
        Assert.Empty(catalog.Errors);
        Assert.Equal(11, catalog.Hands.Count);
        // Codes must differ because a hand is found by its code; with a shared code one of the two
        // could never be reached.
        Assert.Equal(11, catalog.Hands.Select(h => h.code).Distinct().Count());
        Assert.All(catalog.Hands, h => Assert.Matches("^[0-9]{6}$", h.code));
        // A hand's id is also a stored key: it must never be an ordinary hand's.
        var skinIds = SkinCatalog.Load().All.Select(s => s.id).ToHashSet();
        Assert.All(catalog.Hands, h => Assert.DoesNotContain(h.id, skinIds));
        // Eleven different looks.
        Assert.Equal(11, catalog.Hands.Select(h => h.look).Distinct().Count());
    }

    [Fact]
    public void ADamagedTable_NamesEachBadEntry_AndKeepsTheGoodOnes()
    {
        string path = Path.Combine(Path.GetTempPath(), $"egg-hands-{Guid.NewGuid():N}.json");
        // The number in an error is the entry's place in the array, not its index field: hands[4]
        // is the second entry that claims index 3, and hands[5] is the one with index 12. Indexes
        // 0 and 3 are the only ones left with a valid entry.
        File.WriteAllText(path, """
        { "hands": [
          { "index": 0, "id": "egg_a", "code": "111111", "look": { "shape": "cube", "shell": [1, 0, 0] } },
          { "index": 1, "id": "egg_b", "code": "11111" },
          { "index": 2, "id": "egg_c", "code": "111111" },
          { "index": 3, "id": "egg_d", "code": "333333" },
          { "index": 3, "id": "egg_e", "code": "444444" },
          { "index": 12, "id": "egg_f", "code": "555555" },
          { "index": 4, "id": "egg_a", "code": "666666" },
          "not an object",
          { "index": 5, "id": "coins", "code": "777777" },
          { "index": 6, "id": "skin_default", "code": "888888" }
        ] }
        """);
        // The finally block removes the file even when an assertion fails.
        try
        {
            var catalog = EggHandCatalog.Read(path, "egg-hands.json");
            Assert.Contains(catalog.Errors, e => e.StartsWith("egg-hands.json: hands[0].look.shape: 'cube'", StringComparison.Ordinal));
            Assert.Contains(catalog.Errors, e => e.StartsWith("egg-hands.json: hands[1].code:", StringComparison.Ordinal));
            Assert.Contains(catalog.Errors, e => e.StartsWith("egg-hands.json: hands[2].code: 111111 belongs to another hand", StringComparison.Ordinal));
            Assert.Contains(catalog.Errors, e => e.StartsWith("egg-hands.json: hands[4].index: 3 is given twice", StringComparison.Ordinal));
            Assert.Contains(catalog.Errors, e => e.StartsWith("egg-hands.json: hands[5].index:", StringComparison.Ordinal));
            Assert.Contains(catalog.Errors, e => e.StartsWith("egg-hands.json: hands[6].id: 'egg_a' is used", StringComparison.Ordinal));
            Assert.Contains(catalog.Errors, e => e.StartsWith("egg-hands.json: hands[7]: must be an object", StringComparison.Ordinal));
            // An id that is another stored key would have the revealed digits overwrite the coins or a hand's ownership.
            Assert.Contains(catalog.Errors, e => e.StartsWith("egg-hands.json: hands[8].id: 'coins' must start with 'egg_'", StringComparison.Ordinal));
            Assert.Contains(catalog.Errors, e => e.StartsWith("egg-hands.json: hands[9].id: 'skin_default' must start with 'egg_'", StringComparison.Ordinal));
            // The entry for index 5 was refused because of its id, so its code leads nowhere and
            // index 5 holds a filler hand with a generated id.
            Assert.Equal(-1, catalog.IndexOfCode("777777"));
            Assert.Equal("egg_hand_5", catalog.Hands[5].id);

            // The good entries stay, a bad look value falls back alone.
            Assert.Equal(0, catalog.IndexOfCode("111111"));
            Assert.Equal(3, catalog.IndexOfCode("333333"));
            // Only the unknown shape is replaced, by Round. The shell colour [1, 0, 0] from the
            // same look is kept, so one bad value doesn't cost the hand its other settings or its
            // code.
            Assert.Equal(EggShape.Round, catalog.Hands[0].look.Shape);
            Assert.Equal(1f, catalog.Hands[0].look.Shell.R);
            Assert.Equal(0f, catalog.Hands[0].look.Shell.G);
            // Every index still has a hand; one without a valid entry has no code to redeem.
            Assert.Equal(11, catalog.Hands.Count);
            Assert.Equal("", catalog.Hands[1].code);
            Assert.Equal(-1, catalog.IndexOfCode(""));
            Assert.Contains(catalog.Errors, e => e.Contains("no valid entry for index 1", StringComparison.Ordinal));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void AMissingTable_GivesElevenHandsThatCannotBeRedeemed()
    {
        // The second argument is the name used in messages, so errors show the table's short name
        // and not the full temporary path.
        var catalog = EggHandCatalog.Read(Path.Combine(Path.GetTempPath(), "no-such-egg-table.json"), "egg-hands.json");
        Assert.Equal(11, catalog.Hands.Count);
        Assert.All(catalog.Hands, h => Assert.Equal("", h.code));
        Assert.Contains(catalog.Errors, e => e.StartsWith("egg-hands.json: (file): cannot be read", StringComparison.Ordinal));
    }
}
