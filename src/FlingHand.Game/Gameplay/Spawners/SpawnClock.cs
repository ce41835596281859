using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;
namespace FlingHand.Game.Gameplay.Spawners;

/// <summary>
/// The schedule enemy and object spawners share: activated once, first spawn one full rate plus
/// the start delay later, then one every rate.
/// </summary>
internal static class SpawnClock
{
    public static void Activate(ref float startTime, ref float nextSpawn, float now, float spawnRate, float startDelay)
    {
        if (startTime > 0) return;
        startTime = now;
        nextSpawn = now + spawnRate + startDelay;
    }
}
