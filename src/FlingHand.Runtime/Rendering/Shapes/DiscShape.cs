using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Rendering;

/// <summary>
/// A disc, or a ring when <see cref="InnerRadius"/> is above 0, from <see cref="StartAngle"/> to
/// <see cref="EndAngle"/> (degrees, 0 = +x, counter-clockwise; an end below the start sweeps
/// clockwise). A progress ring of fill f from the top, clockwise: start 90, end 90 − 360 f.
/// </summary>
public sealed class DiscShape : VectorShape
{
    public float Radius { get; set; } = 0.5f;
    public float InnerRadius { get; set; }
    public float StartAngle { get; set; }
    public float EndAngle { get; set; } = 360f;

    /// <summary>Segments for a full circle; arcs use their share.</summary>
    public int Segments { get; set; } = 48;

    protected override void Build(ShapeMesh into, in Matrix4x4 world, Rgba tint, Vector3 viewer)
    {
        float sweep = Math.Clamp(EndAngle - StartAngle, -360f, 360f);
        if (MathF.Abs(sweep) < 1e-3f || Radius <= 0) return;
        int n = Math.Max(1, (int)MathF.Ceiling(Math.Max(3, Segments) * MathF.Abs(sweep) / 360f));
        float inner = Math.Clamp(InnerRadius, 0, Radius);
        var c = Color * tint;
        var center = Vector3.Transform(Vector3.Zero, world);
        for (int i = 0; i < n; i++)
        {
            float a0 = (StartAngle + sweep * i / n) * MathUtil.RadiansPerDegree;
            float a1 = (StartAngle + sweep * (i + 1) / n) * MathUtil.RadiansPerDegree;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0);
            var o0 = Vector3.Transform(d0 * Radius, world);
            var o1 = Vector3.Transform(d1 * Radius, world);
            if (inner <= 0) into.Triangle(center, c, o0, c, o1, c);
            else into.Quad(Vector3.Transform(d0 * inner, world), o0, o1, Vector3.Transform(d1 * inner, world), c);
        }
    }
}
