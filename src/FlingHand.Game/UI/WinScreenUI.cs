/*
 * Decides what the player is offered after a win and how the game moves on. OnFirstFrame uses the
 * advanced levelIndex to choose the buttons. The buttonsContainer button calls
 * PopChallengeTaskPanel at once, while the bonus runs DoubleCoins and giveReward, which schedules
 * that same method after TaskOfferDelay. From there the screen either goes straight to nextLevel
 * or shows the task offer, whose handlers all end in nextLevel. The gotReward flag tells
 * PopChallengeTaskPanel that the bonus was taken, so it skips the plaque ad.
 */
using FlingHand.Game.Core.Sound;
using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI;

/// <summary>
/// The win screen: the coins the level paid, the video bonus (four times the level's coins more;
/// free after the first level), the task-level offer every third level, then the next level.
/// The game controller has already paid the level and advanced <c>levelIndex</c>.
/// </summary>
public class WinScreenUI : Component
{
    public const float TaskOfferDelay = 1.8f;

    public ObjectTemplate? CoinSpawnerSmall;
    public Transform? coinUI;
    public Transform? levelProgress;
    public SceneObject? AfterRewardedFX;
    public bool gotReward;
    public UiButton? buttonsContainer;
    public UiButton? doubleCoinsButton;
    public UiText? cointext;
    public UiText? doubleCointext;
    public UiImage? image_ad;
    public SceneObject? obj_Task;
    public UiButton? btn_taskAd;
    public UiButton? btn_task;
    public UiButton? btn_closetask;
    public SceneObject? icon_hostage, icon_gem;
    public SceneObject? title_hostage, title_gem;
    public SceneObject? ability_task;

    /// <summary>Where the coin burst is created (the screen's own canvas).</summary>
    public Transform? coinBurstParent;

    private static NativeAdManger? Ads => NativeAdManger.Current;

    protected override void OnCreated()
    {
        coinUI?.Owner.SetEnabled(true);
        levelProgress?.Owner.SetEnabled(false);
        SoundManger.Current?.SelectSoureStop();
    }

    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.RewardedWatchedInLevel = false;
        if (gm.RVFlow && CoinSpawnerSmall != null) Engine.Spawn(CoinSpawnerSmall, coinBurstParent ?? Transform);

        // Already advanced, so 1 means the first level was just won: then buttonsContainer stays
        // hidden and the bonus button, shown without needing a ready ad, is the way on.
        int levelIndex = gm.levelIndex;
        bool wonTask = gm.level != null && gm.level.isTask;
        image_ad?.Object.SetEnabled(levelIndex != 1);
        buttonsContainer?.Clicked.Subscribe(PopChallengeTaskPanel);
        doubleCoinsButton?.Clicked.Subscribe(DoubleCoins);
        buttonsContainer?.Object.SetEnabled(levelIndex > 1);
        bool bonus = ((Ads?.IsAdReady(AdPlacements.LevelWinBonus) ?? false) && !wonTask) || levelIndex == 1;
        doubleCoinsButton?.Object.SetEnabled(bonus);
        if (cointext != null) cointext.Text = (wonTask ? Tuning.GameTuning.Of(Engine).Progress.TaskLevelCoins : CoinsValue).ToString(CultureInfo.InvariantCulture);

        bool ability = levelIndex == 4 && (Ads?.IsAdReady(AdPlacements.Buff) ?? false);
        ability_task?.SetEnabled(ability);
        if (!ability) Ads?.OpenNativeAd(0);
    }

    private static int CoinsValue => GameManager.Instance?.level?.coinsValue ?? 0;

    public void DoubleCoins()
    {
        UiSound.PlayClick();
        if (GameManager.Instance?.levelIndex == 1)
        {
            giveReward();
            return;
        }
        Ads?.OpenAd(AdPlacements.LevelWinBonus, giveReward);
    }

    public void giveReward()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        doubleCoinsButton?.Object.SetEnabled(false);
        cointext?.Object.Parent?.SetEnabled(false);
        buttonsContainer?.Object.SetEnabled(false);

        int value = CoinsValue;
        // The level's own coins are already paid, so a level worth 50 adds 200 here, and the
        // caption below shows the total, +250.
        gm.Progress.EarnCoinsNow(4 * value);
        gm.RewardedWatchedInLevel = true;
        gotReward = true;
        if (AfterRewardedFX != null)
        {
            if (doubleCointext != null) doubleCointext.Text = "+" + (5 * value).ToString(CultureInfo.InvariantCulture);
            AfterRewardedFX.SetEnabled(true);
        }
        // Both buttons were hidden above, so this delayed call is what moves the player on.
        Schedule(nameof(PopChallengeTaskPanel), TaskOfferDelay);
    }

    public void PopChallengeTaskPanel()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (!gotReward) Ads?.OpenPlaqueAd(AdPlacements.LevelWin, 0);

        bool wonTask = gm.level != null && gm.level.isTask;
        bool missionReady = Ads?.IsAdReady(AdPlacements.Mission) ?? false;
        // An offer needs a levelIndex divisible by 3, a won level that was not a task, and a ready
        // mission ad unless taskLevelIndex is 1 or less. At levelIndex 6 with taskLevelIndex 2 and
        // no ad, the next level starts at once.
        if (wonTask || (!missionReady && gm.taskLevelIndex > 1) || gm.levelIndex % 3 != 0)
        {
            nextLevel();
            return;
        }

        // Clearing first keeps one handler per button if the panel is opened again; a doubled
        // handler would run nextLevel twice on one tap.
        foreach (var b in new[] { btn_task, btn_taskAd, btn_closetask }) b?.Clicked.UnsubscribeAll();
        btn_task?.Clicked.Subscribe(OnTaskFree);
        btn_taskAd?.Clicked.Subscribe(OnTaskVideo);
        btn_closetask?.Clicked.Subscribe(OnTaskDeclined);
        Ads?.CloseNativeAd();
        bool hostage = gm.taskLevelIndex % 2 == 0;
        icon_hostage?.SetEnabled(hostage);
        title_hostage?.SetEnabled(hostage);
        icon_gem?.SetEnabled(!hostage);
        title_gem?.SetEnabled(!hostage);
        // The two tests exclude each other: up to taskLevelIndex 1 the free button shows, from 2
        // the video button.
        btn_taskAd?.Object.SetEnabled(gm.taskLevelIndex > 1);
        btn_task?.Object.SetEnabled(gm.taskLevelIndex < 2);
        obj_Task?.SetEnabled(true);
    }

    private void OnTaskFree()
    {
        GlobalDate.startTask = true;
        nextLevel();
    }

    /// <summary>
    /// The video button shows only from taskLevelIndex 2, where PopChallengeTaskPanel has required
    /// a ready mission ad; the task starts from the ad's callback, not from the tap.
    /// </summary>
    private void OnTaskVideo() => Ads?.OpenAd(AdPlacements.Mission, () =>
    {
        GlobalDate.startTask = true;
        nextLevel();
    });

    private void OnTaskDeclined()
    {
        obj_Task?.SetEnabled(false);
        nextLevel();
    }

    public void nextLevel()
    {
        UiSound.PlayClick();
        Ads?.CloseNativeAd();
        Object.SetEnabled(false);
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.StartNextLevel();
        // Read after StartNextLevel returns: a levelIndex of 5 or 10 sets the flag, 6 clears it.
        GlobalDate.popSurprised = gm.levelIndex % 5 == 0;
    }

    /// <summary>Whether the task offer is on screen.</summary>
    public bool TaskOfferShown => obj_Task != null && obj_Task.EnabledInTree;
}
