namespace Orchard.Engine;

/// <summary>
/// A picture in memory: RGBA, 8 bits a channel, rows top to bottom. The renderer uploads it and uploads it
/// again whenever <see cref="Version"/> has moved on since.
/// </summary>
/// <remarks>Main thread only once handed to the game; a web request builds it on its own thread before that.</remarks>
public sealed class Picture
{
    /// <exception cref="ArgumentException">The size is not positive or does not match the pixel data.</exception>
    public Picture(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Picture size {width} × {height} is not positive.");
        rgba ??= new byte[width * height * 4];
        Check(width, height, rgba);
        Width = width;
        Height = height;
        Rgba = rgba;
        Version = 1;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Width × Height × 4 bytes.</summary>
    public byte[] Rgba { get; private set; }

    /// <summary>Starts at 1 and goes up by one on every change.</summary>
    public int Version { get; private set; }

    /// <summary>Takes the size and pixels of another picture (loading a downloaded picture into one already shown).</summary>
    public void CopyFrom(Picture other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Replace(other.Width, other.Height, (byte[])other.Rgba.Clone());
    }

    /// <exception cref="ArgumentException">The size is not positive or does not match the pixel data.</exception>
    public void Replace(int width, int height, byte[] rgba)
    {
        Check(width, height, rgba);
        Width = width;
        Height = height;
        Rgba = rgba;
        Version++;
    }

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; } = "";

    /// <summary>Writes one pixel; call <see cref="MarkChanged"/> when done editing.</summary>
    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width} × {Height}");
        int i = ((y * Width) + x) * 4;
        Rgba[i] = r;
        Rgba[i + 1] = g;
        Rgba[i + 2] = b;
        Rgba[i + 3] = a;
    }

    /// <summary>Call after writing to <see cref="Rgba"/> directly.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top, as R, G, B, A.</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width} × {Height}");
        int i = ((y * Width) + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    private static void Check(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentException($"Picture size {width} × {height} is not positive.");
        if ((long)width * height * 4 != rgba.LongLength)
            throw new ArgumentException($"{rgba.Length} bytes do not make a {width} × {height} RGBA picture.");
    }
}
