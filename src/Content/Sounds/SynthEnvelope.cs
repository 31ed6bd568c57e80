namespace Orchard.Content.Sounds;

/// <summary>
/// An attack–decay–sustain–release envelope in seconds. The attack rises linearly to 1, the decay eases down
/// to <see cref="Sustain"/>, which holds while the note is held (the gate); the release eases from whatever level
/// the gate ended at down to exactly 0, so a note cut short in its attack still ends without a click.
/// </summary>
public readonly record struct SynthEnvelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck or plucked note: a fast attack and a decay to silence while held.</summary>
    public static SynthEnvelope Pluck(float attack, float decay, float release = 0.02f) => new(attack, decay, 0f, release);

    /// <summary>The total length of a note held for <paramref name="gate"/> seconds, release included.</summary>
    public float Length(float gate) => gate + Release;

    /// <summary>The gain at <paramref name="time"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public float At(float time, float gate)
    {
        if (time <= 0f) return 0f;
        if (time < gate) return Held(time);
        float r = time - gate;
        if (Release <= 0f || r >= Release) return 0f;
        float k = 1f - (r / Release);
        return Held(gate) * k * k;
    }

    private float Held(float time)
    {
        if (time < Attack) return time / Attack;
        float d = time - Attack;
        if (Decay <= 0f || d >= Decay) return Sustain;
        float k = 1f - (d / Decay);
        return Sustain + ((1f - Sustain) * k * k);
    }
}
