/*
 * Drives the publisher inside a headless platform host and checks which result code an
 * advertisement reports, when it reports it, and which taps the game receives. A test builds a
 * PlatformHost, usually from a JSON settings string, opens a placement, then moves simulated time
 * or sends taps through the host's Driver before it asserts. Results arrive through a callback
 * that appends to a list, so an empty list means nothing has been reported yet. The second class
 * has settings of its own with no reload time, so that only the minimum interval between
 * full-screen advertisements can hold an interstitial back. Each host is disposed when its test
 * ends.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using FlingHand.Runtime.Platform;

namespace FlingHand.Runtime.Tests.Platform;

public class PublisherServiceTests
{
    /// <summary>
    /// gold_mfzs names no times and takes them from placementDefaults: a 2 second show and a 1
    /// second reload. Several tests edit this text with Replace, matching the "channel" key or the
    /// whole "native" entry, so a change of spelling or spacing here would make those edits
    /// silently do nothing.
    /// </summary>
    private const string Settings = """
    {
      "publisher": {
        "channel": "huawei",
        "config": { "Email": "help@example.org" },
        "privacyPolicyUrl": "https://example.org/privacy",
        "placementDefaults": { "seconds": 2, "reloadSeconds": 1 },
        "placements": {
          "gold_mfzs": { "kind": "rewarded" },
          "off_mfzs": { "kind": "rewarded", "ready": false },
          "level_win": { "kind": "interstitial", "fromLevel": 2, "seconds": 1 },
          "banner": { "kind": "banner" },
          "native": { "kind": "native", "ready": false }
        }
      }
    }
    """;

    /// <summary>
    /// The caller owns the returned host and must dispose it. The list is live: the callback adds
    /// codes to it as the test advances the host.
    /// </summary>
    private static (PlatformHost host, List<int> results) Open(string placement, string settings = Settings)
    {
        var h = new PlatformHost(settings);
        var results = new List<int>();
        h.Publisher.Open(placement, (code, _) => results.Add(code));
        return (h, results);
    }

    /// <summary>
    /// The show lasts the default 2 seconds. At 1.9 nothing is reported; at 2.1 the countdown has
    /// ended, and the overlay closes without a tap because autoClose is not turned off.
    /// </summary>
    [Fact]
    public void RewardedVideo_InHeadlessRuns_ClosesWithSuccessWhenItsCountdownEnds()
    {
        var (h, results) = Open("gold_mfzs");
        using var _ = h;
        Assert.NotNull(h.Publisher.Current);
        h.Driver.AdvanceSeconds(1.9f);
        Assert.Empty(results);
        h.Driver.AdvanceSeconds(0.2f);
        Assert.Equal(new[] { AdResult.Success }, results);
        Assert.Null(h.Publisher.Current);
    }

    /// <summary>
    /// The callback does not run inside the Open call: the list is still empty afterwards, and the
    /// code arrives only once a frame has run.
    /// </summary>
    [Fact]
    public void NotReadyPlacement_ReportsMinusOneOnTheNextFrameAndShowsNothing()
    {
        var (h, results) = Open("off_mfzs");
        using var _ = h;
        Assert.Null(h.Publisher.Current);
        Assert.Empty(results);
        h.Driver.RunFrames(1);
        Assert.Equal(new[] { AdResult.NotReady }, results);
    }

    /// <summary>
    /// The 2 second show is over at 2.1 and the 1 second reload is still running. Another 1.05
    /// brings the total to 3.15, past the reload even if it were counted from 2.1.
    /// </summary>
    [Fact]
    public void AfterAShow_ThePlacementReloadsBeforeItIsReadyAgain()
    {
        var (h, _) = Open("gold_mfzs");
        using var __ = h;
        h.Driver.AdvanceSeconds(2.1f);
        Assert.False(h.Publisher.IsReady("gold_mfzs"));
        h.Driver.AdvanceSeconds(1.05f);
        Assert.True(h.Publisher.IsReady("gold_mfzs"));
    }

    /// <summary>
    /// Turning autoClose off is done by inserting the setting in front of the "channel" key. The
    /// button is pressed before the 2 second countdown ends, which makes the result Failed rather
    /// than Success.
    /// </summary>
    [Fact]
    public void ClosingARewardedVideoEarly_ReportsFailureAndTheTapNeverReachesTheGame()
    {
        var (h, results) = Open("gold_mfzs", Settings.Replace("\"channel\"", "\"autoClose\": false, \"channel\""));
        using var _ = h;
        var close = h.Publisher.CloseButton(h.Engine);
        var centre = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        h.Driver.RunFrames(10);
        // Press without Release: the result is expected while the finger is still down, so the
        // rest of this touch happens with no overlay to absorb it.
        h.Driver.Press(centre);
        Assert.Equal(new[] { AdResult.Failed }, results);
        h.Driver.RunFrames(3); // still held after the overlay closed
        h.Driver.Release();
        Assert.Equal(0, h.GameTaps);
        // A fresh tap does count, which shows that the zero above comes from the swallowed touch
        // and not from a counter that never moves.
        h.Driver.Tap(new Vector2(100, 100));
        Assert.Equal(1, h.GameTaps);
    }

    /// <summary>
    /// The same button that reports Failed during the countdown reports Success after it. Three
    /// seconds is past the 2 second countdown, yet with autoClose off the result is held until the
    /// tap.
    /// </summary>
    [Fact]
    public void ClosingAfterTheCountdown_ReportsSuccess()
    {
        var (h, results) = Open("gold_mfzs", Settings.Replace("\"channel\"", "\"autoClose\": false, \"channel\""));
        using var _ = h;
        h.Driver.AdvanceSeconds(3);
        Assert.Empty(results); // waits for the player
        var close = h.Publisher.CloseButton(h.Engine);
        h.Driver.Tap(new Vector2(close.X + 5, close.Y + 5));
        Assert.Equal(new[] { AdResult.Success }, results);
    }

    /// <summary>
    /// With autoClose off and no tap sent, a result can only come from the scripted outcome. The
    /// 2.5 second wait outlasts the 2 second countdown, so one wait serves the early, refused and
    /// completed cases alike.
    /// </summary>
    [Theory]
    [InlineData(AdOutcome.CloseEarly, AdResult.Failed)]
    [InlineData(AdOutcome.NotReady, AdResult.NotReady)]
    [InlineData(AdOutcome.WatchToEnd, AdResult.Success)]
    public void ScriptedOutcomes_GiveTheirResultCodes(AdOutcome outcome, int code)
    {
        using var h = new PlatformHost(Settings.Replace("\"channel\"", "\"autoClose\": false, \"channel\""));
        h.Publisher.Script("gold_mfzs", outcome);
        var results = new List<int>();
        h.Publisher.Open("gold_mfzs", (c, _) => results.Add(c));
        h.Driver.AdvanceSeconds(2.5f);
        Assert.Equal(new[] { code }, results);
    }

    /// <summary>
    /// The level bound is inclusive: level_win has fromLevel 2, so level 1 is refused and level 2
    /// allowed. The other two rows use level 5 to show that a high level does not help a placement
    /// of another kind or one missing from the settings.
    /// </summary>
    [Theory]
    [InlineData("level_win", 1, false)]
    [InlineData("level_win", 2, true)]
    [InlineData("gold_mfzs", 5, false)]
    [InlineData("unknown", 5, false)]
    public void LevelGate_AllowsInterstitialsFromTheirLevel(string placement, int level, bool allowed)
    {
        using var h = new PlatformHost(Settings);
        Assert.Equal(allowed, h.Publisher.IsInterstitialAllowed(placement, level));
    }

    [Fact]
    public void StatisticsAndCustomEvents_AreAppendedAsJsonLines()
    {
        using var h = new PlatformHost(Settings);
        h.Publisher.LevelStart("L_1");
        h.Publisher.LevelFinish("L_1", "");
        h.Publisher.CustomEvent("Load", "first_load");
        // The log is read while the host is still alive, so entries must reach the disk as they
        // are made, not when the host is disposed. Exactly three lines also means that starting
        // the host adds none.
        var lines = File.ReadAllLines(Path.Combine(h.DataDir, PlatformServices.PublisherLogFile));
        Assert.Equal(3, lines.Length);
        var parsed = lines.Select(l => JsonNode.Parse(l)!).ToList();
        Assert.Equal(new[] { "level_start", "level_finish", "custom" }, parsed.Select(p => p["event"]!.GetValue<string>()));
        Assert.Equal("first_load", parsed[2]["label"]!.GetValue<string>());
        Assert.NotNull(parsed[0]["time"]);
    }

    [Fact]
    public void ChannelConfigurationAndPages_ComeFromTheSettings()
    {
        using var h = new PlatformHost(Settings);
        Assert.Equal("huawei", h.Publisher.GetChannel());
        Assert.Equal("help@example.org", h.Publisher.GetConfigValue("Email"));
        // A key missing from config gives an empty string, not null and not an exception.
        Assert.Equal("", h.Publisher.GetConfigValue("Phone"));
        Assert.False(h.Publisher.SupportsExitDialog);
        Assert.False(h.Publisher.OpenPrivacyPolicy()); // recorded, but no browser showed it
        // The cast is needed to reach the recorded addresses, and it fails the test if the host
        // registers a different kind of opener.
        var urls = (LocalUrlOpener)h.Engine.Services.Require<IUrlOpener>();
        Assert.Equal(new[] { "https://example.org/privacy" }, urls.Opened);
        Assert.False(urls.Launch); // headless: recorded, no browser
    }

    /// <summary>
    /// With no settings passed, the channel falls back to a built-in value.
    /// </summary>
    [Fact]
    public void DefaultChannel_IsCsj()
    {
        using var h = new PlatformHost();
        Assert.Equal("csj", h.Publisher.GetChannel());
    }

    /// <summary>
    /// Cancel is tried first so that the same host can then test quitting. Both rectangles are read
    /// once, and the quit one is used after the dialog is reopened, so the layout has to be the
    /// same each time it opens.
    /// </summary>
    [Fact]
    public void ExitDialog_QuitEndsTheGameAndCancelReturns()
    {
        using var h = new PlatformHost(Settings);
        h.Publisher.OpenExitDialog();
        var (quit, cancel) = h.Publisher.ExitButtons(h.Engine);
        h.Driver.Tap(new Vector2(cancel.X + 5, cancel.Y + 5));
        Assert.False(h.Publisher.ExitDialogOpen);
        Assert.False(h.Engine.QuitRequested);
        h.Publisher.OpenExitDialog();
        h.Driver.Tap(new Vector2(quit.X + 5, quit.Y + 5));
        Assert.True(h.Engine.QuitRequested);
        Assert.Equal(0, h.Engine.ExitCode);
    }

    /// <summary>
    /// No frame runs between the calls, so IsShowing must change as soon as Open and Close return.
    /// </summary>
    [Fact]
    public void BannerAndNative_AreShownUntilClosed()
    {
        using var h = new PlatformHost(Settings);
        h.Publisher.Open("banner");
        Assert.True(h.Publisher.IsShowing("banner"));
        h.Publisher.Close("banner");
        Assert.False(h.Publisher.IsShowing("banner"));
    }

    /// <summary>
    /// x and y are a corner to which the test adds 20. The banner row taps (20, 20); the card row
    /// taps (140, 440), inside the card spanning 100 to 300 across and 400 to 500 down its Y axis.
    /// </summary>
    [Theory]
    [InlineData("banner", 0f, 0f)]        // the banner strip along the bottom edge
    [InlineData("card", 120f, 420f)]      // a native card where the game placed it
    public void TapOnAnAdvertisement_OpensItsLandingCard_AndNeverReachesTheGame(string which, float x, float y)
    {
        // The shared settings mark the native placement as not ready, so that flag is removed here
        // to let the card appear at once.
        using var h = new PlatformHost(Settings.Replace("\"native\": { \"kind\": \"native\", \"ready\": false }", "\"native\": { \"kind\": \"native\" }"));
        if (which == "banner") h.Publisher.Open("banner");
        else h.Publisher.OpenNative(new ScreenRect(100, 400, 200, 100), "native");
        h.Driver.RunFrames(1);

        h.Driver.Tap(new Vector2(x + 20, y + 20));
        // Read after the tap that opened the landing card. The later comparison is exact, so not
        // even one of the 30 frames may add to the game clock.
        double gameTime = h.Engine.Clock.Time;
        Assert.Equal(which == "banner" ? "banner" : "native", h.Publisher.LandingOpen);
        Assert.Equal(0, h.GameTaps);
        Assert.Contains(h.Publisher.Events, e => e.Contains("\"ad_click\""));
        h.Driver.RunFrames(30);
        Assert.Equal(gameTime, h.Engine.Clock.Time); // the game waits behind the card

        h.Driver.Tap(new Vector2(200, 200)); // beside the back button: the card stays
        Assert.NotNull(h.Publisher.LandingOpen);
        var back = h.Publisher.LandingBackButton(h.Engine);
        h.Driver.Tap(new Vector2(back.X + back.Width / 2, back.Y + back.Height / 2));
        Assert.Null(h.Publisher.LandingOpen);
        Assert.Equal(0, h.GameTaps);

        // For the card, 400 lies beyond its right edge at 300 and 700 beyond its far edge at 500.
        // Closing the landing card must therefore hand input back to the game.
        h.Driver.Tap(new Vector2(400, 700)); // away from every advertisement: the game's tap
        Assert.Equal(1, h.GameTaps);
        Assert.Null(h.Publisher.LandingOpen);
    }

    /// <summary>
    /// Unlike a plain open of an unready placement, this request stays pending. One frame after the
    /// placement becomes ready is enough to show it, with no second call.
    /// </summary>
    [Fact]
    public void NativeWhenReady_WaitsWithoutAllocatingAndShowsOnceLoaded()
    {
        using var h = new PlatformHost(Settings);
        h.Publisher.OpenNativeWhenReady(new ScreenRect(0, 0, 200, 100), "native");
        h.Driver.RunFrames(5);
        Assert.False(h.Publisher.IsShowing("native"));

        // Waiting for the load is a steady state of play; its frames must not allocate.
        Assert.Equal(0, Allocations.PerCall(() => h.Driver.RunFrames(1)));

        h.Publisher.SetReady("native", true);
        h.Driver.RunFrames(1);
        Assert.True(h.Publisher.IsShowing("native"));
    }
}

public class InterstitialFrequencyCapTests
{
    /// <summary>
    /// cap is pasted in as a raw JSON member, so it must be empty or end with a comma. The doubled
    /// dollar sign makes double braces the insertion point and leaves single braces as JSON.
    /// </summary>
    private static string Settings(string cap) => $$"""
    {
      "publisher": {
        {{cap}}
        "placements": {
          "gold_mfzs": { "kind": "rewarded", "seconds": 2, "reloadSeconds": 0 },
          "level_win": { "kind": "interstitial", "seconds": 1, "reloadSeconds": 0 }
        }
      }
    }
    """;

    /// <summary>
    /// The first three rows bracket a default interval of 30 seconds. The clock starts when the
    /// first advertisement closes, before the 2.1 second advance is over: a 2 second rewarded video
    /// leaves about 0.1 extra, so 29.5 means about 29.6 and 30.5 about 30.6. The 1 second
    /// interstitial leaves about 1.1, so 10 means about 11.1, too soon for 30 but enough for a cap
    /// of 5.
    /// </summary>
    [Theory]
    // seconds after the last full-screen advertisement closed, cap setting, shown?
    [InlineData("gold_mfzs", 5, "", false)]
    [InlineData("gold_mfzs", 29.5, "", false)]
    [InlineData("gold_mfzs", 30.5, "", true)]
    [InlineData("level_win", 10, "", false)]
    [InlineData("level_win", 10, "\"interstitialMinIntervalSeconds\": 5,", true)]
    [InlineData("level_win", 0.1, "\"interstitialMinIntervalSeconds\": 0,", true)]
    public void AnInterstitialSoonAfterAFullScreenAdvertisement_IsSkipped(string first, double after, string cap, bool shown)
    {
        using var h = new PlatformHost(Settings(cap));
        h.Publisher.Open(first);
        h.Driver.AdvanceSeconds(2.1f);
        Assert.Null(h.Publisher.Current);
        h.Driver.AdvanceSeconds((float)after);

        var results = new List<int>();
        // The query comes before Open, while the last advertisement is still the first one. Open
        // must then reach the same answer by itself, and a skipped interstitial reports NotReady
        // one frame later.
        Assert.Equal(shown, h.Publisher.IsInterstitialAllowed("level_win", 5));
        h.Publisher.Open("level_win", (code, _) => results.Add(code));
        Assert.Equal(shown, h.Publisher.Current != null);
        if (!shown)
        {
            h.Driver.RunFrames(1);
            Assert.Equal(new[] { AdResult.NotReady }, results);
        }
    }

    /// <summary>
    /// With no earlier advertisement there is no interval to wait out, and level 0 passes because
    /// these settings give no fromLevel. The rewarded video then opens about 0.1 seconds after the
    /// interstitial closed, far inside the default interval.
    /// </summary>
    [Fact]
    public void TheFirstInterstitialOfARun_AndRewardedVideosAreNeverCapped()
    {
        using var h = new PlatformHost(Settings(""));
        Assert.True(h.Publisher.IsInterstitialAllowed("level_win", 0));
        h.Publisher.Open("level_win");
        Assert.NotNull(h.Publisher.Current);
        h.Driver.AdvanceSeconds(1.1f);
        Assert.Null(h.Publisher.Current);
        h.Publisher.Open("gold_mfzs");
        Assert.NotNull(h.Publisher.Current);
    }
}
