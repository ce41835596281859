namespace FlingHand.Runtime.Hosting;

/// <summary>
/// Follows the one capture asked for on the command line, so an earlier capture of the same run
/// (a scene's own pictures) cannot pass for it.
/// </summary>
internal sealed class ScreenshotWatch
{
    private string? _path;

    public ScreenshotWatch(WindowCapture capture) => capture.Completed += OnCompleted;

    /// <summary>The file once this request was written, else null.</summary>
    public string? Written { get; private set; }

    public void Request(WindowCapture capture, string path)
    {
        if (!capture.Request(path, 1, out _)) return;
        _path = Path.GetFullPath(path);
        Written = null;
    }

    private void OnCompleted(string path, string? error)
    {
        if (_path == null || path != _path) return;
        Written = error == null ? path : null;
        _path = null;
    }
}
