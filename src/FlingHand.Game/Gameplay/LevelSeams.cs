using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>
/// What a level needs of an enemy spawner: how many enemies it will bring, an event raised for
/// each of them that dies, and the start of its schedule when play begins.
/// </summary>
public interface IEnemySpawner
{
    int count { get; }
    GameEvent OnDie { get; }
    void Activate();
}
