namespace Orchard.Content.Sounds;

/// <summary>
/// A phase-accumulating oscillator whose frequency may change every sample (glides, vibrato).
/// Saw and square are band-limited with polynomial corrections at their jumps, so high notes do not fold
/// back as inharmonic whistles; the triangle has no jumps and its harmonics already fall off at 12 dB per octave.
/// </summary>
public struct SynthOscillator
{
    private double _phase;

    /// <param name="wave">The waveform.</param>
    /// <param name="phase">The starting phase in cycles (0..1); 0 starts a sine and a triangle at zero, rising.</param>
    public SynthOscillator(SynthWave wave, double phase = 0)
    {
        Wave = wave;
        _phase = phase - Math.Floor(phase);
    }

    public SynthWave Wave { get; }

    /// <summary>The current phase in cycles, in [0, 1).</summary>
    public readonly double Phase => _phase;

    /// <summary>The next sample (−1..1) at <paramref name="frequency"/> Hz; advances the phase by one sample.</summary>
    public float Next(double frequency)
    {
        double dt = Math.Clamp(frequency / Synth.SampleRate, 0.0, 0.5);
        double t = _phase;
        double y = Wave switch
        {
            SynthWave.Sine => Math.Sin(2.0 * Math.PI * t),
            SynthWave.Triangle => Triangle(t),
            SynthWave.Saw => (2.0 * t) - 1.0 - Blep(t, dt),
            SynthWave.Square => (t < 0.5 ? 1.0 : -1.0) + Blep(t, dt) - Blep(Wrap(t + 0.5), dt),
            _ => 0.0,
        };
        _phase = Wrap(t + dt);
        return (float)y;
    }

    private static double Triangle(double t)
    {
        double u = Wrap(t + 0.25);
        return 1.0 - (4.0 * Math.Abs(u - 0.5));
    }

    private static double Wrap(double t) => t >= 1.0 ? t - Math.Floor(t) : t;

    /// <summary>
    /// The residual of a unit step smoothed over one sample either side of the jump at phase 0; subtracting
    /// it from a naive waveform that jumps by −2 there removes most of the aliasing.
    /// </summary>
    private static double Blep(double t, double dt)
    {
        if (dt <= 0.0) return 0.0;
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (t * t) + t + t + 1.0;
        }
        return 0.0;
    }
}
