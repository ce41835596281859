/*
 * Loads "Main" in the background and holds it until the minimum time is over, while the analytics
 * service is asked for its remote configuration. The two paths are independent: LoadMain does not
 * look at gotRemoteConfig. ServiceBootstrap reads that flag, startTime and minTimeSeconds to
 * decide when to spawn the services.
 */
using System.Collections;
using FlingHand.Game.Services;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Core.Startup;

/// <summary>
/// The scene at build position 1: fixes the frame rate, starts analytics and shows "Main" once
/// <see cref="minTimeSeconds"/> have passed. The remote configuration is awaited at most five
/// seconds, and never holds the scene.
/// </summary>
public class Loader : Component
{
    public float minTimeSeconds = 2;
    public float startTime;
    public bool gotRemoteConfig;

    private IAnalyticsService? Analytics => Engine.Services.Get<IAnalyticsService>();

    protected override void OnFirstFrame()
    {
        Engine.Clock.TargetFrameRate = 60;
        // Set before the routine starts, because LoadMain measures its wait from it.
        startTime = (float)Engine.Clock.Time;
        StartRoutine(LoadMain());
        if (Analytics is { } analytics)
        {
            // Subscribed before Initialize, so an update raised during that call is not missed.
            analytics.RemoteConfigUpdated.Subscribe(onRemoteConfigUpdate);
            analytics.Initialize();
        }
    }

    /// <summary>
    /// Without this, a service that outlives the scene would keep calling a destroyed component.
    /// </summary>
    protected override void OnDestroyed() => Analytics?.RemoteConfigUpdated.Unsubscribe(onRemoteConfigUpdate);

    private IEnumerator LoadMain()
    {
        var load = Engine.Scenes.BeginSceneLoad(SceneNames.Main);
        if (load == null) yield break;
        load.ActivateWhenReady = false;
        while (true)
        {
            if (load.IsDone) yield break;
            // With startTime 1.5 and a minimum of 2, the scene is released after 3.5 s; the loop
            // then runs on until the load is done.
            if (Engine.Clock.Time > startTime + minTimeSeconds) load.ActivateWhenReady = true;
            yield return null;
        }
    }

    protected override void OnFrame()
    {
        if (gotRemoteConfig) return;
        if (Engine.Clock.Time - startTime > 5)
        {
            Engine.Log.Info("DIDN'T GET REMOTE CONFIG IN TIME. INITING ANYWAY");
            gotRemoteConfig = true;
        }
    }

    public void onRemoteConfigUpdate()
    {
        // The first of update and timeout wins; an update after the timeout is ignored.
        if (gotRemoteConfig) return;
        gotRemoteConfig = true;
        Engine.Log.Info("GA: gotRemoteConfig! REMOTE");
        Engine.Log.Info("FORCEATT:" + (Analytics?.GetRemoteConfigValue(RemoteConfigKeys.ForceAtt, RemoteConfigKeys.ForceAttDefault) ?? RemoteConfigKeys.ForceAttDefault));
    }

    public void startInit() { }
}
