using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>Something an enemy holds in its hand; with a <see cref="Gun"/> beside it the carrier shoots.</summary>
public class Weapon : Component
{
    public float meleeDamage = 1f;
    public float range = 1f;
}
