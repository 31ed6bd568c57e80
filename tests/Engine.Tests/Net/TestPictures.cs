using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Orchard.Engine.Tests.Net;

/// <summary>Writes small, valid PNG and JPEG files by hand, so the tests need no picture files or encoders.</summary>
internal static class TestPictures
{
    /// <summary>An RGBA PNG (colour type 6, no filtering) of the given pixels, rows top to bottom.</summary>
    public static byte[] Png(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // filter: none
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write([r, g, b, a]);
            }
        }
        return PngFile(width, height, Zlib(raw.ToArray()));
    }

    /// <summary>A PNG whose header claims <paramref name="width"/> × <paramref name="height"/> but whose data is a few bytes.</summary>
    public static byte[] PngClaiming(int width, int height) => PngFile(width, height, Zlib(new byte[16]));

    /// <summary>An RGBA PNG header followed by <paramref name="raw"/> as its (compressed) picture data, whatever its size.</summary>
    public static byte[] PngOfRawData(int width, int height, byte[] raw) => PngFile(width, height, Zlib(raw));

    /// <summary>A PNG with its header and end but no picture data at all.</summary>
    public static byte[] PngWithoutData(int width, int height) => PngFile(width, height, null);

    private static byte[] PngFile(int width, int height, byte[]? idat)
    {
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(png, "IHDR", ihdr);
        if (idat != null) Chunk(png, "IDAT", idat);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte[] Zlib(byte[] data)
    {
        var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) z.Write(data);
        return output.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var header = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(header, data.Length);
        Encoding.ASCII.GetBytes(type, header.AsSpan(4));
        png.Write(header);
        png.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32([.. header.AsSpan(4), .. data]));
        png.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// A baseline colour JPEG whose 8 × 8 blocks are each one flat colour (<paramref name="block"/> takes the
    /// block column and row). Flat blocks need only the DC coefficient, so the encoder is a few lines: no
    /// subsampling, a quantisation table of ones, the usual DC code table and an AC table holding only
    /// end-of-block.
    /// </summary>
    public static byte[] Jpeg(int blocksWide, int blocksHigh, Func<int, int, (byte R, byte G, byte B)> block)
    {
        byte[] dcBits = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
        byte[] dcValues = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
        var dcCodes = CanonicalCodes(dcBits, dcValues);
        byte[] acBits = [1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        byte[] acValues = [0x00]; // end of block, code "0"

        var jpg = new MemoryStream();
        jpg.Write([0xFF, 0xD8]);
        Segment(jpg, 0xE0, [.. "JFIF\0"u8, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        Segment(jpg, 0xDB, [0x00, .. Enumerable.Repeat((byte)1, 64)]);
        int w = blocksWide * 8, h = blocksHigh * 8;
        Segment(jpg, 0xC0, [8, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 3, 1, 0x11, 0, 2, 0x11, 0, 3, 0x11, 0]);
        Segment(jpg, 0xC4, [0x00, .. dcBits, .. dcValues]);
        Segment(jpg, 0xC4, [0x10, .. acBits, .. acValues]);
        Segment(jpg, 0xDA, [3, 1, 0x00, 2, 0x00, 3, 0x00, 0, 63, 0]);

        var bits = new BitWriter(jpg);
        var predictor = new int[3];
        for (int by = 0; by < blocksHigh; by++)
        {
            for (int bx = 0; bx < blocksWide; bx++)
            {
                var (r, g, b) = block(bx, by);
                double[] ycc =
                [
                    (0.299 * r) + (0.587 * g) + (0.114 * b),
                    (-0.168736 * r) - (0.331264 * g) + (0.5 * b) + 128,
                    (0.5 * r) - (0.418688 * g) - (0.081312 * b) + 128,
                ];
                for (int c = 0; c < 3; c++)
                {
                    // A flat block of sample s has DC coefficient 8 (s − 128).
                    int dc = 8 * ((int)Math.Round(Math.Clamp(ycc[c], 0, 255)) - 128);
                    int diff = dc - predictor[c];
                    predictor[c] = dc;
                    int category = diff == 0 ? 0 : 32 - int.LeadingZeroCount(Math.Abs(diff));
                    var (code, length) = dcCodes[category];
                    bits.Write(code, length);
                    if (category > 0) bits.Write(diff > 0 ? diff : diff + (1 << category) - 1, category);
                    bits.Write(0, 1); // end of block
                }
            }
        }
        bits.Flush();
        jpg.Write([0xFF, 0xD9]);
        return jpg.ToArray();
    }

    private static Dictionary<int, (int Code, int Length)> CanonicalCodes(byte[] bits, byte[] values)
    {
        var codes = new Dictionary<int, (int, int)>();
        int code = 0, k = 0;
        for (int length = 1; length <= 16; length++)
        {
            for (int i = 0; i < bits[length - 1]; i++) codes[values[k++]] = (code++, length);
            code <<= 1;
        }
        return codes;
    }

    private static void Segment(Stream s, byte marker, byte[] payload)
    {
        int length = payload.Length + 2;
        s.Write([0xFF, marker, (byte)(length >> 8), (byte)length]);
        s.Write(payload);
    }

    private sealed class BitWriter(Stream output)
    {
        private int _buffer;
        private int _count;

        public void Write(int value, int length)
        {
            for (int i = length - 1; i >= 0; i--)
            {
                _buffer = (_buffer << 1) | ((value >> i) & 1);
                if (++_count == 8) Emit();
            }
        }

        public void Flush()
        {
            while (_count != 0) Write(1, 1); // pad with ones
        }

        private void Emit()
        {
            output.WriteByte((byte)_buffer);
            if (_buffer == 0xFF) output.WriteByte(0x00); // byte stuffing
            _buffer = 0;
            _count = 0;
        }
    }
}
