/*
 * Assembles the shop scene in code: a preview hand, a canvas with tabs and five pages side by
 * side, and a separate stage of 3D hand buttons seen by its own camera. One ShopScene instance
 * ties them together; Build and its helpers fill its fields and subscribe its methods to the
 * buttons. An ordinary hand is split into a canvas slot and a 3D model that follows it, while the
 * egg page comes from ShopEggPage. Spawn order matters: the preview goes first, and later the
 * stage, the canvas and finally the controller carrying ShopScene.
 */
using FlingHand.Game.Locale;
using System.Collections.Immutable;
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Content;
using FlingHand.Game.Gameplay;
using FlingHand.Game.UI.Shop;
using FlingHand.Game.Visuals;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Animation;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>
/// The scene "Shop": the hand in use turning slowly in the upper part of the view, the coin counter
/// and the way back, five category tabs and the page of each category with its hands and buttons.
/// </summary>
public static class ShopLayout
{
    public const string Name = SceneNames.Shop;
    /// <summary>
    /// Indexed by category, in step with TabColors and the page loop in Build: 0 common, 1 rare, 2
    /// legendary, 3 epic, 4 egg. A new category needs an entry in both arrays and a change to the
    /// literal counts of 5.
    /// </summary>
    public static readonly ImmutableArray<string> TabTitles = ImmutableArray.Create(TextIds.TabCommon, TextIds.TabRare, TextIds.TabLegendary, TextIds.TabEpic, TextIds.TabEgg);
    private static readonly ImmutableArray<Vector4> TabColors = ImmutableArray.Create(UiPalette.Green, UiPalette.Blue, UiPalette.Orange, UiPalette.Purple, UiPalette.Red);
    private const float PageY = 0.36f;

    public static void Build(Engine engine)
    {
        // The services and the facade are set up before anything else, because the rest of the
        // method works from the texts and GameManager.Instance.
        CoreObjects.SpawnServices(engine);
        var texts = GameTexts.Of(engine);
        GameScreens.EnsureFacade(engine);
        var gm = GameManager.Instance;
        var preview = BuildPreview(engine, out var handRoot, out var handDrawer, out var sleeveDrawer, out var fingers, out var handPos);

        var canvasRoot = UiKit.CanvasRoot("ShopCanvas", 0);
        var canvas = canvasRoot.Object;
        var stage = BuildButtonStage(canvas.GetComponent<Canvas>()!, out var buttonsCamera);
        var shop = new ShopScene
        {
            handTransform = handRoot,
            handMesh = handDrawer,
            sleeveMesh = sleeveDrawer,
            handPos = handPos,
            fxParent = canvas.Transform,
            buttonsCamera = buttonsCamera,
        };
        // These are the extra finger meshes from BuildPreview, so that the shop holds them along
        // with the hand and the sleeve.
        shop.handParts.AddRange(fingers);
        // Attached before the buttons subscribe to it: a listener without a living owner is dropped.
        var controller = new SceneObject("ShopScene");
        controller.AddComponent(shop);

        var back = UiKit.RoundButton(canvas, "Back", UiKit.TopLeft, new Vector2(100, -100), 130, "←", ButtonStyle.Info, 70);
        back.Clicked.Subscribe(shop.GoBack);
        HudLayout.CoinCounter(canvas);
        UiKit.Text(canvas, "Title", UiKit.Top, new Vector2(0, -100), new Vector2(500, 120), texts.Get(TextIds.ShopTitle), 84, UiPalette.White, shadow: true);
        var gotIt = UiKit.Text(canvas, "GotIt", new Vector2(0.5f, 0.63f), Vector2.Zero, new Vector2(700, 120), texts.Get(TextIds.NewHand), 80, UiPalette.Gold, shadow: true).Object;
        gotIt.AddComponent<Pulse>();
        gotIt.AddComponent<HideAfter>();
        gotIt.SetEnabled(false);
        shop.gotItFX = gotIt.Transform;

        // The panel's face is drawn in 3D behind the hand buttons (an interface image would cover them).
        var panel = UiKit.Node(canvas, "Panel", UiKit.Bottom, Vector2.Zero, PanelSize, pivot: UiKit.Bottom).Object;
        // The plate takes its place from the panel's rectangle, so the panel node has to exist
        // first even though it draws nothing itself.
        Backdrop(stage, panel.GetComponent<UiRect>()!, buttonsCamera);
        var tabs = BuildTabs(panel, shop, texts);
        // This strip is one page wide, but its children are laid out to the right at multiples of
        // 1080, so page 2 starts at x = 2160. Moving the strip left by 1080 for each category
        // brings that page into view.
        var pageRect = UiKit.Node(panel, "Pages", UiKit.Left, Vector2.Zero, new Vector2(1080, 1110), pivot: UiKit.Left);
        shop.page = pageRect;
        var menu = panel.AddComponent<MultiButtonsMenu>();
        shop.handsMenu = menu;

        // Without a GameManager the list is empty, and the ordinary pages are still built with all
        // their slots, each holding a null skin.
        var skins = gm?.allSkins ?? Array.Empty<HandSkin>();
        var buttons = new List<SimpleUIButton>();
        for (int category = 0; category < 5; category++)
        {
            var pageObject = UiKit.Node(pageRect.Object, "Page" + category, UiKit.Left, new Vector2(category * 1080, 0), new Vector2(1080, 1110), pivot: UiKit.Left).Object;
            if (category < 4)
            {
                for (int slot = 0; slot < ShopScene.PerCategory; slot++)
                {
                    // allSkins is read as consecutive blocks of PerCategory hands, one block per
                    // category, so slot 2 of the rare page is entry PerCategory + 2. Reordering
                    // that array moves hands to other pages.
                    int index = category * ShopScene.PerCategory + slot;
                    var skin = index < skins.Length ? skins[index] : null;
                    // The default hand is matched by id, not by reference, and is marked as always
                    // unlocked.
                    bool always = skin != null && skin.id == gm?.defaultHandSkin?.id;
                    buttons.Add(OrdinaryHandButton(engine, pageObject, stage, buttonsCamera, index, slot, shop, skin, always));
                }
            }
            else
            {
                // Both a missing delegate and a null result end up as an empty list, which builds
                // no cards and shows the note below instead.
                var eggs = MainScene.NewSkins?.Invoke() ?? Array.Empty<NewHandSkin>();
                // This call needs shop.handPos, set above, to hang the egg preview models on, and
                // it spawns its own shelf of 3D hands at once. Its cards are appended after the
                // ordinary hands, so egg i stands at 4 × PerCategory + i in the menu.
                buttons.AddRange(ShopEggPage.Build(engine, pageObject, shop, eggs, texts).Select(h => h.Card));
                if (eggs.Count == 0)
                    UiKit.Text(pageObject, "Empty", UiKit.Center, new Vector2(0, 120), new Vector2(900, 240), texts.Get(TextIds.ShopEggNote), 56, UiPalette.Grey);
            }
            PageButtons(engine, pageObject, category, shop, texts);
        }
        // The array must be complete before the canvas is spawned, since the menu binds its
        // buttons at that moment.
        menu.buttons = buttons.ToArray();

        // Before the canvas: the page buttons dress their 3D hands when they are created.
        engine.Spawn(stage);
        engine.Spawn(canvas);
        // After the canvas: the menus bind their buttons before the shop touches the hand in use.
        engine.Spawn(controller);
        // KeepAlive only holds the references up to this point and spawns nothing: the preview was
        // spawned in BuildPreview, and the tabs came in with the canvas.
        GC.KeepAlive(preview);
        GC.KeepAlive(tabs);
    }

    /// <summary>
    /// Builds the tab bar and gives the shop each tab twice, in the menu's list and in a field of
    /// its own. The buttons are assigned here, before Build spawns the canvas, because the menu
    /// binds them when it is created.
    /// </summary>
    private static MultiTabMenu BuildTabs(SceneObject panel, ShopScene shop, GameTexts texts)
    {
        var bar = UiKit.Node(panel, "Tabs", UiKit.Top, new Vector2(0, -80), new Vector2(1000, 120));
        var menu = bar.Object.AddComponent<MultiTabMenu>();
        var tabs = new SimpleUIButton[5];
        for (int i = 0; i < 5; i++)
        {
            // Five tabs centred on the bar: i = 0 sits at x = -400 and i = 4 at x = 400. Each is
            // 190 wide in a step of 200, so 10 units separate them.
            var root = UiKit.Node(bar.Object, "Tab" + i, UiKit.Center, new Vector2((i - 2) * 200, 0), new Vector2(190, 110)).Object;
            var selected = UiKit.Image(root, "Selected", UiKit.Center, Vector2.Zero, new Vector2(190, 110), UiPalette.Gold, radius: 30);
            // The face is 14 units smaller than the gold image in both directions, so a selected
            // tab shows a gold rim 7 units wide.
            var face = UiKit.Image(root, "Face", UiKit.Center, Vector2.Zero, new Vector2(176, 96), TabColors[i], radius: 26, blocks: true);
            UiKit.Label(face.Object, texts.Get(TabTitles[i]), 34, UiPalette.White, shadow: true);
            var button = root.AddComponent<UiButton>();
            button.TintedGraphic = face;
            var tab = root.AddComponent(new SimpleUIButton { btnSimple = button, selectable = true, value = i, selectedState = selected.Transform });
            tabs[i] = tab;
        }
        menu.buttons = tabs.ToList();
        shop.tabsMenu = menu;
        // The ShopScene constants are used as array indices, so they must stay within 0 to 4 and
        // agree with the order of TabTitles.
        shop.commonTab = tabs[ShopScene.CommonTab];
        shop.rareTab = tabs[ShopScene.RareTab];
        shop.legendaryTab = tabs[ShopScene.LegendaryTab];
        shop.epicTab = tabs[ShopScene.EpicTab];
        shop.eggTab = tabs[ShopScene.EggTab];
        return menu;
    }

    /// <summary>
    /// Shared by the canvas panel and the 3D plate behind it; at 100 units to the metre the plate
    /// measures 10.8 by 11.1 metres.
    /// </summary>
    private static readonly Vector2 PanelSize = new(1080, 1110);

    /// <summary>Where the 3D buttons stand: far from the preview, seen by their own camera only.</summary>
    private static readonly Vector3 StagePlace = new(1000, 0, 0);

    /// <summary>Slot of a hand on its page, in canvas units from the page's centre.</summary>
    private static Vector2 SlotPosition(int slot) => new(-330 + slot % 3 * 330, 190 - slot / 3 * 300);

    /// <summary>An orthographic camera drawing the 3D buttons over the preview, one metre to 100 canvas units.</summary>
    private static SceneObject BuildButtonStage(Canvas canvas, out Camera camera)
    {
        var stage = new SceneObject("ShopButtons");
        stage.Transform.Position = StagePlace;
        var view = stage.CreateChild("ButtonsCamera", new Vector3(0, 0, -10));
        // DepthOnly with Depth 1 draws over the finished preview without erasing its colours. The
        // far clip of 30 here and of 50 on the preview camera keep each from seeing the other's
        // objects, which stand about 1000 metres apart.
        camera = view.AddComponent(new Camera { Orthographic = true, NearClip = 0.1f, FarClip = 30f, Clear = CameraClear.DepthOnly, Depth = 1 });
        // The camera above is given no view height; this component gets the canvas it has to
        // match, which keeps the 3D buttons aligned with their slots.
        view.AddComponent(new CanvasMatchedCamera { canvas = canvas });
        return stage;
    }

    private static void Backdrop(SceneObject stage, UiRect panel, Camera camera)
    {
        var backdrop = stage.CreateChild("PanelFace");
        var mesh = ShopHandModel.Plate(PanelSize / 100f, 0.6f);
        // The material is unlit, so the plate keeps its flat colour whatever the preview's light
        // does, and it takes no part in shadows.
        backdrop.AddComponent(new MeshDrawer(mesh, new Material(new Rgba(0.106f, 0.137f, 0.25f), lit: false) { Name = "PanelFace" }) { CastShadows = false, ReceiveShadows = false });
        // The distance must stay inside the camera's range of 0.1 to 30 and beyond that of the
        // hand buttons, or the plate would vanish or cover them.
        backdrop.AddComponent(new FollowCanvasRect { target = panel, view = camera, distance = 12f });
    }

    /// <summary>A hand of the four ordinary pages: its slot and name on the page, its 3D button on the stage.</summary>
    private static ShopHandButton OrdinaryHandButton(Engine engine, SceneObject page, SceneObject stage, Camera camera, int index, int slot,
        ShopScene shop, HandSkin? skin, bool alwaysUnlocked)
    {
        // Slots fill three columns from the top left: slot 0 lies at (-330, 190) and slot 4 at (0,
        // -110). The 300 by 280 node fits the 330 by 300 grid.
        var root = UiKit.Node(page, "Hand" + slot, UiKit.Center, SlotPosition(slot), new Vector2(300, 280)).Object;
        UiKit.Text(root, "Name", UiKit.Bottom, new Vector2(0, 10), new Vector2(270, 54), skin?.Title ?? "", 38, UiPalette.White, shadow: true, pivot: UiKit.Bottom);
        // The model is built before the page button, which borrows its selected and active states.
        // Its name uses the index over all ordinary pages, because the hands of all four share one
        // stage.
        var model = ShopHandModel.Build(stage, "Hand3D" + index, skin, engine);
        model.alwaysUnlocked = alwaysUnlocked;
        model.value = slot;
        // The model is not a child of the page, so this link is what carries it along when the
        // page moves.
        model.Object.AddComponent(new FollowCanvasRect { target = root.GetComponent<UiRect>(), view = camera });
        // The value is the slot within the page and repeats on every page, so only the skin or its
        // id tells which hand was chosen. A slot without a skin gets an empty id.
        var hand = root.AddComponent(new ShopHandButton
        {
            selectable = true,
            selectedState = model.selectedState,
            activeState = model.activeState,
            model = model,
            skin = skin,
            alwaysUnlocked = alwaysUnlocked,
            value = slot,
            valueString = skin?.id ?? "",
        });
        // The link runs both ways: the page button knows its model, and the model knows its page
        // button.
        model.pageButton = hand;
        hand.onSelect.Subscribe(shop.UpdateSkin);
        return hand;
    }

    /// <summary>The unlock and more-coins buttons of a page (the epic and egg pages have neither).</summary>
    private static void PageButtons(Engine engine, SceneObject page, int category, ShopScene shop, GameTexts texts)
    {
        // Only categories 0 to 2 get past this block. The epic page gets its note when the text is
        // not empty; the egg page's own note is written in Build.
        if (category >= 3)
        {
            string note = category == 3 ? texts.Get(TextIds.ShopEpicNote) : "";
            if (note.Length > 0) UiKit.Text(page, "Note", UiKit.Bottom, new Vector2(0, 190), new Vector2(900, 90), note, 52, UiPalette.Grey);
            return;
        }
        var prices = Tuning.GameTuning.Of(engine).Shop;
        // The last arm stands for category 2 alone, since higher categories have already returned.
        int price = category switch { 0 => prices.CommonPrice, 1 => prices.RarePrice, _ => prices.LegendaryPrice };
        var unlock = UiKit.Button(page, "Unlock", UiKit.Bottom, new Vector2(-190, 170), new Vector2(440, 150), "", ButtonStyle.Go, pivot: UiKit.Bottom);
        // The button is made with an empty caption, and label, coin and price are placed on its
        // face one by one. This relies on UiKit.Button having set TintedGraphic.
        var face = unlock.TintedGraphic!.Object;
        UiKit.Text(face, "Label", UiKit.Top, new Vector2(0, -14), new Vector2(420, 64), texts.Get(TextIds.RandomUnlock), 50, UiPalette.White, shadow: true, pivot: UiKit.Top);
        HudLayout.CoinIcon(face, UiKit.Bottom, new Vector2(-70, 14), 56, pivot: UiKit.Bottom);
        UiKit.Text(face, "Price", UiKit.Bottom, new Vector2(40, 10), new Vector2(200, 64), price.ToString(System.Globalization.CultureInfo.InvariantCulture), 50, UiPalette.Gold, shadow: true, pivot: UiKit.Bottom);
        // The cover is a child of the button rather than of its face and is added after it. It
        // starts switched off, and the switch below passes it to the shop.
        var cover = UiKit.Image(unlock.Object, "Inactive", UiKit.Center, Vector2.Zero, new Vector2(440, 150), UiColors.FromHex("#3A3F50B8"), radius: 75);
        cover.Object.SetEnabled(false);

        var more = UiKit.Button(page, "MoreCoins", UiKit.Bottom, new Vector2(230, 170), new Vector2(340, 150), "", ButtonStyle.Video, pivot: UiKit.Bottom);
        var moreFace = more.TintedGraphic!.Object;
        UiKit.Text(moreFace, "Label", UiKit.Center, new Vector2(20, 0), new Vector2(300, 120), texts.Format(TextIds.MoreCoins, prices.VideoCoins), 56, UiPalette.White, shadow: true);
        HudLayout.CoinIcon(moreFace, UiKit.Left, new Vector2(24, 0), 56, pivot: UiKit.Left);
        var moreCover = UiKit.Image(more.Object, "Inactive", UiKit.Center, Vector2.Zero, new Vector2(340, 150), UiColors.FromHex("#3A3F50B8"), radius: 75);
        moreCover.Object.SetEnabled(false);
        more.Clicked.Subscribe(shop.GetMoreCoins);

        // The pages differ in their unlock handler and in the shop fields they fill, while the
        // more-coins buttons all share GetMoreCoins.
        switch (category)
        {
            case 0:
                unlock.Clicked.Subscribe(shop.UnlockRandomWithCoins);
                shop.unlockCommonButton = unlock.Transform;
                shop.coinButtonInactive = cover.Transform;
                shop.moreCoinButton = more.Transform;
                shop.moreCoinButtonInactive = moreCover.Transform;
                break;
            case 1:
                unlock.Clicked.Subscribe(shop.UnlockRandomWithRV);
                shop.unlockRareButton = unlock.Transform;
                shop.rewardedButtonInactive = cover.Transform;
                shop.moreCoinButtonRare = more.Transform;
                break;
            default:
                unlock.Clicked.Subscribe(shop.UnlockRandomWithLegendary);
                shop.unlockLegendaryButton = unlock.Transform;
                shop.legendaryButtonInactive = cover.Transform;
                shop.moreCoinButtonLegendary = more.Transform;
                break;
        }
        // Reached once for each of the three priced pages, but only the first call creates the
        // template. The factory builds a new object each time it runs and leaves it without a
        // parent; AutoDestroy limits it to 1.5 seconds.
        shop.AfterRewardedFX ??= new ObjectTemplate("AfterRewardedFX", _ =>
        {
            var fx = new SceneObject("AfterRewardedFX");
            fx.AddComponent<UiRect>().Set(new Vector2(0.5f, 0.66f), new Vector2(0.5f, 0.66f), UiKit.Center, Vector2.Zero, new Vector2(600, 160));
            HudLayout.CoinIcon(fx, UiKit.Left, new Vector2(60, 0), 120, pivot: UiKit.Left);
            UiKit.Text(fx, "Amount", UiKit.Right, new Vector2(-60, 0), new Vector2(400, 150), "+" + prices.VideoCoins, 110, UiPalette.Gold, UiTextAlignment.Right, shadow: true, pivot: UiKit.Right);
            fx.AddComponent<AutoDestroy>().maxLifeSeconds = 1.5f;
            return fx;
        });
    }

    /// <summary>The camera, lights and the large hand in the upper part of the view.</summary>
    private static SceneObject BuildPreview(Engine engine, out Transform handRoot, out MeshDrawer hand, out MeshDrawer sleeve,
        out List<MeshDrawer> fingers, out Transform handPos)
    {
        // Everything visible hangs below this root, and it is spawned at the end of the method,
        // well before the canvas. The out parameters hand the parts to ShopScene.
        var root = new SceneObject("Preview");
        var cam = root.CreateChild("Main Camera", new Vector3(0, 0, -4f));
        cam.Tag = Camera.MainTag;
        cam.AddComponent(new Camera { FieldOfView = 50f, NearClip = 0.05f, FarClip = 50f, ClearColor = new Rgba(0.2f, 0.27f, 0.5f) });
        var sun = root.CreateChild("Light");
        sun.Transform.LocalEulerDegrees = new Vector3(35, -30, 0);
        sun.AddComponent(new Light { IsMain = true, Intensity = 1.05f });

        // The camera is at height 0, so raising the turntable by 0.62 puts the hand above the
        // middle of the view, clear of the panel at the bottom.
        var turn = root.CreateChild("Turntable", new Vector3(0, 0.62f, 0));
        turn.AddComponent(new PreviewSwing());
        var holder = turn.CreateChild("HandTransform");
        // Swing, scale and upright rotation sit on three nested objects, so that changing one does
        // not disturb the others. The shop receives the middle one as handRoot.
        holder.Transform.LocalScale = new Vector3(3.3f);
        var model = holder.CreateChild("hand");
        model.Transform.LocalEulerDegrees = new Vector3(-90, 0, 0);
        // It only collects the meshes that HandModel.Build creates and is not attached to an
        // object. The build must come before the reads below, which expect the hand and sleeve
        // meshes to be set.
        var parts = new GravityGunPointer();
        HandModel.Build(model, parts);
        var animator = model.AddComponent(new AnimationController());
        animator.Rig = model.Transform;
        animator.Graph = HandAnimations.For(engine);
        handRoot = holder.Transform;
        hand = parts.handMesh!;
        sleeve = parts.sleeveMesh!;
        fingers = parts.extraHandMeshes.ToList();
        // A sibling of the hand model, so egg models placed here share its swing and scale but not
        // its -90 degree turn, which ShopEggPage adds itself. It starts disabled, so the ordinary
        // hand is what shows at first.
        var egg = holder.CreateChild("handPos");
        egg.SetEnabled(false);
        handPos = egg.Transform;
        engine.Spawn(root);
        return root;
    }
}
