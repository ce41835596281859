/*
 * Paints the local publisher's overlays over the game's frame, with positions counted upward from
 * the bottom-left of the window. DrawOverlay readies the raylib painter and hands it to Draw,
 * which reads the service's state and layers placeholders, the running advertisement, the exit
 * dialog and the landing card, later ones covering earlier ones. Rectangles are worked out afresh
 * from the window size, so nothing positional is kept between frames. The helpers draw through the
 * painter they are given, so a recording painter sees the same shapes as the window. Drawing
 * changes no advertisement state; it writes just the painter and the countdown text kept here.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Runtime.Platform;

// Drawing of the local publisher's overlays: labelled placeholder banner and native areas, the
// full-screen advertisement (title, what it pays, progress, countdown, close button) and the exit
// dialog. Rectangles come from PublisherLayout, which input handling reads too; words come from
// the PublisherTexts service the game registers.
public sealed partial class LocalPublisherService
{
    /// <summary>
    /// Made by the first DrawOverlay; calling Draw with another painter leaves it null.
    /// </summary>
    private RaylibOverlayPainter? _painter;
    /// <summary>
    /// The last countdown text with the inputs it was built from. Countdown is asked for whole
    /// seconds above zero, so the initial -1 can't match and the first call builds the text.
    /// </summary>
    private (string template, int seconds, string text) _countdown = ("", -1, "");

    /// <summary>The words drawn: the game's <see cref="PublisherTexts"/> service, else the defaults.</summary>
    public PublisherTexts Texts => _engine.Services.Get<PublisherTexts>() ?? PublisherTexts.Default;

    /// <summary>The close button of the full-screen advertisement (input coordinates, origin bottom-left).</summary>
    public ScreenRect CloseButton(Engine engine) => PublisherLayout.ForAdScreen(engine.Screen.Width, engine.Screen.Height).Close;

    /// <summary>
    /// Uses the same layout call as DrawExitDialog, so for the same window size the areas tested
    /// for clicks are the ones drawn. Change both together.
    /// </summary>
    public (ScreenRect quit, ScreenRect cancel) ExitButtons(Engine engine)
    {
        var d = PublisherLayout.ForExitDialog(engine.Screen.Width, engine.Screen.Height);
        return (d.Quit, d.Cancel);
    }

    public void DrawOverlay(Engine engine)
    {
        _painter ??= new RaylibOverlayPainter();
        // Begin comes before any shape and gets the current height each frame, so a resized window
        // is followed. Shapes here count y upward, while raylib counts it downward from the top.
        _painter.Begin(engine.Screen.Height);
        Draw(engine, _painter);
    }

    /// <summary>
    /// The order of the blocks is the stacking order: an exit dialog opened during an advertisement
    /// has to cover it, and the landing card covers both.
    /// </summary>
    internal void Draw(Engine engine, IOverlayPainter p)
    {
        float w = engine.Screen.Width, h = engine.Screen.Height;
        // Looked up once per call, so one frame takes its words from a single PublisherTexts.
        var texts = Texts;
        if (DrawPlaceholders)
        {
            foreach (var (name, area) in _shown)
            {
                // A shown name without a configured placement counts as a banner. The kind matters
                // only when there is an area, where anything but PushView gets the native sample.
                var kind = _placements.TryGetValue(name, out var config) ? config.Kind : PlacementKind.Banner;
                // An area that is null or has no width or height can't hold a card, so the default
                // banner strip is drawn in its place.
                if (area is { } r && r.Width > 0 && r.Height > 0) DrawNativeCard(p, r, kind, texts);
                else DrawBannerStrip(p, PublisherLayout.DefaultBanner(w, h), texts);
            }
        }
        if (Current is { } s) DrawSession(engine, p, s, w, h, texts);
        if (ExitDialogOpen) DrawExitDialog(p, w, h, texts);
        if (LandingOpen != null) DrawLanding(p, w, h, texts);
    }

    // ---- banner and native placeholders ----

    private static void DrawBannerStrip(IOverlayPainter p, ScreenRect r, PublisherTexts texts)
    {
        p.Fill(r, Colors.Bar, 0);
        // With y counting up, this is a two-pixel highlight along the strip's top edge.
        p.Fill(new ScreenRect(r.X, r.Y + r.Height - 2, r.Width, 2), Colors.White.WithAlpha(0.12f), 0);
        float pad = r.Height * 0.3f;
        // Half the strip's height, starting a quarter of the way up, centres the badge vertically.
        // Its width depends on the word, so the text starts from the rectangle it returns.
        var badge = Badge(p, r.X + pad, r.Y + r.Height * 0.25f, r.Height * 0.5f, texts.Badge);
        float textLeft = badge.X + badge.Width + pad * 0.7f;
        float arrow = r.Height * 0.16f;
        // The chevron's left edge lies 1.5 arrows inside the right padding; ending the text at 2
        // arrows leaves half an arrow of gap.
        float textRight = r.X + r.Width - pad - arrow * 2;
        var line = new ScreenRect(textLeft, r.Y, MathF.Max(0, textRight - textLeft), r.Height);
        p.Text(texts.BannerSample, line, Fit(p, texts.BannerSample, r.Height * 0.34f, line.Width), Colors.White.WithAlpha(0.85f), TextAlign.Left);
        // A quiet chevron says the strip leads somewhere.
        float cx = r.X + r.Width - pad - arrow, cy = r.Y + r.Height / 2;
        // Corners run counter-clockwise as seen on screen, as do the other triangles here. Keep
        // that order: raylib's own triangle call expects it.
        p.Triangle(new Vector2(cx - arrow * 0.5f, cy + arrow), new Vector2(cx - arrow * 0.5f, cy - arrow), new Vector2(cx + arrow * 0.6f, cy),
            Colors.White.WithAlpha(0.5f));
    }

    private static void DrawNativeCard(IOverlayPainter p, ScreenRect r, PlacementKind kind, PublisherTexts texts)
    {
        // Borders and padding scale with the shorter side, with floors and limits for extreme
        // sizes. A 300 by 200 card gives m = 200, radius 16, edge 4, pad 12, badge height 24 and
        // text height 32.
        float m = MathF.Min(r.Width, r.Height);
        float radius = m * 0.08f, edge = MathF.Max(2, m * 0.02f);
        p.Fill(r, Colors.PanelEdge, radius);
        var face = Inset(r, edge);
        // Taking the edge off the radius keeps the border equally thick around the corners.
        p.Fill(face, Colors.Panel, MathF.Max(0, radius - edge));
        float pad = MathF.Max(4, m * 0.06f);
        float badgeH = Math.Clamp(m * 0.12f, 20, 40);
        float textH = Math.Clamp(r.Height * 0.16f, 14, 56);
        string sample = kind == PlacementKind.PushView ? texts.PushSample : texts.NativeSample;
        var line = new ScreenRect(face.X + pad, face.Y + pad * 0.5f, face.Width - 2 * pad, textH);
        p.Text(sample, line, Fit(p, sample, textH * 0.72f, line.Width), Colors.Ink);

        // Fills the space between the text line at the bottom and the padding under the face's
        // top. In the 300 by 200 card at the origin, the line covers y 10 to 42 and the media y 48
        // to 184.
        var media = new ScreenRect(face.X + pad, line.Y + line.Height + pad * 0.5f, face.Width - 2 * pad,
            face.Y + face.Height - pad - (line.Y + line.Height + pad * 0.5f));
        // On a tiny card the sum above can come out near zero or negative; the picture is then
        // left out, while text and badge are still drawn.
        if (media.Height > 8 && media.Width > 8)
        {
            float mr = MathF.Min(media.Width, media.Height);
            p.Fill(media, kind == PlacementKind.PushView ? Colors.VideoDark : Colors.Blue.WithAlpha(0.35f), mr * 0.1f);
            var c = new Vector2(media.X + media.Width / 2, media.Y + media.Height / 2);
            if (kind == PlacementKind.PushView) PlaySymbol(p, c, mr * 0.22f, Colors.White.WithAlpha(0.9f), Colors.VideoDark);
            else PictureSymbol(p, media, mr);
        }
        // Drawn last because it overlaps the media's top-left corner.
        Badge(p, face.X + pad * 0.6f, face.Y + face.Height - pad * 0.6f - badgeH, badgeH, texts.Badge);
    }

    /// <summary>
    /// Two peaks and a sun. The highest point is 0.87 of size above the media's bottom, so with
    /// size as the shorter side it stays inside.
    /// </summary>
    private static void PictureSymbol(IOverlayPainter p, ScreenRect media, float size)
    {
        float baseY = media.Y + size * 0.15f, cx = media.X + media.Width / 2;
        p.Triangle(new Vector2(cx - size * 0.45f, baseY), new Vector2(cx + size * 0.05f, baseY), new Vector2(cx - size * 0.2f, baseY + size * 0.45f),
            Colors.White.WithAlpha(0.8f));
        p.Triangle(new Vector2(cx - size * 0.1f, baseY), new Vector2(cx + size * 0.45f, baseY), new Vector2(cx + size * 0.18f, baseY + size * 0.32f),
            Colors.White.WithAlpha(0.6f));
        p.Circle(new Vector2(cx + size * 0.22f, baseY + size * 0.62f), size * 0.1f, Colors.Gold);
    }

    // ---- the full-screen advertisement ----

    private void DrawSession(Engine engine, IOverlayPainter p, AdSession s, float w, float h, PublisherTexts texts)
    {
        var l = PublisherLayout.ForAdScreen(w, h);
        float k = l.K;
        double elapsed = Now - s.StartedAt;
        bool rewarded = s.Kind == PlacementKind.Rewarded;
        // Rounds up, so a 5 second advertisement starts at 5 and reaches 0 only at the end. The
        // tiny subtraction absorbs floating-point noise: 3.0000000001 seconds left shows 3, not 4.
        int left = (int)Math.Ceiling(Math.Max(0, s.Seconds - elapsed - 1e-6));
        // A length of zero or less counts as finished, which also avoids dividing by zero.
        float progress = s.Seconds <= 0 ? 1 : (float)Math.Clamp(elapsed / s.Seconds, 0, 1);

        p.Fill(new ScreenRect(0, 0, w, h), Colors.Backdrop, 0);
        Badge(p, l.Badge.X, l.Badge.Y, l.Badge.Height, texts.Badge);

        p.Fill(l.Card, Colors.PanelEdge, 56 * k);
        p.Fill(Inset(l.Card, 8 * k), Colors.Panel, 48 * k);

        // The "video": a dark screen with a gently pulsing play mark.
        p.Fill(l.Video, Colors.VideoDark, 32 * k);
        // A player's scrub line along the bottom shows the same progress as the bar below.
        var scrub = new ScreenRect(l.Video.X + 40 * k, l.Video.Y + 36 * k, l.Video.Width - 80 * k, MathF.Max(2, 8 * k));
        p.Fill(scrub, Colors.White.WithAlpha(0.25f), scrub.Height / 2);
        p.Fill(scrub with { Width = scrub.Width * progress }, Colors.White.WithAlpha(0.85f), scrub.Height / 2);
        p.Circle(new Vector2(scrub.X + scrub.Width * progress, scrub.Y + scrub.Height / 2), scrub.Height * 1.4f, Colors.White);
        var centre = new Vector2(l.Video.X + l.Video.Width / 2, l.Video.Y + l.Video.Height / 2);
        float pulse = (float)(elapsed % 1.2 / 1.2);
        // The ring restarts every 1.2 seconds, growing from 96 to 156 units while fading out. At
        // 1.8 seconds pulse is 0.5: radius 126, opacity 0.125. It goes under the play mark, so
        // mainly its outer rim shows.
        p.Circle(centre, (96 + 60 * pulse) * k, Colors.White.WithAlpha(0.25f * (1 - pulse)));
        PlaySymbol(p, centre, 96 * k, Colors.White.WithAlpha(0.92f), Colors.Purple);

        string title = rewarded ? texts.RewardedTitle : texts.InterstitialTitle;
        p.Text(title, l.Title, Fit(p, title, 64 * k, l.Title.Width), Colors.Ink);
        if (rewarded)
        {
            string caption = string.IsNullOrWhiteSpace(s.Caption) ? texts.RewardCaption : s.Caption;
            p.Fill(l.Caption, Colors.CaptionFill, l.Caption.Height / 2);
            p.Text(caption, Inset(l.Caption, 24 * k), Fit(p, caption, 44 * k, l.Caption.Width - 48 * k), Colors.Ink);
        }

        p.Fill(l.Bar, Colors.Track, l.Bar.Height / 2);
        if (progress > 0)
        {
            // At least as wide as it is high, so the rounded ends keep their shape: at 2% of an
            // 800 by 40 bar the fill is 40 wide, not 16.
            var fill = l.Bar with { Width = MathF.Max(l.Bar.Height, l.Bar.Width * progress) };
            p.Fill(fill, left > 0 ? Colors.Orange : Colors.Green, l.Bar.Height / 2);
        }

        string line = left > 0
            ? Countdown(rewarded ? texts.RewardCountdown : texts.InterstitialCountdown, left)
            : rewarded ? texts.RewardEarned : texts.InterstitialDone;
        p.Text(line, l.Countdown, Fit(p, line, 44 * k, l.Countdown.Width), left > 0 ? Colors.Ink : Colors.GreenInk);
        if (rewarded && left > 0)
            p.Text(texts.RewardEarlyWarning, l.Hint, Fit(p, texts.RewardEarlyWarning, 34 * k, l.Hint.Width), Colors.InkSoft);

        // CanClose decides whether the button appears. Green is kept for a rewarded advertisement
        // that has run its time; any other closable moment gets grey. The rectangle comes from the
        // public CloseButton, so the drawn and reported areas agree.
        if (CanClose(s, elapsed))
            PillButton(p, CloseButton(engine), texts.Close, rewarded && left == 0 ? Colors.Green : Colors.Grey, k);
    }

    /// <summary>
    /// Holds one text, so changing between the rewarded and interstitial templates rebuilds it.
    /// Templates are compared by reference, which is cheap; an equal but separate string merely
    /// costs one rebuild.
    /// </summary>
    private string Countdown(string template, int seconds)
    {
        // Rebuilt only when the second changes, not every frame.
        if (_countdown.seconds != seconds || !ReferenceEquals(_countdown.template, template))
            _countdown = (template, seconds, PublisherTexts.WithSeconds(template, seconds));
        return _countdown.text;
    }

    // ---- exit dialog ----

    private static void DrawExitDialog(IOverlayPainter p, float w, float h, PublisherTexts texts)
    {
        var d = PublisherLayout.ForExitDialog(w, h);
        // The card goes first because it dims the whole window, which would cover buttons drawn
        // before it.
        DrawCard(p, w, h, d, texts.ExitTitle, texts.ExitMessage);
        PillButton(p, d.Quit, texts.ExitQuit, Colors.Red, d.K);
        PillButton(p, d.Cancel, texts.ExitCancel, Colors.Green, d.K);
    }

    /// <summary>
    /// Reuses the exit dialog's card and layout type, but draws a single button, in the Cancel
    /// rectangle.
    /// </summary>
    private static void DrawLanding(IOverlayPainter p, float w, float h, PublisherTexts texts)
    {
        var d = PublisherLayout.ForLanding(w, h);
        DrawCard(p, w, h, d, texts.LandingTitle, texts.LandingMessage);
        Badge(p, d.Card.X + 40 * d.K, d.Card.Y + d.Card.Height - 90 * d.K, 50 * d.K, texts.Badge);
        PillButton(p, d.Cancel, texts.LandingBack, Colors.Green, d.K);
    }

    private static void DrawCard(IOverlayPainter p, float w, float h, PublisherLayout.ExitDialog d, string title, string message)
    {
        float k = d.K;
        p.Fill(new ScreenRect(0, 0, w, h), Colors.Dim, 0);
        p.Fill(d.Card, Colors.PanelEdge, 56 * k);
        p.Fill(Inset(d.Card, 8 * k), Colors.Panel, 48 * k);
        p.Text(title, d.Title, Fit(p, title, 60 * k, d.Title.Width), Colors.Ink);
        // The message may hold a few lines; they share the message box, centred in it.
        var lines = message.Split('\n');
        // Split returns at least one line, so the division is sound even for an empty message.
        // With k = 1 and a box 150 high, two lines get 60 each and three get 50.
        float lineH = MathF.Min(60 * k, d.Message.Height / lines.Length);
        // The upper edge of the centred block. Two 60-pixel lines in a 150-pixel box start at 135,
        // leaving 15 above and below.
        float top = d.Message.Y + (d.Message.Height + lineH * lines.Length) / 2;
        for (int i = 0; i < lines.Length; i++)
        {
            var box = new ScreenRect(d.Message.X, top - (i + 1) * lineH, d.Message.Width, lineH);
            p.Text(lines[i], box, Fit(p, lines[i], MathF.Min(42 * k, lineH * 0.8f), box.Width), Colors.InkSoft);
        }
    }

    // ---- pieces ----

    /// <summary>A raised pill drawn exactly within <paramref name="r"/> (its hit area): a darker lip under the face.</summary>
    private static void PillButton(IOverlayPainter p, ScreenRect r, string label, Vector4 fill, float k)
    {
        float lip = MathF.Max(2, 8 * k);
        p.Fill(r, Darker(fill), r.Height / 2);
        var face = new ScreenRect(r.X, r.Y + lip, r.Width, r.Height - lip);
        p.Fill(face, fill, face.Height / 2);
        // The label's width leaves out 0.6 of the face's height, keeping it clear of the rounded
        // ends.
        p.Text(label, face, Fit(p, label, face.Height * 0.48f, face.Width - face.Height * 0.6f), Colors.White);
    }

    /// <summary>The gold "ad" badge, as wide as its word needs; returns where it went.</summary>
    private static ScreenRect Badge(IOverlayPainter p, float x, float y, float height, string word)
    {
        // The word is not shrunk; the badge widens instead. At height 50, a word 60 wide gives
        // 100, and a very short one gets the minimum of 80.
        float px = height * 0.62f;
        var r = new ScreenRect(x, y, MathF.Max(height * 1.6f, p.TextWidth(word, px) + height * 0.8f), height);
        p.Fill(r, Colors.Gold, height * 0.3f);
        p.Text(word, r, px, Colors.Ink);
        return r;
    }

    private static void PlaySymbol(IOverlayPainter p, Vector2 c, float radius, Vector4 disc, Vector4 mark)
    {
        p.Circle(c, radius, disc);
        // The mark's corners stay within about 0.53 of the radius, well inside the disc.
        float t = radius * 0.45f;
        p.Triangle(new Vector2(c.X - t * 0.6f, c.Y + t), new Vector2(c.X - t * 0.6f, c.Y - t), new Vector2(c.X + t, c.Y), mark);
    }

    /// <summary>The size at which <paramref name="text"/> fits <paramref name="width"/>, never above <paramref name="px"/>.</summary>
    private static float Fit(IOverlayPainter p, string text, float px, float width)
    {
        // Takes text width as proportional to size: 880 pixels wide at size 44 in a 440 box gives
        // 22. Text without width keeps px, avoiding a division by zero, and a box without width
        // gives size 1.
        float tw = p.TextWidth(text, px);
        return tw <= width || tw <= 0 ? px : MathF.Max(1, px * width / tw);
    }

    /// <summary>
    /// A rectangle thinner than twice d collapses to zero size instead of going negative, though
    /// its corner still moves by d.
    /// </summary>
    private static ScreenRect Inset(ScreenRect r, float d) =>
        new(r.X + d, r.Y + d, MathF.Max(0, r.Width - 2 * d), MathF.Max(0, r.Height - 2 * d));

    /// <summary>
    /// Opacity is left as it is; only the three colour channels drop to 72%.
    /// </summary>
    private static Vector4 Darker(Vector4 c) => new(c.X * 0.72f, c.Y * 0.72f, c.Z * 0.72f, c.W);

    /// <summary>The game's widget colours, so the publisher's overlays sit well beside its screens.</summary>
    private static class Colors
    {
        /// <summary>
        /// These are set once, when the class is first used, so drawing a frame parses no hex
        /// strings.
        /// </summary>
        public static readonly Vector4 White = UiColors.White;
        public static readonly Vector4 Dim = UiColors.FromHex("#0B1020C8");
        public static readonly Vector4 Backdrop = UiColors.FromHex("#0B1020F5");
        public static readonly Vector4 Panel = UiColors.FromHex("#FFF6E6");
        public static readonly Vector4 PanelEdge = UiColors.FromHex("#F2C46B");
        public static readonly Vector4 Ink = UiColors.FromHex("#4A2B12");
        public static readonly Vector4 InkSoft = UiColors.FromHex("#8A6A4A");
        public static readonly Vector4 Gold = UiColors.FromHex("#FFC629");
        public static readonly Vector4 Orange = UiColors.FromHex("#FF9F1C");
        public static readonly Vector4 Green = UiColors.FromHex("#3CC86E");
        public static readonly Vector4 GreenInk = UiColors.FromHex("#23894A");
        public static readonly Vector4 Blue = UiColors.FromHex("#3FA7F5");
        public static readonly Vector4 Red = UiColors.FromHex("#F2545B");
        public static readonly Vector4 Grey = UiColors.FromHex("#9AA3B5");
        public static readonly Vector4 Bar = UiColors.FromHex("#1B2340E6");
        public static readonly Vector4 Purple = UiColors.FromHex("#8E5CF7");
        public static readonly Vector4 VideoDark = UiColors.FromHex("#2B2160");
        public static readonly Vector4 CaptionFill = UiColors.FromHex("#FFE7AE");
        public static readonly Vector4 Track = UiColors.FromHex("#EADBC4");
    }
}
