using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Tweening;

/// <summary>
/// Tweens of a transform's pose, started at once on its engine's tween system and bound to its scene
/// object (they die quietly with it). Angles are in degrees. The object must be born.
/// </summary>
public static class TransformTweens
{
    private static TweenSystem SystemOf(Transform t) =>
        (t.Owner.Engine ?? throw new InvalidOperationException($"'{t.Owner.Name}' is not part of a running game yet.")).Tweens();

    private static ValueTween<Vector3> Vector(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        SystemOf(t).Add(new ValueTween<Vector3>(get, set, end, duration, Interpolators.Vector3, Interpolators.AddVector3)).SetTarget(t);

    private static ValueTween<float> Scalar(Transform t, Func<float> get, Action<float> set, float end, float duration) =>
        SystemOf(t).Add(new ValueTween<float>(get, set, end, duration, Interpolators.Float, Interpolators.AddFloat)).SetTarget(t);

    // ---- position ----

    public static ValueTween<Vector3> MoveTo(this Transform t, Vector3 world, float duration) =>
        Vector(t, () => t.Position, v => t.Position = v, world, duration);

    public static ValueTween<Vector3> LocalMoveTo(this Transform t, Vector3 local, float duration) =>
        Vector(t, () => t.LocalPosition, v => t.LocalPosition = v, local, duration);

    public static ValueTween<float> MoveXTo(this Transform t, float x, float duration) =>
        Scalar(t, () => t.Position.X, v => { var p = t.Position; t.Position = new Vector3(v, p.Y, p.Z); }, x, duration);

    public static ValueTween<float> MoveYTo(this Transform t, float y, float duration) =>
        Scalar(t, () => t.Position.Y, v => { var p = t.Position; t.Position = new Vector3(p.X, v, p.Z); }, y, duration);

    public static ValueTween<float> MoveZTo(this Transform t, float z, float duration) =>
        Scalar(t, () => t.Position.Z, v => { var p = t.Position; t.Position = new Vector3(p.X, p.Y, v); }, z, duration);

    public static ValueTween<float> LocalMoveXTo(this Transform t, float x, float duration) =>
        Scalar(t, () => t.LocalPosition.X, v => { var p = t.LocalPosition; t.LocalPosition = new Vector3(v, p.Y, p.Z); }, x, duration);

    public static ValueTween<float> LocalMoveYTo(this Transform t, float y, float duration) =>
        Scalar(t, () => t.LocalPosition.Y, v => { var p = t.LocalPosition; t.LocalPosition = new Vector3(p.X, v, p.Z); }, y, duration);

    public static ValueTween<float> LocalMoveZTo(this Transform t, float z, float duration) =>
        Scalar(t, () => t.LocalPosition.Z, v => { var p = t.LocalPosition; t.LocalPosition = new Vector3(p.X, p.Y, v); }, z, duration);

    // ---- scale ----

    public static ValueTween<Vector3> ScaleTo(this Transform t, Vector3 scale, float duration) =>
        Vector(t, () => t.LocalScale, v => t.LocalScale = v, scale, duration);

    public static ValueTween<Vector3> ScaleTo(this Transform t, float uniform, float duration) =>
        ScaleTo(t, new Vector3(uniform), duration);

    public static ValueTween<float> ScaleXTo(this Transform t, float x, float duration) =>
        Scalar(t, () => t.LocalScale.X, v => { var s = t.LocalScale; t.LocalScale = new Vector3(v, s.Y, s.Z); }, x, duration);

    public static ValueTween<float> ScaleYTo(this Transform t, float y, float duration) =>
        Scalar(t, () => t.LocalScale.Y, v => { var s = t.LocalScale; t.LocalScale = new Vector3(s.X, v, s.Z); }, y, duration);

    public static ValueTween<float> ScaleZTo(this Transform t, float z, float duration) =>
        Scalar(t, () => t.LocalScale.Z, v => { var s = t.LocalScale; t.LocalScale = new Vector3(s.X, s.Y, v); }, z, duration);

    // ---- punches ----

    /// <summary>Kicks the local scale by <paramref name="punch"/> and springs back (see <see cref="PunchTween"/>).</summary>
    public static PunchTween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        SystemOf(t).Add(new PunchTween(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity)).SetTarget(t);

    public static PunchTween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        SystemOf(t).Add(new PunchTween(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity)).SetTarget(t);

    // ---- rotation ----

    /// <summary>Turns the world rotation to <paramref name="rotation"/> the short way.</summary>
    public static ValueTween<Quaternion> RotateTo(this Transform t, Quaternion rotation, float duration) =>
        SystemOf(t).Add(new ValueTween<Quaternion>(() => t.Rotation, v => t.Rotation = v, rotation, duration, Interpolators.Rotation)).SetTarget(t);

    public static ValueTween<Quaternion> RotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        RotateTo(t, MathUtil.FromEulerDegrees(eulerDegrees), duration);

    /// <summary>Turns the local rotation to <paramref name="rotation"/> the short way.</summary>
    public static ValueTween<Quaternion> LocalRotateTo(this Transform t, Quaternion rotation, float duration) =>
        SystemOf(t).Add(new ValueTween<Quaternion>(() => t.LocalRotation, v => t.LocalRotation = v, rotation, duration, Interpolators.Rotation)).SetTarget(t);

    public static ValueTween<Quaternion> LocalRotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        LocalRotateTo(t, MathUtil.FromEulerDegrees(eulerDegrees), duration);

    /// <summary>
    /// Interpolates the local Euler angles themselves (no shortest-way rule), from the current angles
    /// or from those given to <c>From</c>: a tween from (0,0,0) to (0,0,720) turns twice.
    /// </summary>
    public static ValueTween<Vector3> LocalRotateEulerTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        Vector(t, () => t.LocalEulerDegrees, v => t.LocalRotation = MathUtil.FromEulerDegrees(v), eulerDegrees, duration);

    /// <summary>Turns by <paramref name="eulerDegrees"/> relative to the local rotation at the start (any amount, 360° included).</summary>
    public static RelativeRotationTween LocalRotateBy(this Transform t, Vector3 eulerDegrees, float duration) =>
        SystemOf(t).Add(new RelativeRotationTween(() => t.LocalRotation, v => t.LocalRotation = v, eulerDegrees, duration)).SetTarget(t);

    // ---- paths ----

    /// <summary>
    /// Moves along a Catmull-Rom curve from the current world position through <paramref name="waypoints"/>;
    /// <paramref name="durationOrSpeed"/> is seconds, or units per second with <paramref name="speedBased"/>.
    /// </summary>
    public static PathTween MoveAlongPath(this Transform t, IReadOnlyList<Vector3> waypoints, float durationOrSpeed, int resolution = 10, bool speedBased = false) =>
        SystemOf(t).Add(new PathTween(t, waypoints, durationOrSpeed, resolution, speedBased));

    // ---- housekeeping ----

    /// <summary>Kills every tween of this transform's object; with <paramref name="complete"/> they first jump to their ends.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => t.Owner.Engine?.Tweens().KillTarget(t.Owner, complete) ?? 0;
}
