/*
 * Tests movement along curves, first as tweens started with MoveAlongPath, by speed or by
 * duration, and then on CatmullRomPath alone. The tween tests sample or stop the motion from its
 * OnUpdate callback, which runs while the object is on its way.
 */
using System.Numerics;
using FlingHand.Runtime.Tweening;

namespace FlingHand.Runtime.Tests.Tweening;

public class PathTweenTests
{
    private static readonly Vector3[] Waypoints = { new(2, 0, 0), new(2, 2, 1), new(4, 2, 1) };

    [Fact]
    public void SpeedBasedPath_MovesAtConstantSpeedThroughEveryWaypoint()
    {
        using var h = new MotionHost(frameDelta: 0.01f);
        var o = h.Spawn("Crate");
        var positions = new List<Vector3>();
        bool completed = false;
        var path = o.Transform.MoveAlongPath(Waypoints, 2f, resolution: 10, speedBased: true)
            .SetEase(Ease.Linear)
            .OnUpdate(() => positions.Add(o.Transform.Position))
            .OnComplete(() => completed = true);
        // Path and Duration are read only after a frame has run, when the tween has started and
        // its length is known.
        h.Frames(1);
        Assert.NotNull(path.Path);
        float length = path.Path!.Length;
        Assert.InRange(length, 5.5f, 8f); // longer than the 5.41 of the straight legs, but not wildly
        Assert.Equal(length / 2f, path.Duration, 4);

        h.Seconds(path.Duration + 0.05);
        Assert.True(completed);
        Assert.True(Vector3.Distance(Waypoints[^1], o.Transform.Position) < 1e-4f);

        var steps = new List<float>();
        // The last sample is left out, because the final step ends at the path's end and may be
        // shorter than the others.
        for (int i = 1; i < positions.Count - 1; i++) steps.Add(Vector3.Distance(positions[i - 1], positions[i]));
        // 2 units per second for 0.01 s give 0.02 a frame; 10% either way allows 0.018 to 0.022.
        float expected = 2f * 0.01f;
        Assert.All(steps, s => Assert.InRange(s, expected * 0.9f, expected * 1.1f));
        foreach (var w in Waypoints)
            Assert.True(positions.Min(p => Vector3.Distance(p, w)) < 0.02f, $"path misses {w}");
    }

    [Fact]
    public void PathWithADuration_TakesThatLong()
    {
        using var h = new MotionHost();
        var o = h.Spawn();
        var path = o.Transform.MoveAlongPath(Waypoints, 3f).SetEase(Ease.Linear);
        h.Seconds(2.9);
        Assert.False(path.IsComplete || path.IsKilled);
        h.Seconds(0.15);
        // A tween that completes is also killed, so this holds after 3.05 s without a call to
        // Stop.
        Assert.True(path.IsKilled);
        Assert.Equal(Waypoints[^1], o.Transform.Position);
    }

    [Fact]
    public void PathStoppedFromItsUpdateCallback_LeavesTheObjectWhereItWas()
    {
        using var h = new MotionHost();
        var o = h.Spawn("Crate");
        bool grabbed = false, completed = false;
        // Declared before the chain so that the callback can refer to the tween; it is used only
        // once grabbed is set, long after the assignment.
        PathTween? path = null;
        path = o.Transform.MoveAlongPath(Waypoints, 2f, speedBased: true).SetEase(Ease.Linear)
            .OnUpdate(() => { if (grabbed) path!.Stop(); })
            .OnComplete(() => completed = true);
        h.Seconds(0.5);
        grabbed = true;
        h.Frames(1);
        var stoppedAt = o.Transform.Position;
        Assert.True(path.IsKilled);

        o.Transform.Position = new Vector3(0, 5, 0); // the hand now moves it
        // Long enough for the whole path at this speed, so a tween still alive would overwrite the
        // position and complete.
        h.Seconds(4);
        Assert.Equal(new Vector3(0, 5, 0), o.Transform.Position);
        Assert.False(completed);
        // Half a second and one frame at speed 2 cover about 1.1 units, still on the way to the
        // first waypoint at X = 2.
        Assert.InRange(stoppedAt.X, 0.5f, 2.1f);
    }

    [Fact]
    public void CatmullRom_PassesThroughItsPointsAndMeasuresAStraightLineExactly()
    {
        var line = new CatmullRomPath(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(3, 0, 0) }, 10);
        Assert.Equal(3f, line.Length, 3);
        Assert.Equal(new Vector3(1, 0, 0), line.PointOnSegment(1, 0f));
        // The fraction is one of distance: half of 3 is 1.5, though the middle of the two segments
        // by count is the point at X = 1.
        Assert.Equal(1.5f, line.PointAtDistanceFraction(0.5f).X, 2);

        var bend = new CatmullRomPath(new[] { Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 0, 0) }, 10);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), bend.PointOnSegment(1, 0f)) < 1e-6f);
        // The two straight legs measure √2 each, and a curve through the same points must be
        // longer.
        Assert.True(bend.Length > 2f * MathF.Sqrt(2f));
    }
}
