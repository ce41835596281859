using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Scenes;
using FlingHand.Runtime.Video;

namespace FlingHand.Benchmarks.Video;

/// <summary>
/// What a playing clip costs the main thread per frame, at the title panel's texture size
/// (180×300, 24 frames a second shown in a 60 fps loop):
/// - <c>FiveEmptyFrames</c>: headless frames with no player, the baseline;
/// - <c>FiveFramesShowingTwoClipFrames</c>: the player copies the two frames due into the texture
///   (a decoder that always has one ready stands in for ffmpeg, which cannot keep up with frames
///   run back to back);
/// - <c>FiveFramesWithFfmpegClip</c>: the real ffmpeg decoder looping a clip, showing whatever it
///   has ready when a frame runs. Allocations count every thread, the decoder's reader included;
/// - <c>HandOverOneFrame</c>: the hand-over alone, a decoded frame queued and copied out into a
///   texture's pixels (the main thread's share is the copy out).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class VideoPlaybackBenchmark
{
    private const int Width = 180, Height = 300;
    private HeadlessHost _empty = null!, _ready = null!, _ffmpeg = null!;
    private string _dir = null!, _clip = null!;
    private readonly FrameQueue _queue = new(Width * Height * 4);
    private readonly byte[] _texturePixels = new byte[Width * Height * 4];

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "fh-bench-video-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _clip = Path.Combine(_dir, "clip.mp4");
        MakeClip(_clip);
        _empty = Host(null);
        _ready = Host(new AlwaysReadyDecoder());
        var ffmpeg = new FfmpegVideoDecoder();
        if (!ffmpeg.Available) throw new InvalidOperationException("ffmpeg is needed for this benchmark.");
        _ffmpeg = Host(ffmpeg);
    }

    private HeadlessHost Host(IVideoDecoder? decoder)
    {
        var scenes = new SceneRegistry().Add("Bench", engine =>
        {
            if (decoder == null) return;
            var o = new SceneObject("Panel");
            var player = o.AddComponent<VideoPlayer>();
            player.Decoder = decoder;
            player.TargetTexture = new VideoTexture(Width, Height);
            player.IsLooping = true;
            player.SetSource(_clip);
            engine.Spawn(o);
            player.Play();
        });
        var host = new HeadlessHost(new GameDefinition { Scenes = scenes },
            new HostOptions { DataDirectory = Path.Combine(_dir, Guid.NewGuid().ToString("N")), LogToConsole = false });
        var wait = Stopwatch.StartNew();
        host.Run(3);
        var p = host.Engine.Objects.FindComponent<VideoPlayer>();
        while (p != null && !p.IsPrepared && wait.Elapsed.TotalSeconds < 20) host.Run(1);
        return host;
    }

    // Each benchmark runs five frames: at 60 fps a 24 fps clip has a frame due two times in five.

    [Benchmark(Baseline = true)]
    public void FiveEmptyFrames() => _empty.Run(5);

    [Benchmark]
    public void FiveFramesShowingTwoClipFrames() => _ready.Run(5);

    [Benchmark]
    public void FiveFramesWithFfmpegClip() => _ffmpeg.Run(5);

    [Benchmark]
    public bool HandOverOneFrame()
    {
        var rented = _queue.RentAsync(CancellationToken.None);
        if (!rented.IsCompleted) throw new InvalidOperationException("no free buffer");
        rented.Result[0]++;
        _queue.Publish();
        return _queue.TryTake(_texturePixels);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _ready.Dispose();
        _ffmpeg.Dispose();
        _queue.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static void MakeClip(string path)
    {
        var psi = new ProcessStartInfo(FfmpegVideoDecoder.Locate(null) ?? "ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-loglevel", "error", "-y", "-f", "lavfi", "-i", $"testsrc2=size={Width}x{Height}:rate=24:duration=3",
                     "-pix_fmt", "yuv420p", "-c:v", "libx264", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
    }

    /// <summary>A stream that always has a frame ready: what the main thread pays for a shown frame, with no waiting.</summary>
    private sealed class AlwaysReadyDecoder : IVideoDecoder
    {
        public bool Available => true;
        public IVideoStream Open(string source, int width, int height, float framesPerSecond, bool loop) =>
            new Ready(width, height, framesPerSecond);

        private sealed class Ready(int width, int height, float fps) : IVideoStream
        {
            private readonly byte[] _frame = new byte[width * height * 4];
            public int Width => width;
            public int Height => height;
            public float FramesPerSecond => fps;
            public int FramesReady => 3;
            public bool TryTakeFrame(Span<byte> rgba) { _frame.CopyTo(rgba); _frame[0]++; return true; }
            public bool TrySkipFrame() => true;
            public bool Ended => false;
            public string? Error => null;
            public void Dispose() { }
        }
    }
}
