namespace Orchard.Content.Sounds;

/// <summary>The first three formant frequencies (Hz) of a vowel, for <see cref="SynthFormant"/>.</summary>
public readonly record struct SynthVowel(float F1, float F2, float F3)
{
    /// <summary>"oo" as in food.</summary>
    public static SynthVowel Oo => new(300f, 870f, 2240f);

    /// <summary>"oh" as in caught.</summary>
    public static SynthVowel Oh => new(570f, 840f, 2410f);

    /// <summary>"ah" as in father.</summary>
    public static SynthVowel Ah => new(730f, 1090f, 2440f);

    /// <summary>"uh" as in but.</summary>
    public static SynthVowel Uh => new(640f, 1190f, 2390f);

    /// <summary>"ee" as in see.</summary>
    public static SynthVowel Ee => new(270f, 2290f, 3010f);

    /// <summary>"eh" as in bed.</summary>
    public static SynthVowel Eh => new(530f, 1840f, 2480f);

    /// <summary>A vowel part way from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1).</summary>
    public static SynthVowel Lerp(SynthVowel a, SynthVowel b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.F1 + ((b.F1 - a.F1) * t), a.F2 + ((b.F2 - a.F2) * t), a.F3 + ((b.F3 - a.F3) * t));
    }
}
