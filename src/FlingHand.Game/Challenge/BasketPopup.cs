/*
 * Answers each basket by popping up a points label and punching the score text. Show runs on the
 * level's Scored event and sets a deadline in _hideAt; OnFrame hides the label once that passes.
 * Tweens and deadline both run on real time.
 */
using System.Globalization;
using FlingHand.Game.Tuning;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Challenge;

/// <summary>On each basket: "+10" rises and fades over the play, and the score jumps.</summary>
public sealed class BasketPopup : Component
{
    public const float ShowSeconds = 0.9f;

    public BasketChallengeLevel? level;
    public UiText? popup;
    public UiText? score;

    /// <summary>
    /// Real time at which the label goes; negative while nothing waits to be hidden.
    /// </summary>
    private float _hideAt = -1;

    protected override void OnFirstFrame() => level?.Scored.Subscribe(Show, this);

    private void Show()
    {
        int points = GameTuning.Of(Engine).Challenge.PointsPerBasket;
        if (popup != null)
        {
            popup.Text = "+" + points.ToString(CultureInfo.InvariantCulture);
            popup.Object.SetEnabled(true);
            popup.Transform.LocalScale = new System.Numerics.Vector3(0.6f);
            Engine.Tweens().KillTarget(popup.Object);
            popup.Transform.ScaleTo(1.15f, 0.25f).SetEase(Ease.OutBack).SetRealTime();
        }
        if (score != null)
        {
            Engine.Tweens().KillTarget(score.Object);
            // A punch stopped midway could leave the text stretched, so it starts again from full
            // size.
            score.Transform.LocalScale = System.Numerics.Vector3.One;
            score.Transform.PunchScale(new System.Numerics.Vector3(0.4f), 0.35f).SetRealTime();
        }
        // A basket at 10.0 s hides the label at 10.9 s; another at 10.5 s moves that to 11.4 s.
        _hideAt = (float)Engine.Clock.RealTime + ShowSeconds;
    }

    protected override void OnFrame()
    {
        if (_hideAt < 0 || Engine.Clock.RealTime < _hideAt) return;
        _hideAt = -1;
        popup?.Object.SetEnabled(false);
    }
}
