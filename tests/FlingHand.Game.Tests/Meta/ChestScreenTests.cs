/*
 * Covers the chest screen that follows a win with three keys: how its deck of nine prizes is
 * dealt, and how keys, coins, hands and buttons change as chests are opened. The first tests call
 * DealDeck directly with seeded random numbers. The others win a level in a MetaScreens game, open
 * the screen through OpenByWin, and tap the buttons that Chests returns. Waits are placed just
 * before and just after each expected delay, so a change in timing fails the test.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Ui;
using FlingHand.Game.UI.Meta;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Tests.Meta;

public class ChestScreenTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(11)]
    public void FirstChestHand_IsAlwaysTheThirdPrize(int seed)
    {
        // The second argument is 1 for the first chest hand, 2 for a later one and 0 when no hand
        // is left. Several seeds show that index 2 is a rule and not luck.
        var deck = ChestScreen.DealDeck(new[] { 50, 100, 150 }, 1, new Random(seed));
        Assert.Equal(ChestScreen.HandPrize, deck[2]);
        Assert.Single(deck, ChestScreen.HandPrize);
        Assert.All(deck.Where((_, i) => i != 2), v => Assert.Contains(v, new[] { 50, 100, 150 }));
    }

    [Fact]
    public void LaterChestHand_TakesEveryPlaceOverManyDeals()
    {
        // With a fixed seed the run is repeatable. Over 400 even deals, the chance of missing any
        // one of the nine places is practically nil.
        var places = new HashSet<int>();
        var random = new Random(3);
        for (int n = 0; n < 400; n++)
        {
            var deck = ChestScreen.DealDeck(new[] { 50, 100, 150 }, 2, random);
            Assert.Single(deck, ChestScreen.HandPrize);
            places.Add(Array.IndexOf(deck, ChestScreen.HandPrize));
        }
        Assert.Equal(9, places.Count);
    }

    [Fact]
    public void NoHandLeft_ForcesFiftyCoinsAndNeverTheHandMarker()
    {
        // Amounts the scene chose; the forced amount is still 50.
        var random = new Random(9);
        for (int n = 0; n < 100; n++)
        {
            var deck = ChestScreen.DealDeck(new[] { 150, 300 }, 0, random);
            Assert.DoesNotContain(ChestScreen.HandPrize, deck);
            // 50 is not among the amounts passed in, so finding it in every deck shows that the
            // deal itself adds it.
            Assert.Contains(ChestScreen.ForcedCoins, deck);
            Assert.All(deck, v => Assert.Contains(v, new[] { 50, 150, 300 }));
        }
    }

    /// <summary>
    /// Requires a game with three keys. It checks that the screen is still closed right after the
    /// win, waits past the half-second delay, and runs one more frame before the caller reads the
    /// screen's state.
    /// </summary>
    private static ChestScreen OpenByWin(MetaScreens s)
    {
        s.Win();
        var screen = s.ChestRoot.GetComponent<ChestScreen>()!;
        Assert.False(s.ChestRoot.EnabledSelf);
        s.Game.Seconds(0.6f);
        Assert.True(s.ChestRoot.EnabledInTree);
        s.Game.Frames(1);
        return screen;
    }

    private static ChestButton[] Chests(MetaScreens s) =>
        s.ChestRoot.FindComponentsDownward<ChestButton>(includeInactive: true).ToArray();

    [Fact]
    public void WinWithThreeKeys_OpensTheScreenHalfASecondLater_AndThirdChestHoldsTheFirstHand()
    {
        using var s = new MetaScreens(gm => gm.keys = 3);
        var screen = OpenByWin(s);
        Assert.Same(s.Gm.chestSkins[0], screen.skinToUnlock);
        Assert.True(screen.hand!.Object.EnabledSelf);
        Assert.False(screen.coin!.Object.EnabledSelf);

        // Taken after the win, so the level's own reward does not enter the sum checked below.
        int coins = s.Gm.coins;
        var chests = Chests(s);
        // The player touches chests out of order; the third touched pays the hand.
        s.Game.Tap(chests[7].btnSimple!);
        s.Game.Tap(chests[0].btnSimple!);
        Assert.Equal(1, s.Gm.keys);
        Assert.True(chests[7].open && chests[0].open);
        s.Game.Tap(chests[4].btnSimple!);
        // Prizes follow the order of opening, not the chest's place: chests 7, 0 and 4 are touched
        // in turn, so chest 4 receives deck index 2, the hand.
        Assert.Equal(ChestScreen.HandPrize, chests[4].prize);
        Assert.Equal(0, s.Gm.keys);
        Assert.False(s.Gm.chestSkins[0].locked);
        Assert.Equal(1, s.Game.Store.GetInt("chest1"));
        Assert.Same(s.Gm.chestSkins[0], s.Gm.handSkin);
        // Only the two coin chests add to the balance; the hand marker must not be counted as an
        // amount.
        Assert.Equal(coins + chests[7].prize + chests[0].prize, s.Gm.coins);
        Assert.Equal(s.Gm.getText("got_it"), screen.bestText!.Text);
        Assert.True(screen.HandChest!.Object.EnabledSelf);
    }

    [Fact]
    public void OpenedChestAndChestsWithoutKeys_DoNothing()
    {
        using var s = new MetaScreens(gm => gm.keys = 3);
        var screen = OpenByWin(s);
        var chests = Chests(s);
        s.Game.Tap(chests[0].btnSimple!);
        int coins = s.Gm.coins;
        // Touching an open chest again must cost no key and pay nothing, so two keys remain from
        // three.
        s.Game.Tap(chests[0].btnSimple!);
        Assert.Equal(2, s.Gm.keys);
        Assert.Equal(coins, s.Gm.coins);
        s.Game.Tap(chests[1].btnSimple!);
        s.Game.Tap(chests[2].btnSimple!);
        // The balance is read again once the last key is spent, so the tap on a fourth chest is
        // judged by itself.
        coins = s.Gm.coins;
        s.Game.Tap(chests[3].btnSimple!);
        Assert.False(chests[3].open);
        Assert.Equal(coins, s.Gm.coins);
        Assert.Equal(3, screen.openedChests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KeysRunOut_ClaimShownAtOnceOnlyWhenAVideoIsReady_NoThanksThreeSecondsLater(bool videoReady)
    {
        using var s = new MetaScreens(gm => gm.keys = 3);
        // Scripted before the screen opens, so no video is ready by the time the keys run out.
        if (!videoReady) s.Game.Publisher.Script(AdPlacements.Gift, AdOutcome.NotReady);
        var screen = OpenByWin(s);
        Assert.False(screen.NoThanks!.Object.EnabledSelf);
        foreach (var c in Chests(s).Take(3)) s.Game.Tap(c.btnSimple!);
        s.Game.Frames(1);
        Assert.Equal(videoReady, screen.ClaimKeysButton!.Object.EnabledSelf);
        // 2.8 seconds falls short of the three-second delay, and the further 0.4 passes it.
        s.Game.Seconds(2.8f);
        Assert.False(screen.NoThanks.Object.EnabledSelf);
        s.Game.Seconds(0.4f);
        Assert.True(screen.NoThanks.Object.EnabledSelf);

        s.Game.Tap(screen.NoThanks);
        Assert.False(s.ChestRoot.EnabledSelf);
        Assert.Equal(0, s.Gm.keys);
        // The coins won are stored at once, not only with the next level's save.
        Assert.Equal(s.Gm.coins, s.Game.Store.GetInt(StoredKeys.Coins));
        Assert.Equal(0, s.Game.Store.GetInt(StoredKeys.Keys));
    }

    [Fact]
    public void VideoGivesThreeKeysTwice_NinthChestClosesTheScreenTwoSecondsLater()
    {
        using var s = new MetaScreens(gm => gm.keys = 3);
        s.Game.Publisher.Script(AdPlacements.Gift, AdOutcome.WatchToEnd);
        var screen = OpenByWin(s);
        var chests = Chests(s);
        // Nine chests take three rounds of three keys: the first three come from the win, the rest
        // from two videos. Round 1 opens chests 3, 4 and 5.
        for (int round = 0; round < 3; round++)
        {
            if (round > 0)
            {
                Assert.True(screen.ClaimKeysButton!.Object.EnabledInTree);
                s.Game.Tap(screen.ClaimKeysButton);
                s.Game.Driver.StepUntil(() => s.Gm.keys == 3, 1200, "keys from the video");
                s.Game.Frames(1);
                Assert.False(screen.ClaimKeysButton.Object.EnabledSelf);
                // The next video loads while the player opens these chests.
                s.Game.Seconds(3.5f);
            }
            for (int i = 0; i < 3; i++) s.Game.Tap(chests[round * 3 + i].btnSimple!);
            s.Game.Frames(1);
        }
        Assert.All(chests, c => Assert.True(c.open));
        Assert.Equal(9, screen.openedChests);
        // With all nine prizes handed out, a further request returns -1 and no prize.
        Assert.Equal(-1, screen.OpenChest());
        // After the ninth chest neither button is offered; the screen closes by itself.
        Assert.False(screen.ClaimKeysButton!.Object.EnabledSelf);
        // The two waits bracket the two-second delay at 1.8 and 2.2 seconds. The log count then
        // shows that the closing ran once.
        s.Game.Seconds(1.8f);
        Assert.True(s.ChestRoot.EnabledSelf);
        s.Game.Seconds(0.4f);
        Assert.False(s.ChestRoot.EnabledSelf);
        Assert.Equal(0, s.Gm.keys);
        Assert.Equal(1, s.Game.LogCount("ON NO THANKS"));
    }

    [Fact]
    public void EveryChestHandOwned_CoinPrizeShownAndNoHandDealt()
    {
        using var s = new MetaScreens(gm =>
        {
            gm.keys = 3;
            // Unlocked before the win, so the screen finds no hand to offer and falls back to
            // showing coins.
            foreach (var h in gm.chestSkins) h.locked = false;
        });
        var screen = OpenByWin(s);
        Assert.Null(screen.skinToUnlock);
        Assert.True(screen.coin!.Object.EnabledSelf);
        Assert.False(screen.hand!.Object.EnabledSelf);
        Assert.DoesNotContain(ChestScreen.HandPrize, screen.deck);
    }

    [Fact]
    public void WinWithFewerKeys_LeavesTheScreenClosed()
    {
        using var s = new MetaScreens(gm => gm.keys = 2);
        s.Win();
        // Twice the usual opening delay, so a screen that was merely late would be caught.
        s.Game.Seconds(1f);
        Assert.False(s.ChestRoot.EnabledSelf);
    }

    [Fact]
    public void ThePlayingBot_OpensTheChestsAndLeavesThroughNoThanks()
    {
        using var s = new MetaScreens(gm => gm.keys = 3);
        var screen = OpenByWin(s);
        // The bot asks for the position of the next button before every tap. While keys remain
        // that leads it to a chest; once they are spent and the delay has passed, it leads to the
        // no-thanks button.
        for (int i = 0; i < 3; i++)
        {
            var at = FlingHand.Game.UI.Layout.GameScreens.WinScreenOnwardButton(s.Game.Engine);
            Assert.NotNull(at);
            s.Game.Driver.Tap(at!.Value);
        }
        Assert.Equal(3, screen.openedChests);
        s.Game.Seconds(3.2f);
        s.Game.Driver.Tap(FlingHand.Game.UI.Layout.GameScreens.WinScreenOnwardButton(s.Game.Engine)!.Value);
        Assert.False(s.ChestRoot.EnabledSelf);
    }
}
