using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>Creates enemies over time; disabling it stops the spawning.</summary>
public class EnemySpawner : Component
{
}
