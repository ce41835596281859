using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Tweening;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Spawners;

/// <summary>
/// Sends frozen objects along its path at a constant speed, one every <see cref="shootInterval"/> s,
/// with a warning 1.5 s before each; an object leaves the path the moment the hand grabs it.
/// </summary>
public class ObjectShooterPath : Component
{
    public ObjectTemplate? objectPrefab;
    public float shootInterval = 1f;
    public float initialDelay;
    public int maxObjects = -1;
    public ObjectTemplate? WarningUIMarker;
    public IWarningMarker? warningMarker;
    public int count;
    public SceneObject? ShootFX;
    public float nextShotTime = -1f;
    public TweenPath? path;

    /// <summary>Waypoints relative to the shooter, as level files give them (copied into the path at start).</summary>
    public List<System.Numerics.Vector3> waypoints = new();

    /// <summary>Speed along the path in units per second, as level files give it (0 keeps the path's own).</summary>
    public float pathSpeed;

    /// <summary>Objects sent so far with their movements.</summary>
    public readonly List<(SceneObject obj, PathTween? move)> sent = new();

    protected override void OnFirstFrame()
    {
        path = GetComponent<TweenPath>();
        if (path == null && waypoints.Count > 0) path = Object.AddComponent(new TweenPath());
        if (path != null)
        {
            if (waypoints.Count > 0)
            {
                path.Waypoints = new(waypoints);
                path.LocalWaypoints = true;
            }
            if (pathSpeed > 0) path.Duration = pathSpeed;
        }
        if (WarningUIMarker != null)
        {
            warningMarker = Engine.Spawn(WarningUIMarker).FindComponentDownward<IWarningMarker>(true);
            warningMarker?.Follow(Transform);
            warningMarker?.Hide();
        }
    }

    /// <summary>The warning goes up this long before each shot, so the player sees it coming.</summary>
    public const float WarningLead = 1.5f;

    private bool _warned;

    protected override void OnFrame()
    {
        if (GameManager.Instance?.currentState != State.Playing) return;
        float now = (float)Engine.Clock.Time;
        if (nextShotTime == -1f) nextShotTime = now + initialDelay;
        bool more = maxObjects == -1 || count < maxObjects;
        if (more && !_warned && now > nextShotTime - WarningLead)
        {
            _warned = true;
            warningMarker?.Show();
        }
        if (now > nextShotTime) Shoot();
    }

    public void Shoot()
    {
        if (maxObjects != -1 && count >= maxObjects) return;
        _warned = false;
        if (objectPrefab != null)
        {
            var r = Engine.Random;
            var rotation = MathUtil.FromEulerDegrees(new((float)r.NextDouble() * 360, (float)r.NextDouble() * 360, (float)r.NextDouble() * 360));
            var level = GameManager.Instance?.level;
            var parent = level != null && Component.IsAlive(level) ? level.Transform : null;
            var o = Engine.Spawn(objectPrefab, Transform.Position, rotation, parent);
            var body = o.GetComponent<Body>();
            if (body != null) body.Constraints = BodyLocks.LockAll;
            PathTween? move = null;
            if (path != null && path.Waypoints.Count > 0)
            {
                move = path.Send(o.Transform, speedBased: true);
                if (move != null && body != null)
                {
                    var b = body;
                    var m = move;
                    move.OnUpdate(() => updateCheck(b, m));
                }
            }
            sent.Add((o, move));
        }
        Gun.RestartEffect(ShootFX);
        count++;
        nextShotTime = (float)Engine.Clock.Time + shootInterval;
    }

    /// <summary>Ends the movement once the body is free (a grab unfreezes a fully frozen body).</summary>
    public void updateCheck(Body body, PathTween move)
    {
        if (!Component.IsAlive(body) || body.Constraints == BodyLocks.None) move.Kill();
        else body.Position = body.Transform.Position;
    }
}
