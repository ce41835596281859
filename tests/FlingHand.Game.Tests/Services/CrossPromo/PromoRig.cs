using System.Diagnostics;
using FlingHand.Game.Tests.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Storage;
using FlingHand.Runtime.Video;
using Quorrel;

namespace FlingHand.Game.Tests.Services.CrossPromo;

/// <summary>
/// A level with the services and a cross-promotion panel wired as the title wires it, against a
/// loopback server (or none). Network and decoder waits are bounded in wall time; game time only
/// moves by whole frames of the manual clock.
/// </summary>
internal sealed class PromoRig : IDisposable
{
    public const string Game = "flinghand";
    public static readonly string ShippedClips = Path.Combine(PlatformSettings.AssetsFolder, "crosspromo");

    private PromoRig(GameHarness h) => H = h;

    public GameHarness H { get; }
    public Engine Engine => H.Engine;
    public JsonUpdator? Feed { get; private set; }
    public Quorrel.CrossPromo Promo { get; private set; } = null!;
    public VideoPlayer Player { get; private set; } = null!;
    public LocalUrlOpener Urls => (LocalUrlOpener)Engine.Services.Require<IUrlOpener>();

    /// <param name="server">Null: no feed download, no clip address.</param>
    /// <param name="decode">False: the player has no decoder and shows posters.</param>
    public static PromoRig Start(LoopbackHttpServer? server, SettingsStore? store = null, string? dataDir = null,
        Action<Quorrel.CrossPromo>? author = null, bool decode = false, bool waitForFeed = true, float maxDownloadMegabytes = 64)
    {
        var web = $"{{ \"web\": {{ \"onlineWhenHeadless\": true, \"timeoutSeconds\": 30, \"maxResponseMegabytes\": {maxDownloadMegabytes.ToString(System.Globalization.CultureInfo.InvariantCulture)} }} }}";
        var h = GameHarness.StartLevel(store: store ?? SettingsStore.InMemory(), dataDir: dataDir ?? GameHarness.NewDataDir(), settingsJson: web);
        Directory.CreateDirectory(h.DataDir);
        var rig = new PromoRig(h);
        if (server != null)
        {
            var feedObject = new SceneObject("CrossPromoFeed");
            rig.Feed = feedObject.AddComponent<JsonUpdator>();
            rig.Feed.jsonUrl = server.BaseUrl + JsonUpdator.FeedPath;
            h.Engine.Spawn(feedObject);
            if (waitForFeed) rig.WaitFor(() => rig.Feed.Request?.IsDone ?? true, "the feed download", runFrames: false);
        }

        var panel = new SceneObject("CrossPromo");
        rig.Player = panel.AddComponent<VideoPlayer>();
        rig.Player.Decoder = decode ? new FfmpegVideoDecoder() : NoVideoDecoder.Instance;
        rig.Promo = panel.AddComponent<Quorrel.CrossPromo>();
        rig.Promo.videoPlayerTexture = new VideoTexture(36, 60);
        rig.Promo.thisGameName = Game;
        rig.Promo.clipUrl = server == null ? "" : server.BaseUrl + "crosspromo/mp4/";
        rig.Promo.availableClips = VideoClip.FromFolder(ShippedClips).ToArray();
        rig.Promo.feedUpdater = rig.Feed;
        rig.Promo.feedWaitSeconds = 1.5f;
        rig.Promo.storePageUrl = "https://store.example/app/{id}";
        author?.Invoke(rig.Promo);
        h.Engine.Spawn(panel);
        return rig;
    }

    /// <summary>Runs frames until the panel has chosen (or found nothing to choose).</summary>
    public PromoRig Started()
    {
        H.Driver.StepUntil(() => Promo.Started, 600, "the panel's start");
        return this;
    }

    /// <summary>
    /// Waits, at most <paramref name="wallSeconds"/> of wall time, for work on other threads (a
    /// download, the decoder), running one frame per turn when <paramref name="runFrames"/>.
    /// </summary>
    public void WaitFor(Func<bool> condition, string what, bool runFrames = true, double wallSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        var spin = new SpinWait();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > wallSeconds) throw new Xunit.Sdk.XunitException($"Gave up waiting for {what}.");
            if (runFrames) H.Driver.RunFrames(1);
            else spin.SpinOnce(sleep1Threshold: 10);
        }
    }

    public string DataFile(string name) => Path.Combine(H.DataDir, name);

    public void Dispose() => H.Dispose();
}

/// <summary>Feeds in the shape the maker's server writes them.</summary>
internal static class Feeds
{
    /// <summary>A feed promoting <paramref name="names"/> from "flinghand", with the given tracking addresses.</summary>
    public static string For(IEnumerable<string> names, Func<string, string>? impression = null, Func<string, string>? click = null)
    {
        var list = names.ToList();
        string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
        var tracking = (Func<string, string>? f) => string.Join(",", list.Select(n => $"{Quote(n)}:{Quote(f?.Invoke(n) ?? "none")}"));
        var games = string.Join(",", list.Select(n => $"{Quote(n)}:{{\"bundleId\":{Quote("com.example." + n)},\"iosId\":\"1\"}}"));
        return $$"""
        {
          "waterFalls": { "flinghand": [{{string.Join(",", list.Select(Quote))}}] },
          "games": {
            {{games}},
            "flinghand": {
              "bundleId": "com.example.flinghand",
              "android": { "impression": { {{tracking(impression)}} }, "click": { {{tracking(click)}} } },
              "ios": { "impression": {}, "click": {} }
            }
          }
        }
        """;
    }
}
