using System.Numerics;

namespace FlingHand.Runtime.Tweening;

/// <summary>Blends two values; <c>t</c> may leave 0..1 for overshooting eases.</summary>
public delegate T Interpolator<T>(T from, T to, float t);

/// <summary>
/// Tweens any value reached through a getter and a setter: from the value read when the tween starts
/// (or the one given to <see cref="From"/>) to <see cref="EndValue"/>; relative tweens add the end
/// value to the start.
/// </summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Interpolator<T> _lerp;
    private readonly Func<T, T, T>? _add;
    private T _endArgument;
    private bool _hasFrom;
    private T _from;
    private bool _relative;

    public ValueTween(Func<T>? getter, Action<T> setter, T end, float duration, Interpolator<T> lerp, Func<T, T, T>? add = null)
    {
        _getter = getter;
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        _add = add;
        _endArgument = end;
        Duration = MathF.Max(0f, duration);
    }

    public T StartValue { get; private set; }
    public T EndValue { get; private set; }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and writes it at once.</summary>
    public ValueTween<T> From(T value)
    {
        _hasFrom = true;
        _from = value;
        if (!HasStarted && !IsKilled) _setter(value);
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public ValueTween<T> SetRelative(bool relative = true)
    {
        if (_add == null && relative) throw new InvalidOperationException($"Tweens of {typeof(T).Name} cannot be relative.");
        _relative = relative;
        return this;
    }

    /// <summary>Changes the end value; a running tween continues from its current start toward it.</summary>
    public void ChangeEndValue(T end)
    {
        _endArgument = end;
        if (HasStarted) EndValue = _relative ? _add!(StartValue, end) : end;
    }

    protected override void Startup()
    {
        StartValue = _hasFrom || _getter == null ? _from : _getter();
        EndValue = _relative ? _add!(StartValue, _endArgument) : _endArgument;
    }

    protected override void Apply(float eased) => _setter(_lerp(StartValue, EndValue, eased));
}

/// <summary>Interpolators and adders for the common value types (cached, so tweens allocate nothing per frame).</summary>
public static class Interpolators
{
    public static readonly Interpolator<float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Interpolator<Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Interpolator<Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Interpolator<Vector4> Vector4 = static (a, b, t) => a + (b - a) * t;
    public static readonly Interpolator<Quaternion> Rotation = static (a, b, t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    internal static readonly Func<float, float, float> AddFloat = static (a, b) => a + b;
    internal static readonly Func<Vector2, Vector2, Vector2> AddVector2 = static (a, b) => a + b;
    internal static readonly Func<Vector3, Vector3, Vector3> AddVector3 = static (a, b) => a + b;
    internal static readonly Func<Vector4, Vector4, Vector4> AddVector4 = static (a, b) => a + b;
}
