namespace Orchard.Engine;

/// <summary>
/// A picture in memory: RGBA, 8 bits a channel, rows top to bottom. The renderer uploads it and uploads it
/// again whenever <see cref="Version"/> has moved on since.
/// </summary>
/// <remarks>
/// Main thread only once handed to the game; a web request builds it on its own thread before that. A picture that
/// can make its pixels again (<see cref="MakePixelsWith"/>) lets the renderer drop them once uploaded.
/// </remarks>
public sealed class Picture
{
    private byte[]? _rgba;
    private Func<byte[]>? _remake;

    /// <exception cref="ArgumentException">The size is not positive or does not match the pixel data.</exception>
    public Picture(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Picture size {width} × {height} is not positive.");
        rgba ??= new byte[width * height * 4];
        Check(width, height, rgba);
        Width = width;
        Height = height;
        _rgba = rgba;
        Version = 1;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Width × Height × 4 bytes; made again here if they were dropped (<see cref="DropPixels"/>).</summary>
    public byte[] Rgba => _rgba ??= Remake();

    /// <summary>Whether the pixels are in memory now (false once dropped, until read again).</summary>
    public bool HasPixels => _rgba != null;

    /// <summary>
    /// Tells the picture how to make exactly its present pixels again (decoding the file it came from, say), so that
    /// <see cref="DropPixels"/> may let them go. Any change to the picture afterwards (<see cref="Replace"/>,
    /// <see cref="SetPixel"/>, <see cref="MarkChanged"/>) forgets the recipe: the pixels are kept from then on.
    /// </summary>
    public void MakePixelsWith(Func<byte[]> remake)
    {
        ArgumentNullException.ThrowIfNull(remake);
        _remake = remake;
    }

    /// <summary>Lets the pixels go if <see cref="MakePixelsWith"/> can make them again (the renderer's copy is enough until then).</summary>
    public void DropPixels()
    {
        if (_remake != null) _rgba = null;
    }

    private byte[] Remake()
    {
        byte[] rgba = _remake!();
        Check(Width, Height, rgba);
        return rgba;
    }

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
        _rgba = rgba;
        _remake = null;
        Version++;
    }

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; } = "";

    /// <summary>Writes one pixel; call <see cref="MarkChanged"/> when done editing.</summary>
    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width} × {Height}");
        int i = ((y * Width) + x) * 4;
        KeepPixels();
        Rgba[i] = r;
        Rgba[i + 1] = g;
        Rgba[i + 2] = b;
        Rgba[i + 3] = a;
    }

    /// <summary>Call after writing to <see cref="Rgba"/> directly.</summary>
    public void MarkChanged()
    {
        KeepPixels();
        Version++;
    }

    /// <summary>From an edit on, the pixels are the picture's own: made again once more if dropped, then never let go.</summary>
    private void KeepPixels()
    {
        _rgba ??= Remake();
        _remake = null;
    }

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
