using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Visuals.Cameras;

/// <summary>Fits its camera's viewport to a centred 16:9 picture, with bars above and below or left and right.</summary>
public class ForceAspectRatio : Component
{
    public const float Target = 16f / 9f;

    protected override void OnFirstFrame()
    {
        if (GetComponent<Camera>() is { } camera) camera.Viewport = ViewportFor(Engine.Screen.Width, Engine.Screen.Height);
    }

    public static ViewportRect ViewportFor(int width, int height)
    {
        float a = (float)Math.Max(1, width) / Math.Max(1, height) / Target;
        return a < 1 ? new ViewportRect(0, (1 - a) / 2, 1, a) : new ViewportRect((1 - 1 / a) / 2, 0, 1 / a, 1);
    }
}
