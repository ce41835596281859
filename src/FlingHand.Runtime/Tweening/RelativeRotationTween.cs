using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Tweening;

/// <summary>
/// Turns a rotation by Euler angles (degrees) relative to the rotation it had when the tween started,
/// in its own frame. Because the angles themselves are interpolated, a turn of 360° or more is a
/// real turn, not a no-op.
/// </summary>
public sealed class RelativeRotationTween : Tween
{
    private readonly Func<Quaternion> _getter;
    private readonly Action<Quaternion> _setter;

    public RelativeRotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 eulerDegrees, float duration)
    {
        _getter = getter;
        _setter = setter;
        Angles = eulerDegrees;
        Duration = MathF.Max(0f, duration);
    }

    public Vector3 Angles { get; }
    public Quaternion StartRotation { get; private set; }

    protected override void Startup() => StartRotation = _getter();

    protected override void Apply(float eased) =>
        _setter(Quaternion.Normalize(StartRotation * MathUtil.FromEulerDegrees(Angles * eased)));
}
