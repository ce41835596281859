namespace FlingHand.Runtime.Audio;

/// <summary>
/// A mono sound held in memory as float samples in −1..1. Clips are made by code (see
/// <see cref="Synth"/>) or read from 16-bit PCM WAV bytes; backends load them on first use.
/// </summary>
public sealed class SoundClip
{
    private readonly float[] _samples;

    public SoundClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        _samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => _samples.Length;
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Length in seconds.</summary>
    public float Duration => _samples.Length / (float)SampleRate;

    /// <summary>The clip as a 16-bit mono PCM WAV file.</summary>
    public byte[] ToWav() => WaveFile.Encode(_samples, SampleRate);

    /// <summary>Reads a 16-bit PCM WAV file (stereo is mixed down to mono).</summary>
    public static SoundClip FromWav(string name, byte[] wav)
    {
        var (samples, rate) = WaveFile.Decode(wav);
        return new SoundClip(name, samples, rate);
    }

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}
