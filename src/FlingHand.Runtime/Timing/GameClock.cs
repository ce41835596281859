namespace FlingHand.Runtime.Timing;

/// <summary>
/// The clocks of one engine. <see cref="Time"/> is the game clock (scaled by <see cref="TimeScale"/>,
/// stopped at 0); <see cref="RealTime"/> is unscaled. Physics runs at a fixed step of
/// <see cref="StepDeltaTime"/> seconds of game clock from an accumulator, at most
/// <see cref="MaxStepsPerFrame"/> steps a frame so a slow frame cannot spiral. All values in seconds.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public float DeltaTime => InPhysicsStep ? StepDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float RealDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    private float _fixedDeltaTime = 0.02f;
    private int _maxStepsPerFrame = 8;

    /// <summary>Seconds of game clock per physics step; must be positive.</summary>
    public float StepDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be a positive number of seconds.");
    }

    /// <summary>Catch-up cap: physics steps one frame may run at most (at least 1).</summary>
    public int MaxStepsPerFrame
    {
        get => _maxStepsPerFrame;
        set => _maxStepsPerFrame = Math.Max(1, value);
    }

    /// <summary>Longest frame the game clock accepts; longer real frames are clipped to it.</summary>
    public float MaxFrameDelta { get; set; } = 1f / 3f;

    /// <summary>
    /// When above 0, every frame counts exactly 1 / this many seconds of real time whatever it really
    /// took: frame captures and recorded sessions then run the same on any machine.
    /// </summary>
    public int CaptureFrameRate { get; set; }

    /// <summary>Frames per second the host aims for; 0 or less means "as fast as possible".</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool InPhysicsStep { get; internal set; }
    public double StepTime { get; private set; }
    internal double Accumulator { get; private set; }

    private readonly HashSet<string> _holds = new(StringComparer.Ordinal);

    /// <summary>
    /// True while anything holds the game clock (a full-screen advertisement, a modal dialog): game
    /// time and physics stand still whatever <see cref="TimeScale"/> says; real time runs on.
    /// </summary>
    public bool Held => _holds.Count > 0;

    /// <summary>Holds or releases the game clock for <paramref name="reason"/>; holds of different reasons stack.</summary>
    public void SetHold(string reason, bool hold)
    {
        if (hold) _holds.Add(reason);
        else _holds.Remove(reason);
    }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Starts a frame of <paramref name="realDelta"/> seconds and returns how many physics steps it owes.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (CaptureFrameRate > 0) realDelta = 1f / CaptureFrameRate;
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        FrameCount++;
        RealDeltaTime = realDelta;
        RealTime += realDelta;
        FrameDeltaTime = Held ? 0 : MathF.Min(realDelta, MaxFrameDelta) * _timeScale;
        Time += FrameDeltaTime;

        Accumulator += FrameDeltaTime;
        int steps = 0;
        while (Accumulator >= StepDeltaTime - 1e-7 && steps < MaxStepsPerFrame)
        {
            Accumulator -= StepDeltaTime;
            steps++;
        }
        if (steps == MaxStepsPerFrame && Accumulator > StepDeltaTime) Accumulator = 0; // drop the backlog
        return steps;
    }

    internal void AdvanceFixed() => StepTime += StepDeltaTime;
}
