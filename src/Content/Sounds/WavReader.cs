using System.Buffers.Binary;

namespace Orchard.Content.Sounds;

/// <summary>
/// Reads 16-bit PCM mono WAV files (what <see cref="WavWriter"/> writes). Chunks other than the format and the
/// samples are skipped. A file that is not such a WAV, is cut short or holds more than
/// <see cref="MaxDataBytes"/> of samples is refused with an <see cref="InvalidDataException"/> saying why.
/// </summary>
public static class WavReader
{
    /// <summary>About twelve minutes at 44.1 kHz: far more than any game sound.</summary>
    public const int MaxDataBytes = 64 * 1024 * 1024;

    /// <summary>Reads a WAV file into a one-shot at full volume called <paramref name="name"/>.</summary>
    /// <exception cref="InvalidDataException">The stream is not a 16-bit PCM mono WAV file.</exception>
    public static PcmSound Read(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> head = stackalloc byte[12];
        ReadExactly(stream, head, "the RIFF header");
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");

        int sampleRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        while (true)
        {
            ReadExactly(stream, chunk, "a chunk header");
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            ReadOnlySpan<byte> id = chunk[..4];
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > 1024) throw new InvalidDataException($"the format chunk has a bad size ({size} bytes)");
                var format = new byte[size];
                ReadExactly(stream, format, "the format chunk");
                int kind = BinaryPrimitives.ReadUInt16LittleEndian(format);
                int channels = BinaryPrimitives.ReadUInt16LittleEndian(format.AsSpan(2));
                uint rate = BinaryPrimitives.ReadUInt32LittleEndian(format.AsSpan(4));
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(format.AsSpan(14));
                if (kind != 1) throw new InvalidDataException($"only PCM samples are supported (format {kind})");
                if (channels != 1) throw new InvalidDataException($"only mono is supported ({channels} channels)");
                if (bits != 16) throw new InvalidDataException($"only 16-bit samples are supported ({bits}-bit)");
                if (rate == 0 || rate > 384_000) throw new InvalidDataException($"the sample rate {rate} is out of range");
                sampleRate = (int)rate;
                SkipPadding(stream, size);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (sampleRate == 0) throw new InvalidDataException("the samples come before the format chunk");
                if (size > MaxDataBytes) throw new InvalidDataException($"the samples take {size} bytes, more than the {MaxDataBytes} allowed");
                if (stream.CanSeek && size > stream.Length - stream.Position) throw new InvalidDataException("the file ends inside the samples");
                var bytes = new byte[size & ~1u];
                ReadExactly(stream, bytes, "the samples");
                var samples = new short[bytes.Length / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2));
                return new PcmSound(name, sampleRate, samples, loop: false, volume: 1f);
            }
            else
            {
                Skip(stream, size + (size & 1));
            }
        }
    }

    /// <summary>Reads a WAV file, naming the sound after the file.</summary>
    /// <exception cref="InvalidDataException">The file is not a 16-bit PCM mono WAV file.</exception>
    public static PcmSound ReadFile(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Read(file, Path.GetFileNameWithoutExtension(path));
    }

    private static void ReadExactly(Stream stream, Span<byte> into, string what)
    {
        try
        {
            stream.ReadExactly(into);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"the file ends inside {what}");
        }
    }

    private static void SkipPadding(Stream stream, uint size)
    {
        if ((size & 1) != 0) Skip(stream, 1);
    }

    private static void Skip(Stream stream, long bytes)
    {
        if (stream.CanSeek)
        {
            if (bytes > stream.Length - stream.Position) throw new InvalidDataException("the file ends inside a chunk");
            stream.Seek(bytes, SeekOrigin.Current);
            return;
        }
        Span<byte> scratch = stackalloc byte[4096];
        while (bytes > 0)
        {
            int n = (int)Math.Min(bytes, scratch.Length);
            ReadExactly(stream, scratch[..n], "a chunk");
            bytes -= n;
        }
    }
}
