using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Animation;

/// <summary>How a clip moves between two keys.</summary>
public enum KeyInterpolation
{
    Linear,
    /// <summary>Eases in and out of every key (smooth-step), softer for hand-made poses.</summary>
    Smooth,
}

/// <summary>Keys of one part of a rig: local rotations and/or local positions over time (seconds).</summary>
public sealed class PartTrack
{
    internal readonly List<(float Time, Quaternion Value)> RotationKeys = new();
    internal readonly List<(float Time, Vector3 Value)> PositionKeys = new();

    internal PartTrack(string part) => Part = part;

    public string Part { get; }
    public bool HasRotation => RotationKeys.Count > 0;
    public bool HasPosition => PositionKeys.Count > 0;

    internal Quaternion SampleRotation(float time, KeyInterpolation mode)
    {
        var keys = RotationKeys;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].Time)
            {
                float f = Fraction(keys[i - 1].Time, keys[i].Time, time, mode);
                return Quaternion.Normalize(Quaternion.Slerp(keys[i - 1].Value, keys[i].Value, f));
            }
        }
        return keys[^1].Value;
    }

    internal Vector3 SamplePosition(float time, KeyInterpolation mode)
    {
        var keys = PositionKeys;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].Time)
                return Vector3.Lerp(keys[i - 1].Value, keys[i].Value, Fraction(keys[i - 1].Time, keys[i].Time, time, mode));
        }
        return keys[^1].Value;
    }

    private static float Fraction(float t0, float t1, float t, KeyInterpolation mode)
    {
        float f = t1 - t0 > 1e-6f ? (t - t0) / (t1 - t0) : 1f;
        return mode == KeyInterpolation.Smooth ? f * f * (3f - 2f * f) : f;
    }

    internal static void Insert<T>(List<(float Time, T Value)> keys, float time, T value)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time) i--;
        if (i > 0 && MathF.Abs(keys[i - 1].Time - time) < 1e-6f) keys[i - 1] = (time, value);
        else keys.Insert(i, (time, value));
    }
}

/// <summary>
/// An animation of a rig's named parts: keys of local rotation (Euler degrees or quaternions) and
/// local position per part over <see cref="Length"/> seconds, looping or holding its last key.
/// A clip with keys at time 0 only is a still pose. Parts are found by name below the rig's root.
/// </summary>
public sealed class PoseClip
{
    private readonly Dictionary<string, PartTrack> _tracks = new();
    private float _length;

    public PoseClip(string name, float length = 0f, bool loop = false)
    {
        Name = name;
        _length = MathF.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }
    public KeyInterpolation Interpolation { get; set; } = KeyInterpolation.Linear;

    /// <summary>Seconds; at least the time of the last key.</summary>
    public float Length
    {
        get => _length;
        set => _length = MathF.Max(value, 0f);
    }

    public IReadOnlyCollection<PartTrack> Tracks => _tracks.Values;
    public PartTrack? Track(string part) => _tracks.TryGetValue(part, out var t) ? t : null;

    /// <summary>Keys the local rotation of <paramref name="part"/> at <paramref name="time"/> seconds (Euler degrees).</summary>
    public PoseClip Rotate(string part, float time, Vector3 eulerDegrees) => Rotate(part, time, MathUtil.FromEulerDegrees(eulerDegrees));

    public PoseClip Rotate(string part, float time, Quaternion rotation)
    {
        PartTrack.Insert(TrackFor(part).RotationKeys, MathF.Max(0f, time), Quaternion.Normalize(rotation));
        _length = MathF.Max(_length, time);
        return this;
    }

    /// <summary>Keys the local position of <paramref name="part"/> at <paramref name="time"/> seconds.</summary>
    public PoseClip Move(string part, float time, Vector3 localPosition)
    {
        PartTrack.Insert(TrackFor(part).PositionKeys, MathF.Max(0f, time), localPosition);
        _length = MathF.Max(_length, time);
        return this;
    }

    /// <summary>Clip time for <paramref name="seconds"/> of play: wrapped when looping, held at the end otherwise.</summary>
    public float WrapTime(float seconds)
    {
        if (_length <= 0f) return 0f;
        if (!Loop) return Math.Clamp(seconds, 0f, _length);
        float t = seconds % _length;
        return t < 0 ? t + _length : t;
    }

    private PartTrack TrackFor(string part)
    {
        if (string.IsNullOrEmpty(part)) throw new ArgumentException("A part needs a name.", nameof(part));
        if (!_tracks.TryGetValue(part, out var t)) _tracks[part] = t = new PartTrack(part);
        return t;
    }
}
