/*
 * Synthesises four hazard sounds, each held in its own Lazy, so a clip is built when its property
 * is first read and the same object is returned afterwards. The builders draw noise and tones into
 * a Synth, mix in filtered layers and set the level last.
 */
using FlingHand.Runtime.Audio;

namespace FlingHand.Game.Core.Sound;

/// <summary>The synthesised sounds of guns, cannons, crumbling buildings and saws, made once per process.</summary>
public static class HazardSounds
{
    /// <summary>
    /// Lazy runs the builder once even when threads race for it; if the builder throws, later reads
    /// throw the same exception again.
    /// </summary>
    private static readonly Lazy<SoundClip> ShotClip = new(MakeShot);
    private static readonly Lazy<SoundClip> ThumpClip = new(MakeThump);
    private static readonly Lazy<SoundClip> CrumbleClip = new(MakeCrumble);
    private static readonly Lazy<SoundClip> SawClip = new(MakeSaw);

    public static SoundClip Shot => ShotClip.Value;
    public static SoundClip Thump => ThumpClip.Value;
    public static SoundClip Crumble => CrumbleClip.Value;
    public static SoundClip Saw => SawClip.Value;

    private static SoundClip MakeShot()
    {
        var s = new Synth(44100, 0.22f);
        // The cut-off drops from 6300 Hz to about 1290 Hz at 0.1 s, which turns the sharp crack
        // into a dull tail.
        s.Noise(0, 0.22f, 0.9f, Envelope.Percussive(0.0005f, 0.05f), seed: 21).Filter(FilterKind.LowPass, t => 6000f * MathF.Exp(-t * 18f) + 300f);
        var body = s.Layer().Tone(0, 0.12f, 220f, Waveform.Sine, 0.6f, Envelope.Percussive(0.001f, 0.03f), 70f);
        return s.Mix(body).Saturate(1.5f).Normalize(0.8f).ToClip("shot");
    }

    private static SoundClip MakeThump()
    {
        var s = new Synth(44100, 0.35f);
        s.Tone(0, 0.35f, 90f, Waveform.Sine, 1f, Envelope.Percussive(0.002f, 0.12f), 45f);
        var puff = s.Layer().Noise(0, 0.2f, 0.4f, Envelope.Percussive(0.001f, 0.06f), seed: 22).LowPass(900f);
        return s.Mix(puff).Normalize(0.85f).ToClip("thump");
    }

    private static SoundClip MakeCrumble()
    {
        const float length = 0.9f;
        var s = new Synth(44100, length);
        s.Noise(0, length, 0.8f, Envelope.Percussive(0.004f, 0.3f), seed: 23).Filter(FilterKind.LowPass, t => 1800f * MathF.Exp(-t * 2.5f) + 150f);
        // Six knocks, 0.11 s apart, from 0.05 s to 0.60 s; the last ends at 0.66 s, inside the 0.9
        // s clip. Their bands climb from 700 to 1300 Hz, and separate seeds keep them from
        // sounding alike.
        for (int i = 0; i < 6; i++)
        {
            float at = 0.05f + i * 0.11f;
            var knock = s.Layer().Noise(at, 0.06f, 0.5f, Envelope.Percussive(0.0005f, 0.02f), seed: 30 + i).BandPass(700f + 120f * i);
            s.Mix(knock);
        }
        return s.Normalize(0.8f).ToClip("crumble");
    }

    private static SoundClip MakeSaw()
    {
        var s = new Synth(44100, 1f, loop: true);
        s.Tone(0, 1f, 180f, Waveform.Saw, 0.4f, Envelope.Adsr(0.001f, 0.001f, 1f, 0.001f));
        // 1440 Hz is eight times the 180 Hz base, and both make whole cycles in the one-second
        // loop.
        var whine = s.Layer().Tone(0, 1f, 1440f, Waveform.Square, 0.08f, Envelope.Adsr(0.001f, 0.001f, 1f, 0.001f)).BandPass(1500f);
        return s.Mix(whine).Normalize(0.35f).ToClip("saw");
    }
}
