/*
 * Tests how running tweens are controlled from outside: killed by id or by target, paused,
 * resumed, prepared for later, or ended because their target was destroyed or their setter threw.
 * Tweens come either from the engine's tween system, as getter and setter lambdas, or from a
 * Transform, and the host then advances simulated time in frames of 0.05 s. Tests of a kill or a
 * failure also watch a second, unrelated tween where one is present, to show that it runs on
 * undisturbed.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tweening;

namespace FlingHand.Runtime.Tests.Tweening;

public class TweenControlTests
{
    [Fact]
    public void KillById_StopsOnlyTheTweensWithThatId()
    {
        using var h = new MotionHost();
        float a = 0, b = 0, c = 0;
        int completes = 0;
        var tweens = h.Engine.Tweens();
        tweens.To(() => a, v => a = v, 1f, 1f).SetId("count").OnComplete(() => completes++);
        tweens.To(() => b, v => b = v, 1f, 1f).SetId("count").OnComplete(() => completes++);
        tweens.To(() => c, v => c = v, 1f, 1f).SetId("other");
        h.Seconds(0.5);
        // The default easing is not assumed here: the test remembers whatever value was reached,
        // then checks that it stays put and lies strictly between start and end.
        float aAtKill = a;

        Assert.Equal(2, tweens.KillById("count"));
        Assert.False(tweens.HasId("count"));
        h.Seconds(1);

        Assert.Equal(aAtKill, a);
        Assert.True(a > 0 && a < 1);
        Assert.Equal(1f, c);
        Assert.Equal(0, completes);
        // The ids left the system with the killed tweens, so a second kill finds nothing and
        // returns 0.
        Assert.Equal(0, tweens.KillById("count"));
    }

    /// <summary>
    /// Killing with complete set writes each end value and runs OnComplete at once, with no frame
    /// between the call and the asserts. The tweens were started through the Transform, yet asking
    /// by the object finds them too.
    /// </summary>
    [Fact]
    public void KillTargetWithComplete_FinishesEveryTweenOfTheObject()
    {
        using var h = new MotionHost();
        var o = h.Spawn();
        var other = h.Spawn("Other");
        int completes = 0;
        o.Transform.MoveTo(new Vector3(5, 0, 0), 1f).OnComplete(() => completes++);
        o.Transform.ScaleTo(2f, 1f).OnComplete(() => completes++);
        other.Transform.MoveTo(new Vector3(0, 3, 0), 1f);
        h.Seconds(0.2);

        Assert.Equal(2, o.Transform.KillTweens(complete: true));
        Assert.Equal(new Vector3(5, 0, 0), o.Transform.Position);
        Assert.Equal(new Vector3(2), o.Transform.LocalScale);
        Assert.Equal(2, completes);
        Assert.False(h.Engine.Tweens().IsTweening(o));
        Assert.True(h.Engine.Tweens().IsTweening(other.Transform));
    }

    [Theory]
    [InlineData(true)]  // prepared and never played
    [InlineData(false)] // finished, kept for a replay
    public void IdleTweenOfADestroyedObject_LeavesTheSystem(bool paused)
    {
        // Such a tween held its destroyed target, and the whole tree under it, for the rest of the run.
        using var h = new MotionHost();
        var o = h.Spawn();
        // Without auto-kill, a finished tween stays in the system. Its 0.2 s are over well before
        // the 0.5 s run ends, while the paused case never moves at all, so both are idle when the
        // object is destroyed.
        var t = o.Transform.MoveTo(new Vector3(0, 10, 0), 0.2f).SetAutoKill(false);
        if (paused) t.Pause();
        h.Seconds(0.5);
        Assert.Single(h.Engine.Tweens().Find(o));

        o.Destroy();
        // The tween is dropped while frames run, not asserted right after Destroy.
        h.Frames(2);
        Assert.Empty(h.Engine.Tweens().Find(o));
        Assert.Equal(0, h.Engine.Tweens().ActiveCount);
    }

    /// <summary>
    /// Two tweens of the destroyed object must vanish without completing, without further updates
    /// and without a logged problem, while the tween of another object reaches its end.
    /// </summary>
    [Fact]
    public void TweenOfADestroyedObject_EndsQuietly()
    {
        using var h = new MotionHost();
        var o = h.Spawn();
        var keep = h.Spawn("Keep");
        bool completed = false, updatedAfterDeath = false;
        bool dead = false;
        o.Transform.MoveTo(new Vector3(0, 10, 0), 1f)
            .OnUpdate(() => updatedAfterDeath |= dead)
            .OnComplete(() => completed = true);
        o.Transform.PunchScale(new Vector3(1), 1f);
        keep.Transform.MoveTo(new Vector3(1, 0, 0), 1f);
        h.Seconds(0.3);

        o.Destroy();
        h.Frames(1);
        // Raised only after one frame has passed since Destroy, so an update within that frame is
        // not held against the tween. From here on, a single late update latches
        // updatedAfterDeath.
        dead = true;
        h.Seconds(1.5);

        Assert.False(completed);
        Assert.False(updatedAfterDeath);
        Assert.Empty(h.Problems);
        Assert.Equal(0, h.Engine.Tweens().ActiveCount);
        Assert.Equal(new Vector3(1, 0, 0), keep.Transform.Position);
    }

    /// <summary>
    /// Carries a plain float to animate, so the tween's tie to the component comes from SetTarget
    /// alone.
    /// </summary>
    private sealed class Blinker : Component
    {
        public float Alpha = 1;
    }

    [Fact]
    public void TweenTargetingAComponent_DiesWithTheComponent()
    {
        using var h = new MotionHost();
        var o = h.Spawn();
        var blinker = o.AddComponent<Blinker>();
        // The lambdas do not tell the system which object they touch, so SetTarget has to name the
        // component whose end should also end the tween.
        var tween = h.Engine.Tweens().To(() => blinker.Alpha, v => blinker.Alpha = v, 0f, 1f).SetTarget(blinker);
        h.Seconds(0.3);
        // Only the component is destroyed; its object stays. Alpha must then remain above 0, since
        // a killed tween does not jump to its end value.
        blinker.Destroy();
        h.Seconds(1);
        Assert.True(tween.IsKilled);
        Assert.False(tween.IsComplete);
        Assert.True(blinker.Alpha > 0f);
    }

    [Fact]
    public void AFailingSetter_IsLoggedAndStopsThatTweenOnly()
    {
        using var h = new MotionHost();
        float fine = 0;
        // The setter throws whenever it is called. The system has to catch that, log it and kill
        // this tween, or the frame would break off and the healthy tween beside it could not
        // finish.
        var bad = h.Engine.Tweens().To(() => 0f, _ => throw new InvalidOperationException("broken widget"), 1f, 1f);
        h.Engine.Tweens().To(() => fine, v => fine = v, 1f, 1f);
        h.Seconds(1.2);
        Assert.True(bad.IsKilled);
        Assert.Equal(1f, fine);
        Assert.Contains(h.Problems, e => e.Text.Contains("broken widget"));
    }

    /// <summary>
    /// A prepared tween waits without reading its start. The lid is moved to Y = 1 before Play, so
    /// the relative move ends at 1 + 2 = 3; a start taken at creation would have given 2.
    /// </summary>
    [Fact]
    public void PreparedTween_TakesItsStartValueWhenPlayed()
    {
        using var h = new MotionHost();
        var lid = h.Spawn("Lid");
        var open = lid.Transform.LocalMoveYTo(2f, 0.5f).SetRelative().Prepared();
        h.Seconds(1);
        Assert.Equal(0f, lid.Transform.LocalPosition.Y);
        Assert.False(open.IsPlaying);

        lid.Transform.LocalPosition = new Vector3(0, 1, 0);
        open.Play();
        h.Seconds(0.6);
        Assert.Equal(3f, lid.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// OnPlay comes once when the tween first runs and again on each resume tested here. The second
    /// call is visible straight after Play, before another frame.
    /// </summary>
    [Fact]
    public void PauseAndPlay_HoldTheValueAndCallOnPlayOnResume()
    {
        using var h = new MotionHost();
        float value = 0;
        int plays = 0;
        var tween = h.Engine.Tweens().To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).OnPlay(() => plays++);
        h.Frames(1);
        Assert.Equal(1, plays);
        h.Seconds(0.25);
        tween.Pause();
        float held = value;
        // Two seconds are longer than the whole tween, so any time counted during the pause would
        // show in the value.
        h.Seconds(2);
        Assert.Equal(held, value);
        tween.Play();
        Assert.Equal(2, plays);
        // About 0.3 s were played before the pause, so 0.75 s more passes the 1 s duration.
        h.Seconds(0.75);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void PauseTargetAndPlayTarget_HoldAnObjectsTweensUntilPlay()
    {
        using var h = new MotionHost();
        var heli = h.Spawn("Heli");
        heli.Transform.Position = new Vector3(0, 15, 0);
        heli.Transform.MoveYTo(3f, 2f).SetEase(Ease.OutQuad);
        // Pausing before the first frame keeps the tween from moving at all: after 3 s, longer
        // than its 2 s duration, the height is still exactly 15.
        Assert.Equal(1, h.Engine.Tweens().PauseTarget(heli));
        h.Seconds(3);
        Assert.Equal(15f, heli.Transform.Position.Y);
        h.Engine.Tweens().PlayTarget(heli);
        h.Seconds(2.1);
        Assert.Equal(3f, heli.Transform.Position.Y, 4);
    }

    [Fact]
    public void DelayTween_ActsAsATimer()
    {
        using var h = new MotionHost();
        // A negative start value cannot match the expected time, so a callback that never fires
        // fails the test.
        double firedAt = -1;
        h.Frames(1);
        double t0 = h.Engine.Clock.Time;
        h.Engine.Tweens().Delay(0.3f, () => firedAt = h.Engine.Clock.Time);
        h.Seconds(1);
        Assert.Equal(t0 + 0.3, firedAt, 2);
    }
}
