/*
 * Turns mono float samples into the bytes of a 16-bit WAV file and back. Encoding writes a fixed
 * 44-byte header and then the samples, all little-endian. Decoding walks the chunks instead of
 * assuming that layout, so other chunks may come before the data, and it returns at the first data
 * chunk. Both directions scale by 32767, so levels survive a round trip to within rounding.
 */
using System.Buffers.Binary;

namespace Inkline.Engine;

/// <summary>16-bit PCM mono RIFF WAV files from float samples, and back (hosts load sounds from these bytes).</summary>
public static class SynthWav
{
    public static byte[] Encode(AudioClip clip) => Encode(clip.samples, clip.sampleRate);

    public static byte[] Encode(float[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 100 samples make 200 data bytes, a
        // 244-byte file and a 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);          // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);          // mono
        // A zero or negative rate is written as 1, and the byte rate below follows from it.
        int rate = Math.Max(sampleRate, 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // A broken sample (NaN, infinity) becomes silence rather than a full-scale click.
            float x = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            // Full scale maps to ±32767, so -32768 is never written and the cast cannot overflow.
            int v = (int)MathF.Round(x * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)v);
        }
        return b;
    }

    public static void Write(string path, AudioClip clip) => File.WriteAllBytes(path, Encode(clip));

    /// <summary>Reads a 16-bit PCM mono WAV as written by <see cref="Encode(float[], int)"/>.</summary>
    public static (float[] samples, int sampleRate) Decode(byte[] wav)
    {
        var s = wav.AsSpan();
        if (!s[..4].SequenceEqual("RIFF"u8) || !s[8..12].SequenceEqual("WAVE"u8)) throw new InvalidDataException("not a WAV file");
        int pos = 12, rate = 0, bits = 0, channels = 0;
        while (pos + 8 <= wav.Length)
        {
            int len = BinaryPrimitives.ReadInt32LittleEndian(s[(pos + 4)..]);
            var id = s.Slice(pos, 4);
            if (id.SequenceEqual("fmt "u8))
            {
                // Offsets count from the chunk's start, whose body begins 8 bytes in.
                channels = BinaryPrimitives.ReadInt16LittleEndian(s[(pos + 10)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(s[(pos + 12)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(s[(pos + 22)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format chunk must come before the data; otherwise both values are still 0
                // and this throws.
                if (bits != 16 || channels != 1) throw new NotSupportedException("only 16-bit mono WAV files are read");
                var samples = new float[len / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(s[(pos + 8 + i * 2)..]) / 32767f;
                return (samples, rate);
            }
            // Chunks are padded to even length: a len of 5 advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + len + (len & 1);
        }
        throw new InvalidDataException("WAV file has no data");
    }
}
