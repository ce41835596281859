using System.Diagnostics;

namespace FlingHand.Runtime.Timing;

/// <summary>Says how much real time the next frame covers.</summary>
public interface ITimeSource
{
    float NextFrameDelta();
}

/// <summary>The same delta every frame: headless runs, bots and tests.</summary>
public sealed class FixedTimeSource : ITimeSource
{
    public FixedTimeSource(float delta) => Delta = delta;
    public float Delta { get; set; }
    public float NextFrameDelta() => Delta;
}

/// <summary>Delta set by a test before each frame; 1/60 s unless told otherwise.</summary>
public sealed class ManualTimeSource : ITimeSource
{
    public float Delta { get; set; } = 1f / 60f;
    public float NextFrameDelta() => Delta;
}

/// <summary>Wall-clock time between frames.</summary>
public sealed class StopwatchTimeSource : ITimeSource
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    public float NextFrameDelta()
    {
        double now = _watch.Elapsed.TotalSeconds;
        float d = (float)(now - _last);
        _last = now;
        return d;
    }
}
