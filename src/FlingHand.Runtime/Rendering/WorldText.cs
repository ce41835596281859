using System.Text;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Rendering;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text in the 3D scene, in the object's local x/y plane (reading along +x, up along +y) or turned
/// to face the camera, in the game font. <see cref="FontSize"/> is the height of a line in metres.
/// </summary>
public sealed class WorldText : Component
{
    private string _text = "";
    private byte[] _utf8 = { 0 };

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            // Kept zero-terminated for the native text calls, so drawing allocates nothing.
            _utf8 = new byte[Encoding.UTF8.GetByteCount(value) + 1];
            Encoding.UTF8.GetBytes(value, 0, value.Length, _utf8, 0);
        }
    }

    public float FontSize { get; set; } = 0.5f;
    public Rgba Color { get; set; } = Rgba.White;
    public bool FacingCamera { get; set; }
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Extra space between letters, as a fraction of the font size.</summary>
    public float LetterSpacing { get; set; } = 0.08f;

    internal byte[] Utf8 => _utf8;

    protected internal override void OnActivated() => Engine.RenderWorld().Texts.Add(this);
    protected internal override void OnDeactivated() => Engine.RenderWorld().Texts.Remove(this);
}
