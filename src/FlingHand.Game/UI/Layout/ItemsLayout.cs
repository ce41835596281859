/*
 * Builds the title's two shop-like buttons, the modal panels behind them and the bomb button, and
 * wires them to their components. Build makes the panels first, because TitleButton needs a panel
 * to open and because ItemPanel also creates the PlayerItemsUI that is later attached to the
 * title. The panels live on a canvas that Build spawns itself, while the buttons hang under the
 * title and the play buttons, which the caller spawns afterwards. Panels are built disabled and
 * wait for their opener. Alternative faces, such as buy and upgrade or coin and video, are stacked
 * in one place and handed to the component as separate references.
 */
using System.Numerics;
using FlingHand.Game.Content.Templates;
using FlingHand.Game.Locale;
using FlingHand.Game.Tuning;
using FlingHand.Game.UI.Items;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>
/// The title's item and super-power buttons with the panels they open, and the small-bomb button
/// of play.
/// </summary>
public static class ItemsLayout
{
    /// <summary>
    /// Above the HUD canvas at 0 and the tutorials at GameScreens.TutorialSortOrder, 15, so an open
    /// panel covers both.
    /// </summary>
    public const int PanelSortOrder = 20;

    /// <summary>
    /// The pieces belong to different trees: the two panels sit under PanelsCanvas, already spawned
    /// when this is returned, while Items, its button and the powers button are under the title,
    /// and Bomb is under the play buttons.
    /// </summary>
    public sealed class Parts
    {
        public required PlayerItemsUI Items;
        public required PlayerItemsPanel ItemsPanel;
        public required SuperisePowerPanel Powers;
        public required UiButton ItemsButton;
        public required UiButton PowersButton;
        public required SmallBombButtonUI Bomb;
        public required SceneObject PanelsCanvas;
    }

    /// <summary>Builds the pieces into the title and the play buttons; the panels' canvas is spawned here.</summary>
    public static Parts Build(Engine engine, StartUI title, SceneObject playButtons, GameTexts texts)
    {
        // The engine's game session must already have its content, since the upgrade effect is
        // looked up among the templates here.
        var templates = Core.GameSession.Of(engine).Content.Templates;
        var canvas = UiKit.CanvasRoot("TitlePanels", PanelSortOrder).Object;
        // The item component comes back filled in but not yet attached to an object; it is added
        // to the title further down.
        var itemsPanel = ItemPanel(canvas, texts, title, out var items);
        items.upgradeFX = templates.Find(ItemTemplates.UpgradeEffect);
        var powers = PowerPanel(canvas, texts, title, GameTuning.Of(engine).Items);

        // The right column under the coin counter, clear of the level bar's next-level bubble: the two title buttons.
        var itemsRoot = UiKit.Node(title.Object, "PlayerItems", UiKit.TopRight, new Vector2(-95, -205), new Vector2(110, 110), pivot: UiKit.Center).Object;
        var itemsButton = TitleButton(itemsRoot, "ItemsButton", Vector2.Zero, ButtonStyle.Go, texts.Get(TextIds.ItemsTitle), itemsPanel);
        BombPicture(itemsButton.TintedGraphic!.Object, UiKit.Center, new Vector2(0, 6), 0.62f);
        // The component sits on the button: it sets up with the title whether the panel is open or not.
        var ui = itemsRoot.AddComponent(items);
        // The component is not inside the panel, so it needs this reference to reach it.
        ui.panelRoot = itemsPanel.Object;
        var arrow = UiKit.Text(itemsRoot, "TutorialArrow", UiKit.Center, new Vector2(-100, 0), new Vector2(80, 80), "→", 72, UiPalette.Gold, shadow: true);
        arrow.Object.AddComponent<Pulse>();
        ui.tutorialArrow = arrow.Transform;

        // Sits 135 units below the item button, which leaves 25 units between the two 110-unit
        // boxes. Moving one means moving the other, along with the coin counter above, whose box
        // ends 137 units down where the item box begins at 150.
        var powersRoot = UiKit.Node(title.Object, "SuperPowersButton", UiKit.TopRight, new Vector2(-95, -340), new Vector2(110, 110), pivot: UiKit.Center).Object;
        var powersButton = TitleButton(powersRoot, "SuperPowers", Vector2.Zero, ButtonStyle.Video, texts.Get(TextIds.SuperPower), powers);
        // Index 2 is the star, the same picture that the third row of the power panel shows.
        UiKit.Image(powersButton.TintedGraphic!.Object, "Icon", UiKit.Center, Vector2.Zero, new Vector2(70, 70), UiColors.White, radius: 35).Sprite = PowerIcons.Create()[2];

        var bomb = BombButton(playButtons, texts);
        // Spawned only after both panels have been built and switched off, so neither appears open
        // at first.
        engine.Spawn(canvas);
        engine.Spawn(Gameplay.Items.SuperPowerEffects.Create());
        return new Parts { Items = ui, ItemsPanel = itemsPanel, Powers = powers, ItemsButton = itemsButton, PowersButton = powersButton, Bomb = bomb, PanelsCanvas = canvas };
    }

    /// <summary>
    /// The opener works on the TitleModal base type, so the item and power panels share this one
    /// path. The round button itself gets no text; the caption is a separate line near its lower
    /// edge.
    /// </summary>
    private static UiButton TitleButton(SceneObject parent, string name, Vector2 at, ButtonStyle style, string caption, TitleModal panel)
    {
        var button = UiKit.RoundButton(parent, name, UiKit.Center, at, 104, "", style);
        UiKit.Text(button.Object, "Caption", UiKit.Bottom, new Vector2(0, -26), new Vector2(200, 46), caption, 34, UiPalette.White, shadow: true);
        var opener = button.Object.AddComponent<TitleModalButton>();
        opener.button = button;
        opener.panel = panel;
        return button;
    }

    /// <summary>The item panel: the offered item large, its level, the buy or upgrade button and the next-item arrow.</summary>
    private static PlayerItemsPanel ItemPanel(SceneObject canvas, GameTexts texts, StartUI title, out PlayerItemsUI ui)
    {
        var panel = UiKit.Fill(canvas, "PlayerItemsPanel").Object;
        var modal = panel.AddComponent<PlayerItemsPanel>();
        modal.startUI = title;
        modal.backdropButton = DimBackdrop(panel);
        var card = UiKit.Card(panel, "Card", UiKit.Center, new Vector2(0, 40), new Vector2(760, 1000)).Object;
        modal.closeButton = UiKit.RoundButton(card, "Close", UiKit.TopRight, new Vector2(-70, -70), 110, "×", ButtonStyle.Danger, 70);
        // Created without an object on purpose: its fields are filled here, while Build decides
        // where it lives. Attached inside this panel, it would be disabled together with it.
        ui = new PlayerItemsUI();
        ui.itemName = UiKit.Text(card, "Name", UiKit.Center, new Vector2(0, 400), new Vector2(500, 100), "", 72, UiPalette.Ink);

        // Holds what is shown for an available item. The "Locked" node further down is its sibling
        // of equal size, so the two can be switched as wholes while the name and close button,
        // which belong to the card, remain.
        var content = UiKit.Node(card, "Content", UiKit.Center, Vector2.Zero, new Vector2(760, 1000)).Object;
        ui.backRect = content.Transform;
        var burst = UiKit.Image(content, "StarBurst", UiKit.Center, new Vector2(0, 170), new Vector2(300, 300), UiColors.FromHex("#FFC62960"), radius: 150);
        ui.starBurst = burst.Transform;
        // Index 0 is the bomb and index 1 the saw. They lie on the same spot, so one is meant to
        // be visible at a time. A scale of 2.2 makes each box 264 units, inside the 300-unit
        // burst.
        ui.itemPictures.Add(BombPicture(content, UiKit.Center, new Vector2(0, 170), 2.2f));
        ui.itemPictures.Add(SawPicture(content, UiKit.Center, new Vector2(0, 170), 2.2f));
        ui.nextItemButton = UiKit.RoundButton(content, "NextItem", UiKit.Center, new Vector2(270, 170), 110, "→", ButtonStyle.Info, 60);
        ui.levelText = UiKit.Text(content, "Level", UiKit.Center, new Vector2(0, -40), new Vector2(400, 80), "", 60, UiPalette.Ink);

        // One button serves for buying and upgrading. Its own text is empty because the wording
        // comes from the two faces laid over it.
        var button = UiKit.Button(content, "Upgrade", UiKit.Center, new Vector2(0, -220), new Vector2(440, 150), "", ButtonStyle.Go);
        ui.upgradeButton = button;
        var face = button.TintedGraphic!.Object;
        var buy = UiKit.Node(face, "BuyFace", UiKit.Center, Vector2.Zero, new Vector2(440, 150)).Object;
        ui.buyText = UiKit.Text(buy, "Buy", UiKit.Top, new Vector2(0, -10), new Vector2(400, 64), texts.Get(TextIds.ItemBuy), 52, UiPalette.White, shadow: true, pivot: UiKit.Top);
        ui.buttonLayoutBuy = buy.Transform;
        // This label is not kept in a field, unlike the buy label, so its wording stays as set
        // here.
        var upgrade = UiKit.Node(face, "UpgradeFace", UiKit.Center, Vector2.Zero, new Vector2(440, 150)).Object;
        UiKit.Text(upgrade, "Upgrade", UiKit.Top, new Vector2(0, -10), new Vector2(400, 64), texts.Get(TextIds.ItemUpgrade), 52, UiPalette.White, shadow: true, pivot: UiKit.Top);
        ui.buttonLayoutUpgrade = upgrade.Transform;
        // Coin and price are children of the button's face and not of either layout, so they stay
        // visible whichever one is shown. They fill the lower half: the labels end 1 unit above
        // the centre and the price box starts 2 below it.
        HudLayout.CoinIcon(face, UiKit.Center, new Vector2(-70, -34), 56);
        ui.priceText = UiKit.Text(face, "Price", UiKit.Center, new Vector2(50, -34), new Vector2(180, 64), "", 58, UiPalette.White, UiTextAlignment.Left, shadow: true);
        // The cover and the "MaxLevel" plate have the button's exact place and size and come after
        // it, so either hides it when enabled. The cover is translucent and lets the price show
        // through; the plate is opaque gold. Move or resize the three together.
        var cover = UiKit.Image(content, "CantAfford", UiKit.Center, new Vector2(0, -220), new Vector2(440, 150), UiColors.FromHex("#2A1A0A70"), radius: 75);
        ui.cantAffordRect = cover.Transform;
        var max = UiKit.Image(content, "MaxLevel", UiKit.Center, new Vector2(0, -220), new Vector2(440, 150), UiPalette.Gold, radius: 75);
        UiKit.Label(max.Object, texts.Get(TextIds.ItemMax), 72, UiPalette.White, shadow: true);
        ui.maxLevel = max.Transform;

        var locked = UiKit.Node(card, "Locked", UiKit.Center, Vector2.Zero, new Vector2(760, 1000)).Object;
        ui.backRectSmall = locked.Transform;
        BombPicture(locked, UiKit.Center, new Vector2(0, 150), 2.2f);
        UiKit.Image(locked, "Shade", UiKit.Center, new Vector2(0, 150), new Vector2(300, 300), UiColors.FromHex("#3A3F52B8"), radius: 150);
        ui.minLevelText = UiKit.Text(locked, "MinLevel", UiKit.Center, new Vector2(0, -150), new Vector2(640, 100), "", 64, UiPalette.Ink);
        // The panel starts with the available view; the locked one is enabled when needed.
        locked.SetEnabled(false);
        panel.SetEnabled(false);
        return modal;
    }

    /// <summary>
    /// Makes the dimmed area round a card into a button, which the panels keep as their
    /// backdropButton. It blocks the pointer, so taps do not reach the title below. Normal and
    /// pressed tints are equal, because otherwise the whole screen would change colour at a touch.
    /// </summary>
    private static UiButton DimBackdrop(SceneObject panel)
    {
        var dim = UiKit.Backdrop(panel, "Dim", UiPalette.Dim, blocks: true);
        var button = dim.Object.AddComponent<UiButton>();
        button.NormalTint = button.PressedTint = UiColors.White;
        return button;
    }

    /// <summary>The modal panel with one toggle per super power.</summary>
    private static SuperisePowerPanel PowerPanel(SceneObject canvas, GameTexts texts, StartUI title, ItemTuning tuning)
    {
        var panel = UiKit.Fill(canvas, "SuperisePowerPanel").Object;
        var component = panel.AddComponent<SuperisePowerPanel>();
        component.startUI = title;
        component.backdropButton = DimBackdrop(panel);
        var card = UiKit.Card(panel, "Card", UiKit.Center, new Vector2(0, 40), new Vector2(940, 1260)).Object;
        UiKit.Text(card, "Title", UiKit.Top, new Vector2(0, -55), new Vector2(700, 110), texts.Get(TextIds.PowersTitle), 76, UiPalette.Ink, pivot: UiKit.Top);
        component.closeButton = UiKit.RoundButton(card, "Close", UiKit.TopRight, new Vector2(-70, -70), 110, "×", ButtonStyle.Danger, 70);

        // The group lives on the card and each row's toggle joins it, which ties the three choices
        // together.
        var group = card.AddComponent<UiToggleGroup>();
        var icons = PowerIcons.Create();
        (string name, string desc, string unlock, int target)[] powers =
        {
            (TextIds.Power1Name, TextIds.Power1Description, TextIds.Power1Unlock, tuning.ExplosiveGrabUnlockLevel),
            (TextIds.Power2Name, TextIds.Power2Description, TextIds.Power2Unlock, tuning.InstantKillUnlockHands),
            (TextIds.Power3Name, TextIds.Power3Description, TextIds.Power3Unlock, tuning.MagicFingerUnlockScore),
        };
        // The loop index drives everything in a row: texts and target from the table, the icon
        // from PowerIcons and the state number. The table and PowerIcons.Create must therefore
        // keep the same order. The targets count different things: a level, a number of hands and
        // a score.
        for (int i = 0; i < powers.Length; i++)
        {
            var p = powers[i];
            // Rows are 290 high at steps of 320, so they start at 220, 540 and 860 below the
            // card's top with gaps of 30. The last ends at 1150 of 1260; a fourth would not fit
            // without a taller card. The row blocks the pointer because it is the surface the
            // toggle is pressed on.
            var row = UiKit.Image(card, "Power" + (i + 1), UiKit.Top, new Vector2(0, -220 - i * 320), new Vector2(840, 290), UiColors.FromHex("#F3E3C4"), radius: 44, blocks: true, pivot: UiKit.Top);
            var toggle = row.Object.AddComponent<UiToggle>();
            toggle.TintedGraphic = row;
            toggle.Group = group;
            var item = row.Object.AddComponent<SuperisePowerItem>();
            item.m_toggle = toggle;
            // Power states count from 1, while the icons count from 0: the second row has state 2
            // and icon 1.
            item.powerState = i + 1;
            item.unlockTarget = p.target;

            // Made straight after the row so that it lies under the icon and texts. The pale inner
            // plate is 16 units smaller each way, leaving a green border of 8.
            var select = UiKit.Image(row.Object, "Selected", UiKit.Center, Vector2.Zero, new Vector2(840, 290), UiPalette.Green, radius: 44);
            UiKit.Image(select.Object, "Inner", UiKit.Center, Vector2.Zero, new Vector2(824, 274), UiColors.FromHex("#E4F6E4"), radius: 38);
            item.m_select = select.Object;
            UiKit.Image(row.Object, "Icon", UiKit.Left, new Vector2(30, 0), new Vector2(170, 170), UiColors.White, radius: 85, pivot: UiKit.Left).Sprite = icons[i];
            UiKit.Text(row.Object, "Name", UiKit.TopLeft, new Vector2(230, -30), new Vector2(390, 70), texts.Get(p.name), 54, UiPalette.Ink, UiTextAlignment.Left, pivot: UiKit.TopLeft);
            UiKit.Text(row.Object, "Description", UiKit.TopLeft, new Vector2(230, -110), new Vector2(580, 100), texts.Get(p.desc), 38, UiPalette.InkSoft, UiTextAlignment.Left, pivot: UiKit.TopLeft);

            // A child of the selection plate, so it appears and disappears with it and needs no
            // field of its own. The "choose" mark below takes the same corner but belongs to the
            // row, so the item gets a reference to switch it separately.
            var chosen = UiKit.Image(select.Object, "ChosenMark", UiKit.TopRight, new Vector2(-24, -28), new Vector2(190, 70), UiPalette.Green, radius: 35, pivot: UiKit.TopRight);
            UiKit.Label(chosen.Object, texts.Get(TextIds.PowerChosen), 38, UiPalette.White, shadow: true);
            var choose = UiKit.Image(row.Object, "ChooseMark", UiKit.TopRight, new Vector2(-24, -28), new Vector2(190, 70), UiPalette.Orange, radius: 35, pivot: UiKit.TopRight);
            UiKit.Label(choose.Object, texts.Get(TextIds.PowerChoose), 38, UiPalette.White, shadow: true);
            item.m_choose = choose.Object;

            // Comes last in the row to shade all that was laid before it; being translucent, it
            // leaves the name and description readable. The condition is formatted once with the
            // same target the item received, so text and rule agree, while the progress text
            // starts empty and is reached through unLockText.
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
        // The coin and video buttons have the same place and size, and neither is switched off
        // here. The component holds both transforms so that it can show the one that applies.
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
        // Stands outside both buttons, so the price can be hidden without touching either of them.
        var priceRow = UiKit.Image(root, "PriceRow", UiKit.Bottom, new Vector2(0, 0), new Vector2(200, 64), UiPalette.Bar, radius: 32, pivot: UiKit.Bottom);
        HudLayout.CoinIcon(priceRow.Object, UiKit.Center, new Vector2(-60, 0), 44);
        ui.priceRow = priceRow.Transform;
        ui.priceText = UiKit.Text(priceRow.Object, "Price", UiKit.Center, new Vector2(22, 0), new Vector2(130, 60), "", 46, UiPalette.White, UiTextAlignment.Left, shadow: true);
        // Wider than the 170-unit buttons and centred on them, so it lies across whichever is
        // visible. The constant is a level index and players read level numbers, hence the added
        // 1: an index of 4 would read as level 5. The text is set once, at build time.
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
        // Scale multiplies positions, sizes and radii alike, so the proportions hold at any size.
        // The spark reaches 79 units above the centre at scale 1, beyond the 60 of the box; at 2.2
        // it sticks out by about 42, so leave room above.
        var root = UiKit.Node(parent, "BombPicture", anchor, at, new Vector2(120, 120) * scale).Object;
        UiKit.Image(root, "Fuse", UiKit.Center, new Vector2(22, 44) * scale, new Vector2(12, 40) * scale, UiColors.FromHex("#C89A5A"), radius: 6 * scale);
        UiKit.Image(root, "Spark", UiKit.Center, new Vector2(26, 66) * scale, new Vector2(26, 26) * scale, UiPalette.Gold, radius: 13 * scale);
        // Painted after the fuse to hide its lower end: the shell's top is at 42 while the fuse
        // begins at 24. The band shares the shell's centre and is exactly as wide as its diameter.
        UiKit.Image(root, "Shell", UiKit.Center, new Vector2(0, -8) * scale, new Vector2(100, 100) * scale, UiColors.FromHex("#2B2F3A"), radius: 50 * scale);
        UiKit.Image(root, "Band", UiKit.Center, new Vector2(0, -8) * scale, new Vector2(100, 16) * scale, UiPalette.Gold, radius: 8 * scale);
        UiKit.Image(root, "Shine", UiKit.Center, new Vector2(-22, 14) * scale, new Vector2(24, 24) * scale, UiColors.FromHex("#FFFFFF60"), radius: 12 * scale);
        return root;
    }

    /// <summary>A steel blade with teeth round a blue hub.</summary>
    public static SceneObject SawPicture(SceneObject parent, Vector2 anchor, Vector2 at, float scale = 1f)
    {
        var root = UiKit.Node(parent, "SawPicture", anchor, at, new Vector2(120, 120) * scale).Object;
        // Twelve teeth at steps of 30 degrees, centred 54 units out. They are upright squares, not
        // turned to follow the circle, and the small radius softens their corners.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            UiKit.Image(root, "Tooth", UiKit.Center, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 54 * scale, new Vector2(22, 22) * scale, UiColors.FromHex("#B9C2CF"), radius: 4 * scale);
        }
        // Must follow the teeth: with a radius of 52 it covers their inner halves, so about 13
        // units of the tooth at angle 0 show beyond the edge. Ring and hub then go on top, each
        // smaller than the last.
        UiKit.Image(root, "Blade", UiKit.Center, Vector2.Zero, new Vector2(104, 104) * scale, UiColors.FromHex("#E8EEF6"), radius: 52 * scale);
        UiKit.Image(root, "Ring", UiKit.Center, Vector2.Zero, new Vector2(70, 70) * scale, UiColors.FromHex("#C9D2DE"), radius: 35 * scale);
        UiKit.Image(root, "Hub", UiKit.Center, Vector2.Zero, new Vector2(36, 36) * scale, UiPalette.Blue, radius: 18 * scale);
        return root;
    }
}
