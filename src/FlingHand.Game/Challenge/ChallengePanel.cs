using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Game.Tuning;
using FlingHand.Game.UI;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Challenge;

/// <summary>
/// The challenge's entry panel on the title: the best score, the plays left today (two a day,
/// refilled when it opens on a later day with none left), a video play once they are used up, and
/// the countdown to midnight on the device's clock.
/// </summary>
public class ChallengePanel : Component
{
    public UiButton? btnPlay;
    public UiButton? btnPlayAD;
    public UiText? historyText;
    public UiText? playText;
    public UiText? countDownText;
    public SceneObject? countDown;
    public StartUI? m_startUI;
    public int challengeCount = 2;

    /// <summary>Closes the panel (back to the title).</summary>
    public UiButton? btnClose;

    /// <summary>Shown when no play is left and no video is ready either.</summary>
    public SceneObject? noPlaysNote;

    private bool _wired;

    private DateTime Now => GameSession.Of(Engine).LocalNow();
    private int PlaysPerDay => GameTuning.Of(Engine).Challenge.PlaysPerDay;

    protected override void OnFirstFrame() => Wire();

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        btnPlay?.Clicked.Subscribe(Play, this);
        btnPlayAD?.Clicked.Subscribe(OnClickPlayAD, this);
        btnClose?.Clicked.Subscribe(Close, this);
    }

    protected override void OnActivated()
    {
        Wire();
        m_startUI?.ActivationPushItem(false);
        var gm = GameManager.Instance;
        var store = Engine.Store;
        challengeCount = store.GetInt(StoredKeys.ChallengeCount, PlaysPerDay);
        if (challengeCount > PlaysPerDay)
        {
            // More than a day's plays can only come from a damaged or edited file.
            Engine.Log.Warning($"Stored progress: '{StoredKeys.ChallengeCount}' holds {challengeCount}, more than a day's {PlaysPerDay} plays; using {PlaysPerDay}.");
            challengeCount = PlaysPerDay;
            store.SetInt(StoredKeys.ChallengeCount, challengeCount);
        }
        if (gm != null)
        {
            var (count, day, refilled) = ChallengeRules.Refill(challengeCount, gm.challengeTime, Now, PlaysPerDay);
            if (refilled)
            {
                challengeCount = count;
                store.SetInt(StoredKeys.ChallengeCount, count);
                gm.challengeTime = day;
                store.SetString(StoredKeys.RefTime, day.ToString(Core.Progress.PlayerProgress.RefTimeFormat, CultureInfo.InvariantCulture));
                store.Flush();
            }
        }
        var texts = GameTexts.Of(Engine);
        if (historyText != null) historyText.Text = texts.Format(TextIds.ChallengeBest, gm?.historyScorce ?? 0);
        if (playText != null) playText.Text = texts.Format(TextIds.ChallengePlays, challengeCount, PlaysPerDay);
        bool left = challengeCount > 0;
        bool video = !left && (NativeAdManger.Current?.IsAdReady(AdPlacements.ExtraChallenge) ?? false);
        btnPlay?.Object.SetEnabled(left);
        btnPlayAD?.Object.SetEnabled(video);
        countDown?.SetEnabled(!left);
        noPlaysNote?.SetEnabled(!left && !video);
        UpdateCountdown();
    }

    // Only when the panel itself closes: a title going away takes the push view with it.
    protected override void OnDeactivated()
    {
        if (m_startUI != null && m_startUI.IsEnabledInTree) m_startUI.ActivationPushItem(true);
    }

    protected override void OnFrame() => UpdateCountdown();

    private void UpdateCountdown()
    {
        if (challengeCount > 0 || countDownText == null) return;
        long seconds = ChallengeRules.SecondsToMidnight(Now);
        // A new text once a second, not every frame.
        if (seconds <= 0 || seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        countDownText.Text = ChallengeRules.CountdownText(seconds);
    }

    private long _shownSeconds = -1;

    private void Play()
    {
        UiSound.PlayClick();
        // A second tap during the fade must not use up a second play.
        if (_starting) return;
        _starting = true;
        GameManager.Instance?.StartBasketChallenge();
    }

    private bool _starting;

    public void OnClickPlayAD()
    {
        UiSound.PlayClick();
        NativeAdManger.Current?.OpenAd(AdPlacements.ExtraChallenge, () =>
        {
            if (_starting) return;
            _starting = true;
            GameManager.Instance?.StartBasketChallenge();
        });
    }

    private void Close()
    {
        UiSound.PlayClick();
        Object.SetEnabled(false);
    }
}
