using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Core;

/// <summary>
/// Where the game controller asks whether a screen point is over the interface. Kept in one place
/// so the controller does not depend on how the interface and the in-world buttons are hit-tested.
/// </summary>
public static class PointerQueries
{
    /// <summary>Null when the engine has no interface event system.</summary>
    public static Func<Engine, Vector2, bool>? OverUi { get; set; }

    /// <summary>Whether a world point of the "UICamera" view lies inside an in-world 2D collider; null when none exist.</summary>
    public static Func<Engine, SceneObject, Vector2, bool>? Over2DCollider { get; set; }
}
