using System.Numerics;

namespace FlingHand.Runtime.UI;

/// <summary>The visible part of a filled image, as plain geometry (no drawing, so it is testable headless).</summary>
public static class UiFillGeometry
{
    /// <summary>Room a fan needs: centre, start, corners or arc steps, end.</summary>
    public const int MaxRadialPoints = EllipseSteps + 3;

    private const int EllipseSteps = 72;

    /// <summary>The part of <paramref name="rect"/> a horizontal or vertical fill of <paramref name="amount"/> shows.</summary>
    public static ScreenRectangle LinearVisiblePart(ScreenRectangle rect, FillShape method, FillStart origin, float amount)
    {
        amount = Math.Clamp(amount, 0, 1);
        if (method == FillShape.Horizontal)
        {
            float w = rect.Width * amount;
            return origin == FillStart.Right
                ? new ScreenRectangle(rect.X + rect.Width - w, rect.Y, w, rect.Height)
                : new ScreenRectangle(rect.X, rect.Y, w, rect.Height);
        }
        if (method == FillShape.Vertical)
        {
            float h = rect.Height * amount;
            return origin == FillStart.Top
                ? new ScreenRectangle(rect.X, rect.Y + rect.Height - h, rect.Width, h)
                : new ScreenRectangle(rect.X, rect.Y, rect.Width, h);
        }
        return rect;
    }

    /// <summary>
    /// The visible part of a radial fill as a triangle fan: the centre first, then points on the
    /// rectangle's edge in sweep order (or on the inscribed ellipse when <paramref name="elliptical"/>,
    /// for round images). Returns the number of points written.
    /// </summary>
    public static int RadialFan(ScreenRectangle rect, FillStart origin, bool clockwise, float amount, Span<Vector2> points, bool elliptical = false)
    {
        if (points.Length < MaxRadialPoints) throw new ArgumentException($"Needs room for {MaxRadialPoints} points.", nameof(points));
        amount = Math.Clamp(amount, 0, 1);
        var c = rect.Center;
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        float start = origin switch
        {
            FillStart.Right => 0,
            FillStart.Top => MathF.PI * 0.5f,
            FillStart.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        float dir = clockwise ? -1 : 1;
        float sweep = amount * MathF.Tau;
        int n = 0;
        points[n++] = c;
        if (elliptical)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(EllipseSteps * amount));
            for (int i = 0; i <= steps; i++)
            {
                float a = start + dir * sweep * i / steps;
                points[n++] = new Vector2(c.X + MathF.Cos(a) * hw, c.Y + MathF.Sin(a) * hh);
            }
            return n;
        }
        points[n++] = EdgePoint(c, hw, hh, start);
        // Corners passed by the sweep, in sweep order.
        Span<float> corners = stackalloc float[4];
        float ca = MathF.Atan2(hh, hw);
        corners[0] = ca; corners[1] = MathF.PI - ca; corners[2] = MathF.PI + ca; corners[3] = MathF.Tau - ca;
        Span<float> passed = stackalloc float[4];
        int k = 0;
        foreach (float corner in corners)
        {
            float d = Wrap((corner - start) * dir);
            if (d > 1e-5f && d < sweep - 1e-5f) passed[k++] = d;
        }
        passed[..k].Sort();
        for (int i = 0; i < k; i++) points[n++] = EdgePoint(c, hw, hh, start + dir * passed[i]);
        points[n++] = EdgePoint(c, hw, hh, start + dir * sweep);
        return n;
    }

    private static float Wrap(float a)
    {
        a %= MathF.Tau;
        return a < 0 ? a + MathF.Tau : a;
    }

    private static Vector2 EdgePoint(Vector2 c, float hw, float hh, float angle)
    {
        float x = MathF.Cos(angle), y = MathF.Sin(angle);
        float tx = MathF.Abs(x) < 1e-6f ? float.MaxValue : hw / MathF.Abs(x);
        float ty = MathF.Abs(y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(y);
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + x * t, c.Y + y * t);
    }
}
