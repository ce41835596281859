/*
 * Checks how the bot deals with things flying at the player and what it chooses to throw first.
 * Most tests load a small level and let the bot play it through the game, then judge the recorded
 * result and the state of the player. The last test asks ThreatWatch directly, with no bot
 * installed.
 */
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Game.Tools.Bot;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Tests.Bot;

public class BotThreatTests
{
    private static (PlayBot bot, StringWriter output) Play(PlayHarness h, float timeout)
    {
        var output = new StringWriter();
        var bot = PlayBot.Install(h.Engine, new LevelRange(1, 1), output);
        bot.QuitWhenDone = false;
        // A single attempt means a loss is not retried, so the callers' Assert.Single sees that
        // one result.
        bot.MaxAttempts = 1;
        bot.LevelTimeout = timeout;
        // The frame limit is the level's own timeout at 60 frames a second plus ten seconds: 30
        // gives 2400 frames. The bot's timeout therefore ends a bad run first, and the test gets a
        // result to report.
        h.Game.Driver.StepUntil(() => bot.Finished || bot.Results.Count > 0, (int)(timeout * 60) + 600, "the bot to finish");
        return (bot, output);
    }

    [Fact]
    public void WithNothingElseToThrow_TheBotCatchesTheTurretsBulletsAndThrowsThemBack()
    {
        // The turret is the only object, so a win requires catching one of its bullets and
        // throwing it back.
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Turret", "position": [0.5, 0, 10], "rotation": [0, 180, 0], "fields": { "GunAutoShoot.shootStartDelay": 0.5, "GunAutoShoot.shootInterval": 2.5 } } ] }""");
        var (bot, output) = Play(h, 30);
        var result = Assert.Single(bot.Results);
        Assert.True(result.Won, output.ToString());
        Assert.True(result.BulletsCaught >= 1, output.ToString());
        Assert.Contains("caught", result.Line);
        Assert.False(h.Gm.player!.isDead);
    }

    [Fact]
    public void SawsOnTheirWayIn_AreCaughtAndThrownAtTheTarget()
    {
        // A silent turret is the target; the saws are the only things to throw.
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Turret", "position": [1.5, 0, 11], "rotation": [0, 180, 0], "fields": { "GunAutoShoot.active": false } }, { "template": "SawLauncher", "position": [0, 2, 9], "fields": { "initialDelay": 0.2, "shootInterval": 3, "maxObjects": 8 } } ] }""");
        var launcher = h.All<ObjectShooterPath>().Single();
        var (bot, output) = Play(h, 30);
        var result = Assert.Single(bot.Results);
        Assert.True(result.Won, output.ToString());
        Assert.True(result.Throws >= 1);
        Assert.False(h.Gm.player!.isDead);
        // The pattern is false for a saw without a Dangerous component as well as for one whose
        // isHit is unset, so only a saw marked as hit fails the check.
        Assert.All(launcher.sent, s => Assert.False(s.obj.GetComponent<Dangerous>() is { isHit: true }));
    }

    [Fact]
    public void EnemiesStandingTogether_GetTheBarrelFirst()
    {
        // The three enemies stand within about 1.2 units across and one unit in depth, while the
        // barrel lies nearer the player at z 4.5.
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Enemy", "position": [-0.6, 0.9, 9], "fields": { "runSpeed": 0 } }, { "template": "Enemy", "position": [0.6, 0.9, 9.3], "fields": { "runSpeed": 0 } }, { "template": "Enemy", "position": [0, 0.9, 10], "fields": { "runSpeed": 0 } }, { "template": "ExplosiveBarrel", "name": "Barrel", "position": [1.2, 0.56, 4.5] } ] }""");
        var output = new StringWriter();
        var bot = PlayBot.Install(h.Engine, new LevelRange(1, 1), output);
        bot.QuitWhenDone = false;
        bot.MaxAttempts = 1;
        string? firstHeld = null;
        h.Game.Driver.StepUntil(() =>
        {
            // Runs on each check of the condition, and ??= keeps the first name seen, so later
            // grabs do not overwrite it.
            firstHeld ??= h.Gun.target?.Name;
            return bot.Finished;
        }, 60 * 40, "the bot to finish");
        Assert.Equal("Barrel", firstHeld);
        Assert.True(Assert.Single(bot.Results).Won, output.ToString());
    }
    /// <summary>
    /// The player is on the low side of z and the enemy at 11, so a negative speed means the saw is
    /// approaching.
    /// </summary>
    [Theory]
    [InlineData(-6f, true)]  // flying at the player
    [InlineData(6f, false)]  // the bot's own throw, on its way out
    [InlineData(0f, false)]  // lying still after a throw
    public void ALooseSaw_IsAThreatOnlyWhileItFliesTowardThePlayer(float speedAlongZ, bool threat)
    {
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Enemy", "position": [0, 0.9, 11], "fields": { "runSpeed": 0 } }, { "template": "Saw", "name": "Loose", "position": [0, 0.5, 3] } ] }""");
        h.RunSeconds(0.2f);
        var saw = h.All<Dangerous>().Single();
        var body = saw.GetComponent<FlingHand.Runtime.Physics.Body>()!;
        // No frame runs between setting the speed and asking for threats, so physics cannot change
        // the value under test.
        body.Velocity = new System.Numerics.Vector3(0, 0, speedAlongZ);
        var incoming = ThreatWatch.Incoming(h.Engine, h.Camera).Select(t => t.Obj);
        Assert.Equal(threat, incoming.Contains(saw.Object));
    }
}
