/*
 * Offers the reached hand for a limited time and grants it once the reward event fires. countDown
 * runs as a chain of tweens, each completion starting the next step, until the screen closes or a
 * claim or decline kills the chain by its id. getSkin only opens the video; gotSkin, subscribed to
 * the controller's event, does the granting. Leaving by any route disables the object, and
 * OnDeactivated then brings the main interface back.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Meta;

/// <summary>
/// The claim screen of the level-based meter: the hand reached, a 3-2-1 count-down ring, a claim
/// button (a rewarded video pays through <see cref="GameManager.OnUnlockSkinReward"/>) and a decline.
/// </summary>
public class UnlockScreen : Component
{
    public const string CountTweenId = "count";
    public const float StepSeconds = 1.25f;
    public const float RingFull = 7.85f;
    public const float RingEmpty = 1.57f;

    public HandSkin? handSkin;
    public Transform? hand;
    public UiImage? handMesh;
    public UiImage? countDownDisc;
    public UiText? countDownText;
    public int countDownSeconds = 3;
    public UiButton? getButton;
    public UiButton? noThanks;
    public ObjectTemplate? skinsAfterRewardedUI;
    public float angEnd;
    public bool gettingSkin;

    /// <summary>Where the after-claim scene is created; beside this screen when empty.</summary>
    public Transform? afterClaimParent;

    private static NativeAdManger? Ads => NativeAdManger.Current;

    protected override void OnFirstFrame()
    {
        if (handMesh != null) Layout.HandPicture.Paint(handMesh, handSkin);
        getButton?.Clicked.Subscribe(getSkin);
        noThanks?.Clicked.Subscribe(onNoThanks);
        angEnd = DiscAngle;
        GameManager.Instance?.OnUnlockSkinReward.Subscribe(gotSkin, this);
        countDown();
    }

    // The native advertisement sits over the lower screen, where this screen's buttons are.
    protected override void OnActivated()
    {
        GameManager.Instance?.mainUI?.Object.SetEnabled(false);
        Ads?.CloseNativeAd();
    }

    protected override void OnDeactivated()
    {
        if (GameManager.Instance?.mainUI is { } ui && !ui.Object.IsDestroyed) ui.Object.SetEnabled(true);
        // The native advertisement returns only when the screen was switched off, not when its
        // object is being destroyed.
        if (!Object.IsDestroyed) Ads?.OpenNativeAd(0);
    }

    protected override void OnDestroyed()
    {
        var gm = GameManager.Instance;
        // The controller's event would otherwise keep a reference to this destroyed screen and
        // call gotSkin on it.
        gm?.OnUnlockSkinReward.Unsubscribe(gotSkin);
        if (gm?.mainUI is { } ui && !ui.Object.IsDestroyed) ui.Object.SetEnabled(true);
        Engine.Tweens().KillById(CountTweenId);
    }

    /// <summary>The ring's end angle in radians: 7.85 full, 1.57 empty.</summary>
    private float DiscAngle
    {
        // Maps the fill fraction linearly onto the angle and back: an angle of 4.71 gives (4.71 -
        // 1.57) / 6.28 = 0.5, a half-filled ring. Without a disc the ring reads as full.
        get => countDownDisc == null ? RingFull : RingEmpty + countDownDisc.FillFraction * (RingFull - RingEmpty);
        set { if (countDownDisc != null) countDownDisc.FillFraction = Math.Clamp((value - RingEmpty) / (RingFull - RingEmpty), 0f, 1f); }
    }

    /// <summary>
    /// Each call shows the current number, drains the ring over 1.25 s and lowers the count.
    /// Starting from 3 it shows 3, 2 and 1, and the fourth call, after 3.75 s, finds 0 and closes
    /// the screen.
    /// </summary>
    public void countDown()
    {
        if (countDownSeconds <= 0 && !gettingSkin)
        {
            // The claim button can still be tapped during the shrink, so the flag is tested again
            // before the screen is disabled.
            Transform.ScaleTo(0.65f, 0.25f).SetEase(Ease.InBack).SetDelay(0.05f).SetTarget(Object)
                .OnComplete(() => { if (!gettingSkin) Object.SetEnabled(false); });
            return;
        }
        if (countDownText != null) countDownText.Text = countDownSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        angEnd = RingFull;
        DiscAngle = angEnd;
        Engine.Tweens().To(() => angEnd, v => { angEnd = v; DiscAngle = v; }, RingEmpty, StepSeconds)
            .SetEase(Ease.Linear).SetId(CountTweenId).SetTarget(this).OnComplete(countDown);
        countDownSeconds -= 1;
    }

    public void getSkin()
    {
        if (gettingSkin) return;
        UiSound.PlayClick();
        // Set before the video opens: it blocks a second tap and keeps the count-down from closing
        // the screen at zero.
        gettingSkin = true;
        countDownText?.Object.SetEnabled(false);
        countDownDisc?.Object.SetEnabled(false);
        // The video's reward is announced through the controller, as any claim's would be.
        Ads?.OpenAd(AdPlacements.UnlockSkin, () => GameManager.Instance?.OnUnlockSkinReward.Invoke());
    }

    public void gotSkin()
    {
        var gm = GameManager.Instance;
        if (gm == null || handSkin == null) return;
        Engine.Log.Info("Rewarded AD COMPLETED - SKIN ");
        gm.RewardedWatchedInLevel = true;
        handSkin.locked = false;
        gm.handSkin = handSkin;
        gm.player?.setSkin(handSkin);
        // The hand's id is itself the store key that marks it as owned; UnlockHandProgressRV skips
        // hands whose id is stored.
        Engine.Store.SetInt(handSkin.id, 1);
        Engine.Store.SetString(StoredKeys.Skin, handSkin.id);
        Engine.Store.Flush();
        if (skinsAfterRewardedUI != null)
        {
            // The fallback parent is this screen's own parent, so disabling this screen below does
            // not hide the new one.
            var after = Engine.Spawn(skinsAfterRewardedUI, afterClaimParent ?? Transform.Parent);
            var ui = after.GetComponent<SkinsAfterRewardedUI>();
            ui?.Show(handSkin);
        }
        Engine.Log.Info("getskin");
        Engine.Tweens().KillById(CountTweenId);
        Object.SetEnabled(false);
    }

    public void onNoThanks()
    {
        UiSound.PlayClick();
        Engine.Tweens().KillById(CountTweenId);
        Object.SetEnabled(false);
    }
}
