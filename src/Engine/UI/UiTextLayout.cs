namespace Orchard.Engine.UI;

/// <summary>Line breaking and best fit, shared by the UI model and the renderer so both break lines the same way. Allocates nothing.</summary>
public static class UiTextLayout
{
    /// <summary>
    /// The next line of <paramref name="text"/> from <paramref name="position"/>: explicit line breaks always end a
    /// line; with <paramref name="wrap"/> a line also ends at the last space that keeps it within
    /// <paramref name="maxWidth"/>, and a word wider than that is cut. Advances <paramref name="position"/>;
    /// returns false once the text is used up. Start with position 0; an empty text has one empty line.
    /// </summary>
    public static bool NextLine(ReadOnlySpan<char> text, ref int position, float fontSize, bool bold, float maxWidth, bool wrap, ITextMeasure measure, out int start, out int length)
    {
        start = position;
        length = 0;
        if (position > text.Length) return false;
        int nl = text[position..].IndexOf('\n');
        int end = nl < 0 ? text.Length : position + nl;
        ReadOnlySpan<char> paragraph = text[position..end];
        if (!wrap || measure.MeasureWidth(paragraph, fontSize, bold) <= maxWidth)
        {
            length = end - position;
            position = end + 1;
            return true;
        }

        int lastFit = -1;
        int i = position;
        while (i <= end)
        {
            int space = text[i..end].IndexOf(' ');
            int candidate = space < 0 ? end : i + space;
            if (measure.MeasureWidth(text[position..candidate], fontSize, bold) > maxWidth) break;
            lastFit = candidate;
            i = candidate + 1;
        }
        if (lastFit > position)
        {
            length = lastFit - position;
            position = lastFit + 1;
            return true;
        }

        // A word wider than the line: cut it, keeping at least one character so the text always advances.
        int k = 1;
        while (position + k < end && measure.MeasureWidth(text.Slice(position, k + 1), fontSize, bold) <= maxWidth) k++;
        length = k;
        position += k;
        return true;
    }

    /// <summary>True when the text at <paramref name="fontSize"/> fits a box of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static bool Fits(ReadOnlySpan<char> text, float fontSize, bool bold, float width, float height, bool wrap, ITextMeasure measure)
    {
        int pos = 0, lines = 0;
        float lineHeight = measure.LineHeight(fontSize);
        while (NextLine(text, ref pos, fontSize, bold, width, wrap, measure, out int start, out int length))
        {
            lines++;
            if (lines * lineHeight > height + 0.01f) return false;
            if (measure.MeasureWidth(text.Slice(start, length), fontSize, bold) > width + 0.01f) return false;
        }
        return true;
    }

    /// <summary>
    /// The largest size in whole steps of <paramref name="scale"/> pixels between <paramref name="minSize"/> and
    /// <paramref name="maxSize"/> (reference pixels) at which the text fits the box; <paramref name="minSize"/> when none does.
    /// Returned in pixels.
    /// </summary>
    public static float BestFitSize(ReadOnlySpan<char> text, float minSize, float maxSize, float scale, bool bold, float width, float height, bool wrap, ITextMeasure measure)
    {
        int lo = (int)MathF.Ceiling(MathF.Max(1f, minSize));
        int hi = (int)MathF.Floor(maxSize);
        if (hi < lo) return lo * scale;
        if (Fits(text, hi * scale, bold, width, height, wrap, measure)) return hi * scale;
        // Fitting is monotonic in the size, so search for the largest size that still fits.
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(text, mid * scale, bold, width, height, wrap, measure)) lo = mid;
            else hi = mid - 1;
        }
        return lo * scale;
    }
}
