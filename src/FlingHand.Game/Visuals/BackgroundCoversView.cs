using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Visuals;

/// <summary>
/// Grows the background polygon (a child of the camera) so it fills the whole view at any window
/// shape: at 16:9 and wider its authored radius leaves empty bands at the sides. It never shrinks
/// below the authored radius, so portrait windows keep the gradient as designed.
/// </summary>
public class BackgroundCoversView : Component
{
    public const float Margin = 1.08f;

    private RegularPolygonShape? _shape;
    private float _authoredRadius = -1;

    protected override void OnFirstFrame()
    {
        _shape = GetComponent<RegularPolygonShape>();
        if (_shape != null) _authoredRadius = _shape.Radius;
        Fit();
    }

    protected override void OnFrame() => Fit();

    /// <summary>The radius that covers the view of <paramref name="cam"/> at <paramref name="distance"/> metres.</summary>
    public static float CoveringRadius(Camera cam, float distance)
    {
        float halfHeight = distance * MathF.Tan(cam.FieldOfView * MathUtil.RadiansPerDegree / 2);
        float halfWidth = halfHeight * cam.Aspect;
        // The polygon's edges dip inside its radius between corners: allow for that too.
        return MathF.Sqrt(halfWidth * halfWidth + halfHeight * halfHeight) * Margin;
    }

    private void Fit()
    {
        if (_shape == null || _authoredRadius <= 0) return;
        var cam = Object.Parent?.GetComponent<Camera>();
        if (cam == null || cam.Orthographic) return;
        float need = CoveringRadius(cam, Transform.LocalPosition.Z);
        float radius = MathF.Max(_authoredRadius, need);
        if (MathF.Abs(radius - _shape.Radius) > 0.01f) _shape.Radius = radius;
    }
}
