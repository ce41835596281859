/*
 * Builds the win screen's two unlock meters and describes the two screens that can follow them.
 * AddTo builds both meters at once under the win screen's root, while ClaimScreen and AfterClaim
 * return templates whose widgets come into being when the template's delegate runs. The templates
 * form a chain: the level meter holds the claim screen's template, and each built claim screen
 * holds the template of the screen after a claim. The code here only lays out widgets and hands
 * references to the UI components; these have to be wired for each widget the component drives.
 * Siblings are created back to front, so reordering the calls changes what covers what.
 */
using FlingHand.Game.Locale;
using System.Numerics;
using FlingHand.Game.UI.Meta;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>
/// The two unlock meters of the win screen (the level meter with its door at the top, the win-count
/// ring at the bottom), the claim screen with its count-down and the moment after a claim.
/// </summary>
public static class UnlockLayout
{
    /// <summary>Adds both meters to a win screen; <paramref name="continueButton"/> waits while a claim is pending.</summary>
    public static void AddTo(SceneObject winRoot, Transform? continueButton, GameTexts texts)
    {
        LevelMeter(winRoot, continueButton, texts);
        WinCountRing(winRoot, texts);
    }

    /// <summary>
    /// Shares the anchor height 0.865 with the win-count ring, so the two stand side by side. On a
    /// root 1080 wide this panel is centred at 540 - 150 = 390 and spans 40 to 740; the ring's
    /// panel spans 795 to 1055. Widening either one uses up the 55 units between them.
    /// </summary>
    private static void LevelMeter(SceneObject winRoot, Transform? continueButton, GameTexts texts)
    {
        var panel = UiKit.Image(winRoot, "UnlockProgress", new Vector2(0.5f, 0.865f), new Vector2(-150, 0), new Vector2(700, 230), UiPalette.Bar, radius: 40).Object;
        var meter = panel.AddComponent<UnlockProgressUI>();
        var frame = UiKit.Image(panel, "Doorway", UiKit.Left, new Vector2(30, 0), new Vector2(190, 190), UiColors.FromHex("#3A2A1C"), radius: 20, pivot: UiKit.Left).Object;
        // Built before the shadow and the door, so that both cover the hand until they move.
        meter.handMesh = HandPicture.Build(frame, "Hand", UiKit.Center, Vector2.Zero, 170);
        // The shadow the door casts inside the doorway, then the door itself, hinged at the top.
        var shadow = UiKit.Image(frame, "DoorShadow", UiKit.Top, new Vector2(0, -6), new Vector2(176, 176), UiColors.FromHex("#00000070"), radius: 14, pivot: UiKit.Top);
        meter.doorShadow = shadow.Transform;
        var door = UiKit.Image(frame, "Door", UiKit.Top, new Vector2(0, -6), new Vector2(176, 176), UiColors.FromHex("#B5733D"), radius: 14, pivot: UiKit.Top);
        UiKit.Image(door.Object, "Knob", UiKit.Right, new Vector2(-22, -10), new Vector2(22, 22), UiPalette.Gold, radius: 11, pivot: UiKit.Right);
        UiKit.Label(door.Object, "?", 90, UiColors.FromHex("#FFFFFFB0"), shadow: true);
        meter.door = door.Transform;

        UiKit.Text(panel, "Caption", UiKit.TopLeft, new Vector2(245, -26), new Vector2(430, 70), texts.Get(TextIds.UnlockProgress), 46, UiPalette.White, UiTextAlignment.Left, shadow: true, pivot: UiKit.TopLeft);
        var track = UiKit.Image(panel, "Track", UiKit.BottomLeft, new Vector2(245, 40), new Vector2(420, 70), UiColors.FromHex("#0B1020"), radius: 35, pivot: UiKit.BottomLeft).Object;
        // The track leaves a margin of 6 on every side: 420 - 12 = 408 wide and 70 - 12 = 58 high.
        // With the pivot at the left, scaling the bar's transform in x keeps its left end in
        // place; at 0.5 it would be 204 wide, still starting at 6.
        var fill = UiKit.Image(track, "Fill", UiKit.Left, new Vector2(6, 0), new Vector2(408, 58), UiPalette.Green, radius: 29, pivot: UiKit.Left);
        meter.percentBar = fill.Transform;
        // Added to the track after the fill, so the number stays readable over the bar. Making it
        // a child of the fill would scale the text along with the bar.
        meter.percentText = UiKit.Label(track, "0%", 48, UiPalette.White, shadow: true);
        meter.continueButtonWinScreen = continueButton;
        meter.unlockScreenParent = winRoot.Transform;
        // Passes a template, not a built screen: no claim widgets exist until it is instantiated.
        meter.unlockScreenPrefab = ClaimScreen();
    }

    private static void WinCountRing(SceneObject winRoot, GameTexts texts)
    {
        var panel = UiKit.Node(winRoot, "UnlockHandProgress", new Vector2(0.5f, 0.865f), new Vector2(385, 0), new Vector2(260, 260)).Object;
        // Has no image, so it draws nothing; only its transform is used, as the component's
        // directionalLight.
        var light = UiKit.Node(panel, "Light", UiKit.Center, Vector2.Zero, Vector2.One).Object;
        var burst = UiKit.Image(panel, "StarBurst", UiKit.Center, Vector2.Zero, new Vector2(300, 300), UiColors.FromHex("#FFD23F60"), radius: 150).Object;
        burst.SetEnabled(false);
        var ringHolder = UiKit.Node(panel, "Ring", UiKit.Center, Vector2.Zero, new Vector2(250, 250)).Object;
        UiKit.Image(ringHolder, "Back", UiKit.Center, Vector2.Zero, new Vector2(250, 250), UiPalette.Bar, radius: 125);
        var ring = UiKit.Image(ringHolder, "Fill", UiKit.Center, Vector2.Zero, new Vector2(250, 250), UiPalette.Gold, radius: 125);
        // The fill is a whole disc cut as a pie from the top. The hole, 200 across and drawn
        // later, covers its middle and leaves a band of (250 - 200) / 2 = 25; where the fill is
        // missing, the back disc shows.
        ring.FillShape = FillShape.Radial360;
        ring.FillStart = FillStart.Top;
        UiKit.Image(ringHolder, "Hole", UiKit.Center, Vector2.Zero, new Vector2(200, 200), UiColors.FromHex("#1B2340"), radius: 100);
        var hand = HandPicture.Build(panel, "Hand", UiKit.Center, new Vector2(0, 18), 130);
        var label = UiKit.Text(panel, "Percent", UiKit.Bottom, new Vector2(0, 34), new Vector2(200, 50), "0%", 40, UiPalette.White, shadow: true, pivot: UiKit.Bottom);
        // Takes nearly the same place as the "GotIt" text below, so showing both together would
        // overlap them. Both start disabled.
        var claim = UiKit.Button(panel, "Claim", UiKit.Bottom, new Vector2(0, -30), new Vector2(300, 96), texts.Get(TextIds.Claim), ButtonStyle.Video, 50, pivot: UiKit.Bottom);
        claim.Object.SetEnabled(false);
        var got = UiKit.Text(panel, "GotIt", UiKit.Bottom, new Vector2(0, -20), new Vector2(300, 80), texts.Get(TextIds.Claimed), 56, UiPalette.Gold, shadow: true, pivot: UiKit.Bottom).Object;
        got.SetEnabled(false);

        // Created last, with its references set in the initializer, so they are already in place
        // when the component joins the panel.
        var rv = panel.AddComponent(new UnlockHandProgressRV
        {
            percentText = label,
            percentRing = ring,
            handModel = hand,
            starBurst = burst.Transform,
            claimBtn = claim.Transform,
            gotIt = got.Transform,
            directionalLight = light.Transform,
        });
        GC.KeepAlive(rv);
    }

    /// <summary>The claim screen: the hand reached, the count-down ring and the two buttons.</summary>
    public static ObjectTemplate ClaimScreen() => new("UnlockScreen", engine =>
    {
        // Looked up inside the delegate, so the texts come from the engine that the screen is
        // being built for.
        var texts = GameTexts.Of(engine);
        var root = new SceneObject("UnlockScreen");
        root.AddComponent<UiRect>().Stretch();
        // Comes first so that it lies behind the buttons while keeping taps from the win screen
        // underneath.
        UiKit.Backdrop(root, "Dim", UiColors.FromHex("#0B1020E0"), blocks: true);
        var screen = root.AddComponent<UnlockScreen>();
        UiKit.Text(root, "Title", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(900, 130), texts.Get(TextIds.UnlockTitle), 96, UiPalette.Gold, shadow: true);

        var stage = UiKit.Node(root, "Stage", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(560, 560)).Object;
        UiKit.Image(stage, "RingBack", UiKit.Center, Vector2.Zero, new Vector2(560, 560), UiColors.FromHex("#FFFFFF18"), radius: 280);
        var disc = UiKit.Image(stage, "CountDown", UiKit.Center, Vector2.Zero, new Vector2(560, 560), UiPalette.Orange, radius: 280);
        disc.FillShape = FillShape.Radial360;
        disc.FillStart = FillStart.Top;
        // Starts as a full ring. The inner disc leaves a band of (560 - 500) / 2 = 30, and the
        // faint back disc shows wherever the fraction has dropped.
        disc.FillFraction = 1f;
        UiKit.Image(stage, "Inner", UiKit.Center, Vector2.Zero, new Vector2(500, 500), UiColors.FromHex("#23305A"), radius: 250);
        var handHolder = UiKit.Node(stage, "Hand", UiKit.Center, Vector2.Zero, new Vector2(360, 360)).Object;
        screen.handMesh = HandPicture.Build(handHolder, "Picture", UiKit.Center, Vector2.Zero, 360);
        // The component gets the holder as well as the picture, so the holder can be moved or
        // scaled without touching the picture's own transform.
        screen.hand = handHolder.Transform;
        screen.countDownDisc = disc;
        var number = UiKit.Image(stage, "Number", UiKit.TopRight, new Vector2(10, 10), new Vector2(130, 130), UiPalette.Red, radius: 65, pivot: UiKit.TopRight);
        screen.countDownText = UiKit.Label(number.Object, "3", 80, UiPalette.White, shadow: true);

        screen.getButton = UiKit.Button(root, "Claim", new Vector2(0.5f, 0.28f), Vector2.Zero, new Vector2(640, 160), texts.Get(TextIds.ClaimFree), ButtonStyle.Video, 64);
        screen.noThanks = UiKit.Button(root, "NoThanks", new Vector2(0.5f, 0.17f), Vector2.Zero, new Vector2(380, 100), texts.Get(TextIds.NoThanks), ButtonStyle.Quiet, 50);
        screen.skinsAfterRewardedUI = AfterClaim();
        return root;
    });

    /// <summary>The won hand, large, with its name; closes by itself or on a tap.</summary>
    public static ObjectTemplate AfterClaim() => new("SkinsAfterRewardedUI", engine =>
    {
        var texts = GameTexts.Of(engine);
        var root = new SceneObject("SkinsAfterRewardedUI");
        root.AddComponent<UiRect>().Stretch();
        var ui = root.AddComponent<SkinsAfterRewardedUI>();
        var dim = UiKit.Backdrop(root, "Dim", UiColors.FromHex("#0B1020D0"), blocks: true);
        // The button sits on the full-screen backdrop itself, whose image catches the pointer, so
        // its tap area is the whole screen. The glow is a plain image that lets taps through to
        // it.
        ui.closeButton = dim.Object.AddComponent<UiButton>();
        ui.closeButton.TintedGraphic = dim;
        UiKit.Image(root, "Glow", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(700, 700), UiColors.FromHex("#FFD23F40"), radius: 350);
        var parent = UiKit.Node(root, "HandParent", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(440, 440)).Object;
        ui.handParent = parent.Transform;
        ui.handPicture = HandPicture.Build(parent, "Hand", UiKit.Center, Vector2.Zero, 440);
        UiKit.Text(root, "Heading", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(900, 130), texts.Get(TextIds.NewHand), 96, UiPalette.Gold, shadow: true);
        // Left empty because the hand that was won is not known while the layout is built.
        ui.title = UiKit.Text(root, "Name", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(800, 110), "", 72, UiPalette.White, shadow: true);
        return root;
    });
}
