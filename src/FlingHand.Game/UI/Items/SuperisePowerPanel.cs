using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Items;

/// <summary>The super-power panel over the title: the push view steps aside while it is open.</summary>
public class SuperisePowerPanel : Component
{
    public StartUI? startUI;
    public UiButton? closeButton;
    /// <summary>A tap on the dim area around the card closes the panel as well.</summary>
    public UiButton? backdropButton;

    private bool _bound;

    protected override void OnActivated()
    {
        if (!_bound)
        {
            _bound = true;
            closeButton?.Clicked.Subscribe(Close);
            backdropButton?.Clicked.Subscribe(Close);
            Core.GameManager.Instance?.OnStateChange.Subscribe(CloseOffTitle, this);
        }
        startUI?.ActivationPushItem(false);
    }

    protected override void OnDeactivated() => startUI?.ActivationPushItem(true);

    public bool IsOpen => Object.EnabledSelf;

    // The panel belongs to the title: play, a win or a loss never starts under it.
    private void CloseOffTitle()
    {
        if (Core.GameManager.Instance?.currentState != Core.State.Start) Object.SetEnabled(false);
    }

    public void Open()
    {
        UiSound.PlayClick();
        Object.SetEnabled(true);
    }

    public void Close()
    {
        UiSound.PlayClick();
        Object.SetEnabled(false);
    }
}

/// <summary>The title's button that opens the super-power panel.</summary>
public class SuperisePowerButton : Component
{
    public UiButton? button;
    public SuperisePowerPanel? panel;

    protected override void OnCreated() => button?.Clicked.Subscribe(Open);

    private void Open() => panel?.Open();
}
