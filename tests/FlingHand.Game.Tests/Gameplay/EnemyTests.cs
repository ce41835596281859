/*
 * Plays small levels through the harness to pin down how enemies are hurt, killed and counted, and
 * how they hurt the player. Most tests build a level from inline JSON with a run speed of 0, so
 * the enemy stays put, then start play and drive the enemy by grabbing it, throwing a body at it
 * or setting its fields. Time moves only when the harness runs frames, so the order of set-up,
 * waiting and checks matters. Results are read from the enemy, from the level's kill count and
 * from the game state.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Physics;

namespace FlingHand.Game.Tests.Gameplay;

public class EnemyTests
{
    private static string Level(string enemies) => $$"""{ "objects": [ {{enemies}} ] }""";

    [Fact]
    public void ReleasedEnemy_DiesOnItsFirstContactWhateverItsHitPoints()
    {
        using var h = PlayHarness.WithLevel(Level("""{ "template": "Enemy", "position": [0, 0.9, 6], "fields": { "runSpeed": 0, "hitPoints": 3 } }"""));
        h.StartPlaying();
        var enemy = h.All<Enemy>().Single();
        Assert.True(enemy.hitPoints >= 3);
        h.Press(enemy.Transform.Position);
        // Holding for 0.7 seconds gets past the half second after a grab in which a death is
        // refused, so the landing can kill.
        h.RunSeconds(0.7f);
        h.Game.Driver.Release();
        h.RunUntil(() => !enemy.isAlive, 3, "the landing");
        Assert.True(enemy.isRagdoll);
        Assert.Equal(GameTags.Untagged, enemy.Object.Tag);
        Assert.Equal(1, h.Level.killedEnemies);
        Assert.Same(FlingHand.Game.Content.Templates.Palette.Dead, enemy.characterMesh!.Material);
    }

    [Fact]
    public void DeathWithinHalfASecondOfAGrab_IsRefusedAndLeavesZeroHitPoints()
    {
        using var h = PlayHarness.WithLevel(Level("""{ "template": "Enemy", "position": [0, 0.9, 6], "fields": { "runSpeed": 0 } }"""));
        h.StartPlaying();
        var enemy = h.All<Enemy>().Single();
        h.Press(enemy.Transform.Position);
        h.Game.Driver.Release();
        // Cleared by hand so that a flag still set cannot be what refuses the death; only the time
        // since the grab is left to do it.
        enemy.isGrabbed = false;
        enemy.die();
        Assert.True(enemy.isAlive);
        // The refused call still takes the hit points to zero, so the enemy is alive with none
        // left until a later call succeeds.
        Assert.Equal(0, enemy.hitPoints);
        h.RunSeconds(0.5f);
        enemy.die();
        Assert.False(enemy.isAlive);
    }

    [Fact]
    public void ThrownEnemy_KillsTheEnemyItHits()
    {
        using var h = PlayHarness.WithLevel(Level("""
            { "template": "Enemy", "name": "Thrown", "position": [0, 0.9, 3] , "fields": { "runSpeed": 0 } },
            { "template": "Enemy", "name": "Target", "position": [0, 0.9, 9], "fields": { "runSpeed": 0 } }
            """));
        h.StartPlaying();
        var thrown = h.All<Enemy>().Single(e => e.Name == "Thrown");
        var target = h.All<Enemy>().Single(e => e.Name == "Target");
        // Hurl it straight at the target, faster than the damage threshold.
        thrown.OnGrab();
        // Waits out the half second after the grab, or the thrown enemy's own death on impact
        // would be refused and the count below would be 1.
        h.RunSeconds(0.6f);
        thrown.OnRelease();
        var body = thrown.GetComponent<Body>()!;
        // Placed 2.6 units short of the target, which a speed of 20 covers in about 0.13 seconds,
        // well inside the one-second limit.
        thrown.Transform.Position = new Vector3(0, 1.2f, 6.4f);
        body.Velocity = new Vector3(0, 0.5f, 20f);
        h.RunUntil(() => !target.isAlive, 1, "the hit");
        Assert.False(thrown.isAlive);
        Assert.Equal(2, h.Level.killedEnemies);
    }

    [Fact]
    public void ShieldedEnemy_TakesNoContactDamageUntilItLosesTheShield()
    {
        using var h = PlayHarness.WithLevel(Level("""{ "template": "Enemy", "position": [0, 0.9, 6], "fields": { "runSpeed": 0, "shieldOfChoice": "MetalShield" } }"""));
        h.StartPlaying();
        h.RunSeconds(0.6f);
        var enemy = h.All<Enemy>().Single();
        // The ball starts two units in front of the enemy and flies at 25, far above the 13 at
        // which an ordinary enemy starts to take damage, so its speed is not what spares the
        // enemy.
        var ball = h.Engine.Spawn(GameSession.Of(h.Engine).Content.Templates.Get("Ball"), new Vector3(0, 1.2f, 4f), null);
        h.Game.Driver.RunFrames(1);
        ball.GetComponent<Body>()!.Velocity = new Vector3(0, 0, 25f);
        h.RunSeconds(0.5f);
        Assert.True(enemy.isAlive);
        Assert.Equal(1, enemy.hitPoints);
    }

    [Fact]
    public void HardContact_KillsAnEnemyWithOneHitPoint_ASoftOneDoesNot()
    {
        using var h = PlayHarness.WithLevel(Level("""
            { "template": "Enemy", "name": "Soft", "position": [-2, 0.9, 6], "fields": { "runSpeed": 0 } },
            { "template": "Enemy", "name": "Hard", "position": [2, 0.9, 6], "fields": { "runSpeed": 0 } }
            """));
        h.StartPlaying();
        h.RunSeconds(0.6f);
        // Each crate shares its x with one enemy, and speeds 8 and 24 lie on either side of the
        // threshold of 13. ToList matters: Select is lazy, so without it the crates would be
        // spawned only in the foreach below, after the frame that follows their creation.
        var crates = new[] { (x: -2f, speed: 8f), (x: 2f, speed: 24f) }.Select(c =>
        {
            var o = h.Engine.Spawn(GameSession.Of(h.Engine).Content.Templates.Get("SmallCrate"), new Vector3(c.x, 1.2f, 3.5f), null);
            return (o, c.speed);
        }).ToList();
        h.Game.Driver.RunFrames(1);
        foreach (var (o, speed) in crates) o.GetComponent<Body>()!.Velocity = new Vector3(0, 0.5f, speed);
        h.RunSeconds(0.8f);
        Assert.True(h.All<Enemy>().Single(e => e.Name == "Soft").isAlive);
        Assert.False(h.All<Enemy>().Single(e => e.Name == "Hard").isAlive);
    }

    /// <summary>
    /// All three cases throw the same crate at 7, so only the kind of enemy or level decides the
    /// outcome.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 7f, true)]   // ordinary enemy: 13
    [InlineData(true, 0f, 7f, false)]   // hostage level: 3
    [InlineData(false, 1f, 7f, false)]  // hovering enemy: 1
    public void ContactDamage_StartsAboveTheKindsThreshold(bool hostageLevel, float flySpeed, float speed, bool survives)
    {
        // The flags carry their own trailing comma, so the JSON stays valid whether they are
        // present or empty.
        var flags = hostageLevel ? "\"isTask\": true, \"isHostage\": true," : "";
        using var h = PlayHarness.WithLevel($$"""{ {{flags}} "objects": [ { "template": "Enemy", "position": [0, 0.9, 6], "fields": { "runSpeed": 0, "flySpeed": {{flySpeed}} } } ] }""");
        h.StartPlaying();
        h.RunSeconds(0.6f);
        var enemy = h.All<Enemy>().Single();
        // Measured from where the enemy is now rather than from its position in the level, so the
        // crate also lines up with a hovering enemy whose height has changed.
        var crate = h.Engine.Spawn(GameSession.Of(h.Engine).Content.Templates.Get("SmallCrate"), enemy.Transform.Position - new Vector3(0, 0, 1.2f), null);
        h.Game.Driver.RunFrames(1);
        crate.GetComponent<Body>()!.Velocity = new Vector3(0, 0, speed);
        h.RunSeconds(0.6f);
        Assert.Equal(survives, enemy.isAlive);
    }

    [Fact]
    public void Helicopter_WaitsHighUntilPlayThenDescends_GainsPassHitPoints_AndFallsApartWhenDestroyed()
    {
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Helicopter", "position": [0, 4, 9] } ] }""",
            gm => gm.levelIndex = 2 * gm.Levels.Length);
        var heli = h.All<HelicopterEnemy>().Single();
        Assert.Equal(1, h.Level.totalEnemies);
        // Play has not started, so these frames show that the helicopter holds its starting height
        // rather than descending early.
        h.Game.Driver.RunFrames(30);
        Assert.True(heli.isAlive);
        // The level index is twice the list length, meaning two completed passes, so two points
        // are added to the base of 3.
        Assert.Equal(3 + 2, heli.hitPoints);
        Assert.True(h.Game.Logged("EXTRA HITPOINTS:2"));
        Assert.NotNull(heli.healthBar);
        Assert.Equal(heli.startYOffset, heli.Transform.Position.Y, 2);

        h.StartPlaying();
        h.RunSeconds(2.1f);
        Assert.True(heli.activated);
        // The range surrounds the height of 4 given in the level, where the descent should have
        // ended.
        Assert.InRange(heli.Transform.Position.Y, 3.5f, 4.5f);

        // Hit points gone by any means: the next frame destroys it.
        heli.hitPoints = 0;
        h.Game.Driver.RunFrames(1);
        Assert.True(heli.isDead);
        Assert.False(heli.isAlive);
        Assert.False(heli.baseMesh!.Enabled);
        Assert.True(heli.crash!.Owner.EnabledSelf);
        // The wreck gives up its single body, and each of the four parts gets one of its own so
        // that they fall separately.
        Assert.Null(heli.GetComponent<Body>());
        foreach (var part in new[] { heli.wingLeft!, heli.wingRight!, heli.propellerBig!, heli.propellerSmall! })
            Assert.NotNull(part.Owner.GetComponent<Body>());
        Assert.Equal(1, h.Level.killedEnemies);
        // The helicopter was the level's only enemy, so its death alone must lead to the win.
        h.Game.Driver.RunFrames(2);
        Assert.Equal(State.Win, h.Gm.currentState);
    }

    [Fact]
    public void ToughEnemy_GainsOneHitPointPerCompletedPassAndShowsAHealthBar()
    {
        // Two completed passes through the list.
        using var h = PlayHarness.WithLevel(Level("""{ "template": "Enemy", "position": [0, 0.9, 6], "fields": { "runSpeed": 0, "hitPoints": 3 } }"""),
            gm => gm.levelIndex = 2 * gm.Levels.Length + 1);
        h.Game.Driver.RunFrames(2);
        var enemy = h.All<Enemy>().Single();
        // 3 from the level plus 2 for the passes. The bar's total must include the extra points as
        // well, or it would not match the enemy's real strength.
        Assert.Equal(5, enemy.hitPoints);
        Assert.True(h.Game.Logged("EXTRA HITPOINTS:2"));
        Assert.NotNull(enemy.healthBar);
        Assert.Equal(5, enemy.healthBar!.totalHitPoints);
    }

    [Fact]
    public void Corpse_FreezesWhenTheRagdollHasSettled()
    {
        using var h = PlayHarness.WithLevel(Level("""{ "template": "Enemy", "position": [0, 0.9, 6], "fields": { "runSpeed": 0 } }"""));
        h.StartPlaying();
        h.RunSeconds(0.6f);
        var enemy = h.All<Enemy>().Single();
        enemy.die();
        Assert.True(enemy.isRagdoll);
        // A first check at 2.5 seconds shows that the corpse does not freeze at once; the wait
        // after it allows up to 8 more seconds.
        h.RunSeconds(2.5f);
        Assert.False(enemy.isFreezed);
        h.RunUntil(() => enemy.isFreezed, 8, "the corpse to freeze");
        // Freezing removes the ragdoll's bodies from the child objects; one on the enemy object
        // itself is allowed.
        Assert.DoesNotContain(enemy.Object.FindComponentsDownward<Body>(true), b => b.Object != enemy.Object);
        Assert.Equal(GameTags.DeadEnemyLayer, enemy.Object.Layer);
    }

    /// <summary>
    /// Each case deals 96 damage before the first check: 24 × 4, 12 × 8 and 4 × 24. That leaves 4
    /// of 100 health, and one more frame takes more than or exactly what is left.
    /// </summary>
    [Theory]
    [InlineData(60, 24)] // 4 health a frame: alive with 4 after 24 frames, dead on the 25th
    [InlineData(30, 12)] // the same 240 a second at half the frame rate: 8 a frame
    [InlineData(10, 4)]  // 24 a frame, dealt as light hits: no heavy-hit shake while the hand lives
    public void AttackingEnemy_Takes240HealthASecondAtAnyFrameRate(int framesPerSecond, int framesLeavingFour)
    {
        using var h = PlayHarness.WithLevel(Level("""{ "template": "Enemy", "position": [0, 0.9, 6], "fields": { "runSpeed": 0 } }"""),
            frameDelta: 1f / framesPerSecond);
        h.StartPlaying();
        var enemy = h.All<Enemy>().Single();
        var player = h.Gm.player!;
        int feedback = 0;
        var shake = player.OnGetHitFeedback;
        // Wraps the handler already installed instead of replacing it, so the normal feedback
        // still runs while the calls are counted.
        player.OnGetHitFeedback = () => { feedback++; shake?.Invoke(); };
        // Set directly to skip the approach, so damage starts from a known frame and the frame
        // counts come out exact.
        enemy.isAttacking = true;
        h.Game.Driver.RunFrames(framesLeavingFour);
        Assert.Equal(4, player.health);
        Assert.False(player.isDead);
        Assert.Equal(0, feedback);
        h.Game.Driver.RunFrames(1);
        Assert.True(player.isDead);
        Assert.False(h.Gun.Enabled);
        h.RunUntil(() => h.Gm.currentState == State.Fail, 1, "the loss");
    }

    [Fact]
    public void DamageDuringAWin_NeverKillsThePlayer()
    {
        // A level with no enemies is won as soon as the tap starts play, which gives a quick way
        // into the win state.
        using var h = PlayHarness.WithLevel(Level("""{ "template": "Crate", "position": [0, 0.5, 5] }"""));
        h.Game.Driver.Tap(new Vector2(270, 900));
        Assert.Equal(State.Win, h.Gm.currentState);
        // 150 is more than full health. The number still drops to zero or below, but the win keeps
        // the player from being marked dead.
        h.Gm.player!.Hit(150);
        Assert.True(h.Gm.player.health <= 0);
        Assert.False(h.Gm.player.isDead);
    }
}
