using System.Buffers.Binary;
using StbImageSharp;

namespace Orchard.Engine.Net;

/// <summary>
/// Turns PNG and JPEG files into <see cref="Picture"/>s. The format is sniffed from the bytes, never taken
/// from a name or a content type, and the size is read from the header and checked before anything is
/// decoded, so a small file that claims to be huge costs nothing.
/// </summary>
/// <remarks>Thread-safe; web requests call it on their own thread.</remarks>
public static class PictureDecoder
{
    /// <summary>The largest width and height accepted by default.</summary>
    public const int MaxDimension = 2048;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static PictureFormat Sniff(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith(PngSignature)) return PictureFormat.Png;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return PictureFormat.Jpeg;
        return PictureFormat.Unknown;
    }

    /// <summary>Reads the format and size from the header without decoding; false with a reason when it cannot.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out PictureFormat format, out int width, out int height, out string? error)
    {
        format = Sniff(data);
        width = height = 0;
        switch (format)
        {
            case PictureFormat.Png:
                error = ReadPngSize(data, out width, out height);
                break;
            case PictureFormat.Jpeg:
                error = ReadJpegSize(data, out width, out height);
                break;
            default:
                error = "not a PNG or JPEG picture";
                break;
        }
        return error == null;
    }

    /// <summary>Decodes a PNG or JPEG file to RGBA.</summary>
    /// <exception cref="InvalidDataException">Not a PNG or JPEG, a damaged file, or larger than <paramref name="maxDimension"/> either way.</exception>
    public static Picture Decode(byte[] data, int maxDimension = MaxDimension)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!TryReadSize(data, out PictureFormat format, out int width, out int height, out string? error))
            throw new InvalidDataException(error);
        if (width > maxDimension || height > maxDimension)
            throw new InvalidDataException($"picture {width} × {height} is larger than {maxDimension} × {maxDimension}");

        // The decoder trusts the lengths inside the file and sizes its buffers by them: check them first.
        string? damage = format == PictureFormat.Png ? CheckPngChunks(data, width, height) : CheckJpegScan(data);
        if (damage != null) throw new InvalidDataException($"damaged {format} picture: {damage}");

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"damaged {format} picture: {Printable(e.Message)}", e);
        }
        // The decoder reads the same header, but never trust two parsers to agree on a hostile file.
        if (image.Width != width || image.Height != height || image.Data == null || image.Data.Length != width * height * 4)
            throw new InvalidDataException($"damaged {format} picture: header says {width} × {height}, decoder gave {image.Width} × {image.Height}");
        return new Picture(width, height, image.Data);
    }

    /// <summary>The decoder's reason, which may come padded with NULs or other control characters.</summary>
    private static string Printable(string message)
    {
        string clean = new([.. message.Where(c => !char.IsControl(c))]);
        return clean.Trim().Length == 0 ? "the decoder gave no reason" : clean.Trim();
    }

    /// <summary>
    /// Walks every chunk: each must fit inside the file, the picture data must be there and end with IEND,
    /// and the picture data, unpacked, must not be larger than the picture can use (a small file must not
    /// unpack into gigabytes).
    /// </summary>
    private static string? CheckPngChunks(byte[] data, int width, int height)
    {
        int p = 8;
        long packed = 0;
        bool ended = false;
        var idat = new List<(int Start, int Length)>();
        while (!ended)
        {
            if (p + 12 > data.Length) return $"the file is cut short after {data.Length} bytes (no IEND chunk)";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p));
            ReadOnlySpan<byte> type = data.AsSpan(p + 4, 4);
            if (length > int.MaxValue || length > (uint)(data.Length - p - 12))
                return $"chunk {Ascii(type)} at byte {p} claims {length} bytes, but only {Math.Max(0, data.Length - p - 12)} follow";
            if (type.SequenceEqual("IDAT"u8))
            {
                idat.Add((p + 8, (int)length));
                packed += length;
            }
            ended = type.SequenceEqual("IEND"u8);
            p += 12 + (int)length;
        }
        if (packed == 0) return "it has no picture data (IDAT)";

        // Colour type and bit depth give the bytes per pixel; interlacing adds at most a filter byte and a rounded-up byte per row of each of 7 passes.
        byte depth = data[24], colour = data[25];
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16)) return $"colour type {colour} with bit depth {depth} is not valid";
        long rowBytes = (((long)width * channels * depth) + 7) / 8;
        long needed = (height * (rowBytes + 1)) + (16L * (height + 1)) + 64;
        return UnpacksWithin(data, idat, needed) ? null : $"its picture data unpacks to more than the {needed} bytes a {width} × {height} picture needs";
    }

    private static bool UnpacksWithin(byte[] data, List<(int Start, int Length)> idat, long limit)
    {
        var packed = new ChunkStream(data, idat);
        using var unpack = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionMode.Decompress);
        var sink = new byte[16 * 1024];
        long total = 0;
        try
        {
            int n;
            while ((n = unpack.Read(sink, 0, sink.Length)) > 0)
            {
                total += n;
                if (total > limit) return false;
            }
        }
        catch (InvalidDataException)
        {
            // Broken compressed data is the decoder's to report.
        }
        return true;
    }

    private static string Ascii(ReadOnlySpan<byte> type)
    {
        Span<char> chars = stackalloc char[type.Length];
        for (int i = 0; i < type.Length; i++) chars[i] = type[i] is >= 0x20 and < 0x7F ? (char)type[i] : '?';
        return new string(chars);
    }

    /// <summary>A JPEG must hold a scan (its compressed picture) after its frame header, and the end marker after that.</summary>
    private static string? CheckJpegScan(byte[] data)
    {
        int p = 2;
        while (true)
        {
            if (p >= data.Length || data[p] != 0xFF) return "it ends before its picture data (no scan)";
            while (p < data.Length && data[p] == 0xFF) p++;
            if (p >= data.Length) return "it ends before its picture data (no scan)";
            byte marker = data[p++];
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) continue;
            if (marker == 0xD9) return "it ends before its picture data (no scan)";
            if (p + 2 > data.Length) return "it is cut short inside a segment";
            int length = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(p));
            if (length < 2 || p + length > data.Length) return "it is cut short inside a segment";
            p += length;
            if (marker != 0xDA) continue;
            // Compressed data follows the scan header; inside it 0xFF is always followed by 0x00 or a restart marker.
            if (p >= data.Length) return "its scan holds no data";
            return data.AsSpan(p).IndexOf([(byte)0xFF, (byte)0xD9]) > 0 ? null : "it is cut short inside its picture data (no end marker)";
        }
    }

    /// <summary>The IDAT chunks' contents, one after the other, as one stream.</summary>
    private sealed class ChunkStream(byte[] data, List<(int Start, int Length)> parts) : Stream
    {
        private int _part;
        private int _offset;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_part < parts.Count && _offset == parts[_part].Length)
            {
                _part++;
                _offset = 0;
            }
            if (_part == parts.Count || buffer.Length == 0) return 0;
            int n = Math.Min(buffer.Length, parts[_part].Length - _offset);
            data.AsSpan(parts[_part].Start + _offset, n).CopyTo(buffer);
            _offset += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    private static string? ReadPngSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        // Signature, then the IHDR chunk must come first: length 13, type, width, height.
        if (data.Length < 8 + 8 + 8) return "PNG header is cut short";
        ReadOnlySpan<byte> chunk = data[8..];
        if (BinaryPrimitives.ReadUInt32BigEndian(chunk) != 13 || !chunk.Slice(4, 4).SequenceEqual("IHDR"u8))
            return "PNG does not start with an IHDR chunk";
        uint w = BinaryPrimitives.ReadUInt32BigEndian(chunk[8..]);
        uint h = BinaryPrimitives.ReadUInt32BigEndian(chunk[12..]);
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return $"PNG size {w} × {h} is not valid";
        width = (int)w;
        height = (int)h;
        return null;
    }

    private static string? ReadJpegSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        int p = 2;
        while (true)
        {
            // Markers may be preceded by any number of 0xFF fill bytes.
            if (p >= data.Length || data[p] != 0xFF) return "JPEG marker expected but not found";
            while (p < data.Length && data[p] == 0xFF) p++;
            if (p >= data.Length) return "JPEG header is cut short";
            byte marker = data[p++];
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) continue; // no length field
            if (marker is 0xD9 or 0xDA) return "JPEG has no frame header before its data";
            if (p + 2 > data.Length) return "JPEG header is cut short";
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[p..]);
            if (length < 2) return "JPEG segment length is not valid";
            if (IsStartOfFrame(marker))
            {
                // Length, precision, height, width, …
                if (p + 7 > data.Length || length < 7) return "JPEG frame header is cut short";
                height = BinaryPrimitives.ReadUInt16BigEndian(data[(p + 3)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(data[(p + 5)..]);
                if (width == 0 || height == 0) return $"JPEG size {width} × {height} is not supported";
                return null;
            }
            p += length;
        }
    }

    // SOF0–SOF15 except DHT (C4), JPG (C8) and DAC (CC).
    private static bool IsStartOfFrame(byte marker) => marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
}
