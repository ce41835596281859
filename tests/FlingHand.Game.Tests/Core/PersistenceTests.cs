/*
 * Starts the game twice on one data folder and checks what the second start finds there. Boot
 * waits for the main scene and its GameManager; the first game is disposed before the second
 * boots. One test wins a level in between, the other damages the settings file to force recovery
 * from the backup.
 */
using FlingHand.Game.Core;

namespace FlingHand.Game.Tests.Core;

public class PersistenceTests
{
    private static GameHarness Boot(string dir)
    {
        var h = GameHarness.StartGame(dataDir: dir);
        h.Driver.StepUntil(() => h.Engine.Scenes.ActiveSceneName == "Main" && GameManager.Instance != null, 1000, "main scene");
        h.Driver.RunFrames(1);
        return h;
    }

    /// <summary>
    /// Builds a bare level and player by hand; one frame of play is then enough to reach Win.
    /// </summary>
    private static void WinALevel(GameHarness h)
    {
        var level = h.Engine.Spawn(new FlingHand.Runtime.Core.SceneObject("Level")).AddComponent<FlingHand.Game.Gameplay.Level>();
        level.coinsValue = 150;
        h.Gm.level = level;
        h.Gm.player = h.Engine.Spawn(new FlingHand.Runtime.Core.SceneObject("Player")).AddComponent<FlingHand.Game.Gameplay.Player>();
        h.Gm.SetState(State.Playing);
        h.Driver.RunFrames(1);
        Assert.Equal(State.Win, h.Gm.currentState);
    }

    [Fact]
    public void Progress_SurvivesARestartWithTheSameDataFolder()
    {
        var dir = GameHarness.NewDataDir();
        using (var first = Boot(dir))
        {
            first.Gm.coins = 300;
            first.Gm.pickupKey();
            WinALevel(first);
        }
        using var second = Boot(dir);
        // 300 coins plus the level's 150 make 450, with one level passed and one key picked up.
        Assert.Equal((450, 1, 1), (second.Gm.coins, second.Gm.levelIndex, second.Gm.keys));
        Assert.Equal(0.334f, second.Gm.unlockLevel);
        Assert.False(second.Logged("首次加载成功"));
    }

    /// <summary>
    /// Covers broken JSON, an empty file, and valid JSON where the coins entry is an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("{\"version\":1,\"values\":{\"coins\":{\"x\":1}}}")]
    public void DamagedSettingsFile_IsRecoveredFromTheBackupWithTheWallet(string damage)
    {
        var dir = GameHarness.NewDataDir();
        using (var first = Boot(dir))
        {
            first.Gm.coins = 120;
            // Two saves are needed: this one ends up in the backup when the next replaces it, so
            // 980 coins and 2 keys are lost with the damaged file.
            first.Gm.Save();
            first.Gm.coins = 980;
            first.Gm.keys = 2;
            first.Gm.Save();
        }
        File.WriteAllText(Path.Combine(dir, "settings.json"), damage);

        using var second = Boot(dir);
        // The backup holds the save before the last one.
        Assert.Equal((120, 0), (second.Gm.coins, second.Gm.keys));
        Assert.Contains(second.Engine.Log.Recent, e => e.Text.Contains("recovered from its backup"));
    }
}
