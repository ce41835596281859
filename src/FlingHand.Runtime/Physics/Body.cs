using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Physics;

/// <summary>A rigid body simulated by the physics world.</summary>
public sealed class Body : Component
{
}
