using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tuning;
using FlingHand.Runtime.Audio;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Challenge;

/// <summary>
/// The basket challenge's level: a <see cref="Level"/> whose object carries the basket opening as a
/// sphere trigger. An enemy dropping into it from above, falling fast enough, scores one basket,
/// once per enemy and only while the challenge is played; a basket plays the effect and the sound
/// and shakes the net.
/// </summary>
public class BasketChallengeLevel : Level
{
    public int score;
    public List<SceneObject> scoredObjects = new();
    public ParticleEffect? scoreFX;

    /// <summary>The basket's net; a scored body pushes through it.</summary>
    public SpringNet? net;

    /// <summary>Plays <see cref="basketClip"/> on a basket.</summary>
    public SoundPlayer? basketSound;
    public SoundClip? basketClip;

    /// <summary>Size of the ball a scored body pushes the net with, metres (its own colliders are not spheres).</summary>
    public float netPushRadius = 0.8f;

    /// <summary>Seconds a scored body stays before it goes in a puff, so the basket never fills up.</summary>
    public float clearScoredAfter = 1.2f;

    /// <summary>Raised on every basket, after <see cref="score"/> went up.</summary>
    public GameEvent Scored = new();

    /// <summary>Where the last basket dropped in (the effect plays there).</summary>
    public Vector3 lastBasketPoint;

    private SphereCollider? _opening;
    private float _nextCensus;

    /// <summary>The basket opening: the sphere trigger on the level's object.</summary>
    public SphereCollider? Opening => _opening ??= Object.GetComponents<SphereCollider>().FirstOrDefault(c => c.IsTrigger);

    protected override void OnFirstFrame()
    {
        scoredObjects = new List<SceneObject>();
        scoreFX?.Stop();
        scoreFX?.Clear();
    }

    // The ordinary census would call the level cleared whenever no enemy happens to be standing,
    // though the spawners have more to bring; here it only keeps the live count their cap reads.
    protected override void FrameStep()
    {
        float now = (float)Engine.Clock.Time;
        if (now < _nextCensus) return;
        _nextCensus = now + CensusInterval;
        // Lists kept between counts: the census runs all through play and must not feed the collector.
        _census.Clear();
        Object.CollectDownward(_census);
        int alive = 0;
        foreach (var e in _census) if (e.IsAlive) alive++;
        aliveEnemiesLastCount = alive;
        // Corpses that have come to rest go: in a timed mode they would only pile up.
        foreach (var e in _census)
            if (e is Enemy { isAlive: false, isFreezed: true } corpse && !corpse.Object.IsDestroyPending) Clear(corpse);
        _census.Clear();
    }

    private readonly List<ILevelEnemy> _census = new();

    private System.Collections.IEnumerator ClearLater(Enemy enemy)
    {
        yield return Runtime.Routines.Wait.Seconds(clearScoredAfter);
        if (IsAlive(enemy) && !enemy.Object.IsDestroyPending) Clear(enemy);
    }

    private void Clear(Enemy enemy)
    {
        // A body still alive is counted as beaten first, as every other that leaves play is.
        if (enemy.isAlive) enemy.DieWithoutGrace();
        var puff = new SceneObject("ClearPuff");
        puff.AddComponent(new ParticleEffect(ParticlePreset.Smoke));
        Engine.Spawn(puff).Transform.Position = enemy.Transform.Position;
        puff.Destroy(2f);
        enemy.Object.Destroy();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        var opening = Opening;
        if (opening == null) return;
        var body = other.OwningBody;
        if (body != null)
        {
            float vy = body.Velocity.Y;
            Engine.Log.Info("RB" + vy.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var bounds = opening.Bounds;
            float minSpeed = GameTuning.Of(Engine).Challenge.MinDropSpeed;
            if (vy > -minSpeed) return;
            if (!ChallengeRules.DropsIn(vy, body.Transform.Position.Y, bounds.Center.Y, bounds.Extents.X, minSpeed))
            {
                Engine.Log.Info("under return");
                return;
            }
        }
        var enemy = other.Object.FindComponentUpward<Enemy>();
        if (enemy == null) return;
        if (scoredObjects.Contains(enemy.Object)) return;
        scoredObjects.Add(enemy.Object);
        lastBasketPoint = other.Transform.Position;
        if (!AddScore()) return;
        ShakeNet(enemy, body);
        StartRoutine(ClearLater(enemy));
    }

    /// <summary>One basket, only while the challenge is played; true when it counted.</summary>
    public bool AddScore()
    {
        if (GameManager.Instance is { } gm && gm.currentState != State.Playing) return false;
        score++;
        if (scoreFX != null)
        {
            scoreFX.Transform.Position = Opening?.Bounds.Center ?? scoreFX.Transform.Position;
            scoreFX.Stop();
            scoreFX.Clear();
            scoreFX.Play();
        }
        if (basketSound != null && basketClip != null)
        {
            basketSound.Stop();
            basketSound.Clip = basketClip;
            basketSound.Play();
        }
        Scored.Invoke(this, static (self, e) => self.Engine.Log.Error($"Scored listener failed: {e}"));
        return true;
    }

    private void ShakeNet(Enemy enemy, Body? body)
    {
        if (net == null || !IsAlive(net)) return;
        // The body rides through the net as a ball, then lets it swing back.
        net.Proxies.RemoveAll(p => p.Carrier == null || p.Carrier.Owner.IsDestroyed);
        net.Proxies.Add((enemy.Transform, netPushRadius));
        var velocity = body?.Velocity ?? new Vector3(0, -4, 0);
        if (Opening is { } opening) net.Push(opening.Bounds.Center, 1.6f, velocity * 0.35f);
        StartRoutine(DropProxy(enemy.Transform));
    }

    private System.Collections.IEnumerator DropProxy(Transform carrier)
    {
        yield return Runtime.Routines.Wait.Seconds(2f);
        net?.Proxies.RemoveAll(p => p.Carrier == carrier);
    }
}
