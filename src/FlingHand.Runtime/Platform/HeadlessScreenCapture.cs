namespace FlingHand.Runtime.Platform;

/// <summary>Headless runs have no window to capture: every request fails with a clear reason.</summary>
public sealed class HeadlessScreenCapture : IScreenCapture
{
    public const string Reason = "Screen capture needs a window; this run is headless.";

    public bool Request(string path, int scale, out string? error)
    {
        error = Reason;
        return false;
    }
}
