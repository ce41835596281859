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
    private readonly List<AudioSource> _playing = new();
    private float _listenerVolume = 1f;

    private AudioSystem(Engine engine, IAudioBackend backend)
    {
        _engine = engine;
        Backend = backend;
    }

    public static AudioSystem Of(Engine engine)
    {
        var system = engine.Services.Get<AudioSystem>();
        if (system != null) return system;
        var backend = engine.Services.Get<IAudioBackend>();
        if (backend == null)
        {
            backend = new NullAudioBackend();
            engine.Services.Set(backend);
        }
        system = new AudioSystem(engine, backend);
        engine.Services.Set(system);
        engine.AddSystem(FramePhase.LateFrame, system);
        return system;
    }

    public IAudioBackend Backend { get; }

    /// <summary>Volume of everything heard, 0..1; 0 mutes the whole game.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Safe(() => Backend.SetMasterVolume(_listenerVolume));
        }
    }

    /// <summary>Sources playing right now.</summary>
    public int PlayingCount => _playing.Count;

    internal double Now => _engine.Clock.RealTime;

    internal void Started(AudioSource source)
    {
        if (!_playing.Contains(source)) _playing.Add(source);
    }

    internal void Stopped(AudioSource source) => _playing.Remove(source);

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

    public void Tick(Engine engine)
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (i >= _playing.Count) continue;
            _playing[i].CheckFinished();
        }
        Safe(Backend.Update);
    }
}

public static class EngineAudioExtensions
{
    public static AudioSystem Audio(this Engine engine) => AudioSystem.Of(engine);
}
