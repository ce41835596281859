using FlingHand.Runtime.Diagnostics;
using System.Net.Http;
using System.Text;
using FlingHand.Runtime.Routines;

namespace FlingHand.Runtime.Platform;

/// <summary>
/// One download. Routines yield it and read the result on the main thread once
/// <see cref="IsDone"/> is true; nothing here calls back from another thread.
/// </summary>
public sealed class WebRequest : IAwaitable
{
    private readonly Task<(int status, byte[]? data, string? error)> _task;

    internal WebRequest(string url, Task<(int, byte[]?, string?)> task)
    {
        Url = url;
        _task = task;
    }

    public string Url { get; }
    public bool IsDone => _task.IsCompleted;
    public int StatusCode => IsDone ? _task.Result.status : 0;
    public byte[]? Data => IsDone ? _task.Result.data : null;

    /// <summary>Empty while running and on success; the reason otherwise.</summary>
    public string? Error => IsDone ? _task.Result.error : null;

    public bool Succeeded => IsDone && Error == null;
    public string Text => Data == null ? "" : Encoding.UTF8.GetString(Data);

    bool IAwaitable.IsComplete() => IsDone;
}

/// <summary>Downloads over http and https.</summary>
public interface IWebRequests
{
    WebRequest Get(string url);

    /// <summary>Downloads text and waits for it (the caller's frame stands still meanwhile).</summary>
    string? DownloadText(string url, out string? error);
}

/// <summary>
/// Web requests through one shared client with a time-out. Only absolute http and https addresses
/// are fetched. Scripted answers (tests) and an offline switch (headless runs) never touch the network.
/// </summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    public const string OfflineError = "offline";
    public const long DefaultMaxResponseBytes = 64L * 1024 * 1024;
    private readonly HttpClient _client;
    private readonly Dictionary<string, (int status, byte[]? data, string? error)> _scripted = new(StringComparer.Ordinal);
    private readonly RecentList<string> _requested = new();

    /// <param name="maxResponseBytes">Larger answers fail instead of filling memory.</param>
    public HttpWebRequests(TimeSpan timeout, bool offline, long maxResponseBytes = DefaultMaxResponseBytes)
    {
        _client = new HttpClient { Timeout = timeout, MaxResponseContentBufferSize = Math.Clamp(maxResponseBytes, 1, int.MaxValue) };
        Offline = offline;
    }

    public bool Offline { get; set; }
    public IReadOnlyList<string> Requested => _requested;

    /// <summary>Answers <paramref name="url"/> with <paramref name="data"/> (or an error) without the network.</summary>
    public void Script(string url, byte[]? data, string? error = null, int status = 200) =>
        _scripted[url] = (error == null ? status : 0, data, error);

    public void Script(string url, string text) => Script(url, Encoding.UTF8.GetBytes(text));

    public WebRequest Get(string url)
    {
        _requested.Add(url);
        if (_scripted.TryGetValue(url, out var canned)) return new WebRequest(url, Task.FromResult(canned));
        if (!IsFetchable(url, out var reason)) return new WebRequest(url, Task.FromResult<(int, byte[]?, string?)>((0, null, reason)));
        if (Offline) return new WebRequest(url, Task.FromResult<(int, byte[]?, string?)>((0, null, OfflineError)));
        return new WebRequest(url, Fetch(url));
    }

    public string? DownloadText(string url, out string? error)
    {
        var request = Get(url);
        try { request.IsDoneWait(); }
        catch (AggregateException e) { error = e.InnerException?.Message ?? e.Message; return null; }
        error = request.Error;
        return request.Succeeded ? request.Text : null;
    }

    private async Task<(int, byte[]?, string?)> Fetch(string url)
    {
        try
        {
            using var response = await _client.GetAsync(url).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            int status = (int)response.StatusCode;
            return response.IsSuccessStatusCode ? (status, bytes, null) : (status, bytes, $"HTTP {status}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (0, null, e.Message);
        }
    }

    private static bool IsFetchable(string url, out string? reason)
    {
        reason = null;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return true;
        reason = $"not an http or https address: {url}";
        return false;
    }

    public void Dispose() => _client.Dispose();
}

internal static class WebRequestWaiting
{
    internal static void IsDoneWait(this WebRequest request)
    {
        // Blocking download: spin politely until the background task has finished.
        var spinner = new SpinWait();
        while (!request.IsDone) spinner.SpinOnce(sleep1Threshold: 10);
    }
}
