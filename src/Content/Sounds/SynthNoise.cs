using Orchard.Engine;

namespace Orchard.Content.Sounds;

/// <summary>
/// Seeded noise and random choices for the generators: the same seed gives the same sound, sample for sample.
/// </summary>
public sealed class SynthNoise
{
    private readonly GameRandom _random;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6;

    public SynthNoise(ulong seed) => _random = new GameRandom(seed);

    /// <summary>White noise, uniform in −1..1.</summary>
    public float White() => (_random.Value * 2f) - 1f;

    /// <summary>
    /// Pink noise (about −3 dB per octave), roughly within −1..1: white noise through a sum of one-pole
    /// filters whose poles are spread across the audible range.
    /// </summary>
    public float Pink()
    {
        float white = White();
        _b0 = (0.99886f * _b0) + (white * 0.0555179f);
        _b1 = (0.99332f * _b1) + (white * 0.0750759f);
        _b2 = (0.96900f * _b2) + (white * 0.1538520f);
        _b3 = (0.86650f * _b3) + (white * 0.3104856f);
        _b4 = (0.55000f * _b4) + (white * 0.5329522f);
        _b5 = (-0.7616f * _b5) - (white * 0.0168980f);
        float pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + (white * 0.5362f);
        _b6 = white * 0.115926f;
        return pink * 0.11f;
    }

    /// <summary>A real number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(float min, float max) => _random.Range(min, max);

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public int Range(int min, int max) => _random.Range(min, max);

    /// <summary>True with probability <paramref name="chance"/>.</summary>
    public bool Chance(float chance) => _random.Value < chance;
}
