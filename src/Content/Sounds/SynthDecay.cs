namespace Orchard.Content.Sounds;

/// <summary>
/// The envelope of a struck sound, stepped one sample at a time: a one-millisecond rise, then an exponential
/// fall by 1/e every <c>tau</c> seconds, tapered so it reaches exactly 0 after <c>seconds</c>.
/// </summary>
public struct SynthDecay
{
    private static readonly int Rise = Synth.Samples(0.001);

    private readonly double _fall;
    private readonly double _taperStep;
    private double _level;
    private double _taper;
    private int _index;

    public SynthDecay(float tau, float seconds)
    {
        Length = Synth.Samples(seconds);
        _fall = Math.Exp(-1.0 / (Math.Max(tau, 1e-4) * Synth.SampleRate));
        _taperStep = Length > 0 ? 1.0 / Length : 1.0;
        _level = 1.0;
        _taper = 1.0;
    }

    /// <summary>The number of samples until the envelope is 0.</summary>
    public int Length { get; }

    /// <summary>The gain for the next sample; 0 from <see cref="Length"/> samples on.</summary>
    public float Next()
    {
        if (_index >= Length) return 0f;
        double rise = _index < Rise ? _index / (double)Rise : 1.0;
        double gain = rise * _level * _taper;
        _level *= _fall;
        _taper -= _taperStep;
        _index++;
        return (float)gain;
    }
}
