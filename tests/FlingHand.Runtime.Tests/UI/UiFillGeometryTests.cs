/*
 * Tests the geometry of partly filled images: a straight fill cuts a rectangle down to its visible
 * part, and a radial fill produces a fan of points around the centre. Y grows upwards, so a fill
 * from the bottom keeps the rectangle's Y. Fans are checked point by point in a simple case and
 * otherwise by their area, which FanArea adds up from triangles.
 */
using System.Numerics;
using FlingHand.Runtime.UI;

namespace FlingHand.Runtime.Tests.UI;

public class UiFillGeometryTests
{
    private static readonly ScreenRectangle Rect = new(100, 200, 80, 40);

    /// <summary>
    /// From the right, a quarter of 80 is 20 wide and starts at 100 + 80 - 20 = 160. From the top,
    /// half of 40 starts at 200 + 20 = 220. Amounts outside 0 to 1 are clamped, so -1 gives a width
    /// of 0.
    /// </summary>
    [Theory]
    [InlineData(FillShape.Horizontal, FillStart.Left, 0.25f, 100, 200, 20, 40)]
    [InlineData(FillShape.Horizontal, FillStart.Right, 0.25f, 160, 200, 20, 40)]
    [InlineData(FillShape.Vertical, FillStart.Bottom, 0.5f, 100, 200, 80, 20)]
    [InlineData(FillShape.Vertical, FillStart.Top, 0.5f, 100, 220, 80, 20)]
    [InlineData(FillShape.Horizontal, FillStart.Left, 1.5f, 100, 200, 80, 40)]   // clamped
    [InlineData(FillShape.Horizontal, FillStart.Left, -1f, 100, 200, 0, 40)]
    public void LinearFillShowsTheFractionFromItsOrigin(FillShape method, FillStart origin, float amount, float x, float y, float w, float h)
    {
        var part = UiFillGeometry.LinearVisiblePart(Rect, method, origin, amount);
        Assert.Equal(new ScreenRectangle(x, y, w, h), part);
    }

    [Fact]
    public void QuarterRadialFromTopClockwiseCoversTheTopRightQuadrant()
    {
        var square = new ScreenRectangle(0, 0, 100, 100);
        // The caller owns the buffer and sizes it for the largest fan. RadialFan returns how many
        // points it wrote, and only that slice may be read.
        Span<Vector2> fan = stackalloc Vector2[UiFillGeometry.MaxRadialPoints];
        int n = UiFillGeometry.RadialFan(square, FillStart.Top, clockwise: true, 0.25f, fan);

        // The centre comes first, then the outline in sweep order. Without the corner (100, 100)
        // the fan would be a single triangle of 1250 instead of the full quadrant of 2500.
        AssertPoints(new Vector2[] { new(50, 50), new(50, 100), new(100, 100), new(100, 50) }, fan[..n]);
        Assert.Equal(2500, FanArea(fan[..n]), 1);
    }

    /// <summary>
    /// At multiples of one eighth, a sweep ends on a corner or the middle of an edge of the square,
    /// so its share of the angle equals its share of the 10000 area.
    /// </summary>
    [Theory]
    [InlineData(FillStart.Bottom, true, 0.5f, 5000)]
    [InlineData(FillStart.Left, false, 0.125f, 1250)]
    [InlineData(FillStart.Right, true, 0.75f, 7500)]
    public void RadialFanAreaIsTheFilledFraction(FillStart origin, bool clockwise, float amount, float area)
    {
        var square = new ScreenRectangle(0, 0, 100, 100);
        Span<Vector2> fan = stackalloc Vector2[UiFillGeometry.MaxRadialPoints];
        int n = UiFillGeometry.RadialFan(square, origin, clockwise, amount, fan);
        Assert.Equal(area, FanArea(fan[..n]), 1);
    }

    [Fact]
    public void EllipticalRadialSweepsTheDisc()
    {
        var square = new ScreenRectangle(0, 0, 100, 100);
        Span<Vector2> fan = stackalloc Vector2[UiFillGeometry.MaxRadialPoints];
        int n = UiFillGeometry.RadialFan(square, FillStart.Top, true, 0.5f, fan, elliptical: true);

        Assert.True(Vector2.Distance(new Vector2(50, 100), fan[1]) < 0.01f);
        Assert.True(Vector2.Distance(new Vector2(50, 0), fan[n - 1]) < 0.01f);
        // The disc touching the square has radius 50, so its area is pi * 2500 and half of it
        // about 3927. The fan's straight edges lie inside the curve, which makes this an upper
        // bound.
        float half = MathF.PI * 2500 / 2;
        Assert.InRange(FanArea(fan[..n]), half * 0.995f, half); // half the disc, less a polygon's small error
        Assert.All(fan[1..n].ToArray(), p => Assert.True(p.X >= 49.99f, $"clockwise from the top stays on the right: {p}"));
    }

    /// <summary>
    /// Sums the triangles between the first point and each neighbouring pair of outline points. The
    /// absolute value makes the result independent of the winding direction, and fewer than three
    /// points give 0.
    /// </summary>
    private static float FanArea(ReadOnlySpan<Vector2> fan)
    {
        float area = 0;
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2;
        }
        return area;
    }

    private static void AssertPoints(Vector2[] expected, ReadOnlySpan<Vector2> actual)
    {
        // Checked first, so that the loop cannot index past the end of the shorter list. Points
        // are then compared in order.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 0.01f, $"point {i}: expected {expected[i]}, got {actual[i]}");
    }
}
