using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Tweening;

/// <summary>
/// A change of some value over time, run by the engine's <see cref="TweenSystem"/> once per frame
/// after the after-frame calls. A tween waits its <see cref="Delay"/>, then captures its start value
/// and runs <see cref="Loops"/> cycles of <see cref="Duration"/> seconds (−1 = forever) with its
/// <see cref="Ease"/> (out-quad unless set). It counts game-clock seconds, or real seconds when
/// <see cref="RealTime"/> is set. A tween whose target (a scene object or component) is destroyed is
/// killed quietly: no further value is written and no completion call is made.
/// <para>A tween created during a frame makes its first step on the next frame, so a 1 s tween
/// started at time T ends on the first frame at or after T + 1 s.</para>
/// </summary>
public abstract class Tween
{
    private const double Epsilon = 1e-6;

    private bool _paused;
    private double _position; // seconds played, delay included
    private LiveCheck _liveCheck;
    private object? _target;

    internal Action? StartCallback, PlayCallback, UpdateCallback, CompleteCallback, KillCallback, StepCallback;
    internal TweenSystem? System;
    internal long BornFrame = -1;

    /// <summary>Seconds per cycle (for speed-based paths: known once the tween has started).</summary>
    public float Duration { get; protected set; }
    public float Delay { get; internal set; }

    /// <summary>Number of cycles; −1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopKind LoopKind { get; internal set; } = LoopKind.Restart;
    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>Counts real seconds, unaffected by the time scale.</summary>
    public bool RealTime { get; internal set; }

    /// <summary>Killed when it completes (true by default); a kept tween can be restarted.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>Free key for finding the tween again (see <see cref="TweenSystem.KillById"/>).</summary>
    public object? Id { get; internal set; }

    /// <summary>What the tween animates; its destruction kills the tween.</summary>
    public object? Target
    {
        get => _target;
        internal set
        {
            _target = value is Transform t ? t.Owner : value;
            _liveCheck = _target switch
            {
                SceneObject => LiveCheck.Object,
                Component => LiveCheck.Component,
                _ => LiveCheck.None,
            };
        }
    }

    public bool IsKilled { get; private set; }
    public bool IsActive => !IsKilled;
    public bool IsComplete { get; private set; }
    public bool HasStarted { get; private set; }
    public bool IsPaused => _paused;

    /// <summary>Alive, not paused and not finished.</summary>
    public bool IsPlaying => !IsKilled && !_paused && !IsComplete;

    /// <summary>Cycles finished so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>Seconds played since the delay ended (0 while waiting).</summary>
    public double Elapsed => Math.Max(0, _position - Delay);

    /// <summary>Whether the tween is still waiting for its delay to pass.</summary>
    public bool IsDelayed => !IsKilled && _position < Delay;

    // ---- control ----

    public void Play()
    {
        if (IsKilled || IsComplete || !_paused) return;
        _paused = false;
        if (HasStarted) PlayCallback?.Invoke();
    }

    public void Pause()
    {
        if (IsKilled) return;
        _paused = true;
    }

    public void TogglePause()
    {
        if (_paused) Play(); else Pause();
    }

    /// <summary>Runs the tween again from its first cycle (delay included), keeping its start value.</summary>
    public void Restart()
    {
        if (IsKilled) return;
        _position = 0;
        CompletedLoops = 0;
        IsComplete = false;
        _paused = false;
        if (HasStarted) Evaluate(0, 0f);
        PlayCallback?.Invoke();
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete) Complete();
        if (IsKilled) return;
        IsKilled = true;
        KillCallback?.Invoke();
    }

    /// <summary>
    /// Jumps to the end value (the start value for a yoyo with an even number of cycles; the end of
    /// the forward run for an endless tween), calls the completion callback and, with auto-kill, kills it.
    /// </summary>
    public void Complete()
    {
        if (IsKilled || IsComplete) return;
        if (TargetGone()) { KillQuietly(); return; }
        if (!HasStarted) Begin();
        if (IsKilled) return;
        int last = Loops < 0 ? 0 : Math.Max(1, Loops) - 1;
        Finish(last);
    }

    // ---- stepping ----

    internal void Tick(float scaledDelta, float realDelta)
    {
        if (IsKilled) return;
        // Checked before the pause: a paused or finished tween whose target is gone would otherwise
        // stay in the system for ever, and keep the destroyed object and its whole tree alive.
        if (TargetGone()) { KillQuietly(); return; }
        if (_paused || IsComplete) return;
        Advance(RealTime ? realDelta : scaledDelta);
    }

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds.</summary>
    internal void Advance(double dt)
    {
        if (dt > 0) _position += dt;
        if (_position < Delay) return;
        if (!HasStarted)
        {
            Begin();
            if (IsKilled || _paused) return;
        }

        double t = _position - Delay;
        int loops = Loops == 0 ? 1 : Loops;
        if (Duration <= 0f)
        {
            Finish(loops < 0 ? 0 : loops - 1);
            return;
        }
        if (loops > 0 && t >= Duration * (double)loops - Epsilon)
        {
            Finish(loops - 1);
            return;
        }

        int loop = (int)Math.Floor(t / Duration + Epsilon);
        double local = t - loop * (double)Duration;
        if (local < 0) local = 0;
        while (CompletedLoops < loop)
        {
            CompletedLoops++;
            StepCallback?.Invoke();
            if (IsKilled) return;
        }
        Evaluate(loop, (float)(local / Duration));
        UpdateCallback?.Invoke();
    }

    private void Begin()
    {
        HasStarted = true;
        Startup();
        StartCallback?.Invoke();
        if (IsKilled) return;
        PlayCallback?.Invoke();
    }

    private void Finish(int lastLoop)
    {
        Evaluate(lastLoop, 1f);
        int total = Loops < 0 ? CompletedLoops + 1 : Math.Max(1, Loops);
        while (CompletedLoops < total)
        {
            CompletedLoops++;
            StepCallback?.Invoke();
            if (IsKilled) return;
        }
        UpdateCallback?.Invoke();
        if (IsKilled) return;
        IsComplete = true;
        CompleteCallback?.Invoke();
        if (AutoKill) Kill();
    }

    private void Evaluate(int loop, float progress)
    {
        bool backward = LoopKind == LoopKind.Yoyo && (loop & 1) == 1;
        float p = backward ? 1f - progress : progress;
        Apply(Easing.Evaluate(Ease, p));
    }

    /// <summary>Kills without the kill callback's caller expecting a value (target gone, or a failure).</summary>
    internal void KillQuietly()
    {
        if (IsKilled) return;
        IsKilled = true;
        KillCallback = null;
    }

    internal bool TargetGone() => _liveCheck switch
    {
        LiveCheck.Object => ((SceneObject)_target!).IsDestroyed,
        LiveCheck.Component => !Component.IsAlive((Component)_target!),
        _ => false,
    };

    /// <summary>Whether this tween belongs to <paramref name="target"/> (directly or through one of its components).</summary>
    internal bool BelongsTo(object target)
    {
        if (ReferenceEquals(_target, target)) return true;
        return target is SceneObject o && _target is Component c && ReferenceEquals(c.Object, o);
    }

    /// <summary>Takes the start value; called once, when the delay has passed.</summary>
    protected abstract void Startup();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (0 start, 1 end, may overshoot).</summary>
    protected abstract void Apply(float eased);

    private enum LiveCheck : byte { None, Object, Component }
}
