/*
 * Spawns a limited number of props from one template at its own position. It shares SpawnClock's
 * schedule with the enemy spawner: activation sets the first due time, then the frame step
 * releases one prop per due time until the count is reached. No live cap holds it back.
 */
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Spawners;

/// <summary>Releases <see cref="count"/> props one after another from play start.</summary>
public class ObjectSpawner : Component
{
    public ObjectTemplate? objectPrefab;
    public int count = 5;
    public int spawnCount;
    public float spawnRate = 2f;
    public float startDelay;
    public bool inheritRotation;
    public bool inheritScale;
    public float startTime = -1f;
    public float nextSpawn = -1f;
    public bool activated;

    protected override void OnFirstFrame()
    {
        if (GameManager.Instance?.currentState == State.Playing) Activate();
    }

    public void Activate() => SpawnClock.Activate(ref startTime, ref nextSpawn, (float)Engine.Clock.Time, spawnRate, startDelay);

    protected override void OnFrame()
    {
        if (startTime < 0 && GameManager.Instance?.currentState == State.Playing) Activate();
        // A negative start time means not activated; without this test the initial due time of -1
        // would already count as passed.
        if (startTime < 0 || spawnCount >= count || objectPrefab == null) return;
        float now = (float)Engine.Clock.Time;
        if (now <= nextSpawn) return;
        var level = GameManager.Instance?.level;
        var parent = level != null && Component.IsAlive(level) ? level.Transform : null;
        var o = Engine.Spawn(objectPrefab, Transform.Position, inheritRotation ? Transform.Rotation : null, parent);
        // Copies the local scale, so the size seen in the world still depends on the parent.
        if (inheritScale) o.Transform.LocalScale = Transform.LocalScale;
        spawnCount++;
        nextSpawn = now + spawnRate;
    }
}
