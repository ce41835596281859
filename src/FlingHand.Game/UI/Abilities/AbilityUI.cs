using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Abilities;

/// <summary>
/// The title's ability panel: an unlock button (a "buff_mfzs" video unlocks both abilities at
/// level 1) from the unlock level on while they are locked, then one upgrade button per ability,
/// paid with coins or, when coins are short, with a "level_up_mfzs" video.
/// </summary>
public class AbilityUI : Component
{
    public UpgradeAbilityButton? upgradeForceBtn;
    public UpgradeAbilityButton? upgradeSpeedBtn;
    public UiButton? unlockAbilityBtn;
    // What the running video pays for; kept from the press until the reward arrives.
    public bool isUpgradeSpeedRV;
    public bool isUpgradeForceRV;

    private static NativeAdManger? Ads => NativeAdManger.Current;
    private IAnalyticsService? Analytics => Engine.Services.Get<IAnalyticsService>();

    protected override void OnCreated()
    {
        upgradeForceBtn?.button?.Clicked.Subscribe(UpgradeForce);
        upgradeSpeedBtn?.button?.Clicked.Subscribe(UpgradeSpeed);
        unlockAbilityBtn?.Clicked.Subscribe(buyAbility);
    }

    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null || !gm.PlayerAbilitiesEnabled)
        {
            Object.SetEnabled(false);
            return;
        }
        updateButtons();
        RefreshLevels(gm);
    }

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.chargeAbilityForce <= 0) return;
        if (IsHidden(upgradeForceBtn) || IsHidden(upgradeSpeedBtn)) updateButtons();
        RefreshLevels(gm);
    }

    private void RefreshLevels(GameManager gm)
    {
        upgradeForceBtn?.UpdateState(gm.chargeAbilityForce);
        upgradeSpeedBtn?.UpdateState(gm.chargeAbilitySpeed);
    }

    private static bool IsHidden(UpgradeAbilityButton? b) => b != null && !b.Object.EnabledSelf;

    public void updateButtons()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        bool unlocked = gm.chargeAbilityForce > 0 && gm.chargeAbilitySpeed > 0;
        upgradeForceBtn?.Object.SetEnabled(unlocked);
        upgradeSpeedBtn?.Object.SetEnabled(unlocked);
        unlockAbilityBtn?.Object.SetEnabled(!unlocked && gm.levelIndex >= gm.abilityMinLevel);
    }

    public void UpgradeForce() => Upgrade(upgradeForceBtn, AbilityKind.Force);

    public void UpgradeSpeed() => Upgrade(upgradeSpeedBtn, AbilityKind.Speed);

    private void Upgrade(UpgradeAbilityButton? button, AbilityKind kind)
    {
        var gm = GameManager.Instance;
        if (gm == null || button == null) return;
        // The price is read from the level held now, so a press never pays a stale price.
        button.UpdateState(kind == AbilityKind.Force ? gm.chargeAbilityForce : gm.chargeAbilitySpeed);
        if (button.lvl >= UpgradeAbilityButton.MaxLevel) return;
        gm.Haptic(HapticKind.LightImpact);
        UiSound.PlayClick();
        int price = button.currentPrice;
        if (gm.coins < price)
        {
            var ads = Ads;
            if (ads == null || !ads.IsAdReady(AdPlacements.LevelUp))
            {
                ads?.PopTip(GameTexts.Of(Engine).Get(TextIds.TipCoinsShort));
                return;
            }
            // Only this press's mark: an unfinished video of the other ability must not claim this reward.
            isUpgradeForceRV = kind == AbilityKind.Force;
            isUpgradeSpeedRV = kind == AbilityKind.Speed;
            ads.OpenAd(AdPlacements.LevelUp, getAbility);
            return;
        }
        // Coins and level go to the store together: a crash between them loses neither.
        gm.coins -= price;
        if (kind == AbilityKind.Force) gm.upgradeAbilityForce();
        else gm.upgradeAbilitySpeed();
        gm.Save();
        Analytics?.ResourceEvent(ResourceFlow.Sink, "coins", price, "upgrade", kind == AbilityKind.Force ? "Upgrade:Power" : "Upgrade:Charge");
        button.UpdateState(kind == AbilityKind.Force ? gm.chargeAbilityForce : gm.chargeAbilitySpeed);
    }

    public void buyAbility()
    {
        UiSound.PlayClick();
        isUpgradeForceRV = false;
        isUpgradeSpeedRV = false;
        Ads?.OpenAd(AdPlacements.Buff, getAbility);
    }

    /// <summary>The reward of both videos: the marked upgrade, else the unlock while locked.</summary>
    public void getAbility()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (isUpgradeForceRV) gm.upgradeAbilityForce();
        else if (isUpgradeSpeedRV) gm.upgradeAbilitySpeed();
        else AbilityUnlock.Unlock(gm);
        isUpgradeForceRV = false;
        isUpgradeSpeedRV = false;
        gm.Save();
        updateButtons();
    }
}

/// <summary>The unlock both videos grant: each ability still at level 0 goes to level 1.</summary>
public static class AbilityUnlock
{
    /// <summary>
    /// Unlocks what is locked. A progress file that holds only one of the two levels is completed
    /// rather than left with an unlock button that can never pay out.
    /// </summary>
    public static bool Unlock(GameManager gm)
    {
        bool changed = false;
        if (gm.chargeAbilityForce <= 0) { gm.upgradeAbilityForce(); changed = true; }
        if (gm.chargeAbilitySpeed <= 0) { gm.upgradeAbilitySpeed(); changed = true; }
        return changed;
    }
}
