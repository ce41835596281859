/*
 * Opens the shipped shop scene in a test game and checks which hand a purchase grants, what it
 * costs, when it is refused and how a hand is equipped. ShopFixture sets the coins, the stored
 * keys and any change to the game manager before it loads the scene, waits until the shop can be
 * tapped, and then offers shortcuts to buttons, taps, events and texts. Ownership is a stored key
 * named after the hand's id, and the tests prepare and verify purchases through that key. Three
 * unlock calls draw a random hand for 2000, 3000 or 5000 coins, and they share a pause of about a
 * second between purchases.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Ui;
using FlingHand.Game.UI.Shop;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Meta;

/// <summary>The shop scene with the shipped hands (positions 0-5 common, 6-11 rare, 12-17 legendary, 18-23 epic).</summary>
public sealed class ShopFixture : IDisposable
{
    /// <summary>
    /// Coins and the progress callback are applied before the scene loads, so the shop is built
    /// from them; a hand or switch set there decides the opening tab and which tabs show.
    /// </summary>
    public ShopFixture(int coins = 0, SettingsStore? store = null, Action<GameManager>? progress = null)
    {
        Game = new ScreenTestGame(store: store);
        Game.Game.coins = coins;
        progress?.Invoke(Game.Game);
        Game.Engine.Scenes.LoadScene("Shop");
        // Taps count once the fade-in is over, as in the window.
        Game.Driver.StepUntil(() => Game.Engine.Objects.FindComponent<ShopScene>() != null, 300, "shop built");
        Game.Frames(2);
        // A missing transition counts as finished, so the wait ends at once when there is none.
        Game.Driver.StepUntil(() => !(Game.Ads.tranSition?.Object.EnabledSelf ?? false), 300, "shop shown");
        Shop = Game.Engine.Objects.FindComponent<ShopScene>() ?? throw new InvalidOperationException("no shop");
    }

    public ScreenTestGame Game { get; }
    public ShopScene Shop { get; }
    public GameManager Gm => Game.Game;
    /// <summary>
    /// Positions run through all the pages in one list, so 8 is the third rare hand, whichever tab
    /// is showing.
    /// </summary>
    public ShopHandButton Button(int position) => (ShopHandButton)Shop.handsMenu!.buttons[position];
    public string Id(int position) => Button(position).skin!.id;

    /// <summary>Where the 3D hand of this position shows in the window.</summary>
    public System.Numerics.Vector2 ScreenPointOf(int position)
    {
        // Projects the hand through the camera that draws the buttons and drops the depth; the
        // point can lie outside the window when the hand's page is not shown.
        var p = Shop.buttonsCamera!.WorldToScreen(Button(position).model!.Transform.Position);
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    /// <summary>A press and release on the 3D hand of this position.</summary>
    public void TapHand(int position) => Game.Driver.Tap(ScreenPointOf(position));

    /// <summary>Stores the keys of the hands at these positions, as earlier purchases would have.</summary>
    public static SettingsStore Owning(params string[] ids)
    {
        // The value 1 under the hand's id is what marks it as owned. The store lives in memory, so
        // handing the same one to a second fixture acts as a restart.
        var store = SettingsStore.InMemory();
        foreach (var id in ids) store.SetInt(id, 1);
        return store;
    }

    /// <summary>
    /// Searches the raw event text for both fragments, so it depends on the JSON being written
    /// without spaces around the colon.
    /// </summary>
    public int CustomEvents(string label) =>
        Game.Publisher.Events.Count(e => e.Contains("\"id\":\"unlock\"", StringComparison.Ordinal) && e.Contains($"\"label\":\"{label}\"", StringComparison.Ordinal));

    public string Text(string id) => FlingHand.Game.Locale.GameTexts.Of(Game.Engine).Get(id);

    public void Dispose() => Game.Dispose();
}

public class ShopTests
{
    /// <summary>
    /// In the order of the positions, so an index here is also a button position; the default hand
    /// comes first, which lets a test skip it.
    /// </summary>
    private static readonly string[] Common = { "skin_default", "skin_tan", "skin_mint", "skin_berry", "skin_ocean", "skin_lemon" };

    /// <summary>
    /// The drawn value is an index into the remaining hands. With 3 left only 0 and 1 may come up,
    /// never 2; with 1 left the draw must give 0. Both sides are compared as full sets, so 300
    /// draws must also hit every allowed index.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void Draw_NeverTakesTheLastWhileOthersRemain(int count)
    {
        var random = new Random(4);
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++) seen.Add(ShopScene.Draw(count, random));
        var expected = count == 1 ? new[] { 0 } : Enumerable.Range(0, count - 1).ToArray();
        Assert.Equal(expected, seen.Order().ToArray());
    }

    [Fact]
    public void OpeningTheShop_SelectsTheHandInUseAndItsTab_AndShowsTheDefaultHandOwned()
    {
        // Frost is at position 8 on the rare page, and it is put in use before the shop loads, so
        // the opening selection has to follow it rather than the default hand.
        using var s = new ShopFixture(store: ShopFixture.Owning("skin_frost"), progress: gm => gm.handSkin = gm.getSkinByID("skin_frost"));
        Assert.True(s.Button(8).isSelected);
        Assert.Equal(ShopScene.RareTab, s.Shop.tabsMenu!.value);
        Assert.True(s.Shop.rareTab!.isSelected);
        Assert.False(s.Shop.commonTab!.isSelected);
        // The default hand counts as unlocked although no key was stored for it here.
        Assert.True(s.Button(0).unlocked);
        Assert.False(s.Button(0).isSelected);
        Assert.False(s.Button(1).unlocked);
        Assert.False(s.Button(1).model!.touchArea!.Enabled);
        Assert.Equal(s.Gm.handSkin!.handMaterial, s.Shop.handMesh!.Material);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void CommonUnlock_WithHandsLeftAt2_4_5_GrantsTwoOrFourNeverFive(int seed)
    {
        // Positions 1 and 3 are owned, which leaves 2, 4 and 5. A draw among three gives index 0
        // or 1, so mint or ocean, and never lemon, the last.
        using var s = new ShopFixture(2500, ShopFixture.Owning("skin_tan", "skin_berry"));
        // Reseeding once the shop is open makes the draw depend on this seed, not on random
        // numbers used while loading.
        s.Game.Engine.Reseed(seed);
        s.Shop.UnlockRandomWithCoins();
        var granted = Common.Where(id => id is not ("skin_tan" or "skin_berry") && s.Game.Store.Contains(id)).ToList();
        var only = Assert.Single(granted);
        Assert.Contains(only, new[] { "skin_mint", "skin_ocean" });
        Assert.Equal(500, s.Gm.coins);
        Assert.Equal(500, s.Game.Store.GetInt(StoredKeys.Coins));
        Assert.Equal(only, s.Gm.handSkin!.id);
        Assert.Equal(1, s.CustomEvents("normal"));
        var sink = Assert.Single(s.Game.Engine.Services.Get<IAnalyticsService>() is LocalAnalyticsService a ? a.Events.Where(e => e.Kind == "resource").ToList() : new());
        // The amount looked for equals the balance left, 2500 - 2000 = 500.
        Assert.Contains("\"amount\":500", sink.Json);
        // The new hand is the one selected on the page; the old one is not any more.
        var button = Enumerable.Range(0, 6).Select(s.Button).Single(b => b.skin!.id == only);
        Assert.True(button.isSelected);
        Assert.False(s.Button(0).isSelected);
        Assert.True(s.Shop.gotItFX!.Owner.EnabledSelf);
    }

    [Fact]
    public void CommonUnlock_OnlyTheLastLeft_IsGranted_AndTheUnlockButtonGoes()
    {
        using var s = new ShopFixture(2000, ShopFixture.Owning("skin_tan", "skin_mint", "skin_berry", "skin_ocean"));
        Assert.True(s.Shop.unlockCommonButton!.Owner.EnabledSelf);
        s.Shop.UnlockRandomWithCoins();
        Assert.True(s.Game.Store.Contains("skin_lemon"));
        Assert.Equal(0, s.Gm.coins);
        // With lemon granted, no common hand is left to sell, so the button is taken away.
        Assert.False(s.Shop.unlockCommonButton.Owner.EnabledSelf);
    }

    [Fact]
    public void LockedFlagClearWithoutAStoredKey_IsStillACandidate()
    {
        // Ocean looks owned in memory but has no stored key, while the other common hands are
        // owned. The button goes by the flag and the draw by the key, so the purchase still lands
        // on ocean and charges the full 2000.
        using var s = new ShopFixture(2000, ShopFixture.Owning("skin_tan", "skin_mint", "skin_berry", "skin_lemon"),
            gm => gm.getSkinByID("skin_ocean")!.locked = false);
        Assert.True(s.Button(4).unlocked);
        s.Shop.UnlockRandomWithCoins();
        Assert.True(s.Game.Store.Contains("skin_ocean"));
        Assert.Equal(0, s.Gm.coins);
    }

    [Fact]
    public void EveryHandOfTheCategoryOwned_NothingCharged()
    {
        // Skipping the first entry stores every common hand but the default one, which needs no
        // key.
        using var s = new ShopFixture(9000, ShopFixture.Owning(Common.Skip(1).ToArray()));
        Assert.False(s.Shop.unlockCommonButton!.Owner.EnabledSelf);
        s.Shop.UnlockRandomWithCoins();
        Assert.Equal(9000, s.Gm.coins);
        Assert.Equal(0, s.CustomEvents("normal"));
    }

    /// <summary>
    /// Each pair sits one coin below the price and exactly on it. A common purchase that cannot be
    /// paid is refused without a tip, while rare and legendary ones name the missing coins.
    /// </summary>
    [Theory]
    // operation, coins → granted, tip
    [InlineData("common", 1999, false, "")]
    [InlineData("rare", 2999, false, ShopScene.TipNoCoins)]
    [InlineData("rare", 3000, true, "")]
    [InlineData("legendary", 4999, false, ShopScene.TipNoCoins)]
    [InlineData("legendary", 5000, true, "")]
    public void Price_BelowIsRefusedExactlyIsEnough(string operation, int coins, bool granted, string tip)
    {
        using var s = new ShopFixture(coins);
        // Counted after the shop has opened, so only keys added by the purchase make a difference.
        int before = s.Game.Store.Keys.Count(k => k.StartsWith("skin_", StringComparison.Ordinal));
        Action act = operation switch { "common" => s.Shop.UnlockRandomWithCoins, "rare" => s.Shop.UnlockRandomWithRV, _ => s.Shop.UnlockRandomWithLegendary };
        act();
        int after = s.Game.Store.Keys.Count(k => k.StartsWith("skin_", StringComparison.Ordinal));
        Assert.Equal(granted ? before + 1 : before, after);
        // A granted row holds exactly the price, so nothing may be left; a refused one must keep
        // its coins.
        Assert.Equal(granted ? 0 : coins, s.Gm.coins);
        Assert.Equal(tip == "" ? "" : s.Text(tip), s.Game.Ads.cur_tip);
        if (granted)
        {
            // Rare and legendary report as "rare" and let the next interstitial be skipped.
            Assert.Equal(1, s.CustomEvents("rare"));
            Assert.True(s.Gm.RewardedWatchedInLevel);
            Assert.Null(s.Shop.unlockRVButton);
        }
    }

    [Fact]
    public void SecondUnlockWithinASecond_IsRefusedWithATip()
    {
        // The pause is shared between the unlock calls: after the common purchase, the rare one is
        // refused at about 0.5 seconds and goes through at about 1.1, taking 3000 from 8000.
        using var s = new ShopFixture(10000);
        s.Shop.UnlockRandomWithCoins();
        Assert.Equal(8000, s.Gm.coins);
        s.Game.Frames(1);
        Assert.True(s.Shop.coinButtonInactive!.Owner.EnabledSelf);
        s.Game.Seconds(0.5f);
        s.Shop.UnlockRandomWithRV();
        Assert.Equal(8000, s.Gm.coins);
        Assert.Equal(s.Text(ShopScene.TipTooFast), s.Game.Ads.cur_tip);
        s.Game.Seconds(0.6f);
        Assert.False(s.Shop.coinButtonInactive.Owner.EnabledSelf);
        s.Shop.UnlockRandomWithRV();
        Assert.Equal(5000, s.Gm.coins);
    }

    [Fact]
    public void MoreCoins_WatchedVideoPays600AndStoresIt_APressTooSoonIsRefused()
    {
        using var s = new ShopFixture(100);
        // The outcome has to be scripted before the tap that starts the video.
        s.Game.Publisher.Script(AdPlacements.Gold, AdOutcome.WatchToEnd);
        Assert.True(s.Shop.moreCoinButton!.Owner.EnabledInTree);
        s.Game.Tap(s.Shop.moreCoinButton.Owner.GetComponent<FlingHand.Runtime.UI.UiButton>()!);
        // This second press comes right after the tap, so it only raises the tip; the total then
        // rises once, from 100 to 700.
        s.Shop.GetMoreCoins();
        Assert.Equal(s.Text(ShopScene.TipTooFast), s.Game.Ads.cur_tip);
        s.Game.Driver.StepUntil(() => s.Gm.coins == 700, 1200, "coins from the video");
        Assert.Equal(700, s.Game.Store.GetInt(StoredKeys.Coins));
        Assert.True(s.Gm.RewardedWatchedInLevel);
    }

    [Fact]
    public void TouchingAnOwnedHand_EquipsIt_AndTheChoiceSurvivesARestart()
    {
        // Both fixtures share this store, and the first is disposed before the second opens, so
        // only what was stored can carry the choice over.
        var store = ShopFixture.Owning("skin_gold");
        using (var s = new ShopFixture(store: store))
        {
            var gold = s.Button(12);
            Assert.True(gold.unlocked);
            s.Game.Tap(s.Shop.legendaryTab!.btnSimple!);
            // Gives the legendary page time to slide in, since the tap lands wherever the 3D hand
            // is at that moment.
            s.Game.Frames(20);
            s.TapHand(12);
            Assert.True(gold.isSelected);
            Assert.False(s.Button(0).isSelected);
            Assert.Equal("skin_gold", s.Gm.handSkin!.id);
            Assert.Equal(s.Gm.handSkin.handMaterial, s.Shop.handMesh!.Material);
            // A locked hand cannot be touched.
            s.TapHand(13);
            Assert.Equal("skin_gold", s.Gm.handSkin.id);
        }
        using var again = new ShopFixture(store: store);
        Assert.Equal("skin_gold", again.Gm.handSkin!.id);
        Assert.True(again.Button(12).isSelected);
        Assert.Equal(ShopScene.LegendaryTab, again.Shop.tabsMenu!.value);
    }

    [Fact]
    public void GoBack_HidesTheMoreGamesButtonAndLoadsMain()
    {
        using var s = new ShopFixture();
        s.Shop.GoBack();
        s.Game.Driver.StepUntil(() => s.Game.Engine.Scenes.ActiveSceneName == "Main", 300, "main");
        // A button that does not exist counts as hidden.
        Assert.False(s.Game.Ads.btn_gdjc?.Object.EnabledSelf ?? false);
    }

    [Fact]
    public void WithoutTheProgressSwitch_TheLegendaryTabIsHidden()
    {
        // The switch is cleared before the shop loads, so the tab is already gone when the scene
        // is shown.
        using var s = new ShopFixture(progress: gm => gm.RVProgress = false);
        Assert.False(s.Shop.legendaryTab!.Object.EnabledSelf);
        Assert.True(s.Shop.epicTab!.Object.EnabledSelf);
    }
}
