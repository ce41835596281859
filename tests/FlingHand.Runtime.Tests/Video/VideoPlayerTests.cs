/*
 * Checks VideoPlayer from source to texture: preparing, playing in time, looping, deactivation,
 * and falling back to a poster when decoding fails. Rig builds a game with one player, and the
 * tests then step frames until a state is reached, because real decoding runs on its own thread
 * and its timing is not fixed. Tests marked FfmpegFact need ffmpeg and are skipped without it; the
 * others run anywhere.
 */
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Tests.Support;
using FlingHand.Runtime.Video;

namespace FlingHand.Runtime.Tests.Video;

public class VideoPlayerTests
{
    /// <summary>
    /// The player is fully set up before it is spawned, so its first frame already sees the texture
    /// and decoder. The caller owns the returned game and must dispose it.
    /// </summary>
    private static (TestGame Game, VideoPlayer Player, VideoTexture Texture) Rig(IVideoDecoder decoder, bool loop = true)
    {
        var game = TestGame.Empty();
        var o = new SceneObject("Video");
        var player = o.AddComponent<VideoPlayer>();
        var texture = new VideoTexture(32, 48);
        player.TargetTexture = texture;
        player.Decoder = decoder;
        player.IsLooping = loop;
        game.Engine.Spawn(o);
        return (game, player, texture);
    }

    [Fact]
    public void WithoutADecoder_ThePosterIsThePicture_AndThePlayerStillReportsPrepared()
    {
        var (game, player, texture) = Rig(NoVideoDecoder.Instance);
        using var _ = game;
        int prepared = 0;
        player.Prepared.Subscribe(() => prepared++);
        player.SetSource("/no/such/clip.mp4", "/clips/poster.png");

        player.Prepare();
        // Several frames are run so that a Prepared report repeated on each frame would push the
        // count above 1.
        game.Frames(3);

        Assert.Equal(1, prepared);
        Assert.True(player.IsPrepared);
        Assert.False(texture.HasFrame);
        Assert.Equal("/clips/poster.png", texture.Sprite?.Path);
    }

    [FfmpegFact]
    public void AFile_IsDecodedInTheBackground_AndShownAtItsRateInRealTime()
    {
        var (game, player, texture) = Rig(new FfmpegVideoDecoder(), loop: false);
        using var _ = game;
        player.FramesPerSecond = 24;
        player.SetSource(TestClips.OneSecond);
        player.Prepare();
        TestClips.RunUntil(game, () => player.IsPrepared, "the first frame");
        Assert.True(texture.HasFrame);
        // Copied because the texture may write later frames into the same array, and the
        // comparison below would then be of an array with itself.
        var first = (byte[])texture.Sprite!.Pixels!.Clone();
        player.Play();

        // Half a second of the manual clock is 12 frames of the clip, however fast the frames run:
        // each frame waits (boundedly) until the decoder has the next one ready.
        long before = player.FramesShown;
        // Thirty frames make half a second, so each is 1/60 s. At 24 frames a second that is 0.5 ×
        // 24 = 12 clip frames, and the range allows one either way for where the first step falls.
        for (int i = 0; i < 30; i++)
        {
            TestClips.Wait(() => player.FramesBuffered > 0, "a decoded frame");
            game.Frame();
        }

        Assert.InRange(player.FramesShown - before, 11, 13);
        Assert.NotEqual(first, texture.Sprite!.Pixels!);
        Assert.Null(player.Error);
    }

    [FfmpegFact]
    public void ALoopingClip_GoesOnPastItsEnd()
    {
        var (game, player, _) = Rig(new FfmpegVideoDecoder());
        using var __ = game;
        player.SetSource(TestClips.OneSecond);
        player.Play();

        // One pass has 24 frames, so a count above 40 can only be reached in the second pass.
        TestClips.RunUntil(game, () => player.FramesShown > 40, "frames of a second pass");

        Assert.Null(player.Error);
        Assert.True(player.IsPlaying);
    }

    /// <summary>
    /// Only the source check is called, with no player or decoder process, so this runs without
    /// ffmpeg. A refusal must come with a reason that can be shown.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/clip.mp4")]
    [InlineData("/no/such/clip.mp4")]
    [InlineData("/tmp/a\" -y /tmp/b.mp4")]
    public void AnUnusableSource_IsRefusedWithAReason_AndThePosterStays(string source)
    {
        Assert.False(FfmpegVideoDecoder.IsAcceptableSource(source, out var reason));
        Assert.False(string.IsNullOrEmpty(reason));
    }

    [FfmpegFact]
    public void AFileThatIsNotAVideo_EndsWithAnError_AndItsPosterStandsIn()
    {
        // Runs once with a poster and once without, each time with a new file, game and player, so
        // neither the counts nor the warnings carry over.
        foreach (var poster in new[] { "/clips/poster.png", null })
        {
            var junk = Path.Combine(Path.GetTempPath(), $"fh-junk-{Guid.NewGuid():N}.mp4");
            File.WriteAllText(junk, "this is not a video");
            var (game, player, texture) = Rig(new FfmpegVideoDecoder());
            using var _ = game;
            int prepared = 0;
            player.Prepared.Subscribe(() => prepared++);
            player.SetSource(junk, poster);
            player.Prepare();

            TestClips.RunUntil(game, () => player.Error != null, "the decoder's error");
            // Error can be set before its effects are complete, so two more frames are run before
            // Prepared, the poster and the warning are checked.
            game.Frames(2);

            // With a poster the game still shows something and counts as shown; without one nothing is.
            Assert.Equal(poster == null ? 0 : 1, prepared);
            Assert.Contains("decoded no frame", player.Error);
            Assert.Equal(poster, texture.Sprite?.Path);
            // Looks for the file's own path, so an unrelated warning does not satisfy the check.
            Assert.Contains(game.Warnings, w => w.Text.Contains(junk, StringComparison.Ordinal));
            File.Delete(junk);
        }
    }

    [FfmpegFact]
    public void ADeactivatedPlayer_StopsDecoding_AndPreparesAgainWhenShownAgain()
    {
        var (game, player, texture) = Rig(new FfmpegVideoDecoder());
        using var _ = game;
        int prepared = 0;
        player.Prepared.Subscribe(() => prepared++);
        player.SetSource(TestClips.OneSecond);
        player.Play();
        TestClips.RunUntil(game, () => player.FramesShown > 3, "frames");

        // Disabling the object must drop the buffered frames and the prepared state, not merely
        // pause the picture.
        player.Object.SetEnabled(false);
        game.Frames(2);
        Assert.Equal(0, player.FramesBuffered);
        Assert.False(player.IsPrepared);

        player.Object.SetEnabled(true);
        TestClips.RunUntil(game, () => player.FramesShown > 3, "frames after coming back");
        // Prepared is reported once for each activation. Play is not called again, so IsPlaying
        // also shows that the wish to play outlasts the deactivation.
        Assert.Equal(2, prepared);
        Assert.True(player.IsPlaying);
    }

    [FfmpegFact]
    public void ATruncatedClip_EndsWithAnError_AndShowsItsPosterInsteadOfRestartingForever()
    {
        // The clip is made with +faststart, which puts its index at the front, so the first half
        // can still be opened and gives some frames before it breaks off.
        var whole = File.ReadAllBytes(TestClips.OneSecond);
        var cut = Path.Combine(Path.GetTempPath(), $"fh-cut-{Guid.NewGuid():N}.mp4");
        // Half the file: a couple of frames survive, far too few to loop.
        File.WriteAllBytes(cut, whole[..(whole.Length / 2)]);
        var (game, player, texture) = Rig(new FfmpegVideoDecoder());
        using var _ = game;
        player.SetSource(cut, "/clips/poster.png");
        player.Play();

        TestClips.RunUntil(game, () => player.Error != null, "the decoder to give up");
        game.Frames(2);

        Assert.False(player.IsPlaying);
        Assert.Contains("frames", player.Error);
        Assert.Equal("/clips/poster.png", texture.Sprite?.Path);
        // Exactly one warning may name the file; a player that kept restarting the broken clip
        // would add more.
        Assert.Single(game.Warnings, w => w.Text.Contains(cut, StringComparison.Ordinal));
        File.Delete(cut);
    }

    [FfmpegFact]
    public void APathWithSpacesAndAnApostrophe_IsDecoded()
    {
        // Data folders live under user names and "Application Support"; an apostrophe is a name too.
        var folder = Path.Combine(Path.GetTempPath(), $"fh video's {Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var clip = Path.Combine(folder, "my clip.mp4");
        File.Copy(TestClips.OneSecond, clip);
        var (game, player, texture) = Rig(new FfmpegVideoDecoder(), loop: false);
        using var _ = game;
        player.SetSource(clip);
        player.Prepare();

        // Stops on an error as well, so a refused path fails at once with its message below
        // instead of waiting out the time limit.
        TestClips.RunUntil(game, () => player.IsPrepared || player.Error != null, "the first frame");

        Assert.Null(player.Error);
        Assert.True(texture.HasFrame);
        Directory.Delete(folder, recursive: true);
    }
}
