using System.Numerics;
using FlingHand.Game.Exchange;
using FlingHand.Game.Locale;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>
/// The shop's egg page: eleven cards in four columns, each with its egg hand standing on it as a
/// small 3D model drawn over the interface by the page's own camera, far from the preview's.
/// </summary>
public static class ShopEggPage
{
    public const int Columns = 4;
    public static readonly Vector3 ShelfPosition = new(100, 0, -10);
    private static readonly Vector2 CardSize = new(230, 240);

    /// <summary>Builds the page's cards (returned for the hands menu, in index order), their 3D hands and the preview models.</summary>
    public static List<ShopHand> Build(Engine engine, SceneObject page, UI.Shop.ShopScene shop, IReadOnlyList<Gameplay.NewHandSkin> eggs, GameTexts texts)
    {
        var shelf = new SceneObject("EggShelf");
        shelf.Transform.Position = ShelfPosition;
        var cam = shelf.AddComponent(new Runtime.Rendering.Camera
        {
            Orthographic = true, OrthographicHalfHeight = 5f, NearClip = 0.1f, FarClip = 40f,
            Clear = Runtime.Rendering.CameraClear.DepthOnly, Depth = 10, DrawsOverInterface = true,
        });
        var cards = new List<ShopHand>();
        for (int i = 0; i < eggs.Count; i++)
        {
            var egg = eggs[i];
            int col = i % Columns, row = i / Columns;
            var at = new Vector2((col - (Columns - 1) / 2f) * 250, 240 - row * 270);
            var root = UiKit.Node(page, "Egg" + i, UiKit.Center, at, CardSize).Object;
            var selected = UiKit.Image(root, "Selected", UiKit.Center, Vector2.Zero, CardSize, UiPalette.Gold, radius: 36);
            var face = UiKit.Image(root, "Face", UiKit.Center, Vector2.Zero, CardSize - new Vector2(18, 18), UiColors.FromHex("#2E3A66"), radius: 30, blocks: true);
            var owned = UiKit.Image(root, "Owned", UiKit.Center, Vector2.Zero, CardSize - new Vector2(18, 18), UiColors.FromHex("#46589A"), radius: 30);
            UiKit.Text(root, "Name", UiKit.Bottom, new Vector2(0, 12), new Vector2(210, 48), egg.Title, 36, UiPalette.White, shadow: true, pivot: UiKit.Bottom);
            var button = root.AddComponent<UiButton>();
            button.TintedGraphic = face;
            var card = root.AddComponent(new UI.Shop.ShopHandButton
            {
                btnSimple = button, selectable = true, selectedState = selected.Transform, activeState = owned.Transform,
                newSkin = egg, isNewSkin = true, value = i, valueString = egg.id,
            });
            selected.Object.SetEnabled(false);
            card.onSelect.Subscribe(shop.UpdateNewSkin);

            var holder = shelf.CreateChild("EggHand" + i);
            holder.AddComponent(new HandNewSkinsShopButton { skin = egg, card = card, shelfCamera = cam, value = i, valueString = egg.id });
            cards.Add(new ShopHand(card, holder));
        }
        engine.Spawn(shelf);

        // The preview's egg models stand up like the preview hand.
        if (shop.handPos != null)
        {
            var stand = shop.handPos.Owner.CreateChild("EggModels");
            stand.Transform.LocalEulerDegrees = new Vector3(-90, 0, 0);
            shop.handNewModels.AddRange(EggSkinModel.Fill(stand, eggs).eggSkins);
        }
        return cards;
    }

    public readonly record struct ShopHand(UI.Shop.ShopHandButton Card, SceneObject Model);
}
