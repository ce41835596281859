using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Tweening;

/// <summary>
/// An authored path on a scene object: waypoints, a duration value and an easing. It moves other
/// objects along its curve (see <see cref="Send"/>). With <see cref="LocalWaypoints"/> the
/// waypoints are given relative to this object and follow it when it is moved.
/// </summary>
public sealed class TweenPath : Component
{
    public List<Vector3> Waypoints { get; set; } = new();

    /// <summary>Seconds for the whole path, or units per second for speed-based sends.</summary>
    public float Duration { get; set; } = 1f;
    public Ease Ease { get; set; } = Ease.Linear;
    public int Resolution { get; set; } = 10;
    public bool LocalWaypoints { get; set; }

    /// <summary>The waypoints in world space.</summary>
    public Vector3[] WorldWaypoints()
    {
        var points = Waypoints.ToArray();
        if (LocalWaypoints)
            for (int i = 0; i < points.Length; i++) points[i] = Transform.LocalToWorldPoint(points[i]);
        return points;
    }

    /// <summary>
    /// Moves <paramref name="target"/> from where it is through the waypoints with this path's easing;
    /// <see cref="Duration"/> is a speed (units per second) when <paramref name="speedBased"/>.
    /// Nothing happens without waypoints (null is returned).
    /// </summary>
    public PathTween? Send(Transform target, bool speedBased = false)
    {
        if (Waypoints.Count == 0) return null;
        return target.MoveAlongPath(WorldWaypoints(), Duration, Resolution, speedBased).SetEase(Ease);
    }
}
