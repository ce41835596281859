using FlingHand.Runtime.Core;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Weapons;

/// <summary>Something an enemy holds in its hand; with a <see cref="Gun"/> beside it the carrier shoots.</summary>
public class Weapon : Component
{
    public float meleeDamage = 1f;
    public float range = 1f;
}
