using FlingHand.Runtime.Core;
using FlingHand.Runtime.Input;

namespace FlingHand.Game.Tools.Screenshots;

/// <summary>One picture when <see cref="captureKey"/> is pressed: "Recordings/Screenshot_{local time}.png".</summary>
public sealed class ScreenShot : Component
{
    public Key captureKey = Key.Space;
    public int resolutionMultiplier = 1;
    public string folder = "Recordings";

    protected override void OnFrame()
    {
        if (!Engine.Input.IsKeyPressed(captureKey)) return;
        ScreenCaptures.Capture(Engine, Path.Combine(folder, FileName(DateTime.Now)), resolutionMultiplier);
    }

    /// <summary>The time in the default text form with "/" → "-", " " → "_", ":" → "-" (one second of resolution).</summary>
    public static string FileName(DateTime time) =>
        "Screenshot_" + time.ToString(System.Globalization.CultureInfo.CurrentCulture).Replace("/", "-").Replace(" ", "_").Replace(":", "-") + ".png";
}
