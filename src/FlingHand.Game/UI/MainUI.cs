using FlingHand.Game.Core;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.UI;

/// <summary>The interface root of the main scene; registers itself with the game controller.</summary>
public class MainUI : Component
{
    protected override void OnFirstFrame()
    {
        if (GameManager.Instance is { } gm) gm.mainUI = this;
    }
}
