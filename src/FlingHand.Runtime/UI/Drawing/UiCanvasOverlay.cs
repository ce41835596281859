using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.UI.Drawing;

/// <summary>Draws every active canvas of an engine over the scene, lowest sort order first.</summary>
internal sealed class UiCanvasOverlay : IScreenOverlay
{
    /// <summary>Canvases sit at overlay order 0; full-screen takeovers (advertisements, fades of the host) go above.</summary>
    public const int DrawOrder = 0;

    private readonly UiCanvasRegistry _registry;
    private RaylibUiPainter? _painter;
    private bool _reported;

    public UiCanvasOverlay(UiCanvasRegistry registry) => _registry = registry;

    public int Order => DrawOrder;

    public void DrawOverlay(Engine engine)
    {
        _registry.EnsureLayout();
        _painter ??= new RaylibUiPainter();
        _painter.BeginFrame(engine.Screen.Height);
        var canvases = _registry.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var graphics = canvases[c].Graphics;
            for (int i = 0; i < graphics.Count; i++)
            {
                try { graphics[i].Paint(_painter); }
                catch (Exception e)
                {
                    // One broken widget must not blank the interface; say so once.
                    if (!_reported) engine.Log.Error($"Drawing {graphics[i]} failed: {e}");
                    _reported = true;
                }
            }
        }
        _painter.EndFrame();
    }
}
