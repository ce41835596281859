using FlingHand.Runtime.UI.Drawing;
using FlingHand.Runtime.UI.Text;

namespace FlingHand.Runtime.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum UiTextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>
/// A text in the game font (Chinese and Latin). <see cref="FontSize"/> is in canvas units, so text
/// keeps its proportion to the layout at any window size; the window draws it from a font atlas
/// rendered near the on-screen pixel size, which keeps it crisp. Upper-casing is the caller's job.
/// Texts do not stop the pointer unless <see cref="UiGraphic.CatchesPointer"/> is set.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string _text = "";

    public UiText() => CatchesPointer = false;

    public string Text { get => _text; set => _text = value ?? ""; }

    /// <summary>Height of a line of text in canvas units.</summary>
    public float FontSize { get; set; } = 48;

    public UiTextAlignment Alignment { get; set; } = UiTextAlignment.Center;

    /// <summary>Breaks lines to fit the rectangle's width (between words, and between any two Chinese characters).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Distance between baselines as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Extra space between characters in canvas units.</summary>
    public float CharacterSpacing { get; set; }

    /// <summary>A soft shadow under the glyphs (alpha 0 for none), offset in canvas units.</summary>
    public System.Numerics.Vector4 ShadowColor { get; set; } = UiColors.Clear;
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(3, -3);

    /// <summary>A ring round the glyphs (alpha 0 for none), so the text reads over any busy picture.</summary>
    public System.Numerics.Vector4 OutlineColor { get; set; } = UiColors.Clear;

    /// <summary>Width of the ring in canvas units.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The font to draw with; the game font when null.</summary>
    public GameFont? Font { get; set; }

    internal override void Paint(IUiPainter painter)
    {
        if (_text.Length == 0) return;
        var color = DrawColor;
        if (color.W <= 0.001f) return;
        painter.DrawText(this, Rect.ScreenRect, color, FontSize * Rect.PixelScale.Y);
    }
}
