using FlingHand.Game.Locale;
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Services;
using FlingHand.Game.Tuning;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Shop;

/// <summary>
/// The skin shop: a large preview of the hand in use, five category tabs over sliding pages of hand
/// buttons, a random unlock for coins per category and more coins for a rewarded video.
/// </summary>
public class ShopScene : Component
{
    public const int PerCategory = 6;
    /// <summary>Prices and the coin video's pay, from the tuning file.</summary>
    private ShopTuning Prices => GameTuning.Of(Engine).Shop;
    public const float CoolDown = 1f;
    public const string TipTooFast = TextIds.TipTooFast;
    public const string TipNoCoins = TextIds.TipCoinsShort;

    /// <summary>Tab numbers (<see cref="MultiTabMenu.value"/>), also the page order.</summary>
    public const int CommonTab = 0, RareTab = 1, LegendaryTab = 2, EpicTab = 3, EggTab = 4;

    public MultiButtonsMenu? handsMenu;
    public MultiTabMenu? tabsMenu;
    public Transform? gotItFX;
    public Transform? handTransform;
    public MeshDrawer? sleeveMesh;
    public MeshDrawer? handMesh;
    public Transform? handPos;
    public Transform? coinButtonInactive;
    public Transform? rewardedButtonInactive;
    public Transform? legendaryButtonInactive;
    public Transform? moreCoinButtonInactive;
    public SimpleUIButton? commonTab, rareTab, legendaryTab, eggTab, epicTab;
    public Transform? unlockCommonButton, unlockRareButton, unlockLegendaryButton;
    public Transform? moreCoinButton, moreCoinButtonRare, moreCoinButtonLegendary;
    public ObjectTemplate? AfterRewardedFX;
    public ShopHandButton? unlockRVButton;
    public float lastBuyTime = -1;
    public float lastMoreCoinTime = -1;
    public List<SceneObject> handNewModels = new();

    /// <summary>The finger drawers of the preview, dressed with the palm.</summary>
    public List<MeshDrawer> handParts = new();

    /// <summary>The sliding page of buttons and the width of one category's page on it.</summary>
    public UiRect? page;
    public float pageWidth = 1080;

    /// <summary>The camera of the 3D hand buttons; taps under it reach their flat colliders.</summary>
    public Camera? buttonsCamera;

    /// <summary>Where the "+600" effect is created (the shop's canvas).</summary>
    public Transform? fxParent;

    private readonly HashSet<int> _hiddenUnlocks = new();
    private float Now => (float)Engine.Clock.Time;
    private static NativeAdManger? Ads => NativeAdManger.Current;
    private IAnalyticsService? Analytics => Engine.Services.Get<IAnalyticsService>();

    private IReadOnlyList<SimpleUIButton> Buttons => handsMenu?.buttons ?? Array.Empty<SimpleUIButton>();

    protected override void OnFirstFrame()
    {
        Ads?.TranSitionIn();
        // A native card left from the scene before would cover the page's buttons.
        Ads?.CloseNativeAd();
        Ads?.ShowMoreGameButton(GlobalDate.gameChannel == GlobalDate.Channel.OPPO);
        bool exchange = DateManager.Instance?.isNewSkin ?? false;
        if (exchange) UpdateNewSkin();
        else UpdateSkin();
        SelectHandInUse(exchange);
        updateBuyButtons();
        unlockRVButton = null;
        if (GameManager.Instance is { RVProgress: false })
        {
            legendaryTab?.Object.SetEnabled(false);
            // Four tabs centre again without the legendary one.
            if (tabsMenu?.GetComponent<UiRect>() is { } bar) bar.AnchorOffset = new Vector2(TabBarShiftWithoutLegendary, bar.AnchorOffset.Y);
        }
    }

    /// <summary>How far the tab bar moves when the legendary tab is hidden (half a tab, in canvas units).</summary>
    public float TabBarShiftWithoutLegendary = 100;

    private void SelectHandInUse(bool exchange)
    {
        var gm = GameManager.Instance;
        var dates = DateManager.Instance;
        for (int i = 0; i < Buttons.Count; i++)
        {
            if (Buttons[i] is not ShopHandButton b) continue;
            bool match = exchange
                ? i >= 4 * PerCategory && b.isNewSkin && b.newSkin != null && b.newSkin.index == dates?.newSkinIndex
                : !b.isNewSkin && b.skin != null && gm?.handSkin != null && b.skin.id == gm.handSkin.id;
            if (!match) continue;
            if (!b.isSelected) b.OnTouch();
            SelectTab(exchange ? EggTab : i / PerCategory);
            return;
        }
        SelectTab(CommonTab);
    }

    private void SelectTab(int tab)
    {
        foreach (var t in new[] { commonTab, rareTab, legendaryTab, epicTab, eggTab })
        {
            if (t == null) continue;
            t.isSelected = t.value == tab;
            t.UpdateState();
        }
        if (tabsMenu != null) tabsMenu.value = tab;
    }

    protected override void OnFrame()
    {
        DispatchTap();
        if (page != null && tabsMenu != null)
        {
            float spacing = PageSpacing();
            float t = -spacing * tabsMenu.value;
            float x = page.AnchorOffset.X;
            page.AnchorOffset = new Vector2(x + 0.4f * (t - x), page.AnchorOffset.Y);
        }
        int coins = GameManager.Instance?.coins ?? 0;
        bool cooling = Now - lastBuyTime < CoolDown && lastBuyTime >= 0;
        coinButtonInactive?.Owner.SetEnabled(cooling || coins < Prices.CommonPrice);
        rewardedButtonInactive?.Owner.SetEnabled(cooling || coins < Prices.RarePrice);
        legendaryButtonInactive?.Owner.SetEnabled(cooling || coins < Prices.LegendaryPrice);
        moreCoinButtonInactive?.Owner.SetEnabled(lastMoreCoinTime >= 0 && Now - lastMoreCoinTime < CoolDown);
    }

    /// <summary>
    /// Pages sit a page width apart, or farther on a window wider than the design, so the
    /// neighbours of the shown page stay off the screen instead of showing beside the panel.
    /// </summary>
    private float PageSpacing()
    {
        if (page?.Canvas is not { } canvas) return pageWidth;
        float spacing = MathF.Max(pageWidth, (canvas.Size.X + pageWidth) / 2f);
        int k = 0;
        foreach (var child in page.Transform.Children)
        {
            if (child.Owner.GetComponent<UiRect>() is { } r && r.AnchorOffset.X != k * spacing)
                r.AnchorOffset = new Vector2(k * spacing, r.AnchorOffset.Y);
            k++;
        }
        return spacing;
    }

    /// <summary>A press on a 3D button touches it (the button itself ignores presses over the interface).</summary>
    private void DispatchTap()
    {
        var input = Engine.Input;
        if (!input.PrimaryPressed || buttonsCamera == null) return;
        if (Engine.Physics.RaycastFlat(buttonsCamera.RayThroughScreen(input.PointerPosition)) is { } hit)
            hit.Collider.Object.GetComponent<SimpleButton>()?.OnTouch();
    }

    public void updateBuyButtons()
    {
        bool video = Ads?.IsAdReady(AdPlacements.Gold) ?? false;
        foreach (var b in new[] { moreCoinButton, moreCoinButtonRare, moreCoinButtonLegendary }) b?.Owner.SetEnabled(video);
        var unlocks = new[] { unlockCommonButton, unlockRareButton, unlockLegendaryButton };
        for (int category = 0; category < unlocks.Length; category++)
        {
            int owned = OwnedIn(category);
            if (owned > PerCategory - 1) _hiddenUnlocks.Add(category);
            unlocks[category]?.Owner.SetEnabled(!_hiddenUnlocks.Contains(category));
        }
    }

    private int OwnedIn(int category)
    {
        int count = 0;
        for (int i = category * PerCategory; i < (category + 1) * PerCategory && i < Buttons.Count; i++)
            if (Buttons[i] is ShopHandButton { unlocked: true }) count++;
        return count;
    }

    // ---- random unlocks ----

    public void UnlockRandomWithCoins() => UnlockRandom(CommonTab, Prices.CommonPrice);

    public void UnlockRandomWithRV() => UnlockRandom(RareTab, Prices.RarePrice);

    public void UnlockRandomWithLegendary() => UnlockRandom(LegendaryTab, Prices.LegendaryPrice);

    private void UnlockRandom(int category, int price)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (lastBuyTime >= 0 && Now - lastBuyTime < CoolDown)
        {
            Ads?.PopTip(GameTexts.Of(Engine).Get(TipTooFast));
            return;
        }
        if (gm.coins < price)
        {
            if (category != CommonTab) Ads?.PopTip(GameTexts.Of(Engine).Get(TipNoCoins));
            return;
        }
        if (category == CommonTab) Analytics?.DesignEvent("UI:Shop:UnlockCommon");
        else if (category == RareTab) Analytics?.DesignEvent("UI:Shop:UnlockRare");

        var candidates = Candidates(category, gm);
        if (candidates.Count == 0) return;
        var chosen = candidates[Draw(candidates.Count, Engine.Random)];

        if (category == CommonTab)
        {
            Grant(chosen);
            gm.coins -= price;
            gm.Save();
            updateBuyButtons();
            Analytics?.ResourceEvent(ResourceFlow.Sink, "coins", 500, "unlock", "randomUnlock");
            Engine.Services.Get<IPublisherService>()?.CustomEvent("unlock", "normal");
            return;
        }
        gm.coins -= price;
        gm.Save();
        unlockRVButton = chosen;
        updateBuyButtons();
        Engine.Services.Get<IPublisherService>()?.CustomEvent("unlock", "rare");
        giveSkinReward();
    }

    /// <summary>Hands of the category the player has no stored key for, the default hand aside, in list order.</summary>
    public List<ShopHandButton> Candidates(int category, GameManager gm)
    {
        var list = new List<ShopHandButton>();
        for (int i = category * PerCategory; i < (category + 1) * PerCategory && i < Buttons.Count; i++)
        {
            if (Buttons[i] is not ShopHandButton { isNewSkin: false, skin: { } skin } b) continue;
            if (Engine.Store.Contains(skin.id) || skin.id == gm.defaultHandSkin?.id) continue;
            list.Add(b);
        }
        return list;
    }

    /// <summary>Uniform over all candidates but the last, which is only drawn when it is the one left.</summary>
    public static int Draw(int count, Random random) => count <= 1 ? 0 : random.Next(0, count - 1);

    private void Grant(ShopHandButton button)
    {
        var gm = GameManager.Instance;
        if (gm == null || button.skin == null) return;
        button.skin.locked = false;
        gm.unlockSkin(button.skin);
        button.UpdateSkinState();
        // The new hand already counts as worn; the touch must still run, so the menu clears the old choice.
        button.isSelected = false;
        button.OnTouch();
        RestartGotIt();
        lastBuyTime = Now;
    }

    private void RestartGotIt()
    {
        gotItFX?.Owner.SetEnabled(false);
        gotItFX?.Owner.SetEnabled(true);
    }

    public void giveSkinReward()
    {
        var gm = GameManager.Instance;
        if (gm != null) gm.RewardedWatchedInLevel = true;
        if (unlockRVButton != null) Grant(unlockRVButton);
        RestartGotIt();
        lastBuyTime = Now;
        unlockRVButton = null;
        updateBuyButtons();
    }

    // ---- more coins ----

    public void GetMoreCoins()
    {
        if (lastMoreCoinTime >= 0 && Now - lastMoreCoinTime < CoolDown)
        {
            Ads?.PopTip(GameTexts.Of(Engine).Get(TipTooFast));
            return;
        }
        lastMoreCoinTime = Now;
        Ads?.OpenAd(AdPlacements.Gold, giveCoinReward);
    }

    public void giveCoinReward()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.RewardedWatchedInLevel = true;
        gm.coins += Prices.VideoCoins;
        Engine.Store.SetInt(StoredKeys.Coins, gm.coins);
        Engine.Store.Flush();
        Analytics?.ResourceEvent(ResourceFlow.Source, "coins", 250, "reward", "shopRewardedAd");
        if (AfterRewardedFX != null)
        {
            var fx = Engine.Spawn(AfterRewardedFX, fxParent);
            var text = fx.FindComponentDownward<UiText>(includeInactive: true);
            if (text != null) text.Text = "+" + Prices.VideoCoins;
        }
        updateBuyButtons();
    }

    // ---- preview ----

    public void UpdateSkin()
    {
        var gm = GameManager.Instance;
        if (gm?.handSkin == null) return;
        handPos?.Owner.SetEnabled(false);
        handMesh?.Object.Parent?.SetEnabled(true);
        if (sleeveMesh != null)
        {
            sleeveMesh.Material = gm.handSkin.sleeveMaterial;
            sleeveMesh.Object.SetEnabled(true);
        }
        if (handMesh != null)
        {
            handMesh.Material = gm.handSkin.handMaterial;
            handMesh.Object.SetEnabled(true);
        }
        foreach (var part in handParts) part.Material = gm.handSkin.handMaterial;
        if (handMesh?.Object.Parent is { } handRoot) HandDecor.Apply(handRoot, gm.handSkin);
        Punch();
    }

    public void UpdateNewSkin()
    {
        int index = DateManager.Instance?.newSkinIndex ?? -1;
        if (index == -1) return;
        sleeveMesh?.Object.SetEnabled(false);
        handMesh?.Object.SetEnabled(false);
        // The whole ordinary model goes (fingers and decorations too), not only palm and sleeve.
        handMesh?.Object.Parent?.SetEnabled(false);
        for (int i = 0; i < handNewModels.Count; i++) handNewModels[i]?.SetEnabled(i == index);
        handPos?.Owner.SetEnabled(true);
        Punch();
    }

    private void Punch()
    {
        if (handTransform != null)
        {
            Engine.Tweens().KillTarget(handTransform, complete: true);
            handTransform.PunchScale(new Vector3(0.35f, 0.35f, 0.35f), 0.3f, 10, 1f).SetTarget(handTransform);
        }
        gotItFX?.Owner.SetEnabled(false);
    }

    public void GoBack()
    {
        UiSound.PlayClick();
        Ads?.ShowMoreGameButton(false);
        GameManager.Instance?.StartGame();
    }
}
