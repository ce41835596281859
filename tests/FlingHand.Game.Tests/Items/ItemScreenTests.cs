/*
 * Checks the title screen's item panel and the small-bomb button shown in play: when they are
 * locked, which widgets show, what a purchase costs and what the hand then brings. The panel tests
 * start from Title, which sets level and coins and opens the panel by a tap; the button tests
 * start play themselves. Purchases go through real taps where the input path matters and through
 * direct calls to Upgrade where only the result does. After buying, the panel is busy for two
 * seconds, so tests wait 2.1 s before going on.
 */
using System.Numerics;
using FlingHand.Game.Content.Templates;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Gameplay.Items;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Game.UI.Items;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.UI;
using static FlingHand.Game.Tests.Items.ItemHarness;

namespace FlingHand.Game.Tests.Items;

public class ItemScreenTests
{
    private static PlayHarness Title(int levelIndex, int coins)
    {
        var h = PlayHarness.WithLevel(Level(), gm => gm.levelIndex = levelIndex);
        h.Gm.coins = coins;
        h.Game.Driver.RunFrames(1);
        // The coins were set directly on the game, so the panel is told to work out again what can
        // be afforded before a test looks at it.
        Panel(h).UpdateItem();
        TapOn(h, Opener<PlayerItemsPanel>(h));
        Assert.True(h.Engine.Objects.FindComponent<PlayerItemsPanel>()!.IsOpen);
        return h;
    }

    /// <summary>The title button that opens the panel of type <typeparamref name="T"/>.</summary>
    internal static UiButton Opener<T>(PlayHarness h) where T : TitleModal =>
        h.Engine.Objects.FindComponents<TitleModalButton>().Single(b => b.panel is T).button!;

    private static PlayerItemsUI Panel(PlayHarness h) => h.Engine.Objects.FindComponent<PlayerItemsUI>()!;

    /// <summary>Taps a widget where the player would, through the pointer.</summary>
    internal static void TapOn(PlayHarness h, Component widget)
    {
        var rect = widget.GetComponent<UiRect>()!;
        // The layout must be current before the rectangle is read, or the tap could land where the
        // widget no longer is.
        rect.FindComponentUpward<Canvas>()!.EnsureLayout();
        h.Game.Driver.Tap(rect.ScreenRect.Center);
        h.Game.Driver.RunFrames(1);
    }

    /// <summary>
    /// Counts as shown only if the object and its parents are enabled, so a widget inside a hidden
    /// row is hidden too. A missing one counts as not shown.
    /// </summary>
    private static bool Shown(Transform? t) => t != null && t.Owner.EnabledInTree;
    private static bool Shown(Component? c) => c != null && c.Object.EnabledInTree;

    /// <summary>
    /// The two rows sit on either side of the limit: index 3 is still locked and 4 is the first
    /// open one. With 1000 coins the first item is affordable, so only the lock decides what shows.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void ItemPanel_IsLockedOnTheFirstLevels(int levelIndex, bool locked)
    {
        using var h = Title(levelIndex, 1000);
        var ui = Panel(h);
        Assert.Equal(locked, Shown(ui.minLevelText));
        Assert.Equal(locked, Shown(ui.backRectSmall));
        Assert.Equal(!locked, Shown(ui.backRect));
        Assert.Equal(!locked, Shown(ui.upgradeButton));
        Assert.Equal(!locked, Shown(ui.tutorialArrow));   // affordable first level
        Assert.False(Shown(ui.cantAffordRect));
    }

    /// <summary>
    /// One purchase followed to its end: 1000 - 200 = 800 coins in the game and in the store, level
    /// 1, and the item chosen and saved. The item object is made a little later than the payment,
    /// so it is absent at first and present after 0.3 s.
    /// </summary>
    [Fact]
    public void Buying_PaysTheFirstPrice_ChoosesTheItem_AndTheHandBringsItAfterAMoment()
    {
        using var h = Title(4, 1000);
        var ui = Panel(h);
        Assert.True(Shown(ui.buyText));
        Assert.Equal("200", ui.priceText!.Text);
        TapOn(h, ui.upgradeButton!);

        Assert.Equal(800, h.Gm.coins);
        Assert.Equal(800, h.Engine.Store.GetInt("coins", 0));
        var bomb = Record(h, ItemTemplates.BombId);
        Assert.Equal(1, bomb.level);
        Assert.Same(bomb, h.Gm.playerItem);
        Assert.Equal(ItemTemplates.BombId, h.Engine.Store.GetString("playerItem"));
        Assert.True(h.Gm.firstUnlockBoom);
        Assert.Contains(h.Game.EventsOf("resource"), e => e.Json.Contains("upgradeItem"));
        // Busy for two seconds: the faces are hidden and another press is ignored.
        Assert.True(ui.inProgress);
        Assert.False(Shown(ui.buttonLayoutUpgrade));
        ui.Upgrade();
        Assert.Equal(800, h.Gm.coins);

        var spawn = h.Gm.player!.playerItemSpawn!;
        Assert.Null(spawn.Owner.FindComponentDownward<PlayerItemBomb>());
        h.RunSeconds(0.3f);
        var made = spawn.Owner.FindComponentDownward<PlayerItemBomb>();
        Assert.NotNull(made);
        Assert.Equal(1, made!.level);

        // Together with the 0.3 s above this makes 2.1 s, just past the busy time. The panel then
        // offers level 2 at 250.
        h.RunSeconds(1.8f);
        Assert.False(ui.inProgress);
        Assert.True(Shown(ui.buttonLayoutUpgrade));
        Assert.Equal("LVL1", ui.levelText!.Text);
        Assert.Equal("250", ui.priceText.Text);
    }

    [Fact]
    public void Upgrades_CostFiftyMoreEachTime_AndStopAtLevelTen()
    {
        using var h = Title(8, 10000);
        var ui = Panel(h);
        for (int i = 0; i < 10; i++)
        {
            ui.Upgrade();
            // Outlasts the busy time; a call made sooner would be ignored and the sum would come
            // out too low.
            h.RunSeconds(2.1f);
        }
        // 200 + 250 + ... + 650
        Assert.Equal(10000 - 4250, h.Gm.coins);
        Assert.Equal(10, Record(h, ItemTemplates.BombId).level);
        Assert.Equal(10, h.Engine.Store.GetInt(ItemTemplates.BombId, 0));
        Assert.True(Shown(ui.maxLevel));
        Assert.False(Shown(ui.upgradeButton));
        // At the top level there is nothing left to buy, so the note about missing coins must not
        // show either.
        Assert.False(Shown(ui.cantAffordRect));
        ui.Upgrade();
        h.RunSeconds(2.1f);
        Assert.Equal(10000 - 4250, h.Gm.coins);
        Assert.Equal(10, Record(h, ItemTemplates.BombId).level);
    }

    /// <summary>
    /// 150 coins fall short of the first price of 200. The button can still be tapped, but the tap
    /// only puts up a tip: coins, level and chosen item stay as they were.
    /// </summary>
    [Fact]
    public void TooFewCoins_ShowsTheTipAndChargesNothing()
    {
        using var h = Title(4, 150);
        var ui = Panel(h);
        Assert.True(Shown(ui.cantAffordRect));
        Assert.False(Shown(ui.tutorialArrow));
        TapOn(h, ui.upgradeButton!);
        Assert.Equal(150, h.Gm.coins);
        Assert.Equal(0, Record(h, ItemTemplates.BombId).level);
        Assert.Null(h.Gm.playerItem);
        Assert.Equal(GameTexts.Of(h.Engine).Get(TextIds.TipNotEnoughCoins), NativeAdManger.Current!.cur_tip);
        Assert.Equal(State.Start, h.Gm.currentState);   // the tap did not start play either
    }

    /// <summary>
    /// Browsing and choosing are separate: the panel's item changes with the tap, while the game's
    /// chosen item changes only if the one shown is owned.
    /// </summary>
    [Fact]
    public void NextItem_OffersTheSaw_AndAnOwnedItemBecomesTheOneTheHandBrings()
    {
        using var h = Title(4, 10000);
        var ui = Panel(h);
        ui.Upgrade();                      // the bomb
        h.RunSeconds(2.1f);
        TapOn(h, ui.nextItemButton!);
        Assert.IsType<PlayerItemBuzzSaw>(ui.item);
        Assert.Equal(GameTexts.Of(h.Engine).Get(TextIds.ItemBuzzSaw), ui.itemName!.Text);
        Assert.True(ui.itemPictures[1].EnabledSelf && !ui.itemPictures[0].EnabledSelf);
        Assert.IsType<PlayerItemBomb>(h.Gm.playerItem);   // a saw not bought yet changes nothing

        ui.Upgrade();
        h.RunSeconds(2.1f);
        var spawn = h.Gm.player!.playerItemSpawn!.Owner;
        Assert.NotNull(spawn.FindComponentDownward<PlayerItemBuzzSaw>());

        // With two items the next one after the saw is the bomb again. It is owned, so the tap
        // alone selects and saves it, and the hand's saw is replaced.
        TapOn(h, ui.nextItemButton!);
        h.Game.Driver.RunFrames(2);
        Assert.IsType<PlayerItemBomb>(h.Gm.playerItem);
        Assert.Equal(ItemTemplates.BombId, h.Engine.Store.GetString("playerItem"));
        Assert.NotNull(spawn.FindComponentDownward<PlayerItemBomb>());
        Assert.Null(spawn.FindComponentDownward<PlayerItemBuzzSaw>());
    }

    [Fact]
    public void ItemPanel_IsRemovedWhenPlayerItemsAreSwitchedOff()
    {
        using var h = PlayHarness.WithLevel(Level(), gm => { gm.levelIndex = 5; gm.PlayerItemsEnabled = false; });
        h.Game.Driver.RunFrames(2);
        Assert.Null(h.Engine.Objects.FindComponent<PlayerItemsUI>());
        // Inactive objects are searched as well, which tells a panel that was removed from one
        // that is merely closed.
        Assert.Null(h.Engine.Objects.FindComponent<PlayerItemsPanel>(includeInactive: true));
    }

    // ---- the small-bomb button ----

    [Theory]
    [InlineData(4, 1000, true, true, false, false)]   // too early: only the level it opens at
    [InlineData(5, 1000, true, false, true, false)]   // coins pay
    [InlineData(5, 10, true, false, false, true)]     // too few coins and a video ready: the video pays
    [InlineData(5, 10, false, false, true, false)]    // no video: the coin button, price in red
    public void BombButton_ShowsHowTheNextBombIsPaid(int levelIndex, int coins, bool video, bool minLevel, bool coinButton, bool videoButton)
    {
        using var h = PlayHarness.WithLevel(Level(), gm => gm.levelIndex = levelIndex);
        // The video's outcome is scripted before play starts, so the button finds it ready or not
        // when it first decides how to be paid.
        h.Game.Publisher.Script(AdPlacements.Bomb, video ? AdOutcome.WatchToEnd : AdOutcome.NotReady);
        h.Gm.coins = coins;
        h.StartPlaying();
        h.Game.Driver.RunFrames(2);
        var ui = h.Engine.Objects.FindComponent<SmallBombButtonUI>()!;
        Assert.Equal(minLevel, Shown(ui.minLevelText));
        Assert.Equal(coinButton, Shown(ui.coinButton));
        Assert.Equal(videoButton, Shown(ui.RVbutton));
        Assert.Equal("50", ui.priceText!.Text);
        // The first bomb costs 50: with 10 coins the price is red, with 1000 it is white.
        if (coinButton) Assert.Equal(coins < 50 ? UI.Layout.UiPalette.Red : UI.Layout.UiPalette.White, ui.priceText.Color);
        Assert.Equal(!minLevel, Shown(ui.arrow));
        Assert.Equal(!minLevel, Shown(ui.priceRow));
    }

    /// <summary>
    /// The first bomb takes 50 of the 100 coins, and the label moves on to the next price, 100. The
    /// pointer arrow is only there until the button has been used.
    /// </summary>
    [Fact]
    public void BombButton_TappedInPlay_BuysABomb_AndThePointerGoes()
    {
        using var h = PlayHarness.WithLevel(Level(), gm => gm.levelIndex = 5);
        h.Gm.coins = 100;
        h.StartPlaying();
        h.Game.Driver.RunFrames(1);
        var ui = h.Engine.Objects.FindComponent<SmallBombButtonUI>()!;
        TapOn(h, ui.coinButton!.Owner.GetComponent<UiButton>()!);
        h.Game.Driver.RunFrames(1);
        Assert.Equal(50, h.Gm.coins);
        // The bomb is made under the same spawn point that holds the player's item, and one tap
        // must make exactly one.
        Assert.Single(h.Gm.player!.playerItemSpawn!.Owner.FindComponentsDownward<SmallPlayerBomb>(true));
        Assert.Equal("100", ui.priceText!.Text);
        Assert.False(Shown(ui.arrow));
        // The tap went to the button, not to the hand.
        Assert.Null(h.Gun.target);
    }
}
