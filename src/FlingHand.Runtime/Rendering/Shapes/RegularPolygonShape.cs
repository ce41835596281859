using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Rendering;

/// <summary>
/// A regular polygon of <see cref="Sides"/> corners on a circle of <see cref="Radius"/>, turned by
/// <see cref="Angle"/> degrees. With <see cref="UseGradient"/> it is filled with a linear gradient
/// from <see cref="GradientStart"/> to <see cref="GradientEnd"/> along <see cref="GradientAngle"/>
/// (90 = bottom to top), otherwise with <see cref="VectorShape.Color"/>.
/// </summary>
public sealed class RegularPolygonShape : VectorShape
{
    private int _sides = 6;

    public int Sides
    {
        get => _sides;
        set => _sides = Math.Clamp(value, 3, 128);
    }

    public float Radius { get; set; } = 0.5f;
    public float Angle { get; set; }
    public bool UseGradient { get; set; }
    public Rgba GradientStart { get; set; } = Rgba.Black;
    public Rgba GradientEnd { get; set; } = Rgba.White;
    public float GradientAngle { get; set; } = 90f;

    protected override bool HasOwnColors => UseGradient;

    /// <summary>Fill colour at a local point (gradient or plain), before group tints.</summary>
    public Rgba ColorAt(Vector2 local)
    {
        if (!UseGradient) return Color;
        var dir = new Vector2(MathF.Cos(GradientAngle * MathUtil.RadiansPerDegree), MathF.Sin(GradientAngle * MathUtil.RadiansPerDegree));
        // The polygon's extent along the direction is within ±radius.
        float t = Radius <= 0 ? 0.5f : (Vector2.Dot(local, dir) / Radius + 1) / 2;
        return Rgba.Lerp(GradientStart, GradientEnd, t);
    }

    protected override void Build(ShapeMesh into, in Matrix4x4 world, Rgba tint, Vector3 viewer)
    {
        if (Radius <= 0) return;
        var center = Vector3.Transform(Vector3.Zero, world);
        var cc = ColorAt(Vector2.Zero) * tint;
        for (int i = 0; i < _sides; i++)
        {
            float a0 = (Angle + 90f) * MathUtil.RadiansPerDegree + 2 * MathF.PI * i / _sides;
            float a1 = (Angle + 90f) * MathUtil.RadiansPerDegree + 2 * MathF.PI * (i + 1) / _sides;
            var p0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * Radius;
            var p1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * Radius;
            into.Triangle(center, cc, Vector3.Transform(new Vector3(p0, 0), world), ColorAt(p0) * tint,
                Vector3.Transform(new Vector3(p1, 0), world), ColorAt(p1) * tint);
        }
    }
}
