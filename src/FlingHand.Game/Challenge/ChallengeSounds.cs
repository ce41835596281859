/*
 * Synthesises the scoring sound in code, filtered noise with tones mixed over it, and hands the
 * builder to the session's cache under a fixed key.
 */
using FlingHand.Game.Core;
using FlingHand.Runtime.Audio;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Challenge;

/// <summary>The basket challenge's own sound: the swish of the net and a bright two-note chime.</summary>
public static class ChallengeSounds
{
    public static SoundClip Basket(Engine engine) => GameSession.Of(engine).Cached("challenge-basket-clip", MakeBasket);

    private static SoundClip MakeBasket()
    {
        const int rate = 32000;
        var mix = new Synth(rate, 0.7f);
        // The fixed seed gives the same noise each time the clip is built.
        var swish = mix.Layer().Noise(0, 0.28f, 0.5f, Envelope.Percussive(0.02f, 0.22f), seed: 7).BandPass(2600f, 0.8f);
        mix.Mix(swish);
        var chime = mix.Layer();
        chime.Tone(0.05f, 0.35f, Synth.NoteFrequency(84), Waveform.Sine, 0.45f, Envelope.Percussive(0.004f, 0.3f));
        // This tone and the next both start at 0.15, a tenth after the first, so three tones are
        // heard as two notes.
        chime.Tone(0.15f, 0.5f, Synth.NoteFrequency(91), Waveform.Sine, 0.45f, Envelope.Percussive(0.004f, 0.42f));
        chime.Tone(0.15f, 0.5f, Synth.NoteFrequency(79), Waveform.Triangle, 0.15f, Envelope.Percussive(0.004f, 0.3f));
        mix.Mix(chime);
        return mix.Normalize(0.85f).ToClip("Basket");
    }
}
