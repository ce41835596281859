using System.Numerics;
using FlingHand.Runtime.UI.Drawing;

namespace FlingHand.Runtime.UI;

public enum FillShape
{
    /// <summary>The whole rectangle; <see cref="UiImage.FillFraction"/> is not used.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A sweep around the centre, starting at <see cref="UiImage.FillStart"/>.</summary>
    Radial360,
}

/// <summary>Where a fill starts: the edge for linear fills, the direction of the first ray for radial ones.</summary>
public enum FillStart { Left, Right, Bottom, Top }

/// <summary>
/// A coloured rectangle (optionally with rounded corners) or a sprite, tinted by <see cref="UiGraphic.Color"/>,
/// optionally filled to a fraction: horizontally, vertically or radially.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1;

    public UiSprite? Sprite { get; set; }
    public FillShape FillShape { get; set; }
    public FillStart FillStart { get; set; }

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillFraction
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    /// <summary>
    /// Corner radius in canvas units (0 for square corners); limited to half the shorter side. At
    /// half the shorter side a square image is a disc, and a radial fill sweeps a circle.
    /// </summary>
    public float CornerRadius { get; set; }

    /// <summary>When above 0, only a border this many canvas units wide is drawn (a frame around a 3D view, say).</summary>
    public float BorderWidth { get; set; }

    internal override void Paint(IUiPainter painter)
    {
        var color = DrawColor;
        if (color.W <= 0.001f) return;
        var rect = Rect.ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float radius = CornerRadius * MathF.Min(Rect.PixelScale.X, Rect.PixelScale.Y);

        switch (FillShape)
        {
            case FillShape.None:
                DrawWhole(painter, rect, color, radius);
                break;
            case FillShape.Horizontal:
            case FillShape.Vertical:
                if (_fillAmount <= 0) return;
                painter.PushClip(UiFillGeometry.LinearVisiblePart(rect, FillShape, FillStart, _fillAmount));
                DrawWhole(painter, rect, color, radius);
                painter.PopClip();
                break;
            case FillShape.Radial360:
                if (_fillAmount <= 0) return;
                if (_fillAmount >= 1) { DrawWhole(painter, rect, color, radius); return; }
                Span<Vector2> fan = stackalloc Vector2[UiFillGeometry.MaxRadialPoints];
                bool round = radius * 2 >= MathF.Min(rect.Width, rect.Height) - 0.5f;
                int n = UiFillGeometry.RadialFan(rect, FillStart, FillClockwise, _fillAmount, fan, round);
                painter.FillFan(fan[..n], color, Sprite, rect);
                break;
        }
    }

    private void DrawWhole(IUiPainter painter, ScreenRectangle rect, Vector4 color, float radius)
    {
        if (Sprite != null) painter.DrawSprite(Sprite, rect, color);
        else if (BorderWidth > 0) painter.StrokeRect(rect, color, radius, BorderWidth * MathF.Min(Rect.PixelScale.X, Rect.PixelScale.Y));
        else painter.FillRect(rect, color, radius);
    }
}
