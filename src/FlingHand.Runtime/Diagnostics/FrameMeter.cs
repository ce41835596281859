namespace FlingHand.Runtime.Diagnostics;

/// <summary>
/// Times whole frames for measuring runs. While <see cref="Recording"/> is on the host records each
/// frame's wall time, and after every <see cref="FloorEvery"/> frames it runs one floor frame (clear
/// and present, nothing else) and records that too. The floor shares the machine's load at the same
/// moment, so the ratio of the two compares across machines and busy hours.
/// </summary>
public sealed class FrameMeter
{
    private readonly List<double> _frames = new(4096);
    private readonly List<double> _floors = new(1024);
    private int _sinceFloor;
    private int _floorEvery = 4;

    /// <summary>Whether frames are being recorded now (a measuring tool switches it per stretch of play).</summary>
    public bool Recording { get; set; }

    /// <summary>Real frames between two floor frames (1 or more).</summary>
    public int FloorEvery
    {
        get => _floorEvery;
        set => _floorEvery = Math.Max(1, value);
    }

    public int FrameCount => _frames.Count;
    public int FloorCount => _floors.Count;

    /// <summary>Whether the next recorded frame will be followed by a floor frame.</summary>
    public bool FloorDueAfterNext => Recording && _sinceFloor + 1 >= _floorEvery;

    /// <summary>Records a real frame; true when a floor frame is due next.</summary>
    public bool AddFrame(double milliseconds)
    {
        if (!Recording) return false;
        _frames.Add(milliseconds);
        if (++_sinceFloor < _floorEvery) return false;
        _sinceFloor = 0;
        return true;
    }

    public void AddFloor(double milliseconds) => _floors.Add(milliseconds);

    /// <summary>Summarises what was recorded since the last call and starts afresh.</summary>
    public FrameTimeSummary Take()
    {
        var summary = FrameTimeSummary.Of(_frames, _floors);
        _frames.Clear();
        _floors.Clear();
        _sinceFloor = 0;
        return summary;
    }
}

/// <summary>Frame times in milliseconds with the floor measured beside them.</summary>
public sealed record FrameTimeSummary(int Count, double MeanMs, double P95Ms, double P99Ms, double MaxMs, int FloorCount, double FloorMeanMs)
{
    /// <summary>Mean frame time over the mean floor frame time (NaN without floor frames).</summary>
    public double Ratio => FloorCount > 0 && FloorMeanMs > 0 ? MeanMs / FloorMeanMs : double.NaN;

    public static FrameTimeSummary Of(IReadOnlyList<double> frames, IReadOnlyList<double> floors)
    {
        if (frames.Count == 0) return new FrameTimeSummary(0, 0, 0, 0, 0, floors.Count, Mean(floors));
        var sorted = frames.ToArray();
        Array.Sort(sorted);
        return new FrameTimeSummary(sorted.Length, Mean(frames), Percentile(sorted, 0.95), Percentile(sorted, 0.99), sorted[^1], floors.Count, Mean(floors));
    }

    /// <summary>The nearest-rank percentile of sorted values: the smallest value at least a fraction <paramref name="p"/> of them do not exceed.</summary>
    public static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double Mean(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return 0;
        double sum = 0;
        for (int i = 0; i < values.Count; i++) sum += values[i];
        return sum / values.Count;
    }
}
