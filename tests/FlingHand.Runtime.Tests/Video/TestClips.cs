using System.Diagnostics;
using FlingHand.Runtime.Video;

namespace FlingHand.Runtime.Tests.Video;

/// <summary>A test of the real decoding path: reported as skipped, not passed, on a machine without ffmpeg.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (FfmpegVideoDecoder.Locate(null) == null) Skip = "ffmpeg is not installed (apt-get install ffmpeg)";
    }
}

/// <summary>Small clips made once per test run with ffmpeg's own test pattern (its frames all differ).</summary>
internal static class TestClips
{
    private static readonly Lazy<string> Pattern = new(() => Make("pattern", "testsrc2=size=64x96:rate=24:duration=1"));

    /// <summary>One second, 24 frames of 64×96, each unlike the one before.</summary>
    public static string OneSecond => Pattern.Value;

    private static string Make(string name, string source)
    {
        var folder = Path.Combine(Path.GetTempPath(), "fh-video-tests");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, $"{name}-{Environment.ProcessId}.mp4");
        if (File.Exists(path)) return path;
        var psi = new ProcessStartInfo(FfmpegVideoDecoder.Locate(null)!) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-loglevel", "error", "-y", "-f", "lavfi", "-i", source, "-pix_fmt", "yuv420p", "-c:v", "libx264", "-movflags", "+faststart", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000) || p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make a test clip: " + err);
        return path;
    }

    /// <summary>Waits, at most <paramref name="wallSeconds"/>, for the decoder's thread without running frames.</summary>
    public static void Wait(Func<bool> condition, string what, double wallSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        var spin = new SpinWait();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > wallSeconds) throw new Xunit.Sdk.XunitException($"Gave up waiting for {what}.");
            spin.SpinOnce(sleep1Threshold: 10);
        }
    }

    /// <summary>Waits, at most <paramref name="wallSeconds"/>, for the decoder's thread, one frame a turn.</summary>
    public static void RunUntil(Support.TestGame game, Func<bool> condition, string what, double wallSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > wallSeconds) throw new Xunit.Sdk.XunitException($"Gave up waiting for {what}.");
            game.Frame();
            Thread.Yield();
        }
    }
}
