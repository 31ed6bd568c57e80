namespace Orchard.Content.Sounds;

/// <summary>
/// A gentle 6 dB-per-octave low- or high-pass filter: cheap enough for every voice, and the usual way to
/// soften a tone or to remove a DC offset. <see cref="Set"/> may be called between samples to sweep it.
/// </summary>
public struct SynthOnePole
{
    private float _a;
    private float _low;

    /// <exception cref="ArgumentException">The kind is not low- or high-pass.</exception>
    public SynthOnePole(SynthFilterKind kind, double cutoff)
    {
        this = default;
        Set(kind, cutoff);
    }

    public SynthFilterKind Kind { get; private set; }

    /// <exception cref="ArgumentException">The kind is not low- or high-pass.</exception>
    public void Set(SynthFilterKind kind, double cutoff)
    {
        if (kind == SynthFilterKind.BandPass) throw new ArgumentException("a one-pole filter is low- or high-pass", nameof(kind));
        Kind = kind;
        double f = Math.Clamp(cutoff, 1.0, Synth.SampleRate * 0.49);
        _a = (float)Math.Exp(-2.0 * Math.PI * f / Synth.SampleRate);
    }

    public float Process(float x)
    {
        _low = ((1f - _a) * x) + (_a * _low);
        return Kind == SynthFilterKind.LowPass ? _low : x - _low;
    }

    /// <summary>Filters a whole buffer in place.</summary>
    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }
}
