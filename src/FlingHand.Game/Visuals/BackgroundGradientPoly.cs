using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Visuals;

/// <summary>Colours the gradient fill of the regular polygon on its object (the scene background).</summary>
public class BackgroundGradientPoly : Component
{
    public RegularPolygonShape? quad;

    protected override void OnCreated() => quad = GetComponent<RegularPolygonShape>();

    /// <summary>The fill runs from its start colour (<paramref name="bottom"/>) to its end colour (<paramref name="top"/>).</summary>
    public void SetColors(Rgba top, Rgba bottom)
    {
        if (quad == null || !IsAlive(quad)) quad = GetComponent<RegularPolygonShape>();
        if (quad == null) return;
        quad.UseGradient = true;
        quad.GradientStart = bottom;
        quad.GradientEnd = top;
    }
}
