using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Runtime.Video;

/// <summary>
/// Plays a clip or an address into a <see cref="VideoTexture"/>. <see cref="Prepare"/> starts
/// decoding in the background; <see cref="Prepared"/> is raised on the main thread once the first
/// frame is in (with the poster instead when the machine has no decoder, or when the source turns
/// out to hold no frame and a poster is set); <see cref="Play"/> then
/// shows frames at the clip's rate in real time. The main thread only copies finished frames.
/// A player whose object is deactivated stops decoding (no process waits in the background for a
/// picture nobody sees) and prepares again, raising <see cref="Prepared"/> again, when reactivated.
/// </summary>
public sealed class VideoPlayer : Component
{
    private IVideoStream? _stream;
    private bool _preparing;
    private double _playTime;
    private long _shown;
    private bool _errorLogged;
    private bool _resume;

    /// <summary>After a stall (a looping clip restarting, a slow network) the clip goes on from where it was instead of racing to catch up.</summary>
    private const int MaxFramesBehind = 6;

    public VideoTexture? TargetTexture { get; set; }
    public bool IsLooping { get; set; }

    /// <summary>The rate frames are decoded and shown at.</summary>
    public float FramesPerSecond { get; set; } = 24;

    /// <summary>A file path or an http(s) address; set by <see cref="SetSource(string, string?)"/> or <see cref="SetSource(VideoClip)"/>.</summary>
    public string? Source { get; private set; }
    public string? PosterPath { get; private set; }

    /// <summary>Null: the engine's <see cref="IVideoDecoder"/> service, else none.</summary>
    public IVideoDecoder? Decoder { get; set; }

    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Why the source could not be decoded, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Frames copied into the texture since the last <see cref="Prepare"/>.</summary>
    public long FramesShown => _shown;

    /// <summary>Frames decoded ahead and waiting to be shown.</summary>
    public int FramesBuffered => _stream?.FramesReady ?? 0;

    public GameEvent Prepared { get; } = new();

    public void SetSource(string source, string? posterPath = null)
    {
        StopDecoding();
        Source = source;
        PosterPath = posterPath;
    }

    public void SetSource(VideoClip clip) => SetSource(clip.Path, clip.PosterPath);

    /// <summary>Starts decoding the source; <see cref="Prepared"/> follows on a later frame.</summary>
    public void Prepare()
    {
        StopDecoding();
        Error = null;
        _errorLogged = false;
        if (TargetTexture is not { } texture || Source == null) return;
        texture.Poster = PosterPath != null ? UiSprite.FromFile(PosterPath) : null;
        var decoder = ActiveDecoder;
        if (decoder.Available)
        {
            try { _stream = decoder.Open(Source, texture.Width, texture.Height, FramesPerSecond, IsLooping); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException)
            {
                Error = e.Message;
                Object.Engine?.Log.Warning($"Video: cannot open '{Source}': {e.Message}");
            }
        }
        _preparing = true;
    }

    public void Play()
    {
        if (!IsPrepared && !_preparing) Prepare();
        IsPlaying = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        StopDecoding();
    }

    private IVideoDecoder ActiveDecoder => Decoder ?? (Object.Engine?.Services.Get<IVideoDecoder>()) ?? NoVideoDecoder.Instance;

    protected internal override void OnFrame()
    {
        if (_stream is { } stream)
        {
            if (stream.Error != null && stream.Ended && !_errorLogged)
            {
                // A clip that fails part-way shows its poster rather than a stuck or broken frame.
                _errorLogged = true;
                Error = stream.Error;
                Engine.Log.Warning($"Video: {stream.Error}");
                TargetTexture?.Release();
                IsPlaying = false;
            }
            if (_preparing && stream.FramesReady > 0)
            {
                ShowNextFrame(stream);
                MarkPrepared();
            }
            else if (_preparing && stream.Ended && PosterPath != null)
            {
                // Nothing decodable: the poster stands in, as on a machine without a decoder.
                MarkPrepared();
            }
            else if (IsPrepared && IsPlaying)
            {
                Advance(stream);
            }
        }
        else if (_preparing)
        {
            // No decoder (or a source it refused): the poster is the picture.
            MarkPrepared();
        }
    }

    private void MarkPrepared()
    {
        _preparing = false;
        IsPrepared = true;
        _playTime = 0;
        Prepared.Invoke(this, static (self, e) => self.Engine.Log.Error($"Video prepared listener failed: {e}"));
    }

    private void Advance(IVideoStream stream)
    {
        _playTime += Engine.Clock.RealDeltaTime;
        // Frame 0 went up when the clip was prepared.
        long due = 1 + (long)(_playTime * stream.FramesPerSecond);
        if (due - _shown > MaxFramesBehind)
        {
            _playTime = _shown / stream.FramesPerSecond;
            due = _shown + 1;
        }
        while (_shown < due - 1 && stream.FramesReady > 1 && stream.TrySkipFrame()) _shown++;
        if (_shown < due) ShowNextFrame(stream);
    }

    private void ShowNextFrame(IVideoStream stream)
    {
        if (TargetTexture is not { } texture) return;
        if (stream.TryTakeFrame(texture.Pixels))
        {
            _shown++;
            texture.FrameWritten();
        }
    }

    private void StopDecoding()
    {
        _stream?.Dispose();
        _stream = null;
        _preparing = false;
        IsPrepared = false;
        _shown = 0;
    }

    protected internal override void OnDeactivated()
    {
        _resume = IsPlaying || _preparing;
        if (_resume) StopDecoding();
    }

    protected internal override void OnActivated()
    {
        if (!_resume) return;
        _resume = false;
        Prepare();
    }

    protected internal override void OnDestroyed() => StopDecoding();
}
