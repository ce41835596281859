using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Items;

/// <summary>
/// One super power of the panel: locked until its counter reaches <see cref="unlockTarget"/>, then
/// selectable; the chosen one cannot be switched off, only replaced (the toggles form one group).
/// </summary>
public class SuperisePowerItem : Component
{
    public UiToggle? m_toggle;
    public SceneObject? m_select;
    public SceneObject? m_lock;
    public UiText? unLockText;
    public int unlockTarget;
    public int powerState;
    public bool isLock;

    /// <summary>Shown while unlocked and not chosen (optional).</summary>
    public SceneObject? m_choose;

    /// <summary>The counter a power is unlocked by: levels reached, hands owned, best basket score.</summary>
    public static int Counter(GameManager gm, int power) => power switch
    {
        1 => gm.levelIndex + 1,
        2 => gm.getUnlockSKinCount(),
        3 => gm.historyScorce,
        _ => 0,
    };

    protected override void OnCreated()
    {
        m_toggle?.ValueChanged.Subscribe(OnToggleChanged);
        var gm = GameManager.Instance;
        int v = gm == null ? 0 : Counter(gm, powerState);
        isLock = v < unlockTarget;
        if (m_toggle != null)
        {
            m_toggle.Interactable = !isLock;
            bool on = !isLock && gm != null && (gm.powerState == powerState || gm.powerState == 0);
            // A change of value runs the listener: with no power chosen, the first unlocked one chooses itself.
            if (m_toggle.IsOn != on) m_toggle.IsOn = on;
            else OnClickToggle(on);
        }
        m_lock?.SetEnabled(isLock);
        if (unLockText != null)
            unLockText.Text = "(" + Math.Min(v, unlockTarget).ToString(CultureInfo.InvariantCulture) + "/" + unlockTarget.ToString(CultureInfo.InvariantCulture) + ")";
    }

    private void OnToggleChanged() => OnClickToggle(m_toggle?.IsOn ?? false);

    public void OnClickToggle(bool isOn)
    {
        m_select?.SetEnabled(isOn);
        m_choose?.SetEnabled(!isOn && !isLock);
        if (m_toggle != null) m_toggle.Interactable = !isOn && !isLock;
        if (!isOn) return;
        if (GameManager.Instance is { } gm && gm.powerState != powerState)
        {
            gm.Progress.StorePowerState(powerState);
            UiSound.PlayClick();
            // The HUD was set up with the scene; the level about to start uses the new choice.
            Engine.Objects.FindComponent<InGameUI>()?.ShowPowerButton();
        }
    }
}
