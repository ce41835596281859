using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Gameplay.Weapons;

/// <summary>Fires bullets from its muzzle toward the player's view; enemies, turrets and helicopters carry it.</summary>
public class Gun : Weapon, IGun
{
    /// <summary>Bullets start this far behind the muzzle point along its forward axis.</summary>
    public const float MuzzleSetBack = 0.3f;

    public Transform? bulletSpawnPoint;
    public ObjectTemplate? BulletPrefab;
    public SceneObject? ShootFX;
    public float BulletSpeed = 5f;
    public bool AlwaysMiss;
    public bool autoDebugShoot;

    /// <summary>Played on every shot (a sound and a haptic tick).</summary>
    public Action? shootFeedback;

    /// <summary>The last bullet fired (tests and the bot follow it).</summary>
    public Bullet? lastBullet;

    protected override void OnFirstFrame()
    {
        if (autoDebugShoot) ScheduleRepeating(nameof(Shoot), 1f, 1f);
    }

    public void Shoot()
    {
        if (BulletPrefab == null) return;
        var muzzle = bulletSpawnPoint ?? Transform;
        var position = muzzle.Position - muzzle.Forward * MuzzleSetBack;
        var bulletObject = Engine.Spawn(BulletPrefab, position, null);
        var bullet = bulletObject.GetComponent<Bullet>();
        if (bullet != null)
        {
            if (AlwaysMiss) bullet.AlwaysMiss = true;
            bullet.Speed = BulletSpeed;
        }
        lastBullet = bullet;
        RestartEffect(ShootFX);
        shootFeedback?.Invoke();
    }

    /// <summary>Switches an effect object off and on again and replays its particles.</summary>
    public static void RestartEffect(SceneObject? fx)
    {
        if (fx == null || !SceneObject.IsAlive(fx)) return;
        fx.SetEnabled(false);
        fx.SetEnabled(true);
        foreach (var p in fx.FindComponentsDownward<ParticleEffect>(true)) p.Play();
    }
}
