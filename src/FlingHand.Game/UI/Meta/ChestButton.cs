/*
 * Turns a touch on one chest into a prize and shows it. The first frame prepares the lid and
 * hiding tweens, starts the sway and subscribes onDown to the button. onDown asks
 * ChestScreen.OpenChest for the next deck entry, so the prize follows the order of opening and not
 * which chest is touched. ChestScreen has to be assigned before touches have an effect.
 */
using System.Globalization;
using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Meta;

/// <summary>One chest of the chest screen: wobbles while closed, opens on a touch when a key is left.</summary>
public class ChestButton : Component
{
    public Transform? chest;
    public UiButton? btnSimple;
    public Tween? OpenChestTween;
    public Tween? HideChestTween;
    public Transform? coinReward;
    public ChestScreen? ChestScreen;
    public bool open;
    public SceneObject? ItemSparkleSoftYellow;
    public Tween? rotateTween;

    /// <summary>Builds the prepared lid and hiding tweens once the chest is in the scene.</summary>
    public Func<ChestButton, (Tween open, Tween hide)>? prepareTweens;

    /// <summary>The prize this chest paid, or -1 while closed.</summary>
    public int prize = -1;

    protected override void OnFirstFrame()
    {
        if (GameManager.Instance is { } gm) gm.keys = 3;
        // Both tweens are built ahead and paused, so they wait for onDown to play them.
        if (prepareTweens != null) (OpenChestTween, HideChestTween) = prepareTweens(this);
        OpenChestTween?.Pause();
        HideChestTween?.Pause();
        // The screen draws flat, so the wobble is a gentle sway of the chest's width and height.
        if (chest != null)
            rotateTween = chest.ScaleTo(new Vector3(1.06f, 0.95f, 1f), 0.8f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopKind.Yoyo).SetTarget(chest);
        btnSimple?.Clicked.Subscribe(onDown);
    }

    public void onDown()
    {
        if (open || ChestScreen == null) return;
        int value = ChestScreen.OpenChest();
        // No key was spent here, so the chest stays closed and can be touched again after more
        // keys arrive.
        if (value == -1) return;
        prize = value;
        var gm = GameManager.Instance;
        var skin = ChestScreen.skinToUnlock;
        // The deck entry 99 means the hand; an entry such as 100 goes to the other branch and is
        // paid as 100 coins.
        if (value == ChestScreen.HandPrize && skin != null && gm != null)
        {
            if (ChestScreen.HandChest is { } icon)
            {
                icon.Object.Transform.SetParent(Transform, keepWorldPose: false);
                if (icon.GetComponent<UiRect>() is { } r) r.AnchorOffset = new Vector2(0, 40);
                icon.Object.SetEnabled(true);
            }
            ItemSparkleSoftYellow?.SetEnabled(false);
            skin.locked = false;
            gm.unlockSkin(skin);
            if (ChestScreen.bestText != null) ChestScreen.bestText.Text = gm.getText("got_it");
            gm.Haptic(HapticKind.Success);
        }
        else
        {
            if (coinReward != null)
            {
                coinReward.Owner.SetEnabled(true);
                var text = coinReward.Owner.FindComponentDownward<UiText>(includeInactive: true);
                if (text != null) text.Text = "+" + value.ToString(CultureInfo.InvariantCulture);
            }
            if (gm != null)
            {
                gm.coins += value;
                gm.Haptic(HapticKind.SoftImpact);
            }
        }
        // The sway loops without end and writes the same scale as the tween back to one below, so
        // it has to be killed first.
        rotateTween?.Kill();
        OpenChestTween?.Play();
        HideChestTween?.Play();
        if (chest != null) chest.ScaleTo(Vector3.One, 0.8f).SetEase(Ease.InOutQuad).SetTarget(chest);
        open = true;
    }
}
