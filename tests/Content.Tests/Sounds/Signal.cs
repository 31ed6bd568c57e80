using Orchard.Content.Sounds;

namespace Orchard.Content.Tests.Sounds;

/// <summary>Measurements the sound tests share.</summary>
internal static class Signal
{
    /// <summary>The power of <paramref name="x"/> at one frequency (a single DFT bin, any frequency), per sample.</summary>
    public static double Power(ReadOnlySpan<float> x, double frequency)
    {
        double w = 2 * Math.PI * frequency / Synth.SampleRate;
        double c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (float v in x)
        {
            double s = v + (c * s1) - s2;
            s2 = s1;
            s1 = s;
        }
        return ((s1 * s1) + (s2 * s2) - (c * s1 * s2)) / ((double)x.Length * x.Length);
    }

    /// <summary>The average jump between neighbouring samples in <c>[from, from + count)</c>.</summary>
    public static double MeanStep(ReadOnlySpan<float> x, int from, int count)
    {
        double sum = 0;
        for (int i = from + 1; i < from + count; i++) sum += Math.Abs(x[i] - x[i - 1]);
        return sum / (count - 1);
    }

    /// <summary>
    /// How much bigger the jump from the last sample back to the first is than the usual step on either side of
    /// the seam (20 ms each way): about 1 or less for a seamless loop.
    /// </summary>
    public static double SeamRatio(ReadOnlySpan<float> x)
    {
        int window = Synth.Samples(0.02);
        double typical = (MeanStep(x, 0, window) + MeanStep(x, x.Length - window, window)) / 2;
        return Math.Abs(x[0] - x[^1]) / Math.Max(typical, 1e-9);
    }

    public static float[] Sine(double frequency, double seconds, float amplitude = 1f)
    {
        var x = new float[Synth.Samples(seconds)];
        for (int i = 0; i < x.Length; i++) x[i] = amplitude * (float)Math.Sin(2 * Math.PI * frequency * i / Synth.SampleRate);
        return x;
    }

    /// <summary>The RMS gain a process gives a steady sine, measured after it has settled.</summary>
    public static double SteadyGain(Func<float, float> process, double frequency)
    {
        float[] x = Sine(frequency, 0.5);
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = process(x[i]);
        int settled = x.Length / 2;
        return SynthMix.Rms(y.AsSpan(settled)) / SynthMix.Rms(x.AsSpan(settled));
    }

    public static float[] Render(int samples, Func<float> next)
    {
        var x = new float[samples];
        for (int i = 0; i < x.Length; i++) x[i] = next();
        return x;
    }
}
