using Raylib_cs;
using FlingHand.Runtime.Platform;

namespace FlingHand.Runtime.Hosting;

/// <summary>Captures the window's framebuffer at the end of the frame's drawing.</summary>
public sealed class WindowCapture : IScreenCapture
{
    private readonly Queue<(string path, int scale)> _requests = new();

    public string? LastWritten { get; private set; }

    public void Request(string path, int scale) => _requests.Enqueue((path, Math.Max(1, scale)));

    public bool Request(string path, int scale, out string? error)
    {
        Request(path, scale);
        error = null;
        return true;
    }

    /// <summary>Call while the frame is complete but before it is presented.</summary>
    public void CaptureIfRequested()
    {
        while (_requests.Count > 0)
        {
            var (path, scale) = _requests.Dequeue();
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (scale > 1) Raylib.ImageResizeNN(ref image, image.Width * scale, image.Height * scale);
                if (Raylib.ExportImage(image, full)) LastWritten = full;
            }
            finally { Raylib.UnloadImage(image); }
        }
    }
}
