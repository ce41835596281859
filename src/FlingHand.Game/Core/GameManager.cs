using FlingHand.Game.Core.Performance;
using FlingHand.Game.Core.Progress;
using FlingHand.Game.Core.Startup;
using System.Globalization;
using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Game.Tuning;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;
using FlingHand.Game.Gameplay.Spawners;

namespace FlingHand.Game.Core;

/// <summary>
/// The one long-lived game controller: game state and its event, the judgement of the running
/// level on its announcements (Judging), scene changes with their fade (Scenes), slow-motion
/// recovery, haptics and the design's progress operations (Progress) over the progress store.
/// The frame-rate meter is the <see cref="Performance"/> governor, the pointer tests the
/// <see cref="PointerRouter"/>. Every other component reaches it through <see cref="Instance"/>.
/// </summary>
public partial class GameManager : Component
{
    public const int VERSION_NUMBER = 122;

    /// <summary>The Chinese edition, of the running game (see <see cref="GameSession.ZhVersion"/>).</summary>
    public static bool ZH_VERSION
    {
        get => GameSession.Current?.ZhVersion ?? true;
        set { if (GameSession.Current is { } s) s.ZhVersion = value; }
    }

    /// <summary>Set by the level test runner: true while it simulates taps.</summary>
    public static Func<bool>? FakeClickingProbe
    {
        get => GameSession.Current?.FakeClickingProbe;
        set { if (GameSession.Current is { } s) s.FakeClickingProbe = value; }
    }

    /// <summary>The controller of the running game.</summary>
    public static GameManager? Instance => GameSession.Current?.Manager is { } gm && Component.IsAlive(gm) ? gm : null;

    /// <summary>This controller's game.</summary>
    public GameSession Session => GameSession.Of(Engine);

    /// <summary>The player's saved progress; its one writer (see its save policy).</summary>
    public PlayerProgress Progress { get; } = new();

    /// <summary>The frame-rate meter, render scale and graphics mode.</summary>
    public PerformanceGovernor Performance { get; } = new();

    public State showState = State.Menu;
    public ObjectTemplate[] Levels = Array.Empty<ObjectTemplate>();
    public ObjectTemplate? overrideLevel;
    public bool water;
    /// <summary>A debug switch the debug menu shows; nothing else reads it.</summary>
    public bool instantKill;
    /// <summary>Authored with the scene, not consulted (the facade fades between scenes).</summary>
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
    public bool lowGraphicsMode { get => Performance.LowGraphicsMode; set => Performance.LowGraphicsMode = value; }
    public bool haptics = true;
    public int levelIndex { get => Progress.LevelIndex; set => Progress.LevelIndex = value; }
    public int taskLevelIndex { get => Progress.TaskLevelIndex; set => Progress.TaskLevelIndex = value; }
    /// <summary>Kept for the scene data; not consulted.</summary>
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
    /// <summary>Kept for the scene data; not consulted.</summary>
    public bool AdvertyEnabled;
    public float unlockLevel { get => Progress.UnlockLevel; set => Progress.UnlockLevel = value; }
    public DateTime challengeTime { get => Progress.ChallengeDay; set => Progress.ChallengeDay = value; }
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
    public bool dynamicPerformance { get => Performance.DynamicPerformance; set => Performance.DynamicPerformance = value; }
    public bool isTestScene;
    public bool ShowDebugInfo;
    public bool gameOverStarted;
    public int frameCount { get => Performance.FrameCount; set => Performance.FrameCount = value; }
    public float dt { get => Performance.WindowSeconds; set => Performance.WindowSeconds = value; }
    public float fps { get => Performance.Fps; set => Performance.Fps = value; }
    public float updateRate { get => Performance.UpdateRate; set => Performance.UpdateRate = value; }
    public int interstitialMinLevel = 2;
    public bool isChallenge;
    public int coins { get => Progress.Coins; set => Progress.Coins = value; }
    public int keys { get => Progress.Keys; set => Progress.Keys = value; }
    public bool showAds = true;
    public bool hideUI;
    public bool RewardedWatchedInLevel;
    public bool RewardedWatchedOnTitle;
    /// <summary>Kept for the scene data; not consulted (the beam takes the skin's colour).</summary>
    public Vector4 rayColor = new(1, 1, 1, 1);
    public LocaleManager? localeManager;
    public string? localeJson;
    public int historyScorce { get => Progress.HistoryScore; set => Progress.HistoryScore = value; }
    public int coinsAtLastComplete;
    public bool playerBoughtBomb => Progress.BoughtBomb;
    public int powerEnergy { get => Progress.PowerEnergy; set => Progress.PowerEnergy = value; }
    public int powerState { get => Progress.PowerState; set => Progress.PowerState = value; }
    /// <summary>Kept for the scene data; not consulted (see <see cref="PointerRouter"/>).</summary>
    public bool clickUI;
    public int chargeAbilityForce { get => Progress.AbilityForce; set => Progress.AbilityForce = value; }
    public int chargeAbilitySpeed { get => Progress.AbilitySpeed; set => Progress.AbilitySpeed = value; }
    public int abilityMinLevel = 4;
    public int PRICING_BOMB_START = 50;
    public int PRICING_BOMB_INCREASE = 25;
    public int PRICING_UPGRADE_START = 50;
    public int PRICING_UPGRADE_INCREASE = 50;
    public int bombPrice = 25;
    public float lastInterstitialTime;
    /// <summary>Kept for the scene data; not consulted (the publisher settings cap interstitials).</summary>
    public float InterstitalCapSeconds = 30;
    public ObjectTemplate? EnemySpawnEffect;
    public ObjectTemplate? FullyChargedEffect;
    public ObjectTemplate? AbilityUpgradeEffect;
    public bool rewardedReady;
    public float lastRewardedCheck = -1;

    private State _currentState = State.Menu;

    public State currentState => _currentState;

    private IAnalyticsService? Analytics => Engine.Services.Get<IAnalyticsService>();
    private IAdFacade? Facade => Session.AdFacade;
    private float Now => (float)Engine.Clock.Time;

    // ---- lifecycle ----

    protected override void OnCreated() => LoadProgress();

    protected override void OnFirstFrame()
    {
        if (Analytics is { } analytics) analytics.RemoteConfigUpdated.Subscribe(updateRemoteConfig);
        updateRemoteConfig();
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
        _bannerPending = false;
        facade.OpenBanner();
    }

    protected override void OnDestroyed()
    {
        bool holder = ReferenceEquals(Session.Manager, this);
        if (holder) Engine.SceneUnloaded -= DropPendingGameOver;
        Analytics?.RemoteConfigUpdated.Unsubscribe(updateRemoteConfig);
        if (holder) Session.Manager = null;
    }

    // ---- state ----

    public void SetState(State state)
    {
        if (state == _currentState) return;
        if (state == State.Playing && level != null && level.isTask)
        {
            taskLevelIndex = Limits.Add(StoredKeys.TaskLevelIndex, taskLevelIndex, 1);
            Save();
        }
        _currentState = state;
        showState = state;
        // A level decided before play started (or while a loss was pending) is judged on entering play.
        if (state == State.Playing) _judgementPending = true;
        OnStateChange.Invoke(this, static (self, e) => self.Engine.Log.Error($"OnStateChange listener failed: {e}"));
    }

    // ---- per frame ----

    protected override void OnFrame()
    {
        OpenBannerOnceFacadeExists();
        if (_currentState == State.Start) CheckStartOfPlay();
        if (_judgementPending && _currentState == State.Playing && IsAlive(level)) JudgeLevel();
        RecoverTimeScale();
        MeasureFrameRate();
    }

    private void CheckStartOfPlay()
    {
        bool fake = Session.FakeClickingProbe?.Invoke() ?? false;
        bool tap = (Engine.Input.PrimaryPressed && !isMousePositionOverUI()) || fake;
        if (!tap || (isMousePositionOver2DCollider() && !fake)) return;
        if (!isChallenge) Analytics?.ProgressionEvent(ProgressionStatus.Start, LevelName());
        SetState(State.Playing);
        Facade?.LevelEnterStat(levelIndex);
    }

    private string LevelName() => "level_" + (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

    private void RecoverTimeScale()
    {
        var clock = Engine.Clock;
        if (clock.TimeScale >= 1 || GlobalDate.isTuto || (Facade?.IsExitPanelActive ?? false)) return;
        // On real time: slow motion must not slow its own recovery. Summed steps fall a hair short of 1
        // in single precision; snap instead of a stray extra frame.
        float next = clock.TimeScale + Rates.Step(GameTuning.Of(Engine).Pace.SlowMotionRecoveryPerSecond, clock.RealDeltaTime);
        clock.TimeScale = next > 1 - 0.001f ? 1 : next;
    }

    private void MeasureFrameRate() => Performance.Frame(Engine.Clock.RealDeltaTime, Engine.RenderOptions());

    // ---- services ----

    public void Haptic(HapticKind type)
    {
        if (haptics) Engine.Services.Get<IHaptics>()?.Play(type);
    }

    public void toggleHaptics()
    {
        Engine.Log.Info("toggleHaptics");
        haptics = !haptics;
        Progress.SetHaptics(haptics);
        if (Engine.Services.Get<IHaptics>() is { } h) h.Enabled = haptics;
        Engine.Log.Info("Haptics:" + (haptics ? "True" : "False"));
    }

    public void ShortSlowMo() => Engine.Clock.TimeScale = GameTuning.Of(Engine).Pace.SlowMotionScale;

    public bool isRewardedAdReady()
    {
        if (Now - lastRewardedCheck > 0.75f) lastRewardedCheck = Now;
        return rewardedReady;
    }

    /// <summary>The platform's leaderboard page; the desktop has none.</summary>
    public void GameCenter() { }

    public string fixText(string input) => localeManager?.fixText(input, false) ?? input;

    public string getText(string id) => localeManager?.getText(id, false) ?? "";

    // ---- pointer tests ----

    /// <summary>On the desktop: while the primary button is held, whether the pointer is over the interface.</summary>
    public bool isMousePositionOverUI() =>
        Engine.Input.PrimaryHeld && IsPointerOverUiElement(Engine.Input.PointerPosition);

    public bool IsPointerOverUiElement(Vector2 position) => PointerRouter.Of(Engine).OverInterface(position);

    /// <summary>Whether the pointer lies on an in-world button (see <see cref="PointerRouter"/>).</summary>
    public bool isMousePositionOver2DCollider() => PointerRouter.Of(Engine).WorldButtonAt(Engine.Input.PointerPosition) != null;

    // ---- level actions ----

    /// <summary>The skip-level reward: everything left to kill in the level dies, spawners stop.</summary>
    public void SkipLevel()
    {
        if (level == null) return;
        // Hidden segments are included: their enemies count towards the level's total.
        foreach (var e in level.FindComponentsDownward<ILevelEnemy>(includeInactive: true)) e.DieNow();
        foreach (var sp in level.FindComponentsDownward<EnemySpawner>(includeInactive: true)) sp.Enabled = false;
    }

    public void MagicFinger()
    {
        if (powerEnergy < 100) return;
        powerEnergy = 0;
        SaveSuperPowerEnergy();
        if (powerState is 1 or 2)
        {
            if (GlobalDate.openSuperisePower) PopTip(GameTexts.Of(Engine).Get(TextIds.TipSuperPowerOn));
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
        if (Facade is { } f) f.PopTip(text);
        else Engine.Log.Info("TIP: " + text);
    }
}
