using System.Diagnostics;

namespace FlingHand.Runtime.Diagnostics;

/// <summary>
/// Start-up milestones of a windowed run in seconds since the process started, and the longest
/// frame seen until <see cref="Freeze"/> (a measuring tool freezes it at the first throw).
/// </summary>
public sealed class StartupTimes
{
    private static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    public static double SinceProcessStart => (DateTime.UtcNow - ProcessStart).TotalSeconds;

    public double WindowOpen { get; internal set; } = double.NaN;
    public double FirstFrame { get; internal set; } = double.NaN;
    public double LongestFrameMs { get; private set; }
    public long LongestFrameIndex { get; private set; }
    public bool Frozen { get; private set; }

    public void Freeze() => Frozen = true;

    internal void Frame(long index, double milliseconds)
    {
        if (index == 1) FirstFrame = SinceProcessStart;
        if (Frozen || milliseconds <= LongestFrameMs) return;
        LongestFrameMs = milliseconds;
        LongestFrameIndex = index;
    }
}
