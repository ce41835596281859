using System.Globalization;
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Meta;

/// <summary>
/// The level-based unlock meter on the win screen: a bar and a door that swings open toward the next
/// hand's unlock level; reaching it opens the claim screen 2.4 s after the screen appears.
/// </summary>
public class UnlockProgressUI : Component
{
    public const float ShowUnlockDelay = 2.4f;

    /// <summary>The picture of the hand approached (the preview's hand and sleeve in one).</summary>
    public UiImage? handMesh;
    public UiText? percentText;
    public Transform? percentBar;
    public Transform? door;
    public Transform? doorShadow;
    public HandSkin? target;
    public float unlockPercent;
    public float unlockStartPercent;
    public bool willUnlock;
    public UnlockScreen? unlockScreen;
    public ObjectTemplate? unlockScreenPrefab;
    public Transform? continueButtonWinScreen;

    /// <summary>Where the claim screen is created (a canvas above the win screen).</summary>
    public Transform? unlockScreenParent;

    /// <summary>The door's swing in degrees, 0 shut to 70 wide open.</summary>
    public float doorAngle;

    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null || !gm.RVFlow)
        {
            Object.SetEnabled(false);
            return;
        }
        var plan = UnlockPlan.For(gm.levelIndex, Engine.Store.GetInt(StoredKeys.UnlockStartLevel), gm.sortedSkins);
        target = plan.Target;
        unlockPercent = plan.Percent;
        unlockStartPercent = plan.StartPercent;
        willUnlock = plan.WillUnlock;

        if (target != null && target.locked)
        {
            if (handMesh != null) Layout.HandPicture.Paint(handMesh, target);
            if (unlockStartPercent < 0) unlockStartPercent = 0;
            animateIn(1f, 1.25f);
            if (willUnlock)
            {
                continueButtonWinScreen?.Owner.SetEnabled(false);
                Schedule(nameof(showUnlock), ShowUnlockDelay);
            }
        }
        else
        {
            Object.SetEnabled(false);
            willUnlock = false;
        }
    }

    public void animateIn(float time, float delay)
    {
        if (target == null) return;
        float s = unlockStartPercent, e = unlockPercent;
        var tweens = Engine.Tweens();
        if (percentBar != null)
        {
            var bar = percentBar;
            bar.LocalScale = bar.LocalScale with { X = s };
            bar.ScaleXTo(e, time).SetDelay(delay).SetTarget(bar);
        }
        WritePercent(s);
        doorAngle = s * 70f;
        ApplyDoor(s);
        tweens.To(() => unlockStartPercent, v =>
        {
            unlockStartPercent = v;
            WritePercent(v);
        }, e, time).SetDelay(delay).SetTarget(this);
        tweens.To(() => s, v =>
        {
            doorAngle = v * 70f;
            ApplyDoor(v);
        }, e, time).SetDelay(delay).SetEase(Ease.OutBack).SetTarget(this);
    }

    // Seen from the front, a door swinging about its top edge shows less of its height; its shadow shrinks with it.
    private void ApplyDoor(float progress)
    {
        if (door != null) door.LocalScale = new Vector3(1f, MathF.Max(0.05f, MathF.Cos(doorAngle * MathF.PI / 180f)), 1f);
        if (doorShadow != null) doorShadow.LocalScale = new Vector3(1f, 1f - progress * 0.25f, 1f);
    }

    private void WritePercent(float value)
    {
        if (percentText != null) percentText.Text = Percent(value);
    }

    /// <summary>The label of a progress 0..1: whole percent, halves to the even neighbour.</summary>
    public static string Percent(float value) =>
        Math.Round(value * 100, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";

    public void showUnlock()
    {
        // The chest screen covers the win screen; a count-down under it would run out unseen.
        if (Engine.Objects.FindComponent<ChestScreen>() is { IsEnabledInTree: true })
        {
            Schedule(nameof(showUnlock), 0.5f);
            return;
        }
        if (unlockScreenPrefab != null && target != null)
        {
            var screen = Engine.Spawn(unlockScreenPrefab, unlockScreenParent);
            unlockScreen = screen.GetComponent<UnlockScreen>() ?? screen.FindComponentDownward<UnlockScreen>(includeInactive: true);
            if (unlockScreen != null) unlockScreen.handSkin = target;
        }
        Engine.Log.Info("SHOW UNLOCK SCREEN");
        continueButtonWinScreen?.Owner.SetEnabled(true);
        Object.SetEnabled(false);
    }
}
