/*
 * Builds the definition a host runs the game from: a registry pairing each scene name with its
 * builder, the scene to start in, and the callback that installs services on an engine. Definition
 * calls CreateRegistry for each definition it makes, so no registry is shared between them.
 */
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
    /// <param name="language">A <see cref="Locale.GameLanguages"/> code to play in; null: the system's or the setting's.</param>
    public static GameDefinition Definition(string? language = null)
    {
        // Language is captured here, so the rehearsal's definition and the returned one configure
        // engines alike; with "de", both pass "de" to Install with null settings.
        GameDefinition Plain(Rehearsal? rehearsal) => new()
        {
            Scenes = CreateRegistry(),
            StartScene = StartupScenes.LoadingSceneName,
            Configure = language == null ? GameServices.Install : (engine, kind) => GameServices.Install(engine, kind, null, language),
            Rehearsal = rehearsal,
        };
        // The inner definition carries a null rehearsal, which ends the nesting: a rehearsal has
        // none of its own.
        return Plain(StartupRehearsal.Of(Plain(null)));
    }

    public static SceneRegistry CreateRegistry()
    {
        var scenes = new SceneRegistry();
        // Definition starts in this name, so the entry must stay registered under the same
        // constant.
        scenes.Add(StartupScenes.LoadingSceneName, StartupScenes.BuildLoading);
        scenes.Add(StartupScenes.LoaderSceneName, StartupScenes.BuildLoader);
        scenes.Add(SceneNames.Main, MainSceneBuilder.Build);
        scenes.Add(UI.Layout.ShopLayout.Name, UI.Layout.ShopLayout.Build);
        scenes.Add(SceneNames.BasketChallenge, Challenge.BasketChallengeSceneBuilder.Build);
        scenes.Add(SceneNames.DebugMenu, Tools.Debug.DebugMenuScene.Build);
        scenes.Add(SceneNames.Blank, BlankScene.Build);
        scenes.Add(SceneNames.Showcase, ShowcaseScene.Build);
        scenes.Add(SceneNames.UiShowcase, Showcases.UiShowcaseScene.Build);
        return scenes;
    }
}
