namespace Orchard.Content.Sounds;

/// <summary>
/// A voice-like filter: three band-passes in parallel at a vowel's formants, the upper ones quieter, as in
/// speech. Fed with a buzzy source (a saw) it says the vowel; <see cref="Set"/> between samples glides from one
/// vowel to the next.
/// </summary>
public sealed class SynthFormant
{
    private SynthBiquad _f1, _f2, _f3;

    public SynthFormant(SynthVowel vowel) => Set(vowel);

    public SynthVowel Vowel { get; private set; }

    public void Set(SynthVowel vowel)
    {
        Vowel = vowel;
        // Bandwidths of roughly 80, 100 and 130 Hz, as in an adult voice.
        _f1.Set(SynthFilterKind.BandPass, vowel.F1, vowel.F1 / 80f);
        _f2.Set(SynthFilterKind.BandPass, vowel.F2, vowel.F2 / 100f);
        _f3.Set(SynthFilterKind.BandPass, vowel.F3, vowel.F3 / 130f);
    }

    public float Process(float x) => _f1.Process(x) + (0.5f * _f2.Process(x)) + (0.25f * _f3.Process(x));
}
