using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Core.Performance;

/// <summary>
/// Keeps the picture affordable: measures the frame rate on real time (slow motion must not make
/// a slow device look fast), and from it steps the shadow and outline detail, sets the render scale
/// and the low-graphics mode that turns the main light's shadows off. The one place that decides
/// them; a quality the player or the command line fixed is left alone.
/// </summary>
public sealed class PerformanceGovernor
{
    public const float LowGraphicsBelow = 30;

    /// <summary>Lowers the render scale on slow frames; off leaves the scale as it is.</summary>
    public bool DynamicPerformance { get; set; } = true;

    /// <summary>Measurements per second (one window is 1 / rate seconds).</summary>
    public float UpdateRate { get; set; } = 0.25f;

    public int FrameCount { get; set; }

    /// <summary>Real seconds in the current measuring window.</summary>
    public float WindowSeconds { get; set; }

    public float Fps { get; set; }

    public bool LowGraphicsMode { get; set; }

    /// <summary>Counts one frame of <paramref name="realDelta"/> real seconds; at the end of a window, decides.</summary>
    public void Frame(float realDelta, RenderOptions options)
    {
        FrameCount += 1;
        WindowSeconds += realDelta;
        float window = 1f / UpdateRate;
        if (WindowSeconds <= window) return;
        Fps = FrameCount / WindowSeconds;
        FrameCount = 0;
        WindowSeconds -= window;
        if (!DynamicPerformance || options.LeversLocked || options.Quality != GraphicsQuality.Auto) return;
        DetailRung = NextDetailRung(DetailRung, Fps);
        RenderQuality.ApplyDetail(options, DetailRung);
        options.RenderScale = RenderScaleFor(Fps);
        LowGraphicsMode = Fps < LowGraphicsBelow;
    }

    /// <summary>Rung of the detail ladder in automatic quality (0 is full detail).</summary>
    public int DetailRung { get; private set; }

    /// <summary>
    /// Shadow and outline detail go first, a rung per measurement, well before the render scale
    /// drops below 50 frames a second; they come back one by one at a steady 59 or more.
    /// </summary>
    public static int NextDetailRung(int rung, float fps) =>
        fps < 57 ? Math.Min(rung + 1, RenderQuality.CheapestRung) : fps >= 59 ? Math.Max(rung - 1, 0) : rung;

    public static float RenderScaleFor(float fps) => fps < 40 ? 0.5f : fps < 50 ? 0.75f : 1f;

    /// <summary>The main light's shadows for the current mode: none in low graphics, else hard where there were none.</summary>
    public LightShadows ShadowsFor(LightShadows current) =>
        LowGraphicsMode ? LightShadows.None : current == LightShadows.None ? LightShadows.Hard : current;
}
