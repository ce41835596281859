/*
 * Runs the in-level panel: OnFirstFrame sets it up from the current level and binds the buttons,
 * then OnFrame refreshes the energy fill and runs the task countdown. The countdown ticks only
 * while startTask is set, and running out clears that flag and reports the end to the level. Early
 * task levels open with the clock's time scale at 0, and StartGame must be called to set it back
 * to 1. The power press and the energy refresh are linked through GlobalDate.openSuperisePower,
 * which pauses the refresh while it is set.
 */
using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Game.Tuning;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI;

/// <summary>
/// The main HUD panel: skip and restart buttons, the super-power button with its energy fill, the
/// goal line and countdown of task levels, and the tutorial hints of the first levels.
/// </summary>
public class InGameUI : Component
{
    public UiButton? btnSkip;
    public UiButton? btnRestart;
    public UiButton? btnPower;
    public SceneObject? tutorial;
    public UiText? tutorialText;
    public SceneObject? m_powerEff;
    public UiImage? m_powerIcon;
    public UiImage? m_powerEnergy;
    public List<UiSprite> _sprites = new();
    public UiText? m_taskTile;
    public UiText? taskCountdown;
    public SceneObject? taskObjCountdown;
    public SceneObject? tutoHistorge;
    public SceneObject? tutoGem;
    public float timeCoutDown;
    public bool startTask;
    /// <summary>
    /// Last energy fraction written by OnFrame, kept so that the fill is touched only when the
    /// energy changes.
    /// </summary>
    public float percent;

    /// <summary>The buttons of the task tutorial panels (bound to <see cref="StartGame"/>).</summary>
    public List<UiButton> tutoStartButtons = new();

    protected override void OnFirstFrame()
    {
        // Cleared first because OnFrame skips the energy fill while this flag is set.
        GlobalDate.openSuperisePower = false;
        var texts = GameTexts.Of(Engine);
        var gm = GameManager.Instance;
        var level = gm?.level;
        bool isTask = level != null && level.isTask;
        bool isHostage = level != null && level.isHostage;
        // Decided here, not at creation: the HUD is built before the scene controller creates the level.
        var pace = GameTuning.Of(Engine).Pace;
        // A level without a task gets the gem time too, but its clock stays hidden and never runs
        // because startTask is false.
        timeCoutDown = isHostage ? pace.HostageTaskSeconds : pace.GemTaskSeconds;
        ShowCountdown();
        if (m_taskTile != null) m_taskTile.Text = texts.Get(isHostage ? TextIds.HostageGoal : TextIds.GemGoal);

        ShowPowerButton();

        startTask = isTask;
        taskObjCountdown?.SetEnabled(isTask);
        m_taskTile?.Object.SetEnabled(isTask);

        btnSkip?.Clicked.Subscribe(OnClickSkipLevel);
        btnRestart?.Clicked.Subscribe(OnClickRestartLevel);
        btnPower?.Clicked.Subscribe(OnPressPower);
        foreach (var b in tutoStartButtons) b.Clicked.Subscribe(StartGame);
        m_powerEff?.SetEnabled(false);

        var ads = NativeAdManger.Current;
        // Readiness of the video is sampled once here, so the button does not appear later if a
        // video becomes ready during the level.
        btnSkip?.Object.SetEnabled((ads?.IsAdReady(AdPlacements.Pass) ?? false) && !isTask);

        int levelIndex = gm?.levelIndex ?? 0;
        tutorial?.SetEnabled(levelIndex < 3);
        // The flag is used up below, so this hint shows once per setting of it; it also overrides
        // the level limit just applied.
        if (gm != null && gm.firstUnlockBoom)
        {
            if (tutorialText != null) tutorialText.Text = texts.Get(TextIds.BombHint);
            tutorial?.SetEnabled(true);
            gm.firstUnlockBoom = false;
        }
        else if (levelIndex == 4 && gm?.playerItem != null && gm.playerItem.level >= 1)
        {
            if (tutorialText != null) tutorialText.Text = texts.Get(TextIds.BombHint);
            tutorial?.SetEnabled(true);
        }

        // isTask can be true only when gm and its level exist, which is what makes the
        // null-forgiving access hold.
        if (isTask && gm!.taskLevelIndex <= 2)
        {
            GlobalDate.isTuto = true;
            if (isHostage) tutoHistorge?.SetEnabled(true);
            else tutoGem?.SetEnabled(true);
            Engine.Clock.TimeScale = 0;
        }
    }

    /// <summary>Shows the power button with the chosen power's icon (again when the title's panel changes the choice).</summary>
    public void ShowPowerButton()
    {
        var gm = GameManager.Instance;
        int powerState = gm?.powerState ?? 0;
        if (m_powerEnergy != null) m_powerEnergy.FillFraction = (gm?.powerEnergy ?? 0) / 100f;
        // powerState counts from 1, with 0 meaning no power, so state 2 takes _sprites[1]; a state
        // beyond the list keeps the current icon.
        if (powerState > 0 && m_powerIcon != null && powerState - 1 < _sprites.Count) m_powerIcon.Sprite = _sprites[powerState - 1];
        btnPower?.Object.SetEnabled(powerState > 0);
    }

    /// <summary>Ends the task tutorial pause (the tutorial panels' button).</summary>
    public void StartGame()
    {
        GlobalDate.isTuto = false;
        Engine.Clock.TimeScale = 1;
        tutoHistorge?.SetEnabled(false);
        tutoGem?.SetEnabled(false);
    }

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (gm != null && gm.powerState != 0 && !GlobalDate.openSuperisePower)
        {
            float fraction = gm.powerEnergy / 100f;
            if (fraction != percent)
            {
                percent = fraction;
                if (m_powerEnergy != null) m_powerEnergy.FillFraction = fraction;
            }
        }

        // The task's clock starts with play, not while the title waits for the first tap.
        if (!startTask || gm?.currentState == State.Start) return;
        timeCoutDown -= Engine.Clock.FrameDeltaTime;
        ShowCountdown();
        if (timeCoutDown > 0) return;
        // Cleared before the level is told, so time-up is reported only once.
        startTask = false;
        // With no living level to take the call, the end is recorded in the shared flag instead.
        if (gm?.level is { } level && Component.IsAlive(level)) level.TimeUp();
        else GlobalDate.taskEnd = true;
        // A long last frame can leave the time at -1.5, which ShowCountdown would have written as
        // -1.
        if (taskCountdown != null) taskCountdown.Text = "0";
        taskObjCountdown?.SetEnabled(false);
    }

    private void ShowCountdown()
    {
        // Rounds up, so 0.2 seconds left still reads 1 and 0 appears only when time is out.
        if (taskCountdown != null) taskCountdown.Text = ((int)MathF.Ceiling(timeCoutDown)).ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickSkipLevel()
    {
        UiSound.PlayClick();
        // The skip is handed over as the video's callback, so the press alone does not change the
        // level.
        NativeAdManger.Current?.OpenAd(AdPlacements.Pass, () => GameManager.Instance?.SkipLevel());
    }

    public void OnClickRestartLevel()
    {
        UiSound.PlayClick();
        GameManager.Instance?.RestartLevel();
        NativeAdManger.Current?.OpenPlaqueAd(AdPlacements.RestartGame, 0);
    }

    private void OnPressPower()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.powerEnergy < 100) return;
        gm.MagicFinger();
        Engine.Objects.FindComponent<Gameplay.Items.SuperPowerEffects>()?.Fired(gm.powerState);
        // After firing, only power 3 leaves the button pressable.
        if (btnPower != null) btnPower.Interactable = gm.powerState == 3;
        if (m_powerEnergy != null) m_powerEnergy.FillFraction = 0;
        // Read after MagicFinger, so the effect follows the flag as it stands once the power has
        // fired.
        m_powerEff?.SetEnabled(GlobalDate.openSuperisePower);
    }

    protected override void OnDeactivated() => m_taskTile?.Object.SetEnabled(false);
}
