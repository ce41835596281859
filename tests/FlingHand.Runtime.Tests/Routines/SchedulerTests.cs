/*
 * Tests delayed and repeating calls on a component, given either by method name or as a delegate.
 * Delays count in game seconds, and a frame is 1/60 s, so expected call counts follow from the
 * number of frames stepped. Target supplies the methods to call, and its counters and frame list
 * show what ran. The tests also cover cancelling, destroyed owners, throwing calls and the reuse
 * of finished entries.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tests.Support;

namespace FlingHand.Runtime.Tests.Routines;

public class SchedulerTests
{
    private class Base : Component
    {
        public int BaseCalls;
        /// <summary>
        /// Private to the base class, so reflection on Target alone does not list it; the lookup by
        /// name has to search the base types as well.
        /// </summary>
        private void Hidden() => BaseCalls++;
    }

    private sealed class Target : Base
    {
        public List<long> Ring { get; } = new();
        public int Ticks, Fails;
        /// <summary>
        /// Records the frame number, which lets a test check when the call came as well as how
        /// often.
        /// </summary>
        public void Bell() => Ring.Add(Engine.Clock.FrameCount);
        private void Tick() => Ticks++;
        /// <summary>
        /// Counts before throwing, so failed calls can still be counted.
        /// </summary>
        private void Fail() { Fails++; throw new InvalidOperationException("scheduled call broke"); }
        /// <summary>
        /// Adds 10 where Tick adds 1, so the total tells which of the two was called.
        /// </summary>
        public int WithResult() { Ticks += 10; return 1; }
        public void NeedsArgument(int x) => Ticks += x;
    }

    [Fact]
    public void Schedule_CallsOnce_WhenTheGameSecondsHavePassed()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Target>();
        t.Schedule(nameof(Target.Bell), 0.5f);
        Assert.True(t.IsScheduled(nameof(Target.Bell)));

        game.Frames(120);
        // 0.5 s at 60 frames a second falls on frame 30. Running on to 120 shows that the call
        // does not come again.
        Assert.Equal(new long[] { 30 }, t.Ring);
        Assert.False(t.IsScheduled(nameof(Target.Bell)));
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.25f, 60, 3)]   // calls at 0.5, 0.75, 1.0 s
    [InlineData(0.5f, 0.5f, 0.25f, 60, 1)] // half speed: 0.5 game seconds pass in 60 frames
    [InlineData(0f, 0.1f, 0.1f, 300, 0)]   // a stopped clock calls nothing
    public void ScheduleRepeating_FollowsTheGameClock(float timeScale, float delay, float interval, int frames, int calls)
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Target>();
        game.Engine.Clock.TimeScale = timeScale;
        // The method is private to Target, so nameof cannot reach it from here and the name is
        // written out.
        t.ScheduleRepeating("Tick", delay, interval);
        game.Frames(frames);
        Assert.Equal(calls, t.Ticks);
    }

    [Fact]
    public void CancelAllScheduled_StopsEveryCallOfThatComponentOnly()
    {
        using var game = TestGame.Empty();
        var a = game.Spawn<Target>("A");
        var b = game.Spawn<Target>("B");
        a.ScheduleRepeating("Tick", 0.1f, 0.1f);
        a.Schedule(nameof(Target.Bell), 0.2f);
        b.ScheduleRepeating("Tick", 0.1f, 0.1f);
        game.Frames(7); // 0.117 s: one tick each

        // Bell is due at 0.2 s and still pending, so the cancel has to drop both a repeating and a
        // single call.
        a.CancelAllScheduled();
        Assert.False(a.IsAnyScheduled());
        game.Frames(60);
        Assert.Equal(1, a.Ticks);
        Assert.Empty(a.Ring);
        // Calls at 0.1, 0.2 and so on up to 1.1 s make eleven.
        Assert.Equal(11, b.Ticks); // 67 frames: 1.117 s
    }

    [Fact]
    public void CancelScheduled_ByName_LeavesOtherNames()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Target>();
        t.ScheduleRepeating("Tick", 0.1f, 0.1f);
        t.Schedule(nameof(Target.Bell), 0.2f);
        t.CancelScheduled("Tick");
        game.Frames(30);
        Assert.Equal(0, t.Ticks);
        Assert.Single(t.Ring);
    }

    [Fact]
    public void ADestroyedComponent_IsNeverCalled()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Target>();
        t.ScheduleRepeating("Tick", 0.1f, 0.1f);
        // The first tick is due after about six frames, by which time the destruction has gone
        // through.
        t.Object.Destroy();
        game.Frames(30);
        Assert.Equal(0, t.Ticks);
    }

    [Fact]
    public void Methods_AreFoundByName_IncludingPrivateOnesOfABaseClass_AndThoseReturningAValue()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Target>();
        // A delay of 0 is due in the next frame.
        t.Schedule("Hidden", 0);
        t.Schedule(nameof(Target.WithResult), 0);
        game.Frame();
        Assert.Equal(1, t.BaseCalls);
        Assert.Equal(10, t.Ticks);
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData(nameof(Target.NeedsArgument))]
    public void AMethodThatCannotBeCalledWithoutArguments_IsAWarning_NotACrash(string name)
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Target>();
        t.Schedule(name, 0);
        // The checks come after two frames, so they hold whether the warning is given on
        // scheduling or when the call falls due.
        game.Frames(2);
        Assert.False(t.IsAnyScheduled());
        Assert.Contains(game.Warnings, w => w.Text.Contains(name));
    }

    [Fact]
    public void AThrowingCall_IsLogged_AndRepeatsStillHappen()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Target>();
        t.ScheduleRepeating("Fail", 0.1f, 0.1f);
        game.Frames(31); // 0.517 s
        // Calls at 0.1, 0.2, 0.3, 0.4 and 0.5 s: a repeat that throws keeps its place in the
        // schedule.
        Assert.Equal(5, t.Fails);
        Assert.Equal(5, game.Errors.Count(e => e.Text.Contains("scheduled call broke")));
    }

    [Fact]
    public void ADelegate_IsCalledOnTime_AndItsMethodGroupFindsAndCancelsIt()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Target>();
        t.Schedule(t.Bell, 0.5f);
        // Converting the method group again makes a new delegate object, so the match has to rest
        // on target and method and not on reference. The same entry also answers to the method's
        // name.
        Assert.True(t.IsScheduled(t.Bell));
        Assert.True(t.IsScheduled(nameof(Target.Bell)));
        game.Frames(120);
        Assert.Equal(new long[] { 30 }, t.Ring);
        Assert.False(t.IsScheduled(t.Bell));

        t.ScheduleRepeating(t.Bell, 0.1f, 0.1f);
        t.Schedule(() => t.Ticks++, 0.1f);
        game.Frames(7); // 0.117 s
        t.CancelScheduled(t.Bell);
        game.Frames(60);
        Assert.Equal(2, t.Ring.Count); // one repeat before the cancel, none after
        Assert.Equal(1, t.Ticks);      // the lambda was not cancelled with the method group
    }

    [Fact]
    public void ADelegateOfADestroyedComponent_IsDropped_EvenWhenItCapturesSomethingElse()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Target>();
        int calls = 0;
        // The lambda captures the counter and not the component, so its delegate target says
        // nothing about the owner. The call must be tied to the component it was scheduled on.
        t.ScheduleRepeating(() => calls++, 0.1f, 0.1f);
        game.Frames(7);
        t.Object.Destroy();
        game.Frames(60);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AThrowingDelegate_IsLoggedWithItsOwner_AndRepeats()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Target>("Bomb");
        t.ScheduleRepeating(() => throw new InvalidOperationException("fuse broke"), 0.1f, 0.1f);
        game.Frames(31);
        var errors = game.Errors.Where(e => e.Text.Contains("fuse broke")).ToList();
        Assert.Equal(5, errors.Count);
        // The message opens with the object's name and the component's type, since a lambda's own
        // method name would not lead back to its owner.
        Assert.StartsWith("Bomb (Target): a scheduled call failed", errors[0].Text);
    }

    [Fact]
    public void ANullDelegate_IsRefused()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Target>();
        // The cast picks the delegate overload; a bare null would fit the string one as well.
        Assert.Throws<ArgumentNullException>(() => t.Schedule((Action)null!, 1f));
    }

    [Fact]
    public void ANameGivenScheduleMadeAgainAndAgain_AllocatesNothing_AndEachStillRunsOnce()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Target>();
        // A second component, so an entry left by one owner can be taken up by another.
        var other = game.Spawn<Target>();
        // Once round the cycle first: the method table, the bound call and the entry pool fill up.
        t.Schedule("Tick", 0f);
        other.Schedule("Tick", 0f);
        game.Frame();

        long bytes = Allocations.PerCall(() =>
        {
            t.Schedule("Tick", 0f);
            other.Schedule("Tick", 0f);
            game.Frame();
        });

        Assert.Equal(0, bytes);
        // Every schedule ran once, on its own component: a reused entry carries nothing over.
        Assert.Equal(t.Ticks, other.Ticks);
        // One call from the warm-up and at least 100 from the measured rounds.
        Assert.True(t.Ticks >= 101, $"{t.Ticks} calls");
        Assert.False(t.IsScheduled("Tick"));
    }

    [Fact]
    public void AReusedEntry_IsNotCancelledByTheCancelOfTheCallItHeldBefore()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Target>();
        t.Schedule("Tick", 0f);
        game.Frame(); // the entry is done and goes back to the pool
        t.Schedule(nameof(Target.Bell), 0.1f);
        // The Tick call has already run, so nothing is left to cancel. If a reused entry still
        // answered to its former name, Bell would be lost here.
        t.CancelScheduled("Tick");

        game.Frames(10);

        Assert.Equal(1, t.Ticks);
        Assert.Single(t.Ring);
    }
}
