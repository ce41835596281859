using System.Numerics;

namespace FlingHand.Runtime.Rendering;

/// <summary>
/// A thick line between two points (the aim beam). World lines take world points and turn their
/// flat side to the camera; screen lines take pixel points. <see cref="Thickness"/> is in metres or
/// pixels accordingly. With <see cref="PointsAreLocal"/> the points are in the object's local space.
/// </summary>
public sealed class LineShape : VectorShape
{
    public Vector3 Start { get; set; }
    public Vector3 End { get; set; } = Vector3.UnitZ;
    public float Thickness { get; set; } = 0.05f;

    /// <summary>Colour at <see cref="End"/>; the line fades from <see cref="VectorShape.Color"/> to it. Null = one colour.</summary>
    public Rgba? EndColor { get; set; }
    public bool PointsAreLocal { get; set; }
    public float Length => Vector3.Distance(Start, End);

    protected override void Build(ShapeMesh into, in Matrix4x4 world, Rgba tint, Vector3 viewer)
    {
        var a = PointsAreLocal ? Vector3.Transform(Start, world) : Start;
        var b = PointsAreLocal ? Vector3.Transform(End, world) : End;
        var dir = b - a;
        if (dir.LengthSquared() < 1e-12f || Thickness <= 0) return;
        Vector3 side;
        if (Space == ShapeSpace.Screen) side = Vector3.Normalize(new Vector3(-dir.Y, dir.X, 0));
        else
        {
            var toViewer = viewer - (a + b) / 2;
            side = Vector3.Cross(dir, toViewer);
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(dir, Vector3.UnitY);
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(dir, Vector3.UnitX);
            side = Vector3.Normalize(side);
        }
        side *= Thickness / 2;
        var c0 = Color * tint;
        var c1 = (EndColor ?? Color) * tint;
        into.Triangle(a - side, c0, b - side, c1, b + side, c1);
        into.Triangle(a - side, c0, b + side, c1, a + side, c0);
    }
}
