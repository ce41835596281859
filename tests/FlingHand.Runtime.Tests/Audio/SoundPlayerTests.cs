/*
 * Drives SoundPlayer components against recording or failing audio backends and checks what
 * reaches the device. Most tests go through one set-up that registers a null backend as a service
 * and returns the host, the player and that backend. A test then plays a silent clip, advances the
 * host's time and compares the player's own state with the voice the backend recorded. The rest
 * cover a device that throws, the backend a headless game gets, and a backend registered after
 * audio was first used.
 */
using FlingHand.Runtime.Audio;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Hosting;
using FlingHand.Runtime.Tests.Tweening;

namespace FlingHand.Runtime.Tests.Audio;

/// <summary>
/// xUnit does not run tests of the same collection in parallel with one another, so these take
/// turns with the other tests that carry this name.
/// </summary>
[Collection(FlingHand.Runtime.Tests.Support.WholeGameCollection.Name)]
public class SoundPlayerTests
{
    /// <summary>
    /// The samples are zeros, since these tests look at timing and state but not at content. At
    /// 8000 samples per second, 0.3 s gives 2400 samples.
    /// </summary>
    private static SoundClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 8000);

    private static (MotionHost host, SoundPlayer source, NullAudioBackend backend) Setup()
    {
        var backend = new NullAudioBackend();
        // The backend is registered during set-up, before the speaker is spawned, so the player's
        // first use of audio already finds it.
        var host = new MotionHost(0.05f, (e, _) => e.Services.Set<IAudioBackend>(backend));
        var source = host.Spawn("Speaker").AddComponent<SoundPlayer>();
        return (host, source, backend);
    }

    [Fact]
    public void OneShot_PlaysForItsLengthInRealTime_EvenWithTheGameClockStopped()
    {
        var (h, source, backend) = Setup();
        using var _ = h;
        source.Clip = Clip("click", 0.3f);
        // With game time frozen, the voice can run out only if playback is measured in real time.
        h.Engine.Clock.TimeScale = 0f;
        source.Play();
        Assert.True(source.IsPlaying);
        var voice = Assert.Single(backend.Voices);
        Assert.Same(source.Clip, voice.Clip);
        Assert.False(voice.Loop);

        // 0.25 s is still inside the 0.3 s clip; the next 0.1 s brings the total to 0.35 s, past
        // its end.
        h.Seconds(0.25);
        Assert.True(source.IsPlaying);
        h.Seconds(0.1);
        Assert.False(source.IsPlaying);
        Assert.False(voice.Started);
        Assert.Equal(0, h.Engine.Audio().PlayingCount);
    }

    [Fact]
    public void Loop_PlaysUntilStopped()
    {
        var (h, source, backend) = Setup();
        using var _ = h;
        source.Clip = Clip("select", 0.2f);
        source.Loop = true;
        source.Play();
        // Three seconds is fifteen times the clip's length, so a sound that did not loop would
        // have ended long before.
        h.Seconds(3);
        Assert.True(source.IsPlaying);
        Assert.True(backend.Voices[0].Loop);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(backend.Voices[0].Started);
    }

    [Fact]
    public void PlayingAgain_RestartsTheClipOnTheSameChannel()
    {
        var (h, source, backend) = Setup();
        using var _ = h;
        source.Clip = Clip("click", 0.3f);
        source.Play();
        h.Seconds(0.2);
        source.Play();
        h.Seconds(0.2); // 0.4 s after the first start, 0.2 s after the second
        Assert.True(source.IsPlaying);
        // Both plays count, yet one voice was started twice: a restart reuses the player's voice
        // instead of laying a second copy over the first.
        Assert.Equal(2, source.PlayCount);
        var voice = Assert.Single(backend.Voices);
        Assert.Equal(2, voice.StartCount);
    }

    [Fact]
    public void AnotherClip_StopsTheOneThatWasPlaying()
    {
        var (h, source, _) = Setup();
        using var __ = h;
        var select = Clip("select", 1f);
        source.Clip = select;
        source.Loop = true;
        source.Play();
        // Assigning a different clip is enough to stop the loop; no call to Stop is needed.
        source.Clip = Clip("release", 0.5f);
        Assert.False(source.IsPlaying);
        // Playing without a clip does nothing and is not counted, so PlayCount stays at 1.
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(1, source.PlayCount);
    }

    [Fact]
    public void Mute_SilencesButKeepsPlaying()
    {
        var (h, source, backend) = Setup();
        using var _ = h;
        source.Clip = Clip("bgm", 2f);
        source.Volume = 0.8f;
        source.Mute = true;
        source.Play();
        Assert.True(source.IsPlaying);
        // Muting sends zero to the voice but leaves the player's own volume alone, which is why
        // unmuting brings back 0.8 without setting it again.
        Assert.Equal(0f, backend.Voices[0].Volume);
        source.Mute = false;
        Assert.Equal(0.8f, backend.Voices[0].Volume);
        // Values above the range are cut to 1, and the property reads back the cut value.
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void MasterVolume_ReachesTheBackendAndIsClamped()
    {
        var (h, _, backend) = Setup();
        using var __ = h;
        var audio = h.Engine.Audio();
        audio.MasterVolume = 0f;
        Assert.Equal(0f, backend.MasterVolume);
        audio.MasterVolume = 7f;
        Assert.Equal(1f, audio.MasterVolume);
        Assert.Equal(1f, backend.MasterVolume);
        // NaN needs a case of its own because an ordinary clamp passes it through; here it has to
        // end as silence.
        audio.MasterVolume = float.NaN;
        Assert.Equal(0f, backend.MasterVolume);
    }

    [Fact]
    public void DeactivatingOrDestroying_StopsTheSource()
    {
        var (h, source, backend) = Setup();
        using var _ = h;
        source.Clip = Clip("bgm", 5f);
        source.Loop = true;
        source.Play();
        // Switching the object off stops the sound at once, without waiting for a frame.
        source.Object.SetEnabled(false);
        Assert.False(source.IsPlaying);
        source.Play(); // inactive: ignored
        Assert.False(source.IsPlaying);

        source.Object.SetEnabled(true);
        source.Play();
        Assert.True(source.IsPlaying);
        source.Object.Destroy();
        // Destruction is carried out at the end of a frame, so one frame has to run before the
        // voice is released.
        h.Frames(1);
        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Voices); // the voice was given back
    }

    /// <summary>
    /// Reports itself as available and hands out voices, but throws whenever a voice is used, the
    /// volume is set or the device is updated. Creating and disposing succeed, so the test
    /// exercises failures in use.
    /// </summary>
    private sealed class BrokenBackend : IAudioBackend
    {
        public string Name => "broken";
        public bool IsAvailable => true;
        public IAudioVoice CreateVoice() => new BrokenVoice();
        public void SetMasterVolume(float volume) => throw new IOException("device gone");
        public void Update() => throw new IOException("device gone");
        public void Dispose() { }

        private sealed class BrokenVoice : IAudioVoice
        {
            public void Start(SoundClip clip, bool loop, float volume) => throw new IOException("device gone");
            public void Stop() => throw new IOException("device gone");
            public void SetVolume(float volume) => throw new IOException("device gone");
            public void Dispose() { }
        }
    }

    [Fact]
    public void AFailingDevice_IsLoggedAndNeverStopsPlay()
    {
        using var h = new MotionHost(0.05f, (e, _) => e.Services.Set<IAudioBackend>(new BrokenBackend()));
        var source = h.Spawn().AddComponent<SoundPlayer>();
        source.Clip = Clip("click", 0.1f);
        // Play, the volume change and the frame updates below each reach a throwing call. An
        // exception that escaped from one of them would fail the test before its assertions.
        source.Play();
        h.Engine.Audio().MasterVolume = 0f;
        // 0.3 s outlasts the 0.1 s clip, so the player must no longer report that it is playing
        // even though the device never worked.
        h.Seconds(0.3);
        Assert.False(source.IsPlaying);
        Assert.Contains(h.Problems, e => e.Text.Contains("device gone"));
    }

    [Fact]
    public void HeadlessGame_GetsTheNullBackend()
    {
        // A new GUID in the folder name gives this run a data directory of its own.
        var dir = Path.Combine(Path.GetTempPath(), "fh-audio-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(FlingHand.Game.Content.GameScenes.Definition(), new HostOptions { DataDirectory = dir, LogToConsole = false });
        Assert.IsType<NullAudioBackend>(host.Engine.Audio().Backend);
        Assert.False(host.Engine.Audio().Backend.IsAvailable);
    }

    [Fact]
    public void ABackendInstalledAfterSetUp_IsUsed_AndGetsTheMasterVolume()
    {
        using var h = new MotionHost(0.05f, (e, _) => e.Audio().MasterVolume = 0f); // set-up touches audio first
        var device = new NullAudioBackend();
        // Replaces the service after audio has already been used. The next play has to go to this
        // device, and the volume of 0 chosen during set-up has to be carried over to it.
        h.Engine.Services.Set<IAudioBackend>(device);
        var source = h.Spawn().AddComponent<SoundPlayer>();
        source.Clip = Clip("bgm", 1f);
        source.Play();
        h.Frames(1);
        Assert.Single(device.Voices);
        Assert.Equal(0f, device.MasterVolume);
        Assert.Same(device, h.Engine.Audio().Backend);
    }
}
