using System.Numerics;
using System.Text.Json.Nodes;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Diagnostics;

namespace FlingHand.Runtime.Platform;

/// <summary>How one placement behaves, from the settings file.</summary>
public sealed class PlacementConfig
{
    public PlacementKind Kind { get; init; }

    /// <summary>Loaded and showable at all.</summary>
    public bool Ready { get; set; } = true;

    /// <summary>Length of a rewarded video or interstitial, real seconds.</summary>
    public float Seconds { get; init; } = 5;

    /// <summary>After a show, the placement is not ready for this many real seconds (it reloads).</summary>
    public float ReloadSeconds { get; init; } = 3;

    /// <summary>Interstitials: first zero-based level index at which the gate allows them.</summary>
    public int FromLevel { get; init; }
}

/// <summary>
/// A publisher that runs on this machine. Rewarded videos and interstitials are modal overlays in
/// the window with a countdown and a close button: closing a rewarded video before its countdown
/// ends reports <see cref="AdResult.Failed"/>, after it <see cref="AdResult.Success"/>. In headless
/// runs (auto-close) a video closes by itself at the end of its countdown. Level statistics and
/// custom events are appended as JSON lines. Everything comes from the settings file; tests script
/// outcomes and readiness per placement.
/// </summary>
public sealed partial class LocalPublisherService : IPublisherService, IFrameSystem, IScreenOverlay
{
    private readonly Engine _engine;
    private readonly Log _log;
    private readonly ModalInputGate? _gate;
    private readonly IUrlOpener? _urls;
    private readonly JsonLinesFile _stats;
    private readonly Dictionary<string, PlacementConfig> _placements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _reloadUntil = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdOutcome> _scripted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScreenRect?> _shown = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScreenRect> _nativeWaiting = new(StringComparer.Ordinal);
    private readonly List<string> _nativeLoaded = new();
    private readonly Dictionary<string, string> _config;
    private readonly List<(Action<int, string> callback, int code, string info)> _pendingResults = new();
    private readonly RecentList<string> _events = new();
    private readonly RecentList<string> _opened = new();

    public LocalPublisherService(Engine engine, PlatformSettings settings, ModalInputGate? gate, IUrlOpener? urls, string? statsPath)
    {
        _engine = engine;
        _log = engine.Log;
        _gate = gate;
        if (gate != null) gate.ClaimsPress = AdvertisementAt;
        _urls = urls;
        _stats = new JsonLinesFile(statsPath, _log.Warning);
        Channel = settings.GetString("publisher.channel", "csj");
        AutoClose = settings.GetBool("publisher.autoClose", engine.Headless);
        InterstitialCloseAfterSeconds = settings.GetFloat("publisher.interstitialCloseAfterSeconds", 2, 0, 3600);
        InterstitialMinIntervalSeconds = settings.GetFloat("publisher.interstitialMinIntervalSeconds", 30, 0, 86400);
        SupportsExitDialog = settings.GetBool("publisher.exitDialog", false);
        DrawPlaceholders = settings.GetBool("publisher.drawPlaceholders", true);
        PrivacyPolicyUrl = settings.GetString("publisher.privacyPolicyUrl");
        UserAgreementUrl = settings.GetString("publisher.userAgreementUrl");
        MoreGamesUrl = settings.GetString("publisher.moreGamesUrl");
        _config = settings.GetStringMap("publisher.config");
        ReadPlacements(settings);
    }

    public string Channel { get; set; }
    public bool AutoClose { get; set; }
    public float InterstitialCloseAfterSeconds { get; set; }

    /// <summary>
    /// No interstitial within this many real seconds of the end of the last full-screen advertisement
    /// (rewarded or interstitial), so a short level is not followed by one every time.
    /// </summary>
    public float InterstitialMinIntervalSeconds { get; set; }
    public bool SupportsExitDialog { get; set; }
    public bool DrawPlaceholders { get; set; }
    public string PrivacyPolicyUrl { get; set; }
    public string UserAgreementUrl { get; set; }
    public string MoreGamesUrl { get; set; }
    public int Order => 1000;

    /// <summary>Every statistics and custom event, as the JSON line written.</summary>
    public IReadOnlyList<string> Events => _events;

    /// <summary>Every placement opened, in order (shown or refused).</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>The full-screen advertisement up now, if any.</summary>
    public AdSession? Current { get; private set; }

    public bool ExitDialogOpen { get; private set; }

    /// <summary>The placement whose landing card is up after a tap on it, if any.</summary>
    public string? LandingOpen { get; private set; }
    public IReadOnlyDictionary<string, PlacementConfig> Placements => _placements;

    private double Now => _engine.Clock.RealTime;

    // Real time the last full-screen advertisement closed; none has yet at start.
    private double _lastFullScreenEnd = double.NegativeInfinity;

    private bool InFrequencyCap => Now - _lastFullScreenEnd < InterstitialMinIntervalSeconds;

    private void ReadPlacements(PlatformSettings settings)
    {
        var defaults = settings.GetObject("publisher.placementDefaults");
        if (settings.GetObject("publisher.placements") is not { } list) return;
        foreach (var (name, node) in list)
        {
            if (node is not JsonObject p) continue;
            var kindText = Read(p, defaults, "kind")?.ToString() ?? "rewarded";
            if (!TryKind(kindText, out var kind))
            {
                _log.Warning($"[publisher] placement '{name}' has unknown kind '{kindText}'; skipped.");
                continue;
            }
            _placements[name] = new PlacementConfig
            {
                Kind = kind,
                Ready = ReadBool(settings, name, p, defaults, "ready", true),
                Seconds = (float)ReadNumber(settings, name, p, defaults, "seconds", 5, 0, 3600),
                ReloadSeconds = (float)ReadNumber(settings, name, p, defaults, "reloadSeconds", 3, 0, 3600),
                FromLevel = (int)ReadNumber(settings, name, p, defaults, "fromLevel", 0, 0, 1_000_000),
            };
        }
    }

    private static JsonNode? Read(JsonObject p, JsonObject? defaults, string key) => p[key] ?? defaults?[key];

    private static string Where(string name, JsonObject p, string key) =>
        p.ContainsKey(key) ? $"publisher.placements.{name}.{key}" : $"publisher.placementDefaults.{key}";

    private static bool ReadBool(PlatformSettings settings, string name, JsonObject p, JsonObject? defaults, string key, bool fallback)
    {
        var node = Read(p, defaults, key);
        if (node == null) return fallback;
        if (node is JsonValue v && v.GetValueKind() is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False)
            return v.GetValueKind() == System.Text.Json.JsonValueKind.True;
        settings.Unusable(Where(name, p, key), node, "not true or false", fallback ? "true" : "false");
        return fallback;
    }

    private static double ReadNumber(PlatformSettings settings, string name, JsonObject p, JsonObject? defaults, string key, double fallback, double min, double max)
    {
        var node = Read(p, defaults, key);
        if (node == null) return fallback;
        if (node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number && v.GetValue<double>() is var d && d >= min && d <= max)
            return d;
        settings.Unusable(Where(name, p, key), node, $"not a number from {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    private static bool TryKind(string text, out PlacementKind kind)
    {
        kind = text switch
        {
            "rewarded" => PlacementKind.Rewarded,
            "interstitial" => PlacementKind.Interstitial,
            "banner" => PlacementKind.Banner,
            "native" => PlacementKind.Native,
            "push" => PlacementKind.PushView,
            _ => (PlacementKind)(-1),
        };
        return (int)kind >= 0;
    }

    // ---- scripted mode ----

    /// <summary>Makes <paramref name="placement"/> behave as told from now on (creates it as rewarded when unknown).</summary>
    public void Script(string placement, AdOutcome outcome)
    {
        if (!_placements.ContainsKey(placement)) _placements[placement] = new PlacementConfig { Kind = PlacementKind.Rewarded };
        _scripted[placement] = outcome;
    }

    public void SetReady(string placement, bool ready)
    {
        if (_placements.TryGetValue(placement, out var p)) p.Ready = ready;
        _reloadUntil.Remove(placement);
    }

    // ---- placements ----

    public string GetChannel() => Channel;

    public bool IsReady(string placement)
    {
        if (!_placements.TryGetValue(placement, out var p) || !p.Ready) return false;
        if (_scripted.TryGetValue(placement, out var o) && o == AdOutcome.NotReady) return false;
        return !_reloadUntil.TryGetValue(placement, out var until) || Now >= until;
    }

    public bool IsShowing(string placement) =>
        _shown.ContainsKey(placement) || (Current != null && Current.Placement == placement);

    public void Open(string placement, Action<int, string>? onResult = null) => OpenWithCaption(placement, null, onResult);

    public void OpenWithCaption(string placement, string? caption, Action<int, string>? onResult = null)
    {
        _opened.Add(placement);
        if (!IsReady(placement))
        {
            _log.Info($"[publisher] {placement}: not ready");
            Deliver(onResult, AdResult.NotReady, "not ready");
            return;
        }
        var p = _placements[placement];
        switch (p.Kind)
        {
            case PlacementKind.Rewarded:
            case PlacementKind.Interstitial:
                if (p.Kind == PlacementKind.Interstitial && InFrequencyCap)
                {
                    _log.Info($"[publisher] {placement}: skipped, {Now - _lastFullScreenEnd:0.#} s since the last full-screen advertisement (cap {InterstitialMinIntervalSeconds:0.#} s)");
                    Deliver(onResult, AdResult.NotReady, "frequency cap");
                    return;
                }
                if (Current != null || ExitDialogOpen)
                {
                    _log.Info($"[publisher] {placement}: another advertisement is showing");
                    Deliver(onResult, AdResult.NotReady, "busy");
                    return;
                }
                Current = new AdSession(placement, p.Kind, Now, p.Seconds, onResult,
                    _scripted.TryGetValue(placement, out var o) ? o : null, caption);
                _log.Info($"[publisher] showing {p.Kind.ToString().ToLowerInvariant()} '{placement}' for {p.Seconds:0.#} s");
                UpdateGate();
                break;
            default:
                _shown[placement] = null;
                break;
        }
    }

    public void Close(string placement)
    {
        _shown.Remove(placement);
        _nativeWaiting.Remove(placement);
        if (Current != null && Current.Placement == placement) Finish(AdResult.Failed, "closed by the game");
    }

    public void OpenNativeWhenReady(ScreenRect area, string placement)
    {
        if (IsReady(placement)) _shown[placement] = area;
        else _nativeWaiting[placement] = area;
    }

    public void OpenNative(ScreenRect area, string placement)
    {
        _opened.Add(placement);
        _shown[placement] = area;
    }

    public void MoveNative(string placement, ScreenRect area)
    {
        if (_shown.TryGetValue(placement, out var shown) && shown != null) _shown[placement] = area;
        if (_nativeWaiting.ContainsKey(placement)) _nativeWaiting[placement] = area;
    }

    /// <summary>Where a showing native or banner placement is drawn, or null when it is not showing.</summary>
    public ScreenRect? AreaOf(string placement) => _shown.TryGetValue(placement, out var a) ? a : null;

    public bool IsInterstitialAllowed(string placement, int level) =>
        _placements.TryGetValue(placement, out var p) && p.Kind == PlacementKind.Interstitial && level >= p.FromLevel
        && !InFrequencyCap;

    private void Deliver(Action<int, string>? callback, int code, string info)
    {
        // Results arrive during a later frame, as a platform callback would.
        if (callback != null) _pendingResults.Add((callback, code, info));
    }

    /// <summary>Ends the advertisement on screen with <paramref name="code"/>.</summary>
    public void Finish(int code, string info)
    {
        var s = Current;
        if (s == null) return;
        Current = null;
        _lastFullScreenEnd = Now;
        _reloadUntil[s.Placement] = Now + _placements[s.Placement].ReloadSeconds;
        _log.Info($"[publisher] '{s.Placement}' closed: {code} ({info})");
        UpdateGate();
        if (s.Callback != null) Invoke(s.Callback, code, info);
    }

    private void Invoke(Action<int, string> callback, int code, string info)
    {
        try { callback(code, info); }
        catch (Exception e) { _log.Error($"[publisher] result callback failed: {e}"); }
    }

    // Nothing plays on under a full-screen overlay: the game sees no input and its clock stands still.
    private void UpdateGate()
    {
        bool modal = Current != null || ExitDialogOpen || LandingOpen != null;
        if (_gate != null) _gate.Blocking = modal;
        _engine.Clock.SetHold(ClockHoldReason, modal);
    }

    private const string ClockHoldReason = "publisher overlay";

    // ---- per frame ----

    public void Tick(Engine engine)
    {
        if (_pendingResults.Count > 0)
        {
            var batch = _pendingResults.ToArray();
            _pendingResults.Clear();
            foreach (var (cb, code, info) in batch) Invoke(cb, code, info);
        }
        if (_nativeWaiting.Count > 0) ShowLoadedNatives();
        if (ExitDialogOpen) { TickExitDialog(engine); return; }
        if (LandingOpen != null) { TickLanding(engine); return; }
        if (_gate is { PressClaimed: true } && Current == null && PlacementAt(_gate.RawPointer) is { } tapped) OpenLanding(tapped);
        var s = Current;
        if (s == null) return;
        double elapsed = Now - s.StartedAt;
        if (s.Scripted == AdOutcome.CloseEarly) { Finish(AdResult.Failed, "closed early"); return; }
        bool over = elapsed + 1e-6 >= s.Seconds;
        if (over && (AutoClose || s.Scripted == AdOutcome.WatchToEnd)) { Finish(AdResult.Success, "watched"); return; }
        if (_gate != null && _gate.RawPressed && CanClose(s, elapsed) && CloseButton(engine).Contains(_gate.RawPointer))
            Finish(over || s.Kind == PlacementKind.Interstitial ? AdResult.Success : AdResult.Failed, over ? "watched" : "closed early");
    }

    // Runs every frame while a native placement loads, so it reuses one list instead of copying.
    private void ShowLoadedNatives()
    {
        foreach (var (name, _) in _nativeWaiting)
            if (IsReady(name)) _nativeLoaded.Add(name);
        foreach (var name in _nativeLoaded)
        {
            _shown[name] = _nativeWaiting[name];
            _nativeWaiting.Remove(name);
        }
        _nativeLoaded.Clear();
    }

    private bool CanClose(AdSession s, double elapsed) =>
        s.Kind == PlacementKind.Rewarded || elapsed >= Math.Min(InterstitialCloseAfterSeconds, s.Seconds);

    // ---- exit dialog and pages ----

    public void OpenExitDialog()
    {
        if (ExitDialogOpen) return;
        if (Current != null) Finish(AdResult.Failed, "exit dialog");
        ExitDialogOpen = true;
        UpdateGate();
        _log.Info("[publisher] exit dialog");
    }

    /// <summary>Answers the exit dialog: quit ends the game with status 0.</summary>
    public void AnswerExitDialog(bool quit)
    {
        if (!ExitDialogOpen) return;
        ExitDialogOpen = false;
        UpdateGate();
        if (quit) _engine.Quit(0);
    }

    private void TickExitDialog(Engine engine)
    {
        if (_gate == null || !_gate.RawPressed) return;
        var (quit, cancel) = ExitButtons(engine);
        if (quit.Contains(_gate.RawPointer)) AnswerExitDialog(true);
        else if (cancel.Contains(_gate.RawPointer)) AnswerExitDialog(false);
    }

    // ---- tapped banners and cards ----

    private bool AdvertisementAt(Vector2 point) => PlacementAt(point) != null;

    /// <summary>The banner or native card drawn under <paramref name="point"/>, if any.</summary>
    public string? PlacementAt(Vector2 point)
    {
        if (!DrawPlaceholders) return null;
        foreach (var (name, area) in _shown)
        {
            var r = area is { Width: > 0, Height: > 0 } a ? a : PublisherLayout.DefaultBanner(_engine.Screen.Width, _engine.Screen.Height);
            if (r.Contains(point)) return name;
        }
        return null;
    }

    /// <summary>What a tapped advertisement does here: a landing card over the game, logged and counted.</summary>
    public void OpenLanding(string placement)
    {
        if (LandingOpen != null || Current != null || ExitDialogOpen) return;
        LandingOpen = placement;
        UpdateGate();
        _log.Info($"[publisher] '{placement}' tapped: landing page");
        Stat(new JsonObject { ["event"] = "ad_click", ["placement"] = placement });
    }

    public void CloseLanding()
    {
        if (LandingOpen == null) return;
        _log.Info($"[publisher] '{LandingOpen}' landing page closed");
        LandingOpen = null;
        UpdateGate();
    }

    public ScreenRect LandingBackButton(Engine engine) => PublisherLayout.ForLanding(engine.Screen.Width, engine.Screen.Height).Cancel;

    private void TickLanding(Engine engine)
    {
        if (_gate != null && _gate.RawPressed && LandingBackButton(engine).Contains(_gate.RawPointer)) CloseLanding();
    }

    public void OpenMoreGames() => OpenPage(MoreGamesUrl, "more games");
    public bool OpenPrivacyPolicy() => OpenPage(PrivacyPolicyUrl, "privacy policy");
    public bool OpenUserAgreement() => OpenPage(UserAgreementUrl, "user agreement");

    // True only when a browser really took the page: recorded-only opens (headless) count as not shown.
    private bool OpenPage(string url, string what)
    {
        if (string.IsNullOrEmpty(url)) { _log.Warning($"[publisher] no address set for the {what} page"); return false; }
        if (_urls == null || !_urls.Open(url)) { _log.Warning($"[publisher] the {what} page could not be opened"); return false; }
        return _urls.CanShowPages;
    }

    // ---- statistics and configuration ----

    public void LevelStart(string level) => Stat(new JsonObject { ["event"] = "level_start", ["level"] = level });
    public void LevelFinish(string level, string detail) => Stat(new JsonObject { ["event"] = "level_finish", ["level"] = level, ["detail"] = detail });
    public void LevelFail(string level, string detail) => Stat(new JsonObject { ["event"] = "level_fail", ["level"] = level, ["detail"] = detail });
    public void CustomEvent(string eventId, string label) => Stat(new JsonObject { ["event"] = "custom", ["id"] = eventId, ["label"] = label });

    private void Stat(JsonObject line) => _events.Add(_stats.Append(line));

    public string GetConfigValue(string name) => _config.TryGetValue(name, out var v) ? v : "";

    /// <summary>Functions the local bridge knows; each run is recorded in <see cref="ActivityRuns"/>.</summary>
    public const string DebugDialogFunction = "screenDebugDialog";

    private readonly List<string> _activityRuns = new();
    public IReadOnlyList<string> ActivityRuns => _activityRuns;

    /// <summary>The local debug dialog is a report in the log: the channel and every placement with its readiness.</summary>
    public bool RunActivityFunction(string name)
    {
        if (name != DebugDialogFunction)
        {
            _log.Warning($"[publisher] no activity function '{name}'");
            return false;
        }
        _activityRuns.Add(name);
        _log.Info($"[publisher] debug dialog: channel '{GetChannel()}'");
        foreach (var placement in _placements.Keys.OrderBy(k => k, StringComparer.Ordinal))
            _log.Info($"[publisher] debug dialog: {placement} {(IsReady(placement) ? "ready" : "not ready")}");
        return true;
    }
}

/// <summary>A rewarded video or interstitial on screen.</summary>
public sealed class AdSession
{
    internal AdSession(string placement, PlacementKind kind, double startedAt, float seconds, Action<int, string>? callback,
        AdOutcome? scripted, string? caption)
    {
        Caption = caption;
        Placement = placement;
        Kind = kind;
        StartedAt = startedAt;
        Seconds = seconds;
        Callback = callback;
        Scripted = scripted;
    }

    public string Placement { get; }
    public PlacementKind Kind { get; }
    public double StartedAt { get; }
    public float Seconds { get; }

    /// <summary>What the advertisement pays, as the game put it; null when it gave none.</summary>
    public string? Caption { get; }

    internal Action<int, string>? Callback { get; }
    internal AdOutcome? Scripted { get; }
}
