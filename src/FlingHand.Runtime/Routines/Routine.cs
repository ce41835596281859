/*
 * Holds the state of one routine: a stack of nested enumerators with the innermost on top, and the
 * wait that RoutineRunner records after each yield and checks before resuming.
 */
using System.Collections;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Routines;

/// <summary>A running delayed routine, owned by a component.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal double ResumeAt = double.NegativeInfinity;
    internal bool ResumeOnRealTime;
    internal Func<bool>? ResumeWhen;
    internal Routine? AwaitedRoutine;
    internal bool AtEndOfFrame;
    /// <summary>
    /// Earliest frame for a resume through Tick.
    /// </summary>
    internal long NotBeforeFrame;
}
