namespace FlingHand.Runtime.Tweening;

/// <summary>Fluent settings of a tween; each returns the tween itself, keeping its type.</summary>
public static class TweenExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.Ease = ease; return tween; }
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween { tween.Delay = MathF.Max(0f, seconds); return tween; }

    /// <summary>Number of cycles (−1 = forever) and how each next cycle runs.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopKind kind = LoopKind.Restart) where T : Tween
    {
        tween.Loops = count < 0 ? -1 : Math.Max(1, count);
        tween.LoopKind = kind;
        return tween;
    }

    /// <summary>Counts real seconds, so the tween runs while the time scale is slowed or 0.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween { tween.RealTime = realTime; return tween; }
    public static T SetId<T>(this T tween, object? id) where T : Tween { tween.Id = id; return tween; }

    /// <summary>Binds the tween to a scene object or component: it dies quietly with it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween { tween.Target = target; return tween; }
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween { tween.AutoKill = autoKill; return tween; }

    /// <summary>Makes a speed-based path: the duration value is units per second.</summary>
    public static PathTween SetSpeedBased(this PathTween tween) { tween.MakeSpeedBased(); return tween; }

    /// <summary>Holds the tween paused until <see cref="Tween.Play"/>; its start value is taken then.</summary>
    public static T Prepared<T>(this T tween) where T : Tween { tween.Pause(); return tween; }

    /// <summary>Called once, when the delay has passed and the start value was taken.</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tween { tween.StartCallback += action; return tween; }

    /// <summary>Called when the tween starts playing after its delay and each time it resumes from a pause.</summary>
    public static T OnPlay<T>(this T tween, Action action) where T : Tween { tween.PlayCallback += action; return tween; }

    /// <summary>Called after every step that wrote a value.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween { tween.UpdateCallback += action; return tween; }

    /// <summary>Called at the end of each cycle.</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween { tween.StepCallback += action; return tween; }

    /// <summary>Called once when all cycles are done (or on <see cref="Tween.Complete"/>); not when killed.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween { tween.CompleteCallback += action; return tween; }

    /// <summary>Called when the tween is killed by code or after completing; not when its target was destroyed.</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween { tween.KillCallback += action; return tween; }
}
