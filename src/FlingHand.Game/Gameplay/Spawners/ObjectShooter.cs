/*
 * Fires copies of a template on a timer while the game is in play. The frame step keeps the due
 * time and calls Shoot, which spawns the object under the live level, pushes it, and plays the
 * effect and sound. Shoot itself checks neither state nor timer, so a direct call fires at once.
 */
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Spawners;

/// <summary>A cannon: launches an object along its up axis every <see cref="shootInterval"/> s while play lasts.</summary>
public class ObjectShooter : Component
{
    public ObjectTemplate? objectPrefab;
    public float force = 1.5f;
    public float shootInterval = 1f;
    public SceneObject? ShootFX;
    public float nextShotTime = -1f;

    /// <summary>The shot's sound (optional).</summary>
    public FlingHand.Runtime.Audio.SoundPlayer? feedback;

    /// <summary>Objects launched so far.</summary>
    public int shots;

    protected override void OnFrame()
    {
        if (GameManager.Instance?.currentState != State.Playing) return;
        float now = (float)Engine.Clock.Time;
        // A value of -1 means not yet scheduled, so the first shot comes one interval after the
        // first playing frame, not immediately.
        if (nextShotTime == -1f) nextShotTime = now + shootInterval;
        if (now <= nextShotTime) return;
        Shoot();
        nextShotTime = now + shootInterval;
    }

    public void Shoot()
    {
        if (objectPrefab == null) return;
        var r = Engine.Random;
        var rotation = MathUtil.FromEulerDegrees(new((float)r.NextDouble() * 360, (float)r.NextDouble() * 360, (float)r.NextDouble() * 360));
        var level = GameManager.Instance?.level;
        var parent = level != null && Component.IsAlive(level) ? level.Transform : null;
        var o = Engine.Spawn(objectPrefab, Transform.Position, rotation, parent);
        // The push follows the shooter's own up axis; the random rotation affects just how the
        // object is turned.
        o.GetComponent<Body>()?.AddForce(force * Transform.Up, ForceKind.Impulse);
        Gun.RestartEffect(ShootFX);
        if (feedback != null && Component.IsAlive(feedback)) feedback.Play();
        shots++;
    }
}
