using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Weapons;

/// <summary>
/// Fires the gun beside it on a fixed rhythm while play lasts (turrets, helicopters). A failed
/// chance roll is retried every frame, so a due shot is late by a few frames at most, never skipped.
/// </summary>
public class GunAutoShoot : Component, IAutoShooter
{
    public float shootInterval = 5f;
    public float shootStartDelay;
    public float randomShootChance = 1f;
    public bool active = true;
    public float nextShotTime = -1f;
    public Gun? gun;

    /// <summary>The marker flashed as each shot leaves (optional).</summary>
    public ObjectTemplate? WarningUIMarker;
    public IWarningMarker? warningMarker;

    /// <summary>Seconds before a due shot that the marker starts flashing.</summary>
    public float warnAhead = 1f;

    /// <summary>Shots fired so far.</summary>
    public int shots;

    private bool _warned;

    bool IAutoShooter.Enabled
    {
        get => active;
        set => active = value;
    }

    protected override void OnFirstFrame()
    {
        gun = GetComponent<Gun>();
        if (WarningUIMarker != null)
        {
            warningMarker = Engine.Spawn(WarningUIMarker).FindComponentDownward<IWarningMarker>(true);
            warningMarker?.Follow(Transform);
            warningMarker?.Hide();
        }
    }

    protected override void OnFrame()
    {
        if (!active || gun == null || GameManager.Instance?.currentState != State.Playing) return;
        float now = (float)Engine.Clock.Time;
        if (nextShotTime == -1f) nextShotTime = now + shootStartDelay;
        if (!_warned && now > nextShotTime - warnAhead)
        {
            _warned = true;
            warningMarker?.Show();
        }
        if (now <= nextShotTime) return;
        if (Engine.Random.NextDouble() >= randomShootChance) return;
        gun.Shoot();
        shots++;
        _warned = false;
        nextShotTime = now + shootInterval;
    }

    protected override void OnDestroyed()
    {
        if (warningMarker is Component c && Component.IsAlive(c)) c.Object.Destroy();
    }
}
