/*
 * Builds the object trees of the two start-up scenes in code. Both builders make the shared
 * backdrop and progress bar, spawn that canvas, then spawn a root object whose components drive
 * the widgets. Component fields are filled in before the root is spawned, so the first frame finds
 * them set.
 */
using System.Numerics;
using FlingHand.Game.Locale;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Core.Startup;

/// <summary>The two start-up scenes: the loading screen (build position 0) and the loader (1).</summary>
public static class StartupScenes
{
    public const string LoadingSceneName = SceneNames.Loading;
    public const string LoaderSceneName = SceneNames.Loader;

    /// <summary>The start-up screens' background (the first fade into "Main" starts from it).</summary>
    public static readonly Vector4 Background = new(0.10f, 0.13f, 0.24f, 1);
    private static readonly Vector4 BarBack = new(0.20f, 0.24f, 0.38f, 1);
    private static readonly Vector4 BarFill = new(0.98f, 0.76f, 0.25f, 1);

    public static void BuildLoading(Engine engine)
    {
        var canvasObj = Backdrop();
        var (bar, text) = ProgressBar(canvasObj);

        // The notice shown on the HuaWei channel: the standard healthy-gaming advice.
        var notice = Text(canvasObj, "HuaweiNotice", GameTexts.Of(engine).Get(TextIds.HealthyGamingNotice), 34);
        notice.Color = new Vector4(0.85f, 0.87f, 0.95f, 1);
        // Anchored across the full width, so the size's x is a difference: -120 leaves a 1080-wide
        // canvas a 960-wide notice.
        notice.Rect.Set(new Vector2(0, 0.04f), new Vector2(1, 0.04f), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(-120, 180));

        engine.Spawn(canvasObj);

        var root = new SceneObject("SceneLoading");
        var loading = root.AddComponent<SceneLoading>();
        loading.loadingText = text;
        loading.sliderBar = bar;
        // SceneLoading switches this object on or off in its first frame, by the distribution
        // channel; the notice is spawned enabled.
        loading.huawei_obj = notice.Object;
        engine.Spawn(root);
    }

    public static void BuildLoader(Engine engine)
    {
        // The same screen goes on, its bar now counting the way into the game.
        var canvasObj = Backdrop();
        var (bar, text) = ProgressBar(canvasObj);
        engine.Spawn(canvasObj);

        var root = new SceneObject("Loader");
        var loader = root.AddComponent<Loader>();
        // Counted from the loader's first frame. ServiceBootstrap uses the same value as its
        // latest moment for spawning the services.
        loader.minTimeSeconds = 2;
        var progress = root.AddComponent<LoaderProgress>();
        progress.loader = loader;
        progress.bar = bar;
        progress.text = text;
        // ServiceBootstrap does nothing while its loader is null, so without this assignment it
        // would not bring up the services.
        root.AddComponent<ServiceBootstrap>().loader = loader;
        engine.Spawn(root);
    }

    /// <summary>
    /// Returns the moving bar and its text, not the dark track behind them, as the callers'
    /// components update just these two.
    /// </summary>
    private static (UiImage bar, UiText text) ProgressBar(SceneObject canvasObj)
    {
        var barBack = Image(canvasObj, "BarBack", BarBack);
        barBack.CornerRadius = 20;
        barBack.Rect.Set(new Vector2(0.5f, 0.22f), new Vector2(0.5f, 0.22f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 48));
        // A child of the track and stretched over it, so resizing the track resizes the bar.
        // Progress changes FillFraction, from 0 for empty to 1 for full, and not the width.
        var bar = Image(barBack.Object, "Bar", BarFill);
        bar.CornerRadius = 20;
        bar.FillShape = FillShape.Horizontal;
        bar.FillStart = FillStart.Left;
        bar.FillFraction = 0;
        bar.Rect.Stretch();

        var text = Text(canvasObj, "LoadingText", "", 44);
        // Hangs from its top edge 50 below the bar's centre; the bar reaches 24 down, which leaves
        // a gap of 26.
        text.Rect.Set(new Vector2(0, 0.22f), new Vector2(1, 0.22f), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(0, 80));
        return (bar, text);
    }

    /// <summary>The "Canvas" both start-up scenes share: background and title.</summary>
    private static SceneObject Backdrop()
    {
        // The canvas is returned unspawned, so callers can add their own widgets before they spawn
        // the whole tree.
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        Image(canvasObj, "Background", Background).Rect.Stretch();
        var title = Text(canvasObj, "Title", "FlingHand", 120);
        title.Rect.Set(new Vector2(0, 0.6f), new Vector2(1, 0.6f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 200));
        return canvasObj;
    }

    /// <summary>
    /// Gives back the component, not the new child object; callers that need the object, to nest a
    /// widget or toggle it, take it from the component's Object.
    /// </summary>
    private static UiImage Image(SceneObject parent, string name, Vector4 color)
    {
        var image = parent.CreateChild(name).AddComponent<UiImage>();
        image.Color = color;
        return image;
    }

    private static UiText Text(SceneObject parent, string name, string value, float size)
    {
        var text = parent.CreateChild(name).AddComponent<UiText>();
        text.Text = value;
        text.FontSize = size;
        return text;
    }
}
