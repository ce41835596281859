/*
 * Exercises how routines started on components are resumed, made to wait and stopped. Each test
 * steps a TestGame frame by frame and compares the counters or log lines left by the nested
 * components. StartRoutine runs the body up to its first yield before it returns, so expected
 * counts include one step made before any frame. The later tests cover what ends a routine:
 * destruction, deactivation, an explicit stop or an exception.
 */
using System.Collections;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Routines;
using FlingHand.Runtime.Tests.Support;

namespace FlingHand.Runtime.Tests.Routines;

public class RoutineTests
{
    /// <summary>Counts how often its routine resumed; the routine never ends by itself.</summary>
    private sealed class Ticker : Component
    {
        /// <summary>
        /// Includes the step made inside StartRoutine: 1 right after the start, 4 after three more
        /// frames.
        /// </summary>
        public int Resumes;
        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Resumes++;
                yield return null;
            }
        }
    }

    private sealed class Steps : Component
    {
        public List<string> Log { get; } = new();
        /// <summary>
        /// Stamps each stage with the frame number, so the log shows both the order and the frame
        /// in which a wait ended.
        /// </summary>
        public IEnumerator Sequence()
        {
            Log.Add($"start {Engine.Clock.FrameCount}");
            yield return null;
            Log.Add($"next {Engine.Clock.FrameCount}");
            yield return Inner();
            Log.Add($"after inner {Engine.Clock.FrameCount}");
            yield return Wait.Seconds(0.5f);
            Log.Add($"half second {Engine.Clock.FrameCount}");
        }

        /// <summary>
        /// A yielded enumerator begins in the same frame, which is why \"inner 1\" follows \"next
        /// 1\". When it ends, the outer routine goes on in that frame too, giving \"after inner
        /// 2\".
        /// </summary>
        private IEnumerator Inner()
        {
            Log.Add($"inner {Engine.Clock.FrameCount}");
            yield return null;
        }

        /// <summary>
        /// Leaves a mark if an after-frame call comes while the routine is still waiting for the
        /// end of the frame. The test expects no such mark, so a wait that slipped into the next
        /// frame would show up here.
        /// </summary>
        protected internal override void OnAfterFrame()
        {
            if (Log.Count > 0 && Log[^1] == "waiting end") Log.Add("after-frame");
        }

        public IEnumerator EndOfFrame()
        {
            Log.Add("waiting end");
            yield return Wait.EndOfFrame;
            Log.Add("end of frame");
        }
    }

    [Fact]
    public void ARoutine_RunsAtOnceToItsFirstWait_ThenOncePerFrame_WithNestedSteps()
    {
        using var game = TestGame.Empty();
        var s = game.Spawn<Steps>();
        var routine = s.StartRoutine(s.Sequence());
        // No frame has run yet, so the first line carries frame 0 and comes from StartRoutine
        // itself.
        Assert.Equal(new[] { "start 0" }, s.Log);

        game.Frames(2);
        Assert.Equal(new[] { "start 0", "next 1", "inner 1", "after inner 2" }, s.Log);
        Assert.True(routine.IsRunning);

        // 0.5 s from frame 2 on a 1/60 s clock: frame 32.
        game.Driver.StepUntil(() => !routine.IsRunning, 100);
        // Half a second is 30 frames, counted from frame 2 where the wait began.
        Assert.Equal("half second 32", s.Log[^1]);
    }

    [Fact]
    public void EndOfFrameWait_ResumesAfterTheAfterFrameCalls_InTheSameFrame()
    {
        using var game = TestGame.Empty();
        var s = game.Spawn<Steps>();
        s.Engine.AddSystem(FramePhase.LateFrame, new StartEndOfFrameOnce(s));
        game.Frame();
        Assert.Equal(new[] { "waiting end", "end of frame" }, s.Log);

        // Further frames must add nothing: the routine has ended, and the last line is no longer
        // the one OnAfterFrame looks for.
        game.Frames(2);
        Assert.Equal(new[] { "waiting end", "end of frame" }, s.Log);
    }

    // Starts the routine after the after-frame calls, so "end of frame" must still come this frame.
    private sealed class StartEndOfFrameOnce(Steps s) : IFrameSystem
    {
        /// <summary>
        /// The system ticks on later frames as well, so this keeps it to a single start.
        /// </summary>
        private bool _done;
        public void Tick(Engine engine)
        {
            if (_done) return;
            _done = true;
            s.StartRoutine(s.EndOfFrame());
        }
    }

    [Fact]
    public void WaitUntil_ResumesOnTheFirstFrameItsConditionHolds()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Ticker>();
        bool open = false;
        bool through = false;
        IEnumerator Gate()
        {
            yield return Wait.Until(() => open);
            through = true;
        }
        t.StartRoutine(Gate());
        game.Frames(10);
        Assert.False(through);
        // The condition changes between frames and nothing resumes at that moment; the next frame
        // tests it and lets the routine through.
        open = true;
        game.Frame();
        Assert.True(through);
    }

    /// <summary>
    /// Ways to switch a ticker off. The two destroying cases take effect late, the two deactivating
    /// ones and the move under an inactive parent act at once, and disabling the component leaves
    /// its routine running.
    /// </summary>
    public enum SwitchOff { DestroyObject, DestroyComponent, DeactivateObject, DeactivateParent, MoveUnderInactiveParent, DisableComponent }

    [Theory]
    [InlineData(SwitchOff.DestroyObject, true)]
    [InlineData(SwitchOff.DestroyComponent, true)]
    [InlineData(SwitchOff.DeactivateObject, true)]
    [InlineData(SwitchOff.DeactivateParent, true)]
    [InlineData(SwitchOff.MoveUnderInactiveParent, true)]
    [InlineData(SwitchOff.DisableComponent, false)]
    public void Routines_StopWithTheirObject_ButNotWhenOnlyTheComponentIsDisabled(SwitchOff how, bool stops)
    {
        using var game = TestGame.Empty();
        var parent = new SceneObject("Parent");
        var child = parent.CreateChild("Child");
        var t = child.AddComponent<Ticker>();
        // A separate inactive object, so moving the child under it deactivates the child without
        // touching the child's own switch.
        var hidden = new SceneObject("Hidden");
        hidden.SetEnabled(false);
        game.Engine.Spawn(parent);
        game.Engine.Spawn(hidden);
        var routine = t.StartRoutine(t.EveryFrame());
        game.Frames(3);
        // One step at the start and one for each of the three frames.
        Assert.Equal(4, t.Resumes);

        switch (how)
        {
            case SwitchOff.DestroyObject: child.Destroy(); break;
            case SwitchOff.DestroyComponent: t.Destroy(); break;
            case SwitchOff.DeactivateObject: child.SetEnabled(false); break;
            case SwitchOff.DeactivateParent: parent.SetEnabled(false); break;
            case SwitchOff.MoveUnderInactiveParent: child.Transform.SetParent(hidden.Transform); break;
            case SwitchOff.DisableComponent: t.Enabled = false; break;
        }
        game.Frames(5);

        // Destruction waits for the end of the frame, so the routine still resumes once then.
        int expected = stops ? (how is SwitchOff.DestroyObject or SwitchOff.DestroyComponent ? 5 : 4) : 9;
        // From 4 resumes, five more frames give 9 if the routine goes on. An immediate stop leaves
        // 4, and destruction lets one more through for 5.
        Assert.Equal(expected, t.Resumes);
        Assert.Equal(!stops, routine.IsRunning);
    }

    [Fact]
    public void ReactivatingAnObject_DoesNotRestartItsRoutines()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Ticker>();
        var routine = t.StartRoutine(t.EveryFrame());
        // Off and on again with no frame between: the deactivation alone ends the routine, and the
        // single resume is the step made at the start.
        t.Object.SetEnabled(false);
        t.Object.SetEnabled(true);
        game.Frames(3);
        Assert.False(routine.IsRunning);
        Assert.Equal(1, t.Resumes);
    }

    [Fact]
    public void ARoutineStartedWhileItsObjectIsBeingDestroyed_NeverResumes()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Ticker>();
        var probe = t.Object.AddComponent(new Probe());
        Routine? late = null;
        // Starts the routine from inside the destruction, when the object reports its
        // deactivation. The null check below makes sure that this moment was really reached.
        probe.OnDeactivatedDo = _ => late = t.StartRoutine(t.EveryFrame());
        game.Frame();

        t.Object.Destroy();
        game.Frames(4);
        Assert.NotNull(late);
        Assert.False(late!.IsRunning);
        Assert.Equal(1, t.Resumes); // the synchronous first step only
    }

    [Fact]
    public void StartingOnAnInactiveObject_IsRefusedWithAWarning()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Ticker>();
        t.Object.SetEnabled(false);
        // A refused start still returns a routine, one that is not running. Not even the first
        // step is made, so the count stays 0.
        var routine = t.StartRoutine(t.EveryFrame());
        Assert.False(routine.IsRunning);
        Assert.Equal(0, t.Resumes);
        Assert.Contains(game.Warnings, w => w.Text.Contains("Routine not started"));
    }

    [Fact]
    public void StopRoutine_StopsOne_StopAllRoutines_StopsTheRest()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Ticker>();
        var a = t.StartRoutine(t.EveryFrame());
        var b = t.StartRoutine(t.EveryFrame());
        var c = t.StartRoutine(t.EveryFrame());
        t.StopRoutine(a);
        game.Frame();
        // Three first steps, then one frame in which only b and c resume: 3 + 2 = 5.
        Assert.Equal(5, t.Resumes);
        t.StopAllRoutines();
        game.Frames(2);
        Assert.Equal(5, t.Resumes);
        Assert.False(b.IsRunning || c.IsRunning);
    }

    [Fact]
    public void AThrowingRoutine_IsLoggedAndStopped_OthersGoOn()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Ticker>();
        // Yields once before throwing, so the exception comes up while a frame is resuming
        // routines and not inside StartRoutine.
        IEnumerator Breaks()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var bad = t.StartRoutine(Breaks());
        t.StartRoutine(t.EveryFrame());
        game.Frames(3);
        Assert.False(bad.IsRunning);
        // One step at the start and three frames: the failure next to it costs this routine no
        // resume.
        Assert.Equal(4, t.Resumes);
        Assert.Contains(game.Errors, e => e.Text.Contains("routine broke"));
    }

    [Fact]
    public void YieldingARoutine_WaitsForIt()
    {
        using var game = TestGame.Empty();
        var t = game.Spawn<Ticker>();
        var order = new List<string>();
        IEnumerator Child()
        {
            yield return Wait.Seconds(0.1f);
            order.Add("child");
        }
        IEnumerator Parent()
        {
            // Yields the handle of a routine already started, so the parent waits for that run
            // instead of beginning another. The child needs about six frames, well within the ten
            // that are stepped.
            yield return t.StartRoutine(Child());
            order.Add("parent");
        }
        t.StartRoutine(Parent());
        game.Frames(10);
        Assert.Equal(new[] { "child", "parent" }, order);
    }
}
