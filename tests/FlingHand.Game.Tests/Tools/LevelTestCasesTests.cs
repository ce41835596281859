/*
 * Runs the automatic level tester inside a started game and checks the log it leaves on its panel.
 * StartRunner brings the game to its title, optionally swaps the first level, starts play and
 * launches the runner; RunToTheEnd then steps frames until the runner has ended, and Lines turns
 * the coloured panel text into plain lines to compare. To prove that each failure is reported,
 * Sabotaged wraps a level template so that the built level lacks its enemies or carries a Saboteur
 * that spoils one thing. The game and the runner are reached through static instances, so each
 * test disposes its game before it ends.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tests.Core;
using FlingHand.Game.Tools.AutoTest;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Storage;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Tools;

public class LevelTestCasesTests
{
    /// <summary>The real game on its title, with a runner from the debug menu's template.</summary>
    private static (GameHarness Game, LevelTestCases Runner) StartRunner(Func<ObjectTemplate, ObjectTemplate>? firstLevel = null, int lastLevelIndex = 0)
    {
        // The in-memory store gives each test a fresh progress, so the level index does not depend
        // on an earlier run.
        var game = GameHarness.StartGame(store: SettingsStore.InMemory());
        game.Driver.StepUntil(() => game.Engine.Scenes.ActiveSceneName == "Main" && GameManager.Instance?.currentState == State.Start, 60 * 30, "the title");
        var gm = game.Gm;
        // Slot 0 receives a changed build of the template from slot 1, while the other slots stay
        // as they were. This has to happen before StartGame, so that the level being started is
        // already the changed one.
        if (firstLevel != null) gm.Levels = new[] { firstLevel(gm.Levels[1]) }.Concat(gm.Levels.Skip(1)).ToArray();
        var runner = game.Engine.Spawn(AutoTestTemplate.Template).GetComponent<LevelTestCases>()!;
        // This is an index, not a count, and both ends are included: 0 tests one level, 1 tests
        // two. It is set before RunTests so that the run knows where to end.
        runner.lastLevelIndex = lastLevelIndex;
        gm.StartGame();
        game.Driver.AdvanceSeconds(1);
        runner.RunTests();
        return (game, runner);
    }

    /// <summary>
    /// The step budget grows with the number of levels, 1200 steps for each, so a runner that hangs
    /// fails the test instead of blocking it.
    /// </summary>
    private static void RunToTheEnd(GameHarness game, LevelTestCases runner, int levels) =>
        game.Driver.StepUntil(() => runner.Ended, 60 * 20 * levels, "the run to end");

    /// <summary>
    /// A parsed line is a list of coloured spans. Joining their texts drops the colours, so a
    /// yellow header and its green verdict read as one string such as "TEST: ...PASSED".
    /// </summary>
    private static List<string> Lines(LevelTestCases runner) =>
        RichLogView.Parse(runner.PanelText).Select(l => string.Concat(l.Select(s => s.Text))).ToList();

    [Fact]
    public void GoodLevels_PassAllNineTests_OneAfterAnother()
    {
        var (game, runner) = StartRunner(lastLevelIndex: 1);
        using (game)
        {
            RunToTheEnd(game, runner, 2);
            Assert.True(runner.AllPassed, runner.PanelText);
            Assert.Equal(2, runner.LevelsPassed);
            // The index ends one past the last tested one: indices 0 and 1 were played, so it
            // stands at 2.
            Assert.Equal(2, game.Gm.levelIndex);
            var lines = Lines(runner);
            // The panel now starts with level 2, so the lines of level 1 are no longer at its top.
            Assert.Equal("Level 2 tests...", lines[0]);
            Assert.Equal("TEST: Enemies count should be higher than 0...PASSED", lines[1]);
            // Nine verdicts fit on eight lines because the last test has no header of its own: its
            // PASSED lands right behind the verdict of the win test. The total therefore stands at
            // index 9, not 10.
            Assert.Equal("TEST: Current game state should be win...PASSEDPASSED", lines[8]);
            Assert.Equal("Tests passed: 9/9", lines[9]);
            // Colours: the header yellow, its verdict green.
            var first = RichLogView.Parse(runner.PanelText)[1];
            Assert.Equal(new[] { "yellow", "green" }, first.Select(s => s.Colour));
            Assert.False(GameManager.FakeClickingProbe!());
        }
    }

    /// <summary>Breaks one thing in the level it sits in, when the level starts or every frame.</summary>
    private sealed class Saboteur : Component
    {
        /// <summary>
        /// Selects the fault by exact text, so a name that matches no branch leaves the level
        /// intact and the test row would then fail.
        /// </summary>
        public string how = "";

        /// <summary>
        /// Faults that stay in place once made are set here, a single time; those the game would
        /// overwrite are repeated in OnFrame.
        /// </summary>
        protected override void OnFirstFrame()
        {
            var gm = GameManager.Instance!;
            var level = GetComponent<Level>()!;
            switch (how)
            {
                case "no title": Engine.Objects.FindObject(LevelTestCases.TitleObjectName, true)?.Destroy(); break;
                case "not waiting": gm.SetState(State.Menu); break;
                case "dead player": gm.player!.isDead = true; break;
                case "dead enemy": level.FindComponentsDownward<Enemy>().First().die(); break;
            }
        }

        protected override void OnFrame()
        {
            var level = GetComponent<Level>()!;
            // The title writes its caption when it first shows; this one keeps writing over it.
            if (how == "wrong title" && Engine.Objects.FindObject(LevelTestCases.TitleObjectName, true)?.GetComponent<UiText>() is { } caption)
                caption.Text = "LEVEL 99";
            // Repeated each frame so that the enemy is still held as grabbed whenever the runner
            // tries to kill it. One of the two enemies then survives, which gives "Expected: 2",
            // "Got: 1".
            if (how == "undying enemy") level.FindComponentsDownward<Enemy>().First().isGrabbed = true;
            // Waits for the win before spoiling the count, so the win test itself still passes and
            // only the headerless ninth test sees 3 instead of 0.
            if (how == "stale census" && GameManager.Instance!.currentState == State.Win) level.aliveEnemiesLastCount = 3;
        }
    }

    /// <summary>
    /// Returns a function from template to template, and the damage is done inside its build step,
    /// so the shared original template stays unchanged. Enemies are collected into a list first
    /// because destroying them changes the tree being searched.
    /// </summary>
    private static Func<ObjectTemplate, ObjectTemplate> Sabotaged(string how) => original => new ObjectTemplate("Sabotaged " + how, engine =>
    {
        var root = original.Build(engine);
        if (how == "no enemies")
            foreach (var e in root.FindComponentsDownward<Enemy>(true).ToList()) e.Object.Destroy();
        else root.AddComponent(new Saboteur { how = how });
        return root;
    });

    /// <summary>
    /// Each row gives a fault, the full header line of the test it must fail, and the detail lines
    /// after FAILED. "PlayingPASSED" is the ninth test's verdict running on behind the win test's
    /// last detail line, and the "stale census" header already contains the win test's PASSED.
    /// </summary>
    [Theory]
    [InlineData("no enemies", "TEST: Enemies count should be higher than 0...", new string[0])]
    [InlineData("no title", "TEST: Level id should be the one indicated in title...", new[] { "Could not find TxtLevelBig object" })]
    [InlineData("wrong title", "TEST: Level id should be the one indicated in title...", new[] { "Expected: {level} 1", "Got: LEVEL 99" })]
    [InlineData("not waiting", "TEST: Current game state should be start...", new[] { "Expected: Start", "Got: Menu" })]
    [InlineData("not waiting", "TEST: Current game state should be playing...", new[] { "Expected: Playing", "Got: Menu" })]
    [InlineData("dead player", "TEST: Player should be alive...", new[] { "Expected: False", "Got: True" })]
    [InlineData("dead enemy", "TEST: Every enemy should be alive...", new[] { "Expected: 0", "Got: 1" })]
    [InlineData("undying enemy", "TEST: Every enemy should be dead...", new[] { "Expected: 2", "Got: 1" })]
    [InlineData("undying enemy", "TEST: Current game state should be win...", new[] { "Expected: Win", "Got: PlayingPASSED" })]
    [InlineData("stale census", "TEST: Current game state should be win...PASSED", new[] { "Expected: 0", "Got: 3" })]
    public void ALevelBuiltToFailATest_FailsIt_WithItsLines_AndStopsTheRun(string how, string header, string[] failure)
    {
        // The range reaches index 5, so levels remain to be tried and stopping after the first one
        // is really observed.
        var (game, runner) = StartRunner(Sabotaged(how), lastLevelIndex: 5);
        using (game)
        {
            RunToTheEnd(game, runner, 1);
            // The caption's word is taken from the game's own texts, so the expected "{level} 1"
            // follows the active language.
            string word = game.Gm.getText("level").ToUpperInvariant();
            var lines = Lines(runner);
            Assert.False(runner.AllPassed);
            Assert.Equal(0, runner.LevelsPassed);
            // Compares whole lines, so a header with PASSED attached does not match a row that
            // expects the bare header.
            int at = lines.IndexOf(header);
            Assert.True(at >= 0, string.Join("\n", lines));
            Assert.Equal("FAILED", lines[at + 1]);
            Assert.Equal(failure.Select(f => f.Replace("{level}", word)), lines.Skip(at + 2).Take(failure.Length));
            // At least one of the nine tests failed, so a total of 9 must not match.
            Assert.Matches(@"^Tests passed: [0-8]/9$", lines[^2]);
            Assert.Equal("A test failed, stop.", lines[^1]);
            // Only level 1 was tried.
            Assert.Equal(1, lines.Count(l => l.EndsWith(" tests...")));
        }
    }

    [Fact]
    public void AnErrorLoggedWhileALevelWaits_StopsTheRun_WhenStopOnErrorIsOn()
    {
        var (game, runner) = StartRunner(lastLevelIndex: 5);
        using (game)
        {
            game.Driver.AdvanceSeconds(1);
            // Logged before the first test has written its header, which is why no "TEST:" line
            // may appear further down.
            game.Engine.Log.Error("something broke");
            RunToTheEnd(game, runner, 1);
            var lines = Lines(runner);
            Assert.Contains("something broke", lines);
            Assert.Equal("An error occurred, stop.", lines[^1]);
            Assert.DoesNotContain(lines, l => l.StartsWith("TEST:"));
            Assert.False(runner.AllPassed);
        }
    }

    [Fact]
    public void ARunnerRunsOnce_AndASecondRunnerRemovesItself()
    {
        var (game, runner) = StartRunner(lastLevelIndex: 0);
        using (game)
        {
            RunToTheEnd(game, runner, 1);
            string after = runner.PanelText;
            // A second call after the end must leave the panel alone; the five seconds give a
            // wrongly restarted run time to write something.
            runner.RunTests();
            game.Driver.AdvanceSeconds(5);
            Assert.Equal(after, runner.PanelText);

            var second = game.Engine.Spawn(AutoTestTemplate.Template);
            // The duplicate gets one frame to notice the existing instance and drop its own
            // component.
            game.Driver.RunFrames(1);
            Assert.Same(runner, LevelTestCases.Instance);
            Assert.Null(second.GetComponent<LevelTestCases>());
        }
    }
}
