/*
 * Turns a picture into the bytes of a PNG file held in memory. Encode lays out the rows,
 * compresses them and writes the signature followed by the IHDR, IDAT and IEND chunks in that
 * order; Chunk frames each one with its length, type and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Orchard.Engine;

namespace Orchard.Content.Pages;

/// <summary>Writes a picture as an RGBA PNG file (no filtering, zlib-compressed).</summary>
internal static class PngWriter
{
    public static byte[] Encode(Picture picture)
    {
        var raw = new MemoryStream();
        int stride = picture.Width * 4;
        for (int y = 0; y < picture.Height; y++)
        {
            // Each row starts with its filter type; 0 means unfiltered.
            raw.WriteByte(0);
            raw.Write(picture.Rgba, y * stride, stride);
        }
        var idat = new MemoryStream();
        // The compressor must be disposed before idat is read, since closing it writes the last
        // data and the zlib checksum.
        using (var z = new ZLibStream(idat, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        // Eight bits per channel, then colour type 6 for RGBA; the last three bytes stay 0, which
        // includes no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(data);
        // The checksum covers type and data but not the length, so it skips four bytes, carries on
        // over the data and is inverted once at the end.
        uint crc = Crc(0xFFFFFFFF, head.AsSpan(4));
        crc = Crc(crc, data) ^ 0xFFFFFFFF;
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        png.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
