/*
 * Converts between float samples and 16-bit PCM WAV bytes held in memory. Encode writes a fixed
 * 44-byte mono header, then passes each sample through ToPcm16. Decode walks the chunks, keeps the
 * format fields it meets, and returns at the first data chunk with the channels averaged to mono.
 * The format chunk must therefore come before the data.
 */
using System.Buffers.Binary;
using System.Text;

namespace FlingHand.Runtime.Audio;

/// <summary>Minimal RIFF/WAV reader and writer for 16-bit PCM.</summary>
public static class WaveFile
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, so the 44-byte header counts as 36; 100
        // samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], ToPcm16(samples[i]));
        return bytes;
    }

    public static (float[] Samples, int SampleRate) Decode(byte[] wav)
    {
        var span = wav.AsSpan();
        if (span.Length < 12 || Encoding.ASCII.GetString(span[..4]) != "RIFF" || Encoding.ASCII.GetString(span.Slice(8, 4)) != "WAVE")
            throw new FormatException("Not a RIFF/WAVE file.");
        int channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= span.Length)
        {
            string id = Encoding.ASCII.GetString(span.Slice(pos, 4));
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(pos + 4)..]);
            // Summing as long keeps a huge size from wrapping negative and passing the check, so
            // the Slice below stays in range.
            if (size < 0 || pos + 8 + (long)size > span.Length) throw new FormatException($"Chunk '{id}' runs past the end of the file.");
            var body = span.Slice(pos + 8, size);
            if (id == "fmt ")
            {
                if (size < 16 || BinaryPrimitives.ReadInt16LittleEndian(body) != 1) throw new FormatException("Only PCM WAV is read.");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                // The fields stay 0 until a format chunk is read, so data that comes first is
                // rejected here too.
                if (bits != 16 || channels < 1 || rate <= 0) throw new FormatException("Only 16-bit PCM WAV is read.");
                // Integer division drops a partial last frame: 10 bytes of stereo give 2 frames.
                int frames = size / (2 * channels);
                var samples = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                        sum += BinaryPrimitives.ReadInt16LittleEndian(body[((f * channels + c) * 2)..]) / 32767f;
                    samples[f] = sum / channels;
                }
                return (samples, rate);
            }
            // Chunks are padded to even length: a size of 5 advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        throw new FormatException("WAV file has no data chunk.");
    }

    public static short ToPcm16(float v)
    {
        // Clamp passes NaN through, so it is turned into silence first.
        if (float.IsNaN(v)) return 0;
        v = Math.Clamp(v, -1f, 1f);
        // Decode divides by the same 32767, so full scale returns as exactly 1 or -1.
        return (short)MathF.Round(v * 32767f);
    }
}
