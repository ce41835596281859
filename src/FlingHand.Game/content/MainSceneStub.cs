using FlingHand.Game.Core;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Content;

/// <summary>
/// Stand-in for the main scene until its controller and level loading exist: brings the
/// long-lived services and says the scene is up.
/// </summary>
public static class MainSceneStub
{
    public static void Build(Engine engine)
    {
        CoreObjects.SpawnServices(engine);
        engine.Spawn(new SceneObject("Main")).AddComponent<MainSceneStubController>();
    }
}

internal sealed class MainSceneStubController : Component
{
    protected override void OnCreated()
    {
        Engine.Log.Info("MAINSCENE LOAD!");
        GameManager.Instance?.SetState(State.Start);
    }
}
