/*
 * Checks the animation controller on a small hand whose states, parameters and transitions are
 * built in code. Tests set parameters, fire triggers or call Play, then advance a MotionHost by
 * frames or seconds and read the state name, the times and the joint angles. The clips use round
 * numbers, so the expected pose at a given time can be worked out by hand. Unless a test asks
 * otherwise a frame lasts 0.05 s, and the frame that starts a transition already counts towards
 * its time.
 */
using System.Numerics;
using FlingHand.Runtime.Animation;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tests.Tweening;

namespace FlingHand.Runtime.Tests.Animation;

public class AnimationControllerTests
{
    /// <summary>A hand: Hand → Palm → Finger, plus a Sleeve no clip touches.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly MotionHost Host;
        public readonly SceneObject Hand;
        public readonly Transform Palm, Finger, Sleeve;
        public readonly AnimationController Controller;

        /// <summary>
        /// Children, controller and graph are all in place before Spawn, so the first frame already
        /// has a complete rig to animate.
        /// </summary>
        public Rig(float frameDelta = 0.05f)
        {
            Host = new MotionHost(frameDelta);
            var hand = new SceneObject("Hand");
            var palm = hand.CreateChild("Palm", new Vector3(0, 0.1f, 0));
            palm.CreateChild("Finger", new Vector3(0, 0.2f, 0));
            hand.CreateChild("Sleeve", new Vector3(0, -0.3f, 0));
            Controller = hand.AddComponent<AnimationController>();
            Controller.Graph = BuildGraph();
            Hand = Host.Engine.Spawn(hand);
            Palm = hand.Transform.FindDeep("Palm")!;
            Finger = hand.Transform.FindDeep("Finger")!;
            Sleeve = hand.Transform.FindDeep("Sleeve")!;
        }

        /// <summary>
        /// The size of the turn from rest, in degrees and without a sign, so these checks do not
        /// tell which way a joint turned.
        /// </summary>
        public float FingerAngle => MathUtil.AngleBetween(Quaternion.Identity, Finger.LocalRotation);
        public float PalmAngle => MathUtil.AngleBetween(Quaternion.Identity, Palm.LocalRotation);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Idle and Point lead to each other by the bool, Wave can start from any state and falls back
    /// to Idle at its end, and Run is entered from Idle by the Jump trigger. Transition tests
    /// depend on these blend lengths.
    /// </summary>
    private static AnimationGraph BuildGraph()
    {
        // Idle keys both joints at zero. Parts without keys are left alone, so a state that did
        // not key them would give them no rest pose to return to.
        var idle = new PoseClip("Idle").Rotate("Finger", 0, Vector3.Zero).Rotate("Palm", 0, Vector3.Zero);
        // A single key at time 0 makes this a held pose: the Finger stays at 90 degrees however
        // long the state lasts.
        var point = new PoseClip("Point").Rotate("Finger", 0, new Vector3(90, 0, 0));
        // The Palm peaks half-way, at 0.5 s, with 40 degrees and a height of 0.3, and is back at
        // rest when the second is over.
        var wave = new PoseClip("Wave", 1f)
            .Rotate("Palm", 0f, Vector3.Zero).Rotate("Palm", 0.5f, new Vector3(0, 0, 40)).Rotate("Palm", 1f, Vector3.Zero)
            .Move("Palm", 0f, new Vector3(0, 0.1f, 0)).Move("Palm", 0.5f, new Vector3(0, 0.3f, 0)).Move("Palm", 1f, new Vector3(0, 0.1f, 0));
        var run = new PoseClip("Run", 1f, loop: true)
            .Rotate("Finger", 0f, Vector3.Zero).Rotate("Finger", 0.5f, new Vector3(60, 0, 0)).Rotate("Finger", 1f, Vector3.Zero);

        var g = new AnimationGraph()
            .AddBool("Point").AddTrigger("Wave").AddTrigger("Jump").AddFloat("RunSpeed", 1f).AddFloat("Offset");
        // Idle is added first, and the tests find the controller there without having called Play.
        var sIdle = g.AddState("Idle", idle);
        var sPoint = g.AddState("Point", point);
        var sWave = g.AddState("Wave", wave);
        var sRun = g.AddState("Run", run).WithSpeed(1f, "RunSpeed").WithStartOffset("Offset");
        sIdle.To(sPoint).When("Point").Blend(0.5f);
        sPoint.To(sIdle).WhenNot("Point").Blend(0.5f);
        // Exit time is a share of the clip, so 1 means after one full pass; the zero blend makes
        // the return immediate.
        sWave.To(sIdle).AfterExitTime(1f).Blend(0f);
        sIdle.To(sRun).When("Jump").Blend(0f);
        g.FromAny(sWave).When("Wave").Blend(0f);
        return g;
    }

    [Fact]
    public void BoolParameter_DrivesATransitionThatBlendsThePose()
    {
        using var rig = new Rig();
        rig.Host.Frames(2);
        Assert.Equal("Idle", rig.Controller.CurrentStateName);
        Assert.Equal(0f, rig.FingerAngle, 1);

        rig.Controller.SetBool("Point", true);
        rig.Host.Frames(1);
        // While a blend runs, the current state is already the one being entered.
        Assert.Equal("Point", rig.Controller.CurrentStateName);
        Assert.True(rig.Controller.IsBlending);
        rig.Host.Seconds(0.2);
        // One frame of 0.05 s plus 0.2 s makes 0.25 s, half of the blend, and so half of 90
        // degrees.
        Assert.Equal(45f, rig.FingerAngle, 0);     // half-way through the 0.5 s blend
        rig.Host.Seconds(0.3);
        Assert.False(rig.Controller.IsBlending);
        Assert.Equal(90f, rig.FingerAngle, 1);
    }

    [Fact]
    public void InterruptedBlend_ContinuesFromThePoseShownThen()
    {
        using var rig = new Rig();
        rig.Host.Frames(1);
        rig.Controller.SetBool("Point", true);
        rig.Host.Frames(1);
        rig.Host.Seconds(0.2);
        float before = rig.FingerAngle;
        Assert.InRange(before, 40f, 50f);

        rig.Controller.SetBool("Point", false);
        rig.Host.Frames(1);
        Assert.Equal("Idle", rig.Controller.CurrentStateName);
        // One frame is a tenth of the new 0.5 s blend, so from about 45 the angle should fall to
        // about 40. Restarting from the full Point pose would give about 81, and cutting to Idle
        // would give 0.
        Assert.InRange(rig.FingerAngle, before - 10f, before); // no jump to either end
        rig.Host.Seconds(0.6);
        Assert.Equal(0f, rig.FingerAngle, 1);
    }

    [Fact]
    public void Trigger_IsConsumedByTheTransitionItFires()
    {
        using var rig = new Rig();
        rig.Host.Frames(1);
        rig.Controller.FireTrigger("Wave");
        // Firing just marks the trigger; the transition takes it up in the next frame.
        Assert.True(rig.Controller.IsTriggerFired("Wave"));
        rig.Host.Frames(1);
        Assert.Equal("Wave", rig.Controller.CurrentStateName);
        Assert.False(rig.Controller.IsTriggerFired("Wave"));
        rig.Host.Frames(2);
        Assert.Equal("Wave", rig.Controller.CurrentStateName); // not restarted by a stale trigger
        // Three frames have passed in Wave. A restart in the last one would have left the time at
        // no more than one frame.
        Assert.True(rig.Controller.StateTime > 0.05f);
    }

    [Fact]
    public void Trigger_WaitsUntilAStateCanUseIt_OrUntilReset()
    {
        using var rig = new Rig();
        rig.Controller.SetBool("Point", true);
        rig.Host.Frames(2);
        rig.Controller.FireTrigger("Jump"); // only Idle leads to Run
        rig.Host.Seconds(0.5);
        Assert.Equal("Point", rig.Controller.CurrentStateName);
        Assert.True(rig.Controller.IsTriggerFired("Jump"));

        // Cleared before the way back to Idle opens; a trigger still waiting would send Idle
        // straight on to Run.
        rig.Controller.ClearTrigger("Jump");
        rig.Controller.SetBool("Point", false);
        // Long enough for the 0.5 s blend to finish and for a leftover trigger to show itself.
        rig.Host.Seconds(1);
        Assert.Equal("Idle", rig.Controller.CurrentStateName);

        rig.Controller.FireTrigger("Jump");
        rig.Host.Frames(1);
        Assert.Equal("Run", rig.Controller.CurrentStateName);
        Assert.False(rig.Controller.IsTriggerFired("Jump"));
    }

    [Fact]
    public void ExitTime_ReturnsAOneShotClipToIdle_AndPositionsAreKeyedToo()
    {
        using var rig = new Rig();
        rig.Host.Frames(1);
        rig.Controller.FireTrigger("Wave");
        rig.Host.Frames(1);
        // With the frame before, this makes 0.5 s, the peak of Wave. The lower bounds leave room
        // for being one frame off, which would give 36 degrees and a height of 0.28.
        rig.Host.Seconds(0.45);
        Assert.InRange(rig.PalmAngle, 34f, 40.1f);
        Assert.InRange(rig.Palm.LocalPosition.Y, 0.27f, 0.301f);
        // Carries the clip past its 1 s end, where the exit time sends it back to Idle without a
        // blend.
        rig.Host.Seconds(0.6);
        Assert.Equal("Idle", rig.Controller.CurrentStateName);
        Assert.Equal(0f, rig.PalmAngle, 1);
    }

    [Fact]
    public void Play_StartsAStateFromItsBeginning()
    {
        // The finer step makes the first frame after a restart small enough to tell from a clip
        // that ran on.
        using var rig = new Rig(frameDelta: 0.01f);
        rig.Controller.Play("Run");
        rig.Host.Seconds(0.4);
        // At 0.4 s the Finger is four fifths of the way to 60, about 48 degrees.
        Assert.InRange(rig.FingerAngle, 40f, 60f);

        rig.Controller.Play("Run");
        // Playing the state that is already running restarts it, and at once, before any frame.
        // The next frame then gives 0.01 of the 1 s clip and about 1.2 degrees.
        Assert.Equal(0f, rig.Controller.StateTime);
        rig.Host.Frames(1);
        Assert.InRange(rig.Controller.NormalizedTime, 0.009f, 0.011f);
        Assert.InRange(rig.FingerAngle, 0f, 2f);
    }

    [Fact]
    public void SpeedAndOffsetParameters_ScaleAndShiftTheCycle()
    {
        using var rig = new Rig();
        rig.Controller.SetFloat("RunSpeed", 2f);
        rig.Controller.SetFloat("Offset", 0.25f);
        rig.Controller.Play("Run");
        rig.Host.Frames(5); // 0.25 s at double speed = half a cycle
        // The start offset of 0.25 plus the half cycle played.
        Assert.Equal(0.75f, rig.Controller.NormalizedTime, 3);
        Assert.Equal(30f, rig.FingerAngle, 0); // 0.75 of the way: half-way back down from 60
    }

    [Fact]
    public void DisabledController_HoldsItsPose_AndPartsWithoutKeysAreLeftAlone()
    {
        using var rig = new Rig();
        rig.Sleeve.LocalRotation = MathUtil.FromEulerDegrees(0, 0, 15);
        rig.Host.Frames(1);
        rig.Controller.Enabled = false;
        // Parameters can still be set while the controller is disabled. The value is kept and
        // takes effect once it is enabled again.
        rig.Controller.SetBool("Point", true);
        rig.Host.Seconds(1);
        Assert.Equal(0f, rig.FingerAngle, 1);
        Assert.Equal("Idle", rig.Controller.CurrentStateName);

        rig.Controller.Enabled = true;
        rig.Host.Seconds(1);
        Assert.Equal(90f, rig.FingerAngle, 1);
        Assert.Equal(15f, MathUtil.AngleBetween(Quaternion.Identity, rig.Sleeve.LocalRotation), 1);
        Assert.Equal(new Vector3(0, 0.2f, 0), rig.Finger.LocalPosition); // rotation-only part: position untouched
    }

    [Fact]
    public void UnknownNames_AreLoggedOnceAndIgnored()
    {
        using var rig = new Rig();
        rig.Host.Frames(1);
        rig.Controller.SetBool("NoSuchThing", true);
        rig.Controller.SetBool("NoSuchThing", true);
        rig.Controller.Play("NoSuchState");
        // The name exists but with another type, which is reported as well and must not switch the
        // bool on: the state stays Idle.
        rig.Controller.SetFloat("Point", 1f); // a bool used as a float
        rig.Host.Frames(1);
        Assert.False(rig.Controller.GetBool("NoSuchThing"));
        Assert.Equal("Idle", rig.Controller.CurrentStateName);
        // The name was used three times, twice to set and once to read, yet a single entry may
        // appear, so a mistake repeated in every frame cannot flood the log.
        Assert.Single(rig.Host.Problems, e => e.Text.Contains("NoSuchThing"));
        Assert.Single(rig.Host.Problems, e => e.Text.Contains("NoSuchState"));
        Assert.Single(rig.Host.Problems, e => e.Text.Contains("'Point' used as Float"));
    }
}
