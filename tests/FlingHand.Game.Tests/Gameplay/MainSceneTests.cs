/*
 * Runs the real "Main" scene headless and checks which level a load picks, what bombs cost and
 * where they are stacked, the ways into the debug menu, and the chest shown after a win. Each test
 * builds its own PlayHarness, changes state on the game manager or on the static GlobalDate flags,
 * then reloads or steps frames and reads the result from the live objects. The level is chosen
 * during the scene load, so levelIndex, taskLevelIndex and overrideLevel must be set before Reload
 * to have an effect.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Tests.Gameplay;

public class MainSceneTests
{
    [Fact]
    public void LevelIndexAtTheListLength_PlaysTheSeventhLevel()
    {
        using var h = PlayHarness.WithShippedLevel(0);
        // n is one past the last valid index, so the load cannot use it directly and falls back to
        // Levels[6]. The check that n exceeds 6 keeps that lookup in range.
        int n = h.Gm.Levels.Length;
        Assert.True(n > 6);
        h.Gm.levelIndex = n;
        h.Reload();
        Assert.Equal(h.Gm.Levels[6].Name, LevelTemplateOf(h));
        Assert.True(h.Game.Logged("MAINSCENE LOAD!"));
        Assert.Equal(State.Start, h.Gm.currentState);
    }

    private static string LevelTemplateOf(PlayHarness h)
    {
        // The level object is named after its file's level name; find the template that builds the same name.
        var name = h.Gm.level!.LevelName;
        // First throws when nothing matches, so a wrong level fails here rather than returning a
        // misleading name. If two files shared a level name, the earlier template would win.
        return h.Gm.Levels.First(t => GameSession.Of(h.Engine).Content.Levels.FileOf(t.Name)!.LevelName == name).Name;
    }

    [Fact]
    public void TaskRequest_PlaysTheTaskListOnceAndClearsTheRequest_UnlessAnOverrideIsSet()
    {
        using var h = PlayHarness.WithShippedLevel(0);
        GlobalDate.startTask = true;
        h.Gm.taskLevelIndex = 1;
        h.Reload();
        Assert.True(h.Gm.level!.isTask);
        Assert.False(GlobalDate.startTask);
        // The first load used up the request, so a second load with nothing set goes back to an
        // ordinary level.
        h.Reload();
        Assert.False(h.Gm.level!.isTask);

        GlobalDate.startTask = true;
        // The override takes precedence over the task list, and because the request was not acted
        // on it must stay set for a later load.
        h.Gm.overrideLevel = h.Gm.Levels[2];
        h.Reload();
        Assert.False(h.Gm.level!.isTask);
        Assert.True(GlobalDate.startTask);
    }

    [Fact]
    public void NoLevelThatBuilds_LeavesNoLevel_SoTheLastOneIsNotJudgedAgain()
    {
        using var h = PlayHarness.WithShippedLevel(0);
        var won = h.Gm.level!;
        // Marks the old level as fully won. If the game manager still held it after the failed
        // load, entering play would judge it again and could change the coins or the level index
        // saved below.
        won.killedEnemies = won.totalEnemies;
        int coins = h.Gm.coins, index = h.Gm.levelIndex;
        h.Gm.overrideLevel = new ObjectTemplate("broken",
            _ => throw new FlingHand.Game.Content.Levels.LevelLoadException("broken", "objects[0].template", "names no template 'Nope'"));
        // Loads the scene directly because Reload waits for a new, non-null level, which never
        // arrives when the build throws.
        h.Engine.Scenes.LoadScene("Main");
        h.Game.Driver.RunFrames(3);
        Assert.True(h.Game.Logged("LEVEL LOAD FAILED"));
        Assert.True(won.Object.IsDestroyed);
        Assert.Null(h.Gm.level);

        // The same sky tap that StartPlaying uses. It moves the game from Start to Playing, the
        // state in which a leftover level would be judged.
        h.Game.Driver.Tap(new Vector2(h.Engine.Screen.Width / 2f, h.Engine.Screen.Height * 0.93f));
        h.Game.Driver.RunFrames(2);
        Assert.Equal(State.Playing, h.Gm.currentState);
        Assert.Equal(coins, h.Gm.coins);
        Assert.Equal(index, h.Gm.levelIndex);
        // Nothing else trips over the missing level.
        Assert.DoesNotContain(h.Engine.Log.Recent, e => e.Level == FlingHand.Runtime.Diagnostics.LogLevel.Error && !e.Text.StartsWith("LEVEL LOAD FAILED"));
    }

    [Fact]
    public void Bombs_CostTheStartPriceThenMoreAndStackInColumns()
    {
        using var h = PlayHarness.WithShippedLevel(6);
        var scene = h.Engine.Objects.FindComponent<MainScene>()!;
        // A bare object is enough as the prefab, because only the price and the position of each
        // bomb are checked.
        scene.smallBombPrefab = new ObjectTemplate("SmallBomb", _ => new SceneObject("SmallBomb"));
        h.Gm.coins = 1000;
        Assert.Equal(50, h.Gm.bombPrice);
        scene.buyBomb();
        // The price rises after each purchase: 1000 - 50 leaves 950, then 950 - 100 leaves 850.
        Assert.Equal(950, h.Gm.coins);
        Assert.Equal(100, h.Gm.bombPrice);
        scene.buyBomb();
        Assert.Equal(850, h.Gm.coins);
        // The stored value is a flag and not a count, so it is still 1 after two purchases.
        Assert.Equal(1, h.Engine.Store.GetInt("boughtBomb", 0));
        Assert.True(h.Gm.playerBoughtBomb);
        Assert.Equal(new Vector3(0, 2 * 0.33f + 0.2f, 0), h.Gm.player!.playerItemSpawn!.ChildAt(1).LocalPosition);
    }

    /// <summary>
    /// Slots count from 1 and fill columns of eight. Height is 0.33 × row + 0.2, so slot 1 is at
    /// 0.53 and slot 8 at 2.84. Slot 9 starts again at row 1 with x moved by 0.5, and slot 17 with
    /// x at 1. Slot 25 also moves z to 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0.53f, 0f)]
    [InlineData(8, 0f, 2.84f, 0f)]
    [InlineData(9, 0.5f, 0.53f, 0f)]
    [InlineData(17, 1f, 0.53f, 0f)]
    [InlineData(25, 1.5f, 0.53f, 0.5f)]
    public void BombSlot_FollowsTheColumns(int c, float x, float y, float z)
    {
        var p = MainScene.BombSlot(c);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
        Assert.Equal(z, p.Z, 3);
    }

    [Fact]
    public void Bombs_AreRefusedBelowLevelFiveAndWhenTheSpawnPointIsFull()
    {
        using var h = PlayHarness.WithShippedLevel(2);
        var scene = h.Engine.Objects.FindComponent<MainScene>()!;
        scene.smallBombPrefab = new ObjectTemplate("SmallBomb", _ => new SceneObject("SmallBomb"));
        h.Gm.coins = 1000;
        scene.buyBomb();
        Assert.Equal(1000, h.Gm.coins);

        // Index 5 lifts the level restriction, so the second refusal can only come from the full
        // spawn point. getBomb adds bombs without charging, which is why the coins are still 1000
        // afterwards.
        h.Gm.levelIndex = 5;
        for (int i = 0; i < 33; i++) scene.getBomb();
        scene.buyBomb();
        Assert.Equal(1000, h.Gm.coins);
    }

    [Fact]
    public void SecretButton_OpensTheDebugMenuOnTheFourthQuickTapOnly()
    {
        using var h = PlayHarness.WithShippedLevel(0);
        var ui = h.Engine.Objects.FindTagged("UICamera")!.GetComponent<FlingHand.Runtime.Rendering.Camera>()!;
        var secret = h.Engine.Objects.FindComponent<SecretDebugButton>()!;
        // The button is projected through the UI camera, not the main one, to find the pixel a
        // finger would touch.
        var screen = ui.WorldToScreen(secret.Transform.Position);
        var p = new Vector2(screen.X, screen.Y);
        for (int i = 0; i < 3; i++) h.Game.Driver.Tap(p);
        Assert.Equal(3, secret.debugClickCount);
        Assert.NotEqual(State.Menu, h.Gm.currentState);
        // A pause of 1.6 seconds drops the three counted taps, so the menu needs four new ones
        // rather than one more.
        h.RunSeconds(1.6f);
        Assert.Equal(0, secret.debugClickCount);
        Assert.True(h.Game.Logged("Touched SecretDebugButton"));

        for (int i = 0; i < 4; i++) h.Game.Driver.Tap(p);
        Assert.Equal(State.Menu, h.Gm.currentState);
    }

    [Fact]
    public void SecretButton_UnderTheTaskTutorialsPause_StillReachesTheDebugMenu()
    {
        using var h = PlayHarness.WithShippedLevel(2);
        GlobalDate.startTask = true;
        h.Gm.taskLevelIndex = 0;
        h.Reload();
        Assert.True(GlobalDate.isTuto);
        // The tutorial stops the clock, so the four taps below have to be counted while scaled
        // time stands still.
        Assert.Equal(0, h.Engine.Clock.TimeScale);

        var ui = h.Engine.Objects.FindTagged("UICamera")!.GetComponent<FlingHand.Runtime.Rendering.Camera>()!;
        var screen = ui.WorldToScreen(h.Engine.Objects.FindComponent<SecretDebugButton>()!.Transform.Position);
        for (int i = 0; i < 4; i++) h.Game.Driver.Tap(new Vector2(screen.X, screen.Y));
        h.Game.Driver.RunFrames(60);

        Assert.Equal(SceneNames.DebugMenu, h.Engine.Scenes.ActiveSceneName);
        // Leaving the level must clear the tutorial flag and restore the time scale, or the debug
        // menu would open with its clock stopped.
        Assert.False(GlobalDate.isTuto);
        Assert.Equal(1, h.Engine.Clock.TimeScale);
    }

    [Fact]
    public void DebugMenu_FromUnderTheExitPanel_ClosesItAndGetsThere()
    {
        using var h = PlayHarness.WithShippedLevel(0);
        var facade = NativeAdManger.Current!;
        facade.OnBackKey();
        var publisher = (FlingHand.Runtime.Platform.LocalPublisherService)h.Engine.Services.Get<FlingHand.Runtime.Platform.IPublisherService>()!;
        // The exit's interstitial comes a frame or two later: let it show and end it.
        for (int i = 0; i < 10; i++)
        {
            h.Game.Driver.RunFrames(1);
            // Finish is called after each frame because the frame in which the ad appears is not
            // fixed.
            publisher.Finish(0, "watched");
        }
        Assert.True(facade.IsExitPanelActive);
        Assert.Equal(0, h.Engine.Clock.TimeScale);

        h.Gm.DebugMenu(); // what the Q key does
        // The panel closes and the clock restarts inside the DebugMenu call itself, before another
        // frame runs. The scene change needs the frames that follow.
        Assert.False(facade.IsExitPanelActive);
        Assert.Equal(1, h.Engine.Clock.TimeScale);
        h.Game.Driver.RunFrames(60);

        Assert.Equal(SceneNames.DebugMenu, h.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, h.Engine.Clock.TimeScale);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void Win_ShowsTheChestScreenOnlyWithThreeKeys(int keys, bool shown)
    {
        // The level holds a crate and no enemies, so the tap that starts play also wins it. The
        // keys are set before the reload that loads this level.
        using var h = PlayHarness.WithLevel("""{ "objects": [ { "template": "Crate", "position": [0, 0.5, 5] } ] }""", gm => gm.keys = keys);
        var scene = h.Engine.Objects.FindComponent<MainScene>()!;
        var chest = h.Engine.Spawn(new SceneObject("Chest"));
        // The chest starts disabled, so finding it enabled later can only be the result of the
        // win.
        chest.SetEnabled(false);
        scene.ChestScreenPrefab = chest;
        h.Game.Driver.Tap(new Vector2(270, 900));
        Assert.Equal(State.Win, h.Gm.currentState);
        Assert.False(h.Gun.canShoot);
        // Both cases wait the same 0.6 seconds, which gives the two-key case time to show the
        // chest wrongly.
        h.RunSeconds(0.6f);
        Assert.Equal(shown, chest.EnabledSelf);
    }
}
