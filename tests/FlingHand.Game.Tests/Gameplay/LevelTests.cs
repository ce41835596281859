/*
 * Checks how a level counts its enemies and gems, reveals hidden waves and decides between a win
 * and a loss. Levels come from short JSON strings, and the tests run the clock past the periodic
 * census that looks for living enemies and moves to the next segment or clears the level. Timing
 * is compared with the Level constants and the harness clock, and some steps are confirmed through
 * log messages.
 */
using FlingHand.Game.Gameplay.Pickups;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;

namespace FlingHand.Game.Tests.Gameplay;

public class LevelTests
{
    /// <summary>
    /// One enemy is visible and the other waits in the hidden segment, so killing the first leaves
    /// the level undecided.
    /// </summary>
    private const string OneEnemyAndASegment = """
        {
          "objects": [ { "template": "Enemy", "position": [0, 0.9, 6], "fields": { "runSpeed": 0 } } ],
          "extraSegments": [ { "name": "Wave 2", "objects": [
            { "template": "Enemy", "position": [1, 0.9, 8], "fields": { "runSpeed": 0 } },
            { "template": "Crate", "position": [-1, 0.5, 5] },
            { "template": "Gem", "position": [0, 1.5, 7] }
          ] } ]
        }
        """;

    [Fact]
    public void Creation_CountsHiddenSegmentEnemiesAndHidesTheSegment()
    {
        using var h = PlayHarness.WithLevel(OneEnemyAndASegment);
        var level = h.Level;
        Assert.Equal(2, level.totalEnemies);
        Assert.Equal(150, level.coinsValue);
        Assert.False(level.extraSegments[0].Owner.EnabledSelf);
        // The gem lies in the hidden segment: not counted.
        Assert.Equal(0, level.totalDiamond);
        Assert.True(h.Game.Logged("LEVEL LOADED WITH 2 ENEMIES AND COINVALUE 150"));
    }

    [Fact]
    public void Census_RevealsTheSegmentAtTheNextCensusThenShowsIt500msLater()
    {
        using var h = PlayHarness.WithLevel(OneEnemyAndASegment);
        h.StartPlaying();
        var level = h.Level;
        // Works back to the creation time from the first scheduled census. This holds only while
        // that census has not yet run, as it is here.
        float created = level.nextExtraCountTime - Level.FirstCensusDelay;
        h.RunUntil(() => h.Now > created + 5.2f, 7, "the first census");
        Assert.Equal(0, level.currentSegmentIndex); // an enemy still lives

        // Passing false leaves out inactive objects, so Single() finds the visible enemy and not
        // the one in the hidden wave.
        var first = h.All<Enemy>(false).Single();
        h.RunSeconds(0.6f);
        first.die();
        Assert.False(first.isAlive);
        Assert.Equal(1, level.killedEnemies);
        float killedAt = h.Now;

        h.RunUntil(() => level.currentSegmentIndex == 1, 1.6f, "the census that reveals the segment");
        float announced = h.Now;
        // A kill can fall right after a census, so the reveal may take up to one full interval;
        // the extra 0.05 covers frame rounding.
        Assert.InRange(announced - killedAt, 0f, Level.CensusInterval + 0.05f);
        Assert.True(h.Game.Logged("SPANWN:Enemy"));
        Assert.True(h.Game.Logged("SPANWN:Crate"));
        var segment = level.extraSegments[0].Owner;
        // The reveal has two stages: the census moves the index and sets segmentToActivate, and
        // the objects appear about half a second later.
        Assert.False(segment.EnabledSelf);
        Assert.NotNull(level.segmentToActivate);

        h.RunUntil(() => segment.EnabledSelf, 0.7f, "the segment to show");
        Assert.InRange(h.Now - announced, 0.49f, 0.55f);
        Assert.Null(level.segmentToActivate);
        // The hidden enemy was counted from the start, so one kill out of two does not win the
        // level.
        Assert.Equal(State.Playing, h.Gm.currentState);
    }

    [Theory]
    [InlineData(false)] // the player dies as the last visible enemy falls
    [InlineData(true)]  // the paid skip kills everything, hidden wave included
    public void EndedLevel_RevealsNoFurtherWave(bool skip)
    {
        using var h = PlayHarness.WithLevel(OneEnemyAndASegment);
        h.StartPlaying();
        var level = h.Level;
        var first = h.All<Enemy>(false).Single();
        h.RunSeconds(0.6f);
        if (skip) h.Gm.SkipLevel();
        else
        {
            first.die();
            // Set right after the kill with no frame in between, so the wave's reveal and the loss
            // compete from the same moment.
            h.Gm.player!.isDead = true;
        }
        h.RunSeconds(8f); // several census intervals after the end

        Assert.Equal(skip ? State.Win : State.Fail, h.Gm.currentState);
        Assert.False(level.extraSegments[0].Owner.EnabledSelf);
        // The reveal logs each spawned object, so a missing line shows that no wave was even
        // announced.
        Assert.False(h.Game.Logged("SPANWN:Enemy"));
    }

    [Fact]
    public void Census_DeclaresTheLevelClearedWhenNothingLivesAndNoSegmentIsLeft()
    {
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Enemy", "position": [0, 0.9, 6], "fields": { "runSpeed": 0 } } ] }""");
        h.StartPlaying();
        var enemy = h.All<Enemy>().Single();
        // Killed without the kill being counted (as between two spawns): the census clears the level.
        enemy.isAlive = false;
        h.RunUntil(() => h.Gm.currentState == State.Win, 7, "the census to clear the level");
        Assert.Equal(h.Level.totalEnemies, h.Level.killedEnemies);
    }

    [Fact]
    public void EmptyLevel_IsWonOnTheFirstFrameOfPlay()
    {
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Crate", "position": [0, 0.5, 5] } ] }""");
        Assert.Equal(0, h.Level.totalEnemies);
        // The tap itself starts play, and with no enemies the win follows at once, so there is no
        // stay in the playing state to wait for.
        h.Game.Driver.Tap(new System.Numerics.Vector2(270, 900));
        Assert.Equal(State.Win, h.Gm.currentState);
    }

    /// <summary>
    /// The second row is the one that shows the key; each other row changes a single value from it,
    /// so a failure points at one rule.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, false, false)]  // even index: hidden
    [InlineData(1, 0, true, false, true)]
    [InlineData(1, 3, true, false, false)]  // three keys held
    [InlineData(1, 0, true, true, false)]   // a key was already taken in this level
    [InlineData(1, 0, false, false, false)] // keys switched off
    public void Keys_AreShownOnlyWhereAllRulesAllow(int levelIndex, int keys, bool enabled, bool taken, bool shown)
    {
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Key", "position": [0, 1.5, 6] }, { "template": "Coin", "position": [1, 1.5, 6] } ] }""",
            gm =>
            {
                gm.levelIndex = levelIndex;
                gm.keys = keys;
                gm.KeysInLevelsEnabled = enabled;
                gm.GotKeyInLevel = taken;
            });
        // The search includes inactive objects, so the key is found even when it is hidden.
        var key = h.All<LevelKey>().Single();
        Assert.Equal(shown, key.Object.EnabledSelf);
        // The coin is the control: the key rules must not hide other pickups.
        Assert.True(h.All<LevelCoin>().Single().Object.EnabledSelf);
        Assert.Equal(keys == 3, h.Game.Logged("HIDE KEY UNLOCK NEXT!"));
    }

    [Fact]
    public void GemLevel_IsWonWhenAThrownBodyCollectsEveryVisibleGem()
    {
        using var h = PlayHarness.WithLevel("""
            { "isTask": true, "objects": [ { "template": "Gem", "position": [0, 1.5, 6] }, { "template": "Crate", "position": [0, 0.5, 4] } ] }
            """);
        Assert.Equal(1, h.Level.totalDiamond);
        h.StartPlaying();
        var crate = h.Level.Object.Transform.Find("Crate")!.Owner;
        // Moves the crate straight onto the gem instead of throwing it, so the test depends on the
        // contact and not on the aim.
        crate.Transform.Position = new System.Numerics.Vector3(0, 1.5f, 6f);
        h.RunUntil(() => h.Level.collectDiamond == 1, 1, "the gem to be collected");
        h.Game.Driver.RunFrames(2);
        Assert.Equal(State.Win, h.Gm.currentState);
    }

    [Fact]
    public void HostageLevel_FailsOnTheFirstKill()
    {
        using var h = PlayHarness.WithLevel("""
            { "isTask": true, "isHostage": true, "objects": [ { "template": "Hostage", "position": [0, 0.9, 6] }, { "template": "Hostage", "position": [2, 0.9, 6] } ] }
            """);
        h.StartPlaying();
        h.RunSeconds(0.6f);
        // Only one of the two hostages dies, so the loss must come while the other still lives.
        h.All<Enemy>().First().die();
        h.RunUntil(() => h.Gm.currentState == State.Fail, 1, "the loss");
    }
}
