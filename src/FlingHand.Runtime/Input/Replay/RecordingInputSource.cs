using System.Numerics;
using FlingHand.Runtime.Timing;

namespace FlingHand.Runtime.Input.Replay;

/// <summary>
/// Passes another source through unchanged and records what it read, sampled when the frame's
/// input is taken, with the real time at the start of that frame as the sample's time.
/// </summary>
public sealed class RecordingInputSource : IInputSource
{
    private readonly IInputSource _inner;
    private readonly GameClock _clock;
    private readonly Func<Vector2, Vector3>? _toWorld;
    private readonly InputSequence _sample = InputSequence.init();
    private readonly List<int> _held = new();
    private double _start = double.NaN;

    public RecordingInputSource(IInputSource inner, InputRecorder recorder, GameClock clock, Func<Vector2, Vector3>? toWorld = null)
    {
        _inner = inner;
        Recorder = recorder;
        _clock = clock;
        _toWorld = toWorld;
    }

    public InputRecorder Recorder { get; }
    public long Frames { get; private set; }

    /// <summary>Seconds of real time since the first recorded frame.</summary>
    public float Elapsed => double.IsNaN(_start) ? 0 : (float)(_clock.RealTime - _start);

    public void Read(ref RawInput state)
    {
        _inner.Read(ref state);
        if (double.IsNaN(_start)) _start = _clock.RealTime;
        Frames++;
        var s = _sample;
        var previous = _held.ToArray();
        s.Reset();
        s.t = (float)(_clock.RealTime - _start);
        foreach (int code in InputKeyCodes.All)
            if (IsHeld(state, code)) s.gK.Add(code);
        foreach (int code in s.gK) if (Array.IndexOf(previous, code) < 0) s.gKD.Add(code);
        foreach (int code in previous) if (!s.gK.Contains(code)) s.gKU.Add(code);
        _held.Clear();
        _held.AddRange(s.gK);
        s.mP = new Vector3(state.Pointer, 0);
        s.mWP = _toWorld?.Invoke(state.Pointer) ?? Vector3.Zero;
        s.mSD = new Vector2(0, state.Scroll);
        Recorder.Sample(s);
    }

    private static bool IsHeld(in RawInput state, int code) =>
        code == InputKeyCodes.MouseButton0 ? state.PrimaryDown
        : !InputKeyCodes.IsMouseButton(code) && state.KeysDown != null && state.KeysDown.Contains((Key)code);
}
