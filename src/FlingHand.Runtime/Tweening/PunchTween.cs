using System.Numerics;

namespace FlingHand.Runtime.Tweening;

/// <summary>
/// Kicks a vector value by <see cref="Punch"/> and lets it spring back to where it was: the offset
/// swings <see cref="Vibrato"/> half-waves with a linearly fading amplitude; swings to the opposite
/// side are scaled by <see cref="Elasticity"/> (0 = never past the rest value, 1 = as far as the punch).
/// Ends exactly on the value it started from.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;

    public PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        _getter = getter;
        _setter = setter;
        Punch = punch;
        Duration = MathF.Max(0f, duration);
        Vibrato = Math.Max(1, vibrato);
        Elasticity = Math.Clamp(elasticity, 0f, 1f);
        Ease = Ease.Linear;
    }

    public Vector3 Punch { get; }
    public int Vibrato { get; }
    public float Elasticity { get; }
    public Vector3 RestValue { get; private set; }

    /// <summary>Offset factor at progress <paramref name="p"/> (0..1): 0 at both ends.</summary>
    public float OffsetAt(float p)
    {
        if (p <= 0f || p >= 1f) return 0f;
        float wave = MathF.Sin(p * Vibrato * MathF.PI);
        if (wave < 0f) wave *= Elasticity;
        return wave * (1f - p);
    }

    protected override void Startup() => RestValue = _getter();

    protected override void Apply(float eased) => _setter(RestValue + Punch * OffsetAt(eased));
}
