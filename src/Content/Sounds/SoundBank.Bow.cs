/*
 * Renders four bow and arrow sounds, each as a buffer of float levels built one sample at a time.
 * Each method creates its own oscillators and filters, mixes their layers with fixed gains, then
 * fades the end of the buffer before returning it. These voices carry state from sample to sample,
 * so they must be stepped in order, starting from the first sample. The methods share no fields;
 * randomness comes from the noise source passed in, so the sequence of draws shapes the result.
 */
namespace Orchard.Content.Sounds;

public sealed partial class SoundBank
{
    /// <summary>
    /// The string stretching as the bow is drawn: stick-slip creaks that come faster and ring higher as the
    /// tension rises, over a faint buzz of the string whose pitch climbs with them.
    /// </summary>
    private static float[] BowDraw(SynthNoise noise)
    {
        int n = Synth.Samples(1.2);
        var buffer = new float[n];
        var limbLow = new SynthBiquad(BandPass, 380, 9);
        var limbMid = new SynthBiquad(BandPass, 1050, 11);
        var limbHigh = new SynthBiquad(BandPass, 2500, 7);
        var stringBuzz = new SynthOscillator(SynthWave.Saw);
        var buzzTone = new SynthBiquad(LowPass, 1400, 1.2);
        var fibres = new SynthBiquad(BandPass, 3200, 1.5);
        // Until this first creak at 0.02 s, grain is zero and the wood filters receive silence.
        double nextCreak = 0.02;
        float grain = 0f, pulse = 0f, grainLevel = 0f;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Synth.SampleRate;
            float pull = (float)Math.Clamp(t / 1.05, 0, 1);
            // Smoothstep easing: the tension starts and settles gently, so pull 0.25 gives about
            // 0.16 and pull 0.5 gives 0.5. It stays at 1 from 1.05 s on.
            float tension = pull * pull * (3f - (2f * pull));
            if (t >= nextCreak)
            {
                // From 14 creaks a second when slack to 60 at full tension. The random factor
                // makes the gaps uneven: 0.05 to 0.093 s at first, about 0.012 to 0.022 s at the
                // end.
                double rate = 14 + (46 * tension);
                nextCreak = t + (noise.Range(0.7f, 1.3f) / rate);
                grainLevel = noise.Range(0.5f, 1f);
                // Set to 1 rather than added to, so creaks that come close together cannot pile up
                // in level.
                grain = 1f;
                pulse = 1f;
                double lift = 1 + (0.3 * tension);
                limbLow.Set(BandPass, 380 * lift, 9);
                limbMid.Set(BandPass, 1050 * lift, 11);
                limbHigh.Set(BandPass, 2500 * lift, 7);
            }
            float friction = noise.White() * grain * grainLevel;
            // Decay is per sample: grain drops below 1% in about 64 samples, a click that leaves
            // the filters ringing, while pulse takes about 460 samples to halve. Changing the
            // sample rate would change both times.
            grain *= 0.93f;
            pulse *= 0.9985f;
            float wood = limbLow.Process(friction) + (0.7f * limbMid.Process(friction)) + (0.35f * limbHigh.Process(friction));
            float buzz = buzzTone.Process(stringBuzz.Next(70 + (80 * tension))) * (0.3f + (0.7f * pulse));
            float hiss = fibres.Process(noise.White()) * tension;
            float swell = Math.Min(1f, (float)t / 0.12f) * (0.35f + (0.65f * tension));
            buffer[i] = swell * ((wood * 25f) + (buzz * 0.2f) + (hiss * 0.2f));
        }
        SynthMix.FadeOut(buffer, Synth.Samples(0.08));
        return buffer;
    }

    /// <summary>The string let go: a low, bright twang and a thump of the limbs, and the arrow's whoosh sliding away.</summary>
    private static float[] BowRelease(SynthNoise noise)
    {
        int n = Synth.Samples(0.7);
        var buffer = new float[n];
        var twang = new SynthPluck(98, noise, brightness: 0.85f, sustain: 0.995f);
        var overtone = new SynthPluck(147.5, noise, brightness: 0.6f, sustain: 0.99f);
        var thump = new SynthOscillator(SynthWave.Sine);
        var thumpPitch = new SynthGlide(180, 80, 0.05);
        var air = new SynthBiquad(BandPass, 2600, 1.3);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float ring = (twang.Next() + (0.35f * overtone.Next())) * MathF.Exp(-t / 0.16f);
            float body = thump.Next(thumpPitch.At(t)) * MathF.Exp(-t / 0.03f);
            // The pitch falls by equal ratios, from 2600 Hz through about 1350 Hz at 0.175 s to
            // 700 Hz at 0.35 s, then holds. The filter is retuned only every 32 samples.
            if ((i & 31) == 0) air.Set(BandPass, 2600 * Math.Pow(700.0 / 2600.0, Math.Min(1.0, t / 0.35)), 1.3);
            // Both branches meet at 1 when t is 0.03 s, so the whoosh peaks without a jump.
            float rise = t < 0.03f ? t / 0.03f : MathF.Exp(-(t - 0.03f) / 0.12f);
            float whoosh = air.Process(noise.White()) * rise;
            buffer[i] = (ring * 0.7f) + (body * 0.5f) + (whoosh * 2.2f);
        }
        SynthMix.FadeOut(buffer, Synth.Samples(0.05));
        return buffer;
    }

    /// <summary>
    /// The last arrow in slow motion: a deep whoosh that swells as it passes, the fletching's flutter slowed
    /// right down, and a low hum that sags in pitch as it flies away.
    /// </summary>
    private static float[] ArrowSlowMotion(SynthNoise noise)
    {
        const float seconds = 3f;
        int n = Synth.Samples(seconds);
        var buffer = new float[n];
        var air = new SynthBiquad(BandPass, 300, 1.8);
        var depth = new SynthBiquad(LowPass, 420, 0.7);
        var hum = new SynthOscillator(SynthWave.Sine);
        var humOctave = new SynthOscillator(SynthWave.Triangle);
        double flutterPhase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float progress = t / seconds;
            if ((i & 31) == 0) air.Set(BandPass, 260 + (520 * MathF.Sin(MathF.PI * progress)), 1.8);
            // The flutter slows from 2.2 to 1.3 cycles a second, so its phase is accumulated;
            // multiplying the current rate by t would give the wrong speed.
            flutterPhase += (2.2 - (0.9 * progress)) / Synth.SampleRate;
            float flutter = 0.6f + (0.4f * MathF.Sin(2f * MathF.PI * (float)flutterPhase));
            float whoosh = air.Process(noise.Pink()) * flutter;
            float rumble = depth.Process(noise.Pink());
            double humPitch = 62 * Math.Pow(0.8, progress);
            float drone = hum.Next(humPitch) + (0.3f * humOctave.Next(humPitch * 2));
            // Rises over the first 0.5 s and falls from 2.1 s to reach zero at 3 s.
            float swell = Math.Min(1f, t / 0.5f) * Math.Clamp((seconds - t) / 0.9f, 0f, 1f);
            buffer[i] = swell * ((whoosh * 2.4f) + (rumble * 0.9f) + (drone * 0.3f));
        }
        // The echo runs before the fade, so repeats still sounding at the end are faded too.
        new SynthEcho(0.12f, feedback: 0.45f, wet: 0.35f, damping: 0.5f).Apply(buffer);
        SynthMix.FadeOut(buffer, Synth.Samples(0.2));
        return buffer;
    }

    /// <summary>
    /// The arrow striking wood: a knock that rings the board's low modes, a soft thump, and the shaft quivering
    /// where it stuck.
    /// </summary>
    private static float[] ArrowHitWall(SynthNoise noise)
    {
        int n = Synth.Samples(0.45);
        var buffer = new float[n];
        var modes = new[]
        {
            new SynthBiquad(BandPass, 190, 14),
            new SynthBiquad(BandPass, 470, 12),
            new SynthBiquad(BandPass, 1040, 9),
            new SynthBiquad(BandPass, 2300, 6),
        };
        // Paired with modes by index, so both arrays must keep the same length.
        float[] modeLevels = [1f, 0.8f, 0.5f, 0.25f];
        var thump = new SynthOscillator(SynthWave.Sine);
        var thumpPitch = new SynthGlide(150, 70, 0.06);
        var shaft = new SynthOscillator(SynthWave.Triangle);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float knock = t < 0.006f ? noise.White() * (1f - (t / 0.006f)) : 0f;
            float wood = 0f;
            // The filters run on after the 6 ms knock has become zero; that is what lets the wood
            // ring.
            for (int m = 0; m < modes.Length; m++) wood += modes[m].Process(knock) * modeLevels[m];
            float body = thump.Next(thumpPitch.At(t)) * MathF.Exp(-t / 0.035f);
            float wobble = 0.5f + (0.5f * MathF.Sin(2f * MathF.PI * 28f * t));
            // The shaft's oscillator is first stepped at 0.01 s, and a 5 ms ramp brings it in from
            // zero to avoid a click.
            float quiver = t < 0.01f ? 0f : shaft.Next(310) * MathF.Exp(-(t - 0.01f) / 0.09f) * wobble * Math.Min(1f, (t - 0.01f) / 0.005f);
            buffer[i] = (wood * 25f) + (body * 0.6f) + (quiver * 0.1f) + (knock * 0.25f);
        }
        SynthMix.FadeOut(buffer, Synth.Samples(0.04));
        return buffer;
    }
}
