namespace Orchard.Content.Sounds;

/// <summary>
/// A two-pole, two-zero filter (the usual audio cookbook designs). <see cref="Set"/> may be called between
/// samples to sweep the cutoff: the state carries over, so a sweep is smooth.
/// </summary>
public struct SynthBiquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public SynthBiquad(SynthFilterKind kind, double cutoff, double q = 0.7071)
    {
        this = default;
        Set(kind, cutoff, q);
    }

    public SynthFilterKind Kind { get; private set; }

    /// <summary>Changes the response; the cutoff is kept between 10 Hz and just under half the sample rate.</summary>
    public void Set(SynthFilterKind kind, double cutoff, double q = 0.7071)
    {
        Kind = kind;
        double f = Math.Clamp(cutoff, 10.0, Synth.SampleRate * 0.49);
        double w = 2.0 * Math.PI * f / Synth.SampleRate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2.0 * Math.Max(q, 0.05));
        double a0 = 1.0 + alpha;
        double b0, b1, b2;
        switch (kind)
        {
            case SynthFilterKind.LowPass:
                b1 = 1.0 - cos;
                b0 = b2 = b1 / 2.0;
                break;
            case SynthFilterKind.HighPass:
                b1 = -(1.0 + cos);
                b0 = b2 = -b1 / 2.0;
                break;
            default:
                b0 = alpha;
                b1 = 0.0;
                b2 = -alpha;
                break;
        }
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(-2.0 * cos / a0);
        _a2 = (float)((1.0 - alpha) / a0);
    }

    public float Process(float x)
    {
        float y = (_b0 * x) + _z1;
        _z1 = (_b1 * x) - (_a1 * y) + _z2;
        _z2 = (_b2 * x) - (_a2 * y);
        return y;
    }

    /// <summary>Filters a whole buffer in place.</summary>
    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }

    /// <summary>Forgets the past input (the next sample starts from silence).</summary>
    public void Reset() => _z1 = _z2 = 0f;
}
