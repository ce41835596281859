using System.Diagnostics;

namespace FlingHand.Runtime.Physics;

/// <summary>
/// Where a step through the layer goes: its own work before the engine's step (pending changes,
/// moved transforms, damping, runaway checks), the engine's step, writing poses back to the scene,
/// and contact bookkeeping and dispatch. Set on a world only to measure it.
/// </summary>
internal sealed class PhysicsStepTimes
{
    public enum Part { Before, Engine, WriteBack, Contacts }

    private readonly long[] _ticks = new long[4];
    private long _last;

    public void Begin() => _last = Stopwatch.GetTimestamp();

    public void Mark(Part part)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)part] += now - _last;
        _last = now;
    }

    public double Milliseconds(Part part) => _ticks[(int)part] * 1000.0 / Stopwatch.Frequency;

    public void Reset() => Array.Clear(_ticks);
}
