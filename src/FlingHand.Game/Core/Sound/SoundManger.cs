using FlingHand.Runtime.Audio;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Core.Sound;

/// <summary>
/// The long-lived sound player: music, interface/effect sounds and the gravity gun's grab loop, one
/// clip at a time per channel. The first instance wins and survives scene loads.
/// </summary>
public class SoundManger : SceneSingleton<SoundManger>
{
    public SoundPlayer? bgmSource;
    public SoundPlayer? audio;
    public SoundPlayer? selectSource;
    public SoundClip? bgm;
    public SoundClip? click;
    public SoundClip? boom;
    public SoundClip? release;
    public SoundClip? select;

    /// <summary>Impacts get their own channel, so a hit never cuts the click or the boom short.</summary>
    public SoundPlayer? impactSource;
    public SoundClip? hit;

    /// <summary>The live instance, without creating one (sound is never worth building a manager for).</summary>
    public static SoundManger? Current => IsInstantiated() ? instance : null;

    protected override void OnCreated()
    {
        if (!ClaimOrDestroyObject()) return;
        PlayeBGM();
    }

    public void PlayeBGM()
    {
        if (bgmSource == null) return;
        Restart(bgmSource, bgm, loop: true);
    }

    public void PlayClick()
    {
        if (audio == null) return;
        Restart(audio, click, loop: false);
    }

    public void PlayBoom()
    {
        if (audio == null) return;
        Restart(audio, boom, loop: false);
    }

    /// <summary>A body hit: louder the harder (<paramref name="strength"/> 0…1).</summary>
    public void PlayHit(float strength)
    {
        if (impactSource == null || hit == null) return;
        impactSource.Volume = Math.Clamp(strength, 0.15f, 1f);
        Restart(impactSource, hit, loop: false);
    }

    public void PlaySelect()
    {
        if (selectSource == null) return;
        Restart(selectSource, select, loop: true);
    }

    /// <summary>Ends the grab loop with the release sound; silent unless the loop is what the channel holds.</summary>
    public void PlayRelease()
    {
        if (selectSource == null || selectSource.Clip == null || selectSource.Clip != select) return;
        selectSource.Stop();
        selectSource.Mute = false;
        selectSource.Loop = false;
        selectSource.Clip = release;
        selectSource.Play();
    }

    public void SelectSoureStop()
    {
        if (selectSource == null) return;
        selectSource.Stop();
        selectSource.Clip = null;
        selectSource.Loop = false;
        selectSource.Mute = false;
    }

    private static void Restart(SoundPlayer source, SoundClip? clip, bool loop)
    {
        source.Stop();
        source.Clip = clip;
        source.Loop = loop;
        source.Mute = false;
        source.Play();
    }
}
