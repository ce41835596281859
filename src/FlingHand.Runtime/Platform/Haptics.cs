namespace FlingHand.Runtime.Platform;

/// <summary>Kinds of haptic feedback a device can play.</summary>
public enum HapticKind
{
    None,
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}

/// <summary>Haptic feedback with a global switch. Never throws.</summary>
public interface IHaptics
{
    /// <summary>Global switch; while false nothing plays.</summary>
    bool Enabled { get; set; }

    void Play(HapticKind kind);
}

/// <summary>
/// The desktop has no vibration motor: plays are recorded (tests read them) and announced through
/// <see cref="Played"/>, so a renderer may turn them into a small camera nudge.
/// </summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticKind> _plays = new();

    public bool Enabled { get; set; } = true;
    public int Capacity { get; set; } = 1000;
    public IReadOnlyList<HapticKind> Plays => _plays;
    public event Action<HapticKind>? Played;

    public void Play(HapticKind kind)
    {
        if (!Enabled || kind == HapticKind.None) return;
        if (_plays.Count >= Capacity) _plays.RemoveRange(0, Capacity / 2);
        _plays.Add(kind);
        try { Played?.Invoke(kind); }
        catch (Exception) { /* feedback must never break play */ }
    }

    public void Clear() => _plays.Clear();
}
