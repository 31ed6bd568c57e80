namespace Orchard.Content.Sounds;

/// <summary>Light percussion for tunes: kick, snare and hi-hat, each added into a buffer at a sample offset.</summary>
public static class SynthDrum
{
    /// <summary>A soft, round kick: a sine that drops from 150 to 48 Hz as it fades.</summary>
    public static void Kick(Span<float> dest, int start, float gain, bool wrap = false)
    {
        if (wrap) SynthMix.AddWrapped(dest, KickSamples.Value, start, gain);
        else SynthMix.Add(dest, KickSamples.Value, start, gain);
    }

    /// <summary>Every kick is the same, so it is rendered once.</summary>
    private static readonly Lazy<float[]> KickSamples = new(() =>
    {
        var body = new SynthOscillator(SynthWave.Sine);
        var pitch = new SynthGlide(150, 48, 0.08);
        var decay = new SynthDecay(0.09f, 0.3f);
        var kick = new float[decay.Length];
        for (int i = 0; i < kick.Length; i++) kick[i] = body.Next(pitch.At(i / (double)Synth.SampleRate)) * decay.Next();
        return kick;
    });

    /// <summary>A snare: a band of noise over a short tom-like tone.</summary>
    public static void Snare(Span<float> dest, int start, SynthNoise noise, float gain, bool wrap = false)
    {
        var band = new SynthBiquad(SynthFilterKind.BandPass, 2200, 0.7);
        var shell = new SynthOscillator(SynthWave.Triangle);
        var rattle = new SynthDecay(0.05f, 0.22f);
        var ring = new SynthDecay(0.03f, 0.22f);
        int at = First(dest, start, wrap);
        for (int i = 0; i < rattle.Length; i++, at++)
        {
            if (!Next(dest, ref at, wrap)) break;
            float s = ((band.Process(noise.White()) * rattle.Next()) + (0.6f * shell.Next(185) * ring.Next())) * gain;
            if (at >= 0) dest[at] += s;
        }
    }

    /// <summary>A hi-hat: a tick of bright noise, longer when open.</summary>
    public static void Hat(Span<float> dest, int start, SynthNoise noise, float gain, bool open = false, bool wrap = false)
    {
        var bright = new SynthBiquad(SynthFilterKind.HighPass, 7000, 0.9);
        float tau = open ? 0.09f : 0.015f;
        var decay = new SynthDecay(tau, tau * 5f);
        int at = First(dest, start, wrap);
        for (int i = 0; i < decay.Length; i++, at++)
        {
            if (!Next(dest, ref at, wrap)) break;
            float s = bright.Process(noise.White()) * decay.Next() * gain;
            if (at >= 0) dest[at] += s;
        }
    }

    private static int First(Span<float> dest, int start, bool wrap) => wrap && dest.Length > 0 ? SynthMix.Wrap(start, dest.Length) : start;

    /// <summary>Keeps <paramref name="at"/> inside a loop, or says the one-shot buffer has ended.</summary>
    private static bool Next(Span<float> dest, ref int at, bool wrap)
    {
        if (at < dest.Length) return true;
        if (!wrap || dest.Length == 0) return false;
        at = 0;
        return true;
    }
}
