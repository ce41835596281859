using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Tweening;

/// <summary>
/// Moves a transform's world position along a Catmull-Rom curve that starts where the transform is
/// when the tween starts and passes through the waypoints. Progress is measured along the curve's
/// length, so with a linear ease the speed is constant. With <see cref="SpeedBased"/> the duration
/// value is a speed in units per second and the real duration follows from the curve's length.
/// Kill it (or call <see cref="Stop"/>) to leave the object where it is.
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3[] _waypoints;
    private readonly float _durationOrSpeed;

    public PathTween(Transform transform, IReadOnlyList<Vector3> waypoints, float durationOrSpeed, int resolution = 10, bool speedBased = false)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        if (waypoints == null || waypoints.Count == 0) throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        _waypoints = waypoints.ToArray();
        _durationOrSpeed = MathF.Max(0f, durationOrSpeed);
        Resolution = Math.Max(1, resolution);
        SpeedBased = speedBased;
        Duration = speedBased ? 0f : _durationOrSpeed;
        Target = transform;
    }

    public int Resolution { get; }
    public bool SpeedBased { get; private set; }
    public IReadOnlyList<Vector3> Waypoints => _waypoints;

    /// <summary>The curve, built when the tween starts (null before).</summary>
    public CatmullRomPath? Path { get; private set; }

    /// <summary>Makes the duration value a speed in units per second (before the tween starts).</summary>
    internal void MakeSpeedBased()
    {
        if (HasStarted) return;
        SpeedBased = true;
    }

    public void Stop() => Kill();

    protected override void Startup()
    {
        var points = new Vector3[_waypoints.Length + 1];
        points[0] = _transform.Position;
        Array.Copy(_waypoints, 0, points, 1, _waypoints.Length);
        Path = new CatmullRomPath(points, Resolution);
        Duration = SpeedBased ? (_durationOrSpeed > 0f ? Path.Length / _durationOrSpeed : 0f) : _durationOrSpeed;
    }

    protected override void Apply(float eased) => _transform.Position = Path!.PointAtDistanceFraction(eased);
}
