using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Shop;

/// <summary>
/// Sizes an orthographic camera so one metre is 100 units of <see cref="canvas"/>: 3D pieces built
/// in canvas units / 100 then match the interface around them at any window size.
/// </summary>
public sealed class CanvasMatchedCamera : Component
{
    public Canvas? canvas;

    protected override void OnFirstFrame() => Match();

    protected override void OnFrame() => Match();

    public void Match()
    {
        var camera = GetComponent<Camera>();
        if (camera == null || canvas == null) return;
        canvas.EnsureLayout();
        float scale = canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        camera.OrthographicHalfHeight = Math.Max(1, Engine.Screen.Height) / (scale * 200f);
    }
}
