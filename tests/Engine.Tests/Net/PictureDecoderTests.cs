/*
 * Tests PictureDecoder against PNG and JPEG bytes built in memory by TestPictures or written out
 * as literals. Good pictures are decoded and their pixels compared with the functions that drew
 * them; TryReadSize is tested on headers alone; and two tables of bad files must fail with
 * InvalidDataException and a telling reason. The Hostile table is also held to an allocation and
 * time budget. The two small sample pictures are shared with the web request tests.
 */
using Orchard.Engine.Net;

namespace Orchard.Engine.Tests.Net;

public class PictureDecoderTests
{
    private static readonly (byte, byte, byte)[] BlockColours = [(200, 30, 30), (30, 200, 30), (30, 30, 200), (128, 128, 128)];

    /// <summary>
    /// Blocks are numbered row by row, so block (1, 1) takes colour 1 * 2 + 1 = 3, the grey. Two by
    /// two blocks of 8 pixels make a 16 × 16 picture.
    /// </summary>
    internal static byte[] FourColourJpeg() => TestPictures.Jpeg(2, 2, (bx, by) => BlockColours[(by * 2) + bx]);

    /// <summary>
    /// Each channel depends on the position in its own way, so swapped axes or channels show up.
    /// Pixel (2, 1) is (200, 200, 7, 253).
    /// </summary>
    internal static byte[] ThreeByTwoPng() => TestPictures.Png(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, (byte)(255 - x)));

    [Fact]
    public void Png_decodes_to_rgba_rows_top_to_bottom()
    {
        Picture p = PictureDecoder.Decode(ThreeByTwoPng());

        Assert.Equal((3, 2), (p.Width, p.Height));
        Assert.Equal(3 * 2 * 4, p.Rgba.Length);
        Assert.Equal(((byte)0, (byte)0, (byte)7, (byte)255), p.GetPixel(0, 0));
        Assert.Equal(((byte)200, (byte)200, (byte)7, (byte)253), p.GetPixel(2, 1));
        Assert.Equal(1, p.Version);
    }

    [Fact]
    public void Jpeg_decodes_each_block_to_its_colour()
    {
        Picture p = PictureDecoder.Decode(FourColourJpeg());

        Assert.Equal((16, 16), (p.Width, p.Height));
        for (int i = 0; i < 4; i++)
        {
            var (r, g, b) = BlockColours[i];
            // Samples a pixel inside block i, away from its edges: i = 3 gives (8 + 3, 8 + 4) =
            // (11, 12).
            var px = p.GetPixel(((i % 2) * 8) + 3, ((i / 2) * 8) + 4);
            // JPEG stores rounded luma and chroma values, so colours come back only nearly equal.
            Assert.InRange(Math.Abs(px.R - r), 0, 4);
            Assert.InRange(Math.Abs(px.G - g), 0, 4);
            Assert.InRange(Math.Abs(px.B - b), 0, 4);
            Assert.Equal(255, px.A);
        }
    }

    /// <summary>
    /// A JPEG frame header gives the height before the width: 0x3E80 is the height 16000 and 0x1234
    /// the width. Three blocks by one make 24 × 8.
    /// </summary>
    public static TheoryData<string, byte[], PictureFormat, int, int> Headers() => new()
    {
        { "png", TestPictures.PngClaiming(16000, 9000), PictureFormat.Png, 16000, 9000 },
        { "jpeg after an APP0 segment", TestPictures.Jpeg(3, 1, (_, _) => (1, 2, 3)), PictureFormat.Jpeg, 24, 8 },
        { "jpeg with fill bytes before a progressive frame", [0xFF, 0xD8, 0xFF, 0xFF, 0xFF, 0xC2, 0, 11, 8, 0x3E, 0x80, 0x12, 0x34, 1, 1, 0x11, 0], PictureFormat.Jpeg, 0x1234, 16000 },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void Size_is_read_from_the_header_alone(string _, byte[] data, PictureFormat format, int width, int height)
    {
        // Reading the size applies no 2048 limit; 16000 × 9000 is reported here, while Decode
        // refuses pictures that large.
        Assert.True(PictureDecoder.TryReadSize(data, out PictureFormat f, out int w, out int h, out string? error), error);
        Assert.Equal((format, width, height), (f, w, h));
    }

    /// <summary>
    /// The PNG cut to 20 bytes keeps the signature (8), the chunk length and type (8) and only the
    /// width (4) of its 13-byte header.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused() => new()
    {
        { "png bomb", TestPictures.PngClaiming(16000, 16000), "16000 × 16000 is larger than 2048 × 2048" },
        { "one pixel too wide", TestPictures.PngClaiming(2049, 1), "2049 × 1 is larger" },
        { "jpeg bomb", [0xFF, 0xD8, 0xFF, 0xC0, 0, 11, 8, 0x3E, 0x80, 0x3E, 0x80, 1, 1, 0x11, 0], "16000 × 16000 is larger" },
        { "gif", "GIF89a\x01\0\x01\0\0\0\0;"u8.ToArray(), "not a PNG or JPEG" },
        { "text", "<html>hello</html>"u8.ToArray(), "not a PNG or JPEG" },
        { "empty", [], "not a PNG or JPEG" },
        { "png cut inside its header", TestPictures.PngClaiming(4, 4)[..20], "cut short" },
        { "png of zero width", TestPictures.PngClaiming(0, 4), "not valid" },
        { "jpeg with data before any frame", [0xFF, 0xD8, 0xFF, 0xDA, 0, 2], "no frame header" },
        { "jpeg cut inside a segment length", [0xFF, 0xD8, 0xFF, 0xE0, 0], "cut short" },
        { "png with a valid header and broken data", Corrupt(ThreeByTwoPng()), "damaged Png picture" },
    };

    /// <summary>
    /// Small files whose insides lie: each must be refused before the decoder sizes a buffer by the lie,
    /// so refusing one costs well under a megabyte and no time.
    /// </summary>
    public static TheoryData<string, byte[], string> Hostile() => new()
    {
        { "png chunk claiming 2 GB", PngWithIdatLength(TestPictures.Png(2048, 1, (_, _) => (1, 2, 3, 4)), 0x7FFF_FFF0), "claims 2147483632 bytes, but only" },
        { "png cut after its data", CutBeforeIend(ThreeByTwoPng()), "cut short" },
        { "png without picture data", TestPictures.PngWithoutData(4, 4), "no picture data" },
        { "png whose data unpacks to 8 MB", TestPictures.PngOfRawData(16, 16, new byte[8 * 1024 * 1024]), "unpacks to more than" },
        { "jpeg of 17 bytes with no scan", [0xFF, 0xD8, 0xFF, 0xC0, 0, 11, 8, 0, 16, 0, 16, 1, 1, 0x11, 0, 0xFF, 0xD9], "no scan" },
        { "jpeg cut inside its scan", FourColourJpeg()[..^3], "no end marker" },
        { "jpeg segment running past the end", [0xFF, 0xD8, 0xFF, 0xC0, 0, 11, 8, 0, 16, 0, 16, 1, 1, 0x11, 0, 0xFF, 0xDA, 0x7F, 0xFF, 1], "cut short" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Lying_pictures_are_refused_before_the_decoder_allocates(string _, byte[] data, string reason)
    {
        // The counter covers this thread only, which suffices because Decode runs synchronously on
        // it. The test data was built earlier, so its own 8 MB array is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();

        var e = Assert.Throws<InvalidDataException>(() => PictureDecoder.Decode(data));

        Assert.Contains(reason, e.Message);
        // Some of these files hold zero bytes where text could be quoted from; the reason must
        // stay printable.
        Assert.DoesNotContain('\0', e.Message);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024 * 1024);
        Assert.InRange(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds, 0, 2);
    }

    private static byte[] PngWithIdatLength(byte[] png, uint length)
    {
        byte[] copy = (byte[])png.Clone();
        // The signature (8) and the IHDR chunk (4 + 4 + 13 + 4 = 25) put the IDAT length field at
        // offset 33. Only the claim changes; the data stays as small as before.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(33), length);
        return copy;
    }

    /// <summary>
    /// IEND has no data, so it takes 12 bytes: length, type and checksum of 4 each.
    /// </summary>
    private static byte[] CutBeforeIend(byte[] png) => png[..^12];

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_pictures_are_refused_with_a_reason(string _, byte[] data, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => PictureDecoder.Decode(data));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_size_limit_is_a_parameter()
    {
        byte[] png = ThreeByTwoPng();
        // The limit is inclusive: a width of 3 fails against 2 and passes against 3.
        Assert.Contains("3 × 2 is larger than 2 × 2", Assert.Throws<InvalidDataException>(() => PictureDecoder.Decode(png, maxDimension: 2)).Message);
        Assert.Equal(3, PictureDecoder.Decode(png, maxDimension: 3).Width);
    }

    private static byte[] Corrupt(byte[] png)
    {
        // Works on a copy and leaves the header intact, so the size check passes and the failure
        // comes from the data. The loop stops before the 12 bytes of IEND, overwriting the IDAT
        // checksum too.
        byte[] copy = (byte[])png.Clone();
        // Overwrite the zlib stream inside IDAT (after signature 8 + IHDR 25 + IDAT length and type 8).
        for (int i = 41; i < copy.Length - 12; i++) copy[i] = 0xAB;
        return copy;
    }
}
