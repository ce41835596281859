/*
 * Holds constant colours and parses hex strings into the RGBA vectors that graphics multiply by
 * their tint.
 */
using System.Numerics;

namespace FlingHand.Runtime.UI;

/// <summary>Colours of the interface are RGBA vectors with components 0..1.</summary>
public static class UiColors
{
    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Black = new(0, 0, 0, 1);
    /// <summary>
    /// White at zero alpha, so raising only the alpha gives white, not black.
    /// </summary>
    public static readonly Vector4 Clear = new(1, 1, 1, 0);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Vector4 FromHex(string hex)
    {
        string s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"Not a colour: '{hex}'.");
        // For "FF8000", Channel(1) reads "80", giving 128 / 255, about 0.502.
        float Channel(int i) => Convert.ToInt32(s.Substring(i * 2, 2), 16) / 255f;
        return new Vector4(Channel(0), Channel(1), Channel(2), s.Length == 8 ? Channel(3) : 1f);
    }

    /// <summary>
    /// Replaces the alpha instead of multiplying it, without clamping.
    /// </summary>
    public static Vector4 WithAlpha(this Vector4 c, float alpha) => new(c.X, c.Y, c.Z, alpha);
}
