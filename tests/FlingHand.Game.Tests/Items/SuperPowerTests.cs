/*
 * Checks the three super powers, from the panel that unlocks and chooses them to their effects in
 * a level. The panel tests open it by tapping its button on the title screen, because opening is
 * when locks are worked out and a first choice is made. The level tests go through Charged, which
 * stores a power, fills its energy, reloads, starts play and taps the power button. The choice
 * lives in the game manager's powerState and in the store, and an activated power can be seen in
 * the static flag GlobalDate.openSuperisePower.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Gameplay.Items;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Game.UI;
using FlingHand.Game.UI.Items;
using FlingHand.Runtime.Storage;
using static FlingHand.Game.Tests.Items.ItemHarness;

namespace FlingHand.Game.Tests.Items;

public class SuperPowerTests
{
    /// <summary>
    /// The panel has to be found while it is still closed, so inactive objects are searched too.
    /// </summary>
    private static SuperisePowerPanel Panel(PlayHarness h) => h.Engine.Objects.FindComponent<SuperisePowerPanel>(includeInactive: true)!;

    private static SuperisePowerItem Power(PlayHarness h, int power) =>
        Panel(h).Object.FindComponentsDownward<SuperisePowerItem>(true).Single(p => p.powerState == power);

    private static PlayHarness OpenPanel(Action<GameManager> progress, SettingsStore? store = null)
    {
        var h = PlayHarness.WithLevel(Level(), progress, store);
        ItemScreenTests.TapOn(h, ItemScreenTests.Opener<SuperisePowerPanel>(h));
        Assert.True(Panel(h).IsOpen);
        return h;
    }

    [Theory]
    [InlineData(1, 3, 2, true, "(2/3)")]    // levels reached: index 1 is the second level
    [InlineData(1, 3, 3, false, "(3/3)")]
    [InlineData(3, 5, 7, false, "(5/5)")]   // the best basket score past the target
    [InlineData(3, 5, 4, true, "(4/5)")]
    [InlineData(2, 1, 0, true, "(0/1)")]    // no hand owned besides the first
    public void Powers_UnlockAtTheirTargets(int power, int target, int counter, bool locked, string progress)
    {
        using var h = PlayHarness.WithLevel(Level(), gm =>
        {
            // The counter shows levels reached, while levelIndex counts from zero: a counter of 2
            // needs index 1. Power 2 needs no setup, since a fresh game owns no extra hand and so
            // counts 0.
            if (power == 1) gm.levelIndex = counter - 1;
            if (power == 3) gm.historyScorce = counter;
        });
        var item = Power(h, power);
        // The target is set before the panel opens, so that the lock and the progress text are
        // worked out from it. The text stops at the target: a score of 7 against 5 reads (5/5).
        item.unlockTarget = target;
        ItemScreenTests.TapOn(h, ItemScreenTests.Opener<SuperisePowerPanel>(h));
        Assert.Equal(locked, item.isLock);
        Assert.Equal(locked, item.m_lock!.EnabledSelf);
        Assert.Equal(progress, item.unLockText!.Text);
        // Only the locked case is checked, because an unlocked power's toggle is also disabled
        // once that power is the chosen one.
        if (locked) Assert.False(item.m_toggle!.Interactable);
    }

    [Fact]
    public void WithNoPowerChosen_TheFirstUnlockedOneChoosesItself_AndTheChoiceIsStored()
    {
        using var h = OpenPanel(gm => gm.levelIndex = 5);
        Assert.Equal(1, h.Gm.powerState);
        // The fallback of 0 makes a choice that was never written to the store fail here.
        Assert.Equal(1, h.Engine.Store.GetInt("powerState", 0));
        var explosive = Power(h, 1);
        Assert.True(explosive.m_select!.EnabledSelf);
        Assert.False(explosive.m_toggle!.Interactable);   // chosen: can only be replaced
        // Reaching levels does not open power 2, which counts the hands owned besides the first.
        Assert.True(Power(h, 2).isLock);
    }

    [Fact]
    public void ChoosingAnotherPower_ReplacesTheChoice_AndALockedOneCannotBeChosen()
    {
        var store = SettingsStore.InMemory();
        using var h = PlayHarness.WithLevel(Level(), gm => gm.levelIndex = 5, store);
        // A hand other than the default one is unlocked before the panel opens. This makes power 2
        // available next to power 1, while power 3 stays locked for want of a basket score.
        var hand = h.Gm.allSkins.First(s => s.id != "skin_default").id;
        h.Gm.Progress.UnlockSkin(hand);
        ItemScreenTests.TapOn(h, ItemScreenTests.Opener<SuperisePowerPanel>(h));
        Assert.Equal(1, h.Gm.powerState);

        ItemScreenTests.TapOn(h, Power(h, 3).m_toggle!);   // locked: nothing happens
        Assert.Equal(1, h.Gm.powerState);

        ItemScreenTests.TapOn(h, Power(h, 2).m_toggle!);
        Assert.Equal(2, h.Gm.powerState);
        Assert.Equal(2, h.Engine.Store.GetInt("powerState", 0));
        Assert.True(Power(h, 2).m_select!.EnabledSelf);
        Assert.False(Power(h, 1).m_select!.EnabledSelf);
        Assert.True(Power(h, 1).m_toggle!.Interactable);

        // Tapping the chosen one again keeps it chosen.
        ItemScreenTests.TapOn(h, Power(h, 2).m_toggle!);
        Assert.Equal(2, h.Gm.powerState);
    }

    [Fact]
    public void Panel_HidesThePushViewWhileOpen_AndClosesOnTheDimArea()
    {
        using var h = OpenPanel(gm => gm.levelIndex = 5);
        h.Game.Driver.RunFrames(2);
        Assert.False(h.Game.Publisher.IsShowing(AdPlacements.PushView));
        // A tap on the dim edge beside the card closes it; the tap does not start play.
        h.Game.Driver.Tap(new Vector2(20, h.Engine.Screen.Height / 2f));
        h.Game.Driver.RunFrames(2);
        Assert.False(Panel(h).IsOpen);
        // Still in the start state, so the tap was used up by the panel and did not reach the
        // tap-to-start behind it.
        Assert.Equal(State.Start, h.Gm.currentState);
        h.Game.Driver.RunFrames(2);
        Assert.True(h.Game.Publisher.IsShowing(AdPlacements.PushView));
    }

    [Fact]
    public void PowerChosenOnTheTitle_ShowsThePowerButtonInTheLevelThatFollows()
    {
        using var h = OpenPanel(gm => { gm.levelIndex = 5; gm.powerEnergy = 100; });
        // Nothing was tapped in the panel: opening it chose the first unlocked power.
        Assert.Equal(1, h.Gm.powerState);
        ItemScreenTests.TapOn(h, Panel(h).closeButton!);
        h.StartPlaying();
        var hud = h.Engine.Objects.FindComponent<InGameUI>()!;
        Assert.True(hud.btnPower!.Object.EnabledInTree);
        ItemScreenTests.TapOn(h, hud.btnPower);
        Assert.True(GlobalDate.openSuperisePower);
    }

    [Fact]
    public void PowerButton_IsHiddenWithNoPowerChosen()
    {
        // The energy is full, so the missing choice is the only thing left that can hide the
        // button.
        using var h = PlayHarness.WithLevel(Level(), gm => { gm.powerState = 0; gm.powerEnergy = 100; });
        h.StartPlaying();
        var hud = h.Engine.Objects.FindComponent<InGameUI>()!;
        Assert.False(hud.btnPower!.Object.EnabledInTree);
    }

    /// <summary>
    /// Starts a level with the given power charged and fires it. The power and its energy are set
    /// before Reload so that the new level comes up with them. Objects found before this call
    /// belong to the old level, so callers look theirs up afterwards. Firing spends the whole
    /// charge, from 100 to 0.
    /// </summary>
    private static InGameUI Charged(PlayHarness h, int power)
    {
        h.Gm.Progress.StorePowerState(power);
        h.Gm.powerEnergy = 100;
        h.Reload();
        h.StartPlaying();
        h.RunSeconds(1f);
        var hud = h.Engine.Objects.FindComponent<InGameUI>()!;
        Assert.True(hud.btnPower!.Object.EnabledInTree);
        ItemScreenTests.TapOn(h, hud.btnPower);
        Assert.Equal(0, h.Gm.powerEnergy);
        return hud;
    }

    [Fact]
    public void ExplosivePower_GlowsAtTheHand_AndWhatItGrabsBurnsAndExplodes()
    {
        using var h = PlayHarness.WithLevel(Level("""{ "template": "SmallCrate", "name": "Crate", "position": [0, 0.3, 6] }"""));
        Charged(h, 1);
        Assert.True(GlobalDate.openSuperisePower);
        var fx = h.Engine.Objects.FindComponent<SuperPowerEffects>()!;
        // The glow is switched in a frame update, so one frame has to pass after the tap.
        h.Game.Driver.RunFrames(1);
        Assert.True(fx.explosiveAura!.EnabledInTree);
        Assert.False(fx.instantKillAura!.EnabledInTree);

        // Looked up after Charged, because its reload builds the level again.
        var crate = h.Level.Transform.FindDeep("Crate")!.Owner;
        h.Press(crate.Transform.Position);
        Assert.Same(crate, h.Gun.target);
        // The plain crate becomes explosive by being grabbed, and burns from that moment.
        Assert.NotNull(crate.GetComponent<Explosive>());
        Assert.NotNull(crate.Transform.FindDeep(SuperPowerEffects.BurningName));
    }

    [Fact]
    public void InstantKillPower_HasItsOwnGlow_AndKillsTheGrabbedEnemy()
    {
        using var h = PlayHarness.WithLevel(Level("""{ "template": "Enemy", "name": "Near", "position": [0, 0.9, 6], "fields": { "runSpeed": 0 } }"""));
        Charged(h, 2);
        var fx = h.Engine.Objects.FindComponent<SuperPowerEffects>()!;
        h.Game.Driver.RunFrames(1);
        Assert.True(fx.instantKillAura!.EnabledInTree);
        Assert.False(fx.explosiveAura!.EnabledInTree);
        var enemy = h.All<Enemy>().Single(e => e.Name == "Near");
        h.Game.Driver.Press(h.ScreenOf(enemy.Transform.Position));
        // The press is never released, so the grab itself has to kill the enemy, not a throw.
        h.Game.Driver.RunFrames(2);
        Assert.False(enemy.isAlive);
        Assert.True(enemy.killInstantly);
    }

    [Fact]
    public void MagicFinger_LiftsEveryEnemy_InABurstOfStars()
    {
        using var h = PlayHarness.WithLevel(Level(
            """{ "template": "Enemy", "name": "A", "position": [-1, 0.9, 7], "fields": { "runSpeed": 0 } }""",
            """{ "template": "Enemy", "name": "B", "position": [1, 0.9, 9], "fields": { "runSpeed": 0 } }"""));
        var hud = Charged(h, 3);
        // Counted straight after the tap, before the bursts have time to end.
        int stars = h.Engine.Objects.AllObjects().Count(o => o.Name == SuperPowerEffects.StarsName);
        Assert.Equal(3, stars);   // both guards and the far one
        // This power does its work at once, so the flag is already down, whereas the explosive
        // power keeps it up for the next grab.
        Assert.False(GlobalDate.openSuperisePower);
        Assert.True(hud.btnPower!.Interactable);
        h.RunSeconds(0.2f);
        // The placed enemies start at a height of 0.9, so 1.5 after 0.2 seconds can only come from
        // the lift.
        foreach (var e in h.All<Enemy>()) Assert.True(e.Transform.Position.Y > 1.5f, $"{e.Name} lifted");
    }
}
