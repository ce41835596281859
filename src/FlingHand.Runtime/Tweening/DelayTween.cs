namespace FlingHand.Runtime.Tweening;

/// <summary>A tween that changes nothing: a timer whose callbacks do the work.</summary>
public sealed class DelayTween : Tween
{
    public DelayTween(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        Ease = Ease.Linear;
    }

    protected override void Startup() { }
    protected override void Apply(float eased) { }
}
