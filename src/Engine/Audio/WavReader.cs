/*
 * Walks the chunks that follow the 12-byte header, noting the format fields and the span of sample
 * bytes, and checks them only once the walk is over, so the two chunks may come in either order.
 * The samples are then converted one at a time to interleaved 16-bit values, with Narrow rounding
 * the wider integers and AudioClip.Quantize taking the floats. Input it can't play ends in an
 * AudioFormatException that names the sound.
 */
using System.Buffers.Binary;

namespace Orchard.Engine.Audio;

/// <summary>Parses RIFF WAVE data into an <see cref="AudioClip"/>.</summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Read(ReadOnlySpan<byte> data, string name)
    {
        // Bytes 4 to 7, the size RIFF states for itself, are not checked; the walk is bounded by
        // the real data length.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new AudioFormatException($"Sound '{name}' is not a WAV file (no RIFF/WAVE header).");

        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        ReadOnlySpan<byte> samples = default;
        bool haveData = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // A data chunk cut short (a file still being written) keeps what is there.
            int available = (int)Math.Min(size, (uint)(data.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                // The last field read below, the bit depth, ends at byte 16.
                if (available < 16) throw new AudioFormatException($"Sound '{name}': the format chunk is {available} bytes, too short.");
                ReadOnlySpan<byte> f = data.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible form keeps the real format code in the first two bytes of its
                // sub-format, at offset 24. A chunk too short for that keeps 0xFFFE and is refused
                // below.
                if (format == FormatExtensible && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                samples = data.Slice(body, available);
                haveData = true;
            }
            // Chunks are padded to an even length.
            long next = (long)body + size + (size & 1);
            // Summed as a long because a size near 4 GB would overflow an int. Leaving here keeps
            // the chunks already read, including a truncated one.
            if (next > data.Length) break;
            pos = (int)next;
        }

        if (!haveFormat) throw new AudioFormatException($"Sound '{name}' has no format chunk.");
        if (!haveData) throw new AudioFormatException($"Sound '{name}' has no data chunk.");
        if (channels is not (1 or 2)) throw new AudioFormatException($"Sound '{name}' has {channels} channels; only mono and stereo are played.");
        if (rate is < 1000 or > 384_000) throw new AudioFormatException($"Sound '{name}' has a sample rate of {rate} Hz, out of range.");
        bool isFloat = format == FormatFloat;
        if (format != FormatPcm && !isFloat) throw new AudioFormatException($"Sound '{name}' uses WAV format {format}; only PCM and 32-bit float are read.");
        if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32))
            throw new AudioFormatException($"Sound '{name}' has {bits}-bit {(isFloat ? "float" : "PCM")} samples, which are not read.");

        int bytesPerSample = bits / 8;
        // Whole frames only: 10 bytes of 16-bit stereo give 2 frames, and the last 2 bytes are
        // dropped.
        int frames = samples.Length / (bytesPerSample * channels);
        var output = new short[frames * channels];
        for (int i = 0; i < output.Length; i++)
        {
            ReadOnlySpan<byte> s = samples.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 becomes -32768 and 255 becomes 32512.
            // The 24-bit shift pair copies bit 23 into the sign.
            output[i] = isFloat ? AudioClip.Quantize(BinaryPrimitives.ReadSingleLittleEndian(s)) : bits switch
            {
                8 => (short)((s[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(s),
                // Wider samples keep their top 16 bits, rounded to the nearest step.
                24 => Narrow((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8, 8),
                _ => Narrow(BinaryPrimitives.ReadInt32LittleEndian(s), 16),
            };
        }
        return new AudioClip(name, output, channels, rate);
    }

    /// <summary>A signed sample of 16 + <paramref name="extraBits"/> bits as 16 bits, rounded, held at the top.</summary>
    private static short Narrow(int value, int extraBits)
    {
        // Adding half a step can pass the top: 24-bit 8388607 gives 32768, cut to 32767 below. The
        // long keeps a 32-bit sample from wrapping in that addition.
        long rounded = ((long)value + (1L << (extraBits - 1))) >> extraBits;
        return (short)Math.Min(rounded, short.MaxValue);
    }
}
