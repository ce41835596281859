/*
 * Boots the real game on a hand-written settings file, or plays past a cap, and checks that
 * progress numbers come back inside their limits. BootWith writes the file before the game starts,
 * because the values under test are the ones read while the game boots. The tests then compare the
 * manager's fields, the store and the recent log, so a clamp must both correct the number and name
 * its key. The last two tests need no running game: one calls the limit arithmetic directly, the
 * other loads a locale table with repeated ids.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.Tests.Core;

namespace FlingHand.Game.Tests.Fault;

/// <summary>Progress numbers out of range in the file or after many wins: brought back, named, never wrapped.</summary>
public class ProgressValueFaultTests
{
    /// <summary>
    /// Takes the inside of the "values" object as raw JSON, so each caller escapes its own quotes.
    /// It returns only when the main scene is active and the manager exists, plus one frame; the
    /// caller disposes the harness.
    /// </summary>
    private static GameHarness BootWith(string values)
    {
        var dir = GameHarness.NewDataDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"version\":1,\"values\":{" + values + "}}");
        var h = GameHarness.StartGame(dataDir: dir);
        h.Driver.StepUntil(() => h.Engine.Scenes.ActiveSceneName == "Main" && GameManager.Instance != null, 1000, "main scene");
        h.Driver.RunFrames(1);
        return h;
    }

    public static TheoryData<string, string, int> OutOfRange => new()
    {
        { "coins", "{\"i\":3000000000}", 9_999_999 },
        { "coins", "{\"i\":-50}", 0 },
        { "keys", "{\"i\":-3}", 0 },
        { "keys", "{\"i\":99}", 3 },
        { "levelIndex", "{\"i\":10000000000}", 1_000_000 },
        { "levelIndex", "{\"f\":1e10}", 1_000_000 },
        { "levelIndex", "{\"i\":-1}", 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AStoredNumberOutOfRange_IsClamped_WithAWarningNamingTheKey(string key, string stored, int expected)
    {
        // The in-range 77 rides along to show that clamping one key leaves its neighbour as
        // stored.
        using var h = BootWith($"\"{key}\":{stored},\"historyScorce\":{{\"i\":77}}");
        int actual = key switch { "coins" => h.Gm.coins, "keys" => h.Gm.keys, _ => h.Gm.levelIndex };
        Assert.Equal(expected, actual);
        Assert.Equal(77, h.Gm.historyScorce);
        Assert.Contains(h.Engine.Log.Recent, e => e.Text.Contains($"'{key}'") && e.Text.Contains($"using {expected}"));
    }

    [Fact]
    public void ANaNUnlockLevel_BecomesZero()
    {
        using var h = BootWith("\"unlockLevel\":{\"f\":\"NaN\"}");
        Assert.Equal(0f, h.Gm.unlockLevel);
        // Saving and reading back shows that the zero, not the NaN, is what reaches the store.
        h.Gm.Save();
        Assert.Equal(0f, h.Store.GetFloat(StoredKeys.UnlockLevel));
    }

    [Fact]
    public void AWinNearTheCap_SaturatesCoinsAndLevel_AndTheWarningComesOnce()
    {
        using var h = BootWith("\"coins\":{\"i\":9999990},\"levelIndex\":{\"i\":1000000},\"keys\":{\"i\":3}");
        var gm = h.Gm;
        // Keys already stand at 3, so both pickups overflow; the single log match at the end shows
        // that the second one adds no further warning.
        gm.pickupKey();
        gm.pickupKey();
        var level = h.Engine.Spawn(new FlingHand.Runtime.Core.SceneObject("Level")).AddComponent<FlingHand.Game.Gameplay.Level>();
        // 9,999,990 + 150 would be 10,000,140, which is past the cap of 9,999,999.
        level.coinsValue = 150;
        gm.level = level;
        gm.player = h.Engine.Spawn(new FlingHand.Runtime.Core.SceneObject("Player")).AddComponent<FlingHand.Game.Gameplay.Player>();
        gm.SetState(State.Playing);
        h.Driver.RunFrames(1);

        Assert.Equal(State.Win, gm.currentState);
        Assert.Equal((9_999_999, 1_000_000, 3), (gm.coins, gm.levelIndex, gm.keys));
        Assert.Equal((9_999_999, 1_000_000), (h.Store.GetInt(StoredKeys.Coins), h.Store.GetInt(StoredKeys.LevelIndex)));
        Assert.Single(h.Engine.Log.Recent, e => e.Text.Contains("'keys'") && e.Text.Contains("out of range"));
    }

    /// <summary>
    /// The first case would wrap to a negative number in int arithmetic, the second would fall far
    /// below zero, and the third, 5 - 3 = 2, stays in range and must pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1L, 9_999_999)]
    [InlineData(0, long.MinValue, 0)]
    [InlineData(5, -3L, 2)]
    public void Add_Saturates(int current, long delta, int expected)
    {
        var warnings = new List<string>();
        Assert.Equal(expected, new ProgressLimits(warnings.Add).Add(StoredKeys.Coins, current, delta));
    }

    [Fact]
    public void ALocaleTableWithADuplicateId_StillLoads_KeepingTheLastText()
    {
        var locale = new LocaleManager(() => "EN");
        // Ids repeat at both depths: "a" as a whole entry and "EN" inside "b". The later one wins
        // each time, giving "two" and "y".
        locale.init("{\"a\":{\"EN\":\"one\"},\"b\":{\"EN\":\"x\",\"EN\":\"y\"},\"a\":{\"EN\":\"two\"}}");
        Assert.True(locale.inited);
        Assert.Equal(("two", "y"), (locale.getText("a"), locale.getText("b")));
    }
}
