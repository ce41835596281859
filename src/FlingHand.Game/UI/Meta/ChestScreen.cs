using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Meta;

/// <summary>
/// The key chest screen: nine prizes dealt when it opens (coins and, while chest hands remain, one
/// hand), one chest per key, three more keys for a rewarded video, up to nine chests in all.
/// </summary>
public class ChestScreen : Component
{
    /// <summary>The deck entry that stands for the chest hand.</summary>
    public const int HandPrize = 99;

    /// <summary>Without a hand on offer, this amount takes a random place of the deck.</summary>
    public const int ForcedCoins = 50;

    public const int ChestCount = 9;

    public SceneObject?[] keysLeft = new SceneObject?[3];
    public int[] deck = new int[ChestCount];
    public int[] winAmounts = { 50, 100, 150 };
    public UiButton? ClaimKeysButton;
    public UiButton? NoThanks;
    public int openedChests;
    public int keys;
    public UiImage? coin;
    public UiImage? hand;
    public HandSkin? skinToUnlock;
    public UiImage? HandChest;
    public UiText? bestText;

    /// <summary>Paints a hand's picture on an image (the layout decides how a hand looks).</summary>
    public Action<UiImage, HandSkin>? paintHand;

    private static NativeAdManger? Ads => NativeAdManger.Current;

    protected override void OnActivated() => Ads?.CloseNativeAd();

    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.keys = 3;
        OfferHand(gm);
        foreach (var button in Object.FindComponentsDownward<ChestButton>(includeInactive: true)) button.ChestScreen = this;
        deck = DealDeck(winAmounts, HandPosition(gm), Engine.Random);
        NoThanks?.Clicked.Subscribe(OnNoThanks);
        ClaimKeysButton?.Clicked.Subscribe(claimKeys);
        Engine.Services.Get<IAnalyticsService>()?.DesignEvent("UI:ChestScreen");
    }

    private void OfferHand(GameManager gm)
    {
        int p = HandPosition(gm);
        skinToUnlock = p > 0 ? gm.chestSkins[p - 1] : null;
        if (skinToUnlock != null)
        {
            coin?.Object.SetEnabled(false);
            hand?.Object.SetEnabled(true);
            if (hand != null) paintHand?.Invoke(hand, skinToUnlock);
            if (HandChest != null) paintHand?.Invoke(HandChest, skinToUnlock);
        }
        else
        {
            hand?.Object.SetEnabled(false);
            coin?.Object.SetEnabled(true);
        }
    }

    /// <summary>1-based position of the first locked chest hand, 0 when every one is owned.</summary>
    public static int HandPosition(GameManager gm)
    {
        for (int i = 0; i < gm.chestSkins.Length; i++)
            if (gm.chestSkins[i].locked) return i + 1;
        return 0;
    }

    /// <summary>
    /// The nine prizes in order of opening. A player's first chest hand always comes out of the third
    /// chest opened; later hands, or the forced 50 coins without a hand, take a random place.
    /// </summary>
    public static int[] DealDeck(int[] winAmounts, int handPosition, Random random)
    {
        var result = new int[ChestCount];
        for (int i = 0; i < ChestCount; i++)
            result[i] = winAmounts.Length == 0 ? ForcedCoins : winAmounts[random.Next(winAmounts.Length)];
        if (handPosition == 1) result[2] = HandPrize;
        else if (handPosition > 1) result[random.Next(ChestCount)] = HandPrize;
        else result[random.Next(ChestCount)] = ForcedCoins;
        return result;
    }

    /// <summary>Spends a key on the next prize; -1 when no key is left or every chest is open.</summary>
    public int OpenChest()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.keys <= 0 || openedChests > ChestCount - 1) return -1;
        gm.keys -= 1;
        if (openedChests > ChestCount - 2) Schedule(nameof(OnNoThanks), 2f);
        int prize = deck[openedChests];
        openedChests += 1;
        return prize;
    }

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.keys == keys) return;
        keys = gm.keys;
        for (int i = 0; i < keysLeft.Length; i++) keysLeft[i]?.SetEnabled(keys >= i + 1);
        if (keys > 0 || openedChests > ChestCount - 2)
        {
            ClaimKeysButton?.Object.SetEnabled(false);
            NoThanks?.Object.SetEnabled(false);
            return;
        }
        // Out of keys with chests left: the video only if it is ready now, the way out a moment later.
        ClaimKeysButton?.Object.SetEnabled(Ads?.IsAdReady(AdPlacements.Gift) ?? false);
        if (NoThanks is { } no)
        {
            var t = no.Transform;
            Engine.Tweens().KillTarget(t);
            t.ScaleXTo(1f, 3f).SetTarget(t).OnComplete(() => no.Object.SetEnabled(true));
        }
    }

    public void claimKeys()
    {
        Ads?.OpenAd(AdPlacements.Gift, getKeys);
        GameManager.Instance?.Haptic(HapticKind.SoftImpact);
    }

    public void getKeys()
    {
        Engine.Log.Info("add keys");
        if (GameManager.Instance is { } gm) gm.keys = 3;
    }

    public void OnNoThanks()
    {
        Engine.Log.Info("ON NO THANKS");
        CancelScheduled(nameof(OnNoThanks));
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.keys = 0;
            // The coins won here must survive quitting from the win screen.
            gm.Save();
        }
        Ads?.OpenNativeAd(0);
        Object.SetEnabled(false);
    }
}
