using FlingHand.Game.Core.Sound;
using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI;

/// <summary>The fail screen: a native advertisement and a restart (which requests the "level_fail" interstitial).</summary>
public class FallScreenUI : Component
{
    /// <summary>The restart button (bound to <see cref="RestartGame"/> at creation).</summary>
    public UiButton? btnRestart;

    /// <summary>The ribbon's words: an ordinary level fails, only a task level is a challenge.</summary>
    public UiText? title;


    protected override void OnCreated()
    {
        if (title != null)
            title.Text = GameTexts.Of(Engine).Get(GameManager.Instance?.level is { isTask: true } ? TextIds.TaskFailed : TextIds.LevelFailed);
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
