/*
 * Builds the widget trees of the basket challenge in code and hands their parts to the components
 * that drive them. BuildHud returns its parts in a HudParts, while BuildResult and AddToTitle fill
 * the fields of the panel components they create and return. Both panels are returned disabled,
 * and whoever opens them enables their root object. Numbers that can grow long go through
 * FitNumber, which attaches a FitDigits; that component then resizes the font whenever the text
 * changes. No values are computed and no clicks are handled in the builders.
 */
using System.Numerics;
using FlingHand.Game.Challenge;
using FlingHand.Game.Locale;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>
/// The basket challenge's screens: its play HUD (a large clock with its bar, the score and the
/// best), the result panel, and on the title the challenge button with its entry panel.
/// </summary>
public static class ChallengeLayout
{
    /// <summary>The result panel's canvas: over the HUD, under the settings.</summary>
    public const int ResultSortOrder = 10;

    /// <summary>
    /// The HUD widgets that change during a play. The fields are required, so a new one stops
    /// BuildHud from compiling until its initializer supplies it.
    /// </summary>
    public sealed class HudParts
    {
        public required SceneObject Root;
        public required UiText Score;
        public required UiText Best;
        public required SceneObject BestIcon;
        public required UiText Clock;
        public required UiImage ClockBar;
        public required SceneObject NewBest;
        public required SceneObject StartHint;
        public required UiText Popup;
    }

    /// <summary>
    /// Builds the HUD under the given canvas and returns it with the root and the start hint
    /// enabled, but the new-best badge and the basket popup hidden. The caller keeps the returned
    /// parts, since nothing here stores them.
    /// </summary>
    public static HudParts BuildHud(SceneObject canvas, GameTexts texts)
    {
        var root = UiKit.Fill(canvas, "ChallengeHud").Object;

        // The clock: the largest thing on screen, top centre, over its draining bar.
        var clockBack = UiKit.Image(root, "ClockBack", UiKit.Top, new Vector2(0, -40), new Vector2(300, 230), UiPalette.Bar, radius: 60, pivot: UiKit.Top).Object;
        UiKit.Text(clockBack, "ClockLabel", UiKit.Top, new Vector2(0, -14), new Vector2(260, 56), texts.Get(TextIds.ChallengeTime), 44, UiColors.FromHex("#FFFFFFC0"), pivot: UiKit.Top);
        var clock = FitNumber(UiKit.Text(clockBack, "Clock", UiKit.Center, new Vector2(0, -22), new Vector2(280, 160), "25", 150, UiPalette.White, shadow: true));
        clock.ShadowOffset = new Vector2(5, -5);
        var barBack = UiKit.Image(root, "ClockBarBack", UiKit.Top, new Vector2(0, -290), new Vector2(760, 44), UiPalette.Bar, radius: 22, pivot: UiKit.Top).Object;
        // The bar is 744 by 30 inside a back of 760 by 44, which leaves a rim of 8 at the ends and
        // 7 above and below. Each radius is half its own height, so both have round ends.
        var bar = UiKit.Image(barBack, "ClockBar", UiKit.Center, Vector2.Zero, new Vector2(744, 30), UiPalette.Green, radius: 15);
        bar.FillShape = FillShape.Horizontal;
        bar.FillStart = FillStart.Left;
        // Starts full. The fill begins at the left, so lowering the fraction towards 0 drains the
        // bar from its right end.
        bar.FillFraction = 1;

        // The score, left; the best, right.
        var scoreBack = UiKit.Image(root, "ScoreBack", UiKit.TopLeft, new Vector2(36, -40), new Vector2(300, 230), UiPalette.Bar, radius: 60, pivot: UiKit.TopLeft).Object;
        UiKit.Text(scoreBack, "ScoreLabel", UiKit.Top, new Vector2(0, -14), new Vector2(260, 56), texts.Get(TextIds.ChallengeScore), 44, UiColors.FromHex("#FFFFFFC0"), pivot: UiKit.Top);
        var score = FitNumber(UiKit.Text(scoreBack, "Score", UiKit.Center, new Vector2(0, -22), new Vector2(280, 160), "0", 120, UiPalette.Gold, shadow: true));
        // A child of the score box, so it moves and hides with the box; only its own switch is
        // handed out.
        var newBest = UiKit.Image(scoreBack, "NewBest", UiKit.Bottom, new Vector2(0, -40), new Vector2(260, 76), UiPalette.Red, radius: 38).Object;
        UiKit.Label(newBest, texts.Get(TextIds.ChallengeNewBest), 46, UiPalette.White, shadow: true);
        newBest.SetEnabled(false);

        var bestBack = UiKit.Image(root, "BestBack", UiKit.TopRight, new Vector2(-36, -40), new Vector2(300, 230), UiPalette.Bar, radius: 60, pivot: UiKit.TopRight).Object;
        // Kept as an object rather than as a text, because the caption is fixed and only its
        // visibility can matter to the HUD's owner. The star and the word share this one label and
        // so show and hide together.
        var bestIcon = UiKit.Text(bestBack, "BestIcon", UiKit.Top, new Vector2(0, -14), new Vector2(260, 56), "★ " + texts.Get(TextIds.ChallengeBestLabel), 44, UiPalette.Gold, pivot: UiKit.Top).Object;
        var best = FitNumber(UiKit.Text(bestBack, "Best", UiKit.Center, new Vector2(0, -22), new Vector2(280, 160), "0", 100, UiPalette.White, shadow: true));

        // "+10" over the basket's side of the screen, shown for a moment on each basket.
        var popup = UiKit.Text(root, "Popup", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(600, 200), "+10", 130, UiPalette.Gold, shadow: true);
        popup.ShadowOffset = new Vector2(6, -6);
        popup.Object.SetEnabled(false);

        var hint = UiKit.Image(root, "StartHint", new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(960, 110), UiColors.FromHex("#141A2E90"), radius: 55).Object;
        UiKit.Label(hint, texts.Get(TextIds.ChallengeTapToStart), 50, UiPalette.White, shadow: true);
        hint.AddComponent<Pulse>();

        return new HudParts
        {
            Root = root, Score = score, Best = best, BestIcon = bestIcon, Clock = clock, ClockBar = bar,
            NewBest = newBest, StartHint = hint, Popup = popup,
        };
    }

    /// <summary>The end panel of a play (hidden; the scene shows it at time up).</summary>
    public static ChallengeResultPanel BuildResult(SceneObject canvas, GameTexts texts, out UiText title)
    {
        // The ribbon, card and back button hang from this root at fractions of its height (0.8,
        // 0.56 and 0.315), so they spread apart on taller screens while their sizes stay fixed.
        var root = UiKit.Fill(canvas, "ChallengeResult").Object;
        UiKit.Backdrop(root, "Dim", UiColors.FromHex("#0B1020B0"), blocks: true);
        var panel = root.AddComponent<ChallengeResultPanel>();

        // Above the native advertisement the panel opens at the bottom of the screen.
        var ribbon = UiKit.Image(root, "Ribbon", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(820, 180), UiPalette.Orange, radius: 90);
        // The title goes out through the parameter because the panel component gets no reference
        // to it here; the caller needs it to change the heading.
        title = UiKit.Label(ribbon.Object, texts.Get(TextIds.ChallengeTimeUp), 96, UiPalette.White, shadow: true);

        var card = UiKit.Card(root, "Card", new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(860, 660)).Object;
        UiKit.Text(card, "ScoreLabel", UiKit.Top, new Vector2(0, -40), new Vector2(700, 80), texts.Get(TextIds.ChallengeYourScore), 60, UiPalette.InkSoft, pivot: UiKit.Top);
        // Has the same place and size as the record text below, so showing both at once would
        // print one number over the other.
        panel.m_curScorceText = FitNumber(UiKit.Text(card, "Score", UiKit.Top, new Vector2(0, -115), new Vector2(700, 190), "0", 170, UiPalette.Ink, pivot: UiKit.Top));
        // The record line: the score in orange with its badge under it (they show and hide together).
        panel.m_newRecoedText = FitNumber(UiKit.Text(card, "NewRecord", UiKit.Top, new Vector2(0, -115), new Vector2(700, 190), "0", 170, UiPalette.Orange, shadow: true, pivot: UiKit.Top));
        // Anchored to the bottom of the record text but hung by its own top edge. The text box
        // ends 115 + 190 = 305 below the card's top, and the offset of 4 lifts the badge to start
        // at 301 and end at 373.
        var badge = UiKit.Image(panel.m_newRecoedText.Object, "Badge", UiKit.Bottom, new Vector2(0, 4), new Vector2(320, 72), UiPalette.Red, radius: 36, pivot: UiKit.Top);
        UiKit.Label(badge.Object, texts.Get(TextIds.ChallengeNewBest), 46, UiPalette.White, shadow: true);
        badge.Object.AddComponent<Pulse>();

        var bestRow = UiKit.Node(card, "BestRow", UiKit.Center, new Vector2(0, -100), new Vector2(700, 90)).Object;
        UiKit.Text(bestRow, "Label", UiKit.Left, Vector2.Zero, new Vector2(340, 90), "★ " + texts.Get(TextIds.ChallengeBestLabel), 58, UiPalette.InkSoft, UiTextAlignment.Left, pivot: UiKit.Left);
        panel.m_historScorceText = FitNumber(UiKit.Text(bestRow, "Best", UiKit.Right, Vector2.Zero, new Vector2(340, 90), "0", 70, UiPalette.Ink, UiTextAlignment.Right, pivot: UiKit.Right));

        var coins = UiKit.Image(card, "Coins", UiKit.Center, new Vector2(0, -215), new Vector2(520, 120), UiPalette.Bar, radius: 60).Object;
        HudLayout.CoinIcon(coins, UiKit.Left, new Vector2(24, 0), 90, pivot: UiKit.Left);
        panel.m_coinText = FitNumber(UiKit.Text(coins, "Amount", UiKit.Right, new Vector2(-40, 0), new Vector2(360, 110), "0", 80, UiPalette.Gold, UiTextAlignment.Right, shadow: true, pivot: UiKit.Right));

        panel.btn_draw = UiKit.Button(root, "Back", new Vector2(0.5f, 0.315f), Vector2.Zero, new Vector2(560, 150), texts.Get(TextIds.ChallengeBack), ButtonStyle.Go, 70);
        // Disabled only after the whole tree is built and the fields are set, so the panel is
        // complete when it is first enabled.
        root.SetEnabled(false);
        return panel;
    }

    /// <summary>Adds the challenge button and its entry panel to the title.</summary>
    public static ChallengePanel AddToTitle(SceneObject title, StartUI start, GameTexts texts)
    {
        // Carries the mode component and holds both the button and its arrow, so disabling this
        // one object removes the whole entry from the title.
        var holder = UiKit.Node(title, "ChallengeMode", new Vector2(0.5f, 0.7f), new Vector2(0, -300), new Vector2(460, 130)).Object;
        var mode = holder.AddComponent<ButtonChallengeMode>();
        mode.button = UiKit.Button(holder, "ChallengeButton", UiKit.Center, Vector2.Zero, new Vector2(460, 130), texts.Get(TextIds.BasketChallenge), ButtonStyle.Video, 54);
        var arrow = UiKit.Text(holder, "TutorialArrow", UiKit.Top, new Vector2(0, 80), new Vector2(120, 100), "▼", 80, UiPalette.Gold, shadow: true);
        arrow.Object.AddComponent<Pulse>();
        mode.tutorialArrow = arrow.Transform;

        var panel = BuildEntryPanel(title, start, texts);
        // The button's component gets the panel's object, which is what it has to enable, while
        // the caller gets the panel component itself.
        mode.panel = panel.Object;
        return panel;
    }

    private static ChallengePanel BuildEntryPanel(SceneObject title, StartUI start, GameTexts texts)
    {
        var root = UiKit.Fill(title, "ChallengePanel").Object;
        UiKit.Backdrop(root, "Dim", UiPalette.Dim, blocks: true);
        var panel = root.AddComponent<ChallengePanel>();
        panel.m_startUI = start;

        var card = UiKit.Card(root, "Card", UiKit.Center, new Vector2(0, 40), new Vector2(900, 1180)).Object;
        // The title keeps clear of the close button in the corner.
        UiKit.Text(card, "Title", UiKit.Top, new Vector2(0, -70), new Vector2(640, 110), texts.Get(TextIds.BasketChallenge), 80, UiPalette.Ink, pivot: UiKit.Top);
        panel.btnClose = UiKit.RoundButton(card, "Close", UiKit.TopRight, new Vector2(-60, -60), 96, "✕", ButtonStyle.Quiet, 54);
        UiKit.Text(card, "Rules", UiKit.Top, new Vector2(0, -195), new Vector2(800, 195), texts.Get(TextIds.ChallengeRules), 50, UiPalette.InkSoft, pivot: UiKit.Top);
        // Starts empty, as does the plays line below; both depend on saved progress that this
        // builder does not read.
        panel.historyText = UiKit.Text(card, "Best", UiKit.Top, new Vector2(0, -400), new Vector2(800, 100), "", 72, UiPalette.Orange, pivot: UiKit.Top);
        panel.playText = UiKit.Text(card, "Plays", UiKit.Top, new Vector2(0, -510), new Vector2(800, 90), "", 62, UiPalette.Ink, pivot: UiKit.Top);

        // This button, the video button and the no-plays note share one spot: the buttons cover
        // 320 to 490 above the card's bottom and the note 350 to 450. Showing more than one at a
        // time would overlap them, and all three leave here enabled.
        panel.btnPlay = UiKit.Button(card, "Play", UiKit.Bottom, new Vector2(0, 320), new Vector2(600, 170), texts.Get(TextIds.ChallengeStart), ButtonStyle.Go, 76, pivot: UiKit.Bottom);
        panel.btnPlayAD = UiKit.Button(card, "PlayVideo", UiKit.Bottom, new Vector2(0, 320), new Vector2(700, 170), "▶ " + texts.Get(TextIds.ChallengeVideoPlay), ButtonStyle.Video, 60, pivot: UiKit.Bottom);
        var note = UiKit.Text(card, "NoPlays", UiKit.Bottom, new Vector2(0, 350), new Vector2(800, 100), texts.Get(TextIds.ChallengeNoPlays), 56, UiPalette.Red, pivot: UiKit.Bottom).Object;
        panel.noPlaysNote = note;

        // Spans 80 to 280 above the card's bottom, which leaves 40 free below the play buttons.
        // The time is a child of this box, so hiding the box hides the label and the digits as
        // well.
        var countDown = UiKit.Image(card, "CountDown", UiKit.Bottom, new Vector2(0, 80), new Vector2(700, 200), UiPalette.Bar, radius: 50, pivot: UiKit.Bottom).Object;
        UiKit.Text(countDown, "Label", UiKit.Top, new Vector2(0, -16), new Vector2(660, 70), texts.Get(TextIds.ChallengeRefillIn), 48, UiColors.FromHex("#FFFFFFC8"), pivot: UiKit.Top);
        panel.countDownText = UiKit.Text(countDown, "Time", UiKit.Bottom, new Vector2(0, 14), new Vector2(660, 110), "00:00:00", 96, UiPalette.White, shadow: true, pivot: UiKit.Bottom);
        panel.countDown = countDown;

        root.SetEnabled(false);
        return panel;
    }

    /// <summary>Lets a number shrink to its box when it grows long (a score of five digits).</summary>
    private static UiText FitNumber(UiText text)
    {
        // The current font size becomes the upper limit, so the size must be set before this call.
        // A size set on the text later is overwritten at the next fit.
        text.Object.AddComponent(new FitDigits { fullSize = text.FontSize });
        return text;
    }
}

/// <summary>
/// Keeps a line of digits within its box: the font shrinks from its full size once the digits
/// would be wider than the box (digits of the game font are about 0.62 of the size wide).
/// </summary>
public sealed class FitDigits : Component
{
    public const float DigitWidth = 0.62f;
    public float fullSize = 100;

    /// <summary>
    /// The text instance the present font size was worked out for; null until the first fit.
    /// </summary>
    private string? _fitted;

    protected override void OnAfterFrame()
    {
        // Needs the text and its rect on the same object, and does nothing while either is
        // missing.
        if (GetComponent<UiText>() is not { } text || GetComponent<UiRect>() is not { } rect) return;
        // Compares references, not characters, which is cheap enough for each frame. A new string
        // with equal digits is merely fitted again, but a change of the box or of fullSize alone
        // goes unnoticed until the text is replaced.
        if (ReferenceEquals(_fitted, text.Text)) return;
        _fitted = text.Text;
        // An empty text counts as one digit, which keeps the divisor below above zero.
        int length = Math.Max(1, text.Text.Length);
        // Uses 94% of the box width as a margin. In the 280-wide score box, 263.2 is available:
        // four digits give 263.2 / 2.48, about 106, and five give about 85.
        float widthFit = rect.SizeOverAnchors.X * 0.94f / (DigitWidth * length);
        // Measured against fullSize and not the present size, so shrinking does not add up and a
        // shorter number grows back. With a full size of 120, three digits would allow about 141
        // and stay at 120, while four drop to about 106.
        text.FontSize = MathF.Min(fullSize, widthFit);
    }
}
