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

    [Theory]
    [InlineData("BasketChallenge")]
    public void AComingSoonScene_FadesInAndLeadsBackToMain(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "flinghand-scene-tests", Guid.NewGuid().ToString("N"));
        var game = GameScenes.Definition();
        using var host = new HeadlessHost(new GameDefinition { Scenes = game.Scenes, Configure = game.Configure, StartScene = "Main" },
            new HostOptions { DataDirectory = dir, LogToConsole = false, Seed = 3 });
        var driver = new GameDriver(host);
        driver.RunFrames(2);
        var gm = GameManager.Instance!;
        if (name == "DebugMenu") gm.DebugMenu(); else gm.StartBasketChallenge();
        driver.StepUntil(() => host.Engine.Scenes.ActiveSceneName == name, 120, name);
        driver.AdvanceSeconds(0.6f);

        var back = host.Engine.Objects.FindComponent<UiButton>()!;
        var rect = back.GetComponent<UiRect>()!;
        rect.Canvas!.EnsureLayout();
        driver.Tap(rect.ScreenRect.Center);
        driver.StepUntil(() => host.Engine.Scenes.ActiveSceneName == "Main", 120, "back to Main");
    }
}
