/*
 * Drives a level from the starting tap to its win or loss, one judgement per frame. OnCreated
 * loads the progress, OnFirstFrame connects the remote config, and OnFrame then starts play,
 * judges the level, restores the time scale and measures the frame rate. State changes go through
 * SetState, which tells the listeners of OnStateChange. A win takes effect at once, but a loss
 * waits half a second between startGameOver and finishGameOver, with gameOverStarted marking the
 * wait. During that wait the level is still judged and can still be won.
 */
using System.Globalization;
using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Core;

/// <summary>
/// The one long-lived game controller: game state and its event, the per-frame judgement of the
/// running level, scene changes with their fade, the frame-rate meter, slow-motion recovery,
/// haptics, pointer tests and the player's saved progress (loaded once, at creation).
/// Every other component reaches it through <see cref="Instance"/>.
/// </summary>
public partial class GameManager : Component
{
    public const int VERSION_NUMBER = 122;
    public static bool ZH_VERSION = true;

    /// <summary>Set by the level test runner: true while it simulates taps.</summary>
    public static Func<bool>? FakeClickingProbe { get; set; }

    /// <summary>
    /// Set by LoadProgress and cleared by OnDestroyed, in both cases only for the controller that
    /// holds the role.
    /// </summary>
    private static GameManager? _instance;

    /// <summary>
    /// Null once the controller is destroyed or when its engine is not the current one, so callers
    /// have to check for it.
    /// </summary>
    public static GameManager? Instance =>
        Component.IsAlive(_instance) && _instance!.Object.Engine == ActiveEngine.Current ? _instance : null;

    /// <summary>
    /// A copy that SetState keeps equal to the real state; writing it changes nothing in the game
    /// flow.
    /// </summary>
    public State showState = State.Menu;
    public ObjectTemplate[] Levels = Array.Empty<ObjectTemplate>();
    public ObjectTemplate? overrideLevel;
    public bool water;
    public bool instantKill;
    public Transition? TransitionOut;
    public GameEvent OnStateChange = new();
    public GameEvent OnPlayerItemChange = new();
    public GameEvent OnDoubleCoinReward = new();
    public GameEvent OnUnlockSkinReward = new();
    public GameEvent OnUnlockSkinProgressionReward = new();
    public GameEvent OnBuyBombReward = new();
    public GameEvent OnKeyPickup = new();
    public GameEvent OnMoreCoinReward = new();
    public GameEvent OnRewardedClosed = new();
    public GameEvent OnRewardedReward = new();
    public bool lowGraphicsMode;
    public bool haptics = true;
    public int levelIndex;
    public int taskLevelIndex;
    public Level? level;
    public Player? player;
    public bool isLunaBuild;
    public bool iAPInProgress;
    public bool RVFlow;
    public bool RVShop;
    public bool RVProgress;
    public bool PlayerItemsEnabled = true;
    public bool PlayerAbilitiesEnabled;
    public bool CoinsInLevelsEnabled = true;
    public bool KeysInLevelsEnabled;
    public bool GotKeyInLevel;
    public bool AdvertyEnabled;
    public float unlockLevel;
    public DateTime challengeTime = DateTime.Today;
    public LevelTheme? defaultTheme;
    public LevelGroup? LevelGroupA;
    public LevelGroup? LevelGroupB;
    public LevelGroup? LevelGroupC;
    public HandSkin? handSkin;
    public HandSkin? defaultHandSkin;
    public HandSkin? overrideHandSkin;
    public HandSkin[] allSkins = Array.Empty<HandSkin>();
    public HandSkin[] progressSkins = Array.Empty<HandSkin>();
    public HandSkin[] chestSkins = Array.Empty<HandSkin>();
    public List<HandSkin> sortedSkins = new();
    public PlayerItem[] playerItems = Array.Empty<PlayerItem>();
    public PlayerItem? playerItem;
    public bool firstUnlockBoom;
    public bool dynamicPerformance = true;
    public bool isTestScene;
    public bool ShowDebugInfo;
    /// <summary>
    /// True while a loss is waiting to be shown. It absorbs the repeated startGameOver calls that a
    /// dead player causes frame after frame.
    /// </summary>
    public bool gameOverStarted;
    public int frameCount;
    /// <summary>
    /// Seconds gathered in the current measuring window, not the length of one frame.
    /// </summary>
    public float dt;
    public float fps;
    /// <summary>
    /// Measurements per second, not seconds: 1 / 0.25 makes a window of 4 seconds. At zero the
    /// window is infinite and nothing is measured.
    /// </summary>
    public float updateRate = 0.25f;
    public int interstitialMinLevel = 2;
    public bool isChallenge;
    public int coins;
    public int keys;
    public bool showAds = true;
    public bool hideUI;
    public bool RewardedWatchedInLevel;
    public bool RewardedWatchedOnTitle;
    public Vector4 rayColor = new(1, 1, 1, 1);
    public LocaleManager? localeManager;
    public string? localeJson;
    public int historyScorce;
    /// <summary>
    /// The coin total at the last win, taken before that win's reward was added.
    /// </summary>
    public int coinsAtLastComplete;
    public bool playerBoughtBomb;
    public int powerEnergy;
    public int powerState;
    public bool clickUI;
    public int chargeAbilityForce;
    public int chargeAbilitySpeed;
    public int abilityMinLevel = 4;
    public int PRICING_BOMB_START = 50;
    public int PRICING_BOMB_INCREASE = 25;
    public int PRICING_UPGRADE_START = 50;
    public int PRICING_UPGRADE_INCREASE = 50;
    public int bombPrice = 25;
    public float lastInterstitialTime;
    public float InterstitalCapSeconds = 30;
    public ObjectTemplate? EnemySpawnEffect;
    public ObjectTemplate? FullyChargedEffect;
    public ObjectTemplate? AbilityUpgradeEffect;
    public bool rewardedReady;
    public float lastRewardedCheck = -1;

    private State _currentState = State.Menu;

    public State currentState => _currentState;

    private IAnalyticsService? Analytics => Engine.Services.Get<IAnalyticsService>();
    private IAdFacade? Facade => AdFacade.Current;
    private float Now => (float)Engine.Clock.Time;

    // ---- lifecycle ----

    protected override void OnCreated() => LoadProgress();

    protected override void OnFirstFrame()
    {
        // Subscribing comes before the direct call below, which picks up a config that was already
        // ready and would raise no further event.
        if (Analytics is { } analytics) analytics.RemoteConfigUpdated.Subscribe(updateRemoteConfig);
        updateRemoteConfig();
        // A test scene goes straight to play, without a starting tap or a start event.
        if (isTestScene) SetState(State.Playing);
        iAPInProgress = false;
        Engine.Log.Info("GAMEMANAGER START");
        _bannerPending = true;
        OpenBannerOnceFacadeExists();
    }

    // The controller starts in the loader scene; the facade only comes with "Main".
    private bool _bannerPending;

    private void OpenBannerOnceFacadeExists()
    {
        if (!_bannerPending || Facade is not { } facade) return;
        // Cleared before the call, so the banner is opened once although OnFrame comes here every
        // frame.
        _bannerPending = false;
        facade.OpenBanner();
    }

    protected override void OnDestroyed()
    {
        // A duplicate that destroyed itself in LoadProgress never held the role, so it must not
        // clear the first controller's reference. The reference is cleared last because this test
        // needs it too.
        if (ReferenceEquals(_instance, this)) Engine.SceneUnloaded -= DropPendingGameOver;
        Analytics?.RemoteConfigUpdated.Unsubscribe(updateRemoteConfig);
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // ---- state ----

    public void SetState(State state)
    {
        // Repeating the current state raises no event and does not count a task level twice.
        if (state == _currentState) return;
        // A task level counts when play begins, not when it is won, and the save makes that hold
        // even if the player quits halfway.
        if (state == State.Playing && level != null && level.isTask)
        {
            taskLevelIndex = Limits.Add(StoredKeys.TaskLevelIndex, taskLevelIndex, 1);
            Save();
        }
        // Assigned before the event, so listeners that read currentState get the new state.
        _currentState = state;
        showState = state;
        OnStateChange.Invoke(e => Engine.Log.Error($"OnStateChange listener failed: {e}"));
    }

    // ---- per frame ----

    protected override void OnFrame()
    {
        OpenBannerOnceFacadeExists();
        // Checked before the judgement, so the frame that starts play also judges the level.
        if (_currentState == State.Start) CheckStartOfPlay();
        // The alive test covers a missing level as well as a destroyed one; JudgeLevel relies on
        // it and does not check again.
        if (_currentState == State.Playing && Component.IsAlive(level)) JudgeLevel();
        RecoverTimeScale();
        MeasureFrameRate();
    }

    private void CheckStartOfPlay()
    {
        bool fake = FakeClickingProbe?.Invoke() ?? false;
        bool tap = (Engine.Input.PrimaryPressed && !isMousePositionOverUI()) || fake;
        // A real tap on the interface or on an in-world 2D collider belongs to that target and
        // does not start play. A simulated tap skips both pointer tests.
        if (!tap || (isMousePositionOver2DCollider() && !fake)) return;
        if (!isChallenge) Analytics?.ProgressionEvent(ProgressionStatus.Start, LevelName());
        SetState(State.Playing);
        Facade?.LevelEnterStat(levelIndex);
    }

    /// <summary>
    /// Names count from 1 while the index counts from 0: index 0 gives "level_1".
    /// </summary>
    private string LevelName() => "level_" + (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

    private void JudgeLevel()
    {
        var lv = level!;
        if (!lv.isTask)
        {
            // The win is tested before the player's death, so when both fall in one frame the win
            // stands, as startGameOver does nothing in the Win state. With a total of 0 this holds
            // at once, so the census must be filled before play starts.
            if (lv.killedEnemies >= lv.totalEnemies) WinOrdinaryLevel(lv);
            if (player != null && player.isDead) startGameOver();
            return;
        }
        // A hostage level turns the kill rule round: a single kill loses it, and reaching the end
        // of the task without one wins 500 coins.
        if (lv.isHostage)
        {
            if (lv.killedEnemies >= 1)
            {
                Haptic(HapticKind.Success);
                startGameOver();
            }
            else if (GlobalDate.taskEnd)
            {
                Facade?.LevelSueccessStat(levelIndex);
                coins = Limits.Add(StoredKeys.Coins, coins, 500);
                Save();
                Haptic(HapticKind.Success);
                SetState(State.Win);
            }
            return;
        }
        // Tested before the end of the task, so a last gem collected in the final frame still
        // wins.
        if (lv.collectDiamond >= lv.totalDiamond)
        {
            Facade?.LevelSueccessStat(levelIndex);
            Save();
            Haptic(HapticKind.Success);
            coins = Limits.Add(StoredKeys.Coins, coins, 500); // stored by the next save
            SetState(State.Win);
        }
        else if (GlobalDate.taskEnd)
        {
            Haptic(HapticKind.Success);
            startGameOver();
        }
        else if (player != null && player.isDead) startGameOver();
    }

    private void WinOrdinaryLevel(Level lv)
    {
        // Comes before the index moves on, so the event names the level just won.
        if (!isChallenge) Analytics?.ProgressionEvent(ProgressionStatus.Complete, LevelName(), coins - coinsAtLastComplete);
        // The baseline is taken before this level's reward. With 130 coins against a baseline of
        // 100 the event reports 30; a reward of 20 then makes 150, and a next win without pickups
        // reports 20.
        coinsAtLastComplete = coins;
        coins = Limits.Add(StoredKeys.Coins, coins, lv.coinsValue);
        Analytics?.ResourceEvent(ResourceFlow.Source, "coins", lv.coinsValue, "reward", "levelComplete");
        Facade?.LevelSueccessStat(levelIndex);
        levelIndex = Limits.Add(StoredKeys.LevelIndex, levelIndex, 1);
        if (RVProgress) AdvanceUnlockLevel();
        // Saved after the coins, level index and unlock progress have all changed, so that one
        // write holds the whole win.
        Save();
        Haptic(HapticKind.Success);
        RewardedWatchedInLevel = false;
        GotKeyInLevel = false;
        // Comes last: listeners find the new values in place, and leaving Playing stops the level
        // from being judged and paid again.
        SetState(State.Win);
    }

    /// <summary>A third of a skin per win; the sum is snapped so three wins move exactly one unit.</summary>
    private void AdvanceUnlockLevel()
    {
        unlockLevel = Limits.Clamp(StoredKeys.UnlockLevel, unlockLevel + 0.334f);
        float whole = MathF.Truncate(unlockLevel);
        // From 0 the wins give 0.334, 0.668 and 1.002; the last lies 0.002 above 1 and becomes
        // exactly 1, so the excess does not build up.
        if (unlockLevel - whole < 0.05f) unlockLevel = whole;
        Engine.Log.Info("UNLOCKLEVEL:" + unlockLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Adds 0.01 per frame, not per second, so the return from 0.2 takes 80 frames at whatever
    /// frame rate. It pauses during the tutorial and while the exit panel is open.
    /// </summary>
    private void RecoverTimeScale()
    {
        var clock = Engine.Clock;
        if (clock.TimeScale >= 1 || GlobalDate.isTuto || (Facade?.IsExitPanelActive ?? false)) return;
        // Summed hundredths fall a hair short of 1 in single precision; snap instead of a stray 81st frame.
        float next = clock.TimeScale + 0.01f;
        clock.TimeScale = next > 1 - 0.001f ? 1 : next;
    }

    private void MeasureFrameRate()
    {
        frameCount += 1;
        dt += Engine.Clock.FrameDeltaTime;
        float window = 1f / updateRate;
        if (dt <= window) return;
        fps = frameCount / dt;
        frameCount = 0;
        // Only the window is taken off, so the overshoot counts towards the next one. With a 4
        // second window, 201 frames in 4.02 seconds give about 50 fps and leave 0.02 seconds.
        dt -= window;
        AdjustRenderScale();
    }

    private void AdjustRenderScale()
    {
        if (!dynamicPerformance) return;
        // Below 40 fps the scale is a half, from 40 to just under 50 three quarters, and from 50
        // up full. The low graphics flag has its own limit of 30: 35 fps halves the scale without
        // setting it, 28 does both.
        float scale = fps < 40 ? 0.5f : fps < 50 ? 0.75f : 1f;
        lowGraphicsMode = fps < 30;
        Engine.RenderOptions().RenderScale = scale;
    }

    // ---- losing ----

    public void startGameOver()
    {
        if (gameOverStarted || _currentState == State.Win) return;
        gameOverStarted = true;
        // Scheduled under the method's name, the same key DropPendingGameOver uses to cancel it.
        Schedule(nameof(finishGameOver), 0.5f);
        if (!isChallenge) Analytics?.ProgressionEvent(ProgressionStatus.Fail, LevelName());
        RewardedWatchedInLevel = false;
    }

    /// <summary>A loss pending when its level is unloaded (a restart during the fade) must not fail the next one.</summary>
    private void DropPendingGameOver()
    {
        if (!gameOverStarted) return;
        CancelScheduled(nameof(finishGameOver));
        // Without this reset startGameOver would keep returning early and the next level could not
        // be lost.
        gameOverStarted = false;
    }

    public void finishGameOver()
    {
        // Cleared ahead of the test below, so both ways out leave a later loss possible.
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

    // ---- services ----

    public void Haptic(HapticKind type)
    {
        // The player's switch is tested on each call, so callers need not look at it.
        if (haptics) Engine.Services.Get<IHaptics>()?.Play(type);
    }

    public void toggleHaptics()
    {
        Engine.Log.Info("toggleHaptics");
        haptics = !haptics;
        // Stored as 1 or 0, the form LoadProgress compares with 1 when it restores the switch.
        Engine.Store.SetInt(StoredKeys.Haptic, haptics ? 1 : 0);
        if (Engine.Services.Get<IHaptics>() is { } h) h.Enabled = haptics;
        Engine.Log.Info("Haptics:" + (haptics ? "True" : "False"));
    }

    /// <summary>
    /// Nothing has to end the slow motion: RecoverTimeScale brings the speed back frame by frame.
    /// </summary>
    public void ShortSlowMo() => Engine.Clock.TimeScale = 0.2f;

    public bool isRewardedAdReady()
    {
        if (Now - lastRewardedCheck > 0.75f) lastRewardedCheck = Now;
        return rewardedReady;
    }

    public void GameCenter() { }

    /// <summary>
    /// Before the locale manager exists the text comes back unchanged, whereas getText gives an
    /// empty string.
    /// </summary>
    public string fixText(string input) => localeManager?.fixText(input, false) ?? input;

    public string getText(string id) => localeManager?.getText(id, false) ?? "";

    // ---- pointer tests ----

    /// <summary>On the desktop: while the primary button is held, whether the pointer is over the interface.</summary>
    public bool isMousePositionOverUI() =>
        Engine.Input.PrimaryHeld && IsPointerOverUiElement(Engine.Input.PointerPosition);

    public bool IsPointerOverUiElement(Vector2 position)
    {
        var events = UiPointerSystem.Current(Engine);
        // Without an event system the point counts as not over the interface, so a tap goes on to
        // the other tests.
        if (events == null)
        {
            Engine.Log.Error("null EventSystem");
            return false;
        }
        return events.IsPointerOverUiElement(position);
    }

    /// <summary>Whether the pointer, seen by the "UICamera" at depth 10, lies on an in-world 2D collider.</summary>
    public bool isMousePositionOver2DCollider()
    {
        var camera = Engine.Objects.FindTagged(Camera.InterfaceTag)?.GetComponent<Camera>();
        // With no such camera, no collider can be hit and the tap is not held back.
        if (camera == null) return false;
        var pointer = Engine.Input.PointerPosition;
        var world = camera.ScreenToWorld(new Vector3(pointer, 10));
        var point = new Vector2(world.X, world.Y);
        foreach (var collider in Engine.Objects.FindComponents<FlatCollider>())
            if (collider.Enabled && collider.ContainsPoint(point)) return true;
        return false;
    }

    // ---- level actions ----

    /// <summary>The skip-level reward: everything left to kill in the level dies, spawners stop.</summary>
    public void SkipLevel()
    {
        // The state is not changed here; the win follows from JudgeLevel once the kill count
        // reaches the total.
        if (level == null) return;
        // Hidden segments are included: their enemies count towards the level's total.
        foreach (var e in level.FindComponentsDownward<Enemy>(includeInactive: true))
            e.DieWithoutGrace();
        foreach (var s in level.FindComponentsDownward<SpecialEnemy>(includeInactive: true)) s.Die();
        foreach (var sp in level.FindComponentsDownward<EnemySpawner>(includeInactive: true)) sp.Enabled = false;
    }

    public void MagicFinger()
    {
        // Anything short of a full charge does nothing. A full one is emptied and stored before
        // the effect is applied.
        if (powerEnergy < 100) return;
        powerEnergy = 0;
        SaveSuperPowerEnergy();
        // States 1 and 2 only switch a shared flag on, with a tip if it already is. State 3 acts
        // at once, on the enemies still alive.
        if (powerState is 1 or 2)
        {
            if (GlobalDate.openSuperisePower) PopTip("超能力效果已开启！");
            else GlobalDate.openSuperisePower = true;
        }
        else if (powerState == 3 && level != null)
        {
            foreach (var e in level.FindComponentsDownward<Enemy>())
                if (e.isAlive) e.OnSuperisePowerMagicFinger();
        }
    }

    private void PopTip(string text)
    {
        // The facade is absent until the main scene, and until then the tip goes to the log.
        if (Facade is { } f) f.PopTip(text);
        else Engine.Log.Info("TIP: " + text);
    }
}
