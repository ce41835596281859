namespace FlingHand.Runtime.Platform;

/// <summary>
/// Where the pieces of the local publisher's overlays sit in a window (pixels, origin bottom-left,
/// as input positions). Sizes are in units of the game's 1080×1920 portrait reference, scaled as
/// its canvases are, so the overlays match the screens at any window size. Input handling and
/// drawing both read these rectangles, so what is drawn is what answers a tap.
/// </summary>
internal static class PublisherLayout
{
    private const float ReferenceWidth = 1080, ReferenceHeight = 1920;

    /// <summary>Window pixels per reference unit.</summary>
    public static float Scale(float width, float height) =>
        MathF.Max(0.05f, MathF.Min(width / ReferenceWidth, height / ReferenceHeight));

    /// <summary>The rewarded video or interstitial screen.</summary>
    public readonly record struct AdScreen(float K, ScreenRect Badge, ScreenRect Close, ScreenRect Card, ScreenRect Video,
        ScreenRect Title, ScreenRect Caption, ScreenRect Bar, ScreenRect Countdown, ScreenRect Hint);

    public readonly record struct ExitDialog(float K, ScreenRect Card, ScreenRect Title, ScreenRect Message, ScreenRect Quit, ScreenRect Cancel);

    public static AdScreen ForAdScreen(float w, float h)
    {
        float k = Scale(w, h);
        float margin = MathF.Max(8, 40 * k);
        // Never smaller than a fingertip, however small the window.
        float closeH = MathF.Max(40, 96 * k), closeW = closeH * 2.4f;
        var close = TopDown(h, w - margin - closeW, margin, closeW, closeH);
        float badgeH = closeH * 0.66f;
        var badge = TopDown(h, margin, margin + (closeH - badgeH) / 2, badgeH * 2.2f, badgeH);

        float cw = 920 * k, ch = 1020 * k;
        float left = (w - cw) / 2;
        float top = MathF.Max((h - ch) / 2, margin * 2 + closeH);
        ScreenRect In(float x, float y, float bw, float bh) => TopDown(h, left + x * k, top + y * k, bw * k, bh * k);
        return new AdScreen(k, badge, close,
            Card: TopDown(h, left, top, cw, ch),
            Video: In(48, 48, 824, 464),
            Title: In(48, 548, 824, 80),
            Caption: In(88, 644, 744, 100),
            Bar: In(88, 790, 744, 28),
            Countdown: In(48, 842, 824, 60),
            Hint: In(48, 914, 824, 50));
    }

    public static ExitDialog ForExitDialog(float w, float h)
    {
        float k = Scale(w, h);
        float cw = 880 * k, ch = 600 * k;
        float left = (w - cw) / 2, top = (h - ch) / 2;
        float bh = MathF.Max(40, 120 * k), bw = 340 * k;
        float buttonsTop = top + ch - 64 * k - bh;
        return new ExitDialog(k,
            Card: TopDown(h, left, top, cw, ch),
            Title: TopDown(h, left + 48 * k, top + 64 * k, 784 * k, 80 * k),
            Message: TopDown(h, left + 48 * k, top + 170 * k, 784 * k, 140 * k),
            Quit: TopDown(h, left + 60 * k, buttonsTop, bw, bh),
            Cancel: TopDown(h, left + cw - 60 * k - bw, buttonsTop, bw, bh));
    }

    /// <summary>The card a tapped advertisement opens: the exit dialog's card with one centred button.</summary>
    public static ExitDialog ForLanding(float w, float h)
    {
        var d = ForExitDialog(w, h);
        float bw = d.Cancel.Width * 1.5f;
        var back = new ScreenRect(d.Card.X + (d.Card.Width - bw) / 2, d.Cancel.Y, bw, d.Cancel.Height);
        return d with { Quit = back, Cancel = back };
    }

    /// <summary>The strip a banner takes when the game gives it no area: along the bottom edge.</summary>
    public static ScreenRect DefaultBanner(float w, float h) => new(0, 0, w, MathF.Max(40, 112 * Scale(w, h)));

    /// <summary>A rectangle given from the window's top-left corner, y down.</summary>
    private static ScreenRect TopDown(float screenHeight, float left, float top, float width, float height) =>
        new(left, screenHeight - top - height, width, height);
}
