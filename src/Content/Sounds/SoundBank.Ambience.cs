namespace Orchard.Content.Sounds;

public sealed partial class SoundBank
{
    /// <summary>Rendered past the loop's end by this much, which is then crossfaded over its start.</summary>
    private const double LoopOverhang = 1.5;

    /// <summary>
    /// An orchard or park: wind that gusts and whistles softly through the trees, leaves stirring in the
    /// stronger gusts, and distant birds calling now and then.
    /// </summary>
    private static float[] AmbienceOrchard(SynthNoise noise)
    {
        int loop = At(16);
        var bed = new float[loop + At(LoopOverhang)];
        var wind = new SynthBiquad(LowPass, 500, 0.8);
        var whistle = new SynthBiquad(BandPass, 600, 8);
        var leaves = new SynthBiquad(HighPass, 3000, 0.7);
        float[] gustPhase = [noise.Range(0f, 6.3f), noise.Range(0f, 6.3f), noise.Range(0f, 6.3f)];
        float gust = 0f, stir = 0f;
        for (int i = 0; i < bed.Length; i++)
        {
            // The gusts move slowly: their level and the filters follow every 64 samples.
            if ((i & 63) == 0)
            {
                float t = i / (float)Synth.SampleRate;
                // Between about a quarter and all of full strength: the wind drops but never stops.
                gust = 0.62f
                    + (0.2f * MathF.Sin((2f * MathF.PI * 0.11f * t) + gustPhase[0]))
                    + (0.12f * MathF.Sin((2f * MathF.PI * 0.07f * t) + gustPhase[1]))
                    + (0.06f * MathF.Sin((2f * MathF.PI * 0.23f * t) + gustPhase[2]));
                stir = Math.Max(gust - 0.55f, 0f);
                wind.Set(LowPass, 250 + (700 * gust), 0.8);
                whistle.Set(BandPass, 420 + (420 * gust), 8);
            }
            float air = wind.Process(noise.Pink()) * gust;
            float tone = whistle.Process(noise.White()) * gust * gust * gust;
            float rustle = leaves.Process(noise.White()) * stir * stir;
            bed[i] = (air * 1.2f) + (tone * 0.35f) + (rustle * 0.3f);
        }
        float[] sound = SynthMix.LoopCrossfade(bed, loop);

        var birds = new float[loop];
        for (float t = noise.Range(0.2f, 1f); t < 16f; t += noise.Range(1.3f, 3.6f))
        {
            int start = At(t);
            float level = noise.Range(0.05f, 0.12f);
            switch (noise.Range(0, 3))
            {
                case 0: Tweets(birds, start, noise, level); break;
                case 1: Trill(birds, start, noise, level); break;
                default: Call(birds, start, noise, level); break;
            }
        }
        new SynthOnePole(LowPass, 6000).Process(birds);
        new SynthEcho(0.13f, feedback: 0.35f, wet: 0.4f, damping: 0.5f).ApplyLooped(birds);
        for (int i = 0; i < loop; i++) sound[i] += birds[i];
        return sound;
    }

    /// <summary>Two to four falling "tweet"s.</summary>
    private static void Tweets(float[] loop, int start, SynthNoise noise, float level)
    {
        int count = noise.Range(2, 5);
        double top = noise.Range(3800f, 4800f);
        for (int k = 0; k < count; k++)
        {
            Chirp(loop, start + (k * At(0.12)), new SynthGlide(top, top * 0.65, 0.07), 0.07f, level);
        }
    }

    /// <summary>A quick trill of short rising notes.</summary>
    private static void Trill(float[] loop, int start, SynthNoise noise, float level)
    {
        int count = noise.Range(6, 11);
        double pitch = noise.Range(2800f, 3400f);
        for (int k = 0; k < count; k++)
        {
            double f = pitch * (k % 2 == 0 ? 1.0 : 1.12);
            Chirp(loop, start + (k * At(0.04)), new SynthGlide(f, f * 1.15, 0.025), 0.025f, level * 0.8f);
        }
    }

    /// <summary>A two-note call, the second lower and longer.</summary>
    private static void Call(float[] loop, int start, SynthNoise noise, float level)
    {
        double f = noise.Range(2000f, 2500f);
        Chirp(loop, start, new SynthGlide(f, f * 1.03, 0.15), 0.15f, level);
        Chirp(loop, start + At(0.2), new SynthGlide(f * 0.82, f * 0.8, 0.22), 0.22f, level);
    }

    /// <summary>One bird note: a sine gliding in pitch under a smooth arch, added round the loop.</summary>
    private static void Chirp(float[] loop, int start, SynthGlide pitch, float seconds, float level)
    {
        var voice = new SynthOscillator(SynthWave.Sine);
        int length = At(seconds);
        int at = SynthMix.Wrap(start, loop.Length);
        for (int i = 0; i < length; i++, at++)
        {
            if (at == loop.Length) at = 0;
            float t = i / (float)Synth.SampleRate;
            float arch = MathF.Sin(MathF.PI * i / length);
            loop[at] += voice.Next(pitch.At(t)) * arch * arch * level;
        }
    }

    /// <summary>
    /// A town square: the murmur of a distant crowd (a few voices babbling, with a wash of many more), the low
    /// rumble of traffic, and a tower bell tolling three times far off.
    /// </summary>
    private static float[] AmbienceTown(SynthNoise noise)
    {
        int loop = At(18);
        var bed = new float[loop + At(LoopOverhang)];
        for (int v = 0; v < 3; v++) Babble(bed, noise, 0.4f);

        var crowd = new SynthBiquad(BandPass, 600, 0.6);
        var traffic = new SynthBiquad(LowPass, 120, 0.7);
        var distance = new SynthOnePole(LowPass, 1800);
        float swayPhase = noise.Range(0f, 6.3f);
        float sway = 0f, swell = 0f;
        for (int i = 0; i < bed.Length; i++)
        {
            if ((i & 63) == 0)
            {
                float t = i / (float)Synth.SampleRate;
                sway = 0.8f + (0.2f * MathF.Sin((2f * MathF.PI * 0.09f * t) + swayPhase));
                swell = 0.7f + (0.3f * MathF.Sin((2f * MathF.PI * 0.05f * t) + swayPhase));
            }
            float wash = crowd.Process(noise.Pink()) * sway;
            float rumble = traffic.Process(noise.Pink()) * swell;
            bed[i] = distance.Process(bed[i] + (wash * 0.5f)) + (rumble * 1.1f);
        }
        float[] sound = SynthMix.LoopCrossfade(bed, loop);

        var bell = new float[loop];
        float[] strike = SynthBell.Tower.Render(311.1, 1.6f, 0.22f);
        for (int toll = 0; toll < 3; toll++) SynthMix.AddWrapped(bell, strike, At(4.0 + (toll * 2.2)));
        new SynthOnePole(LowPass, 2500).Process(bell);
        new SynthEcho(0.19f, feedback: 0.5f, wet: 0.5f, damping: 0.6f).ApplyLooped(bell);
        for (int i = 0; i < loop; i++) sound[i] += bell[i];
        return sound;
    }

    /// <summary>One far-off voice chattering: phrases of vowel-like syllables with pauses between.</summary>
    private static void Babble(float[] buffer, SynthNoise noise, float level)
    {
        SynthVowel[] vowels = [SynthVowel.Ah, SynthVowel.Eh, SynthVowel.Ee, SynthVowel.Oh, SynthVowel.Oo, SynthVowel.Uh];
        var mouth = new SynthFormant(SynthVowel.Ah);
        var glottis = new SynthOscillator(SynthWave.Saw);
        double voicePitch = noise.Range(100f, 230f);
        int at = At(noise.Range(0f, 1.5f));
        while (at < buffer.Length)
        {
            int phraseEnd = at + At(noise.Range(1f, 3f));
            double intonation = noise.Range(0.9f, 1.15f);
            while (at < phraseEnd && at < buffer.Length)
            {
                int syllable = At(noise.Range(0.12f, 0.26f));
                SynthVowel from = mouth.Vowel;
                SynthVowel to = vowels[noise.Range(0, vowels.Length)];
                double f = voicePitch * intonation;
                for (int i = 0; i < syllable && at + i < buffer.Length; i++)
                {
                    float k = i / (float)syllable;
                    float arch = 4f * k * (1f - k);
                    if ((i & 63) == 0)
                    {
                        mouth.Set(SynthVowel.Lerp(from, to, k * 4f));
                        f = voicePitch * intonation * (1.0 + (0.08 * arch));
                    }
                    float source = glottis.Next(f) + (0.2f * noise.White());
                    buffer[at + i] += mouth.Process(source) * arch * level;
                }
                at += syllable;
                intonation *= 0.985;
            }
            at += At(noise.Range(0.3f, 1.5f));
        }
    }
}
