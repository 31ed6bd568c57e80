/*
 * Turns samples into a complete WAV file: a 44-byte header, then the samples as little-endian
 * 16-bit values. Both stream overloads follow the same path: the header goes out first, because it
 * states the data size that follows, then the samples are packed into a block that is flushed
 * whenever it fills. The byte-array and file forms only supply a stream to the sound overload.
 * Nothing is written until the rate and the length have been checked.
 */
using System.Buffers.Binary;

namespace Orchard.Content.Sounds;

/// <summary>Writes sounds as 16-bit PCM mono WAV files.</summary>
public static class WavWriter
{
    /// <summary>
    /// 12 bytes of RIFF/WAVE, 24 of format chunk and 8 of data chunk header.
    /// </summary>
    private const int HeaderBytes = 44;

    public static void Write(Stream stream, PcmSound sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        WriteHeader(stream, sound.Samples.Length, sound.SampleRate);
        // The length must stay even: each sample takes two bytes, so the block fills exactly after
        // 4096 samples and the equality test below catches it.
        var block = new byte[8192];
        int used = 0;
        foreach (short sample in sound.Samples)
        {
            BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(used), sample);
            used += 2;
            if (used == block.Length)
            {
                stream.Write(block, 0, used);
                used = 0;
            }
        }
        // Writes what the last, partly filled block holds; for an empty sound that is zero bytes,
        // leaving just the header.
        stream.Write(block, 0, used);
    }

    /// <summary>Writes <paramref name="samples"/> (−1..1; louder values are held at the limit) as a WAV file.</summary>
    /// <exception cref="ArgumentException">The rate is not positive or there are too many samples for a WAV file.</exception>
    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate)
    {
        WriteHeader(stream, samples.Length, sampleRate);
        var block = new byte[8192];
        int used = 0;
        foreach (float sample in samples)
        {
            BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(used), PcmSound.ToPcm16(sample));
            used += 2;
            if (used == block.Length)
            {
                stream.Write(block, 0, used);
                used = 0;
            }
        }
        stream.Write(block, 0, used);
    }

    private static void WriteHeader(Stream stream, int sampleCount, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (sampleRate <= 0) throw new ArgumentException($"the sample rate must be positive, not {sampleRate}", nameof(sampleRate));
        // Widened to long before doubling, since a count above 1,073,741,823 would overflow an
        // int.
        long dataBytes = sampleCount * 2L;
        if (dataBytes > uint.MaxValue - HeaderBytes) throw new ArgumentException("too many samples for a WAV file", nameof(sampleCount));

        Span<byte> header = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own 8-byte tag and size field: 100 samples give 200 data
        // bytes and 236 here.
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(dataBytes + HeaderBytes - 8));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)sampleRate);
        // Bytes per second: 44,100 Hz gives 88,200. The cast comes first, so doubling the largest
        // int rate still fits.
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
        stream.Write(header);
    }

    /// <summary>The sound as the bytes of a WAV file, for outputs that load sounds from memory.</summary>
    public static byte[] ToBytes(PcmSound sound)
    {
        using var memory = new MemoryStream(HeaderBytes + (sound.Samples.Length * 2));
        Write(memory, sound);
        return memory.ToArray();
    }

    public static void WriteFile(string path, PcmSound sound)
    {
        // An existing file at this path is replaced.
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        Write(file, sound);
    }
}
