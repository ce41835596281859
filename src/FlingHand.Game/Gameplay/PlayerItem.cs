using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>A purchasable player item; its level is stored under its id.</summary>
public class PlayerItem : Component
{
    public string id = "uniqueID";
    public int level;
    public int startPrice = 200;

    /// <summary>The object template this record describes; the player hand creates it beside the hand.</summary>
    public ObjectTemplate? template;
}
