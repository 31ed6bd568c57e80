namespace Orchard.Content.Sounds;

/// <summary>
/// A plucked string (Karplus–Strong): a delay line one period long, filled with a noise burst and fed back
/// through a two-point average, which dulls the tone as it rings the way a real string does. An all-pass
/// stage supplies the fraction of a sample the line length cannot, so the pitch is exact.
/// </summary>
public sealed class SynthPluck
{
    private readonly float[] _line;
    private readonly float _sustain;
    private readonly float _allPass;
    private int _index;
    private float _previous;
    private float _apIn, _apOut;

    /// <param name="frequency">The pitch in Hz (20 Hz up to a tenth of the sample rate).</param>
    /// <param name="noise">The source of the excitation burst.</param>
    /// <param name="brightness">0 (a soft thumb) to 1 (a hard pick): how much treble the burst has.</param>
    /// <param name="sustain">The gain per trip round the line; just below 1 rings long, lower dies fast.</param>
    /// <exception cref="ArgumentOutOfRangeException">The frequency is outside the supported range.</exception>
    public SynthPluck(double frequency, SynthNoise noise, float brightness = 0.7f, float sustain = 0.996f)
    {
        if (frequency < 20 || frequency > Synth.SampleRate / 10.0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "must be 20 Hz to a tenth of the sample rate");
        // The average adds half a sample of delay; the all-pass covers 0.1..1.1 samples, where it is well behaved.
        double delay = (Synth.SampleRate / frequency) - 0.5;
        int length = (int)Math.Floor(delay - 0.1);
        double fraction = delay - length;
        _allPass = (float)((1.0 - fraction) / (1.0 + fraction));
        _sustain = Math.Clamp(sustain, 0f, 0.99999f);
        _line = new float[length];

        var soften = new SynthOnePole(SynthFilterKind.LowPass, 400.0 + (brightness * brightness * 12000.0));
        float mean = 0f;
        for (int i = 0; i < length; i++)
        {
            _line[i] = soften.Process(noise.White());
            mean += _line[i];
        }
        mean /= length;
        float peak = 0f;
        for (int i = 0; i < length; i++)
        {
            _line[i] -= mean;
            peak = MathF.Max(peak, MathF.Abs(_line[i]));
        }
        if (peak > 0f)
        {
            for (int i = 0; i < length; i++) _line[i] /= peak;
        }
    }

    public float Next()
    {
        float current = _line[_index];
        float average = 0.5f * (current + _previous);
        _previous = current;
        float tuned = (_allPass * average) + _apIn - (_allPass * _apOut);
        _apIn = average;
        _apOut = tuned;
        _line[_index] = tuned * _sustain;
        _index = _index + 1 == _line.Length ? 0 : _index + 1;
        return current;
    }
}
