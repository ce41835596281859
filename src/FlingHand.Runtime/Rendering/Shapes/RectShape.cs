using System.Numerics;

namespace FlingHand.Runtime.Rendering;

/// <summary>
/// A rectangle of <see cref="Width"/> × <see cref="Height"/> around its <see cref="Pivot"/>
/// (fractions of the size; (0, 0.5) grows a bar to the right). A positive <see cref="BorderWidth"/>
/// draws only the frame.
/// </summary>
public sealed class RectShape : VectorShape
{
    public float Width { get; set; } = 1f;
    public float Height { get; set; } = 1f;
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public float BorderWidth { get; set; }

    protected override void Build(ShapeMesh into, in Matrix4x4 world, Rgba tint, Vector3 viewer)
    {
        if (Width <= 0 || Height <= 0) return;
        float x0 = -Pivot.X * Width, y0 = -Pivot.Y * Height, x1 = x0 + Width, y1 = y0 + Height;
        var c = Color * tint;
        if (BorderWidth <= 0 || BorderWidth * 2 >= MathF.Min(Width, Height))
        {
            Rect(into, world, x0, y0, x1, y1, c);
            return;
        }
        float b = BorderWidth;
        Rect(into, world, x0, y0, x1, y0 + b, c);
        Rect(into, world, x0, y1 - b, x1, y1, c);
        Rect(into, world, x0, y0 + b, x0 + b, y1 - b, c);
        Rect(into, world, x1 - b, y0 + b, x1, y1 - b, c);
    }

    private static void Rect(ShapeMesh into, in Matrix4x4 m, float x0, float y0, float x1, float y1, Rgba c) =>
        into.Quad(Vector3.Transform(new Vector3(x0, y0, 0), m), Vector3.Transform(new Vector3(x1, y0, 0), m),
            Vector3.Transform(new Vector3(x1, y1, 0), m), Vector3.Transform(new Vector3(x0, y1, 0), m), c);
}
