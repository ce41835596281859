/*
 * Runs the cross-promotion panel inside a real level, with its web traffic going to a local
 * server. A test first fills the server's routes and, where needed, the settings store and data
 * folder, and only then starts a PromoRig, because the rig downloads the feed before it spawns the
 * panel. Started() then steps frames until the panel has chosen a game or found none. Results are
 * read from the player's source, the data folder, the log, the requested addresses and the
 * ViewedGames setting, a string of the list ids already shown. Tests that start two rigs on one
 * data folder check what carries over between runs.
 */
using System.Security.Cryptography;
using FlingHand.Game.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Storage;
using Quorrel;

namespace FlingHand.Game.Tests.Services.CrossPromo;

/// <summary>The panel against a loopback server: feed, clip streaming and cache, tracking, store page, hostile feeds.</summary>
public class CrossPromoTests
{
    private const string FeedPath = "/crosspromo/crosspromo.json";
    private static string ClipPath(string name) => "/crosspromo/mp4/" + name + ".mp4";
    private static readonly byte[] ClipBytes = File.ReadAllBytes(Path.Combine(PromoRig.ShippedClips, "towerfling.mp4"));

    /// <summary>
    /// Holds the addresses this rig's engine asked for, so it also shows requests that the server
    /// never received.
    /// </summary>
    private static HttpWebRequests Web(PromoRig rig) => (HttpWebRequests)rig.Engine.Services.Require<IWebRequests>();

    [Fact]
    public void AClipIsStreamedOnce_ThenPlayedFromTheCache()
    {
        using var server = new LoopbackHttpServer();
        var feed = Feeds.For(new[] { "alpha" });
        server.Serve(FeedPath, feed);
        server.Serve(ClipPath("alpha"), ClipBytes);
        // Both rigs share this store and folder, so the second starts as a later run of the game
        // with the clip already cached.
        var store = SettingsStore.InMemory();
        var dataDir = Core.GameHarness.NewDataDir();

        using (var first = PromoRig.Start(server, store, dataDir).Started())
        {
            Assert.Equal("alpha", first.Promo.Chosen?.name);
            Assert.Equal(server.BaseUrl + "crosspromo/mp4/alpha.mp4", first.Player.Source);
            Assert.Equal(feed, File.ReadAllText(first.DataFile("crosspromo.json")));
            first.WaitFor(() => File.Exists(first.DataFile("alpha.mp4")), "the clip in the cache");
            Assert.Equal(ClipBytes, File.ReadAllBytes(first.DataFile("alpha.mp4")));
            // Once cached, the loop plays the file instead of fetching the clip again.
            first.WaitFor(() => first.Player.Source == first.DataFile("alpha.mp4"), "the player to switch to the cache");
            first.H.Driver.RunFrames(3);
            Assert.True(first.Player.IsPlaying);
            // Alpha has list id 0, and the change of source from stream to cache doesn't record it
            // a second time.
            Assert.Equal("0", store.GetString(StoredKeys.ViewedGames));
        }
        Assert.Equal(1, server.CountOf(ClipPath("alpha")));

        using var second = PromoRig.Start(server, store, dataDir).Started();
        Assert.True(second.H.Logged("Get video from local storage"));
        Assert.Equal(second.DataFile("alpha.mp4"), second.Player.Source);
        // Gives a needless download time to show up before the requests are counted.
        second.H.Driver.RunFrames(30);
        Assert.Equal(1, server.CountOf(ClipPath("alpha")));
        Assert.DoesNotContain(Web(second).Requested, u => u.EndsWith(".mp4", StringComparison.Ordinal));
    }

    /// <summary>
    /// The limit applies to all web responses, so the feed has to fit too: 0.005 MB is roughly
    /// 5,000 bytes, and a feed with one game takes a few hundred.
    /// </summary>
    [Theory]
    [InlineData(404, 64)]
    [InlineData(500, 64)]
    [InlineData(200, 0.005)]
    public void AFailedClipDownload_WritesNothing(int status, float maxDownloadMegabytes)
    {
        using var server = new LoopbackHttpServer();
        server.Serve(FeedPath, Feeds.For(new[] { "alpha" }));
        // The 200 case is larger than the download limit.
        server.Serve(ClipPath("alpha"), status == 200 ? ClipBytes : "partial garbage"u8.ToArray(), status);
        using var rig = PromoRig.Start(server, maxDownloadMegabytes: maxDownloadMegabytes).Started();

        rig.WaitFor(() => rig.H.Logged("Video download of " + server.BaseUrl + "crosspromo/mp4/alpha.mp4 failed"), "the failed download");

        // Matches by part of the name, so a leftover partial file with another ending would fail
        // the test as well. The cached feed is named crosspromo.json and doesn't match.
        Assert.DoesNotContain(Directory.GetFiles(rig.H.DataDir), f => f.Contains("alpha", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("", false)]
    [InlineData("ftp://127.0.0.1/t", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("SERVER/track/imp", true)]
    public void TrackingAddresses_AreSentOnlyWhenTheyAreWebAddresses_AndTheStorePageOpensEitherWay(string address, bool sent)
    {
        using var server = new LoopbackHttpServer();
        server.Serve("/track/imp", "seen");
        string url = address.Replace("SERVER/", server.BaseUrl);
        // The click address is derived from the impression address, so the two can be told apart
        // in the request list. For "none", the empty text and the other rejected addresses the
        // replacement changes nothing.
        server.Serve(FeedPath, Feeds.For(new[] { "alpha" }, impression: _ => url, click: _ => url.Replace("imp", "click")));
        using var rig = PromoRig.Start(server).Started();
        rig.H.Driver.RunFrames(2);
        Assert.True(rig.Player.IsPlaying);

        rig.Promo.OpenStorePage();

        // Feed and clip requests are filtered out by their path, which leaves the tracking calls
        // in the order they were made.
        var tracked = Web(rig).Requested.Where(u => !u.Contains("/crosspromo/", StringComparison.Ordinal)).ToList();
        Assert.Equal(sent ? new[] { url, url.Replace("imp", "click") } : Array.Empty<string>(), tracked);
        // The {id} in the rig's store address is replaced by the game's bundle id,
        // com.example.alpha, whether or not tracking was sent.
        Assert.Equal(new[] { "https://store.example/app/com.example.alpha" }, rig.Urls.Opened);
        if (sent) rig.WaitFor(() => rig.H.Logged("imp:\nReceived: seen"), "the impression's answer in the log");
    }

    [Fact]
    public void FeedNamesThatAreNotPlainFileNames_NeverTouchAFileOutsideTheDataFolder()
    {
        using var server = new LoopbackHttpServer();
        var outside = Path.Combine(Path.GetTempPath(), "fh-promo-outside-" + Guid.NewGuid().ToString("N"));
        var names = new[] { "../../x", outside, "..", "alpha" };
        server.Serve(FeedPath, Feeds.For(names));
        // The bad names get a clip as well, in escaped form. Otherwise a panel that did ask for
        // them would get a 404 and write nothing, and the test would pass for the wrong reason.
        foreach (var n in names) server.Serve(ClipPath(Uri.EscapeDataString(n)), ClipBytes);
        var store = SettingsStore.InMemory();
        store.SetString(StoredKeys.ViewedGames, "");
        using var rig = PromoRig.Start(server, store).Started();

        Assert.Equal(new[] { "alpha" }, rig.Promo._games.Select(g => g.name));
        // Three names before alpha were skipped, but it keeps its place in the feed as its id.
        Assert.Equal(3, rig.Promo._games[0].listId);
        rig.WaitFor(() => File.Exists(rig.DataFile("alpha.mp4")), "the clip in the cache");
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(rig.H.DataDir, "../../x.mp4"))));
        Assert.False(File.Exists(outside + ".mp4"));
        Assert.True(rig.H.Logged("waterFalls.flinghand[0] '../../x' is not a plain name; skipped"));
        Assert.True(rig.H.Logged("waterFalls.flinghand[1]"));
    }

    [Theory]
    [InlineData("../escape.mp4")]
    [InlineData("/tmp/escape.mp4")]
    [InlineData("sub/escape.mp4")]
    public void TheFileHelpers_RefuseNamesThatLeaveTheDataFolder(string name)
    {
        using var rig = PromoRig.Start(null);

        Assert.False(Utils.SaveData("x", name));
        Assert.Null(Utils.DataFile(name));
        Assert.Equal("", Utils.LoadData(name));
        // The download is stepped by hand: a first MoveNext that returns false means it ended
        // before waiting on anything, and the empty request list confirms that nothing was sent.
        var download = Utils.DownloadVideo("http://127.0.0.1:9/x.mp4", name);
        Assert.False(download.MoveNext());
        Assert.Empty(Web(rig).Requested);
    }

    [Fact]
    public void AServerThatNeverAnswers_FreezesNoFrame_AndThePanelGoesOnWithTheLastGoodFeed()
    {
        using var server = new LoopbackHttpServer();
        server.NeverAnswer(FeedPath);
        var dataDir = Core.GameHarness.NewDataDir();
        Directory.CreateDirectory(dataDir);
        var lastGood = Feeds.For(new[] { "towerfling" });
        File.WriteAllText(Path.Combine(dataDir, "crosspromo.json"), lastGood);

        // The rig must not wait for the feed here: the request never finishes, so its wait would
        // give up with an exception after 20 seconds.
        using var rig = PromoRig.Start(server, dataDir: dataDir, waitForFeed: false);
        // 1.5 s of the manual clock is 90 frames: by then the panel must have stopped waiting.
        rig.H.Driver.RunFrames(95);

        Assert.True(rig.Promo.Started);
        // Shows that the panel started because its own 1.5 s limit ran out, not because the
        // download ended.
        Assert.False(rig.Feed!.Request!.IsDone, "the request is still open, so no frame waited for it");
        Assert.Equal("towerfling", rig.Promo.Chosen?.name);
        Assert.Equal(lastGood, File.ReadAllText(rig.DataFile("crosspromo.json")));
    }

    /// <summary>
    /// A 200 status alone isn't enough to replace the saved feed: an HTML page and an empty body
    /// must be turned down just like a server error.
    /// </summary>
    [Theory]
    [InlineData(500, "{}")]
    [InlineData(200, "<html>busy</html>")]
    [InlineData(200, "")]
    public void AFailedFeedDownload_KeepsTheLastGoodFeed(int status, string answer)
    {
        using var server = new LoopbackHttpServer();
        server.Serve(FeedPath, answer, status);
        var dataDir = Core.GameHarness.NewDataDir();
        Directory.CreateDirectory(dataDir);
        var lastGood = Feeds.For(new[] { "rooftopfling" });
        File.WriteAllText(Path.Combine(dataDir, "crosspromo.json"), lastGood);

        using var rig = PromoRig.Start(server, dataDir: dataDir).Started();

        Assert.False(rig.Feed!.Saved);
        Assert.Equal(lastGood, File.ReadAllText(rig.DataFile("crosspromo.json")));
        Assert.Equal("rooftopfling", rig.Promo.Chosen?.name);
    }

    [Fact]
    public void WithNoAddress_TheShippedFeedAndClipsPlay_WithoutAnError()
    {
        // Without a server the rig creates no feed updater and leaves the clip address empty, so
        // both feed and clips have to come from the shipped folder.
        using var rig = PromoRig.Start(null, author: p => p.shippedFeedPath = Path.Combine(PromoRig.ShippedClips, "crosspromo.json")).Started();
        rig.H.Driver.RunFrames(2);

        var chosen = rig.Promo.Chosen;
        Assert.NotNull(chosen);
        var clip = Assert.Single(rig.Promo.availableClips, c => c.Name == chosen!.name);
        Assert.Equal(clip.Path, rig.Player.Source);
        Assert.True(rig.Player.IsPlaying);
        // The rig's player has no decoder by default, so the texture shows the clip's poster while
        // the player reports that it is playing.
        Assert.Same(rig.Promo.videoPlayerTexture!.Poster, rig.Promo.videoPlayerTexture.Sprite);
        Assert.Empty(Web(rig).Requested);
        Assert.DoesNotContain(rig.Engine.Log.Recent, e => e.Level != FlingHand.Runtime.Diagnostics.LogLevel.Info);
    }

    [Fact]
    public void ACachedClipGoesBeforeAShippedOne_AndOnlyAnExactLowerCaseExtensionCounts()
    {
        using var server = new LoopbackHttpServer();
        server.Serve(FeedPath, Feeds.For(new[] { "towerfling" }));
        var dataDir = Core.GameHarness.NewDataDir();
        Directory.CreateDirectory(dataDir);
        // The cached file has the same name as a shipped clip, so the player's source tells which
        // of the two won.
        File.WriteAllBytes(Path.Combine(dataDir, "towerfling.mp4"), ClipBytes);
        using (var rig = PromoRig.Start(server, dataDir: dataDir).Started())
            Assert.Equal(rig.DataFile("towerfling.mp4"), rig.Player.Source);

        // Only the case of the extension changes. The file no longer counts as cached, and since
        // the server has no route for the clip, the shipped one plays.
        File.Move(Path.Combine(dataDir, "towerfling.mp4"), Path.Combine(dataDir, "towerfling.MP4"));
        using (var rig = PromoRig.Start(server, dataDir: dataDir).Started())
        {
            Assert.Empty(rig.Promo._localClips);
            Assert.Equal(Path.Combine(PromoRig.ShippedClips, "towerfling.mp4"), rig.Player.Source);
        }
    }

    [Fact]
    public void ViewedGames_ShowTheGameNotYetShown_ThenStartOverOnceAllWereShown()
    {
        using var server = new LoopbackHttpServer();
        server.Serve(FeedPath, Feeds.For(new[] { "towerfling", "rooftopfling", "crateking" }));
        var store = SettingsStore.InMemory();
        var dataDir = Core.GameHarness.NewDataDir();
        // Ids 0 and 2 count as shown, which leaves only id 1, rooftopfling. Showing it appends its
        // digit, giving "021".
        store.SetString(StoredKeys.ViewedGames, "02");

        using (var rig = PromoRig.Start(server, store, dataDir).Started())
        {
            Assert.Equal("rooftopfling", rig.Promo.Chosen?.name);
            rig.H.Driver.RunFrames(2);
            Assert.Equal("021", store.GetString(StoredKeys.ViewedGames));
        }
        using (var rig = PromoRig.Start(server, store, dataDir).Started())
        {
            Assert.Equal(3, rig.Promo._games.Count);
            rig.H.Driver.RunFrames(2);
            // With "021" every game has been shown, so all three return to the pool and the record
            // restarts with just the new pick, for example "1".
            Assert.Equal(rig.Promo.Chosen!.listId.ToString(), store.GetString(StoredKeys.ViewedGames));
        }
    }

    [Fact]
    public void WithoutTracking_TheViewedGamesAreEmptiedAndNeverGrow()
    {
        using var server = new LoopbackHttpServer();
        server.Serve(FeedPath, Feeds.For(new[] { "towerfling", "rooftopfling", "crateking" }));
        var store = SettingsStore.InMemory();
        store.SetString(StoredKeys.ViewedGames, "01");

        // The author callback runs before the panel is spawned, so the switch is already off when
        // the panel starts. The stored "01" then removes no game from the pool and is cleared.
        using var rig = PromoRig.Start(server, store, author: p => p.trackViewedGames = false).Started();
        rig.H.Driver.RunFrames(2);

        Assert.Equal(3, rig.Promo._games.Count);
        Assert.True(rig.Player.IsPlaying);
        Assert.Equal("", store.GetString(StoredKeys.ViewedGames));
    }

    [Fact]
    public void AnEmptyGameName_LeavesThePanelBlank()
    {
        using var server = new LoopbackHttpServer();
        server.Serve(FeedPath, Feeds.For(new[] { "alpha" }));
        using var rig = PromoRig.Start(server, author: p => p.thisGameName = "").Started();

        Assert.True(rig.H.Logged("thisGameName is empty"));
        Assert.Null(rig.Promo.Chosen);
        // With no game chosen, the call must do nothing rather than open an address without an id.
        rig.Promo.OpenStorePage();
        Assert.Empty(rig.Urls.Opened);
    }

    [FfmpegFact]
    public void WithFfmpeg_AStreamedClipPlays_AndItsFramesChange()
    {
        using var server = new LoopbackHttpServer();
        server.Serve(FeedPath, Feeds.For(new[] { "alpha" }));
        server.Serve(ClipPath("alpha"), ClipBytes);
        using var rig = PromoRig.Start(server, decode: true).Started();

        // Playing alone doesn't prove that a picture has arrived, and the hash below needs the
        // sprite's pixels.
        rig.WaitFor(() => rig.Player.IsPlaying && rig.Promo.videoPlayerTexture!.HasFrame, "the first frame");
        var texture = rig.Promo.videoPlayerTexture!;
        // The hash is taken now, so the comparison holds even if later frames are written into the
        // same pixel buffer.
        var first = SHA1.HashData(texture.Sprite!.Pixels!);
        long count = texture.FrameCount;
        rig.WaitFor(() => texture.FrameCount >= count + 12, "a dozen more frames");

        Assert.NotEqual(first, SHA1.HashData(texture.Sprite!.Pixels!));
        Assert.Null(rig.Player.Error);
    }

    [Fact]
    public void APanelHiddenAndShownAgain_CountsItsGameOnce()
    {
        using var server = new LoopbackHttpServer();
        server.Serve("/track/imp", "seen");
        server.Serve(FeedPath, Feeds.For(new[] { "towerfling" }, impression: _ => server.BaseUrl + "track/imp"));
        var store = SettingsStore.InMemory();
        using var rig = PromoRig.Start(server, store).Started();
        rig.H.Driver.RunFrames(2);

        rig.Promo.Object.SetEnabled(false);
        rig.H.Driver.RunFrames(2);
        rig.Promo.Object.SetEnabled(true);
        rig.H.Driver.RunFrames(3);

        // The panel must resume playing, while the record stays "0" rather than "00" and the
        // impression is sent once.
        Assert.True(rig.Player.IsPlaying);
        Assert.Equal("0", store.GetString(StoredKeys.ViewedGames));
        Assert.Single(Web(rig).Requested, u => u.EndsWith("/track/imp", StringComparison.Ordinal));
    }

    [Fact]
    public void AFeedWithNoGameForUs_KeepsTheRecordOfShownGames()
    {
        using var server = new LoopbackHttpServer();
        // A valid feed that lists nothing for this game. The stored "01" must survive it, unlike
        // with tracking switched off, where the record is emptied.
        server.Serve(FeedPath, """{ "waterFalls": { "someoneelse": ["towerfling"] } }""");
        var store = SettingsStore.InMemory();
        store.SetString(StoredKeys.ViewedGames, "01");

        using var rig = PromoRig.Start(server, store).Started();

        Assert.Null(rig.Promo.Chosen);
        Assert.Equal("01", store.GetString(StoredKeys.ViewedGames));
        Assert.Null(rig.Player.Source);
    }
}
