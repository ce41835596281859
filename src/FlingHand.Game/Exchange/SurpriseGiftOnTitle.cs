using System.Collections;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Routines;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Exchange;

/// <summary>
/// On the title: when the win screen asked for a surprise (every fifth level won), a gift button
/// waits on the title and the gift panel opens by itself shortly after the title appears, with a
/// locked egg hand. A player who starts at once keeps the gift for the next title. With every
/// hand unlocked there is nothing to reveal: no button, no panel.
/// </summary>
public class SurpriseGiftOnTitle : Component
{
    public const float DelaySeconds = 0.6f;

    public SurprisedGiftPanel? giftPanel;
    public UiButton? giftButton;

    protected override void OnCreated() => giftButton?.Clicked.Subscribe(OpenGift);

    protected override void OnActivated()
    {
        giftButton?.Object.SetEnabled(Waiting);
        if (Waiting) StartRoutine(OpenSoon());
    }

    /// <summary>A gift is due and some hand still has a code to reveal.</summary>
    public bool Waiting => GlobalDate.popSurprised && (ExchangeManager.Current?.lockExchageHand.Count ?? 0) > 0;

    private IEnumerator OpenSoon()
    {
        yield return Wait.RealSeconds(DelaySeconds);
        OpenGift();
    }

    public void OpenGift()
    {
        if (giftPanel == null || giftPanel.IsOpen) return;
        var hand = GlobalDate.popSurprised ? ExchangeManager.Current?.RandomGetLockExchangeHandCode() : null;
        if (hand == null)
        {
            GlobalDate.popSurprised = false;
            giftButton?.Object.SetEnabled(false);
            return;
        }
        giftPanel.OnOpen(hand);
        giftButton?.Object.SetEnabled(false);
    }
}
