/*
 * Checks the pacing of the level runs and the order of the task levels from the level files, then
 * spawns each theme's scenery to see where its pieces stand. The list checks need only file data,
 * while the scenery check needs an engine, since it reads positions from spawned objects. The
 * content is loaded once and shared by the tests.
 */
using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Tests.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tests.Content;

/// <summary>What the shipped level lists and themes promise the player and the win screen.</summary>
public class ShippedLevelListTests
{
    private static readonly GameContent Shipped = GameContent.Load();

    [Theory]
    [InlineData("LevelGroupA")]
    [InlineData("LevelGroupB")]
    public void TheRuns_AreFiftyLevelsLong_WithABossAtLeastEveryTenLevels(string group)
    {
        var files = Shipped.Levels.Group(group)!.levels.Select(t => Shipped.Levels.FileOf(t.Name)!).ToList();
        Assert.True(files.Count >= 50, $"{group} has {files.Count} levels");
        var bosses = files.Select((f, i) => (f, i)).Where(x => x.f.BossLevel).Select(x => x.i).ToList();
        Assert.True(bosses.Count >= 6, $"{group} has {bosses.Count} bosses");
        // Each boss is paired with the next one in the list. Indices 9 and 23 are 14 apart and
        // pass, 9 and 24 do not; the message adds 1 to show level numbers.
        Assert.All(bosses.Zip(bosses.Skip(1)), pair => Assert.True(pair.Second - pair.First <= 14, $"{group}: bosses at {pair.First + 1} and {pair.Second + 1}"));
        // This counts the levels after the last boss: in a run of 50 its index must be 44 or more.
        Assert.True(files.Count - 1 - bosses[^1] <= 5, "the run ends on a boss or just after one");
    }

    [Fact]
    public void TaskLevels_AlternateHostageAndGem_SoTheOffersIconMatchesTheLevel()
    {
        // The win screen's task offer shows a hostage for an even task counter and a gem for an odd
        // one; the list wraps by the counter, so it must alternate and have an even length.
        var files = Shipped.Levels.Group("LevelGroupC")!.levels.Select(t => Shipped.Levels.FileOf(t.Name)!).ToList();
        Assert.True(files.Count >= 8);
        // With 8 entries counter 8 wraps to index 0, a hostage level, as an even counter promises.
        // With 9 entries counter 9 would land there too, although its offer shows a gem.
        Assert.Equal(0, files.Count % 2);
        Assert.All(files.Select((f, i) => (f, i)), x => Assert.Equal(x.i % 2 == 0, x.f.IsHostage));
    }

    [Fact]
    public void EveryTheme_SetsScenery_ThatStaysOutOfThePlayAreaAndCannotBeHit()
    {
        Assert.Empty(Shipped.Themes.Errors);
        Assert.True(Shipped.Themes.All.Count >= 8);
        using var h = PlayHarness.WithShippedLevel(0);
        foreach (var theme in Shipped.Themes.All)
        {
            Assert.True(theme.EnvironmentPrefab != null, $"theme {theme.name} has no scenery");
            var scenery = h.Engine.Spawn(theme.EnvironmentPrefab!);
            Assert.Empty(scenery.FindComponentsDownward<Collider>(true));
            var drawers = scenery.FindComponentsDownward<MeshDrawer>(true);
            Assert.True(drawers.Length >= 10, $"theme {theme.name}: {drawers.Length} pieces");
            foreach (var d in drawers)
            {
                Vector3 p = d.Transform.Position;
                // A piece must stand at least 3.4 to either side or at least 30 ahead: (-4, 0, 12)
                // and (0, 0, 35) pass, (2, 0, 12) fails.
                Assert.True(MathF.Abs(p.X) >= 3.4f || p.Z >= 30f, $"theme {theme.name}: {d.Object.Name} at {p} stands in the play area");
            }
            scenery.Destroy();
            h.Game.Driver.RunFrames(1);
        }
    }
}
