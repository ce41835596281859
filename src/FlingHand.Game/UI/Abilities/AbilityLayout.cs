using System.Numerics;
using FlingHand.Game.Locale;
using FlingHand.Game.UI.Layout;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Abilities;

/// <summary>
/// Widget trees of the abilities: the title's row of cards (the unlock card, or one
/// upgrade button per ability), and on the win screen the unlock bar and the full-screen offer.
/// </summary>
public static class AbilityLayout
{
    public static readonly Vector2 ButtonSize = new(200, 190);

    /// <summary>
    /// The title's panel: a row of two cards just above the "tap to start" hint, between the
    /// cross-promotion panel on the left and the push view on the right (the edges above belong
    /// to the shop, the keys and the item panels).
    /// </summary>
    public static AbilityUI TitlePanel(SceneObject titleRoot, GameTexts texts)
    {
        var panel = UiKit.Node(titleRoot, "Abilities", new Vector2(0.5f, 0.16f), new Vector2(0, 170), new Vector2(420, 190)).Object;
        var ui = panel.AddComponent<AbilityUI>();
        ui.upgradeForceBtn = UpgradeButton(panel, "UpgradeForce", new Vector2(-108, 0), texts.Get(TextIds.AbilityForce), AbilityKind.Force, texts);
        ui.upgradeSpeedBtn = UpgradeButton(panel, "UpgradeSpeed", new Vector2(108, 0), texts.Get(TextIds.AbilitySpeed), AbilityKind.Speed, texts);
        ui.unlockAbilityBtn = UnlockButton(panel, texts);
        ui.upgradeForceBtn.Object.SetEnabled(false);
        ui.upgradeSpeedBtn.Object.SetEnabled(false);
        ui.unlockAbilityBtn.Object.SetEnabled(false);
        return ui;
    }

    /// <summary>A card in the middle of the row: "Abilities" over a video pill.</summary>
    private static UiButton UnlockButton(SceneObject panel, GameTexts texts)
    {
        var button = UiKit.Button(panel, "UnlockAbilities", UiKit.Center, Vector2.Zero, ButtonSize, "", ButtonStyle.Video);
        foreach (var img in button.Object.FindComponentsDownward<UiImage>(false)) img.CornerRadius = 36;
        var face = button.TintedGraphic!.Object;
        UiKit.Text(face, "Title", UiKit.Top, new Vector2(0, -20), new Vector2(196, 100), texts.Get(TextIds.AbilityTitle), 44, UiPalette.White, shadow: true, pivot: UiKit.Top);
        var pill = UiKit.Image(face, "Pill", UiKit.Bottom, new Vector2(0, 14), new Vector2(184, 64), UiColors.FromHex("#FFFFFFE0"), radius: 32, pivot: UiKit.Bottom).Object;
        UiKit.Label(pill, texts.Get(TextIds.AbilityUnlock), 40, UiPalette.Purple);
        return button;
    }

    private static UpgradeAbilityButton UpgradeButton(SceneObject panel, string name, Vector2 at, string title, AbilityKind kind, GameTexts texts)
    {
        var button = UiKit.Button(panel, name, UiKit.Center, at, ButtonSize, "", ButtonStyle.Info);
        // A card rather than a pill: it holds three lines.
        foreach (var img in button.Object.FindComponentsDownward<UiImage>(false)) img.CornerRadius = 36;
        var face = button.TintedGraphic!.Object;
        var upgrade = button.Object.AddComponent<UpgradeAbilityButton>();
        upgrade.kind = kind;
        upgrade.button = button;
        UiKit.Text(face, "Title", UiKit.Top, new Vector2(0, -12), new Vector2(196, 60), title, 46, UiPalette.White, shadow: true, pivot: UiKit.Top);
        upgrade.levelText = UiKit.Text(face, "Level", UiKit.Center, new Vector2(0, 8), new Vector2(196, 50), texts.Format(TextIds.AbilityLevel, 1), 38, UiPalette.Gold, shadow: true);

        // The three faces of the payment row share the bottom of the card.
        var price = UiKit.Image(face, "PriceButton", UiKit.Bottom, new Vector2(0, 14), new Vector2(184, 64), UiPalette.Bar, radius: 33, pivot: UiKit.Bottom).Object;
        HudLayout.CoinIcon(price, UiKit.Left, new Vector2(8, 0), 52, pivot: UiKit.Left);
        upgrade.priceText = UiKit.Text(price, "Price", UiKit.Right, new Vector2(-46, 0), new Vector2(100, 60), "50", 42, UiPalette.White, UiTextAlignment.Right, shadow: true, pivot: UiKit.Right);
        var arrow = UiKit.Image(price, "PriceArrow", UiKit.Right, new Vector2(-6, 0), new Vector2(40, 40), UiPalette.Green, radius: 20, pivot: UiKit.Right);
        UiKit.Label(arrow.Object, "↑", 34, UiPalette.White, shadow: true);
        upgrade.priceButton = price.Transform;
        upgrade.priceArrow = arrow.Transform;

        var video = UiKit.Image(face, "RvButton", UiKit.Bottom, new Vector2(0, 14), new Vector2(184, 64), UiPalette.Purple, radius: 33, pivot: UiKit.Bottom).Object;
        UiKit.Label(video, "▶", 40, UiPalette.White, shadow: true);
        video.SetEnabled(false);
        upgrade.rvButton = video.Transform;

        var max = UiKit.Image(face, "MaxButton", UiKit.Bottom, new Vector2(0, 14), new Vector2(184, 64), UiPalette.Gold, radius: 33, pivot: UiKit.Bottom).Object;
        UiKit.Label(max, texts.Get(TextIds.AbilityMax), 44, UiPalette.Ink);
        max.SetEnabled(false);
        upgrade.maxButton = max.Transform;
        return upgrade;
    }

    /// <summary>
    /// The win screen's unlock bar: one row under the continue button, clear of the native area
    /// that opens at the bottom of the screen.
    /// </summary>
    public static AbilityProgressUI ProgressBar(SceneObject winRoot, GameTexts texts)
    {
        var bar = UiKit.Image(winRoot, "AbilityProgress", new Vector2(0.5f, 0.276f), Vector2.Zero, new Vector2(820, 84), UiPalette.Bar, radius: 42).Object;
        var progress = bar.AddComponent<AbilityProgressUI>();
        UiKit.Text(bar, "Caption", UiKit.Left, new Vector2(30, 0), new Vector2(330, 70), texts.Get(TextIds.AbilityProgress), 40, UiPalette.White,
            UiTextAlignment.Left, shadow: true, pivot: UiKit.Left);
        var track = UiKit.Image(bar, "Track", UiKit.Right, new Vector2(-18, 0), new Vector2(430, 56), UiColors.FromHex("#0B1020"), radius: 28, pivot: UiKit.Right).Object;
        var fill = UiKit.Image(track, "Fill", UiKit.Center, Vector2.Zero, new Vector2(418, 44), UiPalette.Blue, radius: 22);
        fill.FillShape = FillShape.Horizontal;
        fill.FillFraction = 0;
        progress.progressRect = fill;
        progress.percentText = UiKit.Label(track, "0%", 40, UiPalette.White, shadow: true);
        return progress;
    }

    /// <summary>The full-screen offer, hidden; build it last so it covers the whole win screen.</summary>
    public static SceneObject Offer(SceneObject winRoot, GameTexts texts) => TakeOver(winRoot, texts);

    private static SceneObject TakeOver(SceneObject winRoot, GameTexts texts)
    {
        var root = UiKit.Fill(winRoot, "AbilityOffer").Object;
        var offer = root.AddComponent<AbilityUnlockRVTakeOver>();
        UiKit.Backdrop(root, "Dim", UiPalette.Dim, blocks: true);
        var card = UiKit.Card(root, "Card", UiKit.Center, Vector2.Zero, new Vector2(900, 1000)).Object;
        UiKit.Text(card, "Heading", UiKit.Top, new Vector2(0, -60), new Vector2(800, 110), texts.Get(TextIds.AbilityOfferTitle), 84, UiPalette.Ink, pivot: UiKit.Top);
        Badge(card, "ForceBadge", new Vector2(-170, 160), UiPalette.Orange, texts.Get(TextIds.AbilityForce), texts);
        Badge(card, "SpeedBadge", new Vector2(170, 160), UiPalette.Blue, texts.Get(TextIds.AbilitySpeed), texts);
        UiKit.Text(card, "Body", UiKit.Center, new Vector2(0, -85), new Vector2(800, 140), texts.Get(TextIds.AbilityOfferBody), 48, UiPalette.InkSoft);
        offer.claimButton = UiKit.Button(card, "Claim", UiKit.Bottom, new Vector2(0, 230), new Vector2(560, 140), texts.Get(TextIds.Claim), ButtonStyle.Video, 62);
        offer.noThanksButton = UiKit.Button(card, "NoThanks", UiKit.Bottom, new Vector2(0, 90), new Vector2(380, 100), texts.Get(TextIds.NoThanks), ButtonStyle.Quiet, 50);
        root.SetEnabled(false);
        return root;
    }

    private static void Badge(SceneObject card, string name, Vector2 at, Vector4 color, string label, GameTexts texts)
    {
        var disc = UiKit.Image(card, name, UiKit.Center, at, new Vector2(220, 220), color, radius: 110);
        UiKit.Label(disc.Object, label, 56, UiPalette.White, shadow: true);
        UiKit.Text(disc.Object, "Level", UiKit.Bottom, new Vector2(0, -8), new Vector2(220, 50), texts.Format(TextIds.AbilityLevel, 1), 40, UiPalette.Ink, pivot: UiKit.Top);
    }
}
