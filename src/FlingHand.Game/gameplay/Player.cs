using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>The player's hand in the running level.</summary>
public class Player : Component
{
    public bool isDead;
    public GravityGunPointer? gravityGun;
}
