namespace FlingHand.Runtime.Audio;

/// <summary>
/// Plays nothing, but remembers what it was asked to do (for tests and for machines without a
/// sound card). Playback state itself is kept by <see cref="SoundPlayer"/> on the real-time clock,
/// so sources behave the same with or without a device.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly List<NullVoice> _voices = new();

    public string Name => "null";
    public bool IsAvailable => false;
    public float MasterVolume { get; private set; } = 1f;
    public IReadOnlyList<NullVoice> Voices => _voices;

    /// <summary>Number of starts on all voices.</summary>
    public int StartCount { get; private set; }

    public IAudioVoice CreateVoice()
    {
        var v = new NullVoice(this);
        _voices.Add(v);
        return v;
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;
    public void Update() { }
    public void Dispose() => _voices.Clear();

    public sealed class NullVoice : IAudioVoice
    {
        private readonly NullAudioBackend _owner;
        internal NullVoice(NullAudioBackend owner) => _owner = owner;

        public SoundClip? Clip { get; private set; }
        public bool Loop { get; private set; }
        public float Volume { get; private set; }
        public bool Started { get; private set; }
        public int StartCount { get; private set; }
        public bool Disposed { get; private set; }

        public void Start(SoundClip clip, bool loop, float volume)
        {
            Clip = clip;
            Loop = loop;
            Volume = volume;
            Started = true;
            StartCount++;
            _owner.StartCount++;
        }

        public void Stop() => Started = false;
        public void SetVolume(float volume) => Volume = volume;

        public void Dispose()
        {
            Started = false;
            Disposed = true;
            _owner._voices.Remove(this);
        }
    }
}
