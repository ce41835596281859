using FlingHand.Runtime.Video;

namespace FlingHand.Game.Tests.Services.CrossPromo;

/// <summary>A test of the real decoding path: reported as skipped, not passed, on a machine without ffmpeg.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (FfmpegVideoDecoder.Locate(null) == null) Skip = "ffmpeg is not installed (apt-get install ffmpeg)";
    }
}
