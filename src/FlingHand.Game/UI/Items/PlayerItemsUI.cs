using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Items;

/// <summary>
/// The title's player items: a button on the title opens the item panel, which buys the first level
/// of the offered item and upgrades it up to level 10 with coins. Locked on the first levels. A
/// second button offers the next item of the list; an owned one becomes the item the hand brings.
/// The component sits on the title's button, so it sets up with the title, panel open or not.
/// </summary>
public class PlayerItemsUI : Component
{
    /// <summary>Up to this level index the panel only says when it opens.</summary>
    public const int LockedUpToLevelIndex = 3;
    public const float UpgradeSeconds = 2f;
    public const float ItemChangeDelay = 0.25f;

    public UiText? buyText;
    public UiText? priceText;
    public UiText? levelText;
    public UiText? minLevelText;
    public UiButton? upgradeButton;
    public Transform? maxLevel;
    public Transform? cantAffordRect;
    public Transform? tutorialArrow;
    public Transform? backRect;
    public Transform? backRectSmall;
    public Transform? buttonLayoutUpgrade;
    public Transform? buttonLayoutBuy;
    public Transform? starBurst;
    public ObjectTemplate? upgradeFX;
    public PlayerItem? item;
    public bool inProgress;

    /// <summary>Offers the next item of the list (optional).</summary>
    public UiButton? nextItemButton;
    public UiText? itemName;
    /// <summary>One picture per item of the list, in list order; the offered one is shown.</summary>
    public List<SceneObject> itemPictures = new();
    /// <summary>The panel the card lives on (removed with this button when items are off).</summary>
    public SceneObject? panelRoot;

    private bool _bound;

    private static GameManager? Gm => GameManager.Instance;

    protected override void OnFirstFrame()
    {
        var gm = Gm;
        if (gm == null || !gm.RVFlow || !gm.PlayerItemsEnabled)
        {
            panelRoot?.Destroy();
            Object.Destroy();
            return;
        }
        item = gm.playerItem ?? gm.playerItems.FirstOrDefault();
        if (!_bound)
        {
            _bound = true;
            upgradeButton?.Clicked.Subscribe(Upgrade);
            nextItemButton?.Clicked.Subscribe(ShowNextItem);
        }
        UpdateItem();
    }

    // Coins change between two showings of the title (a win, the shop).
    protected override void OnActivated()
    {
        if (Stage == ComponentStage.Running && !inProgress) UpdateItem();
    }

    public void UpdateItem()
    {
        var gm = Gm;
        if (item == null || gm == null) return;
        var texts = GameTexts.Of(Engine);
        int price = item.getPrice();
        int level = item.level;
        if (levelText != null) levelText.Text = texts.Format(TextIds.ItemLevel, level.ToString(CultureInfo.InvariantCulture));
        if (priceText != null) priceText.Text = price.ToString(CultureInfo.InvariantCulture);
        if (itemName != null) itemName.Text = texts.Get(item is Gameplay.Items.PlayerItemBuzzSaw ? TextIds.ItemBuzzSaw : TextIds.ItemBomb);
        int shown = Array.IndexOf(gm.playerItems, item);
        for (int i = 0; i < itemPictures.Count; i++) itemPictures[i].SetEnabled(i == shown);
        nextItemButton?.Object.SetEnabled(gm.playerItems.Length > 1);

        bool bought = level >= 1;
        buyText?.Object.SetEnabled(!bought);
        Show(buttonLayoutBuy, !bought);
        Show(buttonLayoutUpgrade, bought);
        levelText?.Object.SetEnabled(bought);
        Show(tutorialArrow, !bought && gm.coins >= price);

        bool maxed = level >= PlayerItem.MaxLevel;
        upgradeButton?.Object.SetEnabled(!maxed);
        Show(maxLevel, maxed);
        if (maxed)
        {
            Show(buttonLayoutBuy, false);
            Show(buttonLayoutUpgrade, false);
        }
        Engine.Log.Info("CURRENT PRICE:" + price.ToString(CultureInfo.InvariantCulture));
        Show(cantAffordRect, !maxed && gm.coins < price);

        bool locked = gm.levelIndex <= LockedUpToLevelIndex;
        if (minLevelText != null)
        {
            minLevelText.Text = texts.Format(TextIds.UnlocksAtLevel, (LockedUpToLevelIndex + 2).ToString(CultureInfo.InvariantCulture));
            minLevelText.Object.SetEnabled(locked);
        }
        Show(backRectSmall, locked);
        Show(backRect, !locked);
        if (!locked) return;
        buyText?.Object.SetEnabled(false);
        levelText?.Object.SetEnabled(false);
        upgradeButton?.Object.SetEnabled(false);
        nextItemButton?.Object.SetEnabled(false);
        itemName?.Object.SetEnabled(false);
        Show(tutorialArrow, false);
        Show(cantAffordRect, false);
        Show(maxLevel, false);
    }

    public void Upgrade()
    {
        var gm = Gm;
        if (item == null || gm == null) return;
        UiSound.PlayClick();
        int price = item.getPrice();
        if (gm.coins < price)
        {
            NativeAdManger.Current?.PopTip(GameTexts.Of(Engine).Get(TextIds.TipNotEnoughCoins));
            return;
        }
        if (inProgress || item.level > PlayerItem.MaxLevel - 1) return;
        if (!gm.Progress.SpendCoins(price)) return;
        Engine.Services.Get<IAnalyticsService>()?.ResourceEvent(ResourceFlow.Sink, "coins", price, "upgrade", "upgradeItem");

        item.Upgrade();
        if (item.level == 1) gm.firstUnlockBoom = true;
        gm.playerItem = item;
        gm.Save();
        UpdateItem();

        if (upgradeFX != null && gm.player?.playerItemSpawn is { } spawn)
        {
            var fx = Engine.Spawn(upgradeFX, spawn.Position, null);
            fx.Transform.LocalScale = new System.Numerics.Vector3(item.level / 10f + 2f);
        }
        Schedule(nameof(sendItemChangeEvent), ItemChangeDelay);

        Show(buttonLayoutBuy, false);
        Show(buttonLayoutUpgrade, false);
        Show(cantAffordRect, false);
        if (levelText != null) StartRoutine(UiShake.Rotation(Engine, levelText.Transform, 0.2f, 90f));
        if (starBurst != null) StartRoutine(UiShake.Scale(Engine, starBurst, 0.4f, 1f));
        inProgress = true;
        Schedule(nameof(ResetButtons), UpgradeSeconds);
    }

    public void sendItemChangeEvent() => Gm?.OnPlayerItemChange.Invoke(this, static (self, e) => self.Engine.Log.Error($"OnPlayerItemChange listener failed: {e}"));

    public void ResetButtons()
    {
        inProgress = false;
        var gm = Gm;
        if (item == null || gm == null) return;
        if (item.level <= PlayerItem.MaxLevel - 1) Show(buttonLayoutUpgrade, true);
        Show(cantAffordRect, item.level < PlayerItem.MaxLevel && gm.coins < item.getPrice());
    }

    /// <summary>Offers the next item of the list; an item already bought becomes the one the hand brings.</summary>
    public void ShowNextItem()
    {
        var gm = Gm;
        if (gm == null || gm.playerItems.Length == 0 || inProgress) return;
        UiSound.PlayClick();
        int at = item == null ? -1 : Array.IndexOf(gm.playerItems, item);
        item = gm.playerItems[(at + 1) % gm.playerItems.Length];
        if (item.level >= 1 && !ReferenceEquals(gm.playerItem, item))
        {
            gm.playerItem = item;
            gm.Save();
            gm.OnPlayerItemChange.Invoke(this, static (self, e) => self.Engine.Log.Error($"OnPlayerItemChange listener failed: {e}"));
        }
        UpdateItem();
    }

    private static void Show(Transform? t, bool on) => t?.Owner.SetEnabled(on);
}
