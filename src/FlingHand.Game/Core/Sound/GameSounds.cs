/*
 * Synthesises the game's music and effects from tones and noise. The first read of Shared runs
 * Create, which builds six clips in one go and keeps them for the process; calling Create directly
 * builds a fresh set. A builder draws into a Synth, filters separate layers, mixes them in, sets
 * the level and turns the result into a named clip. Times are in seconds and pitches in hertz,
 * except in the music tables, which hold MIDI notes.
 */
using System.Collections.Immutable;
using FlingHand.Runtime.Audio;

namespace FlingHand.Game.Core.Sound;

/// <summary>
/// The game's five clips, synthesised at start-up: the background music loop, the interface click,
/// the explosion boom, the gravity gun's select hum (a loop) and the release whoosh. Every sound is
/// made from fixed seeds, so it is the same on every run. <see cref="Shared"/> builds them once per
/// process.
/// </summary>
public sealed class GameSounds
{
    /// <summary>
    /// Beats per minute: 60 / 112 gives 0.536 s a beat, 2.143 s a bar and 8.571 s for the four-bar
    /// loop.
    /// </summary>
    public const float MusicTempo = 112f;
    /// <summary>
    /// BassRoots and PadChords are indexed by bar, so they need at least this many entries; Lead
    /// needs eight entries a bar, or the added bars have no melody.
    /// </summary>
    public const int MusicBars = 4;

    /// <summary>
    /// The delay is needed for correctness too: static fields initialise in written order and the
    /// note tables stand further down, so running Create in this initialiser would read them before
    /// they are set.
    /// </summary>
    private static readonly Lazy<GameSounds> SharedSounds = new(Create);

    /// <summary>
    /// The parameters share one type, so swapped arguments still compile; Create must pass the
    /// clips in exactly this order.
    /// </summary>
    private GameSounds(SoundClip bgm, SoundClip click, SoundClip boom, SoundClip select, SoundClip release, SoundClip hit)
    {
        Hit = hit;
        Bgm = bgm;
        Click = click;
        Boom = boom;
        Select = select;
        Release = release;
    }

    public static GameSounds Shared => SharedSounds.Value;

    public SoundClip Bgm { get; }
    public SoundClip Click { get; }
    public SoundClip Boom { get; }
    public SoundClip Select { get; }
    public SoundClip Release { get; }

    /// <summary>A body striking another: a dull thump with a short crack.</summary>
    public SoundClip Hit { get; }

    public static GameSounds Create() =>
        new(MakeMusic(), MakeClick(), MakeBoom(), MakeSelectHum(), MakeRelease(), MakeHit());

    // ---- music: four bars of Am – F – C – G with bass, pad, lead and a light kit ----

    private static readonly ImmutableArray<int> BassRoots = [45, 41, 48, 43];
    private static readonly ImmutableArray<ImmutableArray<int>> PadChords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];

    // Lead, one MIDI note per eighth (−1 = rest); the last bar leads back into the first.
    private static readonly ImmutableArray<int> Lead =
    [
        76, -1, 72, 74, 76, -1, 79, 76,
        72, -1, 69, 72, 74, -1, 72, 69,
        67, -1, 72, 76, 79, -1, 76, 72,
        74, -1, 71, 74, 79, 77, 74, 71,
    ];

    private static SoundClip MakeMusic()
    {
        // Gives about 274,000 samples for the loop, against 378,000 at the effects' 44100. The
        // rate must stay well above 14000, twice the hats' 7000 Hz high-pass, or little of them is
        // left.
        const int rate = 32000;
        float beat = 60f / MusicTempo;
        float eighth = beat / 2f;
        float bar = beat * 4f;
        var mix = new Synth(rate, bar * MusicBars, loop: true);

        var bass = mix.Layer();
        // With the first bar's root of 45 the eighths play 45, rest, 45, 57, then the same again;
        // 12 is an octave up.
        int[] bassPattern = { 0, -99, 0, 12, 0, -99, 0, 12 }; // offsets from the root; −99 = rest
        for (int b = 0; b < MusicBars; b++)
            for (int i = 0; i < 8; i++)
            {
                if (bassPattern[i] == -99) continue;
                float f = Synth.NoteFrequency(BassRoots[b] + bassPattern[i]);
                float start = b * bar + i * eighth;
                bass.Tone(start, eighth * 0.95f, f, Waveform.Triangle, 0.5f, Envelope.Percussive(0.004f, 0.16f));
                bass.Tone(start, eighth * 0.95f, f, Waveform.Saw, 0.12f, Envelope.Percussive(0.004f, 0.08f));
            }
        // Filtered while still a separate layer, so the cut-off dulls the bass alone and leaves
        // the lead and hats bright.
        bass.LowPass(900f);
        mix.Mix(bass);

        var pad = mix.Layer();
        for (int b = 0; b < MusicBars; b++)
            foreach (int note in PadChords[b])
            {
                float f = Synth.NoteFrequency(note);
                var env = Envelope.Adsr(0.25f, 0.5f, 0.7f, 0.45f);
                // Two saws 0.3% below and above the note beat slowly against each other and widen
                // the sound: a 220 Hz note gives 219.34 and 220.66, about 1.3 beats a second. Both
                // outlast the bar by 0.35 s, so one chord overlaps the next.
                pad.Tone(b * bar, bar + 0.35f, f * 0.997f, Waveform.Saw, 0.06f, env);
                pad.Tone(b * bar, bar + 0.35f, f * 1.003f, Waveform.Saw, 0.06f, env);
            }
        pad.LowPass(1300f);
        mix.Mix(pad);

        var lead = mix.Layer();
        // Entry i starts at i eighths, so entry 8 opens the second bar. The last note's echo
        // starts at 31 + 1.5 = 32.5 eighths, past the loop's 32, so it depends on how a looping
        // Synth treats late sounds.
        for (int i = 0; i < Lead.Length; i++)
        {
            if (Lead[i] < 0) continue;
            float f = Synth.NoteFrequency(Lead[i]);
            float start = i * eighth;
            lead.Tone(start, 0.34f, f, Waveform.Square, 0.11f, Envelope.Percussive(0.006f, 0.16f));
            lead.Tone(start, 0.34f, f * 0.5f, Waveform.Sine, 0.10f, Envelope.Percussive(0.006f, 0.2f));
            // A soft echo a dotted eighth later gives the lead some room.
            lead.Tone(start + eighth * 1.5f, 0.3f, f, Waveform.Square, 0.035f, Envelope.Percussive(0.006f, 0.14f));
        }
        lead.LowPass(3200f);
        mix.Mix(lead);

        var kick = mix.Layer();
        var snare = mix.Layer();
        var hats = mix.Layer();
        for (int b = 0; b < MusicBars; b++)
        {
            float t0 = b * bar;
            kick.Tone(t0, 0.3f, 140f, Waveform.Sine, 0.85f, Envelope.Percussive(0.002f, 0.11f), 45f);
            kick.Tone(t0 + 2 * beat, 0.3f, 140f, Waveform.Sine, 0.85f, Envelope.Percussive(0.002f, 0.11f), 45f);
            // A softer extra kick half a beat after the third beat leads the last bar back to the
            // start.
            if (b == MusicBars - 1)
                kick.Tone(t0 + 2.5f * beat, 0.3f, 140f, Waveform.Sine, 0.6f, Envelope.Percussive(0.002f, 0.1f), 45f);
            // s takes 1 and 3, the second and fourth beats. The seeds run 101, 103, 105 up to 115,
            // so the strokes differ from one another but repeat on the next run.
            for (int s = 1; s <= 3; s += 2)
            {
                snare.Noise(t0 + s * beat, 0.2f, 0.5f, Envelope.Percussive(0.001f, 0.06f), seed: 100 + b * 4 + s);
                snare.Tone(t0 + s * beat, 0.1f, 190f, Waveform.Triangle, 0.25f, Envelope.Percussive(0.001f, 0.03f));
            }
            // Odd hats come half an eighth late and louder, for a swung feel: h = 1 sounds at 1.5
            // eighths, h = 2 at 2. Their seeds, 300 to 331, stay clear of the snare's.
            for (int h = 0; h < 8; h++)
                hats.Noise(t0 + h * eighth + eighth * 0.5f * (h % 2), 0.05f, h % 2 == 1 ? 0.22f : 0.12f,
                    Envelope.Percussive(0.001f, 0.015f), seed: 300 + b * 8 + h);
        }
        snare.BandPass(1900f, 0.8f);
        hats.HighPass(7000f);
        mix.Mix(kick).Mix(snare).Mix(hats);

        // The level is set last because saturation changes it.
        return mix.Saturate(1.1f).Normalize(0.8f).ToClip("bgm");
    }

    // ---- effects ----

    private static SoundClip MakeClick()
    {
        var s = new Synth(44100, 0.045f);
        s.Tone(0, 0.045f, 2600f, Waveform.Sine, 0.7f, Envelope.Percussive(0.0005f, 0.006f), 1800f);
        s.Tone(0, 0.04f, 620f, Waveform.Sine, 0.3f, Envelope.Percussive(0.001f, 0.01f));
        var tick = s.Layer().Noise(0, 0.01f, 0.5f, Envelope.Percussive(0.0002f, 0.0025f), seed: 7).HighPass(4000f);
        return s.Mix(tick).Normalize(0.7f).ToClip("click");
    }

    private static SoundClip MakeHit()
    {
        const float length = 0.22f;
        var s = new Synth(44100, length);
        s.Tone(0, length, 190f, Waveform.Sine, 1f, Envelope.Percussive(0.001f, 0.07f), 70f);
        var body = s.Layer().Noise(0, 0.12f, 0.6f, Envelope.Percussive(0.0008f, 0.035f), seed: 21).LowPass(1800f);
        // The crack's seed differs from the body's, so the two layers are not the same noise
        // filtered twice.
        var crack = s.Layer().Noise(0, 0.03f, 0.3f, Envelope.Percussive(0.0003f, 0.008f), seed: 22).HighPass(2500f);
        return s.Mix(body).Mix(crack).Saturate(1.5f).Normalize(0.9f).ToClip("hit");
    }

    private static SoundClip MakeBoom()
    {
        const float length = 1.3f;
        var s = new Synth(44100, length);
        s.Tone(0, length, 120f, Waveform.Sine, 1f, Envelope.Percussive(0.003f, 0.32f), 38f);
        // The cut-off falls from 3120 Hz at the start to about 526 Hz at 0.5 s and 137 Hz at the
        // end, so the blast darkens as it fades; the added 120 keeps it from sinking towards zero.
        var rumble = s.Layer().Noise(0, length, 0.7f, Envelope.Percussive(0.002f, 0.38f), seed: 11)
            .Filter(FilterKind.LowPass, t => 3000f * MathF.Exp(-t * 4f) + 120f);
        var crack = s.Layer().Noise(0, 0.08f, 0.35f, Envelope.Percussive(0.0005f, 0.015f), seed: 12).HighPass(1500f);
        return s.Mix(rumble).Mix(crack).Saturate(2f).Normalize(0.95f).ToClip("boom");
    }

    /// <summary>A one-second loop: every frequency is a whole number of hertz, so it repeats without a seam.</summary>
    private static SoundClip MakeSelectHum()
    {
        var s = new Synth(44100, 1f, loop: true);
        // No attack or release, since a fade at either end would be heard as a gap on each repeat.
        var steady = Envelope.Adsr(0, 0, 1, 0);
        s.Tone(0, 1f, 110f, Waveform.Saw, 0.35f, steady);
        s.Tone(0, 1f, 111f, Waveform.Saw, 0.35f, steady);
        s.Tone(0, 1f, 55f, Waveform.Sine, 0.5f, steady);
        s.Tone(0, 1f, 220f, Waveform.Sine, 0.15f, steady);
        // The cut-off swings between 400 and 900 Hz twice a second. This and the 3 Hz and 6 Hz
        // shaping below also fit whole cycles into the loop; at a length of 0.5 s the 111 Hz tone
        // would make 55.5 cycles and click at the seam.
        s.Filter(FilterKind.LowPass, t => 650f + 250f * MathF.Sin(2f * MathF.PI * 2f * t), 2f);
        var shimmer = s.Layer().Tone(0, 1f, 880f, Waveform.Sine, 0.06f, steady).Shape(t => 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 3f * t));
        return s.Mix(shimmer).Shape(t => 1f + 0.15f * MathF.Sin(2f * MathF.PI * 6f * t)).Normalize(0.5f).ToClip("select");
    }

    private static SoundClip MakeRelease()
    {
        const float length = 0.5f;
        var s = new Synth(44100, length);
        // The band rises from 500 Hz to 3500 Hz in 0.15 s, then falls to 700 Hz at 0.5 s. Both
        // branches give 3500 at 0.15 s, so the sweep has no jump.
        s.Noise(0, length, 1f, Envelope.Adsr(0.12f, 0.1f, 0.6f, 0.28f), seed: 21)
            .Filter(FilterKind.BandPass, t => t < 0.15f ? 500f + 3000f * t / 0.15f : 3500f - 2800f * (t - 0.15f) / (length - 0.15f), 1.2f);
        s.Tone(0, 0.35f, 700f, Waveform.Sine, 0.12f, Envelope.Percussive(0.01f, 0.12f), 220f);
        return s.Normalize(0.75f).ToClip("release");
    }
}
