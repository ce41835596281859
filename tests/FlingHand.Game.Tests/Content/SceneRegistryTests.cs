/*
 * Checks that scenes are registered under the names used to change to them, then plays one route
 * through the game's own definition: Main, the challenge, time up, the result panel and Main
 * again. The steps of that route build on each other, and each wait has a frame limit.
 */
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.Tests.Ui;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Content;

public class SceneRegistryTests
{
    [Theory]
    [InlineData("Main")]
    [InlineData("Shop")]
    [InlineData("BasketChallenge")]
    [InlineData("DebugMenu")]
    public void EverySceneTheControllerChangesTo_IsRegistered(string name) =>
        Assert.True(GameScenes.CreateRegistry().Contains(name), $"scene '{name}' is not registered");

    [Fact]
    public void TheBasketChallenge_OpensFromMain_AndItsResultLeadsBackToMain()
    {
        // A new folder for each run keeps settings saved by an earlier run out of this one.
        var dir = Path.Combine(Path.GetTempPath(), "flinghand-scene-tests", Guid.NewGuid().ToString("N"));
        var game = GameScenes.Definition();
        using var host = new HeadlessHost(new GameDefinition { Scenes = game.Scenes, Configure = game.Configure, StartScene = "Main" },
            new HostOptions { DataDirectory = dir, LogToConsole = false, Seed = 3 });
        var driver = new GameDriver(host);
        driver.RunFrames(2);
        // The same controller is read again inside the challenge, so the test relies on it
        // outliving the scene change.
        var gm = GameManager.Instance!;
        gm.StartBasketChallenge();
        driver.StepUntil(() => host.Engine.Scenes.ActiveSceneName == "BasketChallenge", 120, "the challenge");
        driver.AdvanceSeconds(0.6f);
        driver.Tap(new System.Numerics.Vector2(host.Engine.Screen.Width / 2f, host.Engine.Screen.Height * 0.93f));
        driver.RunFrames(1);
        Assert.Equal(State.Playing, gm.currentState);
        driver.StepUntil(() => gm.currentState == State.Fail, 60 * 27, "time up");

        var panel = host.Engine.Objects.FindComponent<FlingHand.Game.Challenge.ChallengeResultPanel>()!;
        driver.RunFrames(2);
        Assert.True(panel.IsEnabledInTree);
        var rect = panel.btn_draw!.GetComponent<UiRect>()!;
        // The tap position comes from ScreenRect, so the layout is brought up to date first.
        rect.Canvas!.EnsureLayout();
        driver.Tap(rect.ScreenRect.Center);
        // Through the interstitial the way back opens (it holds the game for its countdown).
        driver.StepUntil(() => host.Engine.Scenes.ActiveSceneName == "Main", 60 * 10, "back to Main");
    }
}
