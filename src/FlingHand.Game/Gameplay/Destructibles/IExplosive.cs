using FlingHand.Runtime.Core;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Destructibles;

/// <summary>What the hand needs of an explosive body: the size multiplier a full charge raises.</summary>
public interface IExplosive
{
    float forceAndRadiusMultiplier { get; set; }
}
