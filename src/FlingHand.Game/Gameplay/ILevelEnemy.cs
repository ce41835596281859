using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>
/// Anything a level counts as an enemy (humanoids, vehicles, structures): alive until it dies, once,
/// and it says so through <see cref="Died"/>. The level, the controller and the bot enumerate these.
/// </summary>
public interface ILevelEnemy
{
    SceneObject Object { get; }

    bool IsAlive { get; }

    /// <summary>False for targets the hand cannot pick up (they only take contact damage).</summary>
    bool CanBeGrabbed { get; }

    /// <summary>Raised once, when it dies.</summary>
    GameEvent Died { get; }

    /// <summary>Dies now, whatever would hold the death back (the paid skip).</summary>
    void DieNow();
}
