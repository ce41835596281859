using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Core;

/// <summary>Where a touch belongs.</summary>
public enum PointerTarget
{
    /// <summary>The scene: the hand aims, a tap starts the level.</summary>
    Play,

    /// <summary>A screen widget that catches the pointer.</summary>
    Interface,

    /// <summary>A button of the in-world interface (a flat collider seen by the "UICamera").</summary>
    WorldButton,
}

/// <summary>
/// The one answer to "is this touch on the interface, on an in-world button, or in play" for the
/// hand, the game controller and the main scene, so they never disagree about a tap. In-world
/// buttons are found along the interface camera's ray through the point.
/// </summary>
public sealed class PointerRouter
{
    private readonly Engine _engine;

    public PointerRouter(Engine engine) => _engine = engine;

    /// <summary>The router of <paramref name="engine"/>'s game.</summary>
    public static PointerRouter Of(Engine engine) => GameSession.Of(engine).Cached("pointer-router", engine, static e => new PointerRouter(e));

    public PointerTarget Classify(Vector2 screen) =>
        OverInterface(screen) ? PointerTarget.Interface : WorldButtonAt(screen) != null ? PointerTarget.WorldButton : PointerTarget.Play;

    /// <summary>Whether a screen widget that catches the pointer lies under <paramref name="screen"/>.</summary>
    public bool OverInterface(Vector2 screen)
    {
        var events = UiPointerSystem.Current(_engine);
        if (events == null)
        {
            _engine.Log.Error("null EventSystem");
            return false;
        }
        return events.IsPointerOverUiElement(screen);
    }

    /// <summary>
    /// The in-world button under <paramref name="screen"/>, seen by <paramref name="camera"/> (by
    /// default the camera tagged "UICamera"); null when there is none or the camera is off.
    /// </summary>
    public SceneObject? WorldButtonAt(Vector2 screen, Camera? camera = null)
    {
        camera ??= _engine.Objects.FindTagged(Camera.InterfaceTag)?.GetComponent<Camera>();
        if (camera == null || !camera.IsEnabledInTree) return null;
        return _engine.Physics.RaycastFlat(camera.RayThroughScreen(screen), out var hit) ? hit.Object : null;
    }
}
