using System.Numerics;

namespace FlingHand.Runtime.Platform;

/// <summary>
/// The few shapes the publisher's overlays are drawn with, in window pixels with the origin at the
/// bottom-left (as <see cref="ScreenRect"/>). The window draws them with raylib; tests record them.
/// </summary>
internal interface IOverlayPainter
{
    /// <summary>A rectangle with rounded corners of <paramref name="radius"/> pixels.</summary>
    void Fill(ScreenRect rect, Vector4 color, float radius);

    void Circle(Vector2 centre, float radius, Vector4 color);

    void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector4 color);

    float TextWidth(string text, float pixelSize);

    /// <summary>One line of text, centred vertically in <paramref name="box"/> and aligned left, centre or right in it.</summary>
    void Text(string text, ScreenRect box, float pixelSize, Vector4 color, TextAlign align = TextAlign.Centre);
}

internal enum TextAlign { Left, Centre, Right }
