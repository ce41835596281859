/*
 * Checks one level by driving the running game through it: the title and start state first, then a
 * simulated tap, the living player and enemies, the kills and the win. Order matters, because the
 * tests share the live game and each later one relies on the state the earlier ones left. A test
 * receives a result that already counts as passed and only calls Fail to change it. A failed test
 * lets the rest of the level's tests run, while an exception ends them.
 */
using System.Collections;
using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Routines;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tools.AutoTest;

// The nine tests every level goes through, in order.
public sealed partial class LevelTestCases
{
    public const string TitleObjectName = "TxtLevelBig";

    /// <summary>
    /// The null header of the last test makes the run print no line before it, so its PASSED is
    /// appended to the line written last.
    /// </summary>
    private LevelTest[] CreateTests() => new LevelTest[]
    {
        new(nameof(AssertEnemiesAreLoading), "TEST: Enemies count should be higher than 0...", AssertEnemiesAreLoading),
        new(nameof(AssertLevelIdIsCorrect), "TEST: Level id should be the one indicated in title...", AssertLevelIdIsCorrect),
        new(nameof(AssertGameStateIsStart), "TEST: Current game state should be start...", AssertGameStateIsStart),
        new(nameof(AssertGameStateIsPlaying), "TEST: Current game state should be playing...", AssertGameStateIsPlaying),
        new(nameof(AssertPlayerIsAlive), "TEST: Player should be alive...", AssertPlayerIsAlive),
        new(nameof(AssertEnemiesAreAlive), "TEST: Every enemy should be alive...", AssertEnemiesAreAlive),
        new(nameof(AssertEnemiesAreDead), "TEST: Every enemy should be dead...", AssertEnemiesAreDead),
        new(nameof(AssertGameStateIsWin), "TEST: Current game state should be win...", AssertGameStateIsWin),
        new(nameof(NoEnemyShouldBeAlive), null, NoEnemyShouldBeAlive),
    };

    /// <summary>
    /// Throwing here is caught by the run's guard, which fails the test and stops the run, so the
    /// tests need no null checks of their own.
    /// </summary>
    private static GameManager Gm => GameManager.Instance ?? throw new InvalidOperationException("no game controller");

    private static Level LevelOrThrow => Gm.level ?? throw new InvalidOperationException("no level is loaded");

    private static string Expected(object value) => string.Format(CultureInfo.InvariantCulture, "Expected: {0}", value);
    private static string Got(object value) => string.Format(CultureInfo.InvariantCulture, "Got: {0}", value);
    private static string BoolText(bool b) => b ? "True" : "False";

    private IEnumerator AssertEnemiesAreLoading(TestResult r)
    {
        var level = LevelOrThrow;
        int count = level.FindComponentsDownward<Enemy>(true).Count() + level.FindComponentsDownward<SpecialEnemy>(true).Count();
        if (count == 0) r.Fail();
        yield break;
    }

    /// <summary>
    /// Compares the title on screen with the level index plus one: index 3 in English must read
    /// "LEVEL 4".
    /// </summary>
    private IEnumerator AssertLevelIdIsCorrect(TestResult r)
    {
        var gm = Gm;
        var title = Engine.Objects.FindObject(TitleObjectName, includeInactive: true);
        if (title == null)
        {
            r.Fail("Could not find TxtLevelBig object");
            yield break;
        }
        // The title writes the level word of the current language ("LEVEL" in English).
        string expected = gm.getText("level").ToUpperInvariant() + " " + (gm.levelIndex + 1).ToString(CultureInfo.InvariantCulture);
        // The title may be world text or interface text; with neither, the empty string fails the
        // comparison and is reported as what was shown.
        string shown = title.GetComponent<WorldText>()?.Text ?? title.GetComponent<UiText>()?.Text ?? "";
        if (shown != expected) r.Fail(Expected(expected), Got(shown));
    }

    private IEnumerator AssertGameStateIsStart(TestResult r)
    {
        var state = Gm.currentState;
        if (state != State.Start) r.Fail(Expected(State.Start), Got(state));
        yield break;
    }

    private IEnumerator AssertGameStateIsPlaying(TestResult r)
    {
        // The flag is held for 0.1 real seconds so that the controller can see it in a frame, and
        // is lowered before the state is read so that no later frame counts as tapped.
        FAKE_CLICKING = true;
        yield return Wait.RealSeconds(0.1f);
        FAKE_CLICKING = false;
        var state = Gm.currentState;
        if (state != State.Playing) r.Fail(Expected(State.Playing), Got(state));
    }

    private IEnumerator AssertPlayerIsAlive(TestResult r)
    {
        // A missing player counts as alive here, so only a player marked dead fails.
        bool dead = Gm.player?.isDead ?? false;
        if (dead) r.Fail(Expected(BoolText(false)), Got(BoolText(true)));
        yield break;
    }

    private IEnumerator AssertEnemiesAreAlive(TestResult r)
    {
        int killed = LevelOrThrow.killedEnemies;
        if (killed != 0) r.Fail(Expected(0), Got(killed));
        yield break;
    }

    /// <summary>Number of kill passes of the last level (for tests of waves).</summary>
    public int KillPasses { get; private set; }

    private IEnumerator AssertEnemiesAreDead(TestResult r)
    {
        yield return Wait.RealSeconds(0.5f);
        var level = LevelOrThrow;
        // Spawners or extra segments mean that more enemies can appear after the first pass, so
        // killing has to be repeated.
        bool segments = level.FindComponentsDownward<IEnemySpawner>(true).Any() || level.extraSegments.Length > 0;
        KillPasses = 0;
        while (true)
        {
            int kills = KillLivingEnemies(level);
            KillPasses++;
            // A plain level gets one pass. A level with waves repeats until a pass kills nobody:
            // kills of 5, 3 and 0 give three passes with 6 real seconds between them.
            if (!segments || kills == 0) break;
            yield return Wait.RealSeconds(6f);
            // The level can be gone after the wait, and its objects must not be searched again
            // then.
            if (!IsAlive(level)) break;
        }
        if (level.killedEnemies != level.totalEnemies) r.Fail(Expected(level.totalEnemies), Got(level.killedEnemies));
    }

    private static int KillLivingEnemies(Level level)
    {
        int kills = 0;
        foreach (var e in level.FindComponentsDownward<Enemy>())
        {
            if (!e.isAlive) continue;
            e.die();
            // An enemy counts only if die() really ended its life, so one that survives the call
            // cannot keep the wave loop going.
            if (!e.isAlive) kills++;
        }
        foreach (var s in level.FindComponentsDownward<SpecialEnemy>())
        {
            if (!s.isAlive) continue;
            s.Die();
            kills++;
        }
        return kills;
    }

    private IEnumerator AssertGameStateIsWin(TestResult r)
    {
        yield return Wait.RealSeconds(0.1f);
        // The run skips this test's header, so it is written here after the wait, directly before
        // the verdict that continues its line.
        WriteLine(Yellow, "TEST: Current game state should be win...");
        var state = Gm.currentState;
        if (state != State.Win) r.Fail(Expected(State.Win), Got(state));
    }

    private IEnumerator NoEnemyShouldBeAlive(TestResult r)
    {
        int alive = LevelOrThrow.aliveEnemiesLastCount;
        if (alive != 0) r.Fail(Expected(0), Got(alive));
        yield break;
    }
}
