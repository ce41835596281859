using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Visuals;

/// <summary>Colours the gradient quad on its object.</summary>
public class BackgroundGradientQuad : Component
{
    public GradientQuad? quad;

    protected override void OnCreated() => quad = GetComponent<GradientQuad>();

    /// <summary>The quad is authored upside down: its top colour takes <paramref name="bottom"/>.</summary>
    public void SetColors(Rgba top, Rgba bottom)
    {
        quad ??= GetComponent<GradientQuad>();
        if (quad == null) return;
        quad.TopColor = bottom;
        quad.BottomColor = top;
    }
}
