using FlingHand.Runtime.Diagnostics;
using FlingHand.Runtime.Platform;

namespace FlingHand.Runtime.Hosting;

/// <summary>
/// Screen capture of the window: requests are checked and queued, and the renderer writes each one
/// at the end of the frame's drawing, before the frame is presented.
/// </summary>
public sealed class WindowCapture : IScreenCapture
{
    public const int MaxScale = 8;

    private readonly Queue<CaptureRequest> _requests = new();

    public readonly record struct CaptureRequest(string Path, int Scale);

    /// <summary>Full path of the last file written.</summary>
    public string? LastWritten { get; private set; }

    /// <summary>Why the last capture failed, or null after a success.</summary>
    public string? LastError { get; private set; }

    public int Pending => _requests.Count;

    /// <summary>Raised after each capture with the path and the error (null on success).</summary>
    public event Action<string, string?>? Completed;

    public bool Request(string path, int scale, out string? error)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "The capture needs a file path.";
            return false;
        }
        if (scale < 1 || scale > MaxScale)
        {
            error = $"The capture scale must be 1 to {MaxScale}, not {scale}.";
            return false;
        }
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e)
        {
            error = $"Bad capture path '{path}': {e.Message}";
            return false;
        }
        _requests.Enqueue(new CaptureRequest(full, scale));
        error = null;
        return true;
    }

    /// <summary>Queues a capture, logging nothing when the request is refused.</summary>
    public void Request(string path, int scale) => Request(path, scale, out _);

    internal bool TryTake(out CaptureRequest request) => _requests.TryDequeue(out request);

    internal void Complete(CaptureRequest request, bool ok, string? error, Log log)
    {
        if (ok)
        {
            LastWritten = request.Path;
            LastError = null;
        }
        else
        {
            LastError = error ?? "The capture failed.";
            log.Warning($"Screen capture to '{request.Path}' failed: {LastError}");
        }
        Completed?.Invoke(request.Path, ok ? null : LastError);
    }
}
