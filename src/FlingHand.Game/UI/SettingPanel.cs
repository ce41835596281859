/*
 * Loads the sound, vibration and graphics choices, applies them to the running game and writes
 * changes back. GetPrefs runs at creation, pushing the stored values into the toggles, the master
 * volume, the haptics service and the render options; OnFirstFrame then connects the controls to
 * their handlers. Each switch handler updates the toggle, the live effect and the stored value
 * together. The switches go through the session's PlayerProgress when a manager exists and
 * straight to the store otherwise, while the quality always uses the store. OnOpen and OnClose
 * show and hide the panel and switch the start screen's push item the opposite way.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Core.Progress;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Runtime.Audio;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI;

/// <summary>
/// The settings panel: sound and vibration switches (stored under "sound" and "haptic"), the
/// privacy policy and user agreement pages, and the feedback contact on the VIVO channel.
/// </summary>
public class SettingPanel : Component
{
    public StartUI? startUI;
    public UiToggle? tgl_sound;
    public UiToggle? tgl_vibrator;
    public UiButton? btn_yszc;
    public UiButton? btn_yhfk;
    public UiButton? btn_yhxy;

    /// <summary>The game's own copy of the two pages, shown when no browser opens them.</summary>
    public DocumentPanel? documents;
    public UiText? m_vivoEmail;
    /// <summary>
    /// 1 when vibration is on, 0 when off; ApplyHaptics passes it on, so set it before calling
    /// that.
    /// </summary>
    public int taptic;
    public int sound;
    /// <summary>
    /// Kept as the opposite of sound and copied to GlobalDate.soundMute whenever either changes
    /// here.
    /// </summary>
    public bool soundMute;

    /// <summary>The panel itself; this component stays on an active object so its start-up runs with the scene.</summary>
    public SceneObject? panel;
    public UiButton? btn_close;

    /// <summary>Steps through the graphics qualities (stored under "graphicsQuality").</summary>
    public UiButton? btn_quality;

    /// <summary>The choice after <paramref name="quality"/>: automatic, high, medium, low, and round again.</summary>
    public static GraphicsQuality NextQuality(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Auto => GraphicsQuality.High,
        GraphicsQuality.High => GraphicsQuality.Medium,
        GraphicsQuality.Medium => GraphicsQuality.Low,
        _ => GraphicsQuality.Auto,
    };

    public static string QualityLabel(GameTexts texts, GraphicsQuality quality) => texts.Get(quality switch
    {
        GraphicsQuality.High => TextIds.QualityHigh,
        GraphicsQuality.Medium => TextIds.QualityMedium,
        GraphicsQuality.Low => TextIds.QualityLow,
        _ => TextIds.QualityAuto,
    });

    protected override void OnCreated() => GetPrefs();

    protected override void OnFirstFrame()
    {
        btn_yszc?.Clicked.Subscribe(OpenPrivacyPolicy);
        btn_yhxy?.Clicked.Subscribe(OpenUserAgreementByWeb);
        btn_close?.Clicked.Subscribe(OnClose);
        // The address is read at the tap, so the tip shows what OnOpen last put in the text, or an
        // empty one when there is no text object.
        btn_yhfk?.Clicked.Subscribe(() => NativeAdManger.Current?.PopTip(GameTexts.Of(Engine).Format(TextIds.FeedbackEmail, m_vivoEmail?.Text ?? "")));
        tgl_sound?.ValueChanged.Subscribe(() => OnChangeSounde(tgl_sound.IsOn));
        tgl_vibrator?.ValueChanged.Subscribe(() => OnChangeVibrator(tgl_vibrator.IsOn));
        btn_quality?.Clicked.Subscribe(OnNextQuality);
        ShowQuality();
    }

    public void GetPrefs()
    {
        var progress = Progress;
        // Live progress wins over the store, which is read only when there is no manager yet; the
        // result becomes 1 or 0.
        sound = (progress?.SoundOn ?? PlayerProgress.ReadSwitch(Engine.Store, StoredKeys.Sound)) ? 1 : 0;
        taptic = (progress?.HapticsOn ?? PlayerProgress.ReadSwitch(Engine.Store, StoredKeys.Haptic)) ? 1 : 0;
        // Set without notifying, because the change handler would play a click and write the value
        // just read back to storage.
        tgl_vibrator?.SetIsOnWithoutNotify(taptic == 1);
        ApplyHaptics();
        soundMute = sound != 1;
        SetListenerVolume(soundMute ? 0 : 1);
        tgl_sound?.SetIsOnWithoutNotify(!soundMute);
        GlobalDate.soundMute = soundMute;
        ApplyStoredQuality();
    }

    /// <summary>The stored quality, unless the command line chose one for this run; an unknown text means automatic.</summary>
    private void ApplyStoredQuality()
    {
        var options = Engine.RenderOptions();
        // A locked quality leaves before the store is read, so the stored choice neither replaces
        // it nor is altered.
        if (options.QualityLocked) return;
        string text = Engine.Store.GetString(StoredKeys.GraphicsQuality);
        // An empty text is simply a choice not made yet and gives no warning; only a non-empty
        // text that fails to parse does.
        if (!RenderQuality.TryParse(text, out var quality) && !string.IsNullOrEmpty(text))
            Engine.Log.Warning($"settings: {StoredKeys.GraphicsQuality} '{text}' is not a quality; automatic is used");
        // The same choice again (a new level, a reloaded scene) keeps what the governor has reached.
        if (quality != options.Quality) SetQuality(options, quality);
    }

    private void SetQuality(RenderOptions options, GraphicsQuality quality)
    {
        options.Quality = quality;
        // With the levers locked the choice is still recorded, so the label follows it, but the
        // render settings and lowGraphicsMode stay as they are.
        if (options.LeversLocked) return;
        // Automatic starts from full detail and steps down from there as the frame rate asks.
        RenderQuality.Apply(options, quality);
        // Cleared for every quality, Low included, so a reduction made under the former choice
        // does not carry over.
        if (GameManager.Instance is { } gm) gm.lowGraphicsMode = false;
    }

    public void OnNextQuality()
    {
        UiSound.PlayClick();
        var options = Engine.RenderOptions();
        var next = NextQuality(options.Quality);
        SetQuality(options, next);
        // Under a locked quality the button still steps the current run, but the store keeps its
        // earlier choice for later runs. For example, locked at High, a tap gives Medium now and
        // saves nothing.
        if (!options.QualityLocked)
        {
            Engine.Store.SetString(StoredKeys.GraphicsQuality, RenderQuality.Name(next));
            Engine.Store.Flush();
        }
        ShowQuality();
    }

    private void ShowQuality()
    {
        // The label is looked up beneath the button each time; without a button or a text under it
        // nothing is shown.
        if (btn_quality?.Object.FindComponentDownward<UiText>() is { } label) label.Text = QualityLabel(GameTexts.Of(Engine), Engine.RenderOptions().Quality);
    }

    public void OnChangeVibrator(bool value)
    {
        UiSound.PlayClick();
        tgl_vibrator?.SetIsOnWithoutNotify(value);
        // Read back from the toggle after setting it, with the passed value used only when no
        // toggle is assigned.
        taptic = (tgl_vibrator?.IsOn ?? value) ? 1 : 0;
        if (Progress is { } progress) progress.SetHaptics(taptic == 1);
        else PlayerProgress.StoreSwitch(Engine.Store, StoredKeys.Haptic, taptic == 1);
        ApplyHaptics();
    }

    public void OnChangeSounde(bool value)
    {
        UiSound.PlayClick();
        // Moves the toggle for callers other than the toggle itself, without raising ValueChanged
        // and so re-entering this method.
        tgl_sound?.SetIsOnWithoutNotify(value);
        SetListenerVolume(value ? 1 : 0);
        sound = value ? 1 : 0;
        if (Progress is { } progress) progress.SetSound(value);
        else PlayerProgress.StoreSwitch(Engine.Store, StoredKeys.Sound, value);
        soundMute = !value;
        GlobalDate.soundMute = soundMute;
    }

    public void OpenPrivacyPolicy()
    {
        UiSound.PlayClick();
        // Comparing with true covers both a missing service and one that reports it did not open
        // the page; either way the built-in copy is shown.
        if (Engine.Services.Get<IPublisherService>()?.OpenPrivacyPolicy() != true) documents?.Open(DocumentPanel.PrivacyPolicy);
    }

    public void OpenUserAgreementByWeb()
    {
        UiSound.PlayClick();
        if (Engine.Services.Get<IPublisherService>()?.OpenUserAgreement() != true) documents?.Open(DocumentPanel.UserAgreement);
    }

    public void OnOpen()
    {
        UiSound.PlayClick();
        btn_yhfk?.Object.SetEnabled(GlobalDate.gameChannel == GlobalDate.Channel.VIVO);
        // Fetched at each opening, since the feedback tip takes its address from this text.
        if (m_vivoEmail != null) m_vivoEmail.Text = Engine.Services.Get<IPublisherService>()?.GetConfigValue("Email") ?? "";
        (panel ?? Object).SetEnabled(true);
        startUI?.ActivationPushItem(false);
    }

    public void OnClose()
    {
        UiSound.PlayClick();
        (panel ?? Object).SetEnabled(false);
        startUI?.ActivationPushItem(true);
    }

    public bool IsOpen => panel != null && panel.EnabledSelf;

    private void ApplyHaptics()
    {
        bool on = taptic == 1;
        // The manager's flag and the device service are set together, and either may be absent.
        if (GameManager.Instance is { } gm) gm.haptics = on;
        if (Engine.Services.Get<IHaptics>() is { } h) h.Enabled = on;
    }

    /// <summary>
    /// Looked up on each use, so a manager that appears after creation is picked up; null sends
    /// callers to the store.
    /// </summary>
    private PlayerProgress? Progress => GameSession.Of(Engine).Manager?.Progress;

    private void SetListenerVolume(float volume) => Engine.Audio().MasterVolume = volume;
}
