/*
 * Checks the synthesizer by measuring the samples it writes: zero crossings stand for pitch and
 * root mean square for loudness. Tones mostly use an envelope with no attack, decay or release and
 * full sustain, so the gain stays flat and does not disturb the measurement. Further tests cover
 * envelope curves, filters, wrapping in looping buffers, seeded noise, and the trip to WAV bytes
 * and back.
 */
using FlingHand.Runtime.Audio;

namespace FlingHand.Runtime.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Counts sign changes, with zero taken as positive. A plain tone changes sign twice per cycle,
    /// so one second at 440 Hz gives about 880.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> x)
    {
        int n = 0;
        for (int i = 1; i < x.Length; i++) if (x[i - 1] < 0 != x[i] < 0) n++;
        return n;
    }

    private static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * v;
        // An empty span divides by 1 instead of 0 and gives 0.
        return (float)Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 250f)]
    [InlineData(Waveform.Saw, 100f)]
    [InlineData(Waveform.Triangle, 1000f)]
    public void Tone_HasItsPitch(Waveform wave, float freq)
    {
        var s = new Synth(44100, 1f).Tone(0, 1f, freq, wave, 0.5f, Envelope.Adsr(0, 0, 1, 0));
        Assert.InRange(ZeroCrossings(s.Samples), 2 * freq - 3, 2 * freq + 3);
    }

    [Fact]
    public void Glide_MovesFromTheFirstPitchToTheSecond()
    {
        var s = new Synth(44100, 1f).Tone(0, 1f, 200f, Waveform.Sine, 0.5f, Envelope.Adsr(0, 0, 1, 0), 800f);
        // 4410 samples are a tenth of a second, so 214 Hz gives about 43 crossings and 760 Hz
        // about 152.
        int early = ZeroCrossings(s.Samples.AsSpan(0, 4410));
        int late = ZeroCrossings(s.Samples.AsSpan(44100 - 4410));
        Assert.InRange(early, 38, 48);   // ~214 Hz over the first tenth
        Assert.InRange(late, 145, 160);  // ~760 Hz over the last
    }

    /// <summary>
    /// The note lasts 1 s with attack 0.1, decay 0.2, sustain 0.5 and release 0.1. At 0.20 s the
    /// decay is halfway from 1 to 0.5, giving 0.75. The release lies inside the note, so at 0.95 s
    /// the gain is half of 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.00f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.10f, 1f)]
    [InlineData(0.20f, 0.75f)]
    [InlineData(0.50f, 0.5f)]
    [InlineData(0.95f, 0.25f)]
    [InlineData(1.00f, 0f)]
    public void Adsr_RisesFallsHoldsAndReleases(float t, float expected) =>
        Assert.Equal(expected, Envelope.Adsr(0.1f, 0.2f, 0.5f, 0.1f).Gain(t, 1f), 3);

    [Fact]
    public void Percussive_FallsByOneOverEPerDecay()
    {
        var env = Envelope.Percussive(0f, 0.1f);
        Assert.Equal(1f, env.Gain(0f, 1f), 3);
        Assert.Equal(MathF.Exp(-1f), env.Gain(0.1f, 1f), 3);
        // Three decay times have passed, so the gain is e to the power -3, about 0.05.
        Assert.Equal(MathF.Exp(-3f), env.Gain(0.3f, 1f), 3);
    }

    [Fact]
    public void LowPass_KeepsLowsAndCutsHighs()
    {
        var steady = Envelope.Adsr(0, 0, 1, 0);
        var low = new Synth(44100, 0.5f).Tone(0, 0.5f, 100f, Waveform.Sine, 0.5f, steady).LowPass(1000f);
        var high = new Synth(44100, 0.5f).Tone(0, 0.5f, 10000f, Waveform.Sine, 0.5f, steady).LowPass(1000f);
        // A sine of amplitude 0.5 has a root mean square of 0.5 / √2, about 0.354, so the low tone
        // must pass almost unchanged. The first 0.1 s is skipped to let the filter settle.
        Assert.InRange(Rms(low.Samples.AsSpan(4410)), 0.33f, 0.37f);
        Assert.True(Rms(high.Samples.AsSpan(4410)) < 0.01f);
    }

    [Fact]
    public void HighPass_CutsLows()
    {
        var s = new Synth(44100, 0.5f).Tone(0, 0.5f, 60f, Waveform.Sine, 0.5f, Envelope.Adsr(0, 0, 1, 0)).HighPass(3000f);
        Assert.True(Rms(s.Samples.AsSpan(4410)) < 0.005f);
    }

    [Fact]
    public void LoopingBuffer_WrapsTailsToTheStart()
    {
        // The tone runs from 0.9 s to 1.2 s in a buffer of 1 s, so its last 0.2 s lands on samples
        // 0 to 199. Sample 500 lies outside both pieces and stays silent; without looping the tail
        // is cut off.
        var s = new Synth(1000, 1f, loop: true).Tone(0.9f, 0.3f, 50f, Waveform.Square, 0.5f, Envelope.Adsr(0, 0, 1, 0));
        Assert.True(MathF.Abs(s.Samples[100]) > 0.4f); // 0.1 s into the wrapped tail
        Assert.Equal(0f, s.Samples[500]);
        var once = new Synth(1000, 1f).Tone(0.9f, 0.3f, 50f, Waveform.Square, 0.5f, Envelope.Adsr(0, 0, 1, 0));
        Assert.Equal(0f, once.Samples[100]);
    }

    [Fact]
    public void Noise_IsTheSameForTheSameSeed()
    {
        var a = new Synth(8000, 0.1f).Noise(0, 0.1f, 1f, Envelope.Adsr(0, 0, 1, 0), seed: 5);
        var b = new Synth(8000, 0.1f).Noise(0, 0.1f, 1f, Envelope.Adsr(0, 0, 1, 0), seed: 5);
        var c = new Synth(8000, 0.1f).Noise(0, 0.1f, 1f, Envelope.Adsr(0, 0, 1, 0), seed: 6);
        Assert.Equal(a.Samples, b.Samples);
        Assert.NotEqual(a.Samples, c.Samples);
    }

    [Fact]
    public void Wav_RoundTripsThroughSixteenBits()
    {
        var clip = new Synth(22050, 0.2f).Tone(0, 0.2f, 330f, Waveform.Sine, 0.9f, Envelope.Adsr(0.01f, 0, 1, 0.01f)).ToClip("tone");
        var wav = clip.ToWav();
        // 44 bytes of header, then two bytes for each sample.
        Assert.Equal(44 + clip.SampleCount * 2, wav.Length);
        var back = SoundClip.FromWav("back", wav);
        Assert.Equal(22050, back.SampleRate);
        Assert.Equal(clip.SampleCount, back.SampleCount);
        // Rounding to sixteen bits may move a sample by at most one step of 1/32767.
        for (int i = 0; i < clip.SampleCount; i++) Assert.True(MathF.Abs(clip.Samples[i] - back.Samples[i]) <= 1f / 32767f, $"sample {i}");
    }

    /// <summary>
    /// The first case is too short for a header. The second has the right markers, but its data
    /// chunk claims far more bytes than follow it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E', (byte)'d', (byte)'a', (byte)'t', (byte)'a', 255, 255, 255, 127 })]
    public void Wav_RejectsBrokenFiles(byte[] bytes) => Assert.Throws<FormatException>(() => SoundClip.FromWav("bad", bytes));
}
