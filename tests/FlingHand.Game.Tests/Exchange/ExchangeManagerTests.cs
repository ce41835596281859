/*
 * Checks the manager that turns six-digit codes into egg hands and records the unlocked ones in
 * the settings store. Tests that need saved state seed the store before building the
 * ScreenTestGame, because the manager reads it on start, and then fetch the manager through
 * Exchange. The unlock list is text, each index followed by a comma in the order of redemption,
 * and damaged parts are dropped on loading. The shop reaches the same data through hooks on
 * GameSession, which have to survive a duplicate manager.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Exchange;
using FlingHand.Game.Tests.Ui;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Exchange;

public class ExchangeManagerTests
{
    /// <summary>
    /// Throws when the session holds no manager, so a setup problem shows up by name and not as a
    /// null reference later in a test.
    /// </summary>
    private static ExchangeManager Exchange(ScreenTestGame game) =>
        GameSession.Of(game.Engine).Singleton<ExchangeManager>() ?? throw new InvalidOperationException("No exchange manager.");

    /// <summary>
    /// The expected value is the hand's index, or -1 for no match. Codes are compared as text: the
    /// row with a leading space shows that input is not trimmed, and the seven-digit row that a
    /// matching start is not enough.
    /// </summary>
    [Theory]
    [InlineData("352871", 0)]
    [InlineData("027458", 2)] // a leading zero is part of the code
    [InlineData("102689", 10)]
    [InlineData("35287", -1)] // five digits of a real code
    [InlineData("3528710", -1)] // a real code and one more digit
    [InlineData(" 352871", -1)]
    [InlineData("000000", -1)]
    [InlineData("", -1)]
    public void CodeLookup_MatchesWholeCodesOnly(string code, int expected)
    {
        using var game = new ScreenTestGame();
        Assert.Equal(expected, Exchange(game).ExChangeCodeToHand(code));
    }

    /// <summary>
    /// The reverse lookup answers only for hands 0 to 4 and gives an empty string for 5 to 10 as
    /// well as for -1 and 11, so it cannot be used as a full inverse of the code lookup.
    /// </summary>
    [Fact]
    public void EveryHandsCodeLeadsToThatHand_AndTheReverseTableStopsAtFour()
    {
        using var game = new ScreenTestGame();
        var exchange = Exchange(game);
        Assert.Equal(11, exchange.allNewSkins.Length);
        for (int i = 0; i < 11; i++)
        {
            // A hand's index equals its place in the array; the tests here rely on that when they
            // address allNewSkins by index.
            Assert.Equal(i, exchange.allNewSkins[i].index);
            Assert.Equal(i, exchange.ExChangeCodeToHand(exchange.allNewSkins[i].code));
            Assert.Equal(i <= 4 ? exchange.allNewSkins[i].code : "", exchange.HnadToExchangeCode(i));
        }
        Assert.Equal("", exchange.HnadToExchangeCode(-1));
        Assert.Equal("", exchange.HnadToExchangeCode(11));
    }

    [Fact]
    public void Unlocking_IsStoredInOrder_AndSurvivesARestart()
    {
        var store = SettingsStore.InMemory();
        // The block disposes the first game before the second one opens on the same store, which
        // stands for a restart.
        using (var game = new ScreenTestGame(store: store))
        {
            var exchange = Exchange(game);
            exchange.UnlockExchangeHand(7);
            exchange.UnlockExchangeHand(2);
            exchange.UnlockExchangeHand(7); // again: nothing changes
            // Hand 7 comes before 2 because the list follows the order of redemption, not the
            // index, and the repeated 7 adds no entry.
            Assert.Equal("7,2,", store.GetString(StoredKeys.UnlockExchangeHand));
            Assert.False(exchange.allNewSkins[7].locked);
        }
        using (var game = new ScreenTestGame(store: store))
        {
            var exchange = Exchange(game);
            Assert.Equal(new[] { 7, 2 }, exchange.unlockExchageHand);
            // The locked list is the ascending rest: 11 hands less the 2 unlocked leaves 9.
            Assert.Equal(new[] { 0, 1, 3, 4, 5, 6, 8, 9, 10 }, exchange.lockExchageHand);
            Assert.True(exchange.IsUnlockExchage(7));
            Assert.True(exchange.IsUnlockExchage(2));
            Assert.False(exchange.IsUnlockExchage(0));
            Assert.False(exchange.allNewSkins[2].locked);
            Assert.True(exchange.allNewSkins[0].locked);
            Assert.Equal(1, game.LogCount(ExchangeManager.LoadLogPrefix + "7"));
            // The shop's hook answers the same.
            Assert.True(GameSession.Of(game.Engine).IsUnlockExchage!(2));
        }
    }

    [Fact]
    public void ACopyBroughtByALaterScene_GoesAway_AndTheFirstKeepsItsHooks()
    {
        using var game = new ScreenTestGame();
        var first = Exchange(game);
        first.UnlockExchangeHand(3);
        var copy = game.Engine.Spawn(new Runtime.Core.SceneObject("ExchangeManager")).AddComponent<ExchangeManager>();
        // The copy is gone after one frame, so the checks that follow see the state it left
        // behind.
        game.Frames(1);
        Assert.True(copy.Object.IsDestroyed);
        Assert.Same(first, Exchange(game));
        // Asked after the copy's destruction, so a copy that cleared the hooks on its way out
        // would fail here.
        Assert.True(GameSession.Of(game.Engine).IsUnlockExchage!(3));
        Assert.Equal(11, GameSession.Of(game.Engine).NewSkins!().Count);

        // A scene change keeps it.
        game.Engine.Scenes.LoadScene(ScreenTestGame.SceneName);
        game.Frames(2);
        Assert.Same(first, Exchange(game));
        Assert.False(first.Object.IsDestroyed);
    }

    [Fact]
    public void ADamagedUnlockList_KeepsItsGoodIndices_AndNamesTheBadParts()
    {
        var store = SettingsStore.InMemory();
        // Traced part by part: 3 is kept, x is no number, 99 is past the last hand, the second 3
        // is a duplicate, the empty part is skipped, -1 is below zero and 5 is kept. That leaves 3
        // and 5, and 9 locked hands.
        store.SetString(StoredKeys.UnlockExchangeHand, "3,x,99,3,,-1,5,");
        using var game = new ScreenTestGame(store: store);
        var exchange = Exchange(game);
        Assert.Equal(new[] { 3, 5 }, exchange.unlockExchageHand);
        Assert.Equal(9, exchange.lockExchageHand.Count);
        Assert.Equal(1, game.LogCount("'unLockExchangeHand': part 'x'"));
        Assert.Equal(1, game.LogCount("'unLockExchangeHand': part '99'"));
        Assert.Equal(1, game.LogCount("'unLockExchangeHand': part '-1'"));
        // Redeeming rewrites the list in its clean form, the good entries kept.
        exchange.UnlockExchangeHand(0);
        Assert.Equal("3,5,0,", store.GetString(StoredKeys.UnlockExchangeHand));
    }

    /// <summary>
    /// Valid indices run from 0 to 10, so -1 and 11 test both edges and 42 a value well outside.
    /// </summary>
    [Theory]
    [InlineData(42)]
    [InlineData(-1)]
    [InlineData(11)]
    public void AStoredEggChoiceThatIsNoHand_FallsBackToTheOrdinaryHand(int index)
    {
        var store = SettingsStore.InMemory();
        store.SetInt(StoredKeys.IsNewSkin, 1);
        store.SetInt(StoredKeys.NewSkinIndex, index);
        using var game = new ScreenTestGame(store: store);
        Assert.False(DateManager.Instance!.isNewSkin);
        // The flag is reset in the store too, not only in memory, so the bad choice is not met
        // again on the next start.
        Assert.Equal(0, store.GetInt(StoredKeys.IsNewSkin));
        Assert.Null(Exchange(game).handnewSkin);
        Assert.Equal(1, game.LogCount($"'newSkinIndex': {index} is no egg hand"));
    }

    [Fact]
    public void AStoredEggChoice_IsTheHandInUse()
    {
        var store = SettingsStore.InMemory();
        store.SetString(StoredKeys.UnlockExchangeHand, "4,");
        store.SetInt(StoredKeys.IsNewSkin, 1);
        store.SetInt(StoredKeys.NewSkinIndex, 4);
        using var game = new ScreenTestGame(store: store);
        Assert.Same(Exchange(game).allNewSkins[4], Exchange(game).handnewSkin);
        Assert.True(DateManager.Instance!.isNewSkin);
    }

    [Fact]
    public void AHugeDamagedUnlockList_IsReadQuickly_WithAFewLinesOfLog()
    {
        var store = SettingsStore.InMemory();
        // Makes 400,000 non-empty parts, of which half are the same good index and half are bad,
        // yet only a single 4 may come out.
        store.SetString(StoredKeys.UnlockExchangeHand, string.Concat(Enumerable.Repeat("4,zz,", 200_000)));
        using var game = new ScreenTestGame(store: store);
        Assert.Equal(new[] { 4 }, Exchange(game).unlockExchageHand);
        // Named warnings stop at MaxWarnings; the one line more leaves room for the summary
        // checked next.
        Assert.True(game.LogCount("unLockExchangeHand") <= StoredIndexList.MaxWarnings + 1);
        Assert.Equal(1, game.LogCount("more bad parts skipped"));
        Assert.True(game.LogCount(ExchangeManager.LoadLogPrefix) <= 22);
    }

    [Fact]
    public void RandomLockedHand_IsAlwaysALockedOne_AndNoneOnceAllAreUnlocked()
    {
        using var game = new ScreenTestGame();
        var exchange = Exchange(game);
        // Leaves just 4 and 9 locked, so the right set of draws is known in advance.
        for (int i = 0; i < 11; i++) if (i != 4 && i != 9) exchange.UnlockExchangeHand(i);
        var drawn = new HashSet<int>();
        // If both hands are equally likely, the chance that 60 draws miss one of them is 2 in
        // 2^60, so the random draw does not make the test unsteady.
        for (int n = 0; n < 60; n++) drawn.Add(exchange.RandomGetLockExchangeHandCode()!.index);
        Assert.Equal(new HashSet<int> { 4, 9 }, drawn);
        exchange.UnlockExchangeHand(4);
        exchange.UnlockExchangeHand(9);
        // Null is the answer once nothing is locked, so callers have to check for it before
        // reading index.
        Assert.Null(exchange.RandomGetLockExchangeHandCode());
    }
}
