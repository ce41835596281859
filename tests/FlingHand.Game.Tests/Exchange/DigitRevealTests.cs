/*
 * Checks how a hand's six-digit code is revealed one digit per showing and how that progress is
 * kept in the settings store. Each hand holds two lists of positions, revealed ones in the order
 * they appeared and hidden ones in ascending order, which together cover 0 to 5. The revealed list
 * is stored under the hand's id, so a second game on the same store picks up where the first
 * stopped.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Exchange;
using FlingHand.Game.Tests.Ui;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Exchange;

public class DigitRevealTests
{
    private static ExchangeManager Exchange(ScreenTestGame game) => GameSession.Of(game.Engine).Singleton<ExchangeManager>()!;

    [Fact]
    public void EachShowReveals_OneNewDigit_UntilTheWholeCode()
    {
        var store = SettingsStore.InMemory();
        using var game = new ScreenTestGame(store: store);
        var hand = Exchange(game).allNewSkins[3];
        // The reveal order isn't fixed in advance, so the test collects it from the hand as it
        // goes and checks each later showing against it.
        var order = new List<int>();
        for (int n = 1; n <= 6; n++)
        {
            string shown = hand.ShowCode();
            Assert.Equal(6, shown.Length);
            // After n showings 6 - n places are still masked: the second call, for instance,
            // leaves four x marks.
            Assert.Equal(6 - n, shown.Count(c => c == 'x'));
            Assert.Equal(n, hand.unlockCodeIndex.Count);
            int newest = hand.unlockCodeIndex[^1];
            Assert.DoesNotContain(newest, order);
            order.Add(newest);
            foreach (int p in order) Assert.Equal(hand.code[p], shown[p]);
            Assert.Equal(Enumerable.Range(0, 6).Except(order).OrderBy(p => p), hand.lockCodeIndex);
            // The store is compared after each showing, so progress is written at once and not
            // only when the game closes.
            Assert.Equal(StoredIndexList.Format(order), store.GetString(hand.id));
        }
        // A seventh showing has nothing left to reveal: it returns the whole code and leaves the
        // list as it was.
        Assert.Equal(hand.code, hand.ShowCode());
        Assert.Equal(order, hand.unlockCodeIndex);
    }

    [Fact]
    public void RevealedDigits_SurviveARestart_InTheirOrder()
    {
        var store = SettingsStore.InMemory();
        string id;
        List<int> revealed;
        using (var game = new ScreenTestGame(store: store))
        {
            var hand = Exchange(game).allNewSkins[6];
            id = hand.id;
            hand.ShowCode();
            hand.ShowCode();
            hand.ShowCode();
            revealed = hand.unlockCodeIndex.ToList();
        }
        // The first game is disposed by now, so what this one knows can come only from the shared
        // store.
        using (var game = new ScreenTestGame(store: store))
        {
            var hand = Exchange(game).allNewSkins[6];
            Assert.Equal(id, hand.id);
            Assert.Equal(revealed, hand.unlockCodeIndex);
            Assert.Equal(Enumerable.Range(0, 6).Except(revealed).OrderBy(p => p), hand.lockCodeIndex);
            // Masked gives the text without revealing another digit, so three of six places are
            // still hidden.
            Assert.Equal(3, hand.Masked().Count(c => c == 'x'));
        }
    }

    [Fact]
    public void ADamagedRevealList_KeepsTheGoodPositions()
    {
        var store = SettingsStore.InMemory();
        // Only 4 and 1 survive: oops isn't a number, the second 4 is a repeat, and 9 lies beyond
        // the last position, 5. Each of the two bad parts is logged once.
        store.SetString("egg_hand_dino", "4,oops,4,9,1,");
        using var game = new ScreenTestGame(store: store);
        var hand = Exchange(game).allNewSkins[1];
        Assert.Equal(new[] { 4, 1 }, hand.unlockCodeIndex);
        Assert.Equal(new[] { 0, 2, 3, 5 }, hand.lockCodeIndex);
        Assert.Equal(1, game.LogCount("'egg_hand_dino': part 'oops'"));
        Assert.Equal(1, game.LogCount("'egg_hand_dino': part '9'"));
    }

    [Fact]
    public void AHandBeyondIndexTen_NeverStoresAReveal()
    {
        var store = SettingsStore.InMemory();
        using var game = new ScreenTestGame(store: store);
        // The hand is built by hand because the catalog's indexes end at 10. Attach and
        // InitShowCode come before the first showing, as they give it the engine and its position
        // lists.
        var hand = new FlingHand.Game.Gameplay.NewHandSkin { id = "egg_extra", index = 11, code = "123456" };
        hand.Attach(game.Engine);
        hand.InitShowCode();
        Assert.Equal("xxxxxx", hand.ShowCode());
        Assert.Empty(hand.unlockCodeIndex);
        Assert.False(store.Contains("egg_extra"));
    }
}
