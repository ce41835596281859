using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Abilities;

/// <summary>
/// The win screen's full-screen ability offer (shown at the unlock level when a "buff_mfzs" video
/// is ready): claim unlocks both abilities for the video; declining lets the win screen go on.
/// </summary>
public class AbilityUnlockRVTakeOver : Component
{
    public GameEvent OnNoThanks = new();

    public UiButton? claimButton;
    public UiButton? noThanksButton;

    private static NativeAdManger? Ads => NativeAdManger.Current;

    protected override void OnCreated()
    {
        claimButton?.Clicked.Subscribe(claim);
        noThanksButton?.Clicked.Subscribe(noThanks);
    }

    public void claim()
    {
        UiSound.PlayClick();
        Ads?.OpenAd(AdPlacements.Buff, getAbility);
    }

    public void getAbility()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (AbilityUnlock.Unlock(gm)) gm.Save();
        gm.RewardedWatchedInLevel = true;
        Ads?.OpenNativeAd(0);
        Object.SetEnabled(false);
    }

    public void noThanks()
    {
        UiSound.PlayClick();
        Ads?.OpenNativeAd(0);
        Object.SetEnabled(false);
        OnNoThanks.Invoke(this, static (self, e) => self.Engine.Log.Error($"OnNoThanks listener failed: {e}"));
    }

    public void nextLevel() => GameManager.Instance?.StartNextLevel();
}
