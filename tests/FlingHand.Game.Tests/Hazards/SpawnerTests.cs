/*
 * Checks the hazards that make or change things on a timer: enemy gates, crate spawners, drop
 * zones, path launchers, cannons and the delayed speed change. A test builds a small level from
 * inline JSON, finds the component under test, lets simulated time pass and reads the component's
 * counters and lists. Game time moves only when the harness runs frames, so moments can be checked
 * to within a few hundredths of a second. The hazards count their delays from StartPlaying, which
 * is why several tests first let time pass before play and expect nothing to happen.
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

public class SpawnerTests
{
    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON and double braces the inserted
    /// values. A run speed of 0 keeps the enemy at its place, so a level has a living enemy that
    /// does not walk into the scene being measured.
    /// </summary>
    private static string Standing(float x, float z, string name = "Guard") =>
        $$"""{ "template": "Enemy", "name": "{{name}}", "position": [{{x}}, 0.9, {{z}}], "fields": { "runSpeed": 0 } }""";

    [Fact]
    public void EnemySpawner_SpawnsOneRateAfterPlayStartsPlusTheDelay_ThenEveryRate()
    {
        using var h = PlayHarness.WithLevel($$"""{ "objects": [ {{Standing(3, 12)}}, { "template": "EnemyGate", "position": [0, 0.9, 10], "fields": { "count": 3, "spawnRate": 2, "startDelay": 1, "runSpeed": 0 } } ] }""");
        var spawner = h.All<EnemySpawner>().Single();
        // The gate's three enemies count towards the level total before any of them exists: one
        // standing plus three to come.
        Assert.Equal(1 + 3, h.Level.totalEnemies);
        // Two seconds before play must not use up any of the delay.
        h.RunSeconds(2f);
        Assert.Empty(spawner.spawned);
        h.StartPlaying();
        float start = spawner.startTime;
        Assert.InRange(start, h.Now - 0.1f, h.Now);
        var times = new List<float>();
        // Polled as time advances, this notes the moment at which the list grows. With a delay of
        // 1 and a rate of 2 the spawns fall at 3, 5 and 7 s. Running past 9 s, when a fourth would
        // be due, shows that the count of 3 is a limit.
        h.RunUntil(() =>
        {
            if (spawner.spawned.Count > times.Count) times.Add(h.Now - start);
            return h.Now - start > 9f;
        }, 10, "nine seconds of play");
        Assert.Equal(3, times.Count);
        for (int i = 0; i < 3; i++) Assert.InRange(times[i], 3f + 2f * i, 3f + 2f * i + 0.05f);
        // Spawned enemies hang directly under the level, not under the gate.
        Assert.All(spawner.spawned, e => Assert.Same(h.Level.Transform, e.Transform.Parent));
    }

    /// <summary>
    /// The cap is compared with the level's periodic census, not with a live count. Three standing
    /// enemies exceed a cap of 2, so the spawn is put off rather than lost; once the census reads
    /// 2, which equals the cap, it goes ahead.
    /// </summary>
    [Fact]
    public void EnemySpawner_HoldsBackWhileTheCensusExceedsTheCap_AndRelaysEveryDeath()
    {
        using var h = PlayHarness.WithLevel($$"""{ "objects": [ {{Standing(-2, 12, "A")}}, {{Standing(0, 12, "B")}}, {{Standing(2, 12, "C")}}, { "template": "EnemyGate", "position": [0, 0.9, 9], "fields": { "count": 1, "spawnRate": 2, "startDelay": 5, "maxAliveEnemies": 2, "runSpeed": 0 } } ] }""");
        var spawner = h.All<EnemySpawner>().Single();
        h.StartPlaying();
        // Due at 7 s; the census has counted three since 5 s.
        h.RunSeconds(12f);
        Assert.Equal(3, h.Level.aliveEnemiesLastCount);
        Assert.Empty(spawner.spawned);

        h.All<Enemy>().Single(e => e.Name == "A").die();
        h.RunUntil(() => h.Level.aliveEnemiesLastCount == 2, 2, "the census to see two");
        // The wait allows one spawn rate of 2 s and a small margin, because the postponed spawn is
        // tried again on the spawner's own clock.
        h.RunUntil(() => spawner.spawned.Count == 1, 2.1f, "the postponed spawn");

        // Read after A's death, so the difference of one below belongs to the spawned enemy alone.
        // No frame runs between its death and the check: the kill must be counted at once.
        int killed = h.Level.killedEnemies;
        spawner.spawned[0].die();
        Assert.Equal(killed + 1, h.Level.killedEnemies);
    }

    /// <summary>
    /// Follows the number of grabbables through 4, 2 and 3. At 4 nothing comes, at 2 one crate is
    /// added, and the resulting 3 is above the minimum again, so the last three seconds must add
    /// nothing.
    /// </summary>
    [Fact]
    public void ExtraSpawner_TopsUpWhenNoMoreThanTheMinimumIsLeft()
    {
        using var h = PlayHarness.WithLevel($$"""{ "objects": [ {{Standing(0, 12)}}, { "template": "Crate", "name": "C1", "position": [-1, 0.5, 4] }, { "template": "Crate", "name": "C2", "position": [1, 0.5, 4] }, { "template": "Crate", "name": "C3", "position": [2, 0.5, 4] }, { "template": "CrateChute", "position": [0, 3, 6] } ] }""");
        var spawner = h.All<ExtraSpawner>().Single();
        h.StartPlaying();
        // Three crates and the enemy: four grabbables, above the minimum of 2.
        h.RunSeconds(3f);
        Assert.Equal(0, spawner.spawnCount);
        foreach (var name in new[] { "C1", "C2" }) h.Level.Transform.FindDeep(name)!.Owner.Destroy();
        // The enemy and one crate are left: exactly the minimum, which already tops up.
        h.RunSeconds(1.1f);
        Assert.Equal(1, spawner.spawnCount);
        h.RunSeconds(3f);
        Assert.Equal(1, spawner.spawnCount);
    }

    /// <summary>
    /// Plays the same level twice in separate harnesses and compares the points drawn. The eight
    /// points are taken right after play starts, before the first timed drop, so both runs draw
    /// from the same position in the random sequence.
    /// </summary>
    [Fact]
    public void DropObjects_RainsOnItsCircleWithTheSameAnglesEveryRun()
    {
        List<Vector3> Run()
        {
            using var h = PlayHarness.WithLevel($$"""{ "objects": [ {{Standing(0, 14)}}, { "template": "DropZone", "position": [0, 6, 8], "fields": { "dropTime": 0.5 } } ] }""");
            var zone = h.All<DropObjects>().Single();
            h.StartPlaying();
            var points = Enumerable.Range(0, 8).Select(_ => zone.GetCirclePoint()).ToList();
            // At one drop per 0.5 s, 3.1 s holds six drops; the extra 0.1 s keeps the sixth clear
            // of the edge.
            h.RunSeconds(3.1f);
            Assert.Equal(6, zone.dropped);
            return points;
        }
        var first = Run();
        var second = Run();
        var centre = new Vector3(0, 6, 8);
        for (int i = 0; i < first.Count; i++)
        {
            // Distance is measured on the ground plane only; the height is checked separately and
            // must stay that of the zone.
            Assert.InRange(Vector2.Distance(new(first[i].X, first[i].Z), new(centre.X, centre.Z)), 0f, 1.5f);
            Assert.Equal(6f, first[i].Y, 3);
            // The angle around the centre is what must repeat between runs, so the points are
            // compared by angle and not by position.
            float a1 = MathF.Atan2(first[i].Z - centre.Z, first[i].X - centre.X);
            float a2 = MathF.Atan2(second[i].Z - centre.Z, second[i].X - centre.X);
            Assert.Equal(a1, a2, 3);
        }
    }

    /// <summary>
    /// A drop time of 100 s keeps the zone's own timer out of the test, so the single object comes
    /// from the direct call. It must still be there after 4.9 s and be gone by 5.1 s.
    /// </summary>
    [Fact]
    public void DroppedObjects_GoFiveSecondsLater()
    {
        using var h = PlayHarness.WithLevel($$"""{ "objects": [ {{Standing(0, 14)}}, { "template": "DropZone", "position": [0, 6, 8], "fields": { "dropTime": 100 } } ] }""");
        var zone = h.All<DropObjects>().Single();
        h.StartPlaying();
        int before = h.Engine.Objects.FindAllTagged(GameTags.CanGrab).Count();
        zone.StartDropObjects();
        h.Game.Driver.RunFrames(1);
        Assert.Equal(before + 1, h.Engine.Objects.FindAllTagged(GameTags.CanGrab).Count());
        h.RunSeconds(4.9f);
        Assert.Equal(before + 1, h.Engine.Objects.FindAllTagged(GameTags.CanGrab).Count());
        h.RunSeconds(0.2f);
        Assert.Equal(before, h.Engine.Objects.FindAllTagged(GameTags.CanGrab).Count());
    }

    /// <summary>
    /// An object on its path is fully locked and moved by the path alone. Grabbing it must end that
    /// movement and free the body, otherwise path and hand would both pull at it. One left alone
    /// must finish and stay locked at the last waypoint. The interval of 100 s leaves the second
    /// and third shots to direct calls.
    /// </summary>
    [Fact]
    public void PathObjectGrabbedHalfway_LeavesThePathAtOnce_AnUntouchedOneStopsFrozenAtItsEnd()
    {
        using var h = PlayHarness.WithLevel($$"""{ "objects": [ {{Standing(0, 14)}}, { "template": "CrateLauncher", "position": [0, 2, 9], "fields": { "shootInterval": 100, "initialDelay": 0, "maxObjects": 2, "pathSpeed": 3, "waypoints": [[2, 0, -3], [0, 0, -6]] } } ] }""");
        var shooter = h.All<ObjectShooterPath>().Single();
        h.StartPlaying();
        h.RunUntil(() => shooter.sent.Count == 1, 1, "the first shot");
        var (obj, move) = shooter.sent[0];
        var body = obj.GetComponent<Body>()!;
        Assert.Equal(BodyLocks.LockAll, body.Constraints);
        // The path's length is read only after a frame has run for the new movement.
        h.Game.Driver.RunFrames(1);
        float length = move!.Path!.Length;
        // Length divided by the speed of 3 is the full travel time, and half of that leaves the
        // object midway. A path 7.5 long would take 2.5 s, so it would be caught at 1.25 s.
        h.RunSeconds(length / 3f / 2f);
        Assert.False(move.IsComplete);

        h.Press(obj.Transform.Position);
        Assert.Same(obj, h.Gun.target);
        h.Game.Driver.RunFrames(2);
        Assert.True(move.IsKilled);
        Assert.Equal(BodyLocks.None, body.Constraints);
        h.RunSeconds(0.6f);
        Assert.True(Vector3.Distance(obj.Transform.Position, h.Gun.FloatPoint!.Position) < 0.6f, "pulled to the hand, not along the path");

        h.Game.Driver.Release();
        shooter.Shoot();
        var (second, secondMove) = shooter.sent[1];
        h.Game.Driver.RunFrames(1);
        // Full travel time plus a second, so the movement has surely ended before its resting
        // place is checked.
        h.RunSeconds(secondMove!.Path!.Length / 3f + 1f);
        Assert.True(secondMove.IsComplete);
        Assert.Equal(BodyLocks.LockAll, second.GetComponent<Body>()!.Constraints);
        // Waypoints are offsets from the launcher: (0, 2, 9) plus the last one, (0, 0, -6), gives
        // (0, 2, 3).
        Assert.True(Vector3.Distance(new Vector3(0, 2, 3), second.Transform.Position) < 0.05f, $"at {second.Transform.Position}");

        // The cap is reached: more shots do nothing.
        shooter.Shoot();
        Assert.Equal(2, shooter.sent.Count);
    }

    /// <summary>
    /// With a delay of 2 and an interval of 4 the shots fall at 2 s and 6 s, so the warnings belong
    /// at 0.5 s and 4.5 s.
    /// </summary>
    [Fact]
    public void PathShooter_WarnsOneAndAHalfSecondsBeforeEachShot()
    {
        using var h = PlayHarness.WithLevel($$"""{ "objects": [ {{Standing(0, 14)}}, { "template": "CrateLauncher", "position": [0, 2, 9], "fields": { "shootInterval": 4, "initialDelay": 2 } } ] }""");
        var shooter = h.All<ObjectShooterPath>().Single();
        var marker = (Component)shooter.warningMarker!;
        h.StartPlaying();
        float start = h.Now;
        Assert.False(marker.Object.EnabledSelf);
        h.RunUntil(() => marker.Object.EnabledSelf, 1f, "the first warning");
        Assert.InRange(h.Now - start, 0.45f, 0.55f);
        Assert.Equal(0, shooter.count);
        h.RunUntil(() => shooter.count == 1, 1.6f, "the first shot");
        Assert.InRange(h.Now - start, 1.95f, 2.05f);
        // The marker may still be showing from the first warning just after the shot. Ignoring it
        // until 4.3 s makes sure that the second warning is the one timed.
        h.RunUntil(() => marker.Object.EnabledSelf && shooter.count == 1 && h.Now - start > 4.3f, 3f, "the second warning");
        Assert.InRange(h.Now - start, 4.45f, 4.55f);
    }

    /// <summary>
    /// The spawner is built in code under the level instead of coming from a template. Its first
    /// crate is due at 0.5 + 1 = 1.5 s, between the checks at 1.4 and 1.6 s, and the second at 2.5
    /// s. The final 3 s would leave time for more, so a total of 2 shows that it stops.
    /// </summary>
    [Fact]
    public void ObjectSpawner_ReleasesItsCountOnTheSpawnClock_WithTheSpawnersTurnAndSizeWhenAsked()
    {
        using var h = PlayHarness.WithLevel($$"""{ "objects": [ {{Standing(0, 14)}} ] }""");
        var point = h.Level.Object.CreateChild("Hatch", new Vector3(1, 3, 7));
        point.Transform.LocalRotation = MathUtil.FromEulerDegrees(new(0, 90, 0));
        point.Transform.LocalScale = new Vector3(0.5f);
        var spawner = point.AddComponent(new ObjectSpawner
        {
            objectPrefab = GameSession.Of(h.Engine).Content.Templates.Get("SmallCrate"), count = 2, spawnRate = 1, startDelay = 0.5f, inheritRotation = true, inheritScale = true,
        });
        int Crates() => h.Level.FindComponentsDownward<Grabbable>().Count(g => g.Name == "SmallCrate");
        h.RunSeconds(3f);
        Assert.Equal(0, Crates());
        h.StartPlaying();
        h.RunSeconds(1.4f);
        Assert.Equal(0, Crates());
        h.RunSeconds(0.2f);
        Assert.Equal(1, Crates());
        var first = h.Level.FindComponentsDownward<Grabbable>().First(g => g.Name == "SmallCrate");
        Assert.Equal(0.5f, first.Transform.LocalScale.X, 3);
        h.RunSeconds(3f);
        Assert.Equal(2, Crates());
        Assert.Equal(2, spawner.spawnCount);
    }

    /// <summary>
    /// Six seconds before play exceed the delay of 5 and still change nothing, because the delay
    /// runs from the start of play.
    /// </summary>
    [Fact]
    public void EnemyChange_ChangesTheSpeedOnceTheDelayAfterPlayStarts()
    {
        using var h = PlayHarness.WithLevel($$"""{ "objects": [ {{Standing(0, 14)}} ] }""");
        var enemy = h.All<Enemy>().Single();
        var change = enemy.Object.AddComponent(new EnemyChange { delay = 5, runSpeed = 0.7f });
        h.RunSeconds(6f);
        Assert.Equal(0f, enemy.runSpeed);
        h.StartPlaying();
        h.RunSeconds(4.9f);
        Assert.Equal(0f, enemy.runSpeed);
        h.RunSeconds(0.2f);
        Assert.Equal(0.7f, enemy.runSpeed);
        Assert.False(change.Enabled);
        // A speed written afterwards must stay: the component has switched itself off and does not
        // apply its own value again.
        enemy.runSpeed = 0.1f;
        h.RunSeconds(1f);
        Assert.Equal(0.1f, enemy.runSpeed);
    }

    [Fact]
    public void Cannon_LaunchesAlongItsUpAxisAtItsBeat()
    {
        using var h = PlayHarness.WithLevel($$"""{ "objects": [ {{Standing(0, 14)}}, { "template": "Cannon", "position": [2, 0, 10], "rotation": [0, 180, 0] } ] }""");
        var cannon = h.All<ObjectShooter>().Single();
        h.StartPlaying();
        // The limit is taken from the cannon's own interval, so the test holds if the template's
        // timing changes.
        h.RunUntil(() => cannon.shots == 1, cannon.shootInterval + 0.2f, "the first shot");
        h.Game.Driver.RunFrames(2);
        var ball = h.Level.FindComponentsDownward<Grabbable>().Last(g => g.Name == "CannonBall");
        var v = ball.GetComponent<Body>()!.Velocity;
        // A dot product of unit vectors above 0.9 allows about 26 degrees between flight and up
        // axis.
        Assert.True(Vector3.Dot(Vector3.Normalize(v), cannon.Transform.Up) > 0.9f, $"velocity {v}, up {cannon.Transform.Up}");
    }
}
