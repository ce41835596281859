using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Runtime.Tweening;

/// <summary>Colour and alpha tweens of rendered things (the interface's widgets have their own helpers over the generic form).</summary>
public static class ColorTweens
{
    /// <summary>Unclamped blend of two colours (eases that overshoot pass through).</summary>
    public static readonly Interpolator<Rgba> Rgba = static (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static ValueTween<Rgba> To(this TweenSystem tweens, Func<Rgba> getter, Action<Rgba> setter, Rgba end, float duration) =>
        tweens.To(getter, setter, end, duration, Rgba);

    /// <summary>Tweens the colour of the renderer's material; bound to the renderer.</summary>
    public static ValueTween<Rgba> ColorTo(this MeshDrawer renderer, Rgba color, float duration) =>
        renderer.Engine.Tweens().To(() => renderer.Material.Color, c => renderer.Material.Color = c, color, duration).SetTarget(renderer);

    /// <summary>Tweens only the alpha of the renderer's material colour.</summary>
    public static ValueTween<float> FadeTo(this MeshDrawer renderer, float alpha, float duration) =>
        renderer.Engine.Tweens().To(() => renderer.Material.Color.A, a => renderer.Material.Color = renderer.Material.Color.WithAlpha(a), alpha, duration)
            .SetTarget(renderer);
}
