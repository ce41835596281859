using FlingHand.Game.Tools.Debug;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Tools.Screenshots;

/// <summary>What the screenshot tools share: asking the runtime for a capture and naming files by the version.</summary>
public static class ScreenCaptures
{
    /// <summary>The program's version text in file names: major and minor ("1.22").</summary>
    public static string VersionText
    {
        get
        {
            var v = BuildDate.Version();
            return v.Major.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + v.Minor.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Asks for the current frame to be written; a refusal (no window) is logged, never thrown.</summary>
    public static bool Capture(Engine engine, string path, int scale = 1)
    {
        var full = Path.GetFullPath(path);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"Screenshot folder for '{full}' unavailable: {e.Message}");
            return false;
        }
        var capture = engine.Services.Get<IScreenCapture>();
        string? error = "no screen capture";
        if (capture != null && capture.Request(full, scale, out error)) return true;
        engine.Log.Warning($"Screenshot '{full}' not taken: {error}");
        return false;
    }
}
