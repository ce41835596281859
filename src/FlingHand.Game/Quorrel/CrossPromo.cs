using System.Collections;
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Routines;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;
using FlingHand.Runtime.Video;

namespace Quorrel;

/// <summary>
/// The cross-promotion panel: picks one promoted game from the feed (one not shown before, while
/// any is left), plays its clip from the local cache, from the clips shipped with the game or
/// streamed from the server (and cached for the next start), and opens its store page when tapped.
/// It chooses once, before its first frame, and keeps that game for as long as it lives.
/// </summary>
public class CrossPromo : Component
{
    public VideoTexture? videoPlayerTexture;
    public string thisGameName = "";
    /// <summary>Where clips are streamed from; empty: never streamed.</summary>
    public string clipUrl = "";
    public VideoClip[] availableClips = Array.Empty<VideoClip>();
    public bool trackViewedGames = true;

    public List<PromotedGame> _games = new();
    public List<FileInfo> _localClips = new();
    public int _gameId = -1;
    public VideoPlayer? _videoPlayer;
    public string _viewedGames = "";

    /// <summary>The feed download of the same scene, waited for before the feed is read.</summary>
    public JsonUpdator? feedUpdater;
    /// <summary>Real seconds to wait for <see cref="feedUpdater"/>.</summary>
    public float feedWaitSeconds = 1.5f;
    /// <summary>The feed used while none was ever downloaded.</summary>
    public string? shippedFeedPath;
    /// <summary>Web page for store links ("{id}" is the package).</summary>
    public string storePageUrl = "";
    /// <summary>The image showing the video, and what to show once a game is chosen.</summary>
    public UiImage? screen;
    public SceneObject? shownWhenReady;

    /// <summary>True once the start sequence has run to its end (whether or not a game was chosen).</summary>
    public bool Started { get; private set; }

    public PromotedGame? Chosen => _gameId >= 0 && _gameId < _games.Count ? _games[_gameId] : null;

    protected override void OnCreated() => shownWhenReady?.SetEnabled(false);

    protected override void OnFirstFrame() => StartRoutine(StartSequence());

    protected override void OnFrame()
    {
        if (screen == null || videoPlayerTexture == null) return;
        var picture = videoPlayerTexture.Sprite;
        screen.Sprite = picture;
        // Without a picture an image would be a flat fill: let what is behind it show instead.
        screen.Color = picture == null ? Vector4.Zero : Vector4.One;
    }

    private IEnumerator StartSequence()
    {
        if (string.IsNullOrEmpty(thisGameName))
        {
            Engine.Log.Info("thisGameName is empty");
            Started = true;
            yield break;
        }
        videoPlayerTexture?.Release();
        _videoPlayer = GetComponent<VideoPlayer>();
        if (_videoPlayer != null)
        {
            _videoPlayer.TargetTexture = videoPlayerTexture;
            _videoPlayer.IsLooping = true;
        }

        // The feed comes before the panel, but never at the price of a frozen frame.
        double deadline = Engine.Clock.RealTime + Math.Max(0, feedWaitSeconds);
        if (feedUpdater != null)
            yield return Wait.Until(() => !Component.IsAlive(feedUpdater) || feedUpdater!.IsDone || Engine.Clock.RealTime >= deadline);

        ReadFeed();
        ListLocalClips();
        if (trackViewedGames) FilterViewedGames();
        else
        {
            Engine.Store.SetString(StoredKeys.ViewedGames, "");
        }
        Started = true;
        if (_games.Count == 0) yield break;
        _gameId = Engine.Random.Next(0, _games.Count);
        var game = _games[_gameId];
        if (!TryGetClip(game)) StreamFromServer(game);
    }

    private void ReadFeed()
    {
        var text = Utils.LoadData(JsonUpdator.FeedFile);
        string source = JsonUpdator.FeedFile;
        if (string.IsNullOrWhiteSpace(text) && shippedFeedPath != null && File.Exists(shippedFeedPath))
        {
            text = File.ReadAllText(shippedFeedPath);
            source = shippedFeedPath;
        }
        Engine.Log.Info(text.Length > 4000 ? text[..4000] + "…" : text);
        _games = CrossPromoFeed.Parse(text, thisGameName, w => Engine.Log.Warning(source == JsonUpdator.FeedFile ? w : w.Replace(JsonUpdator.FeedFile, source)));
    }

    private void ListLocalClips()
    {
        _localClips.Clear();
        try
        {
            var folder = new DirectoryInfo(Engine.DataDirectory);
            if (!folder.Exists) return;
            foreach (var file in folder.EnumerateFiles())
                if (string.Equals(file.Extension, ".mp4", StringComparison.Ordinal)) _localClips.Add(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Could not list cached clips: {e.Message}");
        }
    }

    private void FilterViewedGames()
    {
        _viewedGames = Engine.Store.GetString(StoredKeys.ViewedGames, "");
        // A feed that failed to give any game must not wipe the record of what was shown.
        if (_games.Count == 0) return;
        _games = ViewedGames.Filter(_games, _viewedGames, out bool startOver);
        if (startOver)
        {
            Engine.Store.SetString(StoredKeys.ViewedGames, "");
            Engine.Store.Flush();
            _viewedGames = "";
        }
    }

    private bool TryGetClip(PromotedGame game)
    {
        bool local = false;
        var cached = _localClips.FirstOrDefault(f => f.Name == game.name + ".mp4");
        if (cached != null && _videoPlayer != null)
        {
            Engine.Log.Info("Get video from local storage");
            _videoPlayer.SetSource(cached.FullName, PosterOf(game));
            PrepareClip();
            local = true;
        }
        Engine.Log.Info($"Result of geting clip from local memory: {(local ? "True" : "False")}");
        if (local) return true;

        Engine.Log.Info("Get clip from presaved ones");
        var shipped = availableClips.FirstOrDefault(c => c.Name == game.name);
        if (shipped != null && _videoPlayer != null)
        {
            _videoPlayer.SetSource(shipped);
            PrepareClip();
            return true;
        }
        return false;
    }

    private void StreamFromServer(PromotedGame game)
    {
        if (_videoPlayer == null) return;
        var url = clipUrl + Uri.EscapeDataString(game.name) + ".mp4";
        if (!StoreLinks.IsWebAddress(url))
        {
            Engine.Log.Warning($"No clip for '{game.name}': '{url}' is not an http or https address.");
            return;
        }
        _videoPlayer.SetSource(url, PosterOf(game));
        StartRoutine(CacheThenPlayFromCache(url, game));
        PrepareClip();
    }

    /// <summary>
    /// Downloads the streamed clip into the cache; once it is there the loop plays the file, so the
    /// clip is not fetched again on every pass while the title stays up.
    /// </summary>
    private IEnumerator CacheThenPlayFromCache(string url, PromotedGame game)
    {
        string file = game.name + ".mp4";
        yield return Utils.DownloadVideo(url, file);
        if (_videoPlayer == null || _videoPlayer.Source != url || Utils.DataFile(file) is not { } cached || !File.Exists(cached)) yield break;
        _videoPlayer.SetSource(cached, PosterOf(game));
        PrepareClip();
    }

    /// <summary>The shipped poster of the same name, shown while the clip loads or when it cannot play.</summary>
    private string? PosterOf(PromotedGame game) => availableClips.FirstOrDefault(c => c.Name == game.name)?.PosterPath;

    public void PrepareClip()
    {
        if (_videoPlayer == null) return;
        _videoPlayer.Prepared.Unsubscribe(OnClipPrepared);
        _videoPlayer.Prepared.Subscribe(OnClipPrepared);
        _videoPlayer.Prepare();
    }

    private bool _shown;

    private void OnClipPrepared()
    {
        if (Chosen is not { } game || _videoPlayer == null) return;
        // A player prepares again when its panel comes back; the game was shown once.
        if (_shown) { _videoPlayer.Play(); return; }
        _shown = true;
        if (HasTracking(game.impressionAndroid)) SendTracking(game.impressionAndroid);
        _videoPlayer.Play();
        if (shownWhenReady != null)
        {
            shownWhenReady.SetEnabled(true);
            // A short pop, so the panel arriving a moment after the title reads as intended.
            shownWhenReady.Transform.LocalScale = new Vector3(0.85f);
            shownWhenReady.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack).SetRealTime();
        }
        if (trackViewedGames)
        {
            Engine.Store.SetString(StoredKeys.ViewedGames, ViewedGames.Append(_viewedGames, game));
            Engine.Store.Flush();
        }
    }

    public void OpenStorePage()
    {
        if (Chosen is not { } game) return;
        if (HasTracking(game.clickAndroid)) SendTracking(game.clickAndroid);
        var link = StoreLinks.Market + game.bundleId;
        var page = StoreLinks.ToDesktop(link, storePageUrl);
        if (page == null)
        {
            Engine.Log.Warning($"No store page for '{link}'.");
            return;
        }
        Engine.Services.Get<IUrlOpener>()?.Open(page);
    }

    public void ClearViewedGames()
    {
        Engine.Store.SetString(StoredKeys.ViewedGames, "");
        Engine.Store.Flush();
    }

    private static bool HasTracking(string url) => url.Length > 0 && url != "none";

    private void SendTracking(string url)
    {
        if (!StoreLinks.IsWebAddress(url))
        {
            Engine.Log.Warning($"Tracking address is not http or https, not sent: '{url}'");
            return;
        }
        if (Engine.Services.Get<IWebRequests>() is not { } web) return;
        var request = web.Get(url);
        CrossPromoTracking.Watch(Engine, request);
    }
}
