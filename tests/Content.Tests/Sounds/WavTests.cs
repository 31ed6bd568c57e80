/*
 * Tests WavWriter and WavReader against each other and against the byte layout of a 16-bit mono
 * PCM file. Wav writes samples to memory and Read parses them back; other tests patch or splice
 * those bytes at fixed header offsets to make unusual or broken files. ForwardOnlyStream repeats
 * some reads without seeking or a known length. The offsets rely on the writer putting a 12-byte
 * RIFF header, a 24-byte format chunk and the data chunk in that order.
 */
using System.Buffers.Binary;
using Orchard.Content.Sounds;

namespace Orchard.Content.Tests.Sounds;

public class WavTests
{
    /// <summary>
    /// Covers silence, both full-scale ends, a value about one 16-bit step below zero, and one just
    /// under 1 that lies above the highest storable level. The header test relies on 1f staying at
    /// index 3.
    /// </summary>
    private static readonly float[] Samples = [0f, 0.5f, -0.5f, 1f, -1f, 0.123456f, -0.000031f, 0.99999f];

    private static byte[] Wav(float[] samples, int rate = 22050)
    {
        using var memory = new MemoryStream();
        WavWriter.Write(memory, samples, rate);
        return memory.ToArray();
    }

    private static PcmSound Read(byte[] bytes) => WavReader.Read(new MemoryStream(bytes), "test");

    [Fact]
    public void AWrittenFileReadsBackWithItsRateLengthAndValuesTo16BitPrecision()
    {
        byte[] bytes = Wav(Samples);
        PcmSound back = Read(bytes);

        // A 44-byte header and two bytes for each of the eight samples make 60.
        Assert.Equal(44 + (2 * Samples.Length), bytes.Length);
        Assert.Equal(22050, back.SampleRate);
        Assert.Equal(Samples.Length, back.Samples.Length);
        // Half a step, but for full scale, which is held one step under 1.
        for (int i = 0; i < Samples.Length; i++)
        {
            // Rounding costs at most half a step, but levels above 32767 / 32768 are pulled down
            // to it, which costs up to a whole one.
            float step = Samples[i] < 32767f / 32768 ? 0.5f / 32768 : 1f / 32768;
            Assert.InRange(back.Sample(i) - Samples[i], -step - 1e-7f, step + 1e-7f);
        }
        Assert.Equal("test", back.Name);
        Assert.False(back.Loop);
    }

    [Fact]
    public void TheHeaderDescribes16BitMonoPcm()
    {
        byte[] bytes = Wav(Samples, 44100);

        Assert.Equal("RIFF"u8.ToArray(), bytes[..4]);
        // The RIFF size leaves out its own eight bytes, the tag and the size field: 52 for a file
        // of 60.
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt "u8.ToArray(), bytes[8..16]);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: 44100 samples of two bytes.
        Assert.Equal(88200u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal((uint)(2 * Samples.Length), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        // Six bytes into the data is the fourth sample, 1f, held at the highest 16-bit value.
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 6)));
    }

    [Fact]
    public void OutOfRangeSamplesAreHeldAtTheLimitAndNaNIsSilence()
    {
        PcmSound back = Read(Wav([3f, -3f, float.NaN]));
        Assert.Equal([short.MaxValue, short.MinValue, 0], back.Samples);
    }

    [Fact]
    public void UnknownChunksAreSkippedAndAStreamThatCannotSeekIsRead()
    {
        // A file with an odd-sized chunk (and its pad byte) between the format and the samples.
        byte[] plain = Wav(Samples);
        // The size field says 3, without the pad byte, so a reader that skips only three bytes
        // would start the next chunk header one byte early.
        byte[] extra = [.. "LIST"u8, 3, 0, 0, 0, (byte)'a', (byte)'b', (byte)'c', 0];
        byte[] bytes = [.. plain[..36], .. extra, .. plain[36..]];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));

        Assert.Equal(Read(plain).Samples, Read(bytes).Samples);
        // Without seeking, the extra chunk has to be skipped by reading through it.
        Assert.Equal(Read(plain).Samples, WavReader.Read(new ForwardOnlyStream(bytes), "x").Samples);
    }

    public static TheoryData<string, string> Broken()
    {
        byte[] good = Wav(Samples);
        // Patches one 16-bit header field in a copy, leaving the good file intact for the other
        // cases: offset 20 is the format, 22 the channel count and 34 the bits per sample.
        byte[] With(int at, ushort value)
        {
            byte[] b = (byte[])good.Clone();
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), value);
            return b;
        }
        string Hex(byte[] b) => Convert.ToHexString(b);
        // Keeps the RIFF header in front but swaps the two chunks, so samples arrive before their
        // format is known.
        byte[] dataFirst = [.. good[..12], .. good[36..], .. good[12..36]];
        return new()
        {
            { "", "ends inside the RIFF header" },
            { Hex("RIFX0000WAVE"u8.ToArray()), "not a WAV file" },
            { Hex(With(20, 3)), "only PCM" },
            { Hex(With(22, 2)), "only mono" },
            { Hex(With(34, 8)), "only 16-bit" },
            { Hex(good[..40]), "ends inside a chunk header" },
            { Hex(good[..^4]), "ends inside the samples" },
            { Hex(good[..12]), "ends inside a chunk header" },
            { Hex(dataFirst), "before the format chunk" },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void AFileThatIsNotSuchAWavIsRefusedWithTheReason(string hex, string reason)
    {
        byte[] bytes = Convert.FromHexString(hex);
        var error = Assert.Throws<InvalidDataException>(() => Read(bytes));
        // Checking the reason shows that the file was refused for the fault planted in it and not
        // for another.
        Assert.Contains(reason, error.Message);

        // Cut short without a length to check against, it still fails cleanly.
        if (bytes.Length > 0) Assert.Throws<InvalidDataException>(() => WavReader.Read(new ForwardOnlyStream(bytes), "x"));
    }

    [Fact]
    public void AHugeSampleChunkIsRefusedBeforeAnythingIsAllocated()
    {
        byte[] bytes = Wav(Samples);
        // Offset 40 is the size of the data chunk, here claiming about 4 GB. The stream gives no
        // length to compare it with, so the reader needs a limit of its own.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(40), uint.MaxValue);
        var error = Assert.Throws<InvalidDataException>(() => WavReader.Read(new ForwardOnlyStream(bytes), "x"));
        Assert.Contains("more than", error.Message);
    }

    /// <summary>A stream that reads forwards only, like a pipe or a network stream.</summary>
    private sealed class ForwardOnlyStream(byte[] bytes) : Stream
    {
        private readonly MemoryStream _inner = new(bytes);

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        /// <summary>
        /// Throws, as do Position and Seek, so a reader that leans on them without asking CanSeek
        /// fails the test.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, count);
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) _inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
