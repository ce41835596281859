/*
 * Runs the sample hand on a simulated clock and reads the controller's state name and the bend of
 * two fingers at chosen moments: at rest in Idle, during the blend into Point, and after that
 * blend. A last jump forward checks that the cycle comes back to Idle.
 */
using System.Numerics;
using FlingHand.Runtime.Animation;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Tests.Tweening;

namespace FlingHand.Runtime.Tests.Animation;

public class SampleHandRigTests
{
    [Fact]
    public void SampleHand_CyclesThroughItsPosesWithBlends()
    {
        using var h = new MotionHost();
        var hand = h.Engine.Spawn(SampleHandRig.Build(Rgba.White));
        var controller = hand.GetComponent<AnimationController>()!;
        var index = hand.Transform.FindDeep("Index1")!;
        var middle = hand.Transform.FindDeep("Middle1")!;
        // The bend is the angle away from the identity rotation, so it has no sign and ignores the
        // axis. The checks round it to a whole number.
        float Curl(Transform t) => MathUtil.AngleBetween(Quaternion.Identity, t.LocalRotation);

        h.Seconds(1);
        Assert.Equal("Idle", controller.CurrentStateName);
        Assert.Equal(12f, Curl(index), 0);

        h.Seconds(0.3); // the cycler asked for "Point" at 1.2 s; the blend is under way
        Assert.Equal("Point", controller.CurrentStateName);
        Assert.True(controller.IsBlending);
        h.Seconds(0.3);
        Assert.False(controller.IsBlending);
        Assert.Equal(0f, Curl(index), 0);
        Assert.Equal(80f, Curl(middle), 0);

        // The clock stands at 1.6 s here, so six more intervals of 1.2 s bring it to 8.8 s.
        h.Seconds(1.2 * 6);
        Assert.Equal("Idle", controller.CurrentStateName); // all the way round
        Assert.Empty(h.Problems);
    }
}
