/*
 * Builds the object tree that NativeAdManger works on and stores the widgets in that component's
 * fields. Create makes the canvas root and the component first, then hangs the ad areas, tips,
 * more-games button, exit panel and fade under the root and returns it. No click handlers are
 * attached here, so the buttons do nothing until other code subscribes to them. The tip, the
 * more-games button and the fade start disabled.
 */
using System.Numerics;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>
/// The advertising facade's own overlay, above every screen: the native and push-view areas, the
/// floating tips, the more-games button, the exit panel and the black fade.
/// </summary>
public static class AdOverlayLayout
{
    /// <summary>
    /// Has to stay higher than the order of the screens it covers, such as the challenge result
    /// panel at 10.
    /// </summary>
    public const int SortOrder = 100;
    public static readonly Vector2 TipSize = new(900, 130);

    /// <summary>An unborn facade object with its overlay; spawn it (a second copy removes itself).</summary>
    public static SceneObject Create(Engine engine)
    {
        var texts = GameTexts.Of(engine);
        var canvas = UiKit.CanvasRoot("NativeAdManger", SortOrder);
        var root = canvas.Object;
        var ads = root.AddComponent<NativeAdManger>();

        ads.ysPlane = UiKit.Node(root, "NativeArea", UiKit.Bottom, new Vector2(0, 120), new Vector2(980, 360));
        ads.m_push = UiKit.Node(root, "PushArea", UiKit.Right, new Vector2(-30, -260), new Vector2(300, 420));

        var tips = UiKit.Fill(root, "Tips").Object;
        var template = BuildTip();
        template.Transform.SetParent(tips.Transform, false);
        ads.p_tip = template;
        // BuildTip returns a disabled object, so a search limited to active ones would miss the
        // label.
        ads.tip_txt = template.FindComponentDownward<UiText>(includeInactive: true);
        // Holds the builder rather than the tip above, so each run of the factory yields a
        // separate object with its own label.
        ads.tipTemplate = new ObjectTemplate("Tip", _ => BuildTip());

        var more = UiKit.Button(root, "MoreGames", UiKit.TopLeft, new Vector2(40, -360), new Vector2(300, 110), texts.Get(TextIds.MoreGames), ButtonStyle.Info, 48, pivot: UiKit.TopLeft);
        more.Object.SetEnabled(false);
        ads.btn_gdjc = more;

        BuildExitPanel(root, ads, texts);

        var fadeRect = UiKit.Fill(root, "Fade");
        var fadeImage = fadeRect.Object.AddComponent<UiImage>();
        fadeImage.Color = UiColors.Black;
        fadeImage.CatchesPointer = true;
        ads.tranSition = fadeRect.Object.AddComponent<UiGroup>();
        // The fade fills the screen and catches the pointer, so leaving it enabled would swallow
        // the taps meant for everything beneath.
        fadeRect.Object.SetEnabled(false);
        return root;
    }

    /// <summary>One tip: a dark rounded strip with white text, centred a little above the middle.</summary>
    private static SceneObject BuildTip()
    {
        var tip = new SceneObject("Tip");
        tip.AddComponent<UiRect>().Set(UiKit.Center, UiKit.Center, UiKit.Center, new Vector2(0, 0), TipSize);
        var img = tip.AddComponent<UiImage>();
        img.Color = UiColors.FromHex("#141A2EE0");
        // Half the height of 130 gives 65, so the ends are full half circles and stay so when
        // TipSize changes.
        img.CornerRadius = TipSize.Y * 0.5f;
        img.CatchesPointer = false;
        UiKit.Label(tip, "", 50, UiPalette.White);
        tip.SetEnabled(false);
        return tip;
    }

    private static void BuildExitPanel(SceneObject root, NativeAdManger ads, GameTexts texts)
    {
        var panel = UiKit.Fill(root, "ExitPanel").Object;
        UiKit.Backdrop(panel, "Dim", UiPalette.Dim, blocks: true);
        var card = UiKit.Card(panel, "Card", UiKit.Center, new Vector2(0, 60), new Vector2(860, 640)).Object;
        UiKit.Text(card, "Title", UiKit.Top, new Vector2(0, -70), new Vector2(760, 110), texts.Get(TextIds.ExitTitle), 76, UiPalette.Ink, pivot: UiKit.Top);
        UiKit.Text(card, "Message", UiKit.Center, new Vector2(0, 40), new Vector2(760, 160), texts.Get(TextIds.ExitMessage), 54, UiPalette.InkSoft);
        // With a width of 330 and centres at -190 and 190, the two buttons leave a gap of 50
        // between them and 75 to each side of the 860-wide card.
        ads.btn_exitGame = UiKit.Button(card, "Quit", UiKit.Bottom, new Vector2(-190, 80), new Vector2(330, 130), texts.Get(TextIds.ExitQuit), ButtonStyle.Danger, 58, pivot: UiKit.Bottom);
        ads.btn_continue = UiKit.Button(card, "Continue", UiKit.Bottom, new Vector2(190, 80), new Vector2(330, 130), texts.Get(TextIds.ExitCancel), ButtonStyle.Go, 58, pivot: UiKit.Bottom);
        ads.exitPanel = panel;
    }
}
