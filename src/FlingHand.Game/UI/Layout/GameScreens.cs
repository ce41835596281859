using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.UI.Layout;

/// <summary>
/// Everything on screen around a level in the main scene: the HUD, the title overlay, the settings
/// panel and the win and fail screens, each shown for its game state by state activators. Call it
/// while building the scene, before the scene controller is spawned, so the advertising facade
/// exists when the controller fades the scene in.
/// </summary>
public static class GameScreens
{
    /// <summary>The task tutorials sit above the title and the end screens, below the settings.</summary>
    public const int TutorialSortOrder = 15;

    public sealed class Parts
    {
        public required SceneObject MainUiRoot;
        public required HudLayout.Parts Hud;
        public required StartUI Title;
        public required SettingPanel Settings;
        public required SceneObject EndScreens;
    }

    /// <summary>Builds and spawns the screens; returns the interface root (the scene controller's <c>MainUiRoot</c>).</summary>
    public static SceneObject Build(Engine engine) => BuildParts(engine).MainUiRoot;

    public static Parts BuildParts(Engine engine)
    {
        EnsureFacade(engine);
        Tools.Bot.PlayBot.WinScreenNextButton ??= WinScreenNextButton;
        Tools.Bot.PlayBot.WinScreenOnwardButton ??= WinScreenOnwardButton;

        var texts = GameTexts.Of(engine);
        var main = UiKit.CanvasRoot("Canvas", 0).Object;
        main.AddComponent<MainUI>();
        var modals = UiKit.CanvasRoot("HudModals", TutorialSortOrder).Object;
        var hud = HudLayout.Build(main, texts, modals);

        var settingsCanvas = UiKit.CanvasRoot("SettingsCanvas", SettingsLayout.SortOrder).Object;
        var settings = SettingsLayout.Build(settingsCanvas, texts);
        var title = TitleLayout.Build(main, settings, texts);
        ItemsLayout.Build(engine, title, hud.PlayButtons, texts);
        ExchangeLayout.Build(engine, title, texts);

        var ends = UiKit.CanvasRoot("EndScreens", EndScreenLayout.SortOrder).Object;

        Activator(main, State.Start, title.Object);
        Activator(main, State.Playing, hud.PlayButtons);
        var win = Activator(main, State.Win);
        win.toInstantiate = new[] { EndScreenLayout.WinScreen(hud.LevelProgressRoot.Transform) };
        win.instanceParent = ends.Transform;
        var fail = Activator(main, State.Fail);
        fail.toInstantiate = new[] { EndScreenLayout.FailScreen() };
        fail.instanceParent = ends.Transform;

        engine.Spawn(main);
        engine.Spawn(modals);
        engine.Spawn(settingsCanvas);
        engine.Spawn(ends);
        return new Parts { MainUiRoot = main, Hud = hud, Title = title, Settings = settings, EndScreens = ends };
    }

    /// <summary>
    /// Where a player taps to leave the win screen: the free bonus after the first level (the screen
    /// then moves on by itself), else the plain continue button, unless a task offer would follow it.
    /// </summary>
    public static System.Numerics.Vector2? WinScreenNextButton(Engine engine)
    {
        if (MetaScreenButton(engine) is { } over) return over;
        var win = engine.Objects.FindComponent<WinScreenUI>();
        var gm = GameManager.Instance;
        if (win == null || gm == null) return null;
        Runtime.UI.UiButton? button = null;
        if (gm.levelIndex == 1 && win.doubleCoinsButton is { } bonus && bonus.Object.EnabledInTree) button = bonus;
        else if (gm.levelIndex % 3 != 0 && win.buttonsContainer is { } next && next.Object.EnabledInTree) button = next;
        if (button?.GetComponent<Runtime.UI.UiRect>() is not { } rect) return null;
        rect.FindComponentUpward<Runtime.UI.Canvas>()?.EnsureLayout();
        return rect.ScreenRect.Center;
    }

    /// <summary>
    /// Whatever leads on from the win screen by a tap alone: the task offer's close button when the
    /// offer is up, else the next button (which may bring the offer up first).
    /// </summary>
    public static System.Numerics.Vector2? WinScreenOnwardButton(Engine engine)
    {
        if (WinScreenNextButton(engine) is { } direct) return direct;
        var win = engine.Objects.FindComponent<WinScreenUI>();
        if (win == null) return null;
        Runtime.UI.UiButton? button = null;
        if (win.TaskOfferShown && win.btn_closetask is { } close && close.Object.EnabledInTree) button = close;
        else if (win.buttonsContainer is { } next && next.Object.EnabledInTree) button = next;
        if (button?.GetComponent<Runtime.UI.UiRect>() is not { } rect) return null;
        rect.FindComponentUpward<Runtime.UI.Canvas>()?.EnsureLayout();
        return rect.ScreenRect.Center;
    }

    /// <summary>
    /// The screens that open over the win screen take the tap first: a closed chest while keys are
    /// left, else the chest screen's way out once shown; the hand claim and the ability offer are declined.
    /// </summary>
    private static System.Numerics.Vector2? MetaScreenButton(Engine engine)
    {
        Runtime.UI.UiButton? button = null;
        if (engine.Objects.FindComponent<Meta.ChestScreen>() is { IsEnabledInTree: true } chest)
        {
            if (GameManager.Instance is { keys: > 0 })
                button = chest.Object.FindComponentsDownward<Meta.ChestButton>().FirstOrDefault(c => !c.open)?.btnSimple;
            if (button == null && chest.NoThanks is { } no && no.Object.EnabledInTree) button = no;
        }
        else if (engine.Objects.FindComponent<Meta.UnlockScreen>() is { IsEnabledInTree: true } claim && claim.noThanks is { } decline)
            button = decline;
        else if (engine.Objects.FindComponent<Abilities.AbilityUnlockRVTakeOver>() is { IsEnabledInTree: true } offer && offer.noThanksButton is { } no)
            button = no;
        if (button?.GetComponent<Runtime.UI.UiRect>() is not { } rect) return null;
        rect.FindComponentUpward<Runtime.UI.Canvas>()?.EnsureLayout();
        return rect.ScreenRect.Center;
    }

    /// <summary>The advertising facade with its overlay, spawned once for the whole run.</summary>
    public static NativeAdManger? EnsureFacade(Engine engine)
    {
        if (NativeAdManger.Current is { } current) return current;
        engine.Spawn(AdOverlayLayout.Create(engine));
        return NativeAdManger.Current;
    }

    private static StateActivator Activator(SceneObject host, State state, params SceneObject[] objects)
    {
        var a = host.AddComponent<StateActivator>();
        a.state = state;
        a.toActivate = objects;
        return a;
    }
}
