using System.Collections;
using System.Globalization;
using FlingHand.Game.Locale;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Routines;
using FlingHand.Runtime.Scenes;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Core.Startup;

/// <summary>
/// The loading screen of the first scene: starts the crash reporter, learns the distribution
/// channel, animates the bar over 3 s while build position 1 loads in the background, and releases
/// that scene once the load is ready (plus 100 frames) and the bar is nearly full.
/// </summary>
public class SceneLoading : Component
{
    public const string CrashIdSetting = "crashReporter.appId";

    public UiText? loadingText;
    public UiImage? sliderBar;
    public int sceneIDToLoad = 1;
    public SceneObject? huawei_obj;
    public SceneLoadOperation? async_AsyncMessage;
    public bool loadingScence;
    public uint realProgress;
    public uint realProgressPlus;

    protected override void OnFirstFrame()
    {
        if (Engine.Services.Get<ICrashReporter>() is { } crash)
        {
            crash.Init(Engine.Services.Get<PlatformSettings>()?.GetString(CrashIdSetting) ?? "");
            crash.EnableUnhandledExceptionHandler();
        }
        string channel = Engine.Services.Get<IPublisherService>()?.GetChannel() ?? "";
        GlobalDate.SetGameChannel(channel);
        huawei_obj?.SetEnabled(GlobalDate.gameChannel == GlobalDate.Channel.HuaWei);
        Engine.Log.Info("渠道：" + channel);
        _routine = StartRoutine(LoadingRoutine());
    }

    private Routine? _routine;

    private IEnumerator LoadingRoutine()
    {
        SetFill(0);
        SetText(LoadingText(10));
        async_AsyncMessage = Engine.Scenes.BeginSceneLoad(1);
        if (async_AsyncMessage != null) async_AsyncMessage.ActivateWhenReady = false;
        yield return Wait.RealSeconds(0.5f);

        float elapsed = 0, waitTime = 3, startValue = 0.1f, finalValue = 1;
        while (elapsed < waitTime)
        {
            float fill = Math.Clamp(startValue + (finalValue - startValue) * (elapsed / waitTime), startValue, finalValue);
            SetFill(fill);
            SetText(LoadingText(Percent(fill)));
            elapsed += Engine.Clock.FrameDeltaTime;
            yield return null;
        }
        // The last animated frame may stop short of 0.98 when frames are long; the bar must end full
        // or the release check would never open the scene.
        SetFill(finalValue);
    }

    private static int Percent(float fill) => Math.Clamp((int)(fill * 100), 0, 100);

    private string LoadingText(int percent) => GameTexts.Of(Engine).Format(TextIds.Loading, percent);

    protected override void OnFrame()
    {
        realProgress = async_AsyncMessage is { IsReadyToActivate: true } ? 100u : 0u;
        if (realProgress == 0) return;
        if (realProgressPlus < realProgress) realProgressPlus += 1;
        if (realProgressPlus >= 100 && Fill >= 0.98f)
        {
            if (realProgress < 100)
            {
                Engine.Log.Error("没读取完成就打开了场景");
                return;
            }
            // The animation is over once the scene is released; it must not write over the 100%.
            StopRoutine(_routine);
            SetFill(1);
            SetText(LoadingText(100));
            var load = async_AsyncMessage!;
            async_AsyncMessage = null;
            load.ActivateWhenReady = true;
        }
    }

    /// <summary>The bar's fill, also when the scene has no bar widget.</summary>
    public float Fill => sliderBar?.FillFraction ?? _fill;

    /// <summary>The progress text, also when the scene has no text widget.</summary>
    public string Text => loadingText?.Text ?? _text;

    private float _fill;
    private string _text = "";

    private void SetFill(float v)
    {
        _fill = v;
        if (sliderBar != null) sliderBar.FillFraction = v;
    }

    private void SetText(string t)
    {
        _text = t;
        if (loadingText != null) loadingText.Text = t;
    }
}
