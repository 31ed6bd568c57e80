/*
 * Synthesises the apple burst and the death cry sample by sample as float buffers. Render calls
 * AppleSplash or Death through the Recipes table with a noise source seeded for that sound;
 * Droplet and Thud then add smaller hits to the buffer they are handed. Sums may pass 1 here
 * because FinishOneShot normalises the peak afterwards, so what counts is the balance between the
 * parts. The noise draws of a sound come from one stream, so adding, removing or reordering a draw
 * changes what follows it.
 */
namespace Orchard.Content.Sounds;

public sealed partial class SoundBank
{
    /// <summary>
    /// An apple bursting: a crisp crunch of tiny grains, a wet squelch sliding down, the soft plop of the flesh,
    /// and a few droplets pattering after.
    /// </summary>
    private static float[] AppleSplash(SynthNoise noise)
    {
        int n = Synth.Samples(0.65);
        var buffer = new float[n];
        var crisp = new SynthBiquad(BandPass, 3000, 2);
        var squelch = new SynthBiquad(BandPass, 1400, 5);
        var pulp = new SynthBiquad(LowPass, 900, 0.8);
        var plop = new SynthOscillator(SynthWave.Sine);
        var plopPitch = new SynthGlide(220, 120, 0.08);
        int nextGrain = 0, grainLeft = 0, grainLength = 1;
        float grainLevel = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.SampleRate;
            // New grains start only in the first 90 ms. The gap of 4 to 12 ms can be shorter than
            // a grain of 3 to 10 ms, in which case the new grain cuts off the old one, as there is
            // one set of grain state.
            if (i >= nextGrain && t < 0.09f)
            {
                grainLength = Synth.Samples(noise.Range(0.003f, 0.01f));
                grainLeft = grainLength;
                grainLevel = noise.Range(0.4f, 1f) * MathF.Exp(-t / 0.04f);
                nextGrain = i + Synth.Samples(noise.Range(0.004f, 0.012f));
                crisp.Set(BandPass, noise.Range(1500f, 4500f), 2);
            }
            float grain = 0f;
            if (grainLeft > 0)
            {
                // k runs from 1 down towards 0, so 4k(1 - k) is an arch that starts at 0, peaks at
                // 1 halfway (k = 0.5) and closes near 0. Without it each grain would begin and end
                // with a step.
                float k = grainLeft / (float)grainLength;
                grain = noise.White() * grainLevel * k * (1f - k) * 4f;
                grainLeft--;
            }
            float crunch = crisp.Process(grain);
            // The squelch slides by equal ratios from 1400 to 380 Hz over 0.22 s, then stays
            // there; at 0.11 s it is near 729 Hz. Setting the filter every 32 samples spares a Pow
            // on the others.
            if ((i & 31) == 0) squelch.Set(BandPass, 1400 * Math.Pow(380.0 / 1400.0, Math.Min(1.0, t / 0.22)), 5);
            float wet = squelch.Process(noise.White()) * Math.Min(1f, t / 0.008f) * MathF.Exp(-t / 0.09f);
            float splat = pulp.Process(noise.White()) * Math.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.05f);
            float flesh = plop.Next(plopPitch.At(t)) * Math.Min(1f, t / 0.003f) * MathF.Exp(-t / 0.05f);
            buffer[i] = (crunch * 2.2f) + (wet * 3f) + (splat * 0.6f) + (flesh * 0.2f);
        }
        // The drops follow the main loop because it assigns each sample while Droplet adds. The
        // fifth starts at 0.11 + 4 × 0.1 = 0.51 s at the latest, inside the 0.65 s buffer.
        float when = 0.11f;
        for (int d = 0; d < 5 && when < 0.55f; d++)
        {
            Droplet(buffer, Synth.Samples(when), noise.Range(700f, 1400f), noise.Range(0.12f, 0.3f));
            when += noise.Range(0.04f, 0.1f);
        }
        SynthMix.FadeOut(buffer, Synth.Samples(0.05));
        return buffer;
    }

    /// <summary>A drop landing: a short bubble whose pitch leaps upwards as it closes.</summary>
    private static void Droplet(Span<float> buffer, int start, float pitch, float level)
    {
        var bubble = new SynthOscillator(SynthWave.Sine);
        var rise = new SynthGlide(pitch, pitch * 2.2, 0.025);
        var decay = new SynthDecay(0.02f, 0.06f);
        // A drop that would run past the end of the buffer is cut short, but start itself must not
        // be negative.
        for (int i = 0; i < decay.Length && start + i < buffer.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            buffer[start + i] += bubble.Next(rise.At(t)) * decay.Next() * level;
        }
    }

    /// <summary>
    /// A comic "oof": a buzzy voice that says "oh-oo" while its pitch drops, breathed out through an "f", then a
    /// soft thud and a smaller bump as the body lands.
    /// </summary>
    private static float[] Death(SynthNoise noise)
    {
        int n = Synth.Samples(0.95);
        var buffer = new float[n];
        var glottis = new SynthOscillator(SynthWave.Saw);
        var pitch = new SynthGlide(230, 135, 0.32);
        var mouth = new SynthFormant(SynthVowel.Oh);
        var roughness = new SynthOnePole(LowPass, 30);
        var breath = new SynthBiquad(BandPass, 3500, 0.8);
        var breathEdge = new SynthOnePole(HighPass, 1800);
        // The voice stops at 0.45 s, after both envelopes below have reached zero, so the cut is
        // silent and the thuds follow from 0.48 s.
        for (int i = 0; i < Synth.Samples(0.45); i++)
        {
            float t = i / (float)Synth.SampleRate;
            if ((i & 63) == 0) mouth.Set(SynthVowel.Lerp(SynthVowel.Oh, SynthVowel.Oo, t / 0.28f));
            // Low-passing noise at 30 Hz leaves a slow wander, which shifts the pitch below by 4%
            // per unit of jitter.
            float jitter = roughness.Process(noise.White()) * 6f;
            float source = glottis.Next(pitch.At(t) * (1.0 + (0.04 * jitter))) + (0.15f * noise.White());
            // Rises over 12 ms, holds until 0.24 s and reaches zero at 0.34 s. It is squared in
            // the mix, so at 0.29 s the value 0.5 lets through only a quarter of the voice.
            float voiced = t < 0.012f ? t / 0.012f : t < 0.24f ? 1f : Math.Max(0f, 1f - ((t - 0.24f) / 0.1f));
            float f = breath.Process(breathEdge.Process(noise.White()));
            // The "f" fades in from 0.26 s, while the voice is still dying away, peaks at 0.3 s
            // and is gone by 0.42 s; the overlap joins the two into one breath.
            float fLevel = t < 0.26f ? 0f : t < 0.3f ? (t - 0.26f) / 0.04f : Math.Max(0f, 1f - ((t - 0.3f) / 0.12f));
            buffer[i] = (mouth.Process(source) * voiced * voiced * 1.4f) + (f * fLevel * 0.5f);
        }
        Thud(buffer, noise, Synth.Samples(0.48), 0.4f);
        Thud(buffer, noise, Synth.Samples(0.63), 0.15f);
        SynthMix.FadeOut(buffer, Synth.Samples(0.05));
        return buffer;
    }

    /// <summary>A soft body landing: a low sine falling in pitch with a puff of dull noise.</summary>
    private static void Thud(Span<float> buffer, SynthNoise noise, int start, float level)
    {
        var body = new SynthOscillator(SynthWave.Sine);
        var drop = new SynthGlide(95, 42, 0.1);
        var dull = new SynthBiquad(LowPass, 250, 0.7);
        // Both decays are given the same 0.3 s, so the loop can take its length from the thump
        // alone and still step the puff in time with it.
        var thumpDecay = new SynthDecay(0.07f, 0.3f);
        var puffDecay = new SynthDecay(0.04f, 0.3f);
        for (int i = 0; i < thumpDecay.Length && start + i < buffer.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float thump = body.Next(drop.At(t)) * thumpDecay.Next();
            float puff = dull.Process(noise.White()) * puffDecay.Next();
            buffer[start + i] += ((thump * 0.9f) + (puff * 1.2f)) * level;
        }
    }
}
