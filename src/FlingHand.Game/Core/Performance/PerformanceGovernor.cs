using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Core.Performance;

/// <summary>
/// Keeps the picture affordable: measures the frame rate on real time (slow motion must not make
/// a slow device look fast), and from it sets the render scale and the low-graphics mode that
/// turns the main light's shadows off. The one place that decides either.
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
        if (!DynamicPerformance) return;
        options.RenderScale = RenderScaleFor(Fps);
        LowGraphicsMode = Fps < LowGraphicsBelow;
    }

    public static float RenderScaleFor(float fps) => fps < 40 ? 0.5f : fps < 50 ? 0.75f : 1f;

    /// <summary>The main light's shadows for the current mode: none in low graphics, else hard where there were none.</summary>
    public LightShadows ShadowsFor(LightShadows current) =>
        LowGraphicsMode ? LightShadows.None : current == LightShadows.None ? LightShadows.Hard : current;
}
