using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.UI;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Tweening;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Services;

// The overlay pieces of the facade: the floating tip, the fade between scenes and the exit panel
// opened by the back key (Escape on the desktop).
public partial class NativeAdManger
{
    public const float TipRepeatSeconds = 0.3f;
    public const float FadeSeconds = 0.4f;

    /// <summary>The two buttons of the exit panel (quit, back to the game); bound at creation.</summary>
    public UiButton? btn_exitGame;
    public UiButton? btn_continue;

    private static readonly object FadeId = new();
    private bool _fadedOut;

    // ---- floating tip ----

    public void PopTip(string txt_tip)
    {
        txt_tip ??= "";
        if (txt_tip == cur_tip && Now - cur_time < TipRepeatSeconds) return;
        cur_tip = txt_tip;
        if (tip_txt != null) tip_txt.Text = txt_tip;
        if (tipTemplate == null || p_tip == null)
        {
            Engine.Log.Info("TIP: " + txt_tip);
            cur_time = Now;
            return;
        }
        var copy = Engine.Spawn(tipTemplate, p_tip.Parent?.Transform);
        copy.SetEnabled(true);
        var text = copy.FindComponentDownward<UiText>(includeInactive: true);
        if (text != null) text.Text = txt_tip;
        var rect = copy.GetComponent<UiRect>();
        var group = copy.GetComponent<UiGroup>() ?? copy.AddComponent<UiGroup>();
        if (rect == null) return;

        var tweens = Engine.Tweens();
        tweens.To(() => rect.AnchorOffset.Y, y => rect.AnchorOffset = new Vector2(rect.AnchorOffset.X, y), 50f, 0.5f)
            .SetTarget(copy)
            .OnPlay(() =>
            {
                copy.SetEnabled(true);
                cur_time = Now;
            });
        tweens.To(() => group.Alpha, a => group.Alpha = a, 0.3f, 0.3f).SetDelay(1f).SetTarget(copy);
        tweens.To(() => rect.AnchorOffset.Y, y => rect.AnchorOffset = new Vector2(rect.AnchorOffset.X, y), 100f, 0.3f)
            .SetDelay(1f)
            .SetTarget(copy)
            .OnComplete(() => copy.Destroy());
    }

    /// <summary>Tips on screen now (copies of the template that have not yet floated away).</summary>
    public int LiveTipCount
    {
        get
        {
            var parent = p_tip?.Parent;
            if (parent == null) return 0;
            int n = 0;
            foreach (var child in parent.Transform.Children)
                if (child.Owner != p_tip && !child.Owner.IsDestroyPending && !child.Owner.IsDestroyed) n++;
            return n;
        }
    }

    // ---- fades: real time, so they run while the game is paused or slowed ----

    public void TranSitionIn()
    {
        if (tranSition == null) return;
        var fade = tranSition;
        Engine.Tweens().KillById(FadeId);
        // After a fade out the screen goes black and the fade goes on from there. Nothing fades out
        // before the first entry into "Main": starting from black there flashed one black frame
        // between the loading screen and the title, so that fade starts from the loading screen.
        if (fade.GetComponent<UiImage>() is { } cover) cover.Color = _fadedOut ? UiColors.Black : Core.Startup.StartupScenes.Background;
        _fadedOut = false;
        fade.Alpha = 1;
        // Fading in lets the first tap through; fading out holds taps until the next scene.
        fade.BlocksPointer = false;
        fade.Object.SetEnabled(true);
        Engine.Tweens().To(() => fade.Alpha, a => fade.Alpha = a, 0f, FadeSeconds)
            .SetRealTime().SetId(FadeId).SetTarget(fade)
            .OnComplete(() => fade.Object.SetEnabled(false));
    }

    public void TranSitionOut()
    {
        if (tranSition == null) return;
        var fade = tranSition;
        Engine.Tweens().KillById(FadeId);
        if (fade.GetComponent<UiImage>() is { } cover) cover.Color = UiColors.Black;
        _fadedOut = true;
        fade.Alpha = 0;
        fade.BlocksPointer = true;
        fade.Object.SetEnabled(true);
        Engine.Tweens().To(() => fade.Alpha, a => fade.Alpha = a, 1f, FadeSeconds)
            .SetRealTime().SetId(FadeId).SetTarget(fade);
    }

    // ---- back key and exit panel ----

    protected override void OnFrame()
    {
        FollowWindowSize();
        if (Engine.Input.IsKeyPressed(Key.Escape)) OnBackKey();
    }

    /// <summary>The device's back key: the channel's own exit dialog, else the game's exit panel.</summary>
    public void OnBackKey()
    {
        var publisher = Publisher;
        if (publisher != null && publisher.SupportsExitDialog)
        {
            Engine.Log.Info("---IsSupportExit");
            publisher.OpenExitDialog();
        }
        else
        {
            Engine.Log.Info("---Not SupportExit");
            Engine.Clock.TimeScale = 0;
            exitPanel?.SetEnabled(true);
            if (InTitleState()) ClosePushView();
            OpenPlaqueAd(AdPlacements.ExitGame, 0);
        }
        CloseNativeAd();
    }

    /// <summary>Quit: ends the game with status 0 through the host, which saves before it closes.</summary>
    public void OnCloseGame()
    {
        Engine.Log.Info("EXIT GAME");
        Engine.Store.Flush();
        Engine.Quit(0);
    }

    public void OnCloseExit()
    {
        UiSound.PlayClick();
        Engine.Clock.TimeScale = 1;
        exitPanel?.SetEnabled(false);
        if (InTitleState()) OpenPushView();
        if (GlobalDate.isTuto) Engine.Clock.TimeScale = 0;
    }

    private static bool InTitleState() =>
        GameManager.Instance is { } gm && gm.currentState == State.Start && !GlobalDate.challeng;

    private void BindExitPanel()
    {
        btn_exitGame?.Clicked.Subscribe(OnCloseGame);
        btn_continue?.Clicked.Subscribe(OnCloseExit);
    }
}
