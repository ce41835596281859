using FlingHand.Runtime.Core;

namespace FlingHand.Game.UI;

/// <summary>Marks the win effects object, which the main scene hides when the chest screen opens.</summary>
public class WinFX : Component
{
}
