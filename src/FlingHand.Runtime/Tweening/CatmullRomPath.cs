using System.Numerics;

namespace FlingHand.Runtime.Tweening;

/// <summary>
/// A Catmull-Rom curve through a list of points (in full 3D), with an arc-length table sampled
/// <see cref="Resolution"/> times per segment so that points can be taken at an even distance
/// along the curve. The first and last segments use mirrored phantom points.
/// </summary>
public sealed class CatmullRomPath
{
    private readonly Vector3[] _points;
    private readonly float[] _lengths; // cumulative length at each sample, index = segment * Resolution + step

    public CatmullRomPath(IReadOnlyList<Vector3> points, int resolution = 10)
    {
        if (points == null || points.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        _points = points.ToArray();
        Resolution = Math.Max(1, resolution);
        int segments = Math.Max(0, _points.Length - 1);
        _lengths = new float[segments * Resolution + 1];
        var prev = _points[0];
        int k = 1;
        for (int s = 0; s < segments; s++)
        {
            for (int i = 1; i <= Resolution; i++)
            {
                var p = PointOnSegment(s, i / (float)Resolution);
                _lengths[k] = _lengths[k - 1] + Vector3.Distance(prev, p);
                prev = p;
                k++;
            }
        }
        Length = _lengths[^1];
    }

    public int Resolution { get; }
    public IReadOnlyList<Vector3> Points => _points;
    public int SegmentCount => Math.Max(0, _points.Length - 1);

    /// <summary>Length of the curve as sampled, in the points' units.</summary>
    public float Length { get; }

    /// <summary>Point at <paramref name="fraction"/> (0..1) of the curve's length.</summary>
    public Vector3 PointAtDistanceFraction(float fraction)
    {
        if (SegmentCount == 0 || Length <= 0f) return _points[^1];
        if (fraction <= 0f) return _points[0];
        if (fraction >= 1f) return _points[^1];
        float d = fraction * Length;
        int hi = Array.BinarySearch(_lengths, d);
        if (hi < 0) hi = ~hi;
        hi = Math.Clamp(hi, 1, _lengths.Length - 1);
        int lo = hi - 1;
        float span = _lengths[hi] - _lengths[lo];
        float f = span > 1e-9f ? (d - _lengths[lo]) / span : 0f;
        float u = (lo + f) / Resolution; // curve parameter in segments
        int seg = Math.Min((int)u, SegmentCount - 1);
        return PointOnSegment(seg, u - seg);
    }

    /// <summary>Point at parameter <paramref name="t"/> (0..1) of segment <paramref name="segment"/>.</summary>
    public Vector3 PointOnSegment(int segment, float t)
    {
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        var p0 = segment > 0 ? _points[segment - 1] : 2f * p1 - p2;
        var p3 = segment + 2 < _points.Length ? _points[segment + 2] : 2f * p2 - p1;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }
}
