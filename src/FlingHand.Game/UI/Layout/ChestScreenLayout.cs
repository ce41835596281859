/*
 * Builds the chest screen's object tree in code and hands the widgets to a ChestScreen component,
 * which does the work once the screen is shown. Build makes the canvas, prize, grid, key row and
 * two buttons, calling Chest once for each grid cell; it then switches the root off, spawns the
 * canvas and returns the root. Chest builds one cell and gives its ChestButton a delegate that
 * makes the opening tweens on request. Nothing is kept between calls, so each Build yields a
 * separate screen.
 */
using FlingHand.Game.Locale;
using System.Numerics;
using FlingHand.Game.UI.Meta;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>The key chest screen over the win screen: the prize on offer, nine chests, the keys left and the two ways on.</summary>
public static class ChestScreenLayout
{
    /// <summary>Above the win screen, below the settings and the advertising overlay.</summary>
    public const int SortOrder = 12;

    /// <summary>Builds and spawns the screen, hidden until a win with three keys opens it.</summary>
    public static SceneObject Build(Engine engine)
    {
        var texts = GameTexts.Of(engine);
        var canvas = UiKit.CanvasRoot("ChestCanvas", SortOrder).Object;
        var root = UiKit.Fill(canvas, "ChestScreen").Object;
        var screen = root.AddComponent<ChestScreen>();
        screen.paintHand = (image, skin) => HandPicture.Paint(image, skin);
        UiKit.Backdrop(root, "Dim", UiColors.FromHex("#140C28F6"), blocks: true);

        screen.bestText = UiKit.Text(root, "Title", new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(900, 130), texts.Get(TextIds.ChestTitle), 96, UiPalette.Gold, shadow: true);

        var prize = UiKit.Image(root, "Prize", new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(280, 220), UiColors.FromHex("#FFFFFF20"), radius: 40).Object;
        screen.coin = HudLayout.CoinIcon(prize, UiKit.Center, Vector2.Zero, 150);
        screen.hand = HandPicture.Build(prize, "Hand", UiKit.Center, Vector2.Zero, 200);

        var grid = UiKit.Node(root, "Chests", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 900)).Object;
        for (int i = 0; i < ChestScreen.ChestCount; i++)
        {
            // Index to a centred 3 by 3 grid, filled left to right from the top row: i = 0 gives
            // (-310, 290), i = 5 gives (310, 0), i = 8 gives (310, -290). The formula assumes nine
            // chests; a tenth would land in a fourth row.
            var position = new Vector2((i % 3 - 1) * 310, (1 - i / 3) * 290);
            Chest(grid, i, position);
        }
        // Built after the chests so that it draws over them, and hidden from the start.
        screen.HandChest = HandPicture.Build(grid, "HandChest", UiKit.Center, Vector2.Zero, 170);
        screen.HandChest.Object.SetEnabled(false);

        var keyRow = UiKit.Image(root, "Keys", new Vector2(0.5f, 0.235f), Vector2.Zero, new Vector2(360, 110), UiPalette.Bar, radius: 55).Object;
        for (int k = 0; k < 3; k++)
        {
            // Slots start at 30, 140 and 250, so the last one, 96 wide, ends at 346 inside the 360
            // wide bar. The icons go into keysLeft in that order, left to right.
            var slot = UiKit.Node(keyRow, "Slot" + k, UiKit.Left, new Vector2(30 + k * 110, 0), new Vector2(96, 96), pivot: UiKit.Left).Object;
            var key = HudLayout.KeyIcon(slot, "Key", new Vector2(8, 0));
            screen.keysLeft[k] = key;
        }

        // Both buttons start hidden, so opening the screen shows neither until other code enables
        // them.
        screen.ClaimKeysButton = UiKit.Button(root, "ClaimKeys", new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(640, 150), texts.Get(TextIds.ChestMoreKeys), ButtonStyle.Video, 54);
        screen.ClaimKeysButton.Object.SetEnabled(false);
        screen.NoThanks = UiKit.Button(root, "NoThanks", new Vector2(0.5f, 0.09f), Vector2.Zero, new Vector2(380, 100), texts.Get(TextIds.NoThanks), ButtonStyle.Quiet, 50);
        screen.NoThanks.Object.SetEnabled(false);

        // Only the root is switched off, while its canvas stays enabled; enabling the returned
        // root is what brings the screen up.
        root.SetEnabled(false);
        engine.Spawn(canvas);
        return root;
    }

    private static void Chest(SceneObject grid, int index, Vector2 position)
    {
        var slot = UiKit.Node(grid, "Chest" + index, UiKit.Center, position, new Vector2(260, 250)).Object;
        var button = slot.AddComponent<UiButton>();
        var shadow = UiKit.Image(slot, "Touch", UiKit.Center, Vector2.Zero, new Vector2(260, 250), UiColors.FromHex("#FFFFFF10"), radius: 40, blocks: true);
        button.TintedGraphic = shadow;

        // Holds just the parts that fade on opening. The touch plate and the coin reward are its
        // siblings under the slot, so the fade below does not reach them.
        var chest = UiKit.Node(slot, "Chest", UiKit.Center, new Vector2(0, -10), new Vector2(220, 200)).Object;
        var sparkle = UiKit.Image(chest, "Sparkle", UiKit.Center, new Vector2(0, 10), new Vector2(240, 220), UiColors.FromHex("#FFE07A38"), radius: 110).Object;
        var body = UiKit.Image(chest, "Body", UiKit.Bottom, new Vector2(0, 10), new Vector2(200, 110), UiColors.FromHex("#A0522D"), radius: 14, pivot: UiKit.Bottom);
        UiKit.Image(body.Object, "Band", UiKit.Center, Vector2.Zero, new Vector2(200, 18), UiColors.FromHex("#E3A93B"));
        // The body spans 10 to 120 above the bottom edge and the lid starts at 112, so they
        // overlap by 8 and show no gap. The lock, from 88 to 142, covers the seam.
        var lid = UiKit.Image(chest, "Lid", UiKit.Bottom, new Vector2(0, 112), new Vector2(212, 70), UiColors.FromHex("#C0703A"), radius: 24, pivot: UiKit.Bottom);
        UiKit.Image(lid.Object, "Trim", UiKit.Bottom, new Vector2(0, 0), new Vector2(212, 14), UiColors.FromHex("#E3A93B"), pivot: UiKit.Bottom);
        UiKit.Image(chest, "Lock", UiKit.Bottom, new Vector2(0, 88), new Vector2(44, 54), UiPalette.Gold, radius: 10, pivot: UiKit.Bottom);

        var reward = UiKit.Node(slot, "CoinReward", UiKit.Center, new Vector2(0, 40), new Vector2(240, 110)).Object;
        // The amount first: the chest writes its prize into the first text it finds here.
        UiKit.Text(reward, "Amount", UiKit.Right, new Vector2(0, 0), new Vector2(170, 100), "", 56, UiPalette.Gold, UiTextAlignment.Right, shadow: true, pivot: UiKit.Right);
        HudLayout.CoinIcon(reward, UiKit.Left, new Vector2(0, 0), 70, pivot: UiKit.Left);
        reward.SetEnabled(false);

        var chestButton = slot.AddComponent<ChestButton>();
        chestButton.chest = chest.Transform;
        chestButton.btnSimple = button;
        chestButton.coinReward = reward.Transform;
        chestButton.ItemSparkleSoftYellow = sparkle;
        var lidRect = lid.Object.GetComponent<UiRect>()!;
        var lidGraphic = lid;
        var bodyGraphic = body;
        chestButton.prepareTweens = c =>
        {
            // The tweens are made when the delegate is called, using the engine of the component
            // passed in. The lid's target is also read then: from its resting 112 it rises to 202.
            var tweens = c.Engine.Tweens();
            // The lid flies up and fades; then the chest fades away, leaving its prize.
            Tween open = tweens.To(() => lidRect.AnchorOffset, p => lidRect.AnchorOffset = p, lidRect.AnchorOffset + new Vector2(0, 90), 0.35f)
                .SetEase(Ease.OutBack).SetAutoKill(false).SetTarget(lidRect).Prepared();
            // Runs a plain number from 1 to 0.15, so the chest ends faint rather than at zero
            // alpha. The delay equals the lid's 0.35 seconds, so with both started together the
            // fade begins as the lid arrives.
            Tween hide = tweens.To(() => 1f, a =>
                {
                    // Taking the minimum means alpha is only ever lowered. The sparkle, at 0x38 /
                    // 255 or about 0.22, stays as it is until the falling value drops below that,
                    // while solid parts follow it from the start.
                    foreach (var g in chest.FindComponentsDownward<UiImage>(includeInactive: true)) g.Color = g.Color with { W = MathF.Min(g.Color.W, a) };
                }, 0.15f, 0.6f).SetDelay(0.35f).SetAutoKill(false).SetTarget(lidGraphic).Prepared();
            GC.KeepAlive(bodyGraphic);
            return (open, hide);
        };
    }
}
