using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>What the hand needs of an explosive body: the size multiplier a full charge raises.</summary>
public interface IExplosive
{
    float forceAndRadiusMultiplier { get; set; }
}
