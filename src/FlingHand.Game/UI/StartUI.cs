using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI;

/// <summary>
/// The title overlay: shop button, level progress or the task title, the keys held, and the
/// publisher's push view while the title is up.
/// </summary>
public class StartUI : Component
{
    public SceneObject? exitPanel;
    public SceneObject? pushObject;
    public UiButton? m_btnShop;
    public SceneObject? m_levelProgress;
    public UiText? m_taskTile;
    public List<SceneObject> keys = new();

    /// <summary>Opens the settings panel (the title's gear button).</summary>
    public UiButton? btnSettings;
    public SettingPanel? settingPanel;

    protected override void OnCreated()
    {
        m_btnShop?.Clicked.Subscribe(() => GameManager.Instance?.OpenShop());
        btnSettings?.Clicked.Subscribe(() => settingPanel?.OnOpen());
        // A super power, an ended task and a tutorial pause do not outlive the title.
        GlobalDate.openSuperisePower = false;
        GlobalDate.taskEnd = false;
        GlobalDate.isTuto = false;
    }

    protected override void OnActivated()
    {
        ActivationPushItem(true);
        var gm = GameManager.Instance;
        bool task = gm?.level != null && gm.level.isTask;
        m_levelProgress?.SetEnabled(!task);
        if (m_taskTile != null)
        {
            m_taskTile.Text = GameTexts.Of(Engine).Get(TextIds.TaskTitle);
            m_taskTile.Object.SetEnabled(task);
        }
        int held = gm?.keys ?? 0;
        for (int i = 0; i < keys.Count; i++) keys[i]?.SetEnabled(i < held);
    }

    protected override void OnDeactivated() => ActivationPushItem(false);

    /// <summary>Asks the facade to show (true) or hide (false) the push view; calls come in balanced pairs.</summary>
    public void ActivationPushItem(bool enabled)
    {
        var ads = NativeAdManger.Current;
        if (ads == null) return;
        if (enabled) ads.OpenPushView();
        else ads.ClosePushView();
    }

    public void OpenGm() => GameManager.Instance?.DebugMenu();
}
