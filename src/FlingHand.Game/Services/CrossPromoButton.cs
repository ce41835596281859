using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Services;

/// <summary>
/// The panel's tap target on the title: a tap opens the promoted game's store page until play
/// starts, when this component goes (the panel itself stays with the title).
/// </summary>
public class CrossPromoButton : Component
{
    public UiButton? button;
    public Quorrel.CrossPromo? crossPromo;

    protected override void OnCreated() => button?.Clicked.Subscribe(OnTap);

    protected override void OnFirstFrame() => GameManager.Instance?.OnStateChange.Subscribe(OnStateChanged, this);

    private void OnTap() => crossPromo?.OpenStorePage();

    private void OnStateChanged()
    {
        if (GameManager.Instance?.currentState == State.Playing) Destroy();
    }

    protected override void OnDestroyed() => button?.Clicked.Unsubscribe(OnTap);
}
