/*
 * Tests tweens that move, rotate, scale and punch an object's transform. The tests that play a
 * tween spawn an object in a MotionHost, start the tween through the Transform, let the host run
 * for a span of simulated time and compare the pose with one worked out by hand. Rotations are
 * compared by the angle between them in degrees, so two quaternions that stand for the same pose
 * count as equal.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tweening;

namespace FlingHand.Runtime.Tests.Tweening;

public class TransformTweenTests
{
    [Fact]
    public void PunchScale_SwingsBothWaysAndSettlesOnTheRestScale()
    {
        // Steps of 0.005 s give about 60 samples over the 0.3 s punch, dense enough to catch the
        // peaks and the separate swings.
        using var h = new MotionHost(frameDelta: 0.005f);
        var o = h.Spawn();
        var samples = new List<float>();
        o.Transform.PunchScale(new Vector3(0.35f), 0.3f, vibrato: 10, elasticity: 1f).OnUpdate(() => samples.Add(o.Transform.LocalScale.X));
        h.Seconds(0.4);

        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.InRange(samples.Max(), 1.3f, 1.35f);   // first swing nearly the full punch
        Assert.InRange(samples.Min(), 0.65f, 0.75f);  // elasticity 1 swings back past rest
        // A crossing is a pair of neighbouring samples on different sides of the rest scale 1. A
        // sample of exactly 1 counts as not above, so settling on 1 from below adds none.
        int crossings = 0;
        for (int i = 1; i < samples.Count; i++)
            if (samples[i - 1] > 1f != samples[i] > 1f) crossings++;
        Assert.InRange(crossings, 8, 10);
    }

    [Fact]
    public void PunchWithoutElasticity_NeverGoesBelowRest()
    {
        using var h = new MotionHost(frameDelta: 0.005f);
        var o = h.Spawn();
        float min = float.MaxValue;
        o.Transform.PunchScale(new Vector3(1.5f), 0.3f, 10, 0f).OnUpdate(() => min = MathF.Min(min, o.Transform.LocalScale.Y));
        h.Seconds(0.4);
        Assert.True(min >= 1f - 1e-5f, $"min {min}");
    }

    /// <summary>
    /// A turn of 360 degrees ends on the rotation it began with, so only poses on the way can show
    /// that the object moved. With linear easing, 1 s of 2 s is 180 degrees.
    /// </summary>
    [Fact]
    public void LocalRotateBy_AFullTurnIsARealTurn()
    {
        using var h = new MotionHost();
        var o = h.Spawn();
        o.Transform.LocalRotateBy(new Vector3(360, 0, 0), 2f).SetLoops(-1).SetEase(Ease.Linear);
        h.Seconds(1);
        Assert.Equal(180f, MathUtil.AngleBetween(Quaternion.Identity, o.Transform.LocalRotation), 1);
        // The object has now turned 270 degrees, and AngleBetween gives the shorter way round: 360
        // - 270 = 90.
        h.Seconds(0.5); // three quarters
        Assert.Equal(90f, MathUtil.AngleBetween(Quaternion.Identity, o.Transform.LocalRotation), 1);
        h.Seconds(0.5);
        Assert.Equal(0f, MathUtil.AngleBetween(Quaternion.Identity, o.Transform.LocalRotation), 1);
    }

    /// <summary>
    /// The samples fall on the ends of the 0.8 s cycles, where the easing curve has no influence: 8
    /// degrees away after the first, back at the start after the second.
    /// </summary>
    [Fact]
    public void RelativeWobble_GoesBackAndForthAroundThePose()
    {
        using var h = new MotionHost();
        var chest = h.Spawn("Chest");
        chest.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, 30, 0);
        var start = chest.Transform.LocalRotation;
        chest.Transform.LocalRotateBy(new Vector3(0, 0, 8), 0.8f).SetLoops(-1, LoopKind.Yoyo).SetEase(Ease.InOutQuad);
        h.Seconds(0.8);
        Assert.Equal(8f, MathUtil.AngleBetween(start, chest.Transform.LocalRotation), 1);
        h.Seconds(0.8);
        Assert.Equal(0f, MathUtil.AngleBetween(start, chest.Transform.LocalRotation), 1);
    }

    [Fact]
    public void LocalRotateTo_EndsOnTheTargetRotation()
    {
        using var h = new MotionHost();
        var o = h.Spawn();
        o.Transform.LocalRotateTo(new Vector3(0, 180, 0), 0.8f).SetEase(Ease.InOutQuad);
        h.Seconds(1);
        Assert.Equal(0f, MathUtil.AngleBetween(MathUtil.FromEulerDegrees(0, 180, 0), o.Transform.LocalRotation), 1);
    }

    [Fact]
    public void EulerTween_FromGivenAngles_InterpolatesTheAnglesThemselves()
    {
        using var h = new MotionHost();
        var door = h.Spawn("Door");
        // Halfway through a linear second, X is 0 + 0.5 * 70 = 35 while Z stays at -180, which
        // gives the expected angles below.
        door.Transform.LocalRotateEulerTo(new Vector3(70, 0, -180), 1f).From(new Vector3(0, 0, -180)).SetEase(Ease.Linear);
        h.Seconds(0.5);
        var expected = MathUtil.FromEulerDegrees(35, 0, -180);
        Assert.Equal(0f, MathUtil.AngleBetween(expected, door.Transform.LocalRotation), 1);
    }

    [Fact]
    public void MoveTo_WorksInWorldSpaceUnderAParent()
    {
        using var h = new MotionHost();
        var parent = h.Spawn("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = parent.CreateChild("Child");
        child.Transform.MoveTo(new Vector3(0, 2, 0), 0.5f);
        h.Seconds(0.6);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), child.Transform.Position) < 1e-4f);
        // The parent stands at X = 10, so world X = 0 needs a local X of 0 - 10 = -10.
        Assert.True(Vector3.Distance(new Vector3(-10, 2, 0), child.Transform.LocalPosition) < 1e-4f);
    }

    /// <summary>
    /// An object built directly with its constructor, not spawned by a host, is refused at the
    /// MoveTo call itself, before any frame runs.
    /// </summary>
    [Fact]
    public void UnbornObject_CannotBeTweened()
    {
        var o = new SceneObject("Unborn");
        Assert.Throws<InvalidOperationException>(() => o.Transform.MoveTo(Vector3.One, 1f));
    }
}
