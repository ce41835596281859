using System.Collections;
using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Routines;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Abilities;

/// <summary>
/// The win screen's bar toward the abilities' unlock level: it shows the share reached before this
/// win, then after a second (or once the ability offer over it is answered) fills to the share
/// reached with it (0→25 %, 25→50 % … with unlock level 4).
/// Hidden past the unlock level and when the abilities are switched off.
/// </summary>
public class AbilityProgressUI : Component
{
    /// <summary>Seconds before the bar moves, and seconds it takes.</summary>
    public const float Delay = 1f;
    public const float Duration = 1f;

    public UiText? percentText;
    /// <summary>The bar's fill; its fraction is the share reached (a full bar is the unlock level).</summary>
    public UiImage? progressRect;

    /// <summary>The share shown now, 0…1.</summary>
    public float Shown { get; private set; }

    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null || !gm.PlayerAbilitiesEnabled || gm.abilityMinLevel < gm.levelIndex)
        {
            Object.SetEnabled(false);
            return;
        }
        Object.SetEnabled(true);
        float min = Math.Max(1, gm.abilityMinLevel);
        float s = Math.Clamp((gm.levelIndex - 1) / min, 0f, 1f);
        float t = Math.Clamp(gm.levelIndex / min, 0f, 1f);
        Show(s);
        Engine.Log.Info("ABILITY:" + s.ToString(CultureInfo.InvariantCulture));
        Engine.Log.Info("ABILITYTARGET:" + t.ToString(CultureInfo.InvariantCulture));
        StartRoutine(Fill(s, t));
    }

    private IEnumerator Fill(float from, float to)
    {
        yield return Wait.Seconds(Delay);
        // The ability offer covers the bar: the bar fills once the player has answered it.
        var offer = Object.Parent?.FindComponentDownward<AbilityUnlockRVTakeOver>(includeInactive: true);
        if (offer != null) yield return Wait.While(() => IsAlive(offer) && offer.Object.EnabledInTree);
        float v = from;
        Engine.Tweens().To(() => v, x => { v = x; Show(x); }, to, Duration).SetTarget(this);
    }

    private void Show(float s)
    {
        Shown = s;
        // Halves round to the even neighbour, as the design's rounding does.
        int percent = (int)Math.Round(s * 100, MidpointRounding.ToEven);
        string label = percent.ToString(CultureInfo.InvariantCulture) + "%";
        if (percentText != null && percentText.Text != label) percentText.Text = label;
        if (progressRect != null) progressRect.FillFraction = s;
    }
}
