using FlingHand.Runtime.Core;

namespace FlingHand.Game.Core;

/// <summary>An in-world button that opens the debug menu after four quick taps.</summary>
public class SecretDebugButton : Component, ITouchButton
{
    public const float BurstSeconds = 1.5f;

    public int debugClickCount;

    public void OnTouch()
    {
        Engine.Log.Info("CLICK!!");
        if (debugClickCount == 0) Schedule(nameof(resetClickCount), BurstSeconds);
        debugClickCount++;
        if (debugClickCount > 3) GameManager.Instance?.DebugMenu();
    }

    public void resetClickCount() => debugClickCount = 0;
}
