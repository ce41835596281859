using FlingHand.Game.Core.Sound;
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI;

/// <summary>The fail screen: a native advertisement and a restart (which requests the "level_fail" interstitial).</summary>
public class FallScreenUI : Component
{
    /// <summary>The restart button (bound to <see cref="RestartGame"/> at creation).</summary>
    public UiButton? btnRestart;

    protected override void OnCreated()
    {
        NativeAdManger.Current?.OpenNativeAd(0);
        SoundManger.Current?.SelectSoureStop();
        btnRestart?.Clicked.Subscribe(RestartGame);
    }

    public void RestartGame()
    {
        NativeAdManger.Current?.CloseNativeAd();
        GameManager.Instance?.RestartLevel();
        NativeAdManger.Current?.OpenPlaqueAd(AdPlacements.LevelFail, 0);
    }
}
