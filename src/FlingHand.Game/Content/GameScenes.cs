using FlingHand.Game.Content.Showcases;
using FlingHand.Game.Core.Startup;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Scenes;

namespace FlingHand.Game.Content;

/// <summary>The game's scenes in build order, and the services every engine gets.</summary>
public static class GameScenes
{
    public static GameDefinition Definition() => new()
    {
        Scenes = CreateRegistry(),
        StartScene = StartupScenes.LoadingSceneName,
        Configure = GameServices.Install,
    };

    public static SceneRegistry CreateRegistry()
    {
        var scenes = new SceneRegistry();
        scenes.Add(StartupScenes.LoadingSceneName, StartupScenes.BuildLoading);
        scenes.Add(StartupScenes.LoaderSceneName, StartupScenes.BuildLoader);
        scenes.Add("Main", MainSceneBuilder.Build);
        scenes.Add(UI.Layout.ShopPlaceholderScene.Name, UI.Layout.ShopPlaceholderScene.Build);
        scenes.Add("BasketChallenge", UI.Layout.ComingSoonScene.For("投篮挑战", "每日投篮挑战即将开放，\n敬请期待！"));
        scenes.Add("DebugMenu", UI.Layout.ComingSoonScene.For("调试菜单", "调试工具即将加入，\n敬请期待！"));
        scenes.Add("Blank", BlankScene.Build);
        scenes.Add("Showcase", ShowcaseScene.Build);
        scenes.Add("UiShowcase", Showcases.UiShowcaseScene.Build);
        return scenes;
    }
}
