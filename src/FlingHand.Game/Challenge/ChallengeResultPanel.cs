using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Game.Tuning;
using FlingHand.Game.UI;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Challenge;

/// <summary>
/// The challenge's end panel: this play's score (marked when it is a new best) and the best before
/// it, the coins paid (one a point), and the way back to "Main". Enabling it records a new best and
/// pays, once per play.
/// </summary>
public class ChallengeResultPanel : Component
{
    public UiText? m_historScorceText;
    public UiText? m_curScorceText;
    public UiText? m_newRecoedText;
    public UiText? m_coinText;
    public UiButton? btn_draw;
    public BasketChallengeLevel? basketLevel;
    public int challengeScorce;

    /// <summary>True once this play was paid; a panel shown again pays nothing more.</summary>
    public bool paid;

    protected override void OnFirstFrame()
    {
        btn_draw?.Clicked.Subscribe(BackToMain, this);
    }

    private void BackToMain()
    {
        UiSound.PlayClick();
        var ads = NativeAdManger.Current;
        ads?.OpenPlaqueAd(AdPlacements.GameWin, 0);
        ads?.CloseNativeAd();
        GameManager.Instance?.StartGame();
    }

    protected override void OnActivated()
    {
        var gm = GameManager.Instance;
        challengeScorce = ChallengeRules.Points(basketLevel?.score ?? 0, GameTuning.Of(Engine).Challenge.PointsPerBasket);
        int best = gm?.historyScorce ?? 0;
        string score = challengeScorce.ToString(CultureInfo.InvariantCulture);
        if (m_historScorceText != null) m_historScorceText.Text = best.ToString(CultureInfo.InvariantCulture);
        bool newBest = best < challengeScorce;
        if (m_curScorceText != null)
        {
            m_curScorceText.Text = score;
            m_curScorceText.Object.SetEnabled(!newBest);
        }
        if (m_newRecoedText != null)
        {
            m_newRecoedText.Text = score;
            m_newRecoedText.Object.SetEnabled(newBest);
        }
        if (m_coinText != null) m_coinText.Text = score;
        if (!Object.EnabledSelf) Object.SetEnabled(true);
        if (paid || gm == null) return;
        paid = true;
        if (newBest)
        {
            gm.historyScorce = challengeScorce;
            gm.Save();
        }
        gm.Progress.EarnCoinsNow(challengeScorce);
        if (challengeScorce > 0)
            Engine.Services.Get<IAnalyticsService>()?.ResourceEvent(ResourceFlow.Source, "coins", challengeScorce, "reward", "basketChallenge");
        NativeAdManger.Current?.OpenNativeAd(0);
    }
}
