namespace FlingHand.Runtime.Routines;

/// <summary>
/// What a routine yields. <c>yield return null</c> resumes next frame; the rest are made here.
/// A yielded <see cref="System.Collections.IEnumerator"/> runs as a nested routine and resumes the
/// caller when it ends; a yielded <see cref="Routine"/> waits for that routine.
/// </summary>
public abstract class Wait
{
    public static Wait Seconds(float gameSeconds) => new WaitSeconds(gameSeconds, real: false);
    public static Wait RealSeconds(float realSeconds) => new WaitSeconds(realSeconds, real: true);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());

    /// <summary>Resumes after rendering, at the end of this frame.</summary>
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();

    /// <summary>Resumes on the next frame (the same as yielding null).</summary>
    public static readonly Wait NextFrame = new WaitNextFrame();
}

internal sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds, bool real) { Duration = seconds; Real = real; }
    public float Duration { get; }
    public bool Real { get; }
}

internal sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

internal sealed class WaitEndOfFrame : Wait { }
internal sealed class WaitNextFrame : Wait { }
