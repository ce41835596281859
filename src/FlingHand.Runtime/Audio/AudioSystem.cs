using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Audio;

/// <summary>
/// An engine's audio: the backend (the <see cref="IAudioBackend"/> service, or the null backend when
/// none is installed), the listener volume and the playing sources. Reach it with
/// <c>engine.Audio()</c>, which installs it on first use; it refills streams and ends finished
/// sounds once a frame in <see cref="FramePhase.LateFrame"/>.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly Engine _engine;
    private readonly List<SoundPlayer> _playing = new();
    private float _listenerVolume = 1f;

    private readonly NullAudioBackend _fallback = new();
    private IAudioBackend? _volumeSentTo;

    private AudioSystem(Engine engine) => _engine = engine;

    public static AudioSystem Of(Engine engine)
    {
        var system = engine.Services.Get<AudioSystem>();
        if (system != null) return system;
        system = new AudioSystem(engine);
        engine.Services.Set(system);
        engine.AddSystem(FramePhase.LateFrame, system);
        return system;
    }

    /// <summary>
    /// The installed backend, read each time: a host may install its device after the game's set-up
    /// already touched the audio system. The null backend stands in while none is installed.
    /// </summary>
    public IAudioBackend Backend => _engine.Services.Get<IAudioBackend>() ?? _fallback;

    /// <summary>Volume of everything heard, 0..1; 0 mutes the whole game.</summary>
    public float MasterVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PushMasterVolume();
        }
    }

    /// <summary>Sources playing right now.</summary>
    public int PlayingCount => _playing.Count;

    internal double Now => _engine.Clock.RealTime;

    internal void Started(SoundPlayer source)
    {
        if (!_playing.Contains(source)) _playing.Add(source);
    }

    internal void Stopped(SoundPlayer source) => _playing.Remove(source);

    internal IAudioVoice? CreateVoice()
    {
        IAudioVoice? voice = null;
        Safe(() => voice = Backend.CreateVoice());
        return voice;
    }

    /// <summary>Runs a backend call; a failing device is logged, never thrown into the game.</summary>
    internal void Safe(Action call)
    {
        try { call(); }
        catch (Exception e) { _engine.Log.Warning($"Audio backend '{Backend.Name}' failed: {e.Message}"); }
    }

    /// <summary>As <see cref="Safe(Action)"/>, with what the call needs passed in: a static lambda
    /// makes no closure, so starting or stopping a sound allocates nothing.</summary>
    internal void Safe<TState>(TState state, Action<TState> call)
    {
        try { call(state); }
        catch (Exception e) { _engine.Log.Warning($"Audio backend '{Backend.Name}' failed: {e.Message}"); }
    }

    private void PushMasterVolume()
    {
        var backend = Backend;
        _volumeSentTo = backend;
        Safe(() => backend.SetMasterVolume(_listenerVolume));
    }

    public void Tick(Engine engine)
    {
        if (!ReferenceEquals(_volumeSentTo, Backend)) PushMasterVolume();
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (i >= _playing.Count) continue;
            _playing[i].CheckFinished();
        }
        var backend = Backend;
        try { backend.Update(); }
        catch (Exception e) { _engine.Log.Warning($"Audio backend '{backend.Name}' failed: {e.Message}"); }
    }
}

public static class EngineAudioExtensions
{
    public static AudioSystem Audio(this Engine engine) => AudioSystem.Of(engine);
}
