namespace Orchard.Content.Sounds;

/// <summary>
/// A struck, ringing tone made of sine partials at fixed ratios to the fundamental; higher partials die away
/// sooner, as in metal. Non-integer ratios give the clang of bells, coins and chimes.
/// </summary>
public sealed class SynthBell
{
    private readonly double[] _ratios;
    private readonly float[] _levels;

    /// <exception cref="ArgumentException">The lists differ in length or are empty.</exception>
    public SynthBell(ReadOnlySpan<double> ratios, ReadOnlySpan<float> levels)
    {
        if (ratios.Length != levels.Length || ratios.IsEmpty) throw new ArgumentException("every partial needs one ratio and one level");
        _ratios = ratios.ToArray();
        _levels = levels.ToArray();
    }

    /// <summary>A glassy chime: nearly harmonic, for sparkles and arpeggios.</summary>
    public static SynthBell Chime { get; } = new([1.0, 2.0, 3.01, 4.2, 5.43], [1f, 0.45f, 0.25f, 0.15f, 0.08f]);

    /// <summary>A tower bell: a hum an octave down, a minor third and the fifth above the strike note.</summary>
    public static SynthBell Tower { get; } = new([0.5, 1.0, 1.183, 1.506, 2.0, 2.514, 2.662, 3.011, 4.166], [0.6f, 0.8f, 0.55f, 0.35f, 1f, 0.3f, 0.25f, 0.2f, 0.12f]);

    /// <summary>A small free metal plate or coin: strongly inharmonic.</summary>
    public static SynthBell Metal { get; } = new([1.0, 2.756, 5.404, 8.933], [1f, 0.6f, 0.35f, 0.2f]);

    /// <summary>
    /// Adds one strike at <paramref name="frequency"/> Hz into <paramref name="dest"/> from sample
    /// <paramref name="start"/>. With <paramref name="wrap"/> the ring continues at the start of a loop.
    /// See <see cref="Render"/>.
    /// </summary>
    public void Strike(Span<float> dest, int start, double frequency, float decay, float gain, bool wrap = false)
    {
        float[] ring = Render(frequency, decay, gain);
        if (wrap) SynthMix.AddWrapped(dest, ring, start);
        else SynthMix.Add(dest, ring, start);
    }

    /// <summary>
    /// One strike at <paramref name="frequency"/> Hz, <paramref name="gain"/> loud at most; the fundamental
    /// falls by 1/e every <paramref name="decay"/> seconds, and the ring is tapered to 0 after five of them.
    /// </summary>
    public float[] Render(double frequency, float decay, float gain)
    {
        int length = Synth.Samples(decay * 5.0);
        double total = 0;
        foreach (float level in _levels) total += level;
        var ring = new float[length];
        for (int p = 0; p < _ratios.Length; p++)
        {
            double f = frequency * _ratios[p];
            if (f >= Synth.SampleRate * 0.45) continue;
            // A rotating phasor is exact and far cheaper than a sine per sample.
            double w = 2.0 * Math.PI * f / Synth.SampleRate;
            double c = 2.0 * Math.Cos(w);
            double y1 = 0, y2 = -Math.Sin(w);
            double tau = decay / Math.Pow(_ratios[p], 0.6) * Synth.SampleRate;
            double fall = Math.Exp(-1.0 / tau);
            double amp = gain * _levels[p] / total;
            // Stop each partial once it is below a third of the quietest 16-bit step.
            int audible = (int)Math.Clamp(tau * Math.Log(Math.Max(Math.Abs(amp), 1e-9) / 1e-5), 0, length);
            int rise = Math.Min(Synth.Samples(0.0015), audible);
            double taperStep = 1.0 / length;
            for (int i = 0; i < rise; i++)
            {
                double y = (c * y1) - y2;
                ring[i] += (float)(y1 * amp * i / rise * (1.0 - (i * taperStep)));
                y2 = y1;
                y1 = y;
                amp *= fall;
            }
            double taper = 1.0 - (rise * taperStep);
            for (int i = rise; i < audible; i++)
            {
                double y = (c * y1) - y2;
                ring[i] += (float)(y1 * amp * taper);
                y2 = y1;
                y1 = y;
                amp *= fall;
                taper -= taperStep;
            }
        }
        return ring;
    }
}
