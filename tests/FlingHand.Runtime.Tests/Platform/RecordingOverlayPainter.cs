/*
 * Implements the overlay painter by recording rectangles and texts, so that tests can examine a
 * publisher's drawing as data. Draw runs one drawing pass into a fresh recorder; TextOf then finds
 * a label, and ButtonUnder works out the button beneath it from the recorded fills. AssertSameRect
 * compares such a rectangle with the one a test expects.
 */
using System.Numerics;
using FlingHand.Runtime.Platform;

namespace FlingHand.Runtime.Tests.Platform;

/// <summary>Keeps what the publisher draws. Text widths are estimated: a Chinese character is a square, Latin about half of one.</summary>
internal sealed class RecordingOverlayPainter : IOverlayPainter
{
    public readonly List<(ScreenRect rect, Vector4 color)> Fills = new();
    public readonly List<(string text, ScreenRect box, float px)> Texts = new();

    public void Fill(ScreenRect rect, Vector4 color, float radius) => Fills.Add((rect, color));
    /// <summary>
    /// Circles and triangles leave no record, so ButtonUnder cannot see a shape drawn with them.
    /// </summary>
    public void Circle(Vector2 centre, float radius, Vector4 color) { }
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector4 color) { }

    /// <summary>
    /// At 20 pixels, two Latin letters measure 22 and two Chinese characters 40.
    /// </summary>
    public float TextWidth(string text, float pixelSize) =>
        text.Sum(ch => ch >= 0x2E80 ? 1f : 0.55f) * pixelSize;

    public void Text(string text, ScreenRect box, float pixelSize, Vector4 color, TextAlign align = TextAlign.Centre) =>
        Texts.Add((text, box, pixelSize));

    public static RecordingOverlayPainter Draw(PlatformHost h)
    {
        var p = new RecordingOverlayPainter();
        h.Publisher.Draw(h.Engine, p);
        return p;
    }

    /// <summary>
    /// Throws unless exactly one recorded text matches, so a label drawn twice fails the test.
    /// </summary>
    public (string text, ScreenRect box, float px) TextOf(string text) => Texts.Single(t => t.text == text);

    /// <summary>The outline of the shapes drawn right under the label (a button's face and lip), not the panels and layers further down.</summary>
    public ScreenRect ButtonUnder(string label)
    {
        var box = TextOf(label).box;
        var centre = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        var under = Fills.Select(f => f.rect).Where(r => r.Contains(centre)).ToList();
        Assert.NotEmpty(under);
        float smallest = under.Min(Area);
        // Face and lip differ little in area, while panels are far larger. With a smallest area of
        // 1000, a lip of 1100 is kept and a panel of 20000 dropped.
        var button = under.Where(r => Area(r) <= smallest * 2).ToList();
        float x0 = button.Min(r => r.X), y0 = button.Min(r => r.Y);
        float x1 = button.Max(r => r.X + r.Width), y1 = button.Max(r => r.Y + r.Height);
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static float Area(ScreenRect r) => r.Width * r.Height;

    public static void AssertSameRect(ScreenRect expected, ScreenRect actual)
    {
        const float tolerance = 0.01f;
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance &&
                    MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, drawn {actual}");
    }
}
