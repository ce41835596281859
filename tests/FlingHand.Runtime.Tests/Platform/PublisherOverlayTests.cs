/*
 * Checks that what the publisher overlay draws agrees with what it answers to. Each test opens a
 * placement or the exit dialog on a PlatformHost, lets time pass through the driver, and has
 * RecordingOverlayPainter note the texts and fills of one drawing. Drawn rectangles are then
 * compared with those the publisher reports, or tapped to see the effect. Replacement texts are
 * set as an engine service, and must be in place before the drawing that should show them.
 */
using System.Numerics;
using FlingHand.Runtime.Platform;

namespace FlingHand.Runtime.Tests.Platform;

public class PublisherOverlayTests
{
    /// <summary>
    /// The rewarded placement has no length of its own and takes 3 s from the defaults. The
    /// interstitial lasts 5 s but may be closed after 2. With autoClose off, an ad stays until a
    /// test taps it away.
    /// </summary>
    private const string Settings = """
    {
      "publisher": {
        "autoClose": false,
        "interstitialCloseAfterSeconds": 2,
        "placementDefaults": { "seconds": 3, "reloadSeconds": 1 },
        "placements": {
          "gold_mfzs": { "kind": "rewarded" },
          "level_win": { "kind": "interstitial", "seconds": 5 },
          "banner": { "kind": "banner" },
          "load_msg": { "kind": "native" }
        }
      }
    }
    """;

    /// <summary>
    /// The size is set after the engine has started, so the overlay has to lay itself out from the
    /// current screen size.
    /// </summary>
    private static PlatformHost Host(int width, int height)
    {
        var h = new PlatformHost(Settings);
        h.Engine.Screen.Width = width;
        h.Engine.Screen.Height = height;
        return h;
    }

    /// <summary>
    /// Rectangles start at their lower left corner and Y grows upwards, as the banner strip at Y =
    /// 0 along the bottom shows.
    /// </summary>
    private static Vector2 Centre(ScreenRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// The margin of 0.01 absorbs float rounding, so boxes that share an edge still count as
    /// inside.
    /// </summary>
    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f &&
        inner.X + inner.Width <= outer.X + outer.Width + 0.01f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.01f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(320, 480)]
    public void DrawnCloseButton_IsTheButtonThatCloses(int width, int height)
    {
        using var h = Host(width, height);
        var results = new List<int>();
        h.Publisher.Open("gold_mfzs", (c, _) => results.Add(c));
        // Five frames are far short of the 3 s the reward takes, so closing now gives Failed.
        h.Driver.RunFrames(5);

        var drawn = RecordingOverlayPainter.Draw(h).ButtonUnder(h.Publisher.Texts.Close);
        // The painter finds the rectangle under the label and the publisher works out its own; if
        // the two drift apart, players would tap a button that doesn't react.
        RecordingOverlayPainter.AssertSameRect(h.Publisher.CloseButton(h.Engine), drawn);
        Assert.True(Inside(drawn, new ScreenRect(0, 0, width, height)));
        Assert.True(drawn.Height >= 40, "a fingertip must fit the button");

        // Just beside the drawn button nothing happens; on it the video closes (early: no reward).
        h.Driver.Tap(new Vector2(drawn.X - 3, Centre(drawn).Y));
        h.Driver.Tap(new Vector2(Centre(drawn).X, drawn.Y - 3));
        Assert.NotNull(h.Publisher.Current);
        h.Driver.Tap(Centre(drawn));
        Assert.Null(h.Publisher.Current);
        Assert.Equal(new[] { AdResult.Failed }, results);
    }

    [Fact]
    public void Interstitial_DrawsAndAnswersItsCloseButtonOnlyOnceItMayClose()
    {
        using var h = Host(540, 960);
        var results = new List<int>();
        h.Publisher.Open("level_win", (c, _) => results.Add(c));
        h.Driver.AdvanceSeconds(1);
        // CloseButton gives the rectangle even while the button isn't drawn yet, which lets the
        // test tap the spot too early.
        var close = h.Publisher.CloseButton(h.Engine);
        Assert.DoesNotContain(RecordingOverlayPainter.Draw(h).Texts, t => t.text == h.Publisher.Texts.Close);
        h.Driver.Tap(Centre(close));
        Assert.NotNull(h.Publisher.Current);

        // Brings the time to about 2.1 s, just past the limit of 2. The full 5 s aren't needed for
        // Success.
        h.Driver.AdvanceSeconds(1.1f);
        RecordingOverlayPainter.AssertSameRect(close, RecordingOverlayPainter.Draw(h).ButtonUnder(h.Publisher.Texts.Close));
        h.Driver.Tap(Centre(close));
        Assert.Equal(new[] { AdResult.Success }, results);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void DrawnExitButtons_AreTheButtonsThatAnswer(int width, int height)
    {
        using var h = Host(width, height);
        // The line break in the message matters: each line is drawn as a text of its own, which
        // the lookups below rely on.
        h.Engine.Services.Set(new PublisherTexts { ExitMessage = "确定要退出游戏吗？\n进度已自动保存" });
        var texts = h.Publisher.Texts;
        h.Publisher.OpenExitDialog();
        var drawn = RecordingOverlayPainter.Draw(h);
        var (quit, cancel) = h.Publisher.ExitButtons(h.Engine);
        RecordingOverlayPainter.AssertSameRect(quit, drawn.ButtonUnder(texts.ExitQuit));
        RecordingOverlayPainter.AssertSameRect(cancel, drawn.ButtonUnder(texts.ExitCancel));

        // The message's lines stack in order between the title and the buttons, each fitting its box.
        var title = drawn.TextOf(texts.ExitTitle);
        var first = drawn.TextOf("确定要退出游戏吗？");
        var second = drawn.TextOf("进度已自动保存");
        Assert.True(title.box.Y >= first.box.Y + first.box.Height - 0.01f);
        Assert.True(first.box.Y >= second.box.Y + second.box.Height - 0.01f);
        Assert.True(second.box.Y >= quit.Y + quit.Height);
        Assert.True(drawn.TextWidth(first.text, first.px) <= first.box.Width + 0.5f);

        // Cancel must close the dialog and leave no request to quit behind.
        h.Driver.Tap(Centre(cancel));
        Assert.False(h.Publisher.ExitDialogOpen);
        Assert.False(h.Engine.QuitRequested);
    }

    /// <summary>
    /// A null or blank caption falls back to the default line only when drawn; Current keeps the
    /// value it was given, as the first assert checks.
    /// </summary>
    [Theory]
    [InlineData("gold_mfzs", "看完视频，获得金币", "看完视频，获得金币")]
    [InlineData("gold_mfzs", null, "Watch to the end for a reward")]
    [InlineData("gold_mfzs", "  ", "Watch to the end for a reward")]
    public void RewardedVideo_ShowsTheCaptionItWasOpenedWith(string placement, string? caption, string shown)
    {
        using var h = Host(540, 960);
        h.Publisher.OpenWithCaption(placement, caption, (_, _) => { });
        h.Driver.RunFrames(1);
        Assert.Equal(caption, h.Publisher.Current!.Caption);
        var texts = RecordingOverlayPainter.Draw(h).Texts.Select(t => t.text).ToList();
        Assert.Contains(shown, texts);
        Assert.Contains(h.Publisher.Texts.RewardedTitle, texts);
    }

    /// <summary>
    /// The caption is passed in all the same, so the test shows that an interstitial drops it, and
    /// the default reward caption with it.
    /// </summary>
    [Fact]
    public void Interstitial_ShowsNoRewardCaption()
    {
        using var h = Host(540, 960);
        h.Publisher.OpenWithCaption("level_win", "看完视频，获得金币");
        h.Driver.RunFrames(1);
        var texts = RecordingOverlayPainter.Draw(h).Texts.Select(t => t.text).ToList();
        Assert.Contains(h.Publisher.Texts.InterstitialTitle, texts);
        Assert.DoesNotContain("看完视频，获得金币", texts);
        Assert.DoesNotContain(h.Publisher.Texts.RewardCaption, texts);
    }

    [Fact]
    public void TheGamesTexts_ReplaceTheDefaults()
    {
        using var h = Host(540, 960);
        // The {0} in the countdown is filled with the seconds left: after 0.5 s of 3, the 2.5 that
        // remain show as 3.
        h.Engine.Services.Set(new PublisherTexts { RewardedTitle = "激励视频", Close = "关闭", RewardCountdown = "{0} 秒后获得奖励" });
        h.Publisher.Open("gold_mfzs");
        h.Driver.AdvanceSeconds(0.5f);
        var texts = RecordingOverlayPainter.Draw(h).Texts.Select(t => t.text).ToList();
        Assert.Contains("激励视频", texts);
        Assert.Contains("3 秒后获得奖励", texts);
        Assert.Contains("关闭", texts);
        Assert.DoesNotContain(PublisherTexts.Default.RewardedTitle, texts);
    }

    /// <summary>
    /// The seconds left are shown as whole numbers: 2.6 left reads 3 and 1.5 left reads 2. Past 3 s
    /// the line changes to the earned text, and the warning about closing early must go.
    /// </summary>
    [Theory]
    [InlineData(0.4f, "Reward in 3 s", true)]
    [InlineData(1.5f, "Reward in 2 s", true)]
    [InlineData(3.1f, "Reward earned - close to collect", false)]
    public void Countdown_SaysWhenTheRewardIsEarned(float seconds, string line, bool warned)
    {
        using var h = Host(540, 960);
        h.Publisher.Open("gold_mfzs");
        h.Driver.AdvanceSeconds(seconds);
        var texts = RecordingOverlayPainter.Draw(h).Texts.Select(t => t.text).ToList();
        Assert.Contains(line, texts);
        Assert.Equal(warned, texts.Contains(h.Publisher.Texts.RewardEarlyWarning));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(320, 480)]
    [InlineData(1280, 720)]
    public void EveryText_FitsItsBoxAndTheWindow(int width, int height)
    {
        using var h = Host(width, height);
        // Long words, as another language might bring.
        h.Engine.Services.Set(new PublisherTexts
        {
            RewardedTitle = "Vidéo récompensée très longue à lire",
            RewardEarlyWarning = "Si vous fermez maintenant, la récompense sera perdue pour de bon",
            BannerSample = "Un très long texte publicitaire qui ne tient jamais sur une ligne étroite",
        });
        // Banner, native ad and rewarded video are open together, so one drawing covers the texts
        // of all three.
        h.Publisher.Open("banner");
        h.Publisher.OpenNative(new ScreenRect(10, 200, 150, 210), "load_msg");
        h.Publisher.OpenWithCaption("gold_mfzs", "看完视频，金币翻五倍，再送一把钥匙和一颗炸弹");
        h.Driver.RunFrames(2);
        var p = RecordingOverlayPainter.Draw(h);
        var window = new ScreenRect(0, 0, width, height);
        // Guards the loop below, which would pass without checking anything if no text had been
        // drawn.
        Assert.True(p.Texts.Count >= 8);
        foreach (var (text, box, px) in p.Texts)
        {
            // The width is measured at the size the text was drawn with, so text may be shrunk,
            // wrapped or cut to fit; half a pixel is allowed for rounding.
            Assert.True(p.TextWidth(text, px) <= box.Width + 0.5f, $"'{text}' overflows its box at {width}×{height}");
            Assert.True(Inside(box, window), $"'{text}' leaves the window at {width}×{height}");
        }
        Assert.All(p.Fills, f => Assert.True(Inside(f.rect, window)));
    }

    [Fact]
    public void Banner_IsALabelledStripAlongTheBottom()
    {
        using var h = Host(540, 960);
        h.Publisher.Open("banner");
        var p = RecordingOverlayPainter.Draw(h);
        var badge = p.TextOf(h.Publisher.Texts.Badge).box;
        var sample = p.TextOf(h.Publisher.Texts.BannerSample).box;
        // Relies on the strip being the first thing filled; a fill painted before it would shift
        // the index.
        var strip = p.Fills[0].rect;
        Assert.Equal(new ScreenRect(0, 0, 540, 56), strip);
        Assert.True(Inside(badge, strip) && Inside(sample, strip));
        Assert.True(badge.X + badge.Width <= sample.X, "the badge comes before the sample line");
    }
}
