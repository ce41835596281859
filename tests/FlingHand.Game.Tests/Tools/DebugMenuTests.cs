/*
 * Tests the debug menu by tapping its buttons at their screen positions and reading the results
 * from the game manager, the settings store and the publisher. OpenMenu starts a game in the menu
 * scene, and TapButton finds a button by object name and sends a tap through the camera. The
 * remaining tests check the date derived from a version number and the text of the debug read-out.
 */
using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Tests.Core;
using FlingHand.Game.Tools.Debug;
using FlingHand.Game.UI;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Tools;

public class DebugMenuTests
{
    /// <summary>
    /// Hands ownership of the harness to the caller, which must dispose it. Two frames run first,
    /// so the menu component can be found.
    /// </summary>
    private static (GameHarness Game, DebugMenu Menu) OpenMenu(SettingsStore? store = null)
    {
        var game = GameHarness.Start(GameScenes.CreateRegistry(), DebugMenuScene.Name, store: store ?? SettingsStore.InMemory());
        game.Driver.RunFrames(2);
        return (game, game.Engine.Objects.FindComponent<DebugMenu>()!);
    }

    /// <summary>Taps the named menu button where it is on the screen, as a finger would.</summary>
    private static void TapButton(GameHarness game, DebugMenu menu, string name)
    {
        // Buttons are looked up by object name, so renaming one in the scene breaks these tests
        // with the missing name in the message.
        var button = game.Engine.Objects.FindObject(name) ?? throw new InvalidOperationException("no button " + name);
        var screen = menu.UICamera!.WorldToScreen(button.Transform.Position);
        game.Driver.Tap(new Vector2(screen.X, screen.Y));
        game.Driver.RunFrames(1);
    }

    /// <summary>
    /// Seven minus ten stops at 0. The label is one-based: index 96 reads "LEVEL 97".
    /// </summary>
    [Theory]
    [InlineData(7, "Minus10", 0)]
    [InlineData(7, "Minus1", 6)]
    [InlineData(0, "Minus1", 0)]
    [InlineData(5, "Plus10", 15)]
    [InlineData(95, "Plus1", 96)]
    public void LevelIndexButtons_MoveTheIndex_NeverBelowZero(int start, string button, int expected)
    {
        var (game, menu) = OpenMenu();
        using (game)
        {
            game.Gm.levelIndex = start;
            TapButton(game, menu, button);
            Assert.Equal(expected, game.Gm.levelIndex);
            Assert.Equal("LEVEL " + (expected + 1), menu.levelIndexText!.Text);
        }
    }

    [Fact]
    public void CoinsAndKeys_ReachTheStore()
    {
        var (game, menu) = OpenMenu();
        using (game)
        {
            // Two taps must add up, 5000 + 5000 = 10000, both in the store and in the manager's
            // own copy.
            TapButton(game, menu, "Give5000Coins");
            TapButton(game, menu, "Give5000Coins");
            TapButton(game, menu, "Give3Keys");
            Assert.Equal(10000, game.Store.GetInt(StoredKeys.Coins));
            Assert.Equal(3, game.Store.GetInt(StoredKeys.Keys));
            Assert.Equal(10000, game.Gm.coins);
        }
    }

    /// <summary>
    /// Uses a store with saved progress, so that cancelling can be shown to keep it and confirming
    /// to remove it.
    /// </summary>
    [Fact]
    public void Reset_AsksFirst_ThenClearsTheProgressAndLocksTheSkins()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(StoredKeys.LevelIndex, 9);
        store.SetInt(StoredKeys.Coins, 777);
        var (game, menu) = OpenMenu(store);
        using (game)
        {
            var skin = game.Gm.allSkins[1];
            // An unlocked skin is needed beforehand; otherwise the locked check at the end would
            // prove nothing.
            game.Gm.unlockSkin(skin);
            TapButton(game, menu, "ResetSave");
            Assert.True(menu.resetConfirmation!.EnabledInTree);
            TapButton(game, menu, "CancelReset");
            Assert.Equal(777, game.Store.GetInt(StoredKeys.Coins));

            TapButton(game, menu, "ResetSave");
            TapButton(game, menu, "ConfirmReset");
            Assert.False(menu.resetConfirmation.EnabledInTree);
            Assert.False(game.Store.Contains(StoredKeys.Coins));
            Assert.False(game.Store.Contains(skin.id));
            // The level group is present after the clear, so a reset leaves the store with a
            // default group and not entirely empty.
            Assert.Equal("LevelGroupA", game.Store.GetString(StoredKeys.LevelGroup));
            // The manager's in-memory values must go to zero as well, or they could be written
            // back over the cleared store.
            Assert.Equal((0, 0, 0), (game.Gm.levelIndex, game.Gm.coins, game.Gm.keys));
            Assert.True(skin.locked);
            Assert.Null(game.Gm.handSkin);
        }
    }

    [Fact]
    public void TheControllersDebugEntry_OpensTheMenu_AndStartGameLeadsBackToALevel()
    {
        var game = GameHarness.Start(GameScenes.CreateRegistry(), "Main", store: SettingsStore.InMemory());
        using (game)
        {
            game.Driver.RunFrames(2);
            game.Gm.DebugMenu();
            game.Driver.StepUntil(() => game.Engine.Scenes.ActiveSceneName == DebugMenuScene.Name, 120, "the debug menu");
            game.Driver.AdvanceSeconds(0.6f);
            var menu = game.Engine.Objects.FindComponent<DebugMenu>()!;
            TapButton(game, menu, "StartGame");
            // Waits for the scene and the state together, since the scene's name alone does not
            // show that a level is ready to start.
            game.Driver.StepUntil(() => game.Engine.Scenes.ActiveSceneName == "Main" && game.Gm.currentState == State.Start, 120, "a level");
        }
    }

    [Fact]
    public void StartGame_WithNothingChosen_PlaysTheLevelAtTheIndex()
    {
        var (game, menu) = OpenMenu();
        using (game)
        {
            game.Gm.levelIndex = 4;
            TapButton(game, menu, "StartGame");
            // Null overrides mean that the index decides the level and that the player's own skin
            // is kept.
            Assert.Null(game.Gm.overrideLevel);
            Assert.Null(game.Gm.overrideHandSkin);
            Assert.Equal(4, game.Store.GetInt(StoredKeys.LevelIndex));
            game.Driver.StepUntil(() => game.Engine.Scenes.ActiveSceneName == "Main", 120, "Main");
            Assert.Equal(State.Start, game.Gm.currentState);
        }
    }

    [Fact]
    public void StartGame_TakesTheChosenLevelSkinLanguageAndSwitches()
    {
        var (game, menu) = OpenMenu();
        using (game)
        {
            // Button names count from one while the lists count from zero: "Level5" is Levels[4]
            // and "Skin2" is allSkins[1]. Each switch is tapped once from its starting value.
            foreach (var name in new[] { "Level3", "Skin2", "LangEN", "Water", "KillInstant", "NoAds", "DebugInfo" }) TapButton(game, menu, name);
            TapButton(game, menu, "Level5"); // a second level replaces the first
            TapButton(game, menu, "StartGame");
            var gm = game.Gm;
            Assert.Same(gm.Levels[4], gm.overrideLevel);
            Assert.Same(gm.allSkins[1], gm.overrideHandSkin);
            Assert.Equal("EN", gm.localeManager!.OVERRIDE_LOCALE);
            Assert.True(gm.water && gm.instantKill && gm.ShowDebugInfo);
            Assert.False(gm.showAds);
            // No button for this switch was tapped, so it shows that the others do not spill over.
            Assert.False(gm.hideUI);
            // Replacing the level must also deselect the earlier button, or the menu would show
            // two choices.
            Assert.False(((LevelDebugButton)game.Engine.Objects.FindObject("Level3")!.GetComponent<SimpleButton>()!).isSelected);
        }
    }

    [Fact]
    public void TenQuickTapsOnTheTitle_OpenThePublisherDebugDialog_APauseStartsOver()
    {
        var (game, menu) = OpenMenu();
        using (game)
        {
            var publisher = game.Publisher;
            for (int i = 0; i < 9; i++) TapButton(game, menu, "PublisherDebug");
            // The 0.6 s pause discards the first nine taps. Without that, the next tap would be
            // the tenth and the dialog would open too early.
            game.Driver.AdvanceSeconds(0.6f);
            for (int i = 0; i < 9; i++) TapButton(game, menu, "PublisherDebug");
            Assert.Empty(publisher.ActivityRuns);
            TapButton(game, menu, "PublisherDebug");
            Assert.Equal(new[] { "screenDebugDialog" }, publisher.ActivityRuns);
            Assert.True(game.Logged("[publisher] debug dialog: channel '" + publisher.GetChannel() + "'"));
        }
    }

    /// <summary>
    /// Build is days since 2000-01-01 and revision is half the seconds of the day: 10 and 30 give
    /// January 11 at 00:01:00, and 43199 × 2 = 86398 s gives 23:59:58. Major and minor play no
    /// part.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "2000-01-01 00:00:00")]
    [InlineData(10, 30, "2000-01-11 00:01:00")]
    [InlineData(9855, 43199, "2026-12-25 23:59:58")]
    public void BuildDate_CountsDaysAndTwoSecondSteps_From2000(int build, int revision, string expected)
    {
        var date = BuildDate.Date(new Version(1, 22, build, revision));
        Assert.Equal(expected, date.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void DebugInfo_WithoutLevelOrPlayer_ShowsStateFrameRateAndRenderScale()
    {
        var (game, _) = OpenMenu();
        using (game)
        {
            // No frame runs between adding the component and reading it, which goes with the frame
            // rate of 0.
            var info = game.Engine.Spawn(new SceneObject("Info")).AddComponent(new DebugInfo());
            Assert.Equal(new[] { "STATE:Menu", " FPS:0", " RENDERSCALE:1" }, info.Describe().Split('\n'));
        }
    }
}
