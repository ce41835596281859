namespace FlingHand.Game.Gameplay;

/// <summary>A hand skin record; owned when the store holds a key equal to its id.</summary>
public class HandSkin
{
    public string id = "skin001";
    public string Title = "NEW HAND";
    public int unlockLevel = -1;
    public int secondaryUnlockLevel = -1;
    public bool locked = true;
}
