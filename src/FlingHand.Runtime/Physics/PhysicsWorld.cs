namespace FlingHand.Runtime.Physics;

/// <summary>The rigid-body world of one engine. Stepped at the fixed rate by the engine loop.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(FlingHand.Runtime.Core.Engine engine) => Engine = engine;

    public FlingHand.Runtime.Core.Engine Engine { get; }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds and dispatches contacts.</summary>
    internal void Step(float dt) { }
}
