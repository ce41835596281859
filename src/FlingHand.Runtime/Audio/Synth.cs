namespace FlingHand.Runtime.Audio;

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>
/// Loudness of a note over its length. <see cref="Adsr"/>: rise over Attack, fall to Sustain over
/// Decay, hold, fall to 0 over the last Release seconds. <see cref="Percussive"/>: rise over Attack,
/// then an exponential fall with time constant Decay (seconds to 1/e).
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release, bool Exponential = false)
{
    public static Envelope Adsr(float attack, float decay, float sustain, float release) => new(attack, decay, sustain, release);
    public static Envelope Percussive(float attack, float decay) => new(attack, decay, 0f, 0f, true);

    /// <summary>Gain at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float Gain(float t, float length)
    {
        if (t < 0f || t > length) return 0f;
        float g;
        if (Attack > 0f && t < Attack) g = t / Attack;
        else if (Exponential) g = Decay > 0f ? MathF.Exp(-(t - Attack) / Decay) : 1f;
        else if (Decay > 0f && t < Attack + Decay) g = 1f + (Sustain - 1f) * (t - Attack) / Decay;
        else g = Sustain;
        // A short fade at the very end avoids clicks when a note is cut.
        float release = Exponential ? MathF.Min(0.005f, length * 0.1f) : Release;
        if (release > 0f && t > length - release) g *= (length - t) / release;
        return g;
    }
}

/// <summary>
/// A small synthesiser for sounds made by code: oscillators, noise and envelopes written into a
/// buffer of float samples, and biquad filters (fixed or sweeping cutoff). Writes can wrap around the
/// end of the buffer and filters can run cyclically, so a buffer can loop without a seam.
/// </summary>
public sealed class Synth
{
    public Synth(int sampleRate, float seconds, bool loop = false)
    {
        SampleRate = sampleRate;
        Samples = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
        Loop = loop;
    }

    public int SampleRate { get; }
    public float[] Samples { get; }

    /// <summary>Notes running past the end continue at the start.</summary>
    public bool Loop { get; }
    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>A silent buffer of the same length and looping, for a layer that gets its own filter.</summary>
    public Synth Layer() => new(SampleRate, Seconds, Loop);

    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>Adds a tone gliding exponentially from <paramref name="freqStart"/> to <paramref name="freqEnd"/> Hz.</summary>
    public Synth Tone(float start, float length, float freqStart, Waveform wave, float amplitude, Envelope envelope, float? freqEnd = null)
    {
        float f1 = freqEnd ?? freqStart;
        int first = (int)MathF.Round(start * SampleRate);
        int count = (int)(length * SampleRate);
        double phase = 0;
        float ratio = f1 / freqStart;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float f = ratio == 1f ? freqStart : freqStart * MathF.Pow(ratio, t / length);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float s = wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Saw => 2f * p - 1f,
                _ => 1f - 4f * MathF.Abs(p - 0.5f),
            };
            Add(first + i, s * amplitude * envelope.Gain(t, length));
        }
        return this;
    }

    /// <summary>Adds white noise from a seeded generator, so the same call gives the same sound.</summary>
    public Synth Noise(float start, float length, float amplitude, Envelope envelope, int seed)
    {
        var rng = new Random(seed);
        int first = (int)MathF.Round(start * SampleRate);
        int count = (int)(length * SampleRate);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            Add(first + i, ((float)rng.NextDouble() * 2f - 1f) * amplitude * envelope.Gain(t, length));
        }
        return this;
    }

    /// <summary>Adds another buffer of the same length, scaled.</summary>
    public Synth Mix(Synth layer, float gain = 1f)
    {
        int n = Math.Min(Samples.Length, layer.Samples.Length);
        for (int i = 0; i < n; i++) Samples[i] += layer.Samples[i] * gain;
        return this;
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/>(t) (t in seconds), e.g. a tremolo.</summary>
    public Synth Shape(Func<float, float> gain)
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= gain(i / (float)SampleRate);
        return this;
    }

    public Synth LowPass(float cutoff, float q = 0.707f) => Filter(FilterKind.LowPass, _ => cutoff, q);
    public Synth HighPass(float cutoff, float q = 0.707f) => Filter(FilterKind.HighPass, _ => cutoff, q);
    public Synth BandPass(float center, float q = 1f) => Filter(FilterKind.BandPass, _ => center, q);

    /// <summary>A biquad filter whose cutoff (Hz) follows <paramref name="cutoffAt"/>(t seconds).</summary>
    public Synth Filter(FilterKind kind, Func<float, float> cutoffAt, float q = 0.707f)
    {
        var f = new Biquad();
        if (Loop) Run(ref f, kind, cutoffAt, q, write: false); // settle the state on the loop's tail first
        Run(ref f, kind, cutoffAt, q, write: true);
        return this;
    }

    /// <summary>Soft saturation (tanh) with <paramref name="drive"/>; adds weight to thumps.</summary>
    public Synth Saturate(float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < Samples.Length; i++) Samples[i] = MathF.Tanh(Samples[i] * drive) / norm;
        return this;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/> (silence stays silence).</summary>
    public Synth Normalize(float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return this;
        float k = peak / max;
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= k;
        return this;
    }

    public SoundClip ToClip(string name) => new(name, (float[])Samples.Clone(), SampleRate);

    private void Add(int index, float value)
    {
        int n = Samples.Length;
        if (index >= n)
        {
            if (!Loop) return;
            index %= n;
        }
        if (index < 0) return;
        Samples[index] += value;
    }

    private void Run(ref Biquad f, FilterKind kind, Func<float, float> cutoffAt, float q, bool write)
    {
        const int block = 32; // coefficients are recomputed every block for sweeps
        for (int i = 0; i < Samples.Length; i++)
        {
            if (i % block == 0) f.Set(kind, Math.Clamp(cutoffAt(i / (float)SampleRate), 10f, SampleRate * 0.45f), q, SampleRate);
            float y = f.Process(Samples[i]);
            if (write) Samples[i] = y;
        }
    }

    private struct Biquad
    {
        private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public void Set(FilterKind kind, float freq, float q, int rate)
        {
            // Audio EQ cookbook forms.
            float w = 2f * MathF.PI * freq / rate;
            float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
            float a0 = 1f + alpha;
            switch (kind)
            {
                case FilterKind.LowPass:
                    _b0 = (1f - cos) / 2f; _b1 = 1f - cos; _b2 = _b0;
                    break;
                case FilterKind.HighPass:
                    _b0 = (1f + cos) / 2f; _b1 = -(1f + cos); _b2 = _b0;
                    break;
                default:
                    _b0 = alpha; _b1 = 0f; _b2 = -alpha;
                    break;
            }
            _a1 = -2f * cos;
            _a2 = 1f - alpha;
            _b0 /= a0; _b1 /= a0; _b2 /= a0; _a1 /= a0; _a2 /= a0;
        }

        public float Process(float x)
        {
            float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x;
            _y2 = _y1; _y1 = y;
            return y;
        }
    }
}

public enum FilterKind { LowPass, HighPass, BandPass }
