using FlingHand.Runtime.Core;

namespace FlingHand.Game.Core.Startup;

/// <summary>
/// Brings up the long-lived services in the loader scene once the remote configuration has arrived,
/// or at the latest when the loader releases "Main", so the game controller's one-time load (and
/// its level-group choice) sees the remote configuration whenever it came in time.
/// </summary>
public class ServiceBootstrap : Component
{
    public Loader? loader;

    protected override void OnFrame()
    {
        if (loader == null || GameManager.Instance != null) return;
        bool releasing = Engine.Clock.Time > loader.startTime + loader.minTimeSeconds;
        if (loader.gotRemoteConfig || releasing) CoreObjects.SpawnServices(Engine);
    }
}
