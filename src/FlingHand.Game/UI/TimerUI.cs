using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.UI;

/// <summary>The basket challenge's time bar: 5 wide at the start, empty 25 s (plus the extra time) later.</summary>
public class TimerUI : Component
{
    public const float FullWidth = 5f;
    public const float LimitSeconds = 25f;

    public RectShape? rect;
    public float startTime = -1;
    public float extraTime;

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
        float width = FullWidth - FullWidth * (now - (startTime + extraTime)) / LimitSeconds;
        if (rect != null) rect.Width = MathF.Max(0, width);
        if (width <= 0) GameManager.Instance?.SetState(State.Fail);
    }

    private void FitWideScreen()
    {
        if (Engine.Screen.Aspect > 0.66f) setAnchorTop?.Invoke(0.6f);
    }
}
