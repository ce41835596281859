using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Game.UI.Layout;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Abilities;

/// <summary>The two abilities of the hand.</summary>
public enum AbilityKind
{
    Force,
    Speed,
}

/// <summary>
/// One ability's upgrade button: its level, the price of the next level and how it is paid. The
/// face shows coins while they suffice (or no video is ready to pay instead), the video face while
/// coins are short and a "level_up_mfzs" video is ready, and the maximum face at level 20.
/// </summary>
public class UpgradeAbilityButton : Component
{
    public const int MaxLevel = Core.Progress.PlayerProgress.MaxAbilityLevel;

    public UiText? levelText;
    public UiText? priceText;
    public Transform? priceButton;
    public Transform? rvButton;
    public Transform? maxButton;
    public Transform? priceArrow;
    public int currentPrice = 50;
    public int lvl;

    /// <summary>Which ability <see cref="OnPress"/> upgrades.</summary>
    public AbilityKind kind = AbilityKind.Speed;

    /// <summary>The press the panel binds to its own upgrade operation.</summary>
    public UiButton? button;

    private static NativeAdManger? Ads => NativeAdManger.Current;

    /// <summary>The price of the upgrade shown at level <paramref name="level"/>: start + increase × (level − 1).</summary>
    public static int PriceAt(int level, int start, int increase) =>
        (int)Math.Clamp(start + (long)increase * (level - 1), 0, int.MaxValue);

    public void UpdateState(int lvl)
    {
        this.lvl = lvl;
        var gm = GameManager.Instance;
        currentPrice = gm == null ? PriceAt(lvl, 50, 50) : PriceAt(lvl, gm.PRICING_UPGRADE_START, gm.PRICING_UPGRADE_INCREASE);
        string price = currentPrice.ToString(CultureInfo.InvariantCulture);
        if (priceText != null && priceText.Text != price) priceText.Text = price;
        string level = GameTexts.Of(Engine).Format(TextIds.AbilityLevel, lvl);
        if (levelText != null && levelText.Text != level) levelText.Text = level;
    }

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (lvl >= MaxLevel)
        {
            Show(rvButton, false);
            Show(priceButton, false);
            Show(maxButton, true);
            return;
        }
        Show(maxButton, false);
        bool affordable = gm.coins >= currentPrice;
        if (affordable || !(Ads?.IsAdReady(AdPlacements.LevelUp) ?? false))
        {
            Show(rvButton, false);
            Show(priceButton, true);
            Show(priceArrow, affordable);
            if (priceText != null) priceText.Color = affordable ? UiPalette.White : UiPalette.Red;
        }
        else
        {
            Show(rvButton, true);
            Show(priceButton, false);
        }
    }

    /// <summary>Pays the price from the coins when they suffice and upgrades this button's ability (no video fallback).</summary>
    public void OnPress()
    {
        var gm = GameManager.Instance;
        if (gm == null || lvl >= MaxLevel || gm.coins < currentPrice) return;
        gm.coins -= currentPrice;
        if (kind == AbilityKind.Force) gm.upgradeAbilityForce();
        else gm.upgradeAbilitySpeed();
        gm.Save();
    }

    private static void Show(Transform? t, bool on)
    {
        if (t != null && t.Owner.EnabledSelf != on) t.Owner.SetEnabled(on);
    }
}
