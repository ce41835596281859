using FlingHand.Game.UI;

namespace FlingHand.Game.Core;

// The interface root of the running scene (the main scene hides it when `hideUI` is set).
public partial class GameManager
{
    public MainUI? mainUI;
}
