/*
 * Checks the shop's egg page: which hands show as owned, what a tap does to the stored choice and
 * the preview, and whether each 3D model stands on its card. Cards are shop buttons while models
 * are separate objects seen by a shelf camera, so a test finds the card by its number from
 * FirstEgg and the model by its skin's index. Redeemed seeds the store, which must happen before
 * the ShopFixture is built on it.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Exchange;
using FlingHand.Game.Tests.Meta;
using FlingHand.Game.UI.Shop;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tests.Exchange;

public class ShopEggPageTests
{
    /// <summary>
    /// The egg page comes after four categories of PerCategory cards, so hand i has button number
    /// FirstEgg + i.
    /// </summary>
    private const int FirstEgg = 4 * ShopScene.PerCategory;

    /// <summary>
    /// The unlocked text uses the stored form, such as "2,9,". Without wearing, the choice keys
    /// stay unset and no egg hand is in use.
    /// </summary>
    private static SettingsStore Redeemed(string unlocked, int? wearing = null)
    {
        var store = SettingsStore.InMemory();
        store.SetString(StoredKeys.UnlockExchangeHand, unlocked);
        if (wearing is { } i)
        {
            store.SetInt(StoredKeys.IsNewSkin, 1);
            store.SetInt(StoredKeys.NewSkinIndex, i);
        }
        return store;
    }

    /// <summary>
    /// Searches inactive objects too, and Single throws if a hand has no model or more than one.
    /// </summary>
    private static HandNewSkinsShopButton Model(ShopFixture s, int egg) =>
        s.Game.Engine.Objects.FindComponents<HandNewSkinsShopButton>(true).Single(b => b.skin!.index == egg);

    private static IEnumerable<MeshDrawer> Drawers(HandNewSkinsShopButton b) => b.Object.FindComponentsDownward<MeshDrawer>(true);

    [Fact]
    public void TheEggPage_ListsElevenHands_LockedOnesAsSilhouettes()
    {
        using var s = new ShopFixture(store: Redeemed("2,9,"));
        for (int i = 0; i < 11; i++)
        {
            var card = s.Button(FirstEgg + i);
            Assert.True(card.isNewSkin);
            Assert.Equal(i, card.newSkin!.index);
            bool owned = i is 2 or 9;
            Assert.Equal(owned, card.unlocked);
            var model = Model(s, i);
            Assert.Equal(owned, model.unlocked);
            // Checked in both directions: every part of a locked hand uses the silhouette
            // material, and no part of an owned one does.
            Assert.All(Drawers(model), r => Assert.Equal(owned, r.Material!.Name != "EggSilhouette"));
            Assert.Equal(owned, model.GetComponent<Runtime.Physics.FlatBoxCollider>()!.Enabled);
        }
    }

    [Fact]
    public void TouchingAnOwnedEgg_WearsIt_AndThePreviewShowsItsModel()
    {
        var store = Redeemed("2,9,");
        using var s = new ShopFixture(store: store);
        s.Game.Tap(s.Button(FirstEgg + 9));
        s.Game.Frames(2);
        Assert.Equal(1, store.GetInt(StoredKeys.IsNewSkin));
        Assert.Equal(9, store.GetInt(StoredKeys.NewSkinIndex));
        Assert.Equal(9, GameSession.Of(s.Game.Engine).Singleton<ExchangeManager>()!.handnewSkin!.index);
        Assert.True(s.Shop.handNewModels[9].EnabledInTree);
        Assert.All(s.Shop.handNewModels.Where((_, i) => i != 9), m => Assert.False(m.EnabledSelf));
        Assert.False(s.Shop.handMesh!.Object.EnabledInTree);
        // The ordinary hand has to give way, or it would show through the egg model.
        Assert.Contains(s.Shop.handParts, p => !p.IsEnabledInTree);

        // A locked egg does nothing.
        s.Game.Tap(s.Button(FirstEgg + 4));
        s.Game.Frames(2);
        Assert.Equal(9, store.GetInt(StoredKeys.NewSkinIndex));
    }

    [Fact]
    public void TheModels_StandOnTheirCards_WhereverThePageSlides()
    {
        using var s = new ShopFixture(store: Redeemed("0,", wearing: 0));
        // The models' places are only compared once the slide has had time to finish.
        s.Game.Frames(40); // the page slides to the egg tab
        var shelf = Model(s, 0).shelfCamera!;
        // The first, middle and last hands are sampled, so an error in spacing that grows along
        // the page would show.
        foreach (int i in new[] { 0, 5, 10 })
        {
            var card = s.Game.CenterOf(s.Button(FirstEgg + i));
            var at = shelf.WorldToScreen(Model(s, i).Transform.Position);
            Assert.InRange(at.X, card.X - 2, card.X + 2);
            Assert.InRange(at.Y, card.Y - 60, card.Y + 10); // the wrist sits below the egg's middle
        }
    }
}
