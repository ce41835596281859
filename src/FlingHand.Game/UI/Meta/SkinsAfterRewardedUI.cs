/*
 * Shows a newly won hand with its title and a short punch, then destroys its own object on a timer
 * or a tap.
 */
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Meta;

/// <summary>The moment after a claim: the won hand, large, for a short while; a tap closes it sooner.</summary>
public class SkinsAfterRewardedUI : Component
{
    public const float ShowSeconds = 2.5f;

    public Transform? handParent;
    public UiImage? handPicture;
    public UiText? title;
    public UiButton? closeButton;

    /// <summary>
    /// UnlockScreen calls this right after spawning the object, passing the hand just claimed.
    /// </summary>
    public void Show(HandSkin skin)
    {
        if (handPicture != null) Layout.HandPicture.Paint(handPicture, skin);
        if (title != null) title.Text = skin.Title;
        handParent?.PunchScale(new System.Numerics.Vector3(0.3f, 0.3f, 0.3f), 0.4f).SetTarget(handParent);
    }

    protected override void OnFirstFrame()
    {
        closeButton?.Clicked.Subscribe(Close);
        Schedule(nameof(Close), ShowSeconds);
    }

    /// <summary>
    /// The timer and the button both lead here, so the check lets whichever comes second do
    /// nothing.
    /// </summary>
    public void Close()
    {
        if (!Object.IsDestroyed) Object.Destroy();
    }
}
