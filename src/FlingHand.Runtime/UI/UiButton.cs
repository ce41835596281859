using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.UI;

/// <summary>A button: raises <see cref="Clicked"/> when pressed and released over it while interactable.</summary>
public sealed class UiButton : UiSelectable
{
    public GameEvent Clicked { get; } = new();

    /// <summary>Clicks the button from code, as the pointer would (nothing happens when it is not interactable).</summary>
    public void Click() => PerformClick();

    protected override void OnClicked() => Raise(Clicked);
}
