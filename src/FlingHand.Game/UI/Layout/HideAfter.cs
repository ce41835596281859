using FlingHand.Runtime.Core;

namespace FlingHand.Game.UI.Layout;

/// <summary>Hides its object a moment after each time it is shown (a short-lived effect).</summary>
public sealed class HideAfter : Component
{
    public float seconds = 1.5f;

    protected override void OnActivated()
    {
        CancelScheduled(nameof(Hide));
        Schedule(nameof(Hide), seconds);
    }

    public void Hide() => Object.SetEnabled(false);
}
