/*
 * Checks the triangles that vector shapes write into a ShapeMesh: their positions, colours, counts
 * and winding. Each test opens its own TestWorld, spawns a shape through Make, and reads back the
 * vertices that Tessellate returns. Expected values come from plain geometry, such as radii,
 * signed areas and pivots, so a test does not depend on the order in which a shape emits its
 * triangles.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Runtime.Tests.Rendering;

public class ShapeTests
{
    /// <summary>
    /// Starts from an empty mesh on each call, so a second tessellation of the same shape never
    /// adds to the first one's counts. The viewer matters to shapes that turn towards it and
    /// defaults to the origin.
    /// </summary>
    private static ShapeMesh Tessellate(VectorShape shape, Vector3 viewer = default)
    {
        var mesh = new ShapeMesh();
        shape.Tessellate(mesh, viewer);
        return mesh;
    }

    /// <summary>
    /// Spawns the object first and then adds the shape, so the shape joins an object that is
    /// already in the engine. The result keeps its concrete type, which lets a test change
    /// properties and tessellate again.
    /// </summary>
    private static T Make<T>(TestWorld w, T shape, Vector3 at = default) where T : VectorShape =>
        w.Spawn(typeof(T).Name, at).AddComponent(shape);

    [Fact]
    public void Line_IsAQuadOfItsThickness_TurnedToTheViewer()
    {
        using var w = new TestWorld();
        var line = Make(w, new LineShape { Start = new Vector3(0, 0, 0), End = new Vector3(0, 0, 10), Thickness = 0.2f });
        var viewer = new Vector3(0, 5, 5);
        var mesh = Tessellate(line, viewer);
        Assert.Equal(2, mesh.TriangleCount);
        foreach (var v in mesh.Vertices)
        {
            // The flat side faces the viewer above, so the width runs along x only.
            Assert.Equal(0.1f, MathF.Abs(v.Position.X), 4);
            Assert.Equal(0f, v.Position.Y, 4);
        }
    }

    [Fact]
    public void Line_FadesFromStartColourToEndColour_AndDrawsNothingWhenDegenerate()
    {
        using var w = new TestWorld();
        // The ends lie at x = 0 and x = 1, so comparing x with 0.5 tells which end a vertex
        // belongs to.
        var line = Make(w, new LineShape { Start = Vector3.Zero, End = Vector3.UnitX, Color = Rgba.Red, EndColor = Rgba.Blue, Space = ShapeSpace.Screen });
        foreach (var v in Tessellate(line).Vertices)
            Assert.Equal(v.Position.X < 0.5f ? Rgba.Red : Rgba.Blue, v.Color);
        // A line of no length has no direction to lay its width across, so an empty mesh is
        // expected.
        line.End = line.Start;
        Assert.Equal(0, Tessellate(line).Count);
    }

    /// <summary>
    /// Columns are start angle, end angle and inner radius. The inner radius is a length, not a
    /// share of the outer one: 0.5 in a disc of radius 2 leaves a hole of radius 0.5. The second
    /// row works out to an end of 0, so it sweeps downwards from 90.
    /// </summary>
    public static TheoryData<float, float, float> Arcs => new()
    {
        { 0, 90, 0 },
        { 90, 90 - 360 * 0.25f, 0.5f },  // a quarter progress ring from the top, clockwise
        { 0, 360, 0.3f },
    };

    [Theory, MemberData(nameof(Arcs))]
    public void Disc_CoversExactlyItsArc_BetweenInnerAndOuterRadius(float start, float end, float inner)
    {
        using var w = new TestWorld();
        var disc = Make(w, new DiscShape { Radius = 2, InnerRadius = inner, StartAngle = start, EndAngle = end });
        var mesh = Tessellate(disc);
        Assert.True(mesh.Count > 0);
        // The sweep may run either way, so the bounds are sorted: 90 to 0 gives lo = 0 and hi =
        // 90.
        float lo = MathF.Min(start, end), hi = MathF.Max(start, end);
        bool sawStart = false, sawEnd = false;
        foreach (var v in mesh.Vertices)
        {
            float r = new Vector2(v.Position.X, v.Position.Y).Length();
            // A vertex at the centre has no meaningful angle. It is accepted for a solid disc and
            // fails for a ring.
            if (r < 1e-4f) { Assert.Equal(0f, inner); continue; }
            Assert.True(MathF.Abs(r - 2) < 1e-3f || MathF.Abs(r - inner) < 1e-3f, $"radius {r}");
            // Atan2 answers between -180 and 180, so a full circle's vertex at 270 arrives as -90
            // and is raised by 360. An angle outside the arc still fails: for 0 to 90, a stray 180
            // is lowered to -180 and misses the range.
            float a = MathF.Atan2(v.Position.Y, v.Position.X) * MathUtil.DegreesPerRadian;
            // Bring the angle into the arc's range before comparing.
            while (a < lo - 1e-2f) a += 360;
            while (a > hi + 1e-2f) a -= 360;
            Assert.InRange(a, lo - 1e-2f, hi + 1e-2f);
            // On a full circle both ends are the same direction, so one vertex there sets both
            // flags.
            sawStart |= SameAngle(a, start);
            sawEnd |= SameAngle(a, end);
        }
        Assert.True(sawStart && sawEnd, "the arc should reach both of its end angles");
    }

    /// <summary>
    /// Compares directions rather than numbers: 0 and 360 differ by 360, which leaves 0 after the
    /// remainder. The second test catches pairs just short of a full turn, such as 359.995 and 0.
    /// </summary>
    private static bool SameAngle(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360;
        return d < 1e-2f || d > 360 - 1e-2f;
    }

    [Fact]
    public void Disc_WithNoSweepDrawsNothing()
    {
        using var w = new TestWorld();
        // Equal angles mean an empty arc here, not a full turn.
        var disc = Make(w, new DiscShape { StartAngle = 90, EndAngle = 90 });
        Assert.Equal(0, Tessellate(disc).Count);
    }

    [Fact]
    public void Polygon_GradientRunsFromStartAtTheBottomToEndAtTheTop()
    {
        using var w = new TestWorld();
        var poly = Make(w, new RegularPolygonShape
        {
            Sides = 4, Radius = 1, Angle = 0, UseGradient = true, GradientStart = Rgba.Black, GradientEnd = Rgba.White,
        });
        var mesh = Tessellate(poly);
        Assert.Equal(2, mesh.TriangleCount);
        foreach (var v in mesh.Vertices)
        {
            // Height runs from -1 to 1 on a radius of 1, so y = -1 gives 0, y = 0 gives 0.5 and y
            // = 1 gives 1. Black to white is grey throughout, so the red channel stands for the
            // whole colour.
            float expected = (v.Position.Y + 1) / 2;
            Assert.Equal(expected, v.Color.R, 4);
        }
        // The loop would also pass if no corner reached the top, so this asks for one at y = 1.
        Assert.Contains(mesh.Vertices.ToArray(), v => MathF.Abs(v.Position.Y - 1) < 1e-4f && v.Color == Rgba.White);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(48)]
    [InlineData(128)]
    public void Polygon_IsCoveredByTrianglesBetweenItsCorners_WithoutOverlap(int sides)
    {
        using var w = new TestWorld();
        var poly = Make(w, new RegularPolygonShape { Sides = sides, Radius = 2 });
        var mesh = Tessellate(poly);
        var v = mesh.Vertices.ToArray();
        Assert.Equal(sides - 2, mesh.TriangleCount);
        // Every vertex is a corner (no middle point), every triangle turns the same way, and their
        // areas add up to the polygon's: a gap or an overlap would show in the sum.
        Assert.All(v, p => Assert.Equal(2f, new Vector2(p.Position.X, p.Position.Y).Length(), 3));
        double area = 0;
        for (int i = 0; i < v.Length; i += 3)
        {
            var (a, b, c) = (v[i].Position, v[i + 1].Position, v[i + 2].Position);
            // Twice the triangle's signed area; it is positive when the corners run
            // counter-clockwise with y up.
            double cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross > 0);
            area += cross / 2;
        }
        // A regular polygon's area is n / 2 · r² · sin(2π / n). With r = 2 and four sides that is
        // 2 · 4 · 1 = 8.
        Assert.Equal(sides / 2.0 * 4 * Math.Sin(2 * Math.PI / sides), area, 3);
    }

    [Fact]
    public void GradientQuad_TopVerticesTakeTheTopColour()
    {
        using var w = new TestWorld();
        // The quad sits at y = 10, so the check also shows that vertices come out in world space.
        var quad = Make(w, new GradientQuad { Width = 4, Height = 2, TopColor = Rgba.Red, BottomColor = Rgba.Blue }, new Vector3(0, 10, 0));
        foreach (var v in Tessellate(quad).Vertices)
            Assert.Equal(v.Position.Y > 10 ? Rgba.Red : Rgba.Blue, v.Color);
    }

    [Fact]
    public void Rect_GrowsFromItsPivot_AndABorderLeavesTheMiddleEmpty()
    {
        using var w = new TestWorld();
        // A pivot of 0 across puts the left edge on the object, so a width of 3 from x = 1 ends at
        // x = 4.
        var bar = Make(w, new RectShape { Width = 3, Height = 1, Pivot = new Vector2(0, 0.5f) }, new Vector3(1, 0, 0));
        var xs = Tessellate(bar).Vertices.ToArray().Select(v => v.Position.X).ToArray();
        Assert.Equal(1f, xs.Min(), 4);
        Assert.Equal(4f, xs.Max(), 4);

        bar.BorderWidth = 0.2f;
        var frame = Tessellate(bar);
        // Four border strips of two triangles each.
        Assert.Equal(8, frame.TriangleCount);
        // No triangle of the frame covers the rectangle's centre.
        var c = new Vector2(2.5f, 0);
        var v = frame.Vertices.ToArray();
        for (int i = 0; i < v.Length; i += 3)
            Assert.False(Inside(c, v[i].Position, v[i + 1].Position, v[i + 2].Position));
    }

    /// <summary>
    /// Tests the point against the three edges, ignoring z. Mixed signs mean outside, so either
    /// winding works, and a point lying on an edge counts as inside.
    /// </summary>
    private static bool Inside(Vector2 p, Vector3 a, Vector3 b, Vector3 c)
    {
        static float Cross(Vector2 o, Vector3 u, Vector3 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    [Fact]
    public void Groups_MultiplyTheirTintsIntoEveryShapeBelow_UnlessDisabled()
    {
        using var w = new TestWorld();
        var outer = new SceneObject("Outer");
        outer.AddComponent(new ShapeGroup { Tint = new Rgba(1, 0.5f, 1, 0.5f) });
        var inner = outer.CreateChild("Inner");
        var innerGroup = inner.AddComponent(new ShapeGroup { Tint = new Rgba(0.5f, 1, 1, 1) });
        var disc = inner.CreateChild("Disc").AddComponent(new DiscShape { Color = Rgba.White });
        w.Engine.Spawn(outer);

        // Channel by channel: 1 · 0.5, 0.5 · 1, 1 · 1 and 0.5 · 1. Switching off the inner group
        // below leaves the outer tint alone, with no respawn needed.
        Assert.Equal(new Rgba(0.5f, 0.5f, 1, 0.5f), Tessellate(disc).Vertices[0].Color);
        innerGroup.Enabled = false;
        Assert.Equal(new Rgba(1, 0.5f, 1, 0.5f), Tessellate(disc).Vertices[0].Color);
        outer.GetComponent<ShapeGroup>()!.Tint = Rgba.White.WithAlpha(0);
        Assert.Equal(0, Tessellate(disc).Count); // fully faded groups cost nothing
    }
}
