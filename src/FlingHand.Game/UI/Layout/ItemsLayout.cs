using System.Numerics;
using FlingHand.Game.Content.Templates;
using FlingHand.Game.Locale;
using FlingHand.Game.Tuning;
using FlingHand.Game.UI.Items;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>
/// The player-item card and the super-power button of the title, the super-power panel over it,
/// and the small-bomb button of play.
/// </summary>
public static class ItemsLayout
{
    public const int PanelSortOrder = 20;

    public sealed class Parts
    {
        public required PlayerItemsUI Items;
        public required SuperisePowerPanel Powers;
        public required UiButton PowersButton;
        public required SmallBombButtonUI Bomb;
        public required SceneObject PowersCanvas;
    }

    /// <summary>Builds the pieces into the title and the play buttons; the panel's canvas is spawned here.</summary>
    public static Parts Build(Engine engine, StartUI title, SceneObject playButtons, GameTexts texts)
    {
        var templates = Core.GameSession.Of(engine).Content.Templates;
        var items = ItemCard(title.Object, texts, templates.Find(ItemTemplates.UpgradeEffect));
        var powersCanvas = UiKit.CanvasRoot("PowersCanvas", PanelSortOrder).Object;
        var powers = PowerPanel(powersCanvas, texts, title, GameTuning.Of(engine).Items);
        // In the right column, under the level bar's next-level bubble and above the item card.
        var open = UiKit.RoundButton(title.Object, "SuperPowers", UiKit.TopRight, new Vector2(-85, -440), 124, "", ButtonStyle.Video);
        var face = open.TintedGraphic!.Object;
        UiKit.Image(face, "Icon", UiKit.Center, new Vector2(0, 12), new Vector2(76, 76), UiColors.White, radius: 40).Sprite = PowerIcons.Create()[2];
        UiKit.Text(face, "Caption", UiKit.Bottom, new Vector2(0, -36), new Vector2(200, 52), texts.Get(TextIds.SuperPower), 38, UiPalette.White, shadow: true);
        var opener = open.Object.AddComponent<SuperisePowerButton>();
        opener.button = open;
        opener.panel = powers;
        var bomb = BombButton(playButtons, texts);
        engine.Spawn(powersCanvas);
        engine.Spawn(Gameplay.Items.SuperPowerEffects.Create());
        return new Parts { Items = items, Powers = powers, PowersButton = open, Bomb = bomb, PowersCanvas = powersCanvas };
    }

    /// <summary>The item card at the title's right edge, between the level caption and the push view.</summary>
    private static PlayerItemsUI ItemCard(SceneObject titleRoot, GameTexts texts, ObjectTemplate? upgradeFx)
    {
        // The right edge between the power button and the push view, clear of the caption and its level dots.
        var root = UiKit.Node(titleRoot, "PlayerItems", UiKit.TopRight, new Vector2(-12, -610), new Vector2(250, 390), pivot: UiKit.TopRight).Object;
        var ui = root.AddComponent<PlayerItemsUI>();
        ui.upgradeFX = upgradeFx;

        var back = UiKit.Card(root, "Back", UiKit.Center, Vector2.Zero, new Vector2(250, 390), radius: 40);
        ui.backRect = back.Transform;
        var small = UiKit.Card(root, "BackSmall", UiKit.Top, Vector2.Zero, new Vector2(250, 180), radius: 40);
        ui.backRectSmall = small.Transform;
        UiKit.Image(small.Object, "Lock", UiKit.Top, new Vector2(0, -22), new Vector2(56, 56), UiPalette.Grey, radius: 28, pivot: UiKit.Top);
        ui.minLevelText = UiKit.Text(small.Object, "MinLevel", UiKit.Bottom, new Vector2(0, 16), new Vector2(220, 90), "", 34, UiPalette.Ink, pivot: UiKit.Bottom);

        var card = back.Object;
        ui.itemName = UiKit.Text(card, "Name", UiKit.Top, new Vector2(0, -16), new Vector2(220, 54), "", 42, UiPalette.Ink, pivot: UiKit.Top);
        var burst = UiKit.Image(card, "StarBurst", UiKit.Top, new Vector2(0, -70), new Vector2(116, 116), UiColors.FromHex("#FFC62960"), radius: 75);
        ui.starBurst = burst.Transform;
        ui.itemPictures.Add(BombPicture(card, UiKit.Top, new Vector2(0, -77), 0.85f));
        ui.itemPictures.Add(SawPicture(card, new Vector2(0, -72), 0.88f));
        ui.levelText = UiKit.Text(card, "Level", UiKit.Top, new Vector2(0, -194), new Vector2(200, 42), "", 36, UiPalette.Ink, pivot: UiKit.Top);
        ui.nextItemButton = UiKit.RoundButton(card, "NextItem", UiKit.Top, new Vector2(86, -110), 64, "→", ButtonStyle.Info, 36);

        var button = UiKit.Button(card, "Upgrade", UiKit.Bottom, new Vector2(0, 20), new Vector2(220, 100), "", ButtonStyle.Go, pivot: UiKit.Bottom);
        ui.upgradeButton = button;
        var bface = button.TintedGraphic!.Object;
        var buy = UiKit.Node(bface, "BuyFace", UiKit.Center, Vector2.Zero, new Vector2(220, 100)).Object;
        ui.buyText = UiKit.Text(buy, "Buy", UiKit.Top, new Vector2(0, -4), new Vector2(200, 44), texts.Get(TextIds.ItemBuy), 36, UiPalette.White, shadow: true, pivot: UiKit.Top);
        ui.buttonLayoutBuy = buy.Transform;
        var upgrade = UiKit.Node(bface, "UpgradeFace", UiKit.Center, Vector2.Zero, new Vector2(220, 100)).Object;
        UiKit.Text(upgrade, "Upgrade", UiKit.Top, new Vector2(0, -4), new Vector2(200, 44), texts.Get(TextIds.ItemUpgrade), 36, UiPalette.White, shadow: true, pivot: UiKit.Top);
        ui.buttonLayoutUpgrade = upgrade.Transform;
        HudLayout.CoinIcon(bface, UiKit.Center, new Vector2(-58, -22), 36);
        ui.priceText = UiKit.Text(bface, "Price", UiKit.Center, new Vector2(28, -22), new Vector2(130, 46), "", 40, UiPalette.White, UiTextAlignment.Left, shadow: true);

        var cover = UiKit.Image(card, "CantAfford", UiKit.Bottom, new Vector2(0, 20), new Vector2(220, 100), UiColors.FromHex("#2A1A0A70"), radius: 50, pivot: UiKit.Bottom);
        ui.cantAffordRect = cover.Transform;
        var max = UiKit.Image(card, "MaxLevel", UiKit.Bottom, new Vector2(0, 20), new Vector2(220, 100), UiPalette.Gold, radius: 50, pivot: UiKit.Bottom);
        UiKit.Label(max.Object, texts.Get(TextIds.ItemMax), 48, UiPalette.White, shadow: true);
        ui.maxLevel = max.Transform;
        // Left of the card, pointing at the buy button.
        var arrow = UiKit.Text(root, "TutorialArrow", UiKit.BottomLeft, new Vector2(-40, 70), new Vector2(80, 80), "→", 72, UiPalette.Gold, shadow: true);
        arrow.Object.AddComponent<Pulse>();
        ui.tutorialArrow = arrow.Transform;
        return ui;
    }

    /// <summary>The modal panel with one toggle per super power.</summary>
    private static SuperisePowerPanel PowerPanel(SceneObject canvas, GameTexts texts, StartUI title, ItemTuning tuning)
    {
        var panel = UiKit.Fill(canvas, "SuperisePowerPanel").Object;
        var component = panel.AddComponent<SuperisePowerPanel>();
        component.startUI = title;
        var dim = UiKit.Backdrop(panel, "Dim", UiPalette.Dim, blocks: true);
        var dimButton = dim.Object.AddComponent<UiButton>();
        dimButton.NormalTint = dimButton.PressedTint = UiColors.White;
        component.backdropButton = dimButton;
        var card = UiKit.Card(panel, "Card", UiKit.Center, new Vector2(0, 40), new Vector2(940, 1260)).Object;
        UiKit.Text(card, "Title", UiKit.Top, new Vector2(0, -55), new Vector2(700, 110), texts.Get(TextIds.PowersTitle), 76, UiPalette.Ink, pivot: UiKit.Top);
        component.closeButton = UiKit.RoundButton(card, "Close", UiKit.TopRight, new Vector2(-70, -70), 110, "×", ButtonStyle.Danger, 70);

        var group = card.AddComponent<UiToggleGroup>();
        var icons = PowerIcons.Create();
        (string name, string desc, string unlock, int target)[] powers =
        {
            (TextIds.Power1Name, TextIds.Power1Description, TextIds.Power1Unlock, tuning.ExplosiveGrabUnlockLevel),
            (TextIds.Power2Name, TextIds.Power2Description, TextIds.Power2Unlock, tuning.InstantKillUnlockHands),
            (TextIds.Power3Name, TextIds.Power3Description, TextIds.Power3Unlock, tuning.MagicFingerUnlockScore),
        };
        for (int i = 0; i < powers.Length; i++)
        {
            var p = powers[i];
            var row = UiKit.Image(card, "Power" + (i + 1), UiKit.Top, new Vector2(0, -220 - i * 320), new Vector2(840, 290), UiColors.FromHex("#F3E3C4"), radius: 44, blocks: true, pivot: UiKit.Top);
            var toggle = row.Object.AddComponent<UiToggle>();
            toggle.TintedGraphic = row;
            toggle.Group = group;
            var item = row.Object.AddComponent<SuperisePowerItem>();
            item.m_toggle = toggle;
            item.powerState = i + 1;
            item.unlockTarget = p.target;

            var select = UiKit.Image(row.Object, "Selected", UiKit.Center, Vector2.Zero, new Vector2(840, 290), UiPalette.Green, radius: 44);
            UiKit.Image(select.Object, "Inner", UiKit.Center, Vector2.Zero, new Vector2(824, 274), UiColors.FromHex("#E4F6E4"), radius: 38);
            item.m_select = select.Object;
            UiKit.Image(row.Object, "Icon", UiKit.Left, new Vector2(30, 0), new Vector2(170, 170), UiColors.White, radius: 85, pivot: UiKit.Left).Sprite = icons[i];
            UiKit.Text(row.Object, "Name", UiKit.TopLeft, new Vector2(230, -30), new Vector2(390, 70), texts.Get(p.name), 54, UiPalette.Ink, UiTextAlignment.Left, pivot: UiKit.TopLeft);
            UiKit.Text(row.Object, "Description", UiKit.TopLeft, new Vector2(230, -110), new Vector2(580, 100), texts.Get(p.desc), 38, UiPalette.InkSoft, UiTextAlignment.Left, pivot: UiKit.TopLeft);

            var chosen = UiKit.Image(select.Object, "ChosenMark", UiKit.TopRight, new Vector2(-24, -28), new Vector2(190, 70), UiPalette.Green, radius: 35, pivot: UiKit.TopRight);
            UiKit.Label(chosen.Object, texts.Get(TextIds.PowerChosen), 38, UiPalette.White, shadow: true);
            var choose = UiKit.Image(row.Object, "ChooseMark", UiKit.TopRight, new Vector2(-24, -28), new Vector2(190, 70), UiPalette.Orange, radius: 35, pivot: UiKit.TopRight);
            UiKit.Label(choose.Object, texts.Get(TextIds.PowerChoose), 38, UiPalette.White, shadow: true);
            item.m_choose = choose.Object;

            var locked = UiKit.Image(row.Object, "Lock", UiKit.Center, Vector2.Zero, new Vector2(840, 290), UiColors.FromHex("#3A3F52B8"), radius: 44);
            UiKit.Text(locked.Object, "Condition", UiKit.BottomRight, new Vector2(-30, 26), new Vector2(440, 60),
                texts.Format(p.unlock, p.target.ToString(System.Globalization.CultureInfo.InvariantCulture)), 40, UiPalette.White, UiTextAlignment.Right, shadow: true, pivot: UiKit.BottomRight);
            item.unLockText = UiKit.Text(locked.Object, "Progress", UiKit.TopRight, new Vector2(-30, -28), new Vector2(220, 64), "", 44, UiPalette.Gold, UiTextAlignment.Right, shadow: true, pivot: UiKit.TopRight);
            item.m_lock = locked.Object;
        }
        panel.SetEnabled(false);
        return component;
    }

    /// <summary>The small-bomb button at the lower left of play, mirrored from the power button.</summary>
    private static SmallBombButtonUI BombButton(SceneObject playButtons, GameTexts texts)
    {
        var root = UiKit.Node(playButtons, "SmallBomb", UiKit.BottomLeft, new Vector2(130, 320), new Vector2(240, 260)).Object;
        var ui = root.AddComponent<SmallBombButtonUI>();
        var coin = UiKit.RoundButton(root, "CoinButton", UiKit.Center, new Vector2(0, 30), 170, "", ButtonStyle.Primary);
        BombPicture(coin.TintedGraphic!.Object, UiKit.Center, Vector2.Zero, 0.8f);
        ui.coinButton = coin.Transform;
        var video = UiKit.RoundButton(root, "VideoButton", UiKit.Center, new Vector2(0, 30), 170, "", ButtonStyle.Video);
        BombPicture(video.TintedGraphic!.Object, UiKit.Center, Vector2.Zero, 0.8f);
        var badge = UiKit.Image(video.TintedGraphic!.Object, "AdBadge", UiKit.TopLeft, new Vector2(-6, 6), new Vector2(84, 50), UiPalette.Gold, radius: 12, pivot: UiKit.TopLeft);
        UiKit.Label(badge.Object, texts.Get(TextIds.AdBadge), 32, UiPalette.Ink);
        ui.RVbutton = video.Transform;
        var plus = UiKit.Image(root, "Plus", UiKit.Center, new Vector2(66, 92), new Vector2(60, 60), UiPalette.Green, radius: 30);
        UiKit.Label(plus.Object, "+", 52, UiPalette.White, shadow: true);
        ui.plus = plus.Transform;
        var priceRow = UiKit.Image(root, "PriceRow", UiKit.Bottom, new Vector2(0, 0), new Vector2(200, 64), UiPalette.Bar, radius: 32, pivot: UiKit.Bottom);
        HudLayout.CoinIcon(priceRow.Object, UiKit.Center, new Vector2(-60, 0), 44);
        ui.priceRow = priceRow.Transform;
        ui.priceText = UiKit.Text(priceRow.Object, "Price", UiKit.Center, new Vector2(22, 0), new Vector2(130, 60), "", 46, UiPalette.White, UiTextAlignment.Left, shadow: true);
        var min = UiKit.Image(root, "MinLevel", UiKit.Center, new Vector2(0, 30), new Vector2(240, 120), UiPalette.Bar, radius: 40);
        UiKit.Text(min.Object, "Text", UiKit.Center, Vector2.Zero, new Vector2(220, 110), texts.Format(TextIds.UnlocksAtLevel, (Core.MainScene.BombMinLevelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            36, UiPalette.White, shadow: true);
        min.Object.SetEnabled(false);
        ui.minLevelText = min.Transform;
        var arrow = UiKit.Text(root, "Arrow", UiKit.Top, new Vector2(0, 50), new Vector2(90, 90), "↓", 80, UiPalette.Gold, shadow: true);
        arrow.Object.AddComponent<Pulse>();
        ui.arrow = arrow.Transform;
        return ui;
    }

    /// <summary>A round black bomb with a gold band and a lit fuse, drawn with the kit's shapes.</summary>
    public static SceneObject BombPicture(SceneObject parent, Vector2 anchor, Vector2 at, float scale = 1f)
    {
        var root = UiKit.Node(parent, "BombPicture", anchor, at, new Vector2(120, 120) * scale).Object;
        UiKit.Image(root, "Fuse", UiKit.Center, new Vector2(22, 44) * scale, new Vector2(12, 40) * scale, UiColors.FromHex("#C89A5A"), radius: 6 * scale);
        UiKit.Image(root, "Spark", UiKit.Center, new Vector2(26, 66) * scale, new Vector2(26, 26) * scale, UiPalette.Gold, radius: 13 * scale);
        UiKit.Image(root, "Shell", UiKit.Center, new Vector2(0, -8) * scale, new Vector2(100, 100) * scale, UiColors.FromHex("#2B2F3A"), radius: 50 * scale);
        UiKit.Image(root, "Band", UiKit.Center, new Vector2(0, -8) * scale, new Vector2(100, 16) * scale, UiPalette.Gold, radius: 8 * scale);
        UiKit.Image(root, "Shine", UiKit.Center, new Vector2(-22, 14) * scale, new Vector2(24, 24) * scale, UiColors.FromHex("#FFFFFF60"), radius: 12 * scale);
        return root;
    }

    /// <summary>A steel blade with teeth round a blue hub.</summary>
    public static SceneObject SawPicture(SceneObject parent, Vector2 at, float scale = 1f)
    {
        var root = UiKit.Node(parent, "SawPicture", UiKit.Top, at, new Vector2(120, 120) * scale).Object;
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            UiKit.Image(root, "Tooth", UiKit.Center, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 54 * scale, new Vector2(22, 22) * scale, UiColors.FromHex("#B9C2CF"), radius: 4 * scale);
        }
        UiKit.Image(root, "Blade", UiKit.Center, Vector2.Zero, new Vector2(104, 104) * scale, UiColors.FromHex("#E8EEF6"), radius: 52 * scale);
        UiKit.Image(root, "Ring", UiKit.Center, Vector2.Zero, new Vector2(70, 70) * scale, UiColors.FromHex("#C9D2DE"), radius: 35 * scale);
        UiKit.Image(root, "Hub", UiKit.Center, Vector2.Zero, new Vector2(36, 36) * scale, UiPalette.Blue, radius: 18 * scale);
        return root;
    }
}
