/*
 * Checks the 3D hands on the shop's buttons and the large preview hand in a live shop scene. Each
 * test opens its own ShopFixture, whose coins and stored keys decide which hands are owned, and
 * then reads materials, rotations and flags from the scene's objects. Frames are run between an
 * action and its check so that an unlock, a page slide or a turn can take effect. Taps aim at the
 * place where the 3D hand shows in the window, so the buttons' camera and the page position are
 * tested along with the touch.
 */
using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Gameplay;
using FlingHand.Game.UI.Shop;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tests.Meta;

/// <summary>The shop's 3D hand buttons and its large preview.</summary>
public class ShopHandButtonsTests
{
    /// <summary>
    /// Looks at inactive parts too, and leaves out those destroyed or about to be, so that meshes
    /// replaced when a hand is dressed again do not count as still worn.
    /// </summary>
    private static List<MeshDrawer> Drawers(HandSkinsShopButton b) =>
        b.model!.FindComponentsDownward<MeshDrawer>(includeInactive: true).Where(d => !d.Object.IsDestroyPending && !d.Object.IsDestroyed).ToList();

    [Fact]
    public void LockedHands_AreSilhouettes_OwnedOnesWearTheirSkin_AndABoughtOneIsDressed()
    {
        // The four stored keys and the default hand leave only lemon, position 5, locked among the
        // common hands, and 2000 coins are exactly the price of one draw.
        using var s = new ShopFixture(2000, ShopFixture.Owning("skin_tan", "skin_mint", "skin_berry", "skin_ocean"));
        var lemon = s.Button(5).model!;
        Assert.False(lemon.unlocked);
        Assert.All(Drawers(lemon), d => Assert.Same(lemon.silhouette, d.Material));
        Assert.False(lemon.activeState!.Owner.EnabledSelf);

        var tan = s.Button(1).model!;
        Assert.True(tan.unlocked);
        Assert.Equal(s.Button(1).skin!.handMaterial, tan.handMesh!.Material);
        Assert.Equal(s.Button(1).skin!.sleeveMaterial, tan.sleeveMesh!.Material);
        Assert.DoesNotContain(Drawers(tan), d => d.Material == tan.silhouette);

        s.Shop.UnlockRandomWithCoins(); // only the lemon hand is left
        s.Game.Frames(1);
        Assert.True(lemon.unlocked);
        Assert.True(lemon.touchArea!.Enabled);
        Assert.DoesNotContain(Drawers(lemon), d => d.Material == lemon.silhouette);
        Assert.Equal(s.Button(5).skin!.handMaterial, lemon.handMesh!.Material);
        Assert.True(lemon.selectedState!.Owner.EnabledSelf);
    }

    [Fact]
    public void AnAccessoryHand_ShowsItsAccessoryOnItsButton_EvenAsASilhouette()
    {
        using var s = new ShopFixture(store: ShopFixture.Owning("skin_robot"));
        // Counts the accessory's parts by their object name, leaving out those already waiting to
        // be destroyed.
        int Decor(int position) => s.Button(position).model!.model!.SelfAndDescendants().Count(o => o.Name == HandDecor.DecorName && !o.IsDestroyPending);
        Assert.True(s.Button(6).model!.unlocked);
        Assert.True(Decor(6) > 8); // the robot plating
        // Searches all 24 positions for a hand that is both locked and has an accessory; First
        // throws if the catalogue holds none.
        var locked = Enumerable.Range(0, 24).First(p => !s.Button(p).model!.unlocked && s.Button(p).skin!.look.Accessory != HandAccessory.None);
        Assert.True(Decor(locked) > 0);
        Assert.All(Drawers(s.Button(locked).model!), d => Assert.Same(s.Button(locked).model!.silhouette, d.Material));
    }

    [Fact]
    public void TheButtonsSlideWithTheirPage_AndOnlyTheShownPageCanBeTouched()
    {
        using var s = new ShopFixture(store: ShopFixture.Owning("skin_frost", "skin_tan"));
        var screen = new Vector2(s.Game.Engine.Screen.Width, s.Game.Engine.Screen.Height);
        bool OnScreen(int p) { var q = s.ScreenPointOf(p); return q.X > 0 && q.Y > 0 && q.X < screen.X && q.Y < screen.Y; }
        // The default hand is in use, so the shop opens on the common page: position 1 shows and
        // rare position 8 lies outside the window.
        Assert.True(OnScreen(1));
        Assert.False(OnScreen(8));

        s.Game.Tap(s.Shop.rareTab!.btnSimple!);
        s.Game.Frames(30);
        Assert.False(OnScreen(1));
        Assert.True(OnScreen(8));
        // Each 3D hand sits on its slot of the page.
        var slot = s.Button(8).GetComponent<UiRect>()!;
        Assert.True(slot.ScreenRect.Contains(s.ScreenPointOf(8)));

        s.TapHand(8);
        Assert.Equal("skin_frost", s.Gm.handSkin!.id);
        Assert.True(s.Button(8).isSelected);
        Assert.True(s.Button(8).model!.selectedState!.Owner.EnabledSelf);
        Assert.False(s.Button(0).model!.selectedState!.Owner.EnabledSelf);
    }

    [Fact]
    public void OnlyTheChosenHand_Sways()
    {
        using var s = new ShopFixture();
        var chosen = s.Button(0).model!.turn!;
        var other = s.Button(1).model!.turn!;
        var otherRest = other.LocalRotation;
        // Whole degrees of the chosen hand's turn; their spread must reach 20 over the 200 frames,
        // while the other hand must keep exactly its resting rotation in every one.
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            s.Game.Frames(1);
            seen.Add((int)MathF.Round(chosen.LocalEulerDegrees.Y));
            Assert.Equal(otherRest, other.LocalRotation);
        }
        Assert.True(seen.Max() - seen.Min() >= 20, $"the chosen hand turned over {seen.Min()}..{seen.Max()} degrees");
    }

    [Fact]
    public void AGlanceAtThePreview_NeverCatchesTheHandEdgeOn()
    {
        using var s = new ShopFixture();
        var camera = s.Game.Engine.Objects.FindTagged(Camera.MainTag)!.Transform;
        var hand = s.Shop.handMesh!.Object.Parent!.Transform;
        float least = 1, most = -1;
        var sides = new HashSet<int>();
        for (int frame = 0; frame < 60 * 16; frame++)
        {
            s.Game.Frames(1);
            var toCamera = Vector3.Normalize(camera.Position - hand.Position);
            // The hand's back, as seen from the camera's side: 1 facing the player, 0 edge-on.
            float facing = Vector3.Dot(hand.Up, toCamera);
            // The facing value is the cosine of the angle between the hand's back and the camera:
            // above 0.6 keeps it within about 53 degrees at every frame, and above 0.95 means it
            // came within about 18 degrees at least once.
            least = MathF.Min(least, facing);
            most = MathF.Max(most, facing);
            sides.Add(MathF.Sign(Vector3.Dot(hand.Right, toCamera)));
        }
        Assert.True(least > 0.6f, $"at worst the back faced the camera by {least:0.00}");
        Assert.True(most > 0.95f);
        Assert.Contains(1, sides); // it does turn, to both sides
        Assert.Contains(-1, sides);
    }
}
