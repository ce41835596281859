/*
 * Checks which video decoder the platform settings and the headless flag lead to, on machines with
 * or without ffmpeg.
 */
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.Video;

namespace FlingHand.Runtime.Tests.Video;

public class VideoDecodersTests
{
    [Theory]
    [InlineData("{}", true, false)]
    [InlineData("""{ "video": { "decodeWhenHeadless": true } }""", true, true)]
    [InlineData("""{ "video": { "useFfmpeg": false } }""", false, false)]
    [InlineData("""{ "video": { "ffmpegFolder": "/no/such/folder" } }""", false, false)]
    [InlineData("{}", false, true)]
    public void TheSettingsChooseTheDecoder(string json, bool headless, bool ffmpegWanted)
    {
        var notes = new List<string>();
        var decoder = VideoDecoders.FromSettings(PlatformSettings.FromJson(json), headless, notes.Add);

        // The rows state what the settings allow; ffmpeg must also be installed. A configured
        // folder without it yields no decoder even when the default lookup would succeed.
        bool expectFfmpeg = ffmpegWanted && FfmpegVideoDecoder.Locate(null) != null;
        Assert.Equal(expectFfmpeg, decoder is FfmpegVideoDecoder { Available: true });
        if (!expectFfmpeg) Assert.False(decoder.Available);
        if (!headless && !expectFfmpeg) Assert.Single(notes);
    }
}
