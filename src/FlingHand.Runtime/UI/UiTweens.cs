using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tweening;

namespace FlingHand.Runtime.UI;

/// <summary>
/// Tweens of interface elements, started at once on their engine's tween system and bound to the
/// element (they end quietly when it is destroyed). Positions and sizes are canvas units.
/// </summary>
public static class UiTweens
{
    public static ValueTween<Vector2> AnchorOffsetTo(this UiRect rect, Vector2 position, float duration) =>
        Add(rect, new ValueTween<Vector2>(() => rect.AnchorOffset, v => rect.AnchorOffset = v, position, duration,
            Interpolators.Vector2, Interpolators.AddVector2));

    public static ValueTween<float> AnchorOffsetXTo(this UiRect rect, float x, float duration) =>
        Scalar(rect, () => rect.AnchorOffset.X, v => rect.AnchorOffset = rect.AnchorOffset with { X = v }, x, duration);

    public static ValueTween<float> AnchorOffsetYTo(this UiRect rect, float y, float duration) =>
        Scalar(rect, () => rect.AnchorOffset.Y, v => rect.AnchorOffset = rect.AnchorOffset with { Y = v }, y, duration);

    public static ValueTween<Vector2> SizeTo(this UiRect rect, Vector2 size, float duration) =>
        Add(rect, new ValueTween<Vector2>(() => rect.SizeOverAnchors, v => rect.SizeOverAnchors = v, size, duration,
            Interpolators.Vector2, Interpolators.AddVector2));

    /// <summary>Tweens the whole colour (RGBA 0..1) of a text or image.</summary>
    public static ValueTween<Vector4> ColorTo(this UiGraphic graphic, Vector4 color, float duration) =>
        Add(graphic, new ValueTween<Vector4>(() => graphic.Color, c => graphic.Color = c, color, duration,
            Interpolators.Vector4, Interpolators.AddVector4));

    /// <summary>Tweens only the alpha of a text or image.</summary>
    public static ValueTween<float> FadeTo(this UiGraphic graphic, float alpha, float duration) =>
        Scalar(graphic, () => graphic.Color.W, a => graphic.Color = graphic.Color with { W = a }, alpha, duration);

    /// <summary>Tweens a canvas group's alpha (the whole subtree fades).</summary>
    public static ValueTween<float> FadeTo(this UiGroup group, float alpha, float duration) =>
        Scalar(group, () => group.Alpha, a => group.Alpha = a, alpha, duration);

    public static ValueTween<float> FillTo(this UiImage image, float amount, float duration) =>
        Scalar(image, () => image.FillFraction, a => image.FillFraction = a, amount, duration);

    private static ValueTween<float> Scalar(Component c, Func<float> get, Action<float> set, float end, float duration) =>
        Add(c, new ValueTween<float>(get, set, end, duration, Interpolators.Float, Interpolators.AddFloat));

    private static T Add<T>(Component c, T tween) where T : Tween
    {
        var engine = c.Object.Engine ?? throw new InvalidOperationException($"'{c.Name}' is not part of a running game yet.");
        return engine.Tweens().Add(tween).SetTarget(c);
    }
}
