using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Core;
using FlingHand.Game.Core.Startup;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Storage;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Core;

/// <summary>The fade into "Main": from the loading screen at start-up, from black after a fade out.</summary>
public class StartupFadeTests
{
    private static (UiGroup group, UiImage cover) Fade(Engine engine)
    {
        var group = NativeAdManger.Instance!.tranSition!;
        return (group, group.GetComponent<UiImage>()!);
    }

    [Fact]
    public void TheFirstFadeIntoMain_StartsFromTheLoadingScreen_NotFromBlack()
    {
        using var host = new HeadlessHost(GameScenes.Definition(), new HostOptions { LogToConsole = false }, SettingsStore.InMemory());
        var driver = new GameDriver(host);
        using var scope = EngineScope.Enter(host.Engine);

        // The first frame of "Main" is the first frame drawn after the loading screen.
        driver.StepUntil(() => host.Engine.Scenes.ActiveSceneName == SceneNames.Main, 1200, "Main");
        var (group, cover) = Fade(host.Engine);
        Assert.True(group.Object.EnabledInTree);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(StartupScenes.Background, cover.Color);

        // A later scene change fades out to black and back in from black.
        driver.AdvanceSeconds(1f);
        GameManager.Instance!.OpenShop();
        driver.StepUntil(() => host.Engine.Scenes.ActiveSceneName != SceneNames.Main, 120, "the shop");
        driver.AdvanceSeconds(1f);
        GameManager.Instance!.StartGame();
        driver.StepUntil(() => host.Engine.Scenes.ActiveSceneName == SceneNames.Main, 120, "Main again");
        (group, cover) = Fade(host.Engine);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(UiColors.Black, cover.Color);
    }
}
