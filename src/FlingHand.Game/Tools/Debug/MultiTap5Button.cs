/*
 * Counts taps by the engine's real time and lets just the tap that completes an unbroken run reach
 * the base handling and the publisher service.
 */
using FlingHand.Game.UI;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Tools.Debug;

/// <summary>Ten quick taps (none more than 0.5 s after the last) open the publisher's debug dialog.</summary>
public sealed class MultiTap5Button : SimpleButton
{
    public const int RequiredTapCount = 10;
    public const float ResetTime = 0.5f;
    public const string DebugDialogFunction = "screenDebugDialog";

    public float _lastTap = float.NegativeInfinity;
    public int _tapCount;

    public override void OnTouch()
    {
        float now = (float)Engine.Clock.RealTime;
        // The first tap sees an infinite gap and starts from zero; a gap of exactly 0.5 s still
        // continues the run.
        if (now - _lastTap > ResetTime) _tapCount = 0;
        _lastTap = now;
        _tapCount++;
        if (_tapCount < RequiredTapCount) return;
        _tapCount = 0;
        base.OnTouch();
        OnClick();
    }

    public void OnClick() => Engine.Services.Get<IPublisherService>()?.RunActivityFunction(DebugDialogFunction);
}
