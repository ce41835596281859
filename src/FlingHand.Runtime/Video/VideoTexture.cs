using FlingHand.Runtime.UI;

namespace FlingHand.Runtime.Video;

/// <summary>
/// The picture a <see cref="VideoPlayer"/> draws into: RGBA pixels of a fixed size that an
/// interface image shows through <see cref="Sprite"/>. Until the first frame arrives (or when no
/// decoder exists) the image shows the poster instead, if one is set.
/// </summary>
public sealed class VideoTexture
{
    private readonly UiSprite _frames;

    public VideoTexture(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 4096 * 4096)
            throw new ArgumentOutOfRangeException(nameof(width), $"A video texture of {width}×{height} is not usable.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        _frames = UiSprite.FromPixels(width, height, Pixels);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA rows from the top. Written on the main thread only.</summary>
    internal byte[] Pixels { get; }

    /// <summary>True once a decoded frame has been written since the last <see cref="Release"/>.</summary>
    public bool HasFrame { get; private set; }

    /// <summary>Frames written since creation.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Shown while there is no frame.</summary>
    public UiSprite? Poster { get; set; }

    /// <summary>What an image should draw now: the latest frame, else the poster, else nothing.</summary>
    public UiSprite? Sprite => HasFrame ? _frames : Poster;

    /// <summary>Forgets the picture; the poster (if any) shows until the next frame.</summary>
    public void Release()
    {
        HasFrame = false;
        Array.Clear(Pixels);
        _frames.MarkPixelsChanged();
    }

    internal void FrameWritten()
    {
        HasFrame = true;
        FrameCount++;
        _frames.MarkPixelsChanged();
    }
}
