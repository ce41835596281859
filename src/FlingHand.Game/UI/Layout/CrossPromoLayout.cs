using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.UI;
using FlingHand.Runtime.Video;
using Quorrel;

namespace FlingHand.Game.UI.Layout;

/// <summary>
/// The cross-promotion panel of the title: a framed portrait video on the left, level with the
/// publisher's push view on the right, below the shop button and clear of every other button.
/// The feed download sits on the always-active canvas, so it starts with the scene.
/// </summary>
public static class CrossPromoLayout
{
    public const string ThisGameName = "flinghand";
    public const string ShippedFolder = "crosspromo";

    /// <summary>Texture size: the clips are encoded at this size too, so nothing is scaled per frame.</summary>
    public static readonly Vector2 VideoPixels = new(180, 300);
    static readonly Vector2 VideoSize = new(240, 400);
    static readonly Vector2 PanelSize = new(272, 490);

    public static CrossPromo Build(SceneObject canvas, SceneObject titleRoot, GameTexts texts)
    {
        var settings = ActiveEngine.Current?.Services.Get<PlatformSettings>() ?? new PlatformSettings();
        string baseUrl = settings.GetString("crossPromo.baseUrl");
        if (baseUrl.Length > 0 && !baseUrl.EndsWith('/')) baseUrl += "/";
        string shipped = Path.Combine(PlatformSettings.AssetsFolder, ShippedFolder);

        var feed = canvas.CreateChild("CrossPromoFeed").AddComponent<JsonUpdator>();
        feed.jsonUrl = baseUrl.Length == 0 ? "" : baseUrl + JsonUpdator.FeedPath;

        // Mirrors the push view (right edge, 0.53–0.75 of the height) on the left edge.
        // The panel shows once its clip is ready; with nothing to promote the place stays empty.
        var node = UiKit.Node(titleRoot, "CrossPromo", new Vector2(0, 0.335f), new Vector2(30, 0), PanelSize, pivot: UiKit.Left).Object;
        var frame = UiKit.Image(node, "Panel", UiKit.Center, Vector2.Zero, PanelSize, UiPalette.PanelEdge, radius: 28, blocks: true);
        UiKit.Image(frame.Object, "Face", UiKit.Center, Vector2.Zero, PanelSize - new Vector2(12, 12), UiPalette.Panel, radius: 22);
        // Dark behind the picture while the clip loads; the picture itself is drawn untinted.
        var back = UiKit.Image(frame.Object, "VideoBack", UiKit.Top, new Vector2(0, -16), VideoSize, UiColors.FromHex("#1B2340"),
            radius: 12, pivot: UiKit.Top);
        var screen = UiKit.Image(back.Object, "Video", UiKit.Center, Vector2.Zero, VideoSize, UiColors.White);
        UiKit.Text(frame.Object, "Caption", UiKit.Bottom, new Vector2(0, 12), new Vector2(PanelSize.X - 20, 58), texts.Get(TextIds.PromoCaption), 40,
            UiPalette.Ink, pivot: UiKit.Bottom);

        var promo = node.AddComponent<CrossPromo>();
        node.AddComponent<VideoPlayer>();
        promo.videoPlayerTexture = new VideoTexture((int)VideoPixels.X, (int)VideoPixels.Y);
        promo.thisGameName = ThisGameName;
        promo.clipUrl = baseUrl.Length == 0 ? "" : baseUrl + "crosspromo/mp4/";
        promo.availableClips = VideoClip.FromFolder(shipped).ToArray();
        promo.trackViewedGames = settings.GetBool("crossPromo.trackViewedGames", true);
        promo.feedUpdater = feed;
        promo.feedWaitSeconds = Math.Clamp(settings.GetFloat("crossPromo.feedWaitSeconds", 1.5f), 0, 10);
        promo.shippedFeedPath = Path.Combine(shipped, JsonUpdator.FeedFile);
        promo.storePageUrl = settings.GetString("crossPromo.storePageUrl");
        promo.screen = screen;
        promo.shownWhenReady = frame.Object;

        var button = frame.Object.AddComponent<UiButton>();
        button.TintedGraphic = frame;
        var tap = frame.Object.AddComponent<CrossPromoButton>();
        tap.button = button;
        tap.crossPromo = promo;
        return promo;
    }
}
