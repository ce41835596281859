/*
 * Paints a gradient, the active scene's name and the engine's overlays in one raylib drawing pass,
 * taking any requested capture before EndDrawing presents it.
 */
using Raylib_cs;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Hosting;

/// <summary>Draws a plain background and the scene name when no real renderer is installed.</summary>
internal sealed class PlaceholderRenderer : IRenderer
{
    public void Render(Engine engine)
    {
        Raylib.BeginDrawing();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangleGradientV(0, 0, w, h, new Color(40, 60, 110, 255), new Color(230, 150, 90, 255));
        Raylib.DrawText(engine.Scenes.ActiveSceneName, 20, 20, 30, Color.White);
        // Lower Order draws first, so higher ones land on top; equal orders keep their sequence.
        foreach (var overlay in engine.Overlays.OrderBy(o => o.Order)) overlay.DrawOverlay(engine);
        (engine.Services.Get<Platform.IScreenCapture>() as WindowCapture)?.CaptureIfRequested();
        Raylib.EndDrawing();
    }
}
