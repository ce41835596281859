/*
 * Each frame it compares the button with the game controller's flags, hiding its own object when
 * ads are off or the edition is Chinese, and swapping the two state objects as a purchase starts
 * and ends.
 */
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Services;

/// <summary>The no-ads purchase button: hidden in the Chinese edition or without ads; mirrors a purchase in progress.</summary>
public class NoAdsButton : Component
{
    public SceneObject? defaultState;
    public SceneObject? loadingState;
    public float startX;

    protected override void OnFirstFrame() => startX = Transform.LocalPosition.X;

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (!gm.showAds || GameManager.ZH_VERSION) Object.SetEnabled(false);
        if (loadingState == null || defaultState == null) return;
        // The loading object's own enabled flag serves as memory of the last state, so both
        // objects are switched only when that flag disagrees with the purchase flag.
        if (gm.iAPInProgress && !loadingState.EnabledSelf)
        {
            loadingState.SetEnabled(true);
            defaultState.SetEnabled(false);
        }
        else if (!gm.iAPInProgress && loadingState.EnabledSelf)
        {
            defaultState.SetEnabled(true);
            loadingState.SetEnabled(false);
        }
    }
}
