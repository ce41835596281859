/*
 * Loads the content that ships with the game and checks that its levels, groups, themes and skins
 * are complete, then checks how the loader treats a small folder with broken levels. A fault found
 * while loading is collected in the catalogue's Errors and does not throw, while one found only
 * when a level is built throws a LevelLoadException. Levels are spawned in a PlayHarness engine,
 * because enemies and gems can be counted only once the objects exist.
 */
using FlingHand.Game.Content;
using FlingHand.Game.Content.Levels;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Tests.Content;

public class ShippedContentTests
{
    private static readonly GameContent Shipped = GameContent.Load();

    [Fact]
    public void EveryLevelOfEveryGroup_LoadsAndBuildsWithItsEnemiesCounted()
    {
        Assert.Empty(Shipped.Levels.Errors);
        using var h = PlayHarness.WithShippedLevel(0);
        int built = 0;
        foreach (var (name, group) in Shipped.Levels.Groups)
        {
            foreach (var template in group.levels)
            {
                var obj = h.Engine.Spawn(template);
                var level = obj.GetComponent<Level>();
                Assert.NotNull(level);
                Assert.NotNull(level!.theme);
                // Each kind of level must hold what it is won by: enemies in a normal level, gems
                // in a gem task. A hostage task is won by its timer, so neither count is asked of
                // it.
                if (!level.isTask) Assert.True(level.totalEnemies > 0, $"{template.Name} has no enemy");
                else if (!level.isHostage) Assert.True(level.totalDiamond > 0, $"{template.Name} has no gem");
                Assert.All(level.extraSegments, s => Assert.False(s.Owner.EnabledSelf));
                // Destruction takes effect at the end of a frame, so one frame runs before the
                // next level is spawned.
                obj.Destroy();
                h.Game.Driver.RunFrames(1);
                built++;
            }
        }
        // Without this floor, empty groups would pass, since the loops would have nothing to
        // check.
        Assert.True(built >= 26, $"built {built}");
    }

    [Fact]
    public void Groups_HaveTheirSizesOrdersAndTaskKinds()
    {
        var a = Shipped.Levels.Group("LevelGroupA")!;
        var b = Shipped.Levels.Group("LevelGroupB")!;
        var c = Shipped.Levels.Group("LevelGroupC")!;
        Assert.True(a.levels.Length >= 12);
        Assert.True(b.levels.Length >= 12);
        // The names are compared in order, so the same levels in another sequence would satisfy
        // this.
        Assert.NotEqual(a.levels.Select(t => t.Name), b.levels.Select(t => t.Name));
        var tasks = c.levels.Select(t => Shipped.Levels.FileOf(t.Name)!).ToList();
        Assert.All(tasks, f => Assert.True(f.IsTask));
        Assert.Contains(tasks, f => f.IsHostage);
        Assert.Contains(tasks, f => !f.IsHostage);
        var mainFiles = a.levels.Concat(b.levels).Select(t => Shipped.Levels.FileOf(t.Name)!).ToList();
        Assert.Contains(mainFiles, f => f.BossLevel);
        Assert.Contains(mainFiles, f => f.ExtraSegments.Count > 0);
        // The first level is one standing enemy.
        Assert.Single(Shipped.Levels.FileOf(a.levels[0].Name)!.Objects, o => o.Template == "Enemy");
    }

    [Fact]
    public void ThemesAndSkins_AreComplete()
    {
        Assert.Empty(Shipped.Themes.Errors);
        Assert.True(Shipped.Themes.All.Count >= 4);
        Assert.Empty(Shipped.Skins.Errors);
        var skins = Shipped.Skins.All;
        Assert.True(skins.Count >= 24);
        // The default skin has to come first: the unlock check below skips index 0 and asks a
        // positive level of the others.
        Assert.Equal("skin_default", skins[0].id);
        Assert.Equal(skins.Count, skins.Select(s => s.id).Distinct().Count());
        // Four categories of six make up the 24 skins asked for above.
        foreach (var category in new[] { "common", "rare", "legendary", "epic" })
            Assert.Equal(6, skins.Count(s => s.category == category));
        Assert.NotEmpty(Shipped.Skins.Progress);
        Assert.NotEmpty(Shipped.Skins.Chest);
        Assert.All(skins.Skip(1), s => Assert.True(s.unlockLevel > 0));
    }

    [Fact]
    public void GroupB_SpeedsUpItsRunners()
    {
        var b = Shipped.Levels.Group("LevelGroupB")!;
        using var h = PlayHarness.WithShippedLevel(0);
        var obj = h.Engine.Spawn(b.levels[3]); // the runners, 15 % faster in this group
        // Standing enemies have a run speed of 0, which no scale changes, so they are filtered
        // out; the check that some remain keeps Assert.All from passing on an empty list.
        var runners = obj.FindComponentsDownward<Enemy>(true).Where(e => e.runSpeed > 0).ToList();
        Assert.NotEmpty(runners);
        Assert.All(runners, e => Assert.Equal(0.7f * 1.15f, e.runSpeed, 3));
    }
}

/// <summary>
/// The test framework creates a new instance for each test, so each gets its own folder from the
/// constructor and loses it in Dispose.
/// </summary>
public class LevelLoaderFaultTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fh-levels-" + Guid.NewGuid().ToString("N"));

    public LevelLoaderFaultTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "levels", "groups"));
        Directory.CreateDirectory(Path.Combine(_root, "levels", "t"));
        // The three levels fail at different stages. The first has a position of two numbers,
        // which loading rejects; the second has an unknown name under fields, which shows only
        // when the level is built; the third is valid. Their order matters, because the fallback
        // walks the list from the front.
        File.WriteAllText(Path.Combine(_root, "levels", "groups", "G.json"),
            """{ "name": "G", "levels": [ "t/broken", "t/typo", "t/good" ] }""");
        File.WriteAllText(Path.Combine(_root, "levels", "t", "broken.json"), """{ "objects": [ { "template": "Enemy", "position": [0, 1] } ] }""");
        File.WriteAllText(Path.Combine(_root, "levels", "t", "typo.json"), """{ "objects": [ { "template": "Enemy", "fields": { "runSped": 1 } } ] }""");
        File.WriteAllText(Path.Combine(_root, "levels", "t", "good.json"), """{ "LevelName": "Good", "objects": [ { "template": "Enemy", "position": [0, 0.9, 6] } ] }""");
    }

    [Fact]
    public void BrokenFiles_NameTheFileAndField_AndTheGameFallsBackToTheNextValidLevel()
    {
        var content = GameContent.Load();
        var catalog = LevelCatalog.Load(content.Templates, content.Themes, _root);
        var error = Assert.Single(catalog.Errors);
        Assert.Equal("t/broken", error.File);
        Assert.Equal("objects[0].position", error.Field);

        var group = catalog.Group("G")!;
        Assert.Equal(3, group.levels.Length); // broken entries keep their place
        using var h = PlayHarness.WithShippedLevel(0);
        var typo = Assert.Throws<LevelLoadException>(() => group.levels[1].Build(h.Engine));
        Assert.Equal("objects[0].fields.runSped", typo.Field);

        // Starting at index 0, the reload meets the unreadable level, then the one that fails to
        // build, and ends on the third.
        h.Gm.Levels = group.levels;
        h.Gm.levelIndex = 0;
        h.Reload();
        Assert.Equal("Good", h.Gm.level!.LevelName);
        Assert.True(h.Game.Logged("LEVEL LOAD FAILED: t/broken: objects[0].position: must be an array of three numbers; trying the next level."));
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so the folder is then
        // left behind.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
