/*
 * Tests when tweens change their value and call back: delays, loops, restarts, zero durations,
 * scaled and real time. The expected numbers follow from the host's default frame of 0.05 s, so 20
 * frames make one second. Most tests tween a local float through a getter and a setter and use
 * linear easing where a value is read in mid-cycle, because the value is then the plain fraction
 * of the cycle that has passed.
 */
using FlingHand.Runtime.Tweening;

namespace FlingHand.Runtime.Tests.Tweening;

public class TweenTimingTests
{
    // 0 → 10, 1 s per cycle, 0.5 s delay, three yoyo cycles, linear: forward, back, forward.
    [Theory]
    [InlineData(0.25, 0f)]
    [InlineData(0.5, 0f)]
    [InlineData(1.0, 5f)]
    [InlineData(1.5, 10f)]
    [InlineData(2.0, 5f)]
    [InlineData(2.25, 2.5f)]
    [InlineData(2.5, 0f)]
    [InlineData(3.0, 5f)]
    [InlineData(3.5, 10f)]
    [InlineData(5.0, 10f)]
    public void DelayAndYoyoLoops_FollowTheClock(double seconds, float expected)
    {
        using var h = new MotionHost();
        float value = 0;
        // Take 2.25 s: less the 0.5 s delay, 1.75 s have played, which is 0.75 into the second,
        // backward cycle, so the value is 10 * (1 - 0.75) = 2.5. From 3.5 s on the tween is over
        // and the value stays at 10.
        h.Engine.Tweens().To(() => value, v => value = v, 10f, 1f)
            .SetDelay(0.5f).SetLoops(3, LoopKind.Yoyo).SetEase(Ease.Linear);
        h.Seconds(seconds);
        Assert.Equal(expected, value, 3);
    }

    /// <summary>
    /// The log fixes both the times and the order. OnStart waits for the delay to pass, each of the
    /// three cycles reports a step, and the last step comes before OnComplete at the same moment.
    /// </summary>
    [Fact]
    public void Callbacks_ComeOnceEachAtTheirMoments()
    {
        using var h = new MotionHost();
        float value = 0;
        var log = new List<string>();
        var tween = h.Engine.Tweens().To(() => value, v => value = v, 1f, 1f)
            .SetDelay(0.5f).SetLoops(3, LoopKind.Yoyo)
            .OnStart(() => log.Add($"start@{h.Engine.Clock.RealTime:0.00}"))
            .OnStepComplete(() => log.Add($"step@{h.Engine.Clock.RealTime:0.00}"))
            .OnComplete(() => log.Add($"complete@{h.Engine.Clock.RealTime:0.00}"));
        // Read before any frame runs, so that the expected moments count from the creation of the
        // tween. Rounding to two decimals on both sides hides float error in the clock.
        double t0 = h.Engine.Clock.RealTime;
        h.Seconds(4);
        var expected = new[] { 0.5, 1.5, 2.5, 3.5 }.Select(s => (t0 + s).ToString("0.00")).ToArray();
        Assert.Equal(new[]
        {
            $"start@{expected[0]}", $"step@{expected[1]}", $"step@{expected[2]}", $"step@{expected[3]}", $"complete@{expected[3]}",
        }, log);
        Assert.True(tween.IsKilled);
        Assert.Equal(0, h.Engine.Tweens().ActiveCount);
    }

    [Theory]
    [InlineData(2, 0.0f)]  // even yoyo ends where it began
    [InlineData(3, 10f)]
    public void Complete_JumpsToTheFinalValueOfTheLastCycle(int loops, float expected)
    {
        using var h = new MotionHost();
        float value = 0;
        bool completed = false;
        var tween = h.Engine.Tweens().To(() => value, v => value = v, 10f, 1f).SetLoops(loops, LoopKind.Yoyo).OnComplete(() => completed = true);
        // Three frames leave the tween 0.15 s into its first cycle, so Complete has to skip the
        // remaining cycles as well and choose the end by whether their number is even or odd.
        h.Frames(3);
        tween.Complete();
        Assert.Equal(expected, value, 4);
        Assert.True(completed);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void RestartLoops_JumpBackToTheStartEachCycle()
    {
        using var h = new MotionHost();
        float value = 0;
        h.Engine.Tweens().To(() => value, v => value = v, 1f, 1f).SetLoops(2, LoopKind.Restart).SetEase(Ease.Linear);
        // One full cycle and half of the next: the value went back to 0 at 1 s and has climbed to
        // 0.5 again.
        h.Seconds(1.5);
        Assert.Equal(0.5f, value, 3);
    }

    [Fact]
    public void EndlessLoops_RunUntilKilled()
    {
        using var h = new MotionHost();
        float value = 0;
        bool completed = false;
        var tween = h.Engine.Tweens().To(() => value, v => value = v, 1f, 0.5f).SetLoops(-1, LoopKind.Yoyo).SetEase(Ease.Linear)
            .OnComplete(() => completed = true);
        // 60.25 s / 0.5 s = 120.5 cycles. 120 are complete, and the next one, after an even
        // number, runs forward and is half done, hence 0.5.
        h.Seconds(60.25);
        Assert.True(tween.IsPlaying);
        Assert.Equal(120, tween.CompletedLoops);
        Assert.Equal(0.5f, value, 3);
        // A plain kill leaves the value where it is and does not count as completion.
        tween.Kill();
        h.Seconds(0.2);
        Assert.Equal(0.5f, value, 3);
        Assert.False(completed);
    }

    [Fact]
    public void ScaledTweens_StandStillAtTimeScaleZero_RealTimeTweensDoNot()
    {
        using var h = new MotionHost();
        float scaled = 0, real = 0;
        h.Engine.Tweens().To(() => scaled, v => scaled = v, 1f, 0.4f);
        h.Engine.Tweens().To(() => real, v => real = v, 1f, 0.4f).SetRealTime();
        // Frames keep coming at time scale 0, and the real-time tween finishes its 0.4 s in them
        // while the scaled one gets no time.
        h.Engine.Clock.TimeScale = 0f;
        h.Seconds(0.5);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, real);
        h.Engine.Clock.TimeScale = 1f;
        // The scaled tween now needs its whole 0.4 s, as nothing was counted while time stood
        // still.
        h.Seconds(0.4);
        Assert.Equal(1f, scaled);
    }

    /// <summary>
    /// Creates its tween from inside a frame update, which a test body cannot do, since it only
    /// runs between frames.
    /// </summary>
    private sealed class Starter : FlingHand.Runtime.Core.Component
    {
        public Tween? Made;
        public float Value;
        protected internal override void OnFrame()
        {
            // OnFrame runs again in later frames; the null check keeps the first tween instead of
            // starting a new one each time.
            Made ??= Engine.Tweens().To(() => Value, v => Value = v, 1f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void ATweenMadeDuringAFrame_EndsOneDurationLater_NotEarlier()
    {
        using var h = new MotionHost();
        var starter = h.Spawn().AddComponent<Starter>();
        h.Frames(1); // made in this frame's updates: no time has passed for it yet
        Assert.NotNull(starter.Made);
        Assert.Equal(0f, starter.Value);
        h.Frames(19); // 0.95 s
        Assert.True(starter.Made!.IsPlaying);
        Assert.Equal(0.95f, starter.Value, 3);
        // Frame 21 in all: the creating frame gave no time, so 20 further frames of 0.05 s make up
        // the full second. Had the first frame counted, the tween would already have ended at the
        // check above.
        h.Frames(1);
        Assert.True(starter.Made.IsKilled);
        Assert.Equal(1f, starter.Value);
    }

    /// <summary>
    /// From must write 0.6 during the call, before any frame, or the object would be seen for a
    /// moment at its old scale.
    /// </summary>
    [Fact]
    public void From_WritesTheStartValueAtOnce()
    {
        using var h = new MotionHost();
        var o = h.Spawn();
        o.Transform.LocalScale = new System.Numerics.Vector3(1);
        var t = o.Transform.ScaleTo(1f, 0.18f).From(new System.Numerics.Vector3(0.6f)).SetEase(Ease.OutExpo);
        Assert.Equal(0.6f, o.Transform.LocalScale.X, 4);
        h.Seconds(0.3);
        Assert.Equal(1f, o.Transform.LocalScale.X, 4);
        Assert.True(t.IsKilled);
    }

    /// <summary>
    /// With no duration to wait for, a single frame writes the end value and calls OnComplete
    /// exactly once.
    /// </summary>
    [Fact]
    public void ZeroDuration_EndsOnItsFirstStep()
    {
        using var h = new MotionHost();
        float value = 0;
        int completed = 0;
        h.Engine.Tweens().To(() => value, v => value = v, 3f, 0f).OnComplete(() => completed++);
        h.Frames(1);
        Assert.Equal(3f, value);
        Assert.Equal(1, completed);
    }
}
