using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Items;

/// <summary>
/// A panel over the title (the item panel, the super-power panel): the push view steps aside while
/// it is open, a tap on the dim area round the card or on its close button closes it, and it never
/// outlives the title.
/// </summary>
public class TitleModal : Component
{
    public StartUI? startUI;
    public UiButton? closeButton;
    /// <summary>A tap on the dim area around the card closes the panel as well.</summary>
    public UiButton? backdropButton;

    private bool _bound;

    public bool IsOpen => Object.EnabledSelf;

    protected override void OnActivated()
    {
        if (!_bound)
        {
            _bound = true;
            closeButton?.Clicked.Subscribe(Close);
            backdropButton?.Clicked.Subscribe(Close);
            GameManager.Instance?.OnStateChange.Subscribe(CloseOffTitle, this);
        }
        startUI?.ActivationPushItem(false);
    }

    protected override void OnDeactivated() => startUI?.ActivationPushItem(true);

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

    // Play, a win or a loss never starts under the panel.
    private void CloseOffTitle()
    {
        if (GameManager.Instance?.currentState != State.Start) Object.SetEnabled(false);
    }
}

/// <summary>A title button that opens a <see cref="TitleModal"/>.</summary>
public class TitleModalButton : Component
{
    public UiButton? button;
    public TitleModal? panel;

    protected override void OnCreated() => button?.Clicked.Subscribe(Open);

    private void Open() => panel?.Open();
}
