/*
 * Turns overlay shapes and text, placed in pixels from the window's bottom-left corner, into
 * raylib calls, which count y down from the top. Begin must run before the drawing methods, since
 * it stores the height used to flip y and the scale used to choose and align glyphs.
 */
using System.Numerics;
using Raylib_cs;
using FlingHand.Runtime.UI.Text;

namespace FlingHand.Runtime.Platform;

/// <summary>Draws the publisher's overlays in the window with raylib and the game font.</summary>
internal sealed class RaylibOverlayPainter : IOverlayPainter
{
    private float _screenHeight;
    private float _targetScale = 1;

    public void Begin(float screenHeight)
    {
        _screenHeight = screenHeight;
        // A sharp N× capture draws the overlays again under an N× transform: pick glyphs for the target pixels.
        _targetScale = Math.Clamp(MathF.Abs(Rlgl.GetMatrixTransform().M11), 1, 16);
    }

    public void Fill(ScreenRect rect, Vector4 color, float radius)
    {
        var r = ToRaylib(rect);
        float shorter = MathF.Min(r.Width, r.Height);
        if (shorter <= 0) return;
        if (radius >= 0.5f && shorter > 1)
        {
            // raylib takes roundness as a share of half the shorter side: radius 10 on a 100×40
            // box gives 20 / 40 = 0.5.
            float roundness = Math.Clamp(2 * radius / shorter, 0, 1);
            Raylib.DrawRectangleRounded(r, roundness, Math.Clamp((int)(radius / 2), 6, 24), ToColor(color));
        }
        else Raylib.DrawRectangleRec(r, ToColor(color));
    }

    public void Circle(Vector2 centre, float radius, Vector4 color) =>
        Raylib.DrawCircleV(new Vector2(centre.X, _screenHeight - centre.Y), radius, ToColor(color));

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector4 color)
    {
        var (p, q, s) = (Flip(a), Flip(b), Flip(c));
        // raylib draws only counter-clockwise triangles as seen on screen.
        float cross = (q.X - p.X) * (s.Y - p.Y) - (q.Y - p.Y) * (s.X - p.X);
        // With y pointing down, a positive cross product means clockwise, so swapping two corners
        // reverses the winding.
        if (cross > 0) (q, s) = (s, q);
        Raylib.DrawTriangle(p, q, s, ToColor(color));
    }

    public float TextWidth(string text, float pixelSize) => GameFont.Shared.Measure(text, pixelSize).X;

    public void Text(string text, ScreenRect box, float pixelSize, Vector4 color, TextAlign align = TextAlign.Centre)
    {
        if (pixelSize < 1 || text.Length == 0) return;
        // Only the glyph choice uses the target scale; width and drawn size stay in window pixels
        // because the transform enlarges them.
        var font = GameFont.Shared.FontFor(pixelSize * _targetScale);
        float width = TextWidth(text, pixelSize);
        var r = ToRaylib(box);
        float x = align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - width,
            _ => r.X + (r.Width - width) / 2,
        };
        float y = r.Y + (r.Height - pixelSize) / 2;
        Raylib.DrawTextEx(font, text, new Vector2(Snap(x), Snap(y)), pixelSize, 0, ToColor(color));
    }

    /// <summary>
    /// Rounds to whole target pixels: at scale 2, 10.3 becomes 21 / 2 = 10.5.
    /// </summary>
    private float Snap(float v) => MathF.Round(v * _targetScale) / _targetScale;

    private Vector2 Flip(Vector2 p) => new(p.X, _screenHeight - p.Y);

    /// <summary>
    /// raylib wants the top edge, so the box's height is subtracted too.
    /// </summary>
    private Rectangle ToRaylib(ScreenRect r) => new(r.X, _screenHeight - (r.Y + r.Height), r.Width, r.Height);

    /// <summary>
    /// Components run from 0 to 1; adding 0.5 makes the cast round, and clamping stops out-of-range
    /// values from wrapping.
    /// </summary>
    private static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.Y * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.Z * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.W * 255 + 0.5f, 0, 255));
}
