/*
 * Turns clips into raylib sounds and streams and hands out voices that play them. A voice's start
 * takes one of two paths: a looping clip is encoded to WAV bytes in native memory and streamed,
 * while a one-shot plays through an alias of a base sound that the backend converts once and
 * shares between voices. Streams advance only when the per-frame update refills them. The backend
 * owns the base sounds and each voice owns its alias, stream and bytes, so teardown releases
 * voices first. After disposal the playback calls do nothing.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace FlingHand.Runtime.Audio;

/// <summary>
/// Sound through raylib's audio device. One-shot clips play as sounds (each voice has its own alias
/// of the clip's sample data, so voices do not cut each other off); looping clips play as streams
/// from an in-memory WAV, which loop without a gap. Create it only after the device was opened and
/// found ready (<see cref="TryCreate"/>); dispose it before the device is closed.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Base sounds keyed by clip reference, kept until the backend is disposed; voices borrow their
    /// sample data through aliases.
    /// </summary>
    private readonly Dictionary<SoundClip, Sound> _sounds = new();
    private readonly List<RaylibVoice> _voices = new();
    private bool _disposed;

    private RaylibAudioBackend() { }

    public string Name => "raylib";
    public bool IsAvailable => !_disposed;

    /// <summary>The backend when raylib's device is ready, otherwise null (use the null backend then).</summary>
    public static RaylibAudioBackend? TryCreate() => Raylib.IsAudioDeviceReady() ? new RaylibAudioBackend() : null;

    public IAudioVoice CreateVoice()
    {
        var v = new RaylibVoice(this);
        _voices.Add(v);
        return v;
    }

    public void SetMasterVolume(float volume)
    {
        if (!_disposed) Raylib.SetMasterVolume(volume);
    }

    public void Update()
    {
        if (_disposed) return;
        foreach (var v in _voices) v.Refill();
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Voices go first because their aliases point into the base sounds' sample data. The
        // disposed flag is set last, since Release returns early once it is set and would leave
        // aliases and streams loaded.
        foreach (var v in _voices.ToArray()) v.Release();
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        _disposed = true;
    }

    private unsafe Sound SoundOf(SoundClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        var pcm = new short[clip.SampleCount];
        var samples = clip.Samples;
        // Samples become 16-bit mono, so one second at 44100 Hz gives 44100 shorts, and sample
        // count equals frame count.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = WaveFile.ToPcm16(samples[i]);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        _sounds[clip] = sound;
        return sound;
    }

    private sealed unsafe class RaylibVoice : IAudioVoice
    {
        private readonly RaylibAudioBackend _owner;
        private Sound _alias;
        /// <summary>
        /// Null means no alias is loaded; otherwise it names the clip that the alias belongs to.
        /// </summary>
        private SoundClip? _aliasClip;
        private Music _music;
        private bool _musicLoaded;
        private bool _musicPlaying;
        private void* _musicBytes;

        public RaylibVoice(RaylibAudioBackend owner) => _owner = owner;

        public void Start(SoundClip clip, bool loop, float volume)
        {
            if (_owner._disposed) return;
            Stop();
            if (loop)
            {
                // The previous stream and its bytes are released here, so every looping start
                // encodes and loads afresh, even for the same clip.
                UnloadMusic();
                var wav = clip.ToWav();
                // raylib reads the WAV in place while streaming, so the bytes must outlive the stream.
                _musicBytes = NativeMemory.Alloc((nuint)wav.Length);
                wav.CopyTo(new Span<byte>(_musicBytes, wav.Length));
                // The zero-terminated file type by which raylib picks its WAV decoder.
                sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
                _music = Raylib.LoadMusicStreamFromMemory(type, (byte*)_musicBytes, wav.Length);
                _musicLoaded = Raylib.IsMusicValid(_music);
                if (!_musicLoaded) { FreeMusicBytes(); return; }
                _music.Looping = true;
                Raylib.SetMusicVolume(_music, volume);
                Raylib.PlayMusicStream(_music);
                _musicPlaying = true;
            }
            else
            {
                // Replaying the same one-shot reuses its alias. If the new base sound is invalid,
                // the clip field stays null and the voice stays silent.
                if (!ReferenceEquals(_aliasClip, clip))
                {
                    UnloadAlias();
                    var baseSound = _owner.SoundOf(clip);
                    if (!Raylib.IsSoundValid(baseSound)) return;
                    _alias = Raylib.LoadSoundAlias(baseSound);
                    _aliasClip = clip;
                }
                Raylib.SetSoundVolume(_alias, volume);
                Raylib.PlaySound(_alias);
            }
        }

        public void Stop()
        {
            if (_owner._disposed) return;
            if (_aliasClip != null) Raylib.StopSound(_alias);
            if (_musicLoaded && _musicPlaying) Raylib.StopMusicStream(_music);
            // Only playback ends here; the alias and stream stay loaded until replaced or
            // released.
            _musicPlaying = false;
        }

        public void SetVolume(float volume)
        {
            if (_owner._disposed) return;
            if (_aliasClip != null) Raylib.SetSoundVolume(_alias, volume);
            if (_musicLoaded) Raylib.SetMusicVolume(_music, volume);
        }

        internal void Refill()
        {
            if (_musicLoaded && _musicPlaying) Raylib.UpdateMusicStream(_music);
        }

        public void Dispose()
        {
            Release();
            _owner._voices.Remove(this);
        }

        internal void Release()
        {
            if (_owner._disposed) return;
            Stop();
            UnloadAlias();
            UnloadMusic();
        }

        private void UnloadAlias()
        {
            if (_aliasClip == null) return;
            Raylib.UnloadSoundAlias(_alias);
            _aliasClip = null;
        }

        private void UnloadMusic()
        {
            if (_musicLoaded)
            {
                Raylib.UnloadMusicStream(_music);
                _musicLoaded = false;
            }
            // Bytes are freed only after the stream reading them is unloaded. Clearing the pointer
            // makes a repeated call harmless.
            FreeMusicBytes();
        }

        private void FreeMusicBytes()
        {
            if (_musicBytes == null) return;
            NativeMemory.Free(_musicBytes);
            _musicBytes = null;
        }
    }
}
