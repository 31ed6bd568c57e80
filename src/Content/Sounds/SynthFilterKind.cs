namespace Orchard.Content.Sounds;

/// <summary>The responses of <see cref="SynthBiquad"/> and <see cref="SynthOnePole"/>.</summary>
public enum SynthFilterKind
{
    LowPass,
    HighPass,

    /// <summary>A band around the cutoff with a peak gain of 1; the width is the cutoff over Q.</summary>
    BandPass,
}
