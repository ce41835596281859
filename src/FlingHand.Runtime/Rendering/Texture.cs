namespace FlingHand.Runtime.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum TextureFilter { Point, Bilinear }

/// <summary>
/// An image for materials: read from a file (PNG) or made from RGBA bytes in code. The backend
/// uploads it once, on first use.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    private Texture(string? path, int width, int height, byte[]? pixels)
    {
        Path = path;
        Width = width;
        Height = height;
        Pixels = pixels;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string? Path { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top, when made in code.</summary>
    public byte[]? Pixels { get; }
    public TextureFilter Filter { get; init; } = TextureFilter.Bilinear;

    public static Texture FromFile(string path) => new(path, 0, 0, null);

    public static Texture FromPixels(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes, got {rgba.Length}.");
        return new Texture(null, width, height, (byte[])rgba.Clone());
    }
}
