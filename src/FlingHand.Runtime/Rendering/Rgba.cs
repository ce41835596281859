using System.Numerics;

namespace FlingHand.Runtime.Rendering;

/// <summary>
/// A colour as four floats (red, green, blue, alpha). Components are normally 0..1; values above 1
/// are allowed (bright "HDR" colours) and are mapped for display where they are drawn.
/// </summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Rgba Red = new(1, 0, 0);
    public static readonly Rgba Green = new(0, 1, 0);
    public static readonly Rgba Blue = new(0, 0, 1);
    public static readonly Rgba Yellow = new(1, 0.92f, 0.016f);

    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Rgba FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"'{hex}' is not #RRGGBB or #RRGGBBAA.");
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return FromBytes(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    public float MaxComponent => MathF.Max(R, MathF.Max(G, B));

    public Rgba WithAlpha(float a) => this with { A = a };

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = t < 0 ? 0 : t > 1 ? 1 : t;
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Rgba operator *(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Rgba operator *(Rgba a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    /// <summary>Bytes for display, each component clamped to 0..1.</summary>
    public (byte r, byte g, byte b, byte a) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    private static byte ToByte(float v) => (byte)(v <= 0 ? 0 : v >= 1 ? 255 : (int)(v * 255f + 0.5f));

    /// <summary>
    /// Maps a colour whose components may exceed 1 to a displayable one: the hue is kept by dividing
    /// by the brightest component, and very bright colours are pushed a little toward white so a
    /// "glowing" outline still reads brighter than a plain one.
    /// </summary>
    public Rgba ToDisplay()
    {
        float m = MaxComponent;
        if (m <= 1f) return new Rgba(Clamp01(R), Clamp01(G), Clamp01(B), Clamp01(A));
        float whiten = 0.25f * MathF.Min(1f, MathF.Log2(m) / 4f);
        float r = R / m, g = G / m, b = B / m;
        return new Rgba(r + (1 - r) * whiten, g + (1 - g) * whiten, b + (1 - b) * whiten, Clamp01(A));
    }

    private static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
}
