using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>The scene "Shop" until the skin shop exists: says so, and leads back to the level.</summary>
public static class ShopPlaceholderScene
{
    public const string Name = SceneNames.Shop;

    public static void Build(Engine engine) =>
        ComingSoonScene.Build(engine, TextIds.Shop, TextIds.ShopSoon, background => background.AddComponent<ShopPlaceholder>());
}

/// <summary>
/// Scenes the game can already go to but that are not built yet ("BasketChallenge", "DebugMenu"):
/// a card that says so and a way back, so a scene change never leaves the player on a black screen.
/// </summary>
public static class ComingSoonScene
{
    /// <param name="titleId">Text id of the title.</param>
    /// <param name="bodyId">Text id of the message.</param>
    public static Runtime.Scenes.SceneBuilder For(string titleId, string bodyId) => engine => Build(engine, titleId, bodyId);

    public static void Build(Engine engine, string titleId, string bodyId, Action<SceneObject>? mark = null)
    {
        var texts = GameTexts.Of(engine);
        CoreObjects.SpawnServices(engine);
        var ads = GameScreens.EnsureFacade(engine);
        var canvas = UiKit.CanvasRoot("Canvas", 0).Object;
        var background = UiKit.Backdrop(canvas, "Background", UiColors.FromHex("#23305A"), blocks: true);
        mark?.Invoke(background.Object);
        var card = UiKit.Card(canvas, "Card", UiKit.Center, new Vector2(0, 80), new Vector2(880, 760)).Object;
        UiKit.Text(card, "Title", UiKit.Top, new Vector2(0, -70), new Vector2(800, 120), texts.Get(titleId), 96, UiPalette.Ink, pivot: UiKit.Top);
        UiKit.Text(card, "Body", UiKit.Center, new Vector2(0, 40), new Vector2(760, 220), texts.Get(bodyId), 58, UiPalette.InkSoft);
        var back = UiKit.Button(card, "Back", UiKit.Bottom, new Vector2(0, 90), new Vector2(460, 140), texts.Get(TextIds.BackToGame), ButtonStyle.Go, 62, pivot: UiKit.Bottom);
        back.Clicked.Subscribe(() =>
        {
            UiSound.PlayClick();
            GameManager.Instance?.StartGame();
        });
        engine.Spawn(canvas);
        ads?.TranSitionIn();
    }
}

/// <summary>Marks the placeholder shop (tests and tools find the scene by it).</summary>
public sealed class ShopPlaceholder : Component
{
}
