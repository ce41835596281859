/*
 * Spawns enemies from one template on a timed schedule. Activation, on the first frame or on a
 * later one that finds play running, sets the start and first due time through SpawnClock. A frame
 * past the due time spawns at most one enemy, hands it its target and speed, and subscribes to its
 * death, which is passed on through this spawner's own event.
 */
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Spawners;

/// <summary>
/// Releases <see cref="count"/> enemies one after another from play start, holding back while the
/// level's last census exceeds the live cap, and relays each death to the level.
/// </summary>
public class EnemySpawner : Component, IEnemySpawner
{
    public Transform? preTarget;
    public ObjectTemplate? enemyPrefab;
    public int count = 5;
    public int maxAliveEnemies = 50;
    public int spawnCount;
    public float spawnRate = 2f;
    public float startDelay;
    public float runSpeed = 1f;
    public float startTime = -1f;
    public float nextSpawn = -1f;
    public bool activated;
    public GameEvent OnDie { get; } = new();

    int IEnemySpawner.count => count;

    /// <summary>Enemies spawned so far (tests and the bot follow them).</summary>
    public readonly List<Enemy> spawned = new();

    protected override void OnFirstFrame()
    {
        if (GameManager.Instance?.currentState == State.Playing && !Services.GlobalDate.challeng) Activate();
    }

    /// <summary>
    /// Activated at 10 with rate 2 and delay 3, the first enemy is due after 15.
    /// </summary>
    public void Activate() => SpawnClock.Activate(ref startTime, ref nextSpawn, Now, spawnRate, startDelay);

    protected override void OnFrame()
    {
        if (startTime < 0 && GameManager.Instance?.currentState == State.Playing) Activate();
        if (startTime < 0 || spawnCount >= count || enemyPrefab == null) return;
        float now = Now;
        if (now <= nextSpawn) return;

        var level = GameManager.Instance?.level;
        // A census of 50 under a cap of 50 still spawns; 51 postpones by a full rate without using
        // up any of the count.
        if (level != null && Component.IsAlive(level) && level.aliveEnemiesLastCount > maxAliveEnemies)
        {
            nextSpawn = now + spawnRate;
            return;
        }

        var parent = level != null && Component.IsAlive(level) ? level.Transform : null;
        var o = Engine.Spawn(enemyPrefab, Transform.Position, Transform.Rotation, parent);
        var enemy = o.GetComponent<Enemy>();
        if (enemy != null)
        {
            if (preTarget != null) enemy.preTarget = preTarget;
            enemy.runSpeed = runSpeed;
            enemy.OnDie.Subscribe(RelayDeath);
            spawned.Add(enemy);
        }
        // Counted even when the template carries no Enemy, so the spawner still reaches its end.
        spawnCount++;
        // Counted from now rather than from the missed due time, so a late frame shifts the
        // schedule instead of causing a burst.
        nextSpawn = now + spawnRate;
    }

    private void RelayDeath() => OnDie.Invoke(this, static (self, e) => self.Engine.Log.Error($"Spawner OnDie listener failed: {e}"));

    private float Now => (float)Engine.Clock.Time;
}
