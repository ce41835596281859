/*
 * Checks bullets and the guns that fire them: who gets hit, what a caught bullet does, and when
 * guns fire, warn or fall silent. The bullet tests skip the gun and spawn bullets through Fire,
 * which sets speed and aim rule and runs one frame; some then turn the bullet by hand to fix its
 * course. The gun tests load a turret, a pistol enemy or a helicopter and follow its shots in
 * simulated time. Where hits on the player would end the run, the player's health is raised to the
 * largest integer first.
 */
using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Tests.Hazards;

public class WeaponTests
{
    private static ObjectTemplate T(PlayHarness h, string name) => GameSession.Of(h.Engine).Content.Templates.Get(name);

    /// <summary>
    /// Centre of the sphere in which a bullet counts as having reached the player: one unit below
    /// the camera.
    /// </summary>
    private static Vector3 HitCentre(PlayHarness h) => h.Camera.Transform.Position - Vector3.UnitY;

    /// <summary>Fires a bullet from <paramref name="from"/> with the gun's rules and returns it once its flight is set up.</summary>
    private static Bullet Fire(PlayHarness h, Vector3 from, float speed, bool alwaysMiss)
    {
        var o = h.Engine.Spawn(T(h, "Bullet"), from, null);
        var bullet = o.GetComponent<Bullet>()!;
        // Speed and aim rule must be set before the first frame, since the flight is set up from
        // them there. Callers that read the aim point or turn the bullet do so after this method
        // returns.
        bullet.Speed = speed;
        bullet.AlwaysMiss = alwaysMiss;
        h.Game.Driver.RunFrames(1);
        return bullet;
    }

    /// <summary>
    /// Fires 40 bullets from a row of points, x from -3 to 2.85 and y from 1.2 to 1.5, so the
    /// result does not hang on one line of fire. Bullets told to miss must stay outside the hit
    /// radius all the way; of the ordinary ones at least 5 must arrive.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AlwaysMissBullets_NeverReachTheHitSphere_OrdinaryOnesOftenDo(bool alwaysMiss)
    {
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Enemy", "position": [0, 0.9, 12], "fields": { "runSpeed": 0 } } ] }""");
        h.StartPlaying();
        h.Gm.player!.health = int.MaxValue;
        var centre = HitCentre(h);
        int reached = 0, fired = 0;
        for (int i = 0; i < 40; i++)
        {
            var bullet = Fire(h, new Vector3(-3f + 0.15f * i, 1.2f + 0.05f * (i % 7), 9f), 25f, alwaysMiss);
            fired++;
            // The miss is made sideways: the aim point lies at least the margin to the left or
            // right of the camera.
            if (alwaysMiss) Assert.True(MathF.Abs(bullet.aimPoint.X - h.Camera.Transform.Position.X) >= Bullet.MissMargin);
            float closest = float.MaxValue;
            h.RunUntil(() =>
            {
                // Tested first, because a bullet that has ended may be destroyed and its position
                // must not be read then.
                if (!Component.IsAlive(bullet)) return true;
                closest = MathF.Min(closest, Vector3.Distance(bullet.Transform.Position, centre));
                return bullet.isHit;
            }, 3, "the bullet's flight to end");
            if (bullet.reachedPlayer) reached++;
            else if (alwaysMiss) Assert.True(closest >= Bullet.HitRadius, $"bullet {i} came {closest:0.00} m from the hit centre");
        }
        if (alwaysMiss) Assert.Equal(0, reached);
        else Assert.InRange(reached, 5, fired);
    }

    [Fact]
    public void BulletReachingThePlayer_Deals100AndKillsAPlayerAtFullHealth()
    {
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Enemy", "position": [0, 0.9, 12], "fields": { "runSpeed": 0 } } ] }""");
        h.StartPlaying();
        var player = h.Gm.player!;
        Assert.Equal(100, player.health);
        var bullet = Fire(h, new Vector3(0.5f, 1.8f, 6f), 10f, alwaysMiss: false);
        // Straight at the centre of the hit sphere.
        var away = bullet.Transform.Position - HitCentre(h);
        // A bullet flies against the direction given to LookRotation, so it is turned to look away
        // from the target in order to fly at it.
        bullet.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(away), Vector3.UnitY);
        h.RunUntil(() => !Component.IsAlive(bullet), 3, "the bullet to arrive");
        Assert.True(bullet.reachedPlayer);
        Assert.True(player.isDead);
        h.RunUntil(() => h.Gm.currentState == State.Fail, 2, "the loss");
    }

    /// <summary>
    /// In flight the bullet is kinematic and moves by its own rule; the grab marks it as hit and
    /// hands it to physics. Its two seconds of remaining life are counted from the release, not
    /// from the shot or the grab.
    /// </summary>
    [Fact]
    public void BulletCaughtInFlight_IsThrownBackAndExpiresTwoSecondsAfterRelease()
    {
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Enemy", "position": [0, 0.9, 12], "fields": { "runSpeed": 0 } } ] }""");
        h.StartPlaying();
        var bullet = Fire(h, new Vector3(0, 1.6f, 8f), 4f, alwaysMiss: true);
        var body = bullet.GetComponent<Body>()!;
        Assert.True(body.IsKinematic);
        // At speed 4 the bullet covers two units in this time and is still well short of the
        // player when it is pressed.
        h.RunSeconds(0.5f);
        Assert.False(bullet.isHit);

        h.Press(bullet.Transform.Position);
        Assert.Same(bullet.Object, h.Gun.target);
        Assert.True(bullet.isHit);
        Assert.False(body.IsKinematic);
        // Held far longer than its lifetime: a held bullet never expires.
        h.RunSeconds(3f);
        Assert.True(Component.IsAlive(bullet));

        h.Game.Driver.Release();
        h.Game.Driver.RunFrames(2);
        float released = h.Now;
        Assert.True(body.Velocity.Z > 5f, $"thrown back into the level, velocity {body.Velocity}");
        // The wait also ends if the bullet disappears early, so the check below fails at once
        // instead of passing over it.
        h.RunUntil(() => !Component.IsAlive(bullet) || h.Now - released > 1.9f, 3, "1.9 s after the release");
        Assert.True(Component.IsAlive(bullet));
        h.RunUntil(() => !Component.IsAlive(bullet), 0.3f, "the bullet to expire");
        Assert.InRange(h.Now - released, 1.9f, 2.1f);
    }

    [Fact]
    public void BulletHittingABody_StopsAndKnocksItAway()
    {
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Enemy", "position": [0, 0.9, 12], "fields": { "runSpeed": 0 } } ] }""");
        h.StartPlaying();
        var crate = h.Engine.Spawn(T(h, "Crate"), new Vector3(0, 0.5f, 2f), null);
        // Gives the crate time to settle, so that the speed measured later comes from the bullet.
        h.RunSeconds(0.5f);
        var bullet = Fire(h, new Vector3(0, 0.5f, 6f), 10f, alwaysMiss: false);
        // Looking along +Z means flying along -Z, from z = 6 towards the crate at z = 2. At speed
        // 10 that takes about 0.4 s.
        bullet.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        h.RunUntil(() => bullet.isHit, 1, "the hit");
        Assert.False(bullet.reachedPlayer);
        Assert.False(bullet.GetComponent<Body>()!.IsKinematic);
        Assert.True(crate.GetComponent<Body>()!.Velocity.Z < -0.5f, "pushed along the flight");
    }

    /// <summary>
    /// A failed roll of the chance must be repeated soon, not cost a whole interval. If it did,
    /// gaps of 2 s would appear and break the limit of 1.3 s. Twenty shots give nineteen gaps, and
    /// their mean must stay under 1.1 s.
    /// </summary>
    [Fact]
    public void AutoShooterWithHalfChance_FiresAtEveryDueTimeWithinAFewFrames()
    {
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Turret", "position": [0, 0, 9] } ] }""");
        var shooter = h.All<GunAutoShoot>().Single();
        shooter.shootInterval = 1f;
        shooter.shootStartDelay = 0f;
        shooter.randomShootChance = 0.5f;
        h.StartPlaying();
        h.Gm.player!.health = int.MaxValue;
        var times = new List<float>();
        int last = 0;
        h.RunUntil(() =>
        {
            // Comparing with the last count records one time per change, at the poll where the
            // change is first seen.
            if (shooter.shots != last) { last = shooter.shots; times.Add(h.Now); }
            return times.Count >= 20;
        }, 40, "twenty shots");
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 1f, 1.3f));
        Assert.True(gaps.Average() < 1.1f, $"mean gap {gaps.Average():0.000} s");
    }

    [Fact]
    public void ShooterEnemy_WarnsAndFiresHalfASecondLater_NotWhileHeld()
    {
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "PistolEnemy", "position": [1, 0.9, 9], "fields": { "shootInterval": 2, "shootStartDelay": 1 } } ] }""");
        h.StartPlaying();
        h.Gm.player!.health = int.MaxValue;
        var enemy = h.All<Enemy>().Single();
        Assert.True(enemy.isShooter);
        var gun = (Gun)enemy.gun!;
        var marker = (Component)enemy.warningMarker!;
        h.RunUntil(() => marker.Object.EnabledSelf, 2, "the warning");
        float warned = h.Now;
        Assert.Null(gun.lastBullet);
        h.RunUntil(() => gun.lastBullet != null, 1, "the shot");
        Assert.InRange(h.Now - warned, 0.45f, 0.55f);

        // Grabbed just after a warning: the scheduled shot is called off.
        var first = gun.lastBullet;
        // The marker has to go out first; otherwise the next wait would be satisfied by the first
        // warning still showing.
        h.RunUntil(() => !marker.Object.EnabledSelf, 2, "the warning to go");
        h.RunUntil(() => marker.Object.EnabledSelf, 2, "the second warning");
        h.Press(enemy.Transform.Position);
        Assert.True(enemy.isGrabbed);
        // One second is twice the time from warning to shot, so a shot that had not been called
        // off would have replaced the last bullet.
        h.RunSeconds(1f);
        Assert.Same(first, gun.lastBullet);
    }

    [Fact]
    public void CrashingHelicopter_SwitchesOffItsGuns()
    {
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Helicopter", "position": [0, 3.6, 10.5], "rotation": [0, 180, 0], "fields": { "hitPoints": 1 } } ] }""");
        h.StartPlaying();
        var heli = h.All<HelicopterEnemy>().Single();
        var shooters = h.All<GunAutoShoot>();
        Assert.Equal(2, shooters.Length);
        Assert.All(shooters, s => Assert.True(s.active));
        // Dying must switch both guns off within the call, as no frame runs before the check. The
        // 8 s that follow show that no shot was already on its way.
        heli.Die();
        Assert.All(shooters, s => Assert.False(s.active));
        h.Gm.player!.health = int.MaxValue;
        h.RunSeconds(8f);
        Assert.All(shooters, s => Assert.Equal(0, s.shots));
    }
}
