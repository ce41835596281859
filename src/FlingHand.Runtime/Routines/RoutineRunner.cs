/*
 * Runs routines by pulling values from their enumerators and storing each yielded wait on the
 * Routine. Start runs a body at once up to its first wait; later Tick resumes the routines that
 * IsDue accepts, and TickEndOfFrame those waiting for the end of the frame. Stopping only clears
 * IsRunning, so it works during a loop, and both tick methods remove stopped routines after
 * looping. Routines started while Tick loops are held in _added and join _running afterwards.
 */
using System.Collections;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Routines;

/// <summary>
/// Resumes delayed routines once a frame, after the per-frame calls (end-of-frame waits resume after
/// rendering). A routine that throws is logged and stopped.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _added = new();
    private readonly List<Routine> _endOfFrame = new();
    private bool _ticking;

    internal RoutineRunner(Engine engine) => _engine = engine;

    public int Count => _running.Count + _added.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.Object.EnabledInTree || owner.IsDestroyed)
        {
            _engine.Log.Warning($"Routine not started: {owner} is inactive or destroyed.");
            // The caller still gets a Routine, already ended, so another routine that yields it is
            // not held up forever.
            r.IsRunning = false;
            return r;
        }
        // Runs before the routine is listed, so a body that ends without waiting never enters a
        // list.
        Advance(r);
        if (r.IsRunning)
        {
            if (_ticking) _added.Add(r); else _running.Add(r);
        }
        return r;
    }

    internal void Stop(Routine r) => r.IsRunning = false;

    internal void StopAll(Component owner)
    {
        foreach (var r in _running) if (r.Owner == owner) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner == owner) r.IsRunning = false;
        foreach (var r in _endOfFrame) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _running) if (r.Owner.Object == obj) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner.Object == obj) r.IsRunning = false;
        foreach (var r in _endOfFrame) if (r.Owner.Object == obj) r.IsRunning = false;
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void Tick()
    {
        _ticking = true;
        try
        {
            for (int i = 0; i < _running.Count; i++)
            {
                var r = _running[i];
                if (!r.IsRunning || r.AtEndOfFrame) continue;
                // A routine started from a hook that runs during destruction outlives the
                // stop-all of its object; it must not resume on a dead component.
                if (!Component.IsAlive(r.Owner)) { r.IsRunning = false; continue; }
                if (!IsDue(r)) continue;
                Advance(r);
            }
        }
        finally { _ticking = false; }
        _running.RemoveAll(static r => !r.IsRunning);
        if (_added.Count > 0) { _running.AddRange(_added); _added.Clear(); }
    }

    /// <summary>After rendering: resumes routines that waited for the end of the frame.</summary>
    internal void TickEndOfFrame()
    {
        _endOfFrame.Clear();
        // Copied first because Advance may start routines, and with _ticking false those go
        // straight into _running, which would break a foreach over it.
        foreach (var r in _running) if (r.IsRunning && r.AtEndOfFrame) _endOfFrame.Add(r);
        foreach (var r in _endOfFrame)
        {
            // Cleared before advancing, so that yielding EndOfFrame again sets it anew and waits
            // for the next call.
            r.AtEndOfFrame = false;
            if (!Component.IsAlive(r.Owner)) r.IsRunning = false;
            if (r.IsRunning) Advance(r);
        }
        _endOfFrame.Clear();
        _running.RemoveAll(static r => !r.IsRunning);
        if (_added.Count > 0) { _running.AddRange(_added); _added.Clear(); }
    }

    private bool IsDue(Routine r)
    {
        var clock = _engine.Clock;
        if (clock.FrameCount < r.NotBeforeFrame) return false;
        if (r.AwaitedRoutine != null)
        {
            // Finished, failed and stopped routines all count as over.
            if (r.AwaitedRoutine.IsRunning) return false;
            r.AwaitedRoutine = null;
        }
        if (r.ResumeWhen != null)
        {
            bool ok;
            try { ok = r.ResumeWhen(); }
            catch (Exception e) { Fail(r, e); return false; }
            if (!ok) return false;
            r.ResumeWhen = null;
        }
        double now = r.ResumeOnRealTime ? clock.RealTime : clock.Time;
        // ResumeAt is negative infinity unless the wait is timed, so other waits pass here. The
        // tolerance absorbs rounding: a deadline of 2.0 is met at 1.9999999995.
        return now >= r.ResumeAt - 1e-9;
    }

    private void Advance(Routine r)
    {
        var clock = _engine.Clock;
        // Drops the previous timed wait, or an old real-time deadline could be compared with the
        // game clock after the next yield.
        r.ResumeAt = double.NegativeInfinity;
        r.ResumeOnRealTime = false;
        while (r.IsRunning && r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(r, e); return; }
            if (!r.IsRunning) return; // stopped from inside
            // When a nested enumerator ends, its caller continues in this same call, without
            // losing a frame.
            if (!moved) { r.Frames.Pop(); continue; }

            switch (top.Current)
            {
                case null:
                case WaitNextFrame:
                    r.NotBeforeFrame = clock.FrameCount + 1;
                    return;
                case WaitSeconds w:
                    r.ResumeOnRealTime = w.Real;
                    r.ResumeAt = (w.Real ? clock.RealTime : clock.Time) + w.Duration;
                    // Even a wait of zero seconds yielded in frame 10 resumes no earlier than
                    // frame 11.
                    r.NotBeforeFrame = clock.FrameCount + 1;
                    return;
                case WaitUntil u:
                    r.ResumeWhen = u.Condition;
                    r.NotBeforeFrame = clock.FrameCount + 1;
                    return;
                case WaitEndOfFrame:
                    // NotBeforeFrame is left alone, so the routine can resume in this same frame;
                    // Tick skips it while the flag is set.
                    r.AtEndOfFrame = true;
                    return;
                case Routine other:
                    r.AwaitedRoutine = other;
                    r.NotBeforeFrame = clock.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    // The nested body takes its first step at once, on the next pass of the loop.
                    r.Frames.Push(nested);
                    continue;
                case IAwaitable a:
                    r.ResumeWhen = a.IsComplete;
                    r.NotBeforeFrame = clock.FrameCount + 1;
                    return;
                default:
                    // An unrecognised value waits one frame, like null.
                    r.NotBeforeFrame = clock.FrameCount + 1;
                    return;
            }
        }
        // Reached once the outermost enumerator has ended; routines awaiting this one see the flag
        // in IsDue.
        r.IsRunning = false;
    }

    private void Fail(Routine r, Exception e)
    {
        r.IsRunning = false;
        _engine.Log.Error($"Routine of {r.Owner} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}

/// <summary>Something a routine can yield and wait for (an asynchronous scene load, a web request).</summary>
public interface IAwaitable
{
    /// <summary>
    /// Polled by Tick from the frame after the yield until it returns true.
    /// </summary>
    bool IsComplete();
}
