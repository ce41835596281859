namespace FlingHand.Runtime.Audio;

/// <summary>
/// Where sound goes: a real device or nothing. A backend never throws into the game and never
/// blocks; without a device it behaves as the null backend. All calls come from the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>Whether sound actually reaches a device.</summary>
    bool IsAvailable { get; }

    /// <summary>A playback channel that plays one clip at a time.</summary>
    IAudioVoice CreateVoice();

    /// <summary>Overall volume 0..1 (0 silences everything).</summary>
    void SetMasterVolume(float volume);

    /// <summary>Called once a frame (streams are refilled here).</summary>
    void Update();
}

/// <summary>One playback channel of a backend.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Plays <paramref name="clip"/> from its start, replacing whatever this voice was playing.</summary>
    void Start(SoundClip clip, bool loop, float volume);
    void Stop();
    void SetVolume(float volume);
}
