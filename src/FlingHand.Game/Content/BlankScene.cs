using FlingHand.Runtime.Core;

namespace FlingHand.Game.Content;

/// <summary>An empty scene with one object; the smallest thing a host can run.</summary>
public static class BlankScene
{
    public static void Build(Engine engine) => engine.Spawn(new SceneObject("Root"));
}
