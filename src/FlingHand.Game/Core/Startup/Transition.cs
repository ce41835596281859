/*
 * Pairs creation with destruction: the canvas disabled by the first is enabled by the second.
 */
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Core.Startup;

/// <summary>Hides the scene's main canvas while this object exists.</summary>
public class Transition : Component
{
    public float duration = 1;
    public SceneObject? canvas;

    protected override void OnCreated()
    {
        canvas ??= Engine.Objects.FindObject("Canvas", includeInactive: true);
        canvas?.SetEnabled(false);
    }

    protected override void OnDestroyed()
    {
        // Inactive objects must be included in the search, since OnCreated disabled the canvas
        // being sought.
        if (!SceneObject.IsAlive(canvas)) canvas = Engine.Objects.FindObject("Canvas", includeInactive: true);
        canvas?.SetEnabled(true);
    }
}
