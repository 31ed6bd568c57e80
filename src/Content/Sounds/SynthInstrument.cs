namespace Orchard.Content.Sounds;

/// <summary>
/// A pitched voice for tunes and jingles: an oscillator (doubled and detuned for width when asked), shaped by
/// an envelope and a low-pass whose cutoff can open with the envelope, the way a brass note brightens as it speaks.
/// </summary>
public sealed record SynthInstrument(SynthWave Wave, SynthEnvelope Envelope)
{
    /// <summary>When non-zero, a second oscillator this many cents sharp is mixed in.</summary>
    public float DetuneCents { get; init; }

    /// <summary>The low-pass cutoff in Hz while the envelope is at 0.</summary>
    public double Cutoff { get; init; } = 12000;

    /// <summary>How much the cutoff opens at the envelope's peak, as a multiple of <see cref="Cutoff"/>.</summary>
    public double CutoffOpening { get; init; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }

    public float VibratoRate { get; init; } = 5.5f;

    /// <summary>Seconds before the vibrato starts; it fades in over the same time again.</summary>
    public float VibratoDelay { get; init; } = 0.15f;

    /// <summary>Plays a note at a steady pitch. See <see cref="Play(Span{float}, int, SynthGlide, float, float, bool)"/>.</summary>
    public void Play(Span<float> dest, int start, double frequency, float gate, float gain, bool wrap = false)
        => Play(dest, start, SynthGlide.Steady(frequency), gate, gain, wrap);

    /// <summary>
    /// Adds one note into <paramref name="dest"/> from sample <paramref name="start"/>. With
    /// <paramref name="wrap"/> the note rings on past the end of a loop at its start; without, what does not
    /// fit is cut. See <see cref="Render"/>.
    /// </summary>
    public void Play(Span<float> dest, int start, SynthGlide pitch, float gate, float gain, bool wrap = false)
    {
        float[] note = Render(pitch, gate, gain);
        if (wrap) SynthMix.AddWrapped(dest, note, start);
        else SynthMix.Add(dest, note, start);
    }

    /// <summary>
    /// One note held for <paramref name="gate"/> seconds and then released, <paramref name="gain"/> loud at
    /// most. The same arguments always give the same samples, so a note that recurs may be rendered once.
    /// </summary>
    public float[] Render(SynthGlide pitch, float gate, float gain)
    {
        var note = new float[Synth.Samples(Envelope.Length(gate))];
        var main = new SynthOscillator(Wave);
        var twin = new SynthOscillator(Wave, 0.37);
        double detune = Math.Pow(2.0, DetuneCents / 1200.0);
        var tone = new SynthOnePole(SynthFilterKind.LowPass, Cutoff);
        for (int i = 0; i < note.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float env = Envelope.At(t, gate);
            if ((i & 31) == 0 && CutoffOpening != 0) tone.Set(SynthFilterKind.LowPass, Cutoff * (1.0 + (CutoffOpening * env)));
            double f = pitch.At(t);
            if (VibratoDepth != 0f && t > VibratoDelay)
            {
                float depth = VibratoDepth * Math.Min(1f, (t - VibratoDelay) / Math.Max(VibratoDelay, 0.01f));
                f *= Math.Pow(2.0, depth * MathF.Sin(2f * MathF.PI * VibratoRate * t) / 12.0);
            }
            float s = main.Next(f);
            if (DetuneCents != 0f) s = 0.5f * (s + twin.Next(f * detune));
            note[i] = tone.Process(s) * env * gain;
        }
        return note;
    }
}
