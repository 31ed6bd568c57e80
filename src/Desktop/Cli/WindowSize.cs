using System.Globalization;

namespace Orchard.Desktop.Cli;

/// <summary>A window size in pixels, as <c>--size WxH</c> gives it.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>The smallest window the game lays out well in; narrow enough for a portrait window 720 wide.</summary>
    public static readonly WindowSize Minimum = new(640, 450);

    public static readonly WindowSize Default = new(1280, 720);

    /// <summary>The largest size accepted on the command line.</summary>
    public const int MaxSide = 16384;

    /// <summary>Reads "WxH" (an 'x' or '×' between two whole numbers); the error says what is wrong.</summary>
    public static bool TryParse(string? text, out WindowSize size, out string error)
    {
        size = default;
        error = "";
        string t = (text ?? "").Trim();
        int x = t.IndexOfAny(['x', 'X', '×']);
        if (x <= 0 || x == t.Length - 1
            || !int.TryParse(t.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(t.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            error = $"'{text}' is not a size: give width x height in pixels, e.g. 1280x720.";
            return false;
        }
        if (w < Minimum.Width || h < Minimum.Height || w > MaxSide || h > MaxSide)
        {
            error = $"Size {w}x{h} is out of range: from {Minimum.Width}x{Minimum.Height} up to {MaxSide}x{MaxSide}.";
            return false;
        }
        size = new WindowSize(w, h);
        return true;
    }

    public override string ToString() => $"{Width}x{Height}";
}
