/*
 * Runs ffmpeg once per pass over a source and hands its raw frames to the main thread through a
 * small ring of buffers. The constructor checks the source and starts the worker, whose loop
 * launches ffmpeg with a fresh sink; the sink fills rented buffers and publishes them, and the
 * main thread takes or skips them. The worker reports back only through the queue and two volatile
 * fields, the error and the ended flag. Disposal cancels the worker and waits for it before
 * freeing what it uses.
 */
using FFMpegCore;
using FFMpegCore.Pipes;

namespace FlingHand.Runtime.Video;

/// <summary>One source decoded by ffmpeg on a background task into a <see cref="FrameQueue"/>.</summary>
internal sealed class FfmpegVideoStream : IVideoStream
{
    private readonly FfmpegVideoDecoder _decoder;
    private readonly string _source;
    private readonly bool _loop;
    private readonly FrameQueue _frames;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _worker;
    private volatile string? _error;
    private volatile bool _ended;
    private bool _disposed;

    /// <summary>
    /// Half a second of frames, but at least 2: 24 fps gives 12, while 3 fps gives 1 and is raised
    /// to 2.
    /// </summary>
    private int MinFramesToLoop => Math.Max(2, (int)(FramesPerSecond / 2));

    public FfmpegVideoStream(FfmpegVideoDecoder decoder, string source, int width, int height, float fps, bool loop)
    {
        _decoder = decoder;
        _source = source;
        _loop = loop;
        Width = width;
        Height = height;
        FramesPerSecond = fps;
        _frames = new FrameQueue(width * height * 4);
        // Starts last, because the worker reads the fields set above. A refused source starts no
        // process: the stream is born ended, with its error set.
        _worker = FfmpegVideoDecoder.IsAcceptableSource(source, out var reason)
            ? Task.Run(RunAsync)
            : Fail(reason!);
    }

    public int Width { get; }
    public int Height { get; }
    public float FramesPerSecond { get; }
    public int FramesReady => _frames.Ready;
    /// <summary>
    /// Frames still queued keep this false after the worker has finished, so the tail of a clip can
    /// be shown first.
    /// </summary>
    public bool Ended => _ended && _frames.Ready == 0;
    public string? Error => _error;

    public bool TryTakeFrame(Span<byte> rgba)
    {
        // A larger span is accepted and only its first part written.
        if (rgba.Length < _frames.FrameBytes) throw new ArgumentException($"A frame needs {_frames.FrameBytes} bytes.", nameof(rgba));
        return _frames.TryTake(rgba[.._frames.FrameBytes]);
    }

    public bool TrySkipFrame() => _frames.TryTake(Span<byte>.Empty);

    private Task Fail(string reason)
    {
        _error = reason;
        _ended = true;
        return Task.CompletedTask;
    }

    private async Task RunAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var sink = new FrameSink(_frames, _stop.Token);
                var result = await Arguments(sink).ProcessAsynchronously(throwOnError: false, _decoder.Options).ConfigureAwait(false);
                // A cancelled run can look like a failed one, so this check precedes any reading
                // of the result.
                if (_stop.IsCancellationRequested) break;
                var last = result.StandardError?.LastOrDefault(l => !string.IsNullOrWhiteSpace(l))?.Trim();
                // Tested before the exit code, since ffmpeg can exit cleanly without delivering a
                // frame.
                if (sink.Frames == 0)
                {
                    // Nothing decodable: a broken file, a refused address, a server that went quiet.
                    _error = $"ffmpeg decoded no frame of '{_source}'" + (last == null ? "" : $": {last}");
                    break;
                }
                if (!result.Success)
                {
                    _error = $"ffmpeg stopped after {sink.Frames} frames of '{_source}' (exit {result.ExitCode})" + (last == null ? "" : $": {last}");
                    break;
                }
                if (!_loop) break;
                if (sink.Frames < MinFramesToLoop)
                {
                    // Looping a clip this short would restart ffmpeg many times a second.
                    _error = $"'{_source}' is too short to loop ({sink.Frames} frames)";
                    break;
                }
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            _error = $"decoding '{_source}' failed: {e.Message}";
        }
        finally { _ended = true; }
    }

    private FFMpegArgumentProcessor Arguments(FrameSink sink)
    {
        // The option takes microseconds, so 10 seconds becomes 10000000.
        var input = FfmpegVideoDecoder.IsAddress(_source)
            ? FFMpegArguments.FromUrlInput(new Uri(_source), o => o.WithCustomArgument(
                $"-rw_timeout {(long)(_decoder.NetworkTimeoutSeconds * 1_000_000)}"))
            : FFMpegArguments.FromFileInput(_source);
        // A decimal comma from the machine's culture would split the filter list, where commas
        // separate filters.
        string fps = FramesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The picture is scaled to cover the target, then its overhang is cropped: 1920×1080 into
        // 512×512 becomes about 910×512 and loses its sides.
        return input
            .OutputToPipe(sink, o => o
                .WithCustomArgument("-an -sn")
                .WithCustomArgument($"-vf fps={fps},scale={Width}:{Height}:force_original_aspect_ratio=increase,crop={Width}:{Height}")
                .WithCustomArgument("-pix_fmt rgba"))
            .CancellableThrough(_stop.Token, TimeSpan.Zero);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Cancelling runs ffmpeg's kill in the caller's thread: keep that off the main thread.
        Task.Run(async () =>
        {
            _stop.Cancel();
            // The worker may still hold a buffer or the token, so both are disposed only after it
            // ends.
            try { await _worker.ConfigureAwait(false); } catch (Exception) { }
            _frames.Dispose();
            _stop.Dispose();
        });
    }

    /// <summary>Reads whole frames from ffmpeg's output into the queue.</summary>
    private sealed class FrameSink : IPipeSink
    {
        private readonly FrameQueue _queue;
        private readonly CancellationToken _stop;

        public FrameSink(FrameQueue queue, CancellationToken stop)
        {
            _queue = queue;
            _stop = stop;
        }

        public int Frames { get; private set; }

        public string GetStreamArguments() => "-f rawvideo";

        public async Task ReadAsync(Stream inputStream, CancellationToken cancellationToken)
        {
            using var both = CancellationTokenSource.CreateLinkedTokenSource(_stop, cancellationToken);
            var token = both.Token;
            while (true)
            {
                // Waits while all buffers hold unshown frames; ffmpeg then stalls on the full
                // pipe, which paces decoding.
                var buffer = await _queue.RentAsync(token).ConfigureAwait(false);
                int filled = 0;
                try
                {
                    // A pipe read may return any part of a frame, so reads repeat until the buffer
                    // is full or the output ends.
                    while (filled < buffer.Length)
                    {
                        int n = await inputStream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
                        if (n == 0) break;
                        filled += n;
                    }
                }
                catch
                {
                    _queue.ReturnUnfilled();
                    throw;
                }
                if (filled < buffer.Length)
                {
                    // Reached at the end of every pass, usually with 0 bytes read. Without giving
                    // the slot back, each loop restart would lose one of the three buffers, until
                    // renting waited forever.
                    _queue.ReturnUnfilled();
                    return;
                }
                _queue.Publish();
                Frames++;
            }
        }
    }
}
