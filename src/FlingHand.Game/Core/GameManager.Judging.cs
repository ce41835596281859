using System.Globalization;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Services;
using FlingHand.Game.Tuning;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Core;

// The level's judgement: the running level and player, their announcements, paying a win and
// turning a loss into Fail after half a second.
public partial class GameManager
{
    /// <summary>The running level; its <see cref="Level.Cleared"/> and <see cref="Level.Failed"/> drive the judgement.</summary>
    public Level? level
    {
        get => _level;
        set
        {
            if (ReferenceEquals(_level, value)) return;
            if (_level != null)
            {
                _level.Cleared.Unsubscribe(OnLevelDecided);
                _level.Failed.Unsubscribe(OnLevelDecided);
                _level.OnKill.Unsubscribe(RelayKill);
            }
            _level = value;
            if (value != null)
            {
                value.Cleared.Subscribe(OnLevelDecided, this);
                value.Failed.Subscribe(OnLevelDecided, this);
                value.OnKill.Subscribe(RelayKill, this);
            }
            _judgementPending = true;
            OnLevelChanged.Invoke(this, static (self, e) => self.Engine.Log.Error($"OnLevelChanged listener failed: {e}"));
        }
    }

    /// <summary>The player hand; its death goes to the level's judgement.</summary>
    public Player? player
    {
        get => _player;
        set
        {
            if (ReferenceEquals(_player, value)) return;
            _player?.OnDeath.Unsubscribe(OnPlayerDied);
            _player = value;
            value?.OnDeath.Subscribe(OnPlayerDied, this);
        }
    }

    private Level? _level;
    private Player? _player;

    /// <summary>Raised when <see cref="level"/> changes (also to none, between scenes).</summary>
    public GameEvent OnLevelChanged = new();

    /// <summary>Every kill of whichever level runs: subscribe once, for the whole session.</summary>
    public GameEvent OnLevelKill = new();

    private void RelayKill() => OnLevelKill.Invoke(this, static (self, e) => self.Engine.Log.Error($"OnLevelKill listener failed: {e}"));

    // ---- judging ----

    // Set by the level's announcements (and on entering play); judged in this frame's step, as the
    // level's kills come from the physics steps before it.
    private bool _judgementPending;

    private void OnLevelDecided() => _judgementPending = true;

    private void OnPlayerDied()
    {
        if (IsAlive(level)) level!.Announce();
    }

    private void JudgeLevel()
    {
        _judgementPending = false;
        var lv = level!;
        switch (lv.Outcome)
        {
            case LevelOutcome.Cleared when !lv.isTask:
                WinOrdinaryLevel(lv);
                break;
            case LevelOutcome.Cleared when lv.isHostage:
                Facade?.LevelSueccessStat(levelIndex);
                coins = Limits.Add(StoredKeys.Coins, coins, Tuning.GameTuning.Of(Engine).Progress.TaskLevelCoins);
                Save();
                Haptic(HapticKind.Success);
                SetState(State.Win);
                break;
            case LevelOutcome.Cleared:
                Facade?.LevelSueccessStat(levelIndex);
                Save();
                Haptic(HapticKind.Success);
                coins = Limits.Add(StoredKeys.Coins, coins, Tuning.GameTuning.Of(Engine).Progress.TaskLevelCoins); // stored by the next save
                SetState(State.Win);
                break;
            case LevelOutcome.HostageKilled:
            case LevelOutcome.TimeUp:
                Haptic(HapticKind.Success);
                startGameOver();
                break;
            case LevelOutcome.PlayerDied:
                startGameOver();
                break;
        }
    }

    private void WinOrdinaryLevel(Level lv)
    {
        if (!isChallenge) Analytics?.ProgressionEvent(ProgressionStatus.Complete, LevelName(), coins - coinsAtLastComplete);
        coinsAtLastComplete = coins;
        coins = Limits.Add(StoredKeys.Coins, coins, lv.coinsValue);
        Analytics?.ResourceEvent(ResourceFlow.Source, "coins", lv.coinsValue, "reward", "levelComplete");
        Facade?.LevelSueccessStat(levelIndex);
        levelIndex = Limits.Add(StoredKeys.LevelIndex, levelIndex, 1);
        if (RVProgress) AdvanceUnlockLevel();
        Save();
        Haptic(HapticKind.Success);
        RewardedWatchedInLevel = false;
        GotKeyInLevel = false;
        SetState(State.Win);
    }

    /// <summary>A tuned share of a skin per win (a third by default); the sum is snapped so three wins move exactly one unit.</summary>
    private void AdvanceUnlockLevel()
    {
        unlockLevel = Limits.Clamp(StoredKeys.UnlockLevel, SnapUnlockLevel(unlockLevel + Tuning.GameTuning.Of(Engine).Progress.UnlockStepPerWin));
        Engine.Log.Info("UNLOCKLEVEL:" + unlockLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A sum just above a whole counts as the whole (0.334 × 3 = 1.002); one a rounding error below it
    /// (ten steps of 0.1) too, or the claim at that whole would be passed over.
    /// </summary>
    public static float SnapUnlockLevel(float value)
    {
        float whole = MathF.Truncate(value);
        if (value - whole < 0.05f) return whole;
        if (whole + 1 - value < 0.001f) return whole + 1;
        return value;
    }

    // ---- losing ----

    public void startGameOver()
    {
        if (gameOverStarted || _currentState == State.Win) return;
        gameOverStarted = true;
        Schedule(nameof(finishGameOver), GameTuning.Of(Engine).Pace.LossDelaySeconds);
        if (!isChallenge) Analytics?.ProgressionEvent(ProgressionStatus.Fail, LevelName());
        RewardedWatchedInLevel = false;
    }

    /// <summary>A loss pending when its level is unloaded (a restart during the fade) must not fail the next one.</summary>
    private void DropPendingGameOver()
    {
        if (!gameOverStarted) return;
        CancelScheduled(nameof(finishGameOver));
        gameOverStarted = false;
    }

    public void finishGameOver()
    {
        gameOverStarted = false;
        if (_currentState == State.Win)
        {
            // The level was won (and paid) inside the half second; a loss must not be shown over it.
            Engine.Log.Info("GAME OVER IGNORED: LEVEL ALREADY WON");
            return;
        }
        SetState(State.Fail);
        Haptic(HapticKind.Failure);
        Facade?.LevelFailStat(levelIndex);
    }
}
