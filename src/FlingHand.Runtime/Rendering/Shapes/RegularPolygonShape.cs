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
        // Split into a middle triangle and ever smaller ones towards the rim, not a fan from the
        // middle: a software rasteriser pays for every triangle edge that crosses the screen, and a
        // backdrop's rim lies far outside it. A gradient is linear, so it looks the same either way.
        int third = _sides / 3, twoThirds = 2 * _sides / 3;
        Emit(into, world, tint, 0, third, twoThirds);
        Split(into, world, tint, 0, third);
        Split(into, world, tint, third, twoThirds);
        Split(into, world, tint, twoThirds, _sides);
    }

    private void Split(ShapeMesh into, in Matrix4x4 world, Rgba tint, int from, int to)
    {
        if (to - from < 2) return;
        int middle = (from + to) / 2;
        Emit(into, world, tint, from, middle, to);
        Split(into, world, tint, from, middle);
        Split(into, world, tint, middle, to);
    }

    private void Emit(ShapeMesh into, in Matrix4x4 world, Rgba tint, int a, int b, int c)
    {
        var pa = Corner(a);
        var pb = Corner(b);
        var pc = Corner(c);
        into.Triangle(Vector3.Transform(new Vector3(pa, 0), world), ColorAt(pa) * tint,
            Vector3.Transform(new Vector3(pb, 0), world), ColorAt(pb) * tint,
            Vector3.Transform(new Vector3(pc, 0), world), ColorAt(pc) * tint);
    }

    /// <summary>Corner <paramref name="i"/> in the shape's plane (corner <see cref="Sides"/> is corner 0 again).</summary>
    private Vector2 Corner(int i)
    {
        float a = (Angle + 90f) * MathUtil.RadiansPerDegree + 2 * MathF.PI * (i % _sides) / _sides;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius;
    }
}
