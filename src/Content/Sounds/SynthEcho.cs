namespace Orchard.Content.Sounds;

/// <summary>
/// A short, room-like echo: three feedback delays at unrelated lengths around <c>delaySeconds</c>, each dulled
/// in its loop so later echoes are darker, mixed under the dry signal.
/// </summary>
public sealed class SynthEcho
{
    private readonly float[] _a, _b, _c;
    private int _ia, _ib, _ic;
    private float _dullA, _dullB, _dullC;
    private readonly float _feedback;
    private readonly float _damping;
    private readonly float _wet;

    /// <param name="delaySeconds">The first echo's delay.</param>
    /// <param name="feedback">How much of each echo returns (0..0.95): the echo's length.</param>
    /// <param name="wet">The echoes' level under the dry signal.</param>
    /// <param name="damping">0 keeps echoes bright; towards 1 each repeat is duller.</param>
    /// <exception cref="ArgumentOutOfRangeException">The delay is not positive.</exception>
    public SynthEcho(float delaySeconds, float feedback = 0.4f, float wet = 0.3f, float damping = 0.3f)
    {
        if (!(delaySeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "must be positive");
        _feedback = Math.Clamp(feedback, 0f, 0.95f);
        _damping = Math.Clamp(damping, 0f, 0.95f);
        _wet = wet / 3f;
        _a = new float[Math.Max(1, Synth.Samples(delaySeconds))];
        _b = new float[Math.Max(1, Synth.Samples(delaySeconds * 1.31))];
        _c = new float[Math.Max(1, Synth.Samples(delaySeconds * 1.73))];
    }

    public float Process(float x)
    {
        float a = _a[_ia], b = _b[_ib], c = _c[_ic];
        float keep = 1f - _damping;
        _dullA = (a * keep) + (_dullA * _damping);
        _dullB = (b * keep) + (_dullB * _damping);
        _dullC = (c * keep) + (_dullC * _damping);
        _a[_ia] = x + (_dullA * _feedback);
        _b[_ib] = x + (_dullB * _feedback);
        _c[_ic] = x + (_dullC * _feedback);
        if (++_ia == _a.Length) _ia = 0;
        if (++_ib == _b.Length) _ib = 0;
        if (++_ic == _c.Length) _ic = 0;
        return x + (_wet * (a + b + c));
    }

    /// <summary>Echoes a one-shot in place; echoes that would ring past its end are cut off.</summary>
    public void Apply(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }

    /// <summary>
    /// Echoes a loop in place: the buffer is run through once to fill the delays, then again for real, so the
    /// echoes of the end sound at the start and the loop stays seamless.
    /// </summary>
    public void ApplyLooped(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) Process(buffer[i]);
        Apply(buffer);
    }
}
