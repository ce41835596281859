/*
 * Builds three modal panels on one canvas, a small 3D stage for the hands they show, and two entry
 * buttons on the title screen. Build makes the panels in order of dependence: the keypad needs the
 * confirmation, and the gift needs the keypad. It then gives the confirmation and the gift a model
 * component each, both using the same camera and stage, and spawns the canvas once all is wired.
 * Every panel starts disabled, and the returned Parts gives callers the finished pieces.
 */
using System.Numerics;
using FlingHand.Game.Exchange;
using FlingHand.Game.Locale;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>
/// The egg hands' panels over the title: the code keypad, the confirmation of a redeemed hand and
/// the surprise gift, on their own canvas above the settings; and the title's button to the keypad.
/// </summary>
public static class ExchangeLayout
{
    public const int SortOrder = 25;
    /// <summary>
    /// The offset of 100 to the side keeps the stage's hands out of the level. Camera and models
    /// share this origin, so moving it moves them together.
    /// </summary>
    public static readonly Vector3 StagePosition = new(-100, 0, -10);

    /// <summary>
    /// All fields are required, so a Parts cannot be created with one of them left out.
    /// </summary>
    public sealed class Parts
    {
        public required EggExchagePanel Keypad;
        public required GetEggSkinPanel Confirm;
        public required SurprisedGiftPanel Gift;
        public required UiButton TitleButton;
        public required SceneObject Canvas;
    }

    /// <summary>Builds and spawns the panels' canvas and puts the keypad button on <paramref name="title"/>.</summary>
    public static Parts Build(Engine engine, StartUI title, GameTexts texts)
    {
        var canvas = UiKit.CanvasRoot("ExchangeCanvas", SortOrder).Object;
        // This order also sets the drawing order on the shared canvas: the keypad covers the
        // confirmation and the gift covers both, should two be open at once.
        var confirm = BuildConfirm(canvas, title, texts);
        var keypad = BuildKeypad(canvas, title, confirm, texts);
        var gift = BuildGift(canvas, title, keypad, texts);

        // The panels' 3D hands stand far from the level, seen by a camera of their own.
        var stage = new SceneObject("EggPanelStage");
        stage.Transform.Position = StagePosition;
        // Orthographic with a half height of 5, so the view is 10 units tall whatever the
        // distance. It clears depth alone and draws over the interface, which leaves the panel
        // visible behind the hand.
        var camera = stage.AddComponent(new Camera
        {
            Orthographic = true, OrthographicHalfHeight = 5f, NearClip = 0.1f, FarClip = 40f,
            Clear = CameraClear.DepthOnly, Depth = 11, DrawsOverInterface = true,
        });
        camera.Enabled = false; // until a panel shows a hand
        engine.Spawn(stage);
        // Can only be done here, since the stage and camera are made after the panels; until this
        // point model is unset. The icon must already exist, as its rectangle tells the model
        // where the picture is.
        confirm.model = confirm.Object.AddComponent(new PanelEggModel { picture = confirm.icon!.GetComponent<UiRect>(), stageCamera = camera, stage = stage.Transform });
        // Uses the same camera and stage as the confirmation, so the two panels are not
        // independent: what one does to the camera affects the other.
        gift.model = gift.Object.AddComponent(new PanelEggModel { picture = gift.icon!.GetComponent<UiRect>(), stageCamera = camera, stage = stage.Transform });

        // Beside the settings gear, away from the level's bodies in the middle.
        var entry = UiKit.RoundButton(title.Object, "ExchangeCode", UiKit.TopLeft, new Vector2(270, -110), 130, texts.Get(TextIds.ExchangeEntry), ButtonStyle.Video, 44);
        // The click sound plays first, then the keypad opens; the keypad is also passed along with
        // the subscription.
        entry.Clicked.Subscribe(() => { UiSound.PlayClick(); keypad.OpenPanle(); }, keypad);
        // On the right, under the coins and the item buttons: shown while a gift waits.
        var giftButton = UiKit.RoundButton(title.Object, "SurpriseGift", UiKit.TopRight, new Vector2(-95, -500), 130, texts.Get(TextIds.GiftEntry), ButtonStyle.Primary, 44);
        giftButton.Object.AddComponent<Pulse>();
        // Starts hidden, and SurpriseGiftOnTitle receives it to control. That component sits on
        // the title rather than on this button, so disabling the button does not disable the
        // component too.
        giftButton.Object.SetEnabled(false);
        title.Object.AddComponent(new SurpriseGiftOnTitle { giftPanel = gift, giftButton = giftButton });

        // Spawned last, when the panels have their models and the title its buttons, so no panel
        // goes live half wired.
        engine.Spawn(canvas);
        return new Parts { Keypad = keypad, Confirm = confirm, Gift = gift, TitleButton = entry, Canvas = canvas };
    }

    /// <summary>
    /// Common frame of the three panels: a full-size dim that blocks touches, with a card 40 above
    /// the centre. Callers put widgets on the card but attach the component to the panel, and it is
    /// the panel that is switched on and off.
    /// </summary>
    private static (SceneObject panel, SceneObject card) Modal(SceneObject canvas, string name, Vector2 size)
    {
        var panel = UiKit.Fill(canvas, name).Object;
        UiKit.Backdrop(panel, "Dim", UiPalette.Dim, blocks: true);
        var card = UiKit.Card(panel, "Card", UiKit.Center, new Vector2(0, 40), size).Object;
        return (panel, card);
    }

    private static EggExchagePanel BuildKeypad(SceneObject canvas, StartUI title, GetEggSkinPanel confirm, GameTexts texts)
    {
        var (panel, card) = Modal(canvas, "EggExchagePanel", new Vector2(900, 1420));
        // The component is created first, filled while the widgets are made, and attached at the
        // end, so it already has its keys and buttons when it joins the panel.
        var keypad = new EggExchagePanel { startUI = title, _getEggSkinPanel = confirm };
        UiKit.Text(card, "Title", UiKit.Top, new Vector2(0, -60), new Vector2(700, 110), texts.Get(TextIds.ExchangeTitle), 84, UiPalette.Ink, pivot: UiKit.Top);
        keypad.btn_Close = UiKit.RoundButton(card, "Close", UiKit.TopRight, new Vector2(-70, -70), 110, "×", ButtonStyle.Danger, 70);
        UiKit.Text(card, "Hint", UiKit.Top, new Vector2(0, -180), new Vector2(780, 70), texts.Get(TextIds.ExchangeHint), 44, UiPalette.InkSoft, pivot: UiKit.Top);
        var display = UiKit.Image(card, "Display", UiKit.Top, new Vector2(0, -270), new Vector2(720, 150), UiColors.FromHex("#4A2B12"), radius: 40, pivot: UiKit.Top);
        keypad.showCode = UiKit.Text(display.Object, "Code", UiKit.Center, Vector2.Zero, new Vector2(680, 130), EggExchagePanel.Display(""), 96, UiPalette.Gold);

        // 1 2 3 / 4 5 6 / 7 8 9 / clear 0 redeem, like a phone's keypad.
        var size = new Vector2(230, 170);
        // Integer arithmetic gives column and row. For d = 5, 4 % 3 - 1 is 0 and 4 / 3 is 1, so
        // the key sits at (0, -720); d = 9 gives (260, -920). Each key is stored under its own
        // digit, not its place on the pad.
        for (int d = 1; d <= 9; d++)
            keypad.digitKeys[d] = Key(card, d, new Vector2(((d - 1) % 3 - 1) * 260, -520 - (d - 1) / 3 * 200), size);
        // The fourth row follows the same step, -520 - 3 * 200 = -1120, with zero between the
        // clear and redeem keys.
        keypad.digitKeys[0] = Key(card, 0, new Vector2(0, -1120), size);
        keypad.btn_Clear = UiKit.Button(card, "Clear", UiKit.Top, new Vector2(-260, -1120), size, texts.Get(TextIds.ExchangeClear), ButtonStyle.Quiet, 56);
        keypad.btn_Exchange = UiKit.Button(card, "Redeem", UiKit.Top, new Vector2(260, -1120), size, texts.Get(TextIds.ExchangeRedeem), ButtonStyle.Go, 56);
        panel.AddComponent(keypad);
        panel.SetEnabled(false);
        return keypad;
    }

    private static UiButton Key(SceneObject card, int digit, Vector2 at, Vector2 size)
    {
        // Adding to '0' yields a digit character only for 0 to 9; a value of 10 would give a
        // colon. The label also completes the object name, such as Key5.
        string label = ((char)('0' + digit)).ToString();
        return UiKit.Button(card, "Key" + label, UiKit.Top, at, size, label, ButtonStyle.Info, 84);
    }

    /// <summary>
    /// Returned without its model, which Build adds once the stage exists. The name stays blank
    /// until a hand is shown.
    /// </summary>
    private static GetEggSkinPanel BuildConfirm(SceneObject canvas, StartUI title, GameTexts texts)
    {
        var (panel, card) = Modal(canvas, "GetEggSkinPanel", new Vector2(860, 1000));
        var confirm = new GetEggSkinPanel { startUi = title };
        UiKit.Text(card, "Title", UiKit.Top, new Vector2(0, -60), new Vector2(780, 110), texts.Get(TextIds.GotEggTitle), 76, UiPalette.Ink, pivot: UiKit.Top);
        confirm.icon = EggIcon.Build(card, "Icon", UiKit.Center, new Vector2(0, 100), 380);
        confirm.nameText = UiKit.Text(card, "Name", UiKit.Bottom, new Vector2(0, 300), new Vector2(760, 100), "", 70, UiPalette.Orange, shadow: false, pivot: UiKit.Bottom);
        UiKit.Text(card, "Body", UiKit.Bottom, new Vector2(0, 230), new Vector2(760, 64), texts.Get(TextIds.GotEggBody), 44, UiPalette.InkSoft, pivot: UiKit.Bottom);
        confirm.btn_Get = UiKit.Button(card, "Get", UiKit.Bottom, new Vector2(0, 70), new Vector2(440, 140), texts.Get(TextIds.GotIt), ButtonStyle.Go, 60, pivot: UiKit.Bottom);
        panel.AddComponent(confirm);
        panel.SetEnabled(false);
        return confirm;
    }

    /// <summary>
    /// Takes the finished keypad because the gift panel holds a reference to it. Like the
    /// confirmation, it gets its model later in Build.
    /// </summary>
    private static SurprisedGiftPanel BuildGift(SceneObject canvas, StartUI title, EggExchagePanel keypad, GameTexts texts)
    {
        var (panel, card) = Modal(canvas, "SurprisedGiftPanel", new Vector2(880, 1180));
        var gift = new SurprisedGiftPanel { eggPanel = keypad, _startUi = title };
        UiKit.Text(card, "Title", UiKit.Top, new Vector2(0, -60), new Vector2(700, 110), texts.Get(TextIds.GiftTitle), 84, UiPalette.Ink, pivot: UiKit.Top);
        gift.btn_Close = UiKit.RoundButton(card, "Close", UiKit.TopRight, new Vector2(-70, -70), 110, "×", ButtonStyle.Danger, 70);
        gift.icon = EggIcon.Build(card, "Icon", UiKit.Top, new Vector2(0, -180), 360);
        var strip = UiKit.Image(card, "CodeStrip", UiKit.Top, new Vector2(0, -640), new Vector2(760, 130), UiColors.FromHex("#4A2B12"), radius: 40, pivot: UiKit.Top);
        // Left empty here; the panel writes the code in through this field.
        gift.showCodeText = UiKit.Text(strip.Object, "Code", UiKit.Center, Vector2.Zero, new Vector2(720, 120), "", 72, UiPalette.Gold);
        UiKit.Text(card, "Hint", UiKit.Top, new Vector2(0, -800), new Vector2(780, 64), texts.Get(TextIds.GiftHint), 44, UiPalette.InkSoft, pivot: UiKit.Top);
        // Get and Ad share the same bottom position, and Ad is wider, 560 against 460, so it would
        // cover Get completely. One of them has to be hidden whenever the panel is open.
        gift.btn_Get = UiKit.Button(card, "Get", UiKit.Bottom, new Vector2(0, 90), new Vector2(460, 140), texts.Get(TextIds.GiftRedeem), ButtonStyle.Go, 60, pivot: UiKit.Bottom);
        gift.btn_Ad = UiKit.Button(card, "Ad", UiKit.Bottom, new Vector2(0, 90), new Vector2(560, 140), texts.Get(TextIds.GiftVideo), ButtonStyle.Video, 56, pivot: UiKit.Bottom);
        panel.AddComponent(gift);
        panel.SetEnabled(false);
        return gift;
    }
}
