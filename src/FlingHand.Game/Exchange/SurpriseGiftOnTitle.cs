using System.Collections;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Routines;

namespace FlingHand.Game.Exchange;

/// <summary>
/// On the title: when the win screen asked for a surprise (every fifth level won), opens the gift
/// panel with a locked egg hand shortly after the title appears. With every hand unlocked there is
/// nothing to reveal and the panel stays shut.
/// </summary>
public class SurpriseGiftOnTitle : Component
{
    public const float DelaySeconds = 0.6f;

    public SurprisedGiftPanel? giftPanel;

    protected override void OnActivated()
    {
        if (GlobalDate.popSurprised) StartRoutine(OpenSoon());
    }

    private IEnumerator OpenSoon()
    {
        yield return Wait.RealSeconds(DelaySeconds);
        if (!GlobalDate.popSurprised || giftPanel == null || giftPanel.IsOpen) yield break;
        var hand = ExchangeManager.Current?.RandomGetLockExchangeHandCode();
        if (hand == null)
        {
            GlobalDate.popSurprised = false;
            yield break;
        }
        giftPanel.OnOpen(hand);
    }
}
