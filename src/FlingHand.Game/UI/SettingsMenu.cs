/*
 * Slides between a resting X position and an offset one when the settings button is pressed, and
 * while open mirrors the manager's haptics flag in a tint.
 */
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tweening;

namespace FlingHand.Game.UI;

/// <summary>A slide-out settings drawer of the international edition; the Chinese edition and Android hide it.</summary>
public class SettingsMenu : Component
{
    public bool expanded;
    public SimpleButton? settingsButton;
    public float startX;
    public SceneObject? hapticsOffTint;

    protected override void OnFirstFrame()
    {
        if (OperatingSystem.IsAndroid() || GameManager.ZH_VERSION)
        {
            // Returning here also skips the subscription, so the settings button does not drive a
            // hidden drawer.
            Object.SetEnabled(false);
            return;
        }
        settingsButton?.onMouseDown.Subscribe(Toggle);
        startX = Transform.Position.X;
    }

    public void Toggle()
    {
        if (expanded) collapse();
        else expand();
    }

    public void expand()
    {
        expanded = true;
        if (OperatingSystem.IsAndroid()) Transform.MoveXTo(startX + 1.35f, 0.35f);
        else Transform.LocalMoveXTo(startX + 2.55f, 0.35f);
    }

    public void collapse()
    {
        expanded = false;
        Transform.LocalMoveXTo(startX, 0.35f);
    }

    public void toggleHaptics() => GameManager.Instance?.toggleHaptics();

    protected override void OnFrame()
    {
        // The tint is refreshed only while the drawer is open; a missing manager counts as haptics
        // on, so the tint is then off.
        if (!expanded || hapticsOffTint == null) return;
        bool off = !(GameManager.Instance?.haptics ?? true);
        if (hapticsOffTint.EnabledSelf != off) hapticsOffTint.SetEnabled(off);
    }
}
