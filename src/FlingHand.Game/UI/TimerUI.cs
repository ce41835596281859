using FlingHand.Game.Core;
using FlingHand.Game.Visuals.Cameras;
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

    /// <summary>Wide screens move the bar's top edge on the screen anchor of its object.</summary>
    public const float WideScreenTop = 0.6f;
    public const float WideAspect = 0.66f;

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
        if (Engine.Screen.Aspect > WideAspect && GetComponent<ScreenAnchor>() is { } anchor) anchor.top = WideScreenTop;
    }
}
