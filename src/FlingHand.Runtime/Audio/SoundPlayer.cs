using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Audio;

/// <summary>
/// A sound channel on a scene object: plays one clip at a time. <see cref="Play"/> starts
/// <see cref="Clip"/> from its beginning and stops whatever the source was playing; assigning a
/// different clip stops the current one. A clip that does not loop ends after its length in real
/// seconds (sound ignores the time scale). Muting silences the source but the clip keeps running.
/// Disabling, deactivating or destroying the source stops it.
/// </summary>
public sealed class SoundPlayer : Component
{
    private SoundClip? _clip;
    private float _volume = 1f;
    private bool _mute;
    private bool _playing;
    private double _startedAt;
    private IAudioVoice? _voice;
    private AudioSystem? _system;

    public SoundClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing) Stop();
            _clip = value;
        }
    }

    /// <summary>Whether the next <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool Loop { get; set; }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; PushVolume(); }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); PushVolume(); }
    }

    /// <summary>Whether a clip is playing (a muted one counts).</summary>
    public bool IsPlaying
    {
        get
        {
            CheckFinished();
            return _playing;
        }
    }

    /// <summary>Seconds into the clip (wrapped for loops); 0 when stopped.</summary>
    public float PlaybackTime
    {
        get
        {
            if (!IsPlaying || _clip == null || _system == null) return 0f;
            double t = _system.Now - _startedAt;
            return _clip.Duration > 0 ? (float)(Loop ? t % _clip.Duration : Math.Min(t, _clip.Duration)) : 0f;
        }
    }

    /// <summary>Number of times this source started a clip.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays <see cref="Clip"/> from its start; without a clip, or while inactive, nothing happens.</summary>
    public void Play()
    {
        if (_clip == null || !IsEnabledInTree || !Object.IsBorn) return;
        if (_playing) StopVoice();
        _system ??= Engine.Audio();
        _voice ??= _system.CreateVoice();
        _playing = true;
        _playingLoop = Loop;
        _startedAt = _system.Now;
        PlayCount++;
        _system.Started(this);
        var voice = _voice;
        var clip = _clip;
        if (voice != null) _system.Safe((voice, clip, loop: _playingLoop, volume: EffectiveVolume), static s => s.voice.Start(s.clip, s.loop, s.volume));
    }

    public void Stop()
    {
        if (!_playing) return;
        StopVoice();
    }

    private bool _playingLoop;

    private float EffectiveVolume => _mute ? 0f : _volume;

    private void StopVoice()
    {
        _playing = false;
        _system?.Stopped(this);
        var voice = _voice;
        if (voice != null) _system?.Safe(voice, static v => v.Stop());
    }

    private void PushVolume()
    {
        var voice = _voice;
        if (_playing && voice != null) _system?.Safe((voice, volume: EffectiveVolume), static s => s.voice.SetVolume(s.volume));
    }

    internal void CheckFinished()
    {
        if (!_playing || _playingLoop || _clip == null || _system == null) return;
        if (_system.Now - _startedAt >= _clip.Duration - 1e-6) StopVoice();
    }

    protected internal override void OnDeactivated() => Stop();

    protected internal override void OnDestroyed()
    {
        Stop();
        var voice = _voice;
        _voice = null;
        if (voice != null) _system?.Safe(voice, static v => v.Dispose());
    }
}
