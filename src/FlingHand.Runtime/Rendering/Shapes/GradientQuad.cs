/*
 * Builds a rectangle as two triangles in world space, with one tinted colour on the bottom corners
 * and the other on the top.
 */
using System.Numerics;

namespace FlingHand.Runtime.Rendering;

/// <summary>A rectangle centred on its object with a vertical gradient from <see cref="BottomColor"/> to <see cref="TopColor"/>.</summary>
public sealed class GradientQuad : VectorShape
{
    public float Width { get; set; } = 1f;
    public float Height { get; set; } = 1f;
    public Rgba TopColor { get; set; } = Rgba.White;
    public Rgba BottomColor { get; set; } = Rgba.Black;

    /// <summary>
    /// Build never reads Color, only the two gradient colours.
    /// </summary>
    protected override bool HasOwnColors => true;

    protected override void Build(ShapeMesh into, in Matrix4x4 world, Rgba tint, Vector3 viewer)
    {
        if (Width <= 0 || Height <= 0) return;
        // Width 2 and Height 1 span (-1, -0.5) to (1, 0.5) before the world transform.
        float w = Width / 2, h = Height / 2;
        var top = TopColor * tint;
        var bottom = BottomColor * tint;
        var a = Vector3.Transform(new Vector3(-w, -h, 0), world);
        var b = Vector3.Transform(new Vector3(w, -h, 0), world);
        var c = Vector3.Transform(new Vector3(w, h, 0), world);
        var d = Vector3.Transform(new Vector3(-w, h, 0), world);
        // Both triangles share the a–c edge with equal end colours and run counter-clockwise in
        // local space.
        into.Triangle(a, bottom, b, bottom, c, top);
        into.Triangle(a, bottom, c, top, d, top);
    }
}
