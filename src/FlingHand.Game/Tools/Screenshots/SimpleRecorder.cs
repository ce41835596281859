using System.Globalization;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Tools.Screenshots;

/// <summary>
/// Captures every rendered frame as "{folder}/image_{frame:D04}.png" while the clock runs at a fixed
/// <see cref="frameRate"/> (each frame is 1/frameRate s of game time, however long it took to draw).
/// </summary>
public sealed class SimpleRecorder : Component
{
    public string folder = "ScreenshotFolder";
    public int frameRate = 25;

    protected override void OnCreated()
    {
        Engine.Clock.CaptureFrameRate = frameRate;
        Engine.Log.Info("SimpleRecorder: capture frame rate " + Engine.Clock.CaptureFrameRate.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnFirstFrame()
    {
        Engine.Clock.CaptureFrameRate = frameRate;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"SimpleRecorder: folder '{folder}' unavailable: {e.Message}");
        }
    }

    protected override void OnFrame() => ScreenCaptures.Capture(Engine, FileFor(folder, Engine.Clock.FrameCount));

    /// <summary>At least four digits: frame 7 is image_0007.png, frame 12345 image_12345.png.</summary>
    public static string FileFor(string folder, long frame) => string.Format(CultureInfo.InvariantCulture, "{0}/image_{1:D4}.png", folder, frame);
}
