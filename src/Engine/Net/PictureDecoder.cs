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

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"damaged {format} picture: {e.Message}", e);
        }
        // The decoder reads the same header, but never trust two parsers to agree on a hostile file.
        if (image.Width != width || image.Height != height || image.Data == null || image.Data.Length != width * height * 4)
            throw new InvalidDataException($"damaged {format} picture: header says {width} × {height}, decoder gave {image.Width} × {image.Height}");
        return new Picture(width, height, image.Data);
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
