using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Diagnostics;

namespace FlingHand.Runtime.Platform;

public enum ProgressionStatus { Start, Complete, Fail }

public enum ResourceFlow { Source, Sink }

/// <summary>One recorded analytics event.</summary>
public sealed record AnalyticsEvent(string Kind, string Name, string Json);

/// <summary>
/// Game analytics: progression, design and resource events, and a remote configuration that
/// arrives some time after initialisation and may be updated later.
/// </summary>
public interface IAnalyticsService
{
    bool IsInitialized { get; }
    void Initialize();

    bool IsRemoteConfigReady();

    /// <summary>The remote value of <paramref name="key"/> as text, or <paramref name="defaultValue"/>.</summary>
    string GetRemoteConfigValue(string key, string defaultValue);

    /// <summary>Raised on the main thread when the remote configuration arrives or changes.</summary>
    GameEvent RemoteConfigUpdated { get; }

    void ProgressionEvent(ProgressionStatus status, string progression, int? score = null);
    void DesignEvent(string eventId, float? value = null);
    void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId);
}

/// <summary>
/// Analytics kept on this machine: events are appended as JSON lines to a file in the data folder;
/// the remote configuration is a JSON object of strings read from a file, ready a set delay (real
/// time) after initialisation, and read again when the file changes. Scripted mode: tests set the
/// configuration and its readiness directly.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IFrameSystem
{
    private const double RecheckSeconds = 1.0;
    private readonly JsonLinesFile _events;
    private readonly Log? _log;
    private readonly RecentList<AnalyticsEvent> _recorded = new();
    private Dictionary<string, string> _remote = new(StringComparer.Ordinal);
    private bool _ready;
    private double? _readyAt;
    private double _nextCheck;
    private DateTime _remoteStamp;

    /// <param name="eventLogPath">JSON-lines file of events; null keeps them in memory.</param>
    /// <param name="remoteConfigPath">File of the remote configuration; null means it never arrives.</param>
    public LocalAnalyticsService(string? eventLogPath, string? remoteConfigPath, float readyDelaySeconds, Log? log = null)
    {
        _events = new JsonLinesFile(eventLogPath, m => log?.Warning(m));
        RemoteConfigPath = remoteConfigPath;
        ReadyDelaySeconds = readyDelaySeconds;
        _log = log;
    }

    public string? RemoteConfigPath { get; set; }
    public float ReadyDelaySeconds { get; set; }
    public bool IsInitialized { get; private set; }
    public GameEvent RemoteConfigUpdated { get; } = new();
    public IReadOnlyList<AnalyticsEvent> Events => _recorded;

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _log?.Info("[analytics] initialised");
    }

    public bool IsRemoteConfigReady() => _ready;

    public string GetRemoteConfigValue(string key, string defaultValue) =>
        _ready && _remote.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Scripted mode: adopts <paramref name="values"/> as the remote configuration now and raises the notice.</summary>
    public void SetRemoteConfig(IReadOnlyDictionary<string, string> values, bool raiseNotice = true)
    {
        _remote = new Dictionary<string, string>(values, StringComparer.Ordinal);
        _ready = true;
        if (raiseNotice) RaiseUpdated();
    }

    public void ProgressionEvent(ProgressionStatus status, string progression, int? score = null)
    {
        var line = new JsonObject { ["kind"] = "progression", ["status"] = status.ToString(), ["name"] = progression };
        if (score is int s) line["score"] = s;
        Record("progression", $"{status}:{progression}", line);
    }

    public void DesignEvent(string eventId, float? value = null)
    {
        var line = new JsonObject { ["kind"] = "design", ["name"] = eventId };
        if (value is float v) line["value"] = v;
        Record("design", eventId, line);
    }

    public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId)
    {
        var line = new JsonObject
        {
            ["kind"] = "resource", ["flow"] = flow.ToString(), ["currency"] = currency,
            ["amount"] = amount, ["itemType"] = itemType, ["itemId"] = itemId,
        };
        Record("resource", $"{flow}:{currency}:{itemType}:{itemId}", line);
    }

    private void Record(string kind, string name, JsonObject line)
    {
        if (!IsInitialized) line["beforeInit"] = true;
        _recorded.Add(new AnalyticsEvent(kind, name, _events.Append(line)));
    }

    /// <summary>Delivers the remote configuration once its delay has passed, and reloads it when the file changes.</summary>
    public void Tick(Engine engine)
    {
        if (!IsInitialized || RemoteConfigPath == null) return;
        double now = engine.Clock.RealTime;
        _readyAt ??= now + ReadyDelaySeconds;
        if (!_ready)
        {
            if (now + 1e-9 < _readyAt) return;
            if (TryReadRemote(out var values, out var stamp))
            {
                _remote = values;
                _remoteStamp = stamp;
                _ready = true;
                _log?.Info($"[analytics] remote configuration ready ({values.Count} values)");
                RaiseUpdated();
            }
            else _readyAt = now + RecheckSeconds; // try again later, like a retry after a failed fetch
            _nextCheck = now + RecheckSeconds;
            return;
        }
        if (now < _nextCheck) return;
        _nextCheck = now + RecheckSeconds;
        var current = SafeStamp(RemoteConfigPath);
        if (current == _remoteStamp || current == DateTime.MinValue) return;
        if (TryReadRemote(out var updated, out var newStamp))
        {
            _remote = updated;
            _remoteStamp = newStamp;
            _log?.Info("[analytics] remote configuration updated");
            RaiseUpdated();
        }
    }

    private void RaiseUpdated() => RemoteConfigUpdated.Invoke(_log, static (log, e) => log?.Error($"[analytics] remote configuration listener failed: {e}"));

    private bool TryReadRemote(out Dictionary<string, string> values, out DateTime stamp)
    {
        stamp = SafeStamp(RemoteConfigPath!);
        // Looked for again every second while missing: nothing is made for a file that is not there.
        values = _remote;
        if (stamp == DateTime.MinValue) return false;
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(RemoteConfigPath)) return false;
            var settings = PlatformSettings.FromJson(Storage.SafeFile.ReadAllText(RemoteConfigPath!), _log == null ? null : _log.Warning);
            foreach (var (k, v) in settings.GetStringMap("")) values[k] = v;
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"[analytics] remote configuration '{RemoteConfigPath}' unreadable: {e.Message}");
            return false;
        }
    }

    // Checked every second during play: read without allocating.
    private DateTime SafeStamp(string path)
    {
        if (!ReferenceEquals(path, _stampPath))
        {
            _stampPath = path;
            _stampPathUtf8 = Storage.SafeFile.Utf8Path(path);
        }
        return Storage.SafeFile.LastWriteUtc(path, _stampPathUtf8);
    }

    private string? _stampPath;
    private byte[]? _stampPathUtf8;

    internal static string Format(float v) => v.ToString(CultureInfo.InvariantCulture);
}
