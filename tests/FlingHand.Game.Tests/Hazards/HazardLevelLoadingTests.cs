/*
 * Checks how the fields in a level file reach the components of hazards and spawners, and how bad
 * ones are reported. Each test parses JSON and builds the level through LevelBuilder inside an
 * engine that is already running, then inspects the built objects or the LevelLoadException. The
 * harness level only provides the engine, templates and themes; the level under test is built
 * beside it and is never played.
 */
using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Content.Levels;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Tests.Hazards;

public class HazardLevelLoadingTests
{
    /// <summary>
    /// Follows the same path as a normal load, parsing first and then building, so an error from
    /// either step reaches the caller. The file argument is the name that such an error reports.
    /// </summary>
    private static SceneObject Build(PlayHarness h, string json, string file = "main/99_test")
    {
        var level = LevelFileReader.Parse(json, file);
        var content = GameSession.Of(h.Engine).Content;
        return LevelBuilder.Build(h.Engine, level, LevelTuning.None, content.Templates, content.Themes.Find);
    }

    private static PlayHarness Harness() => PlayHarness.WithLevel("""{ "objects": [ { "template": "Enemy", "position": [0, 0.9, 9] } ] }""");

    [Fact]
    public void NewComponentFields_AreReadFromTheLevelFile()
    {
        using var h = Harness();
        var root = Build(h, """
            { "objects": [
              { "template": "Enemy", "name": "Waypoint", "position": [1, 0.9, 6] },
              { "template": "EnemyGate", "position": [0, 0.9, 11], "fields": { "count": 4, "maxAliveEnemies": 2, "startDelay": 1.5, "preTarget": "Waypoint", "enemyPrefab": "PistolEnemy" } },
              { "template": "CrateChute", "position": [0, 2, 5] },
              { "template": "DropZone", "position": [0, 6, 5], "fields": { "dropTime": 0.7, "dropTimeNum": 2, "m_Objects": ["Ball", "ExplosiveBarrel"] } },
              { "template": "SawLauncher", "position": [0, 2, 9], "fields": { "maxObjects": 3, "pathSpeed": 4, "waypoints": [[0, 0, -2], [1, 0, -5]] } },
              { "template": "Turret", "position": [2, 0, 10], "fields": { "GunAutoShoot.randomShootChance": 0.5, "Gun.AlwaysMiss": true, "hitPoints": 2 } },
              { "template": "ExplosiveBarrel", "position": [0, 0.56, 4], "fields": { "triggerForce": 6 } }
            ] }
            """);
        var spawner = root.FindComponentDownward<EnemySpawner>()!;
        Assert.Equal((4, 2, 1.5f), (spawner.count, spawner.maxAliveEnemies, spawner.startDelay));
        // A reference to another object is written as its name and resolves to the transform of
        // the very object built in this level, not to a copy.
        Assert.Same(root.Transform.FindDeep("Waypoint"), spawner.preTarget);
        // A prefab field also holds a name, but it is looked up among the templates instead of the
        // level's objects.
        Assert.Equal("PistolEnemy", spawner.enemyPrefab!.Name);

        var drops = root.FindComponentDownward<DropObjects>()!;
        // The order of the list is kept, so the drops are compared as a sequence.
        Assert.Equal(new[] { "Ball", "ExplosiveBarrel" }, drops.m_Objects.Select(t => t.Name));
        Assert.Equal(2, drops.dropTimeNum);

        var path = root.FindComponentDownward<ObjectShooterPath>()!;
        Assert.Equal(new[] { new Vector3(0, 0, -2), new Vector3(1, 0, -5) }, path.waypoints);
        Assert.Equal(4f, path.pathSpeed);

        var turret = root.FindComponentDownward<Turret>()!;
        // A plain name such as hitPoints sets a field on the object's own component, while a
        // prefix such as GunAutoShoot or Gun picks the component of that type on one of its parts.
        Assert.Equal(2, turret.hitPoints);
        Assert.Equal(0.5f, turret.FindComponentDownward<GunAutoShoot>()!.randomShootChance);
        Assert.True(turret.FindComponentDownward<Gun>()!.AlwaysMiss);
        Assert.Equal(6f, root.FindComponentDownward<Explosive>()!.triggerForce);
    }

    /// <summary>
    /// The expected field is the full path to the bad value, so a level author can find it. For a
    /// list it includes the zero-based index of the bad entry: "Nothing" is second in its list and
    /// is reported as m_Objects[1]. If the list itself has the wrong type, the path stops at the
    /// field name.
    /// </summary>
    [Theory]
    [InlineData("""{ "template": "EnemyGate", "fields": { "preTarget": "Nowhere" } }""", "objects[0].fields.preTarget", "names no object 'Nowhere'")]
    [InlineData("""{ "template": "EnemyGate", "fields": { "preTarget": 5 } }""", "objects[0].fields.preTarget", "name of an object")]
    [InlineData("""{ "template": "DropZone", "fields": { "m_Objects": ["Ball", "Nothing"] } }""", "objects[0].fields.m_Objects[1]", "names no template 'Nothing'")]
    [InlineData("""{ "template": "DropZone", "fields": { "m_Objects": "Ball" } }""", "objects[0].fields.m_Objects", "a list")]
    [InlineData("""{ "template": "SawLauncher", "fields": { "waypoints": [[0, 0, 1], [0, "x", 2]] } }""", "objects[0].fields.waypoints[1]", "")]
    [InlineData("""{ "template": "Turret", "fields": { "GunAutoShoot.shootInterval": "soon" } }""", "objects[0].fields.GunAutoShoot.shootInterval", "a number")]
    [InlineData("""{ "template": "Turret", "fields": { "Rocket.speed": 3 } }""", "objects[0].fields.Rocket.speed", "no part with a Rocket")]
    [InlineData("""{ "template": "Turret", "fields": { "GunAutoShoot.warp": 3 } }""", "objects[0].fields.GunAutoShoot.warp", "no public field")]
    [InlineData("""{ "template": "ExplosiveBarrel", "fields": { "triggerForce": true } }""", "objects[0].fields.triggerForce", "a number")]
    public void ABadFieldOfANewComponent_NamesTheFileAndTheField(string obj, string field, string problem)
    {
        using var h = Harness();
        // The fragment becomes the only object in the level, which is why each expected path
        // begins with objects[0].
        var e = Assert.Throws<LevelLoadException>(() => Build(h, "{ \"objects\": [ " + obj + " ] }", "main/98_broken"));
        Assert.Equal("main/98_broken", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void AHugeListInALevelFile_IsRefused()
    {
        using var h = Harness();
        // Goes one over the limit, and each point is valid by itself, so the length is the only
        // reason to refuse the list.
        var points = string.Join(", ", Enumerable.Repeat("[0, 0, 1]", FieldOverrides.MaxListLength + 1));
        var e = Assert.Throws<LevelLoadException>(() => Build(h, $$"""{ "objects": [ { "template": "SawLauncher", "fields": { "waypoints": [{{points}}] } } ] }"""));
        // The error names the list and not one of its entries, because the list is refused as a
        // whole.
        Assert.Equal("objects[0].fields.waypoints", e.Field);
    }
}
