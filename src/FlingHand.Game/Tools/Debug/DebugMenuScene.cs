/*
 * Assembles the debug menu's object tree in a single pass of Build and hands it to the engine at
 * the end. The DebugMenu component is made early because later steps store labels, button groups
 * and switches in its fields and bind taps to its methods. The helpers below Build place a label,
 * a tappable plate, a grid cell or a group of buttons, and the confirmation panel is made from the
 * same pieces. Positions are in camera units, with y running from 10 at the top to -10 at the
 * bottom and a smaller z lying nearer the camera.
 */
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Tools.AutoTest;
using FlingHand.Game.UI;
using FlingHand.Game.UI.Layout;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tools.Debug;

/// <summary>
/// Builds the scene "DebugMenu": an orthographic "UICamera" 20 units tall and rows of in-world
/// buttons for levels, hand skins, languages, level groups, switches, progress edits and starts.
/// </summary>
public static class DebugMenuScene
{
    public const string Name = Core.SceneNames.DebugMenu;
    /// <summary>
    /// The order here is the order of the buttons from left to right, and each code serves as the
    /// button's text and as its valueString. Eight entries fill the row from x = -4.9 to 4.9, so a
    /// longer list needs a smaller step in Build.
    /// </summary>
    public static readonly IReadOnlyList<string> Languages = new[] { "ZH", "ZT", "EN", "FR", "DE", "ES", "JA", "KO" };

    private static readonly Rgba Panel = Rgba.FromHex("#1B2340");
    private static readonly Rgba Plain = Rgba.FromHex("#3A4A7A");
    private static readonly Rgba Go = Rgba.FromHex("#3CC86E");
    private static readonly Rgba Danger = Rgba.FromHex("#F2545B");
    private static readonly Rgba Gold = Rgba.FromHex("#FFC629");
    private static readonly Rgba Chosen = Rgba.FromHex("#FFC629");

    public static void Build(Engine engine)
    {
        // The services come first because the rows below read the levels and the skins from gm.
        var gm = CoreObjects.SpawnServices(engine);
        GameScreens.EnsureFacade(engine);
        var root = new SceneObject("DebugMenu") { Layer = LayerTable.Interface };
        var camObject = root.CreateChild("UICamera", new Vector3(0, 0, -10));
        camObject.Tag = GameTags.UICamera;
        // DrawnLayers is a bit mask with the Interface bit alone set, so a visible object that is
        // not put on that layer would not be drawn. This is why the helpers set Layer on what they
        // create.
        var camera = camObject.AddComponent(new Camera
        {
            Orthographic = true, OrthographicHalfHeight = 10f, Clear = CameraClear.FillColor, ClearColor = Panel,
            DrawnLayers = 1 << LayerTable.Interface, NearClip = 0.1f, FarClip = 40f,
        });
        var menu = root.AddComponent<DebugMenu>();
        menu.UICamera = camera;
        menu.autoTestingTemplate = AutoTestTemplate.Template;

        // Ten quick taps on the title open the publisher's own debug dialog.
        var title = Button<MultiTap5Button>(root, "PublisherDebug", "", new Vector2(0, 9.2f), new Vector2(6f, 0.9f), Panel, null);
        // The title button was given an empty label, so Button made no text for it. This label
        // takes its place at size 0.6, above the 0.34 that Button allows.
        Label(title.Object, "Title", "DEBUG MENU", Vector2.Zero, 0.6f, Gold);
        var date = Label(root, "BuildDate", "", new Vector2(-3.6f, 8.4f), 0.3f, Rgba.White);
        date.Object.AddComponent<BuildDate>();
        var fps = Label(root, "Fps", "FPS:", new Vector2(3.8f, 8.4f), 0.3f, Rgba.White);
        fps.Object.AddComponent(new FpsCounter { _fpsText = fps });

        menu.levelIndexText = Label(root, "LevelIndex", "LEVEL 1", new Vector2(0, 7.5f), 0.5f, Rgba.White);
        Button<SimpleButton>(root, "Minus10", "-10", new Vector2(-4.2f, 7.5f), new Vector2(1.2f, 0.8f), Plain, menu.DecreaseLevelIndex10);
        Button<SimpleButton>(root, "Minus1", "-1", new Vector2(-2.8f, 7.5f), new Vector2(1.2f, 0.8f), Plain, menu.DecreaseLevelIndex);
        Button<SimpleButton>(root, "Plus1", "+1", new Vector2(2.8f, 7.5f), new Vector2(1.2f, 0.8f), Plain, menu.IncreaseLevelIndex);
        Button<SimpleButton>(root, "Plus10", "+10", new Vector2(4.2f, 7.5f), new Vector2(1.2f, 0.8f), Plain, menu.IncreaseLevelIndex10);

        // Levels of the current group, six to a row: a chosen one is played instead of the index.
        Label(root, "LevelsCaption", "LEVEL TO PLAY", new Vector2(0, 6.5f), 0.3f, Gold);
        var levels = gm.Levels;
        // At most 24 levels at six to a row give four rows, at y = 5.8, 4.95, 4.1 and 3.25, which
        // end above the skin caption at 2.3. No tap handler is passed, as the choice is left to
        // the button and its group.
        menu.levelsMenu = Group(root, "Levels", levels.Take(24).Select((level, i) =>
        {
            var b = Button<LevelDebugButton>(root, "Level" + (i + 1), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                Grid(i, 6, new Vector2(-4.5f, 5.8f), new Vector2(1.8f, 0.85f)), new Vector2(1.6f, 0.7f), Plain, null, selectable: true);
            b.level = level;
            return (SimpleButton)b;
        }));

        Label(root, "SkinsCaption", "HAND SKIN", new Vector2(0, 2.3f), 0.3f, Gold);
        // Fifteen skins at five to a row give three rows, at y = 1.6, 0.8 and 0, clear of the
        // language caption at -0.9. Raising the limit would run the grid into that caption.
        menu.skinsMenu = Group(root, "Skins", gm.allSkins.Take(15).Select((skin, i) =>
        {
            var b = Button<SkinsDebugButton>(root, "Skin" + (i + 1), Short(skin.id),
                Grid(i, 5, new Vector2(-4.4f, 1.6f), new Vector2(2.2f, 0.8f)), new Vector2(2.05f, 0.65f), Plain, null, selectable: true);
            b.skin = skin;
            return (SimpleButton)b;
        }));

        Label(root, "LocaleCaption", "LANGUAGE", new Vector2(0, -0.9f), 0.3f, Gold);
        // Language buttons share the skin button's type but carry their code in valueString and
        // leave skin unset, so code that handles such a button has to tell the two uses apart.
        menu.localeMenu = Group(root, "Locales", Languages.Select((code, i) =>
        {
            var b = Button<SkinsDebugButton>(root, "Lang" + code, code, new Vector2(-4.9f + i * 1.4f, -1.6f), new Vector2(1.25f, 0.65f), Plain, null, selectable: true);
            b.valueString = code;
            return (SimpleButton)b;
        }));

        // The button shows the last letter of the name, so "LevelGroupA" reads "GROUP A", while
        // valueString keeps the full name.
        menu.levelGroupMenu = Group(root, "Groups", new[] { "LevelGroupA", "LevelGroupB" }.Select((group, i) =>
        {
            var b = Button<SimpleButton>(root, group, "GROUP " + group[^1], new Vector2(-3.9f + i * 2.6f, -2.7f), new Vector2(2.4f, 0.7f), Plain, null, selectable: true);
            b.valueString = group;
            return b;
        }));
        // This switch and the four after it are stored in menu fields of their own and join no
        // DebugButtonGroup, unlike the rows above.
        menu.waterButton = Button<SimpleButton>(root, "Water", "WATER", new Vector2(1.4f, -2.7f), new Vector2(1.9f, 0.7f), Plain, null, selectable: true);
        menu.killInstantButton = Button<SimpleButton>(root, "KillInstant", "ONE HIT", new Vector2(3.9f, -2.7f), new Vector2(2.3f, 0.7f), Plain, null, selectable: true);
        menu.debugInfoButton = Button<SimpleButton>(root, "DebugInfo", "DEBUG INFO", new Vector2(-3.7f, -3.6f), new Vector2(2.9f, 0.7f), Plain, null, selectable: true);
        menu.noAdsButton = Button<SimpleButton>(root, "NoAds", "NO ADS", new Vector2(-0.5f, -3.6f), new Vector2(2.3f, 0.7f), Plain, null, selectable: true);
        menu.noUIButton = Button<SimpleButton>(root, "NoUI", "NO UI", new Vector2(2.4f, -3.6f), new Vector2(2.0f, 0.7f), Plain, null, selectable: true);

        menu.progressText = Label(root, "Progress", "", new Vector2(0, -4.6f), 0.32f, Rgba.White);
        Button<SimpleButton>(root, "Give5000Coins", "+5000 COINS", new Vector2(-3.5f, -5.5f), new Vector2(3.4f, 0.8f), Plain, menu.give500coins);
        Button<SimpleButton>(root, "Give3Keys", "3 KEYS", new Vector2(0.2f, -5.5f), new Vector2(2.6f, 0.8f), Plain, menu.give3keys);
        // The tap goes to AskResetSave, while ResetSave itself is bound to the panel's YES button,
        // so erasing progress is kept apart from this first tap.
        Button<SimpleButton>(root, "ResetSave", "RESET", new Vector2(3.6f, -5.5f), new Vector2(2.6f, 0.8f), Danger, menu.AskResetSave);

        Button<SimpleButton>(root, "StartGame", "START GAME", new Vector2(0, -6.9f), new Vector2(6.5f, 1.1f), Go, menu.StartGame);
        Button<SimpleButton>(root, "BasketChallenge", "BASKET CHALLENGE", new Vector2(-2.5f, -8.3f), new Vector2(4.6f, 0.9f), Plain, menu.startBasketChallenge);
        Button<SimpleButton>(root, "RunAutotesting", "LEVEL TESTS", new Vector2(2.7f, -8.3f), new Vector2(3.8f, 0.9f), Plain, menu.RunAutotesting);

        menu.resetConfirmation = Confirmation(root, menu);
        // Spawning comes last so that the tree reaches the engine with the menu's fields filled
        // and its handlers bound.
        engine.Spawn(root);
    }

    /// <summary>
    /// Cuts the five characters of the prefix to fit the narrow plate: "skin_gold" becomes "GOLD",
    /// and an id without the prefix is shown whole in capitals.
    /// </summary>
    private static string Short(string id) => id.StartsWith("skin_", StringComparison.Ordinal) ? id[5..].ToUpperInvariant() : id.ToUpperInvariant();

    /// <summary>
    /// Fills rows from left to right and then downwards; the integer division gives the row. For
    /// levels, i = 7 with six columns is column 1 of row 1, so x = -4.5 + 1.8 = -2.7 and y = 5.8 -
    /// 0.85 = 4.95.
    /// </summary>
    private static Vector2 Grid(int i, int columns, Vector2 first, Vector2 step) =>
        new(first.X + i % columns * step.X, first.Y - i / columns * step.Y);

    private static DebugButtonGroup Group(SceneObject root, string name, IEnumerable<SimpleButton> buttons)
    {
        var group = root.CreateChild(name + "Menu").AddComponent<DebugButtonGroup>();
        // The callers pass lazy queries, so the buttons come into being while AddRange walks them,
        // once and in source order. They are children of root, not of the group's object, so
        // disabling that object would not hide them.
        group.buttons.AddRange(buttons);
        return group;
    }

    private static WorldText Label(SceneObject parent, string name, string text, Vector2 at, float size, Rgba color)
    {
        // The small negative z puts the text just in front of the plate it belongs to.
        var o = parent.CreateChild(name, new Vector3(at, -0.02f));
        o.Layer = LayerTable.Interface;
        return o.AddComponent(new WorldText { Text = text, FontSize = size, Color = color, FacingCamera = true });
    }

    /// <summary>A button with its plate, its label and a gold frame shown while it is selected.</summary>
    private static T Button<T>(SceneObject parent, string name, string label, Vector2 at, Vector2 size, Rgba color, Action? onTap, bool selectable = false)
        where T : SimpleButton, new()
    {
        var o = parent.CreateChild(name, new Vector3(at, 0));
        o.Layer = LayerTable.Interface;
        o.AddComponent(new RectShape { Width = size.X, Height = size.Y, Color = color, SortOrder = 1 });
        o.AddComponent(new FlatRectCollider { Size = size });
        var selected = o.CreateChild("Selected", new Vector3(0, 0, 0.01f));
        selected.Layer = LayerTable.Interface;
        // The frame is 0.14 larger than the plate both ways, so 0.07 shows on every side. It lies
        // slightly behind and sorts below the plate, which covers its middle.
        selected.AddComponent(new RectShape { Width = size.X + 0.14f, Height = size.Y + 0.14f, Color = Chosen, SortOrder = 0 });
        selected.SetEnabled(false);
        // Text takes half the plate's height up to 0.34: a plate 0.65 high gets 0.325, one 1.1
        // high gets 0.34.
        if (label.Length > 0) Label(o, "Label", label, Vector2.Zero, Math.Min(0.34f, size.Y * 0.5f), Rgba.White);
        var button = o.AddComponent(new T { selectable = selectable, selectedState = selected.Transform });
        // With a null onTap nothing is subscribed here, which suits button types that act through
        // their own OnTouch.
        if (onTap != null) button.onMouseDown.Subscribe(onTap, button);
        return button;
    }

    /// <summary>
    /// The panel sits one unit nearer the camera than the menu, and its shield is 21 high against
    /// the camera's 20, so it covers the view from top to bottom.
    /// </summary>
    private static SceneObject Confirmation(SceneObject root, DebugMenu menu)
    {
        var panel = root.CreateChild("ResetConfirmation", new Vector3(0, 0, -1));
        panel.Layer = LayerTable.Interface;
        // A shield over the whole menu: taps on it reach nothing beneath.
        panel.AddComponent(new RectShape { Width = 12, Height = 21, Color = new Rgba(0, 0, 0, 0.75f), SortOrder = 10 });
        panel.AddComponent(new FlatRectCollider { Size = new Vector2(12, 21) });
        var text = Label(panel, "Question", "DELETE ALL PROGRESS?", new Vector2(0, 1.6f), 0.45f, Rgba.White);
        // Replaces the position that Label set, to bring the question further forward from the
        // shield than the usual 0.02.
        text.Object.Transform.LocalPosition = new Vector3(0, 1.6f, -0.05f);
        var yes = Button<SimpleButton>(panel, "ConfirmReset", "YES, RESET", new Vector2(-2.2f, 0), new Vector2(3.6f, 1f), Danger, menu.ResetSave);
        var no = Button<SimpleButton>(panel, "CancelReset", "NO", new Vector2(2.2f, 0), new Vector2(3.0f, 1f), Go, menu.CancelResetSave);
        foreach (var b in new[] { yes, no })
        {
            // Both buttons share the shield's plane when made; moving them forward lets a tap meet
            // them before the shield's collider.
            b.Transform.LocalPosition += new Vector3(0, 0, -0.1f);
            // A plate's order of 1 would sort below the shield's 10; adding 20 lifts it to 21.
            foreach (var shape in b.Object.FindComponentsDownward<RectShape>(true)) shape.SortOrder += 20;
        }
        return panel;
    }
}
