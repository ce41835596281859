using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>The scene "Shop" until the skin shop exists: says so, and leads back to the level.</summary>
public static class ShopPlaceholderScene
{
    public const string Name = "Shop";

    public static void Build(Engine engine) =>
        ComingSoonScene.Build(engine, "商店", "新手掌皮肤即将上架，\n敬请期待！", background => background.AddComponent<ShopPlaceholder>());
}

/// <summary>
/// Scenes the game can already go to but that are not built yet ("BasketChallenge", "DebugMenu"):
/// a card that says so and a way back, so a scene change never leaves the player on a black screen.
/// </summary>
public static class ComingSoonScene
{
    public static Runtime.Scenes.SceneBuilder For(string title, string body) => engine => Build(engine, title, body);

    public static void Build(Engine engine, string title, string body, Action<SceneObject>? mark = null)
    {
        CoreObjects.SpawnServices(engine);
        var ads = GameScreens.EnsureFacade(engine);
        var canvas = UiKit.CanvasRoot("Canvas", 0).Object;
        var background = UiKit.Backdrop(canvas, "Background", UiColors.FromHex("#23305A"), blocks: true);
        mark?.Invoke(background.Object);
        var card = UiKit.Card(canvas, "Card", UiKit.Center, new Vector2(0, 80), new Vector2(880, 760)).Object;
        UiKit.Text(card, "Title", UiKit.Top, new Vector2(0, -70), new Vector2(800, 120), title, 96, UiPalette.Ink, pivot: UiKit.Top);
        UiKit.Text(card, "Body", UiKit.Center, new Vector2(0, 40), new Vector2(760, 220), body, 58, UiPalette.InkSoft);
        var back = UiKit.Button(card, "Back", UiKit.Bottom, new Vector2(0, 90), new Vector2(460, 140), "返回游戏", ButtonStyle.Go, 62, pivot: UiKit.Bottom);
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
