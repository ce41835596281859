using FlingHand.Runtime.Platform;

namespace FlingHand.Runtime.Video;

/// <summary>Picks the video decoder from the settings: ffmpeg when wanted and found, else posters only.</summary>
public static class VideoDecoders
{
    /// <param name="headless">Headless runs (tests, bots) show no picture: they decode only when the settings ask.</param>
    public static IVideoDecoder FromSettings(PlatformSettings settings, bool headless, Action<string>? info = null)
    {
        if (headless && !settings.GetBool("video.decodeWhenHeadless", false)) return NoVideoDecoder.Instance;
        if (!settings.GetBool("video.useFfmpeg", true))
        {
            info?.Invoke("Video: ffmpeg switched off in the settings; clips show their posters.");
            return NoVideoDecoder.Instance;
        }
        var ffmpeg = new FfmpegVideoDecoder(settings.GetString("video.ffmpegFolder"))
        {
            NetworkTimeoutSeconds = Math.Clamp(settings.GetFloat("web.timeoutSeconds", 10), 1, 120),
        };
        if (ffmpeg.Available) return ffmpeg;
        info?.Invoke("Video: ffmpeg not found; clips show their posters.");
        return NoVideoDecoder.Instance;
    }
}
