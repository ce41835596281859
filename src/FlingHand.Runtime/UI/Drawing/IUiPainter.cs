using System.Numerics;

namespace FlingHand.Runtime.UI.Drawing;

/// <summary>What graphics need to draw themselves. Rectangles and points are screen pixels, origin bottom-left.</summary>
public interface IUiPainter
{
    void FillRect(ScreenRectangle rect, Vector4 color, float cornerRadius);

    /// <summary>Only the outline of a (rounded) rectangle, <paramref name="width"/> pixels thick, inside the rectangle.</summary>
    void StrokeRect(ScreenRectangle rect, Vector4 color, float cornerRadius, float width);
    void DrawSprite(UiSprite sprite, ScreenRectangle rect, Vector4 color);

    /// <summary>A triangle fan (centre first); with a sprite, texture coordinates come from <paramref name="spriteRect"/>.</summary>
    void FillFan(ReadOnlySpan<Vector2> fan, Vector4 color, UiSprite? sprite, ScreenRectangle spriteRect);

    void DrawText(UiText text, ScreenRectangle rect, Vector4 color, float pixelSize);

    /// <summary>Limits drawing to <paramref name="rect"/> (intersected with the current clip) until <see cref="PopClip"/>.</summary>
    void PushClip(ScreenRectangle rect);
    void PopClip();
}
