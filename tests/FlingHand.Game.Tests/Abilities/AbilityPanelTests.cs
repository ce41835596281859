/*
 * Checks the ability panel on the title: which button faces it shows, what a press costs, and what
 * reaches the controller, the store and the analytics events. Most tests build progress with
 * Title, run frames through Panel so the buttons reflect it, then tap and read the results back.
 * Videos are scripted on the publisher, and their rewards arrive some frames after the tap, so
 * those tests step until the level changes. Labels and faces are likewise read only after further
 * frames.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Ui;
using FlingHand.Game.UI.Abilities;
using FlingHand.Game.UI.Layout;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Tests.Abilities;

public class AbilityPanelTests
{
    /// <summary>
    /// Progress is set through the constructor's callback, so the panel meets it from the start;
    /// the caller disposes the result.
    /// </summary>
    private static ScreensOverLevel Title(int levelIndex, int force, int speed, int coins = 0) =>
        new(progress: gm =>
        {
            gm.levelIndex = levelIndex;
            gm.chargeAbilityForce = force;
            gm.chargeAbilitySpeed = speed;
            gm.coins = coins;
        });

    /// <summary>
    /// Call this after progress, scripts and tuning are in place: the two frames let the panel pick
    /// its faces from them.
    /// </summary>
    private static AbilityUI Panel(ScreensOverLevel s)
    {
        s.Game.Frames(2);
        return s.Find<AbilityUI>()!;
    }

    /// <summary>
    /// Builds a new list on each call, so call it after the press whose events are wanted.
    /// </summary>
    private static List<AnalyticsEvent> Resources(ScreensOverLevel s) =>
        ((LocalAnalyticsService)s.Game.Engine.Services.Get<IAnalyticsService>()!).Events.Where(e => e.Kind == "resource").ToList();

    /// <summary>
    /// Level index 4 is the first to offer the unlock, so 3 shows neither kind of button. The last
    /// row has index 2 with abilities already owned: the upgrades show even below the unlock level.
    /// </summary>
    [Theory]
    // level index, force, speed → unlock button shown, upgrade buttons shown
    [InlineData(3, 0, 0, false, false)]
    [InlineData(4, 0, 0, true, false)]
    [InlineData(9, 0, 0, true, false)]
    [InlineData(4, 1, 1, false, true)]
    [InlineData(2, 5, 7, false, true)]
    public void Panel_OffersTheUnlockFromTheUnlockLevelAndTheUpgradesOnceUnlocked(int levelIndex, int force, int speed, bool unlock, bool upgrades)
    {
        using var s = Title(levelIndex, force, speed);
        var ui = Panel(s);
        Assert.True(ui.Object.EnabledInTree);
        Assert.Equal(unlock, ui.unlockAbilityBtn!.Object.EnabledInTree);
        Assert.Equal(upgrades, ui.upgradeForceBtn!.Object.EnabledInTree);
        Assert.Equal(upgrades, ui.upgradeSpeedBtn!.Object.EnabledInTree);
    }

    [Fact]
    public void Unlock_ABuffVideoBringsBothAbilitiesToLevelOne_AndTheUpgradesReplaceTheButton()
    {
        using var s = Title(4, 0, 0);
        var ui = Panel(s);
        s.Game.Tap(ui.unlockAbilityBtn!);
        Assert.Contains(AdPlacements.Buff, s.Game.Publisher.Opened);
        // The tap only opens the video; the levels rise when its reward arrives, so the test steps
        // until then, with a limit of 900.
        s.Game.Driver.StepUntil(() => s.Gm.chargeAbilityForce > 0, 900, "the unlock reward");
        // The swap from the unlock button to the upgrades, with their labels, is drawn in later
        // frames.
        s.Game.Frames(2);
        Assert.Equal(1, s.Gm.chargeAbilityForce);
        Assert.Equal(1, s.Gm.chargeAbilitySpeed);
        Assert.Equal(1, s.Game.Store.GetInt(StoredKeys.AbilityForce));
        Assert.Equal(1, s.Game.Store.GetInt(StoredKeys.AbilitySpeed));
        Assert.False(ui.unlockAbilityBtn!.Object.EnabledInTree);
        Assert.True(ui.upgradeForceBtn!.Object.EnabledInTree);
        Assert.Equal("LVL 1", ui.upgradeForceBtn.levelText!.Text);
        Assert.Equal("50", ui.upgradeForceBtn.priceText!.Text);
    }

    /// <summary>
    /// Closing early must give no reward; the ten frames leave room for a wrong one to show up
    /// before the levels are read.
    /// </summary>
    [Fact]
    public void Unlock_AVideoClosedEarlyUnlocksNothing()
    {
        using var s = Title(4, 0, 0);
        s.Game.Publisher.Script(AdPlacements.Buff, AdOutcome.CloseEarly);
        var ui = Panel(s);
        s.Game.Tap(ui.unlockAbilityBtn!);
        s.Game.Frames(10);
        Assert.Equal(0, s.Gm.chargeAbilityForce);
        Assert.Equal(0, s.Gm.chargeAbilitySpeed);
        Assert.True(ui.unlockAbilityBtn!.Object.EnabledInTree);
    }

    /// <summary>
    /// With force 3 and speed 0 the unlock is still offered, since one ability is missing. The
    /// reward lifts only the one at zero: force stays 3 and is not reset to 1.
    /// </summary>
    [Fact]
    public void Unlock_AProgressFileWithOnlyOneAbilityGetsTheOtherAndKeepsTheFirst()
    {
        using var s = Title(6, 3, 0);
        var ui = Panel(s);
        Assert.True(ui.unlockAbilityBtn!.Object.EnabledInTree);
        s.Game.Tap(ui.unlockAbilityBtn!);
        s.Game.Driver.StepUntil(() => s.Gm.chargeAbilitySpeed > 0, 900, "the unlock reward");
        Assert.Equal(3, s.Gm.chargeAbilityForce);
        Assert.Equal(1, s.Gm.chargeAbilitySpeed);
    }

    /// <summary>
    /// With the default start and increase of 50, level 3 costs 50 + 2 × 50 = 150. Level 19 is the
    /// last that can be bought from, and 10,000 coins cover each row, so the price face is the one
    /// in use.
    /// </summary>
    [Theory]
    [InlineData(1, "50")]
    [InlineData(3, "150")]
    [InlineData(10, "500")]
    [InlineData(19, "950")]
    public void Price_IsFiftyTimesTheLevel(int level, string shown)
    {
        using var s = Title(8, level, level, coins: 10_000);
        var ui = Panel(s);
        Assert.Equal(shown, ui.upgradeForceBtn!.priceText!.Text);
        Assert.Equal(shown, ui.upgradeSpeedBtn!.priceText!.Text);
        Assert.Equal("LVL " + level, ui.upgradeSpeedBtn.levelText!.Text);
    }

    /// <summary>
    /// The price is start + (level - 1) × increase: level 4 with 100 and 30 gives 100 + 3 × 30 =
    /// 190. At level 1 the increase plays no part, zeros give a free level, and the largest row,
    /// 20,000,000, still fits an int.
    /// </summary>
    [Theory]
    [InlineData(1, 50, 50, 50)]
    [InlineData(3, 50, 50, 150)]
    [InlineData(20, 50, 50, 1000)]
    [InlineData(4, 100, 30, 190)]
    [InlineData(1, 0, 0, 0)]
    [InlineData(20, 1_000_000, 1_000_000, 20_000_000)]
    public void PriceAt_StartPlusIncreasePerLevelAboveOne(int level, int start, int increase, int price) =>
        Assert.Equal(price, UpgradeAbilityButton.PriceAt(level, start, increase));

    [Fact]
    public void Upgrade_WithEnoughCoinsPaysThePriceStoresTheLevelAndReportsTheSink()
    {
        // Exactly the price of level 3, 150, so this also pins that a balance equal to the price
        // is enough.
        using var s = Title(8, 3, 3, coins: 150);
        var ui = Panel(s);
        var force = ui.upgradeForceBtn!;
        Assert.True(force.priceButton!.Owner.EnabledSelf);
        Assert.True(force.priceArrow!.Owner.EnabledSelf);
        Assert.False(force.rvButton!.Owner.EnabledSelf);
        Assert.Equal(UiPalette.White, force.priceText!.Color);

        s.Game.Tap(force.button!);
        Assert.Equal(4, s.Gm.chargeAbilityForce);
        Assert.Equal(3, s.Gm.chargeAbilitySpeed);
        Assert.Equal(0, s.Gm.coins);
        Assert.Equal(0, s.Game.Store.GetInt(StoredKeys.Coins));
        Assert.Equal(4, s.Game.Store.GetInt(StoredKeys.AbilityForce));
        // One purchase must report one resource event, carrying the price paid and the ability's
        // own label.
        var sink = Assert.Single(Resources(s));
        Assert.Contains("\"amount\":150", sink.Json);
        Assert.Contains("Upgrade:Power", sink.Json);
        // The level and coins change with the tap, but the label, price and face are refreshed by
        // a frame.
        s.Game.Frames(1);
        Assert.Equal("LVL 4", force.levelText!.Text);
        Assert.Equal("200", force.priceText.Text);
        Assert.True(force.rvButton.Owner.EnabledSelf); // 0 coins now: the next level is the video's
    }

    /// <summary>
    /// From level 2 the price is 100, which leaves 900 of 1000. The event is labelled Charge where
    /// the force button's says Power, so a mix-up of the two buttons would show.
    /// </summary>
    [Fact]
    public void Upgrade_SpeedButtonUpgradesTheChargeSpeed()
    {
        using var s = Title(8, 2, 2, coins: 1000);
        var ui = Panel(s);
        s.Game.Tap(ui.upgradeSpeedBtn!.button!);
        Assert.Equal(2, s.Gm.chargeAbilityForce);
        Assert.Equal(3, s.Gm.chargeAbilitySpeed);
        Assert.Equal(900, s.Gm.coins);
        Assert.Contains("Upgrade:Charge", Assert.Single(Resources(s)).Json);
    }

    [Fact]
    public void Upgrade_CoinsShortWithAVideoReady_ShowsTheVideoFaceAndTheVideoPaysTheLevel()
    {
        // One coin short of the 150 that level 3 costs, the nearest balance that must switch to
        // the video.
        using var s = Title(8, 3, 3, coins: 149);
        var ui = Panel(s);
        var force = ui.upgradeForceBtn!;
        Assert.True(force.rvButton!.Owner.EnabledSelf);
        Assert.False(force.priceButton!.Owner.EnabledSelf);

        s.Game.Tap(force.button!);
        Assert.Equal(AdPlacements.LevelUp, s.Game.Publisher.Opened.Last());
        // The flag marks the pending video as force's, so that the reward knows which ability to
        // raise; it must be cleared again once the reward is given.
        Assert.True(ui.isUpgradeForceRV);
        s.Game.Driver.StepUntil(() => s.Gm.chargeAbilityForce == 4, 900, "the video's upgrade");
        Assert.Equal(149, s.Gm.coins);
        Assert.Equal(3, s.Gm.chargeAbilitySpeed);
        Assert.False(ui.isUpgradeForceRV);
        // No coins were spent, so no resource event may be reported.
        Assert.Empty(Resources(s));
    }

    [Fact]
    public void Upgrade_CoinsShortAndNoVideo_TipsAndChangesNothing()
    {
        using var s = Title(8, 3, 3, coins: 149);
        // Scripted before Panel runs, because the button's face depends on whether a video is
        // ready.
        s.Game.Publisher.Script(AdPlacements.LevelUp, AdOutcome.NotReady);
        var ui = Panel(s);
        var force = ui.upgradeForceBtn!;
        Assert.True(force.priceButton!.Owner.EnabledSelf);
        Assert.False(force.priceArrow!.Owner.EnabledSelf);
        // With neither coins nor video the button keeps its price face, but in red and without the
        // arrow.
        Assert.Equal(UiPalette.Red, force.priceText!.Color);

        s.Game.Tap(force.button!);
        s.Game.Frames(3);
        // The tip says there are not enough coins.
        Assert.Equal("金币不足！", s.Game.Ads.cur_tip);
        Assert.Equal(3, s.Gm.chargeAbilityForce);
        Assert.Equal(149, s.Gm.coins);
        Assert.DoesNotContain(AdPlacements.LevelUp, s.Game.Publisher.Opened);
    }

    /// <summary>
    /// Both buttons share the LevelUp placement, so the reward must be matched to the button
    /// pressed last. A force request left over from the closed video would raise force to 4 here
    /// instead of speed.
    /// </summary>
    [Fact]
    public void Upgrade_AnUnfinishedForceVideoDoesNotTurnALaterSpeedVideoIntoAForceLevel()
    {
        using var s = Title(8, 3, 3, coins: 0);
        s.Game.Publisher.Script(AdPlacements.LevelUp, AdOutcome.CloseEarly);
        var ui = Panel(s);
        s.Game.Tap(ui.upgradeForceBtn!.button!);
        s.Game.Frames(10);
        Assert.Equal(3, s.Gm.chargeAbilityForce);

        s.Game.Publisher.Script(AdPlacements.LevelUp, AdOutcome.WatchToEnd);
        // With 0 coins the speed button can only work through a video, so the next one must be
        // loaded before the tap.
        s.Game.Driver.StepUntil(() => s.Game.Ads.IsAdReady(AdPlacements.LevelUp), 3600, "the video to reload");
        s.Game.Tap(ui.upgradeSpeedBtn!.button!);
        s.Game.Driver.StepUntil(() => s.Gm.chargeAbilitySpeed == 4, 900, "the speed video's upgrade");
        Assert.Equal(3, s.Gm.chargeAbilityForce);
    }

    [Fact]
    public void TopLevel_ShowsTheMaximumFaceAndIgnoresPresses()
    {
        // Force is already at the top and speed one short of it. With 100,000 coins, only the
        // level limit can stop a purchase.
        using var s = Title(30, 20, 19, coins: 100_000);
        var ui = Panel(s);
        var force = ui.upgradeForceBtn!;
        Assert.True(force.maxButton!.Owner.EnabledSelf);
        Assert.False(force.priceButton!.Owner.EnabledSelf);
        Assert.False(force.rvButton!.Owner.EnabledSelf);
        s.Game.Tap(force.button!);
        s.Game.Tap(force.button!);
        Assert.Equal(20, s.Gm.chargeAbilityForce);
        Assert.Equal(100_000, s.Gm.coins);

        // The last speed level is bought once; the next press finds the top.
        s.Game.Tap(ui.upgradeSpeedBtn!.button!);
        s.Game.Tap(ui.upgradeSpeedBtn.button!);
        Assert.Equal(20, s.Gm.chargeAbilitySpeed);
        Assert.Equal(100_000 - 950, s.Gm.coins);
        s.Game.Frames(1);
        Assert.True(ui.upgradeSpeedBtn.maxButton!.Owner.EnabledSelf);
    }

    /// <summary>
    /// Calls the controller directly, without the buttons, to show that it holds the limit of 20 by
    /// itself.
    /// </summary>
    [Fact]
    public void GameController_RefusesAnUpgradePastTheTopLevel()
    {
        using var s = Title(8, 20, 20);
        s.Gm.upgradeAbilityForce();
        s.Gm.upgradeAbilitySpeed();
        Assert.Equal(20, s.Gm.chargeAbilityForce);
        Assert.Equal(20, s.Gm.chargeAbilitySpeed);
    }

    [Fact]
    public void AbilitiesSwitchedOff_HideThePanel()
    {
        // Level index 6 is past the unlock level, so only the switch can be what hides the panel.
        using var s = new ScreensOverLevel(progress: gm => { gm.levelIndex = 6; gm.PlayerAbilitiesEnabled = false; });
        s.Game.Frames(2);
        // A plain search passes over inactive objects, so the hidden panel has to be asked for
        // explicitly.
        var ui = s.Game.Engine.Objects.FindComponent<AbilityUI>(includeInactive: true);
        Assert.NotNull(ui);
        Assert.False(ui!.Object.EnabledInTree);
    }

    [Fact]
    public void Tuning_SetsThePricesAndTheUnlockLevel()
    {
        using var s = Title(5, 0, 0);
        // The unknown key "bogus" must not stop the known ones from being read; the warnings are
        // dropped here.
        var tuning = FlingHand.Game.Tuning.GameTuning.Parse(
            """{ "abilities": { "upgradeStartPrice": 80, "upgradePriceIncrease": 20, "unlockLevel": 6, "bogus": 1 } }""", "tuning.json", _ => { });
        s.Game.Engine.Services.Set(tuning);
        // The controller takes its prices and unlock level from the tuning in this call, so it has
        // to follow the Set above.
        s.Gm.AssignLevelGroup();
        Assert.Equal(80, s.Gm.PRICING_UPGRADE_START);
        Assert.Equal(20, s.Gm.PRICING_UPGRADE_INCREASE);
        Assert.Equal(6, s.Gm.abilityMinLevel);
        var ui = Panel(s);
        ui.updateButtons();
        Assert.False(ui.unlockAbilityBtn!.Object.EnabledSelf); // level index 5 is short of 6 now
        s.Gm.chargeAbilityForce = 3;
        s.Gm.chargeAbilitySpeed = 1;
        // Levels were written straight to the controller, so frames must pass before the labels
        // follow: force 3 costs 80 + 2 × 20 = 120, speed 1 the start price of 80.
        s.Game.Frames(2);
        Assert.Equal("120", ui.upgradeForceBtn!.priceText!.Text);
        Assert.Equal("80", ui.upgradeSpeedBtn!.priceText!.Text);
    }

    /// <summary>
    /// A negative price and a fractional level are refused one by one and fall back to 50 and 4,
    /// while the valid 70 beside them is kept. Each warning names the file and the dotted key.
    /// </summary>
    [Fact]
    public void Tuning_ABadValueIsNamedAndOnlyItFallsBack()
    {
        var warnings = new List<string>();
        var tuning = FlingHand.Game.Tuning.GameTuning.Parse(
            """{ "abilities": { "upgradeStartPrice": -5, "upgradePriceIncrease": 70, "unlockLevel": 2.5 } }""", "tuning.json", warnings.Add);
        Assert.Equal(50, tuning.Abilities.UpgradeStartPrice);
        Assert.Equal(70, tuning.Abilities.UpgradePriceIncrease);
        Assert.Equal(4, tuning.Abilities.UnlockLevel);
        Assert.Contains(warnings, w => w.Contains("tuning.json: abilities.upgradeStartPrice", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("tuning.json: abilities.unlockLevel", StringComparison.Ordinal));
    }

    [Theory]
    // button's ability, coins → force, speed and coins after the press
    [InlineData(AbilityKind.Force, 150, 4, 3, 0)]
    [InlineData(AbilityKind.Speed, 150, 3, 4, 0)]
    [InlineData(AbilityKind.Force, 149, 3, 3, 149)]
    public void OnPress_PaysFromTheCoinsAndUpgradesItsOwnAbility(AbilityKind kind, int coins, int force, int speed, int left)
    {
        using var s = Title(8, 3, 3, coins);
        var ui = Panel(s);
        var button = kind == AbilityKind.Force ? ui.upgradeForceBtn! : ui.upgradeSpeedBtn!;
        // Pressed without a tap and read back at once, with no frame between: a coin purchase must
        // be complete when OnPress returns. In the row with 149 coins nothing has changed yet, as
        // no video has had time to pay.
        button.OnPress();
        Assert.Equal(force, s.Gm.chargeAbilityForce);
        Assert.Equal(speed, s.Gm.chargeAbilitySpeed);
        Assert.Equal(left, s.Gm.coins);
        if (left != coins) Assert.Equal(left, s.Game.Store.GetInt(StoredKeys.Coins));
    }
}
