using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Tweening;

/// <summary>What an authored <see cref="TweenAnimation"/> changes.</summary>
public enum TweenProperty
{
    Move,
    LocalMove,
    Scale,
    LocalRotate,
    LocalRotateBy,
    PunchScale,
    PunchPosition,
}

/// <summary>
/// A tween set up with the scene: what to change, to what, how. It makes its tween before its first
/// frame and plays it at once, or holds it prepared (paused) until <see cref="Play"/> when
/// <see cref="AutoPlay"/> is off. The tween dies with the component.
/// </summary>
public sealed class TweenAnimation : Component
{
    public TweenProperty Property { get; set; } = TweenProperty.LocalMove;

    /// <summary>Target value (Euler degrees for rotations; the kick for punches).</summary>
    public Vector3 EndValue { get; set; }
    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Ease.OutQuad;
    public int Loops { get; set; } = 1;
    public LoopKind LoopKind { get; set; } = LoopKind.Restart;

    /// <summary>End value is an offset from the value at the start (moves and scales).</summary>
    public bool Relative { get; set; }
    public bool RealTime { get; set; }
    public bool AutoPlay { get; set; } = true;
    public string? Id { get; set; }

    /// <summary>What is animated; this object when not set.</summary>
    public Transform? TargetTransform { get; set; }
    public int Vibrato { get; set; } = 10;
    public float Elasticity { get; set; } = 1f;

    /// <summary>Raised when the tween completes.</summary>
    public GameEvent Completed { get; } = new();

    public Tween? Tween { get; private set; }

    protected internal override void OnFirstFrame() => EnsureTween();

    /// <summary>Plays the (prepared) tween; makes it first if the component had no frame yet.</summary>
    public void Play()
    {
        EnsureTween();
        Tween?.Play();
    }

    public void Pause() => Tween?.Pause();

    public void Restart()
    {
        if (Tween == null || Tween.IsKilled) { Tween = null; EnsureTween(); Tween?.Play(); }
        else Tween.Restart();
    }

    public void Complete() => Tween?.Complete();

    protected internal override void OnDestroyed()
    {
        Tween?.Kill();
        Tween = null;
    }

    private void EnsureTween()
    {
        if (Tween != null) return;
        var t = TargetTransform ?? Transform;
        Tween tween = Property switch
        {
            TweenProperty.Move => Rel(t.MoveTo(EndValue, Duration)),
            TweenProperty.LocalMove => Rel(t.LocalMoveTo(EndValue, Duration)),
            TweenProperty.Scale => Rel(t.ScaleTo(EndValue, Duration)),
            TweenProperty.LocalRotate => t.LocalRotateTo(EndValue, Duration),
            TweenProperty.LocalRotateBy => t.LocalRotateBy(EndValue, Duration),
            TweenProperty.PunchScale => t.PunchScale(EndValue, Duration, Vibrato, Elasticity),
            _ => t.PunchPosition(EndValue, Duration, Vibrato, Elasticity),
        };
        if (Property is not (TweenProperty.PunchScale or TweenProperty.PunchPosition)) tween.SetEase(Ease);
        tween.SetDelay(Delay).SetLoops(Loops, LoopKind).SetRealTime(RealTime).SetId(Id).SetTarget(this)
            .SetAutoKill(false)
            .OnComplete(() => Completed.Invoke(this, static (self, e) => self.Engine.Log.Error($"TweenAnimation listener failed: {e}")));
        if (!AutoPlay) tween.Pause();
        Tween = tween;
    }

    private ValueTween<Vector3> Rel(ValueTween<Vector3> tween) => Relative ? tween.SetRelative() : tween;
}
