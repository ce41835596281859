namespace FlingHand.Runtime.UI;

/// <summary>
/// A picture for <see cref="UiImage"/>: an image file (PNG) or RGBA pixels made by code. The window
/// turns it into a texture the first time it is drawn; headless runs never load it.
/// </summary>
public sealed class UiSprite
{
    private UiSprite(string? path, int width, int height, byte[]? pixels)
    {
        Path = path;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string? Path { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA rows from the top, 4 bytes a pixel, when made by code.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Bumped when <see cref="Pixels"/> were changed, so the texture is rebuilt.</summary>
    public int Version { get; private set; }

    public static UiSprite FromFile(string path) => new(path, 0, 0, null);

    public static UiSprite FromPixels(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        return new UiSprite(null, width, height, rgba);
    }

    public void MarkPixelsChanged() => Version++;

    public override string ToString() => Path ?? $"pixels {Width}×{Height}";
}
