/*
 * Checks how Engine.Clock turns frame lengths into fixed physics steps, game time and real time.
 * Each test sets Host.FrameDelta or a clock setting, runs a number of frames in a headless game,
 * and compares the clock with what components saw: StepCounter counts physics steps, Waiter runs
 * timed routines. The step cap, the clip on long frames, capture rate, time scale and holds each
 * act at a different point of that path, so they are tested apart.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Routines;
using FlingHand.Runtime.Tests.Support;
using System.Collections;

namespace FlingHand.Runtime.Tests.Timing;

public class ClockTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        /// <summary>
        /// DeltaTime as seen from inside a step, where it is the step length of 0.02 and not the
        /// length of the frame.
        /// </summary>
        public float DeltaInStep;
        protected internal override void OnPhysicsStep()
        {
            Steps++;
            DeltaInStep = Engine.Clock.DeltaTime;
        }
    }

    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(1f / 30f, 30)]
    [InlineData(1f / 120f, 120)]
    [InlineData(0.05f, 20)]
    public void FixedStep_RunsFiftyTimesAGameSecond_WhateverTheFrameRate(float frameDelta, int framesPerSecond)
    {
        using var game = TestGame.Empty();
        var counter = game.Spawn<StepCounter>();
        game.Host.FrameDelta = frameDelta;
        game.Frames(framesPerSecond * 4);
        // Four seconds at 0.02 s a step are 200 steps; rounding in the summed frame times may
        // leave the last one still owed.
        Assert.InRange(counter.Steps, 199, 200);
        Assert.Equal(0.02f, counter.DeltaInStep);
        // Outside the steps the same property gives the frame length again.
        Assert.Equal(frameDelta, game.Engine.Clock.DeltaTime);
    }

    [Theory]
    [InlineData(8, 0.25f)]  // 12.5 steps owed, 8 run
    [InlineData(3, 0.1f)]   // 5 owed, 3 run
    [InlineData(8, 5f)]     // a stall of seconds: clipped to a third of a second, then capped
    public void ALongFrame_RunsAtMostTheCatchUpCap_AndDropsTheBacklog(int cap, float longFrame)
    {
        using var game = TestGame.Empty();
        var counter = game.Spawn<StepCounter>();
        game.Engine.Clock.MaxStepsPerFrame = cap;
        game.Frame();
        int before = counter.Steps;

        game.Host.FrameDelta = longFrame;
        game.Frame();
        Assert.Equal(cap, counter.Steps - before);

        // No spiral: the next ordinary frame owes at most one step.
        game.Host.FrameDelta = 1f / 60f;
        before = counter.Steps;
        game.Frame();
        // If the backlog were kept, the first case would still owe at least 12.5 - 8 = 4.5 steps
        // here. A frame of 1/60 s alone adds only 0.83 of a step.
        Assert.InRange(counter.Steps - before, 0, 1);
    }

    [Fact]
    public void ALongFrame_IsClippedOnTheGameClock_ButNotInRealTime()
    {
        using var game = TestGame.Empty();
        var clock = game.Engine.Clock;
        game.Host.FrameDelta = 2f;
        game.Frame();
        Assert.Equal(clock.MaxFrameDelta, clock.FrameDeltaTime, 5);
        Assert.Equal(2.0, clock.RealTime, 5);
        Assert.Equal(2f, clock.RealDeltaTime);
    }

    [Theory]
    [InlineData(0.004f)]
    [InlineData(0.25f)]
    public void CaptureFrameRate_MakesEveryFrameLastItsShare_WhateverTheFrameTook(float realFrame)
    {
        using var game = TestGame.Empty();
        var clock = game.Engine.Clock;
        clock.CaptureFrameRate = 25;
        game.Host.FrameDelta = realFrame;
        // Each frame counts as 1/25 = 0.04 s, so 25 of them make one second on both clocks,
        // although the host's own frame lengths add up to 0.1 s or 6.25 s.
        game.Frames(25);
        Assert.Equal(1.0, clock.RealTime, 5);
        Assert.Equal(1.0, clock.Time, 5);
        Assert.Equal(0.04f, clock.FrameDeltaTime);

        // Zero turns the capture rate off, and the host's frame length counts again.
        clock.CaptureFrameRate = 0;
        game.Frame();
        Assert.Equal(realFrame, clock.RealDeltaTime);
    }

    [Fact]
    public void TimeScaleZero_StopsGameClockAndPhysics_WhileRealTimeRuns()
    {
        using var game = TestGame.Empty();
        var counter = game.Spawn<StepCounter>();
        var clock = game.Engine.Clock;
        game.Frames(10);
        double time = clock.Time;
        int steps = counter.Steps;

        clock.TimeScale = 0;
        game.Frames(120);
        // Compared without a tolerance: a stopped clock must add nothing, not merely very little.
        Assert.Equal(time, clock.Time);
        Assert.Equal(0f, clock.FrameDeltaTime);
        Assert.Equal(steps, counter.Steps);
        // Real time covers the 10 running and the 120 stopped frames: 130 / 60 is about 2.17 s.
        Assert.Equal(130 / 60.0, clock.RealTime, 3);
        Assert.Equal(130, clock.FrameCount);

        clock.TimeScale = -3; // nonsense stops the clock instead of running it backwards
        Assert.Equal(0f, clock.TimeScale);
    }

    [Fact]
    public void Hold_StopsGameTimeWhateverTheTimeScale_AndHoldsStackByReason()
    {
        using var game = TestGame.Empty();
        var counter = game.Spawn<StepCounter>();
        var clock = game.Engine.Clock;
        game.Frames(10);
        double time = clock.Time;
        int steps = counter.Steps;

        clock.SetHold("video", true);
        clock.SetHold("dialog", true);
        clock.TimeScale = 1; // someone easing slow motion back to normal must not restart the game
        game.Frames(60);
        // Releasing one reason is not enough while the other still holds, so the next 60 frames
        // must not move the game clock.
        clock.SetHold("video", false);
        game.Frames(60);
        Assert.Equal(time, clock.Time);
        Assert.Equal(steps, counter.Steps);
        Assert.True(clock.Held);

        clock.SetHold("dialog", false);
        game.Frames(60);
        Assert.False(clock.Held);
        // Only the last 60 frames count; the 120 held frames are not made up for afterwards.
        Assert.Equal(time + 1, clock.Time, 3);
        Assert.True(counter.Steps > steps);
    }

    private sealed class Waiter : Component
    {
        public bool GameWaitDone, RealWaitDone;
        public IEnumerator WaitGame() { yield return Wait.Seconds(1); GameWaitDone = true; }
        public IEnumerator WaitReal() { yield return Wait.RealSeconds(1); RealWaitDone = true; }
    }

    [Fact]
    public void TimeScaleZero_HoldsGameWaits_ButRealTimeWaitsFinish()
    {
        using var game = TestGame.Empty();
        var w = game.Spawn<Waiter>();
        // Set before the routines start, so that neither wait gets any game time.
        game.Engine.Clock.TimeScale = 0;
        w.StartRoutine(w.WaitGame());
        w.StartRoutine(w.WaitReal());

        // 59 frames are 0.983 s, just short of the real wait; the 60th completes it.
        game.Frames(59);
        Assert.False(w.RealWaitDone);
        game.Frame();
        Assert.True(w.RealWaitDone);
        // Ten more real seconds, which must not count towards the game wait.
        game.Frames(600);
        Assert.False(w.GameWaitDone);

        game.Engine.Clock.TimeScale = 1;
        // One game second is 60 frames, so the limit of 61 leaves one to spare.
        game.Driver.StepUntil(() => w.GameWaitDone, 61);
    }

    [Fact]
    public void SettingsOfTheClock_RejectNonsense()
    {
        using var game = TestGame.Empty();
        var clock = game.Engine.Clock;
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.StepDeltaTime = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.StepDeltaTime = float.NaN);
        // Out of range here is raised to 1, whereas StepDeltaTime throws; the last assertion shows
        // that the refused values left 0.02 in place.
        clock.MaxStepsPerFrame = 0;
        Assert.Equal(1, clock.MaxStepsPerFrame);
        Assert.Equal(60, clock.TargetFrameRate);
        Assert.Equal(0.02f, clock.StepDeltaTime);
    }
}
