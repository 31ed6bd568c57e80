/*
 * Writes a small RIFF/WAVE byte array in memory, taking the header values unchecked and able to
 * leave out the format or data chunk, while Pcm16 turns samples into the little-endian bytes that
 * Build takes as data.
 */
using System.Buffers.Binary;

namespace Orchard.Engine.Tests.Audio;

/// <summary>Builds small WAV files in memory.</summary>
internal static class Wav
{
    public static byte[] Build(ushort format, ushort channels, int rate, ushort bits, byte[] data, bool withFormat = true, bool withData = true)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0); // patched below
        w.Write("WAVE"u8);
        if (withFormat)
        {
            w.Write("fmt "u8);
            w.Write(16);
            w.Write(format);
            w.Write(channels);
            w.Write(rate);
            // Bytes per second: 44100 Hz, 2 channels and 16 bits give 176400.
            w.Write(rate * channels * bits / 8);
            w.Write((ushort)(channels * bits / 8));
            w.Write(bits);
        }
        // An unknown chunk of odd length, padded: readers must skip it.
        w.Write("LIST"u8);
        w.Write(3);
        w.Write([1, 2, 3, 0]);
        if (withData)
        {
            w.Write("data"u8);
            w.Write(data.Length);
            w.Write(data);
        }
        byte[] bytes = ms.ToArray();
        // The RIFF size leaves out the eight bytes of the id and the size field itself, and is
        // known only once the chunks are written.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), samples[i]);
        return b;
    }
}
