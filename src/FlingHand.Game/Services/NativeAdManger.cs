using System.Collections;
using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Game.Locale;
using FlingHand.Game.UI;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Routines;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Services;

/// <summary>
/// The one way the game talks to the publisher service: rewarded videos (the reward runs only on
/// the service's success result), interstitials through the per-level gate, the banner, the native
/// placement and the title's push view, and the level statistics (each level reported at most once
/// per event). It also owns the overlay pieces every scene shares: the floating tip, the fade
/// between scenes and the exit panel of the back key (see the Overlay part). Lives across scene
/// loads; a later copy removes its own object.
/// </summary>
public partial class NativeAdManger : SceneSingleton<NativeAdManger>, IAdFacade
{
    public UiRect? ysPlane;
    public UiRect? m_push;
    public bool isOpenYs;
    public SceneObject? exitPanel;
    public SceneObject? p_tip;
    public UiText? tip_txt;
    public string cur_tip = "";
    public float cur_time;
    public UiButton? btn_gdjc;
    public int closePushPanel;
    public UiGroup? tranSition;

    /// <summary>Builds one copy of the tip (the runtime has no object cloning; the layout supplies the factory).</summary>
    public ObjectTemplate? tipTemplate;

    /// <summary>The running facade, without creating one.</summary>
    public static NativeAdManger? Current => IsInstantiated() ? instance : null;

    private IPublisherService? Publisher => Engine.Services.Get<IPublisherService>();
    private static bool IsHuaWei => GlobalDate.gameChannel == GlobalDate.Channel.HuaWei;
    private float Now => (float)Engine.Clock.Time;

    public bool IsExitPanelActive => exitPanel != null && exitPanel.EnabledSelf && !exitPanel.IsDestroyed;

    protected override void OnCreated()
    {
        if (!ClaimOrDestroyObject()) return;
        GameSession.Of(Engine).AdFacade = this;
        exitPanel?.SetEnabled(false);
        p_tip?.SetEnabled(false);
        btn_gdjc?.Clicked.Subscribe(OpenMoreGame);
        BindExitPanel();
        Engine.SceneUnloaded += ClearNativeAd;
    }

    protected override void OnDestroyed()
    {
        Engine.SceneUnloaded -= ClearNativeAd;
        var session = GameSession.Of(Engine);
        if (ReferenceEquals(session.AdFacade, this)) session.AdFacade = null;
    }

    // ---- rewarded videos ----

    private GameTexts Texts => GameTexts.Of(Engine);

    public bool IsAdReady(string adPos) => Publisher?.IsReady(adPos) ?? false;

    public void OpenAd(string _adpos, Action? action)
    {
        if (!IsAdReady(_adpos))
        {
            PopTip(Texts.Get(TextIds.TipVideoNotLoaded));
            return;
        }
        Publisher!.OpenWithCaption(_adpos, Texts.Get(AdPlacements.RewardCaptionId(_adpos)), (code, _) => OnRewardedResult(_adpos, code, action));
    }

    private void OnRewardedResult(string placement, int code, Action? action)
    {
        if (code == AdResult.Failed)
        {
            PopTip(Texts.Get(TextIds.TipVideoNotWatched));
            return;
        }
        if (code != AdResult.Success || action == null) return;
        try { action(); }
        catch (Exception e) { Engine.Log.Error($"Reward of '{placement}' failed: {e}"); }
    }

    // ---- interstitials ----

    public void OpenPlaqueAd(string adpos, float dealy) => StartRoutine(PlaqueAfter(adpos, dealy));

    private IEnumerator PlaqueAfter(string adpos, float dealy)
    {
        yield return Wait.Seconds(dealy);
        int level = GameManager.Instance?.levelIndex ?? 0;
        var publisher = Publisher;
        if (publisher != null && publisher.IsInterstitialAllowed(adpos, level))
            publisher.Open(adpos, (_, _) => { });
        StopAllRoutines();
    }

    // ---- banner and native placement ----

    public void OpenBanner()
    {
        if (GlobalDate.isOpenBanner && IsHuaWei) return;
        Publisher?.Open(AdPlacements.Banner);
        GlobalDate.isOpenBanner = true;
    }

    public void CloseBanner() => Publisher?.Close(AdPlacements.Banner);

    /// <param name="dealy">Accepted for the callers' sake; the native placement opens when loaded.</param>
    public void OpenNativeAd(float dealy)
    {
        if (!IsAdReady(AdPlacements.Native)) return;
        Publisher!.OpenNativeWhenReady(AreaOf(ysPlane), AdPlacements.Native);
        isOpenYs = true;
        if (!IsHuaWei) CloseBanner();
    }

    public void CloseNativeAd()
    {
        Publisher?.Close(AdPlacements.Native);
        isOpenYs = false;
        if (!IsHuaWei) OpenBanner();
    }

    /// <summary>Closes the native placement if it is open; every scene change does this, since the
    /// screen that opened it (a win, fail or chest screen) goes with its scene.</summary>
    public void ClearNativeAd()
    {
        if (!isOpenYs) return;
        Engine.Log.Info("清理原生");
        CloseNativeAd();
    }

    /// <summary>Hides the native placement for a moment without leaving its open state.</summary>
    public void OpenNoYsView()
    {
        if (isOpenYs) Publisher?.Close(AdPlacements.Native);
    }

    public void CloseNoYsView()
    {
        if (isOpenYs) Publisher?.OpenNative(AreaOf(ysPlane), AdPlacements.Native);
    }

    // ---- push view: shown only when every hide request has been matched ----

    public void ClosePushView()
    {
        if (closePushPanel <= 0) Publisher?.Close(AdPlacements.PushView);
        closePushPanel += 1;
    }

    public void OpenPushView() => StartRoutine(OpenPushAtEndOfFrame());

    private IEnumerator OpenPushAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        closePushPanel -= 1;
        if (closePushPanel > 0) yield break;
        closePushPanel = 0;
        Publisher?.OpenNativeWhenReady(AreaOf(m_push), AdPlacements.PushView);
    }

    // ---- more games ----

    public void ShowMoreGameButton(bool isShow) => btn_gdjc?.Object.SetEnabled(isShow);

    public void OpenMoreGame()
    {
        UiSound.PlayClick();
        Publisher?.OpenMoreGames();
    }

    // ---- level statistics ----

    public void LevelEnterStat(int level)
    {
        int n = level + 1;
        var store = Engine.Store;
        if (n > store.GetInt(StoredKeys.LevelEnter))
        {
            Publisher?.LevelStart(LevelName(n));
            Engine.Log.Info("进入关卡: " + LevelName(n));
            store.SetInt(StoredKeys.LevelEnter, n);
            store.Flush();
        }
        else Engine.Log.Info("重复进入关卡 不统计：" + Number(n));
    }

    public void LevelSueccessStat(int level)
    {
        int n = level + 1;
        var store = Engine.Store;
        if (n > store.GetInt(StoredKeys.LevelFinish))
        {
            Publisher?.LevelFinish(LevelName(n), "");
            Engine.Log.Info("完成关卡: " + LevelName(n));
            store.SetInt(StoredKeys.LevelFinish, n);
            store.SetInt(StoredKeys.LevelFail, n);
            store.Flush();
        }
        else Engine.Log.Info("重复完成关卡 不统计：" + Number(n));
    }

    public void LevelFailStat(int level)
    {
        int n = level + 1;
        var store = Engine.Store;
        if (n > store.GetInt(StoredKeys.LevelFail))
        {
            Publisher?.LevelFail(LevelName(n), "");
            Engine.Log.Info("失败关卡: " + LevelName(n));
            store.SetInt(StoredKeys.LevelFail, n);
            store.Flush();
        }
        else Engine.Log.Info("重复关卡失败 不统计：" + Number(n));
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
    private static string LevelName(int n) => "L_" + Number(n);

    /// <summary>Where a rectangle of the overlay sits on the screen now (pixels, origin bottom-left).</summary>
    private static ScreenRect AreaOf(UiRect? rect)
    {
        if (rect == null) return new ScreenRect(0, 0, 0, 0);
        (rect.Canvas ?? rect.FindComponentUpward<Canvas>())?.EnsureLayout();
        var r = rect.ScreenRect;
        return new ScreenRect(r.X, r.Y, r.Width, r.Height);
    }
}
