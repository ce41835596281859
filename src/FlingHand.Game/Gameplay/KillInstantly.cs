using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>Marks an object whose touch kills weak enemies outright; optionally removes itself after a while.</summary>
public class KillInstantly : Component
{
    /// <summary>Seconds until the marker goes away; 0 keeps it for good.</summary>
    public float autoRemoveSeconds;

    protected override void OnFirstFrame()
    {
        if (autoRemoveSeconds > 0) Schedule(nameof(autoRemove), autoRemoveSeconds);
    }

    public void autoRemove() => Destroy();
}
