namespace FlingHand.Runtime.Video;

/// <summary>Turns a video file or an http(s) address into RGBA frames of a requested size.</summary>
public interface IVideoDecoder
{
    /// <summary>False when this machine cannot decode (no decoding program): players show posters.</summary>
    bool Available { get; }

    /// <summary>Starts decoding <paramref name="source"/> in the background; never blocks the caller.</summary>
    IVideoStream Open(string source, int width, int height, float framesPerSecond, bool loop);
}

/// <summary>
/// Frames of one source decoded ahead on a background thread. Every member is called from the
/// main thread and returns at once.
/// </summary>
public interface IVideoStream : IDisposable
{
    int Width { get; }
    int Height { get; }
    float FramesPerSecond { get; }

    /// <summary>Frames decoded and waiting.</summary>
    int FramesReady { get; }

    /// <summary>Copies the next frame into <paramref name="rgba"/> (Width × Height × 4 bytes); false when none is ready.</summary>
    bool TryTakeFrame(Span<byte> rgba);

    /// <summary>Drops the next frame (the player is behind); false when none is ready.</summary>
    bool TrySkipFrame();

    /// <summary>True once no more frames will come: the end of a clip that does not loop, or a failure.</summary>
    bool Ended { get; }

    /// <summary>Why decoding stopped early, or null.</summary>
    string? Error { get; }
}

/// <summary>Decodes nothing: every player shows its poster.</summary>
public sealed class NoVideoDecoder : IVideoDecoder
{
    public static readonly NoVideoDecoder Instance = new();
    public bool Available => false;
    public IVideoStream Open(string source, int width, int height, float framesPerSecond, bool loop) =>
        throw new InvalidOperationException("No video decoder on this machine.");
}
