using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.UI.Layout;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Items;

/// <summary>
/// The in-play small-bomb button: the price, coins or a video when the coins fall short, and a
/// pointer until the first purchase. The purchase itself is the main scene's.
/// </summary>
public class SmallBombButtonUI : Component
{
    public Transform? coinButton;
    public Transform? RVbutton;
    public Transform? plus;
    public Transform? minLevelText;
    public Transform? arrow;
    public UiText? priceText;
    /// <summary>The price's backing, hidden with the buttons while the purchase is locked (optional).</summary>
    public Transform? priceRow;

    private bool _bound;

    protected override void OnFirstFrame()
    {
        if (!_bound)
        {
            _bound = true;
            foreach (var t in new[] { coinButton, RVbutton })
                t?.Owner.GetComponent<UiButton>()?.Clicked.Subscribe(Buy);
        }
        int levelIndex = GameManager.Instance?.levelIndex ?? 0;
        if (levelIndex < MainScene.BombMinLevelIndex)
        {
            minLevelText?.Owner.SetEnabled(true);
            coinButton?.Owner.SetEnabled(false);
            RVbutton?.Owner.SetEnabled(false);
            plus?.Owner.SetEnabled(false);
            arrow?.Owner.SetEnabled(false);
            priceRow?.Owner.SetEnabled(false);
        }
        else minLevelText?.Owner.SetEnabled(false);
    }

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        string price = gm.bombPrice.ToString(CultureInfo.InvariantCulture);
        if (priceText != null && priceText.Text != price) priceText.Text = price;
        if (gm.levelIndex < MainScene.BombMinLevelIndex) return;
        bool short_ = gm.coins < gm.bombPrice;
        bool video = short_ && (NativeAdManger.Current?.IsAdReady(AdPlacements.Bomb) ?? false);
        RVbutton?.Owner.SetEnabled(video);
        coinButton?.Owner.SetEnabled(!video);
        plus?.Owner.SetEnabled(true);
        if (priceText != null) priceText.Color = short_ ? UiPalette.Red : UiPalette.White;
        arrow?.Owner.SetEnabled(!gm.playerBoughtBomb);
    }

    public void Buy()
    {
        UiSound.PlayClick();
        Engine.Objects.FindComponent<MainScene>()?.buyBomb();
    }
}
