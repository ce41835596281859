using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.UI;

/// <summary>The basket challenge's time bar: 5 wide at the start, empty 25 s (plus the extra time) later.</summary>
/// <remarks>The 25 s are <see cref="limitSeconds"/>, which the challenge takes from its tuning.</remarks>
public class TimerUI : Component
{
    public const float FullWidth = 5f;
    public const float LimitSeconds = 25f;

    public RectShape? rect;
    public float startTime = -1;
    public float extraTime;
    public float limitSeconds = LimitSeconds;

    /// <summary>Seconds of game clock left before time is up (the whole run before it starts).</summary>
    public float TimeLeft => startTime <= 0
        ? limitSeconds + extraTime
        : MathF.Max(0, limitSeconds + extraTime - ((float)Engine.Clock.Time - startTime));

    /// <summary>Called with 0.6 on wide screens, for the bar's screen anchor to move its top edge.</summary>
    public Action<float>? setAnchorTop;

    protected override void OnFirstFrame() => FitWideScreen();

    public void Activate()
    {
        FitWideScreen();
        startTime = (float)Engine.Clock.Time;
    }

    protected override void OnFrame()
    {
        if (startTime <= 0) return;
        float now = (float)Engine.Clock.Time;
        float width = FullWidth - FullWidth * (now - (startTime + extraTime)) / MathF.Max(0.001f, limitSeconds);
        if (rect != null) rect.Width = MathF.Max(0, width);
        if (width <= 0) GameManager.Instance?.SetState(State.Fail);
    }

    private void FitWideScreen()
    {
        if (Engine.Screen.Aspect > 0.66f) setAnchorTop?.Invoke(0.6f);
    }
}
