namespace Orchard.Content.Sounds;

/// <summary>
/// A pitch glide from <see cref="From"/> to <see cref="To"/> Hz over <see cref="Seconds"/>, even in musical
/// steps (exponential in frequency), holding <see cref="To"/> afterwards.
/// </summary>
public readonly record struct SynthGlide(double From, double To, double Seconds)
{
    /// <summary>A steady pitch.</summary>
    public static SynthGlide Steady(double frequency) => new(frequency, frequency, 0);

    public double At(double time)
    {
        if (Seconds <= 0 || time >= Seconds) return To;
        if (time <= 0) return From;
        return From * Math.Exp(Math.Log(To / From) * (time / Seconds));
    }
}
