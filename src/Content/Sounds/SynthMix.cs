namespace Orchard.Content.Sounds;

/// <summary>Buffer-level mixing and finishing: adding voices, measuring, normalising, limiting, fades and loop seams.</summary>
public static class SynthMix
{
    /// <summary>
    /// Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="dest"/> from sample
    /// <paramref name="offset"/>; what falls outside <paramref name="dest"/> is dropped.
    /// </summary>
    public static void Add(Span<float> dest, ReadOnlySpan<float> source, int offset, float gain = 1f)
    {
        int from = Math.Max(0, -offset);
        int to = Math.Min(source.Length, dest.Length - offset);
        for (int i = from; i < to; i++) dest[offset + i] += source[i] * gain;
    }

    /// <summary>
    /// Adds <paramref name="source"/> × <paramref name="gain"/> into a loop from sample <paramref name="offset"/>,
    /// wrapping round its end: a note that rings past the end of a loop is heard at its start.
    /// </summary>
    public static void AddWrapped(Span<float> dest, ReadOnlySpan<float> source, int offset, float gain = 1f)
    {
        if (dest.Length == 0) return;
        int at = Wrap(offset, dest.Length);
        for (int i = 0; i < source.Length; i++)
        {
            dest[at] += source[i] * gain;
            if (++at == dest.Length) at = 0;
        }
    }

    /// <summary><paramref name="index"/> wrapped into [0, <paramref name="length"/>).</summary>
    public static int Wrap(int index, int length)
    {
        int r = index % length;
        return r < 0 ? r + length : r;
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float peak = 0f;
        foreach (float s in buffer) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.IsEmpty) return 0f;
        double sum = 0;
        foreach (float s in buffer) sum += s * (double)s;
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    public static void Scale(Span<float> buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalize(Span<float> buffer, float peak = 1f)
    {
        float current = Peak(buffer);
        if (current > 0f) Scale(buffer, peak / current);
    }

    /// <summary>Subtracts the average, so a loop carries no DC offset (and its seam is untouched).</summary>
    public static void RemoveMean(Span<float> buffer)
    {
        if (buffer.IsEmpty) return;
        double sum = 0;
        foreach (float s in buffer) sum += s;
        float mean = (float)(sum / buffer.Length);
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= mean;
    }

    /// <summary>
    /// A soft limiter: levels up to <paramref name="knee"/> pass unchanged, louder ones bend smoothly towards
    /// ±1 without reaching it, so the result never clips however hot the input.
    /// </summary>
    public static float SoftLimit(float x, float knee = 0.85f)
    {
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float room = 1f - knee;
        float bent = knee + (room * MathF.Tanh((a - knee) / room));
        // Single-precision tanh reaches exactly 1 for very loud input; stay strictly inside.
        bent = MathF.Min(bent, 0.99999f);
        return x < 0f ? -bent : bent;
    }

    public static void SoftLimit(Span<float> buffer, float knee = 0.85f)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = SoftLimit(buffer[i], knee);
    }

    /// <summary>Raises the first <paramref name="samples"/> from silence along a raised-cosine curve.</summary>
    public static void FadeIn(Span<float> buffer, int samples)
    {
        samples = Math.Min(samples, buffer.Length);
        for (int i = 0; i < samples; i++) buffer[i] *= RaisedCosine(i / (float)samples);
    }

    /// <summary>Lowers the last <paramref name="samples"/> to silence along a raised-cosine curve; the last sample is 0.</summary>
    public static void FadeOut(Span<float> buffer, int samples)
    {
        samples = Math.Min(samples, buffer.Length);
        int start = buffer.Length - samples;
        for (int i = 0; i < samples; i++) buffer[start + i] *= RaisedCosine((samples - 1 - i) / (float)samples);
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="loopLength"/> samples from a longer render: the overhang past
    /// the loop's end is crossfaded (equal power, for uncorrelated material such as noise) over its start, so
    /// the last sample leads straight into the first.
    /// </summary>
    /// <exception cref="ArgumentException">The render is no longer than the loop.</exception>
    public static float[] LoopCrossfade(ReadOnlySpan<float> source, int loopLength)
    {
        int fade = source.Length - loopLength;
        if (loopLength <= 0 || fade <= 0) throw new ArgumentException("the render must be longer than the loop", nameof(source));
        fade = Math.Min(fade, loopLength);
        var loop = source[..loopLength].ToArray();
        for (int i = 0; i < fade; i++)
        {
            double k = (i + 0.5) / fade * Math.PI / 2.0;
            loop[i] = (float)((source[i] * Math.Sin(k)) + (source[loopLength + i] * Math.Cos(k)));
        }
        return loop;
    }

    private static float RaisedCosine(float t)
    {
        float s = MathF.Sin(t * MathF.PI / 2f);
        return s * s;
    }
}
